/*
 * Runs the game headless against a loopback web server and follows the more-games list from
 * download to store page. Game and ServeIcon put records and icons on the server, and
 * BootAndDownload starts the game and steps it until CrossPromoMgr reports its end. The tests then
 * look at the manager's data, the pause screen's button and the two overlays. Addresses, date and
 * browser hook are static settings, so Prepare must run before each boot, including the second
 * boot of tests that call GameApp.ResetAll.
 */
using System.Diagnostics;
using System.Text.Json;
using Quillory.Engine.Device;
using Quillory.Engine.Drawing;
using Quillory.Engine.Input;
using Quillory.Engine.Localization;
using Quillory.Engine.Net;
using Quillory.Engine.Scene;
using Quillory.Engine.Storage;
using Quillory.Tests.Menus;
using Quillory.Tests.Net;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.CrossPromo;

/// <summary>The more-games list, its button and overlays, against a web server on this machine.</summary>
public class CrossPromoTests : EngineTest
{
    /// <summary>
    /// A fixed today keeps the release checks stable: a game dated 2026-12-24 counts as released,
    /// one dated a day later does not.
    /// </summary>
    private static readonly DateTime kToday = new(2026, 12, 24, 12, 0, 0);
    private readonly GameDriver _d;
    private readonly LoopbackServer _server = new();
    /// <summary>
    /// Collects the launches that would have opened a browser, in order, so tests can compare the
    /// addresses.
    /// </summary>
    private readonly List<ProcessStartInfo> _opened = new();

    public CrossPromoTests()
    {
        _d = new GameDriver(Host, Data.Path);
        Prepare();
    }

    /// <summary>What a fresh program run starts with: today's date, the server address, no real browser.</summary>
    private void Prepare()
    {
        DeviceInfo.DateOverride = kToday;
        CrossPromoMgr.sCommandLineUrl = _server.BaseUrl;
        Browser.Launch = p => { _opened.Add(p); return true; };
    }

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Writes one record as a single line of JSON, since the document is read line by line. Naming
    /// a field in drop leaves it out, which makes an incomplete record. The iOS and Android
    /// addresses differ, so a test can tell which of them was opened.
    /// </summary>
    private static string Game(string name, (int Y, int M, int D) released, bool free = true, string? drop = null)
    {
        var date = new Dictionary<string, int> { ["Year"] = released.Y, ["Month"] = released.M, ["Day"] = released.D };
        var rec = new Dictionary<string, object>
        {
            ["GameName"] = name, ["Desc"] = "About " + name, ["Genre"] = 2, ["IsFree"] = free,
            ["IOSUrl"] = "https://store.test/ios/" + name.Length, ["IOSReleaseDate"] = date,
            ["AndroidUrl"] = "https://store.test/games/" + CrossPromoData.SlugifyGameName(name), ["AndroidReleaseDate"] = date,
        };
        if (drop != null) rec.Remove(drop);
        return JsonSerializer.Serialize(rec);
    }

    /// <summary>
    /// The manager asks for an icon under the slug of the game's name, so "Tile Tinker" is served
    /// at /gameicons/tiletinker.png.
    /// </summary>
    private void ServeIcon(string name) =>
        _server.Serve("/gameicons/" + CrossPromoData.SlugifyGameName(name) + ".png", PngCodec.Encode(WebRequestTests.Checker(8, 8)));

    /// <summary>Boots the game and runs until the download has come to its end, every request answered.</summary>
    private CrossPromoMgr BootAndDownload(GameSaveState? board = null)
    {
        if (board != null) _d.BootWithBoard(board);
        else _d.Boot();
        // The manager exists only when a server address is known, so a null here means the test
        // booted without one.
        var mgr = CrossPromoMgr.I ?? throw new InvalidOperationException("no cross-promotion manager");
        bool ok = Host.StepUntil(() =>
        {
            // Waiting alone is not enough: the game must step to take in the document before it
            // can ask for the icons, so waits and steps alternate until the manager is finished.
            WebRequest.WaitForAll(TimeSpan.FromSeconds(30));
            return mgr.IsFinished;
        }, 1000);
        Assert.True(ok, "the download did not end");
        return mgr;
    }

    private CrossPromoBtn OpenPauseButton()
    {
        // The 30 steps after the key leave time for the button's slide, so callers see it at rest.
        _d.TapKey(Key.P);
        Host.Step(30);
        return World.FindAll<CrossPromoBtn>().Single();
    }

    /// <summary>
    /// Accented letters are dropped, not turned into their plain form: "Çà va 3D" gives "va3d", not
    /// "cava3d".
    /// </summary>
    [Theory]
    [InlineData("Super Game 2!", "supergame2")]
    [InlineData("  Ember-Drift  ", "emberdrift")]
    [InlineData("Çà va 3D", "va3d")]
    [InlineData("", "")]
    public void Slugs_keep_only_ascii_letters_and_digits_in_lower_case(string name, string slug) =>
        Assert.Equal(slug, CrossPromoData.SlugifyGameName(name));

    [Fact]
    public void Released_games_of_the_makers_are_listed_in_order_with_icons_and_open_their_pages()
    {
        // Two of these records survive. The rest drop out for being this game itself, unreleased
        // by one day, unreadable or without IsFree; brackets and the blank line are passed over,
        // and a trailing carriage return does no harm.
        _server.Serve(CrossPromoMgr.kDocumentPath, string.Join("\n",
            "[",
            Game("Quillory", (2021, 1, 1)),
            Game("Not Yet", (2026, 12, 25)),
            "{ this is not a record }",
            Game("Half Done", (2020, 1, 1), drop: "IsFree"),
            Game("Tile Tinker", (2022, 11, 2), free: false),
            "",
            Game("Ember Drift", (2026, 12, 24)) + "\r",
            "]"));
        ServeIcon("Tile Tinker");
        ServeIcon("Ember Drift");
        var mgr = BootAndDownload();

        Assert.True(mgr.IsReady);
        Assert.Equal(["Tile Tinker", "Ember Drift"], mgr.Data.Select(g => g.GameName));
        Assert.All(mgr.Data, g => Assert.NotNull(g.IconTex));
        // Icons are requested after filtering, so a game that is not listed costs no request.
        Assert.DoesNotContain("/gameicons/notyet.png", _server.Paths);
        Assert.Contains(DevLog.Lines, l => l.Contains("line 4 skipped"));
        Assert.Contains(DevLog.Lines, l => l.Contains("line 5 skipped") && l.Contains("IsFree"));

        // The button slides in over a quarter of a second once the pause screen shows it.
        var btn = OpenPauseButton();
        Assert.True(btn.IsShown);
        Assert.Equal(1f, btn.Grp.Alpha);
        Assert.Equal(btn.Panel.GetDefaultAnchorMin(), btn.Body.GetBehaviour<Engine.Ui.RectXfm>()!.AnchorMin);

        MenuFixture.Click(Host, btn.Btn);
        var ui = CrossPromoUI.I!;
        Assert.True(CrossPromoUI.IsAnyOpen);
        // The overlay must come to rest before its items are read and clicked.
        Host.StepUntil(() => !ui.IsAnimating, 60);
        Assert.Equal(["Tile Tinker", "Ember Drift"], ui._itemPool.Select(i => i.TxtName.Text));
        Assert.Equal("About Tile Tinker\n(Paid)", ui._itemPool[0].TxtDesc.Text);
        Assert.Equal("About Ember Drift\n(Free)", ui._itemPool[1].TxtDesc.Text);
        // The list shows the very sprite the manager downloaded, not a second one.
        Assert.Same(mgr.Data[0].IconTex, ui._itemPool[0].ImgIcon.Sprite);

        MenuFixture.Click(Host, ui._itemPool[1].Btn);
        MenuFixture.Click(Host, ui.BtnMailingList);
        Assert.Equal(["https://store.test/games/emberdrift", _server.BaseUrl + "/mailinglist.html"], _opened.Select(p => p.ArgumentList.Single()));

        // Escape closes the overlay, not the game; the pause screen stays.
        _d.TapKey(Key.Escape);
        Assert.True(Host.StepUntil(() => !CrossPromoUI.IsAnyOpen, 60));
        Assert.False(DeviceInfo.QuitRequested);
        Assert.Equal(GamePhase.kPaused, _d.Game.CurrentPhase);
    }

    [Fact]
    public void A_list_of_only_this_game_gives_no_button()
    {
        // The second name has blanks around it and must still be recognised as this game.
        _server.Serve(CrossPromoMgr.kDocumentPath, Game("Quillory", (2021, 1, 1)) + "\n" + Game(" Quillory ", (2021, 1, 1)));
        var mgr = BootAndDownload();
        Assert.False(mgr.IsReady);
        Assert.Empty(mgr.Data);
        // With nothing left to list, the document is the sole request and no icon follows.
        Assert.Equal([CrossPromoMgr.kDocumentPath], _server.Paths);
        Assert.False(OpenPauseButton().IsShown);
    }

    /// <summary>
    /// The first row meets all the conditions, and each later row spoils one: five games are not
    /// more than five, the language is not English, or the stored date equals the release date, so
    /// the game is no longer new.
    /// </summary>
    public static TheoryData<int, string, string, bool> NewGameCases => new()
    {
        { 6, "English", "1/1/2024", true },
        { 5, "English", "1/1/2024", false },
        { 6, "German", "1/1/2024", false },
        { 6, "English", "3/1/2024", false },
    };

    [Theory]
    [MemberData(nameof(NewGameCases))]
    public void The_newest_game_is_announced_once_to_players_with_more_than_five_games(int played, string language, string stored, bool shown)
    {
        _server.Serve(CrossPromoMgr.kDocumentPath, Game("Hollow Crown", (2024, 3, 1)) + "\n" + Game("Tile Tinker", (2022, 11, 2)));
        ServeIcon("Hollow Crown");
        ServeIcon("Tile Tinker");
        // The values are saved to the store before the boot, because the game loads its
        // preferences from there as it starts.
        PrefStore.SetInt(PlayerPrefsMgr.kPrefNumGamesPlayed, played);
        PrefStore.SetString(PlayerPrefsMgr.kPrefCrossPromo, stored);
        PrefStore.SetString(StoredLanguage.kPrefKey, language);
        PrefStore.SetInt(PlayerPrefsMgr.kPrefDidSeeTut, 1);
        PrefStore.Save();
        var mgr = BootAndDownload(MenuFixture.QuietBoard());
        Assert.Equal(language, Loc.CurrentLanguage);
        Assert.True(mgr.IsReady);
        var overlay = CrossPromoNewGameUI.I!;
        Assert.Equal(shown, CrossPromoUI.IsAnyOpen);
        Assert.Equal(shown ? 1 : 0, overlay.TimesShown);
        // Showing the overlay moves the stored date to today; otherwise it stays as it was.
        Assert.Equal(shown ? "12/24/2026" : new CalendarDate(stored).ToString(), PlayerPrefsMgr.sLastCrossPromoDate.ToString());
        if (!shown) return;
        Assert.Equal("Hollow Crown", overlay.Item.TxtName.Text);

        // The board takes no swipe while the overlay is up; after closing it plays.
        Host.StepUntil(() => !overlay.IsAnimating, 60);
        var before = _d.Board();
        Assert.False(_d.SwipeTurn(Direction.kLeft));
        // The same move is tried again as a plain key press, so both ways in are shown to be
        // blocked.
        Host.TapKey(Key.Left);
        Host.Step(30);
        Assert.Equal(before, _d.Board());
        Assert.Equal(0, _d.Record.NumTurns);
        MenuFixture.Click(Host, overlay.BtnClose);
        Assert.True(Host.StepUntil(() => !CrossPromoUI.IsAnyOpen, 60));
        Assert.True(_d.SwipeTurn(Direction.kLeft));

        // The next run has seen it: the stored date is today, after the game's release.
        Assert.Equal("12/24/2026", PrefStore.GetString(PlayerPrefsMgr.kPrefCrossPromo));
        // The reset and a new Prepare stand for a second program run; the preferences saved in the
        // data directory carry over.
        GameApp.ResetAll();
        Prepare();
        var again = BootAndDownload();
        Assert.True(again.IsReady);
        Assert.Equal(0, CrossPromoNewGameUI.I!.TimesShown);
    }

    public static TheoryData<string> Outages => new() { "missing icon", "stalled icon", "no server", "document 500" };

    [Theory]
    [MemberData(nameof(Outages))]
    public void When_the_server_fails_the_list_stays_hidden_and_the_game_plays_on(string outage)
    {
        _server.Serve(CrossPromoMgr.kDocumentPath, Game("Tile Tinker", (2022, 11, 2)) + "\n" + Game("Ember Drift", (2023, 5, 14)));
        ServeIcon("Tile Tinker");
        // "missing icon" has no case because the setup above already produces it: Ember Drift is
        // listed but its icon is never served, which gives a 404.
        switch (outage)
        {
            case "stalled icon":
                _server.Stall("/gameicons/emberdrift.png");
                // The short limit lets the manager give up on the stalled icon soon.
                CrossPromoMgr.sIconTimeout = 0.5f;
                break;
            case "no server":
                // Port 0 makes the system pick a free port. Its number has to be read before Stop,
                // while the listener is still bound; afterwards nothing listens there and the
                // connection fails.
                var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
                closed.Start();
                CrossPromoMgr.sCommandLineUrl = $"http://127.0.0.1:{((System.Net.IPEndPoint)closed.LocalEndpoint).Port}";
                closed.Stop();
                break;
            case "document 500":
                // Serving the path a second time replaces the good document with an error answer.
                _server.Serve(CrossPromoMgr.kDocumentPath, "broken", status: 500);
                break;
        }
        _d.BootWithBoard(MenuFixture.QuietBoard());
        var mgr = CrossPromoMgr.I!;
        // The game plays while the download is still under way or has failed.
        Assert.True(_d.SwipeTurn(Direction.kLeft));
        bool ended = Host.StepUntil(() =>
        {
            // Waiting for the stalled request would block on an answer that does not come, so that
            // case just keeps stepping until the icon's time limit ends it, hence the high step
            // limit.
            if (outage != "stalled icon") WebRequest.WaitForAll(TimeSpan.FromSeconds(30));
            return mgr.IsFinished;
        }, 100_000);
        Assert.True(ended);
        // One failed icon holds back the whole list, even though Tile Tinker's own record and icon
        // are fine.
        Assert.False(mgr.IsReady);
        Assert.Contains(DevLog.Lines, l => l.Contains(outage switch
        {
            "missing icon" => "404",
            "stalled icon" => "did not arrive in time",
            "no server" => "failed",
            _ => "500",
        }));
        Assert.True(_d.SwipeTurn(Direction.kUp));
        Assert.False(OpenPauseButton().IsShown);
    }

    [Fact]
    public void Without_an_address_nothing_is_downloaded_and_the_preference_sets_one()
    {
        // The constructor has already set an address through Prepare, so it is taken away again
        // before the boot.
        CrossPromoMgr.sCommandLineUrl = null;
        _server.Serve(CrossPromoMgr.kDocumentPath, Game("Tile Tinker", (2022, 11, 2)));
        ServeIcon("Tile Tinker");
        _d.Boot();
        Host.Step(10);
        Assert.Null(CrossPromoMgr.I);
        Assert.Equal(0, _server.Requests);
        Assert.False(OpenPauseButton().IsShown);

        GameApp.ResetAll();
        Prepare();
        // Prepare has set the command-line address once more; clearing it leaves the preference as
        // the only source. The slash added to the stored address must not spoil the paths built
        // from it.
        CrossPromoMgr.sCommandLineUrl = null;
        PrefStore.SetString(CrossPromoMgr.kPrefPromoUrl, _server.BaseUrl + "/");
        PrefStore.Save();
        Assert.True(BootAndDownload().IsReady);
    }

    [Fact]
    public void A_fixed_game_link_ticks_and_opens_its_store_page()
    {
        var o = new Engine.Scene.SceneObject("Link");
        var btn = UIBuild.Button(o, "Btn", System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, "", 20);
        var link = btn.Obj.AddBehaviour<CrossPromoGameButton>();
        link.AndroidLink = "https://store.test/games/tiletinker";
        Host.Step();
        // NumLight is a running total, so the click is measured against the value just before it.
        int ticks = Haptics.NumLight;
        btn.SimulateClick();
        Assert.Equal(ticks + 1, Haptics.NumLight);
        Assert.Equal("https://store.test/games/tiletinker", _opened.Single().ArgumentList.Single());
    }
}
