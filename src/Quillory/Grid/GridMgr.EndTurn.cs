using System.Collections;
using Quillory.Engine.Sequences;

namespace Quillory;

// The enemies' answer to a swipe and the rest of the turn: waves, pickups, intents, difficulty.
// Also the animation-speed controls, the attack-order numbers and the save after a skill.
public partial class GridMgr
{
    /// <summary>Delay between two enemies acting (after the first).</summary>
    public const float kEnemyActDelay = 0.15f;
    /// <summary>Delay after an enemy has wound up, before it acts; and before it eats what it stepped on.</summary>
    public const float kEnemyActPause = 0.06f;
    /// <summary>Animation speed while a finger is held during animations.</summary>
    public const float kFastAnimSpeed = 3f;

    /// <summary>The player's option to keep the attack-order numbers on.</summary>
    public bool IsAttackOrderOverlayEnabled = PlayerPrefsMgr.sShowAttackOrder;

    public event NoArgsEvent? OnTurnEnded;

    /// <summary><see cref="ModifyAnimLen"/> of the live board, or the length itself without one.</summary>
    public static float ModifyAnimLenStatic(float len) => Inst != null ? Inst.ModifyAnimLen(len) : len;

    /// <summary>A finger touches the board while it resolves: everything goes three times as fast and delays are skipped.</summary>
    public void SpeedUpAnims()
    {
        SkipAnimDelays = true;
        AnimSpeed = kFastAnimSpeed;
    }

    public void ResetAnimSpeed()
    {
        SkipAnimDelays = false;
        AnimSpeed = PlayerPrefsMgr.sGameSpeed;
    }

    public void SetAttackOrderOverlayEnabled(bool isOn)
    {
        if (IsAttackOrderOverlayEnabled == isOn) return;
        IsAttackOrderOverlayEnabled = isOn;
        UpdateAttackOrderOverlayDisplay(isOn);
    }

    /// <summary>Refreshes the numbers when the option is on; hiding is always allowed.</summary>
    public void UpdateAttackOrderOverlayDisplay(bool show)
    {
        if (show && !IsAttackOrderOverlayEnabled) return;
        ShowAttackOrderOverlays(show);
    }

    /// <summary>Numbers the enemies with an announced move in the order in which they will act.</summary>
    public void ShowAttackOrderOverlays(bool isOn)
    {
        int order = 0;
        foreach (var e in Enemies)
        {
            if (e.GetPendingMoveDir() == Direction.kNum) continue;
            order++;
            e.Obj?.ToggleAttackOrderOverlay(isOn, order);
        }
    }

    /// <summary>The attack-order number each enemy would show (0 for none), in list order.</summary>
    public List<int> GetAttackOrder()
    {
        var result = new List<int>(Enemies.Count);
        int order = 0;
        foreach (var e in Enemies) result.Add(e.GetPendingMoveDir() == Direction.kNum ? 0 : ++order);
        return result;
    }

    private static void SetFace(GridPiece piece, FaceType face) => piece.Obj?.SetFace(face);

    private static bool IsGameOver() => GameMgr.Inst?.CurrentPhase == GamePhase.kGameOver;

    /// <summary>Player 0 lives and the game goes on: only then is a resolved turn or skill saved.</summary>
    public bool IsPlayerAliveAndGameOn() => Players.Count > 0 && Players[0].GetHealth() > 0 && !IsGameOver();

    /// <summary>Export, new seed, save: the end of every resolved turn, skill and new game.</summary>
    public void SaveBoard()
    {
        var save = SaveMgr.Inst;
        if (save == null) return;
        ExportSaveState(save.GameSave);
        save.GenerateNewEnvironmentSeed();
        save.SaveGame();
    }

    /// <summary>After a skill: once its effect has freed the board, save as a turn would.</summary>
    public Engine.Sequences.SequenceHandle WaitForInputAllowedAndThenSave() => StartSequence(_WaitForInputAllowedAndThenSave());

    private IEnumerator _WaitForInputAllowedAndThenSave()
    {
        while (!IsInputAllowed()) yield return null;
        if (IsPlayerAliveAndGameOn()) SaveBoard();
    }

    public IEnumerator _EndTurn()
    {
        if (IsGameOver()) yield break;
        var rec = SaveMgr.Inst!.GameSave;
        yield return StartResolveAnimFX();

        UpdateAttackOrderOverlayDisplay(true);
        bool isFirst = true;
        for (int i = 0; i < Enemies.Count; i++)
        {
            var e = Enemies[i];
            ResetPendingStuff(e);
            var d = e.GetPendingMoveDir();
            if (d == Direction.kNum)
            {
                if (IsGameOver()) yield break;
                continue;
            }

            if (!isFirst) yield return AnimWaitForSeconds(kEnemyActDelay);
            SetFace(e, FaceType.kAttacking);
            AudioMgr.Inst?.PlaySound(SFXType.kEnemyBeginMove);
            if (e.Obj?.AnimatePrepAttack() is { } prep) yield return prep;
            yield return AnimWaitForSeconds(kEnemyActPause);
            e.Obj?.ToggleAttackOrderOverlay(false, 0);
            isFirst = false;

            if (e.IsMoveFullSwipe())
            {
                InitSwipe(d);
                e.SetPendingMoveDir(Direction.kNum, true);
                yield return StartSequence(_CompleteSwipe(false));
                if (Players.Count == 0) yield break;
            }
            else if (ActOnAnnouncedMove(e, d) is { } wait) yield return wait;

            if (e.Obj != null)
            {
                SetFace(e, FaceType.kNormal);
                yield return StartResolvePieceState(e);
            }
            if (i >= Enemies.Count || Enemies[i] != e) i--;
            if (IsGameOver()) yield break;
        }

        rec.TurnsOnCurrentMap++;
        rec.TurnsOnCurrentLevel++;

        if (_didMergePickupThisTurn && Pickups.Count > 0)
        {
            SpriteMgr.Inst?.AnimateGameColor(Pickups[0].GetValue());
            yield return StartSequence(_RandomizeEnvironment());
        }

        if (PendingEnemySpawnSpaces.Count > 0)
        {
            yield return StartSequence(_SpawnEnemies());
            yield return StartResolveAnimFX();
        }

        if (Enemies.Count == 0 && PendingEnemySpawnSpaces.Count == 0) rec.TurnsUntilEnemySpawn--;

        int level = GameMgr.Inst?.GetPlayerLevel() ?? rec.PlayerLevel;
        if (level >= rec.NextBossLevel)
        {
            yield return StartSequence(DetermineEnemySpawns(rec.NextBossLevel / 5, EnemyType.kBoss));
            rec.NextBossLevel += 5;
            rec.TurnsUntilEnemySpawn = TurnsBetweenEnemySpawns;
            _didSpawnBossWaveThisTurn = true;
        }
        else if ((rec.TurnsUntilEnemySpawn <= NumTurnsForSpawnIndicator
                  || (_didMergePickupThisTurn && ShouldDetermineEnemySpawns())
                  || (IsTutMode && TutMgr.CurrentStep == TutStep.kEnemySpawnTarget && Enemies.Count == 0 && PendingEnemySpawnSpaces.Count == 0))
                 && !(IsTutMode && TutMgr.CurrentStep < TutStep.kEnemySpawnTarget))
        {
            yield return StartSequence(DetermineEnemySpawns(-1, EnemyType.kNum));
            rec.TurnsUntilEnemySpawn = TurnsBetweenEnemySpawns;
        }

        if (level >= rec.NextGremlinLevel)
        {
            rec.NextGremlinLevel = level + 1;
            if (rec.NextGremlinLevel == rec.NextBossLevel) rec.NextGremlinLevel++;
            if (!IsTutMode) yield return StartSequence(DetermineEnemySpawns(1, EnemyType.kGremlin));
        }

        if (_didMergePickupThisTurn || Pickups.Count == 0)
            yield return StartSequence(_SpawnPickups());

        DetermineAllEnemyMovement();
        ResetSwipe(_curSwipeDir);
        AddDifficulty(2);
        UpdateAttackOrderOverlayDisplay(true);
        OnTurnEnded?.Invoke();
    }

    /// <summary>
    /// An ordinary enemy's move: step, eat or merge, attack, or bump into what blocks it. Returns
    /// what the turn waits on before it goes on (null for nothing): the move is started here, and
    /// only an eat, which waits between its steps, or a bump still running needs a sequence of its own.
    /// </summary>
    private object? ActOnAnnouncedMove(LivingGridPiece e, Direction d)
    {
        int x = e.GetX(), y = e.GetY();
        GridUtl.GetDirOffset(d, out int ox, out int oy);
        int tx = x + ox, ty = y + oy;
        bool valid = IsMoveValid(e, d, x, y, tx, ty);
        var m = GetPieceAt(tx, ty);
        bool stationary = e.IsStationary();

        if (valid && !stationary && m == null)
        {
            e.SetPendingMoveDir(Direction.kNum, true);
            return StartPieceMove(e, d, tx, ty);
        }
        if (valid && !stationary && m != null && e.GetMergeOutcome(m, false) == MergeOutcome.kDestroyOther)
        {
            e.SetPendingMoveDir(Direction.kNum, true);
            return _StepAndMerge(e, m, d, tx, ty);
        }
        if (CanAttackInDir(e, d, x, y, out var target) && target != null)
        {
            e.SetPendingMoveDir(Direction.kNum, true);
            return StartAttack(e, target);
        }
        var bump = StartInvalidMove(e, tx, ty);
        if (!bump.IsDone) return _ClearMoveAfter(e, bump);
        e.SetPendingMoveDir(Direction.kNum, true);
        return null;
    }

    // An enemy steps onto what it eats or merges with, pauses, and absorbs it.
    private IEnumerator _StepAndMerge(LivingGridPiece e, GridPiece m, Direction d, int tx, int ty)
    {
        yield return StartPieceMove(e, d, tx, ty);
        yield return AnimWaitForSeconds(kEnemyActPause);
        yield return StartMerge(e, m, false);
    }

    // The announced move is cleared once the bump has played.
    private static IEnumerator _ClearMoveAfter(LivingGridPiece e, SequenceHandle bump)
    {
        yield return bump;
        e.SetPendingMoveDir(Direction.kNum, true);
    }
}
