namespace Quillory;

/// <summary>
/// Plays a recorded game back through the game's own rules: a new game from the recorded seed,
/// then each input when the game is ready for it, exactly as it was taken (a swipe, a skill on its
/// targets, a level-up choice, an undo). Every save and game over is checked against the recorded
/// hash; the first one that differs ends the playback with <see cref="Difference"/> naming the turn.
/// The host calls <see cref="Update"/> once per frame; <see cref="Step"/> and the pause belong to
/// the window's playback controls.
/// </summary>
public sealed class ReplayPlayer
{
    /// <summary>Frames the board may sit idle while the recording expects a save before that counts as a difference.</summary>
    public const int kIdleFramesBeforeMissingSave = 240;

    public ReplayFile File { get; }

    private int _next;
    private int _idleFrames;
    private int _lastTurns;
    private ReplayEntry? _lastInput;

    /// <summary>The first difference between the recording and the playback, or null.</summary>
    public string? Difference { get; private set; }

    /// <summary>Checks that matched so far.</summary>
    public int ChecksMatched { get; private set; }

    /// <summary>Inputs applied so far.</summary>
    public int InputsPlayed { get; private set; }

    /// <summary>Inputs in the recording up to its last check (later ones belong to a turn never saved).</summary>
    public int InputsTotal { get; }

    /// <summary>The turn count of the last matched check.</summary>
    public int Turn => _lastTurns;

    /// <summary>Whether every whole turn has been played (or a difference was found).</summary>
    public bool IsDone => Difference != null || _next >= _end;

    /// <summary>Set when the recording ended with a restart: the game was abandoned there.</summary>
    public bool EndedWithRestart { get; private set; }

    private readonly int _end;

    public ReplayPlayer(ReplayFile file)
    {
        File = file;
        // Play up to the last check: inputs after it were taken in a turn that was never saved.
        _end = file.Entries.FindLastIndex(e => e.IsCheck) + 1;
        for (int i = 0; i < _end; i++) if (!file.Entries[i].IsCheck) InputsTotal++;
        if (_end < file.Entries.Count && file.Entries[_end].Kind == ReplayEntryKind.kRestartAnswer && file.Entries[_end].Yes)
            EndedWithRestart = true;
    }

    /// <summary>Makes the next new game the recorded one and routes the game's saves to this player.</summary>
    public void Attach()
    {
        SaveMgr.sNextGameSeed = File.GameSeedValue;
        ReplayRecorder.sPlayback = OnCheck;
    }

    public void Detach()
    {
        if (ReplayRecorder.sPlayback == OnCheck) ReplayRecorder.sPlayback = null;
    }

    /// <summary>The entry to be played next, or null at the end.</summary>
    public ReplayEntry? NextEntry => _next < _end ? File.Entries[_next] : null;

    /// <summary>A save or game over in the playback: it must be the check the recording holds next.</summary>
    private void OnCheck(ReplayEntry got)
    {
        if (Difference != null) return;
        if (_next >= _end)
        {
            if (_end > 0) Difference = $"turn {got.Turns}: the game saved again after the recording's end ({got})";
            return;
        }
        var want = File.Entries[_next];
        if (!want.IsCheck)
        {
            Difference = $"turn {got.Turns}: the game {(got.Kind == ReplayEntryKind.kGameOver ? "ended" : "saved")} where the recording goes on with {want}" + After();
            return;
        }
        if (want.Kind != got.Kind)
        {
            Difference = want.Kind == ReplayEntryKind.kGameOver
                ? $"turn {want.Turns}: the recorded game ended here, the playback went on" + After()
                : $"turn {got.Turns}: the playback's game ended, the recorded one went on" + After();
            return;
        }
        if (want.Turns != got.Turns || want.Hash != got.Hash)
        {
            Difference = $"turn {want.Turns}: the board differs from the recording" + After()
                + (want.Turns != got.Turns ? $" (the playback is at turn {got.Turns})" : "");
            return;
        }
        _next++;
        _idleFrames = 0;
        _lastTurns = want.Turns;
        ChecksMatched++;
    }

    private string After() => _lastInput is { } e ? $" after {e}" : " at the start";

    /// <summary>Once per frame: plays the next input when the game is ready for it. True when one was played.</summary>
    public bool Update(bool mayPlayInput = true)
    {
        if (IsDone) return false;
        var e = File.Entries[_next];
        var game = GameMgr.Inst;
        var grid = GridMgr.Inst;
        bool boardReady = game != null && grid != null && grid.SetupAnim is { IsDone: true } && grid.IsInputAllowed()
            && game.CurrentPhase == GamePhase.kPlaying;
        if (e.IsCheck)
        {
            // Waiting for the game to save; a board that sits idle instead never will.
            _idleFrames = boardReady ? _idleFrames + 1 : 0;
            if (_idleFrames > kIdleFramesBeforeMissingSave)
                Difference = $"turn {e.Turns}: the recording has a {(e.Kind == ReplayEntryKind.kGameOver ? "game over" : "save")} here that the playback never reached" + After();
            return false;
        }
        if (!mayPlayInput || game == null || grid == null) return false;
        // Each case checks that the game is ready for the input, then plays it through Take, which
        // counts it first: at rules speed the whole turn, save included, happens inside the call.
        switch (e.Kind)
        {
            case ReplayEntryKind.kSwipe:
                if (!boardReady) return false;
                Take(e);
                grid.ResetAnimSpeed();
                grid.InitSwipe(e.Dir);
                grid.CompleteSwipe(e.Dir);
                return true;
            case ReplayEntryKind.kSkill:
            {
                if (!boardReady || SkillMgr.Inst is not { } skills) return false;
                var type = (SkillType)e.Skill;
                if (skills.GetSkillInstance(type) is not { } inst || !inst.IsReadyToActivate())
                    return Unplayable(e);
                Take(e);
                skills.ActivateSkill(type, e.X1 >= 0 ? grid.GetSpaceAt(e.X1, e.Y1) : null, e.Dir);
                return true;
            }
            case ReplayEntryKind.kSkill2:
            {
                if (!boardReady || SkillMgr.Inst is not { } skills) return false;
                var a = grid.GetSpaceAt(e.X1, e.Y1);
                var b = grid.GetSpaceAt(e.X2, e.Y2);
                if (a == null || b == null || skills.GetSkillInstance((SkillType)e.Skill) is not { } inst || !inst.IsReadyToActivate())
                    return Unplayable(e);
                Take(e);
                skills.ActivateSkill((SkillType)e.Skill, a, b);
                return true;
            }
            case ReplayEntryKind.kLevelUp:
            {
                if (game.CurrentPhase != GamePhase.kLevelUp || LevelUpUI.Inst is not { } ui || ui.Buttons.Count == 0) return false;
                var pick = ui.Buttons.Select(x => x.Config).OfType<SkillConfigBase>().FirstOrDefault(c => c.IsActiveSkill() == e.IsSkill
                    && (e.IsSkill ? (int)c.GetSkillType() : (int)c.GetPassiveType()) == e.Skill);
                if (pick == null)
                {
                    Difference = $"turn {_lastTurns}: the level-up does not offer the recorded {e}" + After();
                    return false;
                }
                Take(e);
                if (pick is SkillConfig s) ui.SelectSkill(s);
                else if (pick is PassiveConfig p) ui.SelectPassive(p);
                ui.ClickContinue();
                return true;
            }
            case ReplayEntryKind.kResultsUndo:
                if (game.CurrentPhase != GamePhase.kGameOver) return false;
                Take(e);
                game.LoadLastSave();
                return true;
            default:
                // Answering no to a restart changes nothing on the board; a yes ends the recording
                // (never before its last check).
                Take(e);
                return true;
        }
    }

    private void Take(in ReplayEntry e)
    {
        _lastInput = e;
        _next++;
        InputsPlayed++;
    }

    private bool Unplayable(in ReplayEntry e)
    {
        Difference = $"turn {_lastTurns}: the recording uses {e}, which the playback's player cannot use" + After();
        return false;
    }

    /// <summary>One line for the end of a playback.</summary>
    public string Summary()
    {
        string code = GameSeed.ToCode(File.GameSeedValue);
        if (Difference != null) return $"replay {code} differs: {Difference}";
        string tail = File.Damage != null ? $" ({File.Damage})"
            : File.EndsMidEntry || _end < File.Entries.Count && !EndedWithRestart ? " (the recording stops inside a turn; its whole turns were checked)" : "";
        return $"replay {code} matches: {ChecksMatched} checks, {InputsPlayed} inputs, up to turn {_lastTurns}{tail}";
    }

    /// <summary>Ends the playback as a difference (the host found it stuck).</summary>
    public void GiveUp(string why) => Difference ??= $"turn {_lastTurns}: {why}";
}
