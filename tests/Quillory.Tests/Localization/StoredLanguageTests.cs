/*
 * Boots the game inside the test, steps it frame by frame through Host and works the pause and
 * languages screens, then reads the outcome from Loc, PrefStore and the text objects. BootGame has
 * to run before a screen's Inst is used, and frames are stepped after a phase change or the click
 * that opens a screen. A choice passes from one run to the next through the preferences in the
 * test's data folder, which is why a restart is played as a reset followed by a second boot.
 */
using Quillory.Engine.Localization;
using Quillory.Engine.Storage;
using Quillory.Tests.Menus;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Localization;

/// <summary>The languages screen: every language by its own name; a pick switches the texts and survives a restart.</summary>
public class StoredLanguageTests : EngineTest
{
    /// <summary>
    /// Single throws when a language has no button or more than one, so each lookup checks that
    /// too.
    /// </summary>
    private static LanguageBtn ButtonFor(string language) =>
        Engine.Scene.World.FindAll<LanguageBtn>().Single(b => b.Language == language);

    /// <summary>
    /// Searches depth first, the object itself before its children, and stops at the first match;
    /// null means the name is nowhere below.
    /// </summary>
    private static Engine.Scene.SceneObject? FindNamed(Engine.Scene.SceneObject o, string name) =>
        o.Name == name ? o : o.Children.Select(c => FindNamed(c, name)).FirstOrDefault(f => f != null);

    /// <summary>Every language button, the title and the confirm button lie inside the card and clear of each other.</summary>
    private static void AssertLaidOutApart()
    {
        // The languages screen must be open and laid out by now, since the rectangles are read as
        // they stand.
        var ui = LanguagesUI.Inst!;
        var card = ui.Panel.ScreenRect;
        var rects = Engine.Scene.World.FindAll<LanguageBtn>().Select(b => (b.Language, b.Obj.GetBehaviour<Engine.Ui.RectXfm>()!.ScreenRect)).ToList();
        rects.Add(("confirm", ui.BtnConfirm.Obj.GetBehaviour<Engine.Ui.RectXfm>()!.ScreenRect));
        rects.Add(("title", FindNamed(ui.Obj, "Title")!.GetBehaviour<Engine.Ui.RectXfm>()!.ScreenRect));
        foreach (var (name, r) in rects)
            Assert.True(r.X >= card.X && r.Y >= card.Y && r.X + r.Width <= card.X + card.Width && r.Y + r.Height <= card.Y + card.Height, $"{name} sticks out of the card");
        // Starting j after i compares each pair once and no rectangle with itself.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, ra) = rects[i];
                var (b, rb) = rects[j];
                // Two rectangles are apart when one ends before the other begins on either axis.
                // Touching edges pass: a button spanning 0 to 100 and one spanning 100 to 180 do
                // not overlap.
                bool apart = ra.X + ra.Width <= rb.X || rb.X + rb.Width <= ra.X || ra.Y + ra.Height <= rb.Y || rb.Y + rb.Height <= ra.Y;
                Assert.True(apart, $"{a} and {b} overlap");
            }
    }

    /// <summary>
    /// Relies on the label being the first child of the button's content; another child put before
    /// it would break this lookup.
    /// </summary>
    private static string Caption(LanguageBtn b) =>
        b.mBtn.TargetBtnContent!.Obj.Children.First().GetBehaviour<Engine.Ui.UiText>()!.Text;

    [Fact]
    public void Picking_a_language_shows_it_at_once_and_the_next_run_starts_in_it()
    {
        BootGame();
        Host.Step(2);
        GameMgr.Inst!.SetPhase(GamePhase.kPaused);
        Host.Step(30);
        var pause = PauseUI.Inst!;
        MenuFixture.Click(Host, pause.BtnLanguage);
        Host.Step(30);
        Assert.True(LanguagesUI.Inst!.Obj.ActiveSelf);
        var captions = Engine.Scene.World.FindAll<LanguageBtn>().ToDictionary(b => b.Language, Caption);
        Assert.Equal("English", captions["English"]);
        Assert.Equal("Deutsch", captions["German"]);
        Assert.Equal("日本語", captions["Japanese"]);
        Assert.Equal("English", Loc.Languages[0]);
        AssertLaidOutApart();

        // The title is fetched once and read again after the switch, so the existing object has to
        // change its text without being looked up anew.
        var title = FindNamed(pause.Obj, "Title")!.GetBehaviour<LocalizedText>()!;
        Assert.Equal("PAUSED", title.Text);
        MenuFixture.Click(Host, ButtonFor("German"));
        Assert.Equal("German", Loc.CurrentLanguage);
        Assert.Equal("PAUSE", title.Text);
        Assert.Equal("Sprache", pause.BtnLanguage.TargetBtnContent!.Obj.Children.First().GetBehaviour<Engine.Ui.UiText>()!.Text);
        // The captions stay in their own language whatever language is shown.
        Assert.Equal("Français", Caption(ButtonFor("French")));
        // The current language's button is lit, the others share the grey look.
        static Engine.Mathx.Colorf Face(string lang) => ButtonFor(lang).mBtn.VizConfig.VizStates[0].BtnColor;
        Assert.NotEqual(Face("German"), Face("French"));
        // English was the current language until the click, so matching French shows that its
        // highlight was taken away.
        Assert.Equal(Face("English"), Face("French"));

        // A new program run on the same data folder.
        GameApp.ResetAll();
        // Back in English after the reset, so the German found after the next boot must come from
        // the stored choice and not from state left in memory.
        Assert.Equal("English", Loc.CurrentLanguage);
        BootGame();
        Host.Step(2);
        Assert.Equal("German", Loc.CurrentLanguage);
        Assert.Equal("German", PrefStore.GetString(StoredLanguage.kPrefKey));
        Assert.Contains("language=German", GameApp.DescribeSettings());
    }

    [Theory]
    [InlineData("Japanese", false)]
    [InlineData("French", true)]
    [InlineData("English", true)]
    public void Titles_are_bold_except_in_japanese_also_after_a_switch(string language, bool bold)
    {
        BootGame();
        Host.Step(2);
        var title = FindNamed(PauseUI.Inst!.Obj, "Title")!.GetBehaviour<Engine.Ui.UiText>()!;
        // The game starts in English with a bold title, so the Japanese case has to change this
        // same object, while the other two must leave it bold.
        Assert.True(title.Bold);
        Assert.True(StoredLanguage.Choose(language));
        Assert.Equal(bold, title.Bold);
    }

    [Theory]
    [InlineData("Klingon")]
    [InlineData("")]
    public void A_stored_language_without_texts_starts_in_english(string stored)
    {
        // The value is written through PrefStore before the game boots. Save must come before
        // Reset, so that the boot finds the value in the file and not in memory.
        PrefStore.Load(Path.Combine(Data.Path, PrefStore.kFileName));
        PrefStore.SetString(StoredLanguage.kPrefKey, stored);
        PrefStore.Save();
        PrefStore.Reset();
        BootGame();
        Host.Step(2);
        Assert.Equal("English", Loc.CurrentLanguage);
        Assert.False(StoredLanguage.Choose("Klingon"));
        // Neither the start in English nor the refused choice may overwrite what was stored.
        Assert.Equal(stored, PrefStore.GetString(StoredLanguage.kPrefKey));
    }
}
