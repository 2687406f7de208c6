/*
 * Checks toggles, text drawing and localised strings through the headless host. Input tests tap a
 * canvas position and read the toggle state and change events that result. Layout tests render a
 * text and inspect the recorded draw calls, so wrapping and colour runs are judged by what was
 * drawn. Localisation tests load language data into Loc, whose state is shared by the lookups and
 * the label that follows it, so the order of loading and switching matters.
 */
using System.Numerics;
using Quillory.Engine.Device;
using Quillory.Engine.Drawing;
using Quillory.Engine.Localization;
using Quillory.Engine.Mathx;
using Quillory.Engine.Ui;

namespace Quillory.Tests.EngineLayer.Ui;

public class ToggleAndTextTests : UiTestBase
{
    /// <summary>
    /// Gives toggle i an 80-pixel square starting at x = i * 100 and returns its centre as the tap
    /// point. Toggle 1 spans 100 to 180 and is tapped at (140, 40), and the 20-pixel gap keeps
    /// neighbouring boxes from overlapping.
    /// </summary>
    private (UiToggle T, Vector2 At) MakeToggle(UiToggleGroup g, int i)
    {
        var img = Box(Canvas.Obj, "t" + i, new(i * 100, 0), new(i * 100 + 80, 80));
        var t = img.Obj.AddBehaviour<UiToggle>();
        t.Group = g;
        return (t, new Vector2(i * 100 + 40, 40));
    }

    [Fact]
    public void A_toggle_group_keeps_at_most_one_on_and_can_refuse_switching_off()
    {
        var g = Canvas.Obj.AddBehaviour<UiToggleGroup>();
        var (a, atA) = MakeToggle(g, 0);
        var (b, atB) = MakeToggle(g, 1);
        var changes = new List<string>();
        // Both handlers write to one list, so the order between the two toggles can be checked as
        // well as their values.
        a.OnValueChanged += v => changes.Add("a" + v);
        b.OnValueChanged += v => changes.Add("b" + v);

        Tap(atA);
        Tap(atB);
        // The toggle that loses its place reports first: "aFalse" comes before "bTrue".
        Assert.Equal(["aTrue", "aFalse", "bTrue"], changes);
        Assert.False(a.IsOn);

        Tap(atB); // allowed off: clicking the one that is on switches it off
        Assert.False(g.AnyTogglesOn());

        // Both toggles are off here, so the first tap on A switches it on and only the second one
        // meets the refusal.
        g.AllowSwitchOff = false;
        Tap(atA);
        Tap(atA); // refused: a pick can be changed but not withdrawn
        Assert.True(a.IsOn);
        // A toggle that is not interactable ignores the tap, so it must not push A out of the
        // group either.
        b.Interactable = false;
        Tap(atB);
        Assert.True(a.IsOn);
        Assert.False(b.IsOn);
    }

    [Fact]
    public void Rich_text_markup_sets_colour_bold_size_and_sprites_and_bad_tags_show_as_written()
    {
        var toks = RichText.Parse("Hi <color=#FF0000>red <b>bold</b></color><size=50%>small</size><sprite=2><nope> a<b", true, 20);
        Assert.Contains(toks, t => t.Text == "red" && t.Color == new Colorf(1, 0, 0));
        Assert.Contains(toks, t => t.Text == "bold" && t.Bold && t.Color != null);
        // A size of 50% becomes the scale 0.5, and the closed colour tag no longer applies to this
        // run.
        Assert.Contains(toks, t => t.Text == "small" && t.SizeScale == 0.5f && t.Color == null);
        Assert.Contains(toks, t => t.SpriteIndex == 2);
        // The sprite tag leaves no text behind, while the unknown tag and the lone "<" in "a<b"
        // stay in the result.
        Assert.Equal("Hi red boldsmall<nope> a<b", RichText.Strip("Hi <color=#FF0000>red <b>bold</b></color><size=50%>small</size><sprite=2><nope> a<b"));
        // XYZ is not a hexadecimal colour, so the whole tag counts as plain text.
        Assert.Equal("<color=#XYZ>x", RichText.Strip("<color=#XYZ>x"));
    }

    [Fact]
    public void Text_wraps_to_its_width_and_size_fitting_shrinks_it_until_it_fits()
    {
        var t = UiFactory.Text(Canvas.Obj, "t", Vector2.Zero, Vector2.Zero, "one two three four five six", 20, Colorf.White);
        // The text has 27 characters. At 0.55 × 20 = 11 pixels each it needs 297 pixels, so a
        // width of 120 forces at least three lines.
        t.Rect.Set(Vector2.Zero, Vector2.Zero, new(0, 0), new(120, 200));
        var g = Host.Render();
        var lines = g.Calls.Where(c => c.Kind == "text").ToList();
        Assert.True(lines.Count >= 3, string.Join("|", lines.Select(l => l.What)));
        // The extra half pixel leaves room for rounding in the measured width.
        Assert.All(lines, l => Assert.True(l.Size.X <= 120.5f, l.What));

        t.AutoSize = true;
        t.FontSizeMax = 60;
        t.FontSizeMin = 4;
        // With wrapping off the text has to fit on one line, so the size follows from the width:
        // 120 / (27 × 0.55) is about 8.08, just under the upper bound below.
        t.WordWrap = false;
        Host.Render();
        // On one line at 0.55 × size a character, 27 characters fit 120 pixels at about 8 pixels.
        Assert.InRange(t.FittedFontSize, 7f, 8.1f);
    }

    [Fact]
    public void A_word_coloured_in_part_wraps_whole_rather_than_at_its_change_of_colour()
    {
        // 0.55 × 20 pixels a character: "abcd (1" fits 80 pixels, "abcd (1)," does not.
        var t = UiFactory.Text(Canvas.Obj, "t", Vector2.Zero, Vector2.Zero, "abcd (<color=#FF0000>1</color>),", 20, Colorf.White);
        // Seven characters take 77 pixels and nine take 99, so a width of 80 falls inside the
        // bracketed word.
        t.Rect.Set(Vector2.Zero, Vector2.Zero, new(0, 0), new(80, 200));
        var calls = Host.Render().Calls.Where(c => c.Kind == "text").ToList();
        // Single fails unless exactly one draw call carries the text, so this also checks that
        // each colour run is drawn as a piece of its own.
        float LineOf(string what) => calls.Single(c => c.What == what).Center.Y;
        Assert.Equal(LineOf("("), LineOf("),"));
        Assert.Equal(LineOf("("), LineOf("1"));
        Assert.NotEqual(LineOf("abcd"), LineOf("("));
    }

    [Fact]
    public void Inline_sprites_and_coloured_runs_are_drawn_where_the_text_says()
    {
        // The number in the sprite tag is the key looked up here, so the entry must exist before
        // the render.
        UiText.InlineSprites[2] = Sprite.White;
        var t = UiFactory.Text(Canvas.Obj, "t", Vector2.Zero, Vector2.Zero, "3 <sprite=2> <color=#00FF00>go</color>", 20, Colorf.White, TextAnchor.MiddleLeft);
        t.Rect.Set(Vector2.Zero, Vector2.Zero, new(0, 0), new(300, 40));
        var calls = Host.Render().Calls;
        var sprite = calls.Single(c => c.Kind == "sprite");
        var go = calls.Single(c => c.What == "go");
        Assert.Equal(new Colorf(0, 1, 0), go.Color);
        Assert.True(sprite.Center.X < go.Center.X);
    }

    [Fact]
    public void Texts_fill_named_parameters_fall_back_to_the_first_language_and_follow_a_language_switch()
    {
        // English is loaded first, which makes it both the current language and the fallback for
        // terms that Deutsch lacks.
        Assert.True(Loc.LoadJson("""{ "language": "English", "terms": { "lv": "Level {level} of {max}", "only_en": "Only" } }"""));
        Assert.True(Loc.LoadJson("""{ "language": "Deutsch", "terms": { "lv": "Stufe {level}" } }"""));
        Assert.False(Loc.LoadJson("not json"));
        // Valid JSON without a language name is refused too.
        Assert.False(Loc.LoadJson("""{ "terms": {} }"""));

        var p = new Dictionary<string, string> { ["level"] = "3", ["max"] = "{level}" };
        // If filled-in values were scanned again, this would read "Level 3 of 3".
        Assert.Equal("Level 3 of {level}", Loc.Get("lv", p)); // values are not read again for names

        var label = UiFactory.Text(Canvas.Obj, "l", Vector2.Zero, Vector2.One, "", 20, Colorf.White);
        var lt = label.Obj.AddBehaviour<LocalizedText>();
        lt.SetParameter("level", "7");
        lt.SetTerm("lv");
        // No value was given for max, so its placeholder stays visible.
        Assert.Equal("Level 7 of {max}", label.Text);

        int changed = 0;
        // Subscribed after the loads, so only the switches below can count: one succeeds, and the
        // unknown language raises nothing.
        Loc.OnLanguageChanged += () => changed++;
        Assert.True(Loc.SetLanguage("Deutsch"));
        Assert.Equal("Stufe 7", label.Text);
        Assert.Equal("Only", Loc.Get("only_en"));
        Assert.False(Loc.SetLanguage("Klingon"));
        Assert.Equal(1, changed);

        // A term found in no language comes back as its own key and leaves a line in the log.
        Assert.Equal("no_such_term", Loc.Get("no_such_term"));
        Assert.Contains(DevLog.Lines, l => l.Contains("Missing text: no_such_term"));
    }

    [Fact]
    public void The_shipped_english_texts_load_and_hold_the_interface_terms()
    {
        // The folder is looked for beside the test binaries, so the texts must reach the build
        // output.
        Assert.True(Loc.LoadFolder(Path.Combine(AppContext.BaseDirectory, "Content")) >= 1);
        foreach (var term in new[] { "level_up_title", "level_up_prompt", "level_up_continue", "skill", "passive", "hud_level", "level_up_reached" })
            Assert.True(Loc.HasTerm(term), term);
    }
}
