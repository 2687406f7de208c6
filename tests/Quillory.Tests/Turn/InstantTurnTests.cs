using Quillory.Engine.Hosts.Headless;
using Quillory.Engine.Input;
using Quillory.Engine.Sequences;
using Quillory.Engine.Storage;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Turn;

/// <summary>
/// The scheduler's instant mode plays the same rules as the window: the same seeded games, played
/// with every animation taking no time and at normal speed frame by frame, save the same records
/// turn by turn, and a plain turn takes one frame.
/// </summary>
public class InstantTurnTests : EngineTest
{
    private const int kSeed = 4242;

    /// <summary>Every kind of piece, a wall, the special spaces, a spawn on its way, and a level-up one pickup away.</summary>
    private static GameSaveState Board()
    {
        var rec = GameDriverBoardText.Parse(
            "$3 . ~ . R5",
            "P6 . . B3< .",
            "@ E3v F3^ . !",
            ". . S4 . X4",
            "G2 . $1 . .");
        rec.Walls.Add(new GridWall(1, 2, Direction.kRight));
        rec.Walls.Add(new GridWall(3, 0, Direction.kUp));
        rec.EnemySpawns.Add(new SpawnIndicatorSave { X = 1, Y = 3, PendingEnemyType = EnemyType.kBasic, TurnsRemaining = 2 });
        rec.Score = 12; // the gold above the player, held by the board's edge, ends level 1
        rec.PlayerSkills.AddRange([SkillType.kUndo, SkillType.kWait]);
        rec.NumSouls = 6;
        rec.Players[0].Health = rec.Players[0].HealthMax = 14; // lives long enough to meet the later turns
        rec.TurnsUntilEnemySpawn = 3;
        return rec;
    }

    private static readonly string[] kScript = ["up", "right", "wait", "down", "left", "up", "right", "wait", "down", "left", "left", "up"];

    /// <summary>The save record after each step, with the play time (frames × frame time) left out.</summary>
    private List<string> Play(bool instant)
    {
        GameApp.ResetAll();
        Engine.Device.DevLog.EchoToStdErr = false;
        var host = new HeadlessHost();
        var store = new MemoryStore();
        Store.Current = store;
        MarkTutorialSeen(Data.Path);
        Scheduler.Instant = instant;
        SaveMgr.SeedSeedGenerator(kSeed);
        var d = new GameDriver(host, Data.Path);
        d.BootWithBoard(Board());

        var saves = new List<string>();
        foreach (var step in kScript)
        {
            if (d.Grid.Players.Count == 0 || d.Game.CurrentPhase == GamePhase.kGameOver) break;
            if (step == "wait") SkillMgr.Inst!.ActivateSkill(SkillType.kWait, null, Direction.kNum);
            else
            {
                var dir = Enum.Parse<Direction>("k" + char.ToUpperInvariant(step[0]) + step[1..]);
                var p = d.Grid.Players[0];
                d.Press(d.ScreenOf(p.GetX(), p.GetY()));
                d.MoveBy(GameDriver.DirVec(dir, GameMgr.GetSwipeMax() * 1.1f), 6);
                d.Release();
            }
            Settle(d);
            var rec = SaveFiles.Decode(store.ReadAllBytes(SaveMgr.kSavePath));
            rec.PlayTime = 0;
            saves.Add(Convert.ToBase64String(SaveFiles.Encode(rec)));
        }
        return saves;
    }

    /// <summary>Runs until the board takes input again, taking the first offer of a level-up on the way.</summary>
    private static void Settle(GameDriver d)
    {
        var host = d.Host;
        for (int guard = 0; guard < 8; guard++)
        {
            Assert.True(host.StepUntil(() => d.Game.CurrentPhase is GamePhase.kLevelUp or GamePhase.kGameOver
                || (d.Grid.IsInputAllowed() && d.Game.CurrentPhase == GamePhase.kPlaying), GameDriver.kMaxTurnFrames));
            if (d.Game.CurrentPhase != GamePhase.kLevelUp) break;
            Assert.True(host.StepUntil(() => LevelUpUI.Inst is { Buttons.Count: > 0 }, GameDriver.kMaxTurnFrames));
            var ui = LevelUpUI.Inst!;
            if (ui.Buttons[0].Config is SkillConfig s) ui.SelectSkill(s);
            else if (ui.Buttons[0].Config is PassiveConfig p) ui.SelectPassive(p);
            ui.ClickContinue();
            host.Step();
        }
        host.Step(3); // the save that follows a skill
    }

    [Fact]
    public void Instant_and_normal_speed_save_the_same_records_turn_by_turn()
    {
        var normal = Play(instant: false);
        var instant = Play(instant: true);
        Assert.True(normal.Count >= 6, $"only {normal.Count} steps were played");
        Assert.Equal(normal.Count, instant.Count);
        for (int i = 0; i < normal.Count; i++) Assert.True(normal[i] == instant[i], $"the saves differ after step {i + 1} ({kScript[i]})");
        // The run met a level-up and paid for a skill.
        GameSaveState At(int i) => SaveFiles.Decode(Convert.FromBase64String(normal[i]));
        Assert.Equal(2, At(0).PlayerLevel);
        Assert.Equal("wait", kScript[2]);
        Assert.True(At(2).NumSouls < At(1).NumSouls);
    }

    [Fact]
    public void An_instant_turn_resolves_and_saves_in_the_frame_of_its_key()
    {
        Store.Current = new MemoryStore();
        MarkTutorialSeen(Data.Path);
        Scheduler.Instant = true;
        var d = new GameDriver(Host, Data.Path);
        d.BootWithBoard(GameDriverBoardText.Parse(
            ". . . . .",
            ". E3v . . .",
            ". . . . .",
            ". $1 . . .",
            "P4 . . $2 ."));
        var player = d.Grid.Players[0];
        for (int turn = 1; turn <= 3; turn++)
        {
            int x = player.GetX();
            Host.QuickTapKey(turn % 2 == 1 ? Key.Right : Key.Left); // pressed and let go within the frame: the swipe plays at once
            Host.Step();
            Assert.Equal(turn, d.Record.NumTurns);
            Assert.Equal(x + (turn % 2 == 1 ? 1 : -1), player.GetX()); // the board moved
            Assert.True(d.Grid.IsInputAllowed(), $"turn {turn} took more than its frame");
            Assert.Equal(turn, SaveFiles.Decode(Store.Current.ReadAllBytes(SaveMgr.kSavePath)).NumTurns);
        }
    }
}
