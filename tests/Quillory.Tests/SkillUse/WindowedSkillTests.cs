using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.SkillUse;

/// <summary>
/// A skill used in the real window with the real mouse (moved and clicked through the X server,
/// under the virtual screen): the skill button, then the enemy; the file the game leaves behind
/// and the frame it shows prove the skill was paid for, carried out and saved.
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

    private static bool HasXdotool() => File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool");

    private static string Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(15_000);
        return output.Trim();
    }

    private static void Click(string window, (int X, int Y) at)
    {
        Xdo("mousemove", "--window", window, at.X.ToString(CultureInfo.InvariantCulture), at.Y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(250);
        Xdo("mousedown", "1");
        Thread.Sleep(150);
        Xdo("mouseup", "1");
        Thread.Sleep(400);
    }

    /// <summary>Starts the game on <paramref name="dir"/>, clicks at <paramref name="clicks"/> once its window is up, and returns once it has written its last frame.</summary>
    private static void PlayWithMouse(string dir, string shot, params (int X, int Y)[] clicks)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameProcess.ProgramPath, "--data-dir", dir, "--screenshot", shot, "--frames", "900" }) psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        var err = game.StandardError.ReadToEndAsync();
        try
        {
            string window = "";
            for (int i = 0; i < 100 && window.Length == 0; i++)
            {
                Thread.Sleep(200);
                window = Xdo("search", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0];
            }
            Assert.False(window.Length == 0, "the game window did not appear");
            Thread.Sleep(3500); // the saved game is restored and takes input (with room for a busy machine)
            foreach (var c in clicks) Click(window, c);
            Assert.True(game.WaitForExit(120_000), "the game did not finish its frames");
            Assert.True(game.ExitCode == 0, err.Result);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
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
        Skip.IfNot(HasXdotool(), "xdotool is needed to move the real mouse");

        // Where the button and the enemy are drawn, from the same scene built headless.
        D.BootWithBoard(MakeRecord());
        var button = ToWindow(SkillInventoryUI.Inst!.GetSkillButton(SkillType.kDamageSingle)!.Rect.ScreenRect.Center);
        var enemy = ToWindow(D.ScreenOf(2, 2));
        int cost = Skills.GetConfig(SkillType.kDamageSingle).SoulCost;
        GameApp.ResetAll();

        using var aimDir = new TempDir();
        WriteGame(aimDir.Path, MakeRecord());
        var aimShot = aimDir.File("aiming.png");
        PlayWithMouse(aimDir.Path, aimShot, button);
        var aim = PngImage.Load(aimShot);
        // While aimed, the enemy's rim is lit in white just outside its block.
        Assert.True(HasWhiteRim(aim, enemy), "the target's rim is lit while the skill is aimed");

        using var useDir = new TempDir();
        WriteGame(useDir.Path, MakeRecord());
        var useShot = useDir.File("used.png");
        PlayWithMouse(useDir.Path, useShot, button, enemy);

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
