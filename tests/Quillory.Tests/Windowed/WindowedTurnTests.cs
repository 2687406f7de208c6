using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Windowed;

/// <summary>Turns played through the real window with scripted input, and the save they leave behind.</summary>
public class WindowedTurnTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    public WindowedTurnTests() => EngineTest.MarkTutorialSeen(_dir.Path);

    private GameProcess.Result Play(string script, params string[] more) =>
        GameProcess.Run(TimeSpan.FromSeconds(120), ["--data-dir", _dir.Path, "--skip-title", "--simulate", script, .. more]);

    private GameSaveState ReadSave()
    {
        Assert.True(SaveFiles.TryRead(_dir.File("save.mossel"), out var rec, out var why), why);
        return rec!;
    }

    [SkippableFact]
    public void Turns_played_in_the_window_are_saved_and_the_next_start_continues_them()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run ./test.sh, which uses a virtual screen");
        // A game whose board lets all four moves take a turn.
        var first = Play("swipe up; swipe right; swipe up; key Right; wait 5; shot " + _dir.File("after4.png") + "; quit", "--seed", "D6T-45V");
        Assert.True(first.ExitCode == 0, first.StdErr);
        var rec = ReadSave();
        Assert.Equal(4, rec.NumTurns);
        Assert.Single(rec.Players);
        Assert.True(File.Exists(_dir.File("after4.png")));
        var saved = File.ReadAllBytes(_dir.File("save.mossel"));

        // Starting again shows the same game and writes nothing until a turn is taken.
        var second = Play("wait 20; shot " + _dir.File("again.png") + "; quit");
        Assert.True(second.ExitCode == 0, second.StdErr);
        Assert.Equal(saved, File.ReadAllBytes(_dir.File("save.mossel")));
        // The player's block is drawn on the space the save holds (not the bare cell colour there).
        var img = PngImage.Load(_dir.File("again.png"));
        float halfH = MathF.Max(GameScenes.kViewSize.Y / 2f, GameScenes.kViewSize.X / 2f / (img.Width / (float)img.Height));
        float ppu = img.Height / (2f * halfH);
        var c = GridMgr.GetWorldPos(rec.Players[0].X, rec.Players[0].Y, 0);
        var px = img[(int)MathF.Round(img.Width / 2f + c.X * ppu), (int)MathF.Round(img.Height / 2f - c.Y * ppu)];
        var cell = GridSpaceObj.kCellColor;
        int diff = Math.Abs(px.R - (int)(cell.R * 255)) + Math.Abs(px.G - (int)(cell.G * 255)) + Math.Abs(px.B - (int)(cell.B * 255));
        Assert.True(diff > 40, $"the player's space {rec.Players[0].X}, {rec.Players[0].Y} shows {px}, like an empty cell");

        // One more swipe continues from the saved board.
        var third = Play("swipe down; quit");
        Assert.True(third.ExitCode == 0, third.StdErr);
        var next = ReadSave();
        Assert.Equal(5, next.NumTurns);
        Assert.Equal(rec.LevelUpSeeds, next.LevelUpSeeds);
        Assert.True(next.Players[0].Y <= rec.Players[0].Y, "the player swiped down from where the save left it");
    }

    [Fact]
    public void A_script_that_cannot_be_read_is_refused_with_the_usage()
    {
        var run = GameProcess.Run(TimeSpan.FromSeconds(60), "--simulate", "swipe sideways");
        Assert.Equal(64, run.ExitCode);
        Assert.Contains("swipe sideways", run.StdErr);
        Assert.Contains("--simulate", run.StdErr);
    }
}
