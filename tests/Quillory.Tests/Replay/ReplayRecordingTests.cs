/*
 * Plays games through the real engine on a headless host, then hands the recording made on the way
 * to ReplayVerify, which replays it and compares boards. Start fixes the seed and boots; the tests
 * then drive the game by swipes, skills and phase changes, and read the result from
 * ReplayRecorder.kPath or the archive. The seed, the save manager, the replay recorder, the store
 * and the data folder are reached through statics, so a test sets them before the step that reads
 * them. The archive test boots no game and feeds ReplayArchive bare headers.
 */
using Quillory.Engine.Device;
using Quillory.Engine.Scene;
using Quillory.Engine.Storage;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Replay;

/// <summary>
/// A game played through the real game headless, with every kind of input the recording knows,
/// plays back to the same board at every save; a recording that goes on across a restart of the
/// program, or that is a turn ahead of the save, still plays back.
/// </summary>
public class ReplayRecordingTests : EngineTest
{
    /// <summary>
    /// The seed is a static that the next new game takes, so it has to be set before Boot starts
    /// that game.
    /// </summary>
    private GameDriver Start(int seed)
    {
        SaveMgr.sNextGameSeed = seed;
        var d = new GameDriver(Host, Data.Path);
        d.Boot();
        return d;
    }

    /// <summary>
    /// Polled while scenes come and go, so a missing GridMgr or GameMgr simply counts as not
    /// settled. Game over and level-up are settled once the setup animation is done; only kPlaying
    /// also asks whether the grid takes input.
    /// </summary>
    private static bool Settled() => GridMgr.Inst is { SetupAnim.IsDone: true } grid && GameMgr.Inst is { } game
        && (game.CurrentPhase is GamePhase.kGameOver or GamePhase.kLevelUp || game.CurrentPhase == GamePhase.kPlaying && grid.IsInputAllowed());

    /// <summary>
    /// At a level-up it also waits for the panel's buttons, because the caller picks with First(),
    /// which throws on an empty list. The step limit turns a stuck game into a failed assertion.
    /// </summary>
    private void Settle() => Assert.True(Host.StepUntil(() => Settled() && (GameMgr.Inst!.CurrentPhase != GamePhase.kLevelUp || LevelUpUI.Inst is { Buttons.Count: > 0 }), 40_000), "the game did not settle");

    /// <summary>A skill the player owns and can use now, with a target when it needs one; false when there is none.</summary>
    private static bool UseAnySkill(GridMgr grid)
    {
        var skills = SkillMgr.Inst!;
        foreach (var (type, inst) in skills.PlayerSkills)
        {
            // Undo is left to the test's own loop, which counts it apart from the other skills.
            if (type == SkillType.kUndo || !inst.IsReadyToActivate() || !skills.CanActivateSkill(type)) continue;
            var cfg = inst.Config;
            if (cfg.ActivationType == SkillActivationType.kImmediate)
            {
                GameMgr.Inst!.EnterSkill(type);
                return true;
            }
            // Skills with any other activation type are passed over, and the search goes on with
            // the next one owned.
            if (cfg.ActivationType is SkillActivationType.kTargetSingle or SkillActivationType.kTargetWall or SkillActivationType.kTargetWallSlot)
                for (int x = 0; x < GridMgr.NumCols; x++)
                    for (int y = 0; y < GridMgr.NumRows; y++)
                        foreach (var dir in new[] { Direction.kUp, Direction.kRight, Direction.kNum })
                            if (skills.IsValidSkillSpace(type, grid.GetSpaceAt(x, y), dir, 1))
                            {
                                skills.ActivateSkill(type, grid.GetSpaceAt(x, y), dir);
                                // Returning here also means that the loop over PlayerSkills is not
                                // resumed after an activation that could have changed it.
                                return true;
                            }
        }
        return false;
    }

    [Fact]
    public void A_game_with_level_ups_skills_undos_and_a_declined_restart_plays_back_save_for_save()
    {
        var d = Start(4242);
        var used = new HashSet<ReplayEntryKind>();
        int skillsUsed = 0, undos = 0, resultsUndos = 0;
        // Runs until an ordinary skill, an undo and a results undo have each happened at least
        // once. The 400 steps are only a ceiling, and the assertion after the loop reports which
        // of the three was missing.
        for (int step = 0; step < 400 && (skillsUsed == 0 || resultsUndos == 0 || undos == 0); step++)
        {
            Settle();
            var game = d.Game;
            if (game.CurrentPhase == GamePhase.kLevelUp)
            {
                var ui = LevelUpUI.Inst!;
                // Skills first, so that there is one to use.
                var pick = ui.Buttons.Select(b => b.Config).OfType<SkillConfigBase>().OrderBy(c => c.IsActiveSkill() ? 0 : 1).First();
                // The two kinds of config have separate select methods. The cast throws if a
                // button ever offers a third kind of SkillConfigBase.
                if (pick is SkillConfig s) ui.SelectSkill(s); else ui.SelectPassive((PassiveConfig)pick);
                ui.ClickContinue();
                continue;
            }
            if (game.CurrentPhase == GamePhase.kGameOver)
            {
                // The old value is compared, so game overs that find 0, 1 and 2 are undone and the
                // fourth, finding 3, ends the loop with the counter at 4.
                if (resultsUndos++ > 2) break;
                // Declining the restart and then loading the last save gives the recording the
                // kRestartAnswer and kResultsUndo entries that are looked for below.
                game.SetPhase(GamePhase.kConfirmRestart);
                ConfirmPanel.Inst!.AnswerNo();
                game.LoadLastSave();
                continue;
            }
            if (UseAnySkill(d.Grid)) { skillsUsed++; continue; }
            // True at steps 8, 17, 26 and so on. Without a snapshot to return to, the step falls
            // through to an ordinary swipe.
            if (step % 9 == 8 && SaveMgr.UndoSave != null)
            {
                game.EnterSkill(SkillType.kUndo);
                undos++;
                continue;
            }
            var dirs = SimPlayer.RankDirs(d.Grid, step);
            d.Grid.InitSwipe(dirs[0]);
            d.Grid.CompleteSwipe(dirs[0]);
            // One step only sets the move going; the Settle at the top of the next round, or the
            // one after the loop, waits for it to finish.
            Host.Step();
        }
        Settle();
        Assert.True(skillsUsed > 0 && undos > 0 && resultsUndos > 0, $"skills {skillsUsed}, undos {undos}, results undos {resultsUndos}");

        var file = ReplayFile.TryRead(ReplayRecorder.kPath, out var error);
        Assert.True(file != null, error);
        // Without these kinds in the file, the playback below could succeed without having
        // exercised them.
        foreach (var kind in new[] { ReplayEntryKind.kSwipe, ReplayEntryKind.kSkill, ReplayEntryKind.kLevelUp, ReplayEntryKind.kResultsUndo, ReplayEntryKind.kRestartAnswer, ReplayEntryKind.kGameOver })
            Assert.True(file.Entries.Any(e => e.Kind == kind), $"no {kind} in {string.Join(", ", file.Entries)}");
        // An undo made during play is stored as a skill entry whose skill is kUndo, unlike the
        // undo from the results, which has its own kind.
        Assert.Contains(file.Entries, e => e.Kind == ReplayEntryKind.kSkill && e.Skill == (int)SkillType.kUndo);
        Assert.Equal(GameSeed.Of(d.Record), file.GameSeedValue);

        var played = ReplayVerify.Play(file);
        Assert.True(played.Difference == null, played.Summary());
        // No difference would also be the outcome if nothing had been compared, so the number of
        // matched checks must equal the number of check entries in the file.
        Assert.Equal(file.Entries.Count(e => e.IsCheck), played.ChecksMatched);
    }

    [Fact]
    public void A_recording_goes_on_across_restarts_of_the_program_and_is_cut_back_when_it_is_ahead_of_the_save()
    {
        var d = Start(31337);
        int made = 0;
        // A swipe that moves nothing returns false and is not counted, so up to 12 tries are
        // allowed for three turns.
        for (int i = 0; made < 3 && i < 12; i++) if (d.SwipeTurn(SimPlayer.RankDirs(d.Grid, i)[0])) made++;
        d.Relaunch();
        var saveAfter3 = File.ReadAllBytes(d.SavePath);
        // The second direction is tried only if the first takes no turn, so exactly one turn is
        // added.
        Assert.True(d.SwipeTurn(SimPlayer.RankDirs(d.Grid, 3)[0]) || d.SwipeTurn(SimPlayer.RankDirs(d.Grid, 4)[0]));
        // The program stops after the replay took the turn and before the save file did.
        GameApp.ResetAll();
        // The save is now back at the third turn while the recording already holds the fourth.
        File.WriteAllBytes(d.SavePath, saveAfter3);
        // With the undo file gone too, the older save is all the boot has to go on.
        File.Delete(Path.Combine(Data.Path, "undo.mossel"));
        d.Boot();
        for (int i = 0; i < 3; i++) d.SwipeTurn(SimPlayer.RankDirs(d.Grid, 10 + i)[0]);
        // The results of the last three swipes are not checked, so the expected number is read
        // from the record instead of being worked out.
        int turns = d.Record.NumTurns;

        var file = ReplayFile.TryRead(ReplayRecorder.kPath, out var error);
        Assert.True(file != null, error);
        var played = ReplayVerify.Play(file);
        Assert.True(played.Difference == null, played.Summary());
        // The playback has to end on the save's own turn count, so the fourth turn that the save
        // lost must not be counted.
        Assert.Equal(turns, played.Turn);
    }

    [Fact]
    public void Bad_replay_files_are_refused_with_a_message_and_change_no_save()
    {
        var d = Start(555);
        d.SwipeTurn(Direction.kLeft);
        d.SwipeTurn(Direction.kUp);
        var replay = File.ReadAllBytes(ReplayRecorder.kPath);
        // Keeps the bytes of each file in the data folder for the comparison at the end. The log
        // is left out, since it is not part of what must stay unchanged.
        var before = Directory.GetFiles(Data.Path).Where(f => !f.EndsWith("log.txt")).ToDictionary(f => f, File.ReadAllBytes);
        GameApp.ResetAll();

        // Changed in a copy, because the untouched bytes are still needed for the cut and the good
        // case.
        var newer = (byte[])replay.Clone();
        newer[4] = 9;
        var cases = new (string Name, byte[] Bytes, int Exit, string Says)[]
        {
            ("cut.qrpl", replay[..12], ReplayVerify.kExitBadFile, "truncated"),
            ("save.qrpl", before[d.SavePath], ReplayVerify.kExitBadFile, "not a replay"),
            ("newer.qrpl", newer, ReplayVerify.kExitBadFile, "newer version"),
            ("good.qrpl", replay, 0, "matches"),
        };
        // The cases are written to a folder of their own, apart from the data folder whose files
        // are compared.
        using var elsewhere = new TempDir();
        foreach (var c in cases)
        {
            var path = elsewhere.File(c.Name);
            File.WriteAllBytes(path, c.Bytes);
            var (o, e) = (new StringWriter(), new StringWriter());
            Assert.Equal(c.Exit, ReplayVerify.Run(path, o, e));
            // The message may arrive on either writer, so both are searched together.
            Assert.Contains(c.Says, o.ToString() + e.ToString());
        }
        foreach (var (f, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(f));
    }

    [Fact]
    public void The_code_button_copies_the_code_and_a_finished_game_offers_its_replay()
    {
        var d = Start(GameSeed.kCount - 5);
        d.SwipeTurn(Direction.kRight);
        d.Game.SetPhase(GamePhase.kPaused);
        Host.Step(30);
        // Inactive buttons may be found as well, so the one on the open pause screen is picked by
        // its being active.
        var button = World.FindAll<GameCodeButton>().First(b => b.Obj.ActiveInHierarchy);
        string code = GameSeed.ToCode(GameSeed.kCount - 5);
        Assert.Contains(code, button.Caption.Text);
        button.Copy();
        Assert.Equal(code, Clipboard.LastText);

        // The end of the game as the rules would bring it (a death is played out in the first test).
        d.Game.SetPhase(GamePhase.kPlaying);
        d.Game.LoseGame();
        Host.Step(60);
        var kept = WatchReplayButton.ReplayOfThisGame();
        Assert.NotNull(kept);
        Assert.Equal(ReplayArchive.Latest(), kept);
        System.Diagnostics.ProcessStartInfo? launched = null;
        // Takes the place of the real launch: no process starts, and the start info is kept for
        // inspection.
        WatchReplayButton.sLaunch = psi => { launched = psi; return true; };
        World.FindAll<WatchReplayButton>().First().Watch();
        Assert.NotNull(launched);
        // Only the last four arguments are compared, so whatever precedes them may differ.
        Assert.Equal(["--replay", kept, "--data-dir", DataDir.Path], launched.ArgumentList.Skip(launched.ArgumentList.Count - 4));
        Assert.Equal(File.ReadAllBytes(ReplayRecorder.kPath), File.ReadAllBytes(kept));
    }

    [Fact]
    public void A_game_without_a_code_shows_no_caption_placeholder()
    {
        var d = Start(4242);
        d.SwipeTurn(Direction.kRight);
        // A record from before game codes: its level-up seeds name no game.
        SaveMgr.Inst!.GameSave.LevelUpSeeds = [-1, -1];
        Assert.Null(GameCodeButton.CurrentCode());
        d.Game.SetPhase(GamePhase.kPaused);
        Host.Step(30);
        var button = World.FindAll<GameCodeButton>().First(b => b.Obj.ActiveInHierarchy);
        // A brace would be a format placeholder left unfilled; the next check also wants no other
        // text.
        Assert.DoesNotContain("{", button.Caption.Text);
        Assert.Equal("", button.Caption.Text.Trim());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_archive_keeps_the_last_twenty_games(bool inMemory)
    {
        // No game is booted here, so the folder is set by hand.
        DataDir.Path = Data.Path;
        if (inMemory) Store.Current = new MemoryStore();
        var src = Data.File("src.qrpl");
        for (int i = 0; i < 25; i++)
        {
            // Each game starts a minute after the one before, so seed 24 is the newest and seed 0
            // the oldest.
            var h = new ReplayFile { GameSeedValue = i, StartedUnixMs = 1_800_000_000_000L + i * 60_000 };
            Assert.True(Store.Current.TryWriteAllBytes(src, h.EncodeHeader()));
            ReplayArchive.Keep(src, h);
        }
        var kept = ReplayArchive.List();
        Assert.Equal(ReplayArchive.kKeep, kept.Count);
        // The list begins with the newest game, and file names carry the code without its dashes.
        // When 20 of 25 are kept, seeds 0 to 4 go, and seed 4 is the last of those.
        Assert.Contains(GameSeed.ToCode(24).Replace("-", ""), Path.GetFileName(kept[0]));
        Assert.DoesNotContain(kept, k => Path.GetFileName(k).Contains(GameSeed.ToCode(4).Replace("-", "")));
        Assert.All(kept, k => Assert.True(Store.Current.Exists(k)));
        // A store in memory keeps the archive to itself: no folder appears on disk.
        Assert.Equal(!inMemory, Directory.Exists(ReplayArchive.Folder));
    }
}
