using System.Globalization;
using System.Numerics;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.SkillUse;

/// <summary>
/// A skill used in the real window (under the virtual screen) with scripted mouse clicks, each
/// waiting for the state it needs: the skill button, then the enemy; the file the game leaves
/// behind and the frame it shows prove the skill was paid for, carried out and saved.
/// </summary>
public class WindowedSkillTests : SkillUseFixture
{
    private static readonly string[] kBoard =
    [
        ". . . . .",
        ". . . . .",
        ". . E5> . .",
        ". . . . $1",
        "P4 . . . $1",
    ];

    private const int kSouls = 6;

    private static GameSaveState MakeRecord()
    {
        var rec = GameDriverBoardText.Parse(kBoard);
        rec.PlayerSkills.Add(SkillType.kUndo);
        rec.PlayerSkills.Add(SkillType.kDamageSingle);
        rec.NumSouls = kSouls;
        return rec;
    }

    /// <summary>Window pixel (origin top-left) of a screen point (origin bottom-left) in the 540 × 960 window.</summary>
    private static (int X, int Y) ToWindow(Vector2 screen) => ((int)MathF.Round(screen.X), (int)MathF.Round(960 - screen.Y));

    /// <summary>A click step at a window pixel, as fractions of the window for --simulate.</summary>
    private static string ClickAt((int X, int Y) at) =>
        string.Create(CultureInfo.InvariantCulture, $"click {at.X / 540f:0.####} {at.Y / 960f:0.####}");

    /// <summary>Runs the game on <paramref name="dir"/> with scripted input; every step waits for the state it needs.</summary>
    private static void PlayScripted(string dir, string script)
    {
        var run = GameProcess.Run(TimeSpan.FromMinutes(5), "--data-dir", dir, "--simulate", script);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Why}");
    }

    private static void WriteGame(string dir, GameSaveState rec)
    {
        Directory.CreateDirectory(dir);
        Assert.True(SaveFiles.TryWrite(rec, Path.Combine(dir, "save.mossel")));
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"didSeeTut\": 1}");
    }

    /// <summary>A near-white pixel on the row through the piece's centre, just left of its block.</summary>
    private static bool HasWhiteRim(PngImage img, (int X, int Y) piece)
    {
        for (int x = piece.X - 60; x <= piece.X - 35; x++)
        {
            var px = img[x, piece.Y];
            if (px.R > 220 && px.G > 220 && px.B > 220) return true;
        }
        return false;
    }

    [SkippableFact]
    public void Clicking_the_skill_button_then_an_enemy_damages_it_pays_the_souls_and_saves()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run ./test.sh, which uses a virtual screen");

        // Where the button and the enemy are drawn, from the same scene built headless.
        D.BootWithBoard(MakeRecord());
        var button = ToWindow(SkillInventoryUI.Inst!.GetSkillButton(SkillType.kDamageSingle)!.Rect.ScreenRect.Center);
        var enemy = ToWindow(D.ScreenOf(2, 2));
        int cost = Skills.GetConfig(SkillType.kDamageSingle).SoulCost;
        GameApp.ResetAll();

        using var aimDir = new TempDir();
        WriteGame(aimDir.Path, MakeRecord());
        var aimShot = aimDir.File("aiming.png");
        // The highlight fades in over a few frames once the skill is armed.
        PlayScripted(aimDir.Path, $"until ready; {ClickAt(button)}; until aiming; wait 30; shot {aimShot}; quit");
        var aim = PngImage.Load(aimShot);
        // While aimed, the enemy's rim is lit in white just outside its block.
        Assert.True(HasWhiteRim(aim, enemy), "the target's rim is lit while the skill is aimed");

        using var useDir = new TempDir();
        WriteGame(useDir.Path, MakeRecord());
        var useShot = useDir.File("used.png");
        PlayScripted(useDir.Path, $"until ready; {ClickAt(button)}; until aiming; {ClickAt(enemy)}; until saved; until ready; wait 30; shot {useShot}; quit");

        Assert.True(SaveFiles.TryRead(Path.Combine(useDir.Path, "save.mossel"), out var saved, out var why), why);
        Assert.Equal(4, saved!.Enemies[0].Health);
        Assert.Equal(kSouls - cost, saved.NumSouls);
        Assert.Equal(0, saved.NumTurns);
        Assert.True(SaveFiles.TryRead(Path.Combine(useDir.Path, "undo.mossel"), out var undo, out why), why);
        Assert.Equal(5, undo!.Enemies[0].Health);
        Assert.Equal(kSouls, undo.NumSouls);
        Assert.False(HasWhiteRim(PngImage.Load(useShot), enemy), "the highlights are gone once the skill is used");
    }
}
