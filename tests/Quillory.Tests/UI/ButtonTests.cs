/*
 * Checks the interface controls: buttons and their looks, toggles, scrolled buttons, bars, and the
 * layout and title helpers. The constructor sets up a canvas and a click sound, MakeButton places
 * a button that logs its events, and Press sends a pointer press with a step after each action.
 * Assertions then compare the order of events, the number of clicks heard and the look on screen.
 * CoolButton.sNumButtonsPressed is static, so a press must be released again for the count to
 * return to zero.
 */
using System.Numerics;
using Quillory.Engine.Device;
using Quillory.Engine.Mathx;
using Quillory.Engine.Ui;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.UI;

public class ButtonTests : EngineTest
{
    private readonly UiCanvas _canvas;

    public ButtonTests()
    {
        _canvas = UiFactory.Canvas("c", 0);
        // A click clip, so the recording shows which presses make a sound.
        var audio = new Quillory.Engine.Scene.SceneObject("audio").AddBehaviour<AudioMgr>();
        // Clips are indexed by the sound's enum value. The content is ten silent samples, as only
        // the clip's name is looked at.
        audio.SFXClips[(int)SFXType.kClickButton] = new Quillory.Engine.Audio.AudioClip("click", new float[10]);
    }

    /// <summary>
    /// Counts sounds, not click events: a press is heard even when no click follows.
    /// </summary>
    private int Clicks => Host.Audio.Played.Count(p => p.Clip == "click");
    private readonly List<string> _events = new();

    /// <summary>
    /// The button covers x 100 to 300 and y 100 to 200, so its centre is (200, 150), the point
    /// pressed in the tests. The step at the end lets it get ready before the first press.
    /// </summary>
    private CoolButton MakeButton()
    {
        var b = UIBuild.Button(_canvas.Obj, "b", Vector2.Zero, Vector2.Zero, "", 20, new(100, 100), new(300, 200));
        b.OnPressed += () => _events.Add("pressed");
        b.OnReleased += () => _events.Add("released");
        b.OnClicked += () => _events.Add("clicked");
        Host.Step();
        return b;
    }

    /// <summary>
    /// With releaseAt the pointer moves there while still held, which makes a drag; without it the
    /// release happens where the press began.
    /// </summary>
    private void Press(Vector2 at, Vector2? releaseAt = null)
    {
        Host.PointerDown(at);
        Host.Step();
        if (releaseAt is { } r) { Host.MovePointer(r); Host.Step(); }
        Host.PointerUp();
        Host.Step();
    }

    [Fact]
    public void A_look_that_sets_only_the_pressed_colour_takes_everything_else_from_the_default()
    {
        var cfg = new CoolButtonVizConfig();
        cfg.SetColor(CoolButtonState.kPressed, new Colorf(1, 0, 0));
        cfg.GetVizState(CoolButtonState.kPressed).ContentColorVariant = ColorVariant.kWhite;
        // Fills in only what was left unset: the red button colour stays, while its background and
        // face position come from the default.
        cfg.ResolveDefaults(UILook.DefaultButtonVizConfig);
        var d = UILook.DefaultButtonVizConfig;
        Assert.Equal(new Colorf(1, 0, 0), cfg.GetVizState(CoolButtonState.kPressed).BtnColor);
        Assert.Equal(ColorVariant.kWhite, cfg.GetVizState(CoolButtonState.kPressed).ContentColorVariant);
        Assert.Equal(ColorVariant.kDark, cfg.GetVizState(CoolButtonState.kDisabled).ContentColorVariant); // never from the default
        foreach (var s in new[] { CoolButtonState.kNormal, CoolButtonState.kPressed, CoolButtonState.kDisabled, CoolButtonState.kHover })
        {
            Assert.Equal(d.GetVizState(s).BackgroundColor, cfg.GetVizState(s).BackgroundColor);
            Assert.Equal(d.GetVizState(s).ForegroundAnchorY, cfg.GetVizState(s).ForegroundAnchorY);
        }
        Assert.Equal(d.GetVizState(CoolButtonState.kNormal).BtnColor, cfg.GetVizState(CoolButtonState.kNormal).BtnColor);

        // A button with no looks gets a copy of the defaults, not the defaults themselves.
        var empty = new CoolButtonVizConfig();
        empty.ResolveDefaults(d);
        empty.SetColor(CoolButtonState.kNormal, new Colorf(0, 1, 0));
        // Changing the resolved copy must leave the shared default as it was, or one button's
        // colour would spread to others.
        Assert.NotEqual(new Colorf(0, 1, 0), d.GetVizState(CoolButtonState.kNormal).BtnColor);
    }

    [Fact]
    public void Pressing_sinks_the_face_and_releasing_inside_clicks_with_sound_and_counts()
    {
        var b = MakeButton();
        Host.PointerDown(new Vector2(200, 150));
        Host.Step();
        Assert.Equal(1, CoolButton.sNumButtonsPressed);
        Assert.Equal(1, Clicks); // the press sound
        Assert.Equal(CoolButtonState.kPressed, b.State);
        // Gives the press animation time to finish before the face is compared with its pressed
        // position.
        Host.Step(8);
        Assert.Equal(UILook.DefaultButtonVizConfig.GetVizState(CoolButtonState.kPressed).ForegroundAnchorY.Y, b.ForegroundImg!.Rect.AnchorMax.Y, 4);
        Host.PointerUp();
        Host.Step();
        // The click is raised before the release event, and listeners may depend on that order.
        Assert.Equal(["pressed", "clicked", "released"], _events);
        Assert.Equal(0, CoolButton.sNumButtonsPressed);
        Assert.Equal(CoolButtonState.kNormal, b.State);
    }

    [Fact]
    public void At_rules_speed_the_face_is_at_once_where_the_press_and_release_animations_leave_it()
    {
        (Vector2, Vector2, Vector2) Face(CoolButton b) => (b.ForegroundImg!.Rect.AnchorMin, b.ForegroundImg.Rect.AnchorMax, b.TargetImg!.Rect.AnchorMax);
        var at = new Vector2(200, 150);
        var animated = MakeButton();
        Host.PointerDown(at);
        // Twelve steps let each animation run out, so the recorded face is its resting place.
        Host.Step(12);
        var pressed = Face(animated);
        Host.PointerUp();
        Host.Step(12);
        var released = Face(animated);
        // The next button takes the same place, so the first must be gone before the pointer comes
        // down again.
        animated.Obj.Destroy();
        // If both faces were equal, the comparisons below would pass without showing anything.
        Assert.NotEqual(pressed, released);

        Quillory.Engine.Sequences.Scheduler.Instant = true;
        var instant = MakeButton();
        Host.PointerDown(at);
        // One step must do here what took the animated button twelve.
        Host.Step();
        Assert.Equal(pressed, Face(instant));
        Host.PointerUp();
        Host.Step();
        Assert.Equal(released, Face(instant));
    }

    [Fact]
    public void A_press_dragged_off_the_button_releases_without_a_click()
    {
        MakeButton();
        // The pointer is let go at (450, 600), well outside the button, so the press ends without
        // a click.
        Press(new Vector2(200, 150), new Vector2(450, 600));
        Assert.Equal(["pressed", "released"], _events);
        Assert.Equal(1, Clicks); // the press only: no click sound on release
        Assert.Equal(0, CoolButton.sNumButtonsPressed);
    }

    [Fact]
    public void A_disabled_button_counts_its_press_but_makes_no_sound_and_no_click()
    {
        var b = MakeButton();
        b.SetInteractable(false);
        Assert.Equal(CoolButtonState.kDisabled, b.State);
        Host.PointerDown(new Vector2(200, 150));
        Host.Step();
        // A disabled button still takes hold of the pointer and so is counted, although it stays
        // silent.
        Assert.Equal(1, CoolButton.sNumButtonsPressed);
        Host.PointerUp();
        Host.Step();
        Assert.Equal(["pressed", "released"], _events);
        Assert.Equal(0, Clicks);
    }

    [Fact]
    public void A_toggle_shows_its_on_look_while_on()
    {
        var t = UIBuild.Toggle(_canvas.Obj, "t", Vector2.Zero, Vector2.Zero, 10);
        t.Rect().Set(Vector2.Zero, Vector2.Zero, new(0, 0), new(100, 100));
        // The colour goes in before ResolveLooks, which then supplies the rest of the toggled
        // look.
        t.ToggledVizConfig.SetColor(CoolButtonState.kNormal, new Colorf(1, 0, 1));
        t.ResolveLooks();
        Host.Step();
        Press(new Vector2(50, 50));
        Assert.True(t.IsOn());
        Assert.Equal(new Colorf(1, 0, 1), t.ForegroundImg!.Color);
        t.SetIsOn(false);
        // Switching off in code must bring back the normal look just as a tap would.
        Assert.Equal(t.VizConfig.GetVizState(CoolButtonState.kNormal).BtnColor, t.ForegroundImg.Color);
    }

    [Fact]
    public void Simple_buttons_report_clicks_on_disabled_buttons_and_scrolled_buttons_give_way_to_a_drag()
    {
        var img = UiFactory.Image(_canvas.Obj, "m", Vector2.Zero, Vector2.Zero, Colorf.White, null, new(0, 0), new(100, 100));
        var m = img.Obj.AddBehaviour<Mossel.CoolButton>();
        m.ImgBackground = img;
        var viz = new Mossel.CoolButtonViz();
        // Only the disabled look is given, and the grey seen below shows that SetInteractable
        // applies it at once.
        viz.States[(int)Mossel.CoolButtonState.kDisabled] = new Mossel.CoolButtonVizState { BackgroundColor = new Colorf(0.5f, 0.5f, 0.5f) };
        m.SetViz(viz);
        int clicks = 0, refused = 0;
        m.OnClicked += () => clicks++;
        m.OnNonInteractableClicked += () => refused++;
        m.SetInteractable(false);
        Assert.Equal(new Colorf(0.5f, 0.5f, 0.5f), img.Color);
        Press(new Vector2(50, 50));
        // The click on a disabled button goes to the refused event instead of the ordinary one.
        Assert.Equal((0, 1), (clicks, refused));

        var view = UiFactory.Image(_canvas.Obj, "view", Vector2.Zero, Vector2.Zero, Colorf.White, null, new(200, 0), new(500, 300));
        var list = view.Obj.AddBehaviour<UiScrollList>();
        // The content hangs from the top of the view and is 900 high against the view's 300, so
        // there is room to scroll.
        var content = UiFactory.Rect(view.Obj, "content", new(0, 1), new(1, 1), new(0, -900), Vector2.Zero);
        list.Content = content;
        // The button fills the top 100 of the content, which is y 200 to 300 on screen before any
        // scrolling.
        var sb = UiFactory.Image(content.Obj, "sb", new(0, 1), new(1, 1), Colorf.White, null, new(0, -100), Vector2.Zero);
        var scrolled = sb.Obj.AddBehaviour<Mossel.CoolScrolledButton>();
        int sclicks = 0;
        scrolled.OnClicked += () => sclicks++;
        Host.PointerDown(new Vector2(350, 250));
        Host.Step();
        // Five moves of 10 drag the pointer up by 50 while it is still over the button, so it is
        // the scrolling that cancels the click, not leaving the button.
        for (int i = 1; i <= 5; i++) { Host.MovePointer(new Vector2(350, 250 + i * 10)); Host.Step(); }
        Host.PointerUp();
        Host.Step();
        Assert.Equal(0, sclicks);
        Assert.True(content.OffsetMax.Y > 20, content.OffsetMax.ToString());
        // If the content followed the full 50, the button now spans y 250 to 350, and 280 still
        // hits it. A press without a drag clicks as usual.
        Press(new Vector2(350, 280));
        Assert.Equal(1, sclicks);
    }

    [Fact]
    public void A_bar_keeps_its_value_when_its_segment_count_changes()
    {
        var s = UIBuild.Bar(_canvas.Obj, "bar", Vector2.Zero, Vector2.Zero, new(0, 0), new(200, 20));
        s.SetNumSegments(4);
        s.SetValue(3);
        // The material gets the value as a share of the segments: 3 of 4 is 0.75, and after the
        // change 3 of 5 is 0.6.
        Assert.Equal(0.75f, s.Mat.GetFloat("_Percent"), 4);
        s.SetNumSegments(5);
        Assert.Equal(3f, s.GetValue());
        Assert.Equal(0.6f, s.Mat.GetFloat("_Percent"), 4);
        Assert.Equal(new Vector4(200, 20, 0, 0), s.Mat.GetVector("_ImageSize"));
        s.Flash(0.2f);
        // The flash is looked at twice: nearly full after 6 steps, and back to exactly zero after
        // 10 more.
        Host.Step(6);
        Assert.True(s.Mat.GetFloat("_OverlayVisibility") > 0.9f);
        Host.Step(10);
        Assert.Equal(0f, s.Mat.GetFloat("_OverlayVisibility"));
        // Each bar owns its material.
        var other = UIBuild.Bar(_canvas.Obj, "bar2", Vector2.Zero, Vector2.Zero, new(0, 0), new(200, 20));
        Assert.NotSame(s.Mat, other.Mat);
    }

    [Fact]
    public void Layout_helpers_size_text_by_screen_and_fit_a_grid_by_columns()
    {
        DeviceInfo.ScreenHeight = 1920;
        var t = UiFactory.Text(_canvas.Obj, "t", Vector2.Zero, Vector2.One, "x", 10, Colorf.White);
        var sdt = t.Obj.AddBehaviour<ScreenDependentText>();
        sdt.Multiplier = 1.5f;
        sdt.Refresh();
        // The size of 10 given to the label is replaced by one worked out from the screen height
        // and the multiplier.
        Assert.Equal(72f, t.FontSize);

        var row = UiFactory.Rect(_canvas.Obj, "row", Vector2.Zero, Vector2.Zero, new(0, 0), new(300, 100));
        var grid = row.Obj.AddBehaviour<UiGridLayout>();
        grid.CellSize = new Vector2(80, 80);
        grid.Spacing = new Vector2(20, 20);
        var flex = row.Obj.AddBehaviour<FlexibleGridLayoutGroup>();
        flex.FitMode = FlexibleFitMode.kFitNumCols;
        flex.FitNumCols = 4;
        flex.RefreshDimensions();
        // Four columns in a width of 300 get 75 each. Split in the old ratio of 80 to 20, that
        // makes cells of 60 with a spacing of 15.
        Assert.Equal(new Vector2(60, 60), grid.CellSize);
        Assert.Equal(new Vector2(15, 15), grid.Spacing);
        Assert.Equal(4, flex.FitNumCols);
        // The height of 100 holds only one such row of 75.
        Assert.Equal(1, flex.FitNumRows);
    }

    [Fact]
    public void Title_labels_show_the_game_name_and_the_byline_on_request()
    {
        var t = UiFactory.Text(_canvas.Obj, "t", Vector2.Zero, Vector2.One, "", 10, Colorf.White);
        var title = t.Obj.AddBehaviour<GameTitleTextUGUI>();
        // The byline is off unless asked for, and Refresh writes the text with the new setting.
        title.InclByline = true;
        title.Refresh();
        Assert.Equal("QUILLORY <size=50%>by Brannock</size>", t.Text);
        // Stripping removes the size tags and keeps the words, which gives the plain form of the
        // same title.
        Assert.Equal("QUILLORY by Brannock", RichText.Strip(t.Text));
    }
}

/// <summary>
/// Gives the tests short access to a toggle's rectangle, which is a behaviour on the same object
/// and is taken to be there.
/// </summary>
internal static class CoolToggleExt
{
    public static RectXfm Rect(this CoolToggle t) => t.Obj.GetBehaviour<RectXfm>()!;
}
