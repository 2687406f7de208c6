using System.Collections;
using Quillory.Engine.Sequences;

namespace Quillory;

/// <summary>
/// Everything that stands on a space: the player, enemies and gold pickups. Holds the state of the
/// current move (pending position and merge) and the traits the movement rules ask about.
/// </summary>
public abstract class GridPiece
{
    /// <summary>The view; empty once the piece has been destroyed.</summary>
    public GridPieceObj? Obj;
    public GridSpace Space = null!;
    /// <summary>Floating pieces survive pits and portals and ignore sticky spaces and fire.</summary>
    public bool IsFloaty;
    /// <summary>An effect to play when the board settles after a move.</summary>
    public AnimFXType PendingAnim = AnimFXType.kNum;
    public MergeOutcome PendingMergeOutcome = MergeOutcome.kNoMerge;
    public GridPiece? PendingMergeTgt;
    /// <summary>Where the piece stands after the current move (its own coordinates when it stays).</summary>
    public int PendingX;
    public int PendingY;
    public SequenceHandle? CurrentAnim;
    public bool IsAnimating;

    public override string ToString()
    {
        string s = GetTypeChar();
        if (GetPieceType() == GridPieceType.kPickup && GridMgr.Inst != null && this is StaticGridPiece sp)
            s += GridMgr.Inst.Pickups.IndexOf(sp);
        return s;
    }

    public virtual bool IsLiving() => false;
    public virtual bool ShouldBeKillSquashed(Direction squashDir) => false;
    public virtual void SetValue(int val) => Obj?.UpdateValueTxt();
    public virtual void SetSpace(GridSpace space) => Space = space;
    public virtual GridPieceType GetPieceType() => GridPieceType.kNum;
    public virtual int GetValue() => 0;
    public virtual bool CanMoveOverWalls() => false;
    public virtual bool IsAffectedBySquash(Direction squashDir) => false;

    // The same for every kind of piece, and asked on every move and slide: plain calls the
    // compiler can inline where the rules ask them of a mix of pieces.
    public int GetX() => Space.GetX();
    public int GetY() => Space.GetY();
    public bool CanMergeInDir(Direction dir) => true;
    public bool CanSurvivePit() => IsFloaty;
    public bool IsAffectedBySlide() => true;
    public bool IsAffectedBySticky() => !IsFloaty;
    public bool IsAffectedByFire() => !IsFloaty;

    public LivingGridPiece? AsLiving() =>
        GetPieceType() is GridPieceType.kPlayer or GridPieceType.kEnemy ? this as LivingGridPiece : null;

    public StaticGridPiece? AsStatic() => GetPieceType() == GridPieceType.kPickup ? this as StaticGridPiece : null;

    /// <summary>The enemy kind, or kNum for the player and pickups (merge rules compare it).</summary>
    public EnemyType GetEnemyTypeOrNone() => this is LivingGridPiece l ? l.GetEnemyType() : EnemyType.kNum;

    /// <summary>What happens when this piece moves onto <paramref name="other"/>.</summary>
    /// <param name="isPlayerSwipe">True for whole-board swipes (the player's and a boss's push).</param>
    public MergeOutcome GetMergeOutcome(GridPiece? other, bool isPlayerSwipe)
    {
        if (other == null) return MergeOutcome.kNoMerge;
        Direction d = GridUtl.GetDirToSpace(Space, other.Space);
        if (IsLiving() && other.IsLiving())
        {
            if (isPlayerSwipe && other.ShouldBeKillSquashed(d)) return MergeOutcome.kKillSquashOther;
            // A stuck piece is slammed by any different living piece that moves into it.
            if (IsDifferentKind(other) && other.IsStuck()) return MergeOutcome.kDestroyOther;
        }
        if (!CanMergeInDir(d) || !other.CanMergeInDir(GridUtl.GetOppositeDir(d))) return MergeOutcome.kNoMerge;
        bool thisIsLower = GetPieceType() <= other.GetPieceType();
        var lower = thisIsLower ? this : other;
        var higher = thisIsLower ? other : this;
        if (!AreCompatible(lower, higher)) return MergeOutcome.kNoMerge;
        return thisIsLower ? MergeOutcome.kDestroyOther : MergeOutcome.kDestroySelf;
    }

    private bool IsDifferentKind(GridPiece other) =>
        GetPieceType() != other.GetPieceType() || GetEnemyTypeOrNone() != other.GetEnemyTypeOrNone();

    private static bool AreCompatible(GridPiece lower, GridPiece higher) => (lower.GetPieceType(), higher.GetPieceType()) switch
    {
        (GridPieceType.kPlayer, GridPieceType.kPlayer) => true,
        (GridPieceType.kPlayer, GridPieceType.kPickup) => true,
        (GridPieceType.kEnemy, GridPieceType.kEnemy) => lower.GetEnemyTypeOrNone() == higher.GetEnemyTypeOrNone(),
        (GridPieceType.kEnemy, GridPieceType.kPickup) => true,
        (GridPieceType.kPickup, GridPieceType.kPickup) => true,
        _ => false,
    };

    public bool CanMergeWith(GridPiece? other, bool isPlayerSwipe) =>
        GetMergeOutcome(other, isPlayerSwipe) != MergeOutcome.kNoMerge;

    /// <summary>Records the outcome of this piece moving onto <paramref name="toMirror"/> on both pieces.</summary>
    public void MirrorPendingMerge(GridPiece toMirror, bool isPlayerSwipe)
    {
        PendingMergeOutcome = GetMergeOutcome(toMirror, isPlayerSwipe);
        switch (PendingMergeOutcome)
        {
            case MergeOutcome.kDestroySelf: toMirror.PendingMergeOutcome = MergeOutcome.kDestroyOther; break;
            case MergeOutcome.kDestroyOther: toMirror.PendingMergeOutcome = MergeOutcome.kDestroySelf; break;
            case MergeOutcome.kKillSquashOther: toMirror.PendingMergeOutcome = MergeOutcome.kGetKillSquashed; break;
            case MergeOutcome.kGetKillSquashed: toMirror.PendingMergeOutcome = MergeOutcome.kKillSquashOther; break;
        }
        PendingMergeTgt = toMirror;
        toMirror.PendingMergeTgt = this;
    }

    /// <summary>
    /// Applies a merge to this, the absorbing piece, before <paramref name="other"/> is destroyed.
    /// </summary>
    public void MergeWith(GridPiece? other, bool isPlayerSwipe)
    {
        if (other == null) return;
        var mgr = GridMgr.Inst;
        if (this is LivingGridPiece self && other.IsLiving())
        {
            // The squash itself does the damage.
            if (isPlayerSwipe && PendingMergeOutcome == MergeOutcome.kKillSquashOther
                && other.PendingMergeOutcome == MergeOutcome.kGetKillSquashed) return;
            if (IsDifferentKind(other) && other.IsStuck())
            {
                self.SetPendingMoveDir(Direction.kNum, true);
                return;
            }
        }
        bool thisIsLower = GetPieceType() <= other.GetPieceType();
        var lower = thisIsLower ? this : other;
        var higher = thisIsLower ? other : this;
        switch (lower.GetPieceType(), higher.GetPieceType())
        {
            case (GridPieceType.kPickup, GridPieceType.kPickup):
                MergePickups(lower);
                break;
            case (GridPieceType.kEnemy, GridPieceType.kEnemy):
                MergeEnemies((LivingGridPiece)lower, (LivingGridPiece)higher);
                break;
            case (GridPieceType.kEnemy, GridPieceType.kPickup):
                EnemyEatsPickup((LivingGridPiece)lower, mgr);
                break;
            case (GridPieceType.kPlayer, GridPieceType.kPickup):
                PlayerEatsPickup((LivingGridPiece)lower, higher, mgr);
                break;
            case (GridPieceType.kPlayer, GridPieceType.kPlayer):
            {
                var lo = (LivingGridPiece)lower;
                var hi = (LivingGridPiece)higher;
                lo.IncreaseMaxHealth(hi.GetHealthMax(), false, false);
                lo.AddHealth(hi.GetHealth(), false);
                AudioMgr.Inst?.PlaySound(SFXType.kMergeEnemy);
                break;
            }
        }
    }

    private static readonly (int Value, AchType Ach, LBType Board)[] kPickupMilestones =
    [
        (11, AchType.k2048, LBType.kNumSteps2048),
        (20, AchType.k1M, LBType.kNumSteps1M),
        (30, AchType.k1B, LBType.kNumSteps1B),
        (40, AchType.k1T, LBType.kNumSteps1T),
        (50, AchType.k1Q, LBType.kNumSteps1Q),
    ];

    private static void MergePickups(GridPiece lower)
    {
        if (lower.GetValue() <= 61) lower.AddValue(1);
        AudioMgr.Inst?.PlaySound(SFXType.kMergePickup);
        var rec = SaveMgr.Inst?.GameSave;
        if (rec == null) return;
        int v = lower.GetValue();
        if (v <= rec.HighestPickupValue) return;
        rec.HighestPickupValue = v;
        foreach (var m in kPickupMilestones)
        {
            if (m.Value != v) continue;
            AchMgr.Earn(m.Ach);
            AchMgr.ReportScore(m.Board, rec.NumTurns);
        }
    }

    private static void MergeEnemies(LivingGridPiece lower, LivingGridPiece higher)
    {
        if (lower.GetEnemyType() == higher.GetEnemyType())
        {
            lower.SaveState.HealthMax = Math.Min(lower.GetHealthMax() + higher.GetHealthMax(), LivingGridPiece.kMaxMergedHealth);
            lower.AddHealth(higher.GetHealth(), false);
            lower.SetValue(lower.GetValue() + higher.GetValue());
            AudioMgr.Inst?.PlaySound(SFXType.kMergeEnemy);
        }
        lower.SetPendingMoveDir(Direction.kNum, true);
    }

    private static void EnemyEatsPickup(LivingGridPiece enemy, GridMgr? mgr)
    {
        enemy.SetPendingMoveDir(Direction.kNum, true);
        if (SkillMgr.PlayerHasPassive(PassiveType.kTeleHeal) && mgr != null)
        {
            AudioMgr.Inst?.PlaySound(SFXType.kHeal);
            foreach (var p in mgr.Players.ToArray())
            {
                if (p.GetHealth() >= p.GetHealthMax()) continue;
                p.Obj?.FlashFace(FaceType.kMerged, 0.2f);
                p.AddHealth(1, false);
            }
            mgr.RaiseTeleheal();
        }
        if (SkillMgr.PlayerHasPassive(PassiveType.kVenomGold))
        {
            enemy.LoseHealth(enemy.GetHealth());
            mgr?.RaiseVenomGoldActivated();
            return;
        }
        enemy.AddHealth(1, true);
        AudioMgr.Inst?.PlaySound(SFXType.kEnemyCollectPickup);
    }

    private static void PlayerEatsPickup(LivingGridPiece player, GridPiece pickup, GridMgr? mgr)
    {
        GameMgr.Inst?.AddScore(pickup.GetScoredValue());
        if (player.GetHealth() < player.GetHealthMax())
        {
            player.AddHealth(mgr?.PickupHeal ?? 1, false);
            mgr?.RaisePlayerPickupHeal();
        }
        AudioMgr.Inst?.PlaySound(SFXType.kPlayerCollectPickup);
    }

    public void AddValue(int amt) => SetValue(GetValue() + amt);

    /// <summary>A pickup's gold: 2 to the power of its value.</summary>
    public long GetScoredValue() => Mathk.Pow2(GetValue());

    public bool IsStuck() => IsAffectedBySticky() && Space != null && Space.GetSpaceType() == GridSpaceType.kSticky;

    public void SetIsFloaty(bool isFloaty)
    {
        IsFloaty = isFloaty;
        Obj?.SetIsFloaty(isFloaty);
    }

    /// <summary>
    /// True for a piece the swipe presses in place: it does not move, is not stuck, and either
    /// absorbs, does not merge, or (not being a pickup) is absorbed where it stands.
    /// </summary>
    public bool IsPendingSquash()
    {
        if (PendingX != GetX() || PendingY != GetY() || IsStuck()) return false;
        return PendingMergeOutcome switch
        {
            MergeOutcome.kDestroyOther or MergeOutcome.kNoMerge => true,
            MergeOutcome.kDestroySelf => GetPieceType() != GridPieceType.kPickup,
            _ => false,
        };
    }

    /// <summary>Remembers the sequence animating this piece; <see cref="IsAnimating"/> holds until it ends.</summary>
    public void SetCurrentAnim(SequenceHandle handle)
    {
        CurrentAnim = handle;
        IsAnimating = !handle.IsDone;
        if (!handle.IsDone) Scheduler.Start(WatchAnim(handle));
    }

    private IEnumerator WatchAnim(SequenceHandle handle)
    {
        IsAnimating = true;
        yield return handle;
        if (CurrentAnim == handle) IsAnimating = false;
    }

    /// <summary>One letter per kind of piece, for logs.</summary>
    public string GetTypeChar() => GetPieceType() switch
    {
        GridPieceType.kPlayer => "P",
        GridPieceType.kEnemy => "E",
        GridPieceType.kPickup => "G",
        _ => "?",
    };
}
