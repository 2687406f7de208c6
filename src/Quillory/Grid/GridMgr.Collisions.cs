using System.Collections;
using System.Numerics;
using Quillory.Engine.Mathx;
using Quillory.Engine.Sequences;

namespace Quillory;

// What happens when pieces meet: merges, squashes, a kill-squasher's slide, attacks, failed moves,
// deaths and the removal of pieces, each a short timed sequence that applies the piece rules and
// shows them.
public partial class GridMgr
{
    public const float kSquashOtherAnimLen = 0.035f;
    public const float kAttackAnimLen = 0.125f;
    public const float kInvalidMoveAnimLen = 0.2f;
    public const float kPulseAnimLen = 0.15f;
    public const float kNormalizeScaleAnimLen = 0.06f;
    public const float kSlamAnimLen = 0.25f;
    public const float kSquashAnimLen = 0.085f;
    public const float kDeathAnimLen = 0.25f;
    /// <summary>A plain pause after a death fade, not scaled by the animation speed.</summary>
    public const float kPostDeathPause = 0.15f;

    /// <summary>
    /// Effect sequences now running. Each effect that must finish before the turn goes on adds 1
    /// when it begins and removes 1 when it ends; turn steps wait until it is back to 0.
    /// </summary>
    public int _numRunningAnimFX;

    public event NoArgsEvent? OnEnemySquashed;
    public event NoArgsEvent? OnEnemyInvalidMoved;
    public event NoArgsEvent? OnThornsActivated;
    public event LivingGridPieceEvent? OnEnemyDied;
    public event GridPieceEvent? OnPlayerPickup;
    public event NoArgsEvent? OnPickupMerged;
    public event NoArgsEvent? OnPickupDestroyed;
    public event NoArgsEvent? OnNumEnemiesChanged;
    public event NoArgsEvent? OnNumPlayersChanged;

    internal void RaiseEnemyDied(LivingGridPiece enemy) => OnEnemyDied?.Invoke(enemy);

    private static void ShakeScreen(float size, float len) => CamMgr.Inst?.ShakeScreen(size, len);

    private static void PlaySound(SFXType sfx) => AudioMgr.Inst?.PlaySound(sfx);

    /// <summary>The brightened variant of a colour, for merge flashes.</summary>
    private static Colorf Highlight(Colorf c) => Colorf.Lerp(c, Colorf.White, 0.7f);

    private Colorf PlayerColor() => Players.Count > 0 && Players[0].Obj != null ? Players[0].Obj!.GetPieceColor() : Colorf.White;

    private static bool IsDead(GridPiece piece) => piece is LivingGridPiece l && l.GetHealth() <= 0;

    private void LinkAtPending(GridPiece piece) => GetSpaceAt(piece.PendingX, piece.PendingY)?.SetPiece(piece);

    private void PlaceAtPending(GridPiece piece)
    {
        if (piece.Obj != null) piece.Obj.Transform.LocalPosition = GetWorldPos(piece.PendingX, piece.PendingY, GetPieceDepth(piece));
    }

    /// <summary><paramref name="merger"/> absorbs <paramref name="mergeTgt"/>.</summary>
    public IEnumerator _AnimateMerge(GridPiece merger, GridPiece mergeTgt, bool isPlayerSwipe)
    {
        while (merger.IsAnimating || mergeTgt.IsAnimating) yield return null;
        if (Merge(merger, mergeTgt, isPlayerSwipe)) yield return StartSlam(merger);
    }

    /// <summary>
    /// <see cref="_AnimateMerge"/>: at rules speed, with neither piece still animating, nothing of it
    /// waits, so it is played here at once and no sequence is started for it.
    /// </summary>
    private SequenceHandle StartMerge(GridPiece merger, GridPiece mergeTgt, bool isPlayerSwipe)
    {
        if (!Scheduler.Instant || merger.IsAnimating || mergeTgt.IsAnimating)
            return StartSequence(_AnimateMerge(merger, mergeTgt, isPlayerSwipe));
        return Merge(merger, mergeTgt, isPlayerSwipe) ? StartSlam(merger) : SequenceHandle.Done;
    }

    // The absorption and its flashes; false when one of the two died on the way and nothing merged.
    private bool Merge(GridPiece merger, GridPiece mergeTgt, bool isPlayerSwipe)
    {
        // A piece that died on the way merges with nothing: the other one stays where it was going.
        if (IsDead(merger)) { LinkAtPending(mergeTgt); return false; }
        if (IsDead(mergeTgt)) { LinkAtPending(merger); return false; }

        merger.MergeWith(mergeTgt, isPlayerSwipe);

        float persist = ModifyAnimLen(0.05f), fadeOut = ModifyAnimLen(0.2f), faceLen = ModifyAnimLen(0.3f);
        var view = merger.Obj;
        bool alike = merger.GetPieceType() == mergeTgt.GetPieceType()
            && merger.GetEnemyTypeOrNone() == mergeTgt.GetEnemyTypeOrNone();
        if (alike)
        {
            view?.PlayMergeParticles();
            if (view != null) view.FlashOverlay(Highlight(view.GetPieceColor()), 0f, persist, fadeOut);
            view?.FlashFace(FaceType.kMerged, faceLen);
        }
        else if (mergeTgt.GetPieceType() == GridPieceType.kPickup)
        {
            if (SkillMgr.PlayerHasPassive(PassiveType.kVenomGold) && merger.GetPieceType() == GridPieceType.kEnemy)
                view?.FlashDamageOverlay(Direction.kNum, DamageSource.kVenomPickup);
            else
            {
                view?.PlayPickupParticles();
                view?.FlashOverlay(mergeTgt.Obj?.GetPieceColor() ?? Colorf.White, 0f, persist, fadeOut);
                view?.FlashFace(FaceType.kMerged, faceLen);
            }
        }
        else
        {
            // A living piece slamming a stuck one.
            view?.FlashOverlay(Highlight(PlayerColor()), 0f, persist, fadeOut);
            mergeTgt.Obj?.PlayDeathParticles();
            if (mergeTgt is LivingGridPiece e && e.GetPieceType() == GridPieceType.kEnemy) RaiseEnemyDied(e);
        }

        _DestroyPiece(mergeTgt, merger);
        return true;
    }

    /// <summary>A piece that stays in place during a swipe is pressed and takes its squash damage at once.</summary>
    public IEnumerator _AnimateSquash(GridPiece piece)
    {
        var d = _curSwipeDir;
        var view = piece.Obj;
        switch (PressSquashed(piece, d, view, out var death))
        {
            case SquashPress.kKilled:
                yield return death;
                _numRunningAnimFX--;
                yield break;
            case SquashPress.kHurt:
                yield return AnimFrame.Instance;
                // At rules speed the press is over within this step: the release below sets the view.
                if (!Scheduler.Instant) view?.SetSquashPct(SquashType.kPlayerSwipeComplete, d, 1.5f);
                yield return AnimFrame.Instance;
                break;
            case SquashPress.kUnhurt:
                yield return AnimFrame.Instance;
                break;
        }

        float len = ModifyAnimLen(kSquashAnimLen), t0 = Clock.Time;
        while (Clock.Time - t0 < len)
        {
            piece.Obj?.SetSquashPct(SquashType.kPlayerSwipeComplete, d, (1f - (Clock.Time - t0) / len) * 1.5f);
            yield return null;
        }
        piece.Obj?.SetSquashPct(SquashType.kPlayerSwipeComplete, d, 0f);
        yield return AnimWaitForSeconds(0.05f);
        _numRunningAnimFX--;
    }

    /// <summary>
    /// <see cref="_AnimateSquash"/> for a piece the swipe presses: at rules speed every wait of it
    /// takes no time, so it is played here at once and no sequence is started for it.
    /// </summary>
    private SequenceHandle StartSquash(GridPiece piece)
    {
        if (!Scheduler.Instant) return StartSequence(_AnimateSquash(piece));
        var d = _curSwipeDir;
        if (PressSquashed(piece, d, piece.Obj, out var death) == SquashPress.kKilled)
        {
            if (!death.IsDone) return StartSequence(_EndEffectAfter(death));
        }
        else piece.Obj?.SetSquashPct(SquashType.kPlayerSwipeComplete, d, 0f);
        _numRunningAnimFX--;
        return SequenceHandle.Done;
    }

    // An effect that ends once another sequence has.
    private IEnumerator _EndEffectAfter(SequenceHandle other)
    {
        yield return other;
        _numRunningAnimFX--;
    }

    private enum SquashPress { kHurt, kKilled, kDying, kUnhurt }

    // The press itself: the effect begins, the damage lands and shows, and a piece it kills starts
    // to die (a kill-squashed one's death is what the press waits for).
    private SquashPress PressSquashed(GridPiece piece, Direction d, GridPieceObj? view, out SequenceHandle death)
    {
        death = SequenceHandle.Done;
        _numRunningAnimFX++;
        if (piece is not LivingGridPiece l || !l.IsAffectedBySquash(d))
        {
            if (piece.IsLiving()) PlaySound(SFXType.kInvalidMove);
            return SquashPress.kUnhurt;
        }
        view?.SetSquashPct(SquashType.kPlayerSwipeComplete, d, 2f);
        view?.EndHealthLossPreview();
        int wallDamage = GetWallSquashDamage(l, d);
        l.LoseHealth(wallDamage + GetSquashedByDamage(l, d) + GetSquashOtherDamage(l, d));
        NotePlayerHurt(l, wallDamage > 0 ? DeathCauseType.kWallSquash : DeathCauseType.kPieceSquash);
        view?.FlashDamageOverlay(d, DamageSource.kSquash);
        if (l.GetPieceType() == GridPieceType.kPlayer) Haptics.Medium();
        else
        {
            Haptics.Light();
            OnEnemySquashed?.Invoke();
        }
        if (l.GetHealth() > 0)
        {
            PlaySound(SFXType.kSquash);
            ShakeScreen(0.01f, 0.01f);
            return SquashPress.kHurt;
        }
        if (l.PendingMergeOutcome == MergeOutcome.kGetKillSquashed)
        {
            ShakeScreen(0.03f, 0.03f);
            death = StartSequence(_AnimateDeath(l));
            return SquashPress.kKilled;
        }
        view?.SetSquashPct(SquashType.kPlayerSwipeComplete, d, 1f);
        ShakeScreen(0.03f, 0.01f);
        StartSequence(_AnimateDeath(l));
        return SquashPress.kDying;
    }

    /// <summary>A kill-squasher or its follower slides from where its view is into its pending space.</summary>
    public IEnumerator _AnimateSquashOther(GridPiece piece, Direction dir)
    {
        var tgt = GetWorldPos(piece.PendingX, piece.PendingY, GetPieceDepth(piece));
        var start = piece.Obj?.Transform.LocalPosition ?? tgt;
        float len = ModifyAnimLen(kSquashOtherAnimLen), t0 = Clock.Time;
        while (Clock.Time - t0 < len)
        {
            SetPieceMovePct(piece, dir, start, tgt, (Clock.Time - t0) / len, PieceMoveType.kSwipe);
            yield return null;
        }
        SetPieceMovePct(piece, dir, start, tgt, 1f, PieceMoveType.kSwipe);
    }

    /// <summary>One attack: a lunge that lands the blow half-way, with painful and thorny self-damage.</summary>
    public IEnumerator _AnimateAttack(LivingGridPiece attacker, LivingGridPiece defender, float startPct)
    {
        float len = ModifyAnimLen(kAttackAnimLen);
        float t0 = Clock.Time - startPct * kAttackAnimLen;
        var blow = AimAttack(attacker, defender);
        var (start, target, attackDir, selfDamage) = (blow.Start, blow.Target, blow.Dir, blow.SelfDamage);

        bool landed = false;
        while (Clock.Time - t0 < len)
        {
            float t = (Clock.Time - t0) / len;
            float p = MathF.Sin(MathF.PI * t) * 0.25f;
            if (attacker.Obj != null)
            {
                attacker.Obj.Transform.LocalPosition = Vector3.Lerp(start, target, Math.Clamp(p, 0f, 1f));
                if (selfDamage > 0) attacker.Obj.SetSquashPct(SquashType.kPainfulAttack, attackDir, p);
            }
            defender.Obj?.SetSquashPct(SquashType.kAttack, attackDir, 4f * p);
            if (!landed && t >= 0.5f)
            {
                landed = true;
                LandAttack(attacker, defender, blow);
            }
            yield return null;
        }
        // However short the lunge, the blow lands.
        if (!landed) LandAttack(attacker, defender, blow);

        if (EndAttack(attacker, defender, blow) is { } death) yield return death;
        yield return AnimFxIdle;
    }

    /// <summary>
    /// <see cref="_AnimateAttack"/> from its start, for the enemy turn: at rules speed the lunge takes
    /// no time, so the blow is dealt here at once, and what is returned to wait on is null when
    /// nothing is left running (else a sequence that waits as the attack's own end would).
    /// </summary>
    private object? StartAttack(LivingGridPiece attacker, LivingGridPiece defender)
    {
        if (!Scheduler.Instant) return StartSequence(_AnimateAttack(attacker, defender, 0));
        var blow = AimAttack(attacker, defender);
        LandAttack(attacker, defender, blow);
        var death = EndAttack(attacker, defender, blow);
        return death is { IsDone: false } || _numRunningAnimFX > 0 ? StartSequence(_AwaitAttackEnd(death)) : null;
    }

    private IEnumerator _AwaitAttackEnd(SequenceHandle? death)
    {
        if (death != null) yield return death;
        yield return AnimFxIdle;
    }

    // What one attack is: where the lunge starts and aims, its direction, the damage the attacker
    // takes itself (a painful attack, the player's thorns) and whether the blow hurts at all.
    private readonly record struct Blow(Vector3 Start, Vector3 Target, Direction Dir, int SelfDamage, bool DidDamage);

    private Blow AimAttack(LivingGridPiece attacker, LivingGridPiece defender)
    {
        float depth = GetPieceDepth(attacker);
        var start = GetWorldPos(attacker.GetX(), attacker.GetY(), depth);
        var target = GetWorldPos(defender.GetX(), defender.GetY(), depth);
        var attackDir = GridUtl.GetDirToSpace(attacker.Space, defender.Space);

        int selfDamage = 0;
        if (attacker.IsAttackPainful()) selfDamage++;
        if (SkillMgr.PlayerHasPassive(PassiveType.kThorns) && defender.GetPieceType() == GridPieceType.kPlayer)
        {
            selfDamage++;
            OnThornsActivated?.Invoke();
        }
        bool didDamage = attacker.GetAttack() > 0 && defender.IsAffectedByAttack(attackDir);
        return new Blow(start, target, attackDir, selfDamage, didDamage);
    }

    // The lunge's end: both views back at rest, and the defender's death begun (returned) or the hit heard.
    private SequenceHandle? EndAttack(LivingGridPiece attacker, LivingGridPiece defender, in Blow blow)
    {
        defender.Obj?.SetSquashPct(SquashType.kAttack, blow.Dir, 0f);
        if (attacker.Obj != null) attacker.Obj.Transform.LocalPosition = blow.Start;
        if (defender.GetHealth() <= 0) return StartSequence(_AnimateDeath(defender));
        if (blow.DidDamage) PlaySound(SFXType.kAttack);
        return null;
    }

    private void LandAttack(LivingGridPiece attacker, LivingGridPiece defender, in Blow blow)
    {
        var (attackDir, didDamage, selfDamage) = (blow.Dir, blow.DidDamage, blow.SelfDamage);
        attacker.AttackPiece(defender, attackDir);
        if (didDamage)
        {
            NotePlayerHurt(defender, DeathCauseType.kAttack, attacker);
            if (defender.GetPieceType() == GridPieceType.kEnemy) { ShakeScreen(0.008f, 0.03f); Haptics.Light(); }
            else { ShakeScreen(0.012f, 0.04f); Haptics.Medium(); }
            defender.Obj?.FlashDamageOverlay(GridUtl.GetOppositeDir(attackDir), DamageSource.kAttack);
        }
        else
        {
            PlaySound(SFXType.kInvalidMove);
            ShakeScreen(0.008f, 0.03f);
            Haptics.Light();
        }
        if (selfDamage <= 0) return;
        attacker.LoseHealth(selfDamage);
        NotePlayerHurt(attacker, DeathCauseType.kAttack, defender);
        attacker.Obj?.FlashDamageOverlay(attackDir, DamageSource.kAttack);
        if (attacker.GetHealth() <= 0)
        {
            ShakeScreen(0.03f, 0.01f);
            StartSequence(_AnimateDeath(attacker));
        }
        else PlaySound(SFXType.kAttack);
    }

    /// <summary>An enemy bumps into what blocks its announced move (the target is not used).</summary>
    public IEnumerator _AnimateInvalidMove(LivingGridPiece piece, int tgtX, int tgtY)
    {
        var d = piece.GetPendingMoveDir();
        bool painful = piece.IsInvalidMovePainful(d);
        float len = ModifyAnimLen(kInvalidMoveAnimLen), t0 = Clock.Time;
        bool bumped = false;
        while (Clock.Time - t0 < len)
        {
            float t = (Clock.Time - t0) / len;
            float a = MathF.Sin(MathF.PI * t);
            piece.Obj?.SetAttackIndicatorPct(MathF.Max(1f - 2f * t, 0f));
            piece.Obj?.SetSquashPct(SquashType.kInvalidMove, d, painful ? a : 0.75f * a);
            if (!bumped && t >= 0.5f)
            {
                bumped = true;
                Bump(piece, d, painful);
            }
            yield return null;
        }
        if (!bumped) Bump(piece, d, painful);
        EndInvalidMove(piece, d);
    }

    /// <summary>
    /// <see cref="_AnimateInvalidMove"/>; at rules speed the bump takes no time, so it is played here
    /// at once and no sequence is started for it.
    /// </summary>
    private SequenceHandle StartInvalidMove(LivingGridPiece piece, int tgtX, int tgtY)
    {
        if (!Scheduler.Instant) return StartSequence(_AnimateInvalidMove(piece, tgtX, tgtY));
        var d = piece.GetPendingMoveDir();
        Bump(piece, d, piece.IsInvalidMovePainful(d));
        EndInvalidMove(piece, d);
        return SequenceHandle.Done;
    }

    private void EndInvalidMove(LivingGridPiece piece, Direction d)
    {
        piece.Obj?.SetSquashPct(SquashType.kInvalidMove, d, 0f);
        if (piece.Obj != null) piece.Obj.Transform.LocalPosition = GetWorldPos(piece);
    }

    private void Bump(LivingGridPiece piece, Direction d, bool painful)
    {
        if (!painful)
        {
            PlaySound(SFXType.kInvalidMove);
            ShakeScreen(0.005f, 0.015f);
            return;
        }
        OnEnemyInvalidMoved?.Invoke();
        piece.LoseHealth(GetInvalidMoveDamage(piece, d));
        NotePlayerHurt(piece, DeathCauseType.kBump);
        piece.Obj?.FlashDamageOverlay(d, DamageSource.kInvalidMove);
        Haptics.Light();
        if (piece.GetHealth() <= 0)
        {
            piece.Obj?.SetSquashPct(SquashType.kInvalidMove, d, 1f);
            ShakeScreen(0.03f, 0.01f);
            StartSequence(_AnimateDeath(piece));
        }
        else
        {
            ShakeScreen(0.02f, 0.02f);
            PlaySound(SFXType.kSquash);
        }
    }

    /// <summary>A living piece dies: it fades in its stain colour and is removed.</summary>
    public IEnumerator _AnimateDeath(LivingGridPiece piece)
    {
        _numRunningAnimFX++;
        var stain = piece.Obj?.GetStainColor() ?? Colorf.White;
        piece.Obj?.SetOverlayColor(stain);
        piece.Obj?.HideAllSpritesBehindOverlay();
        piece.Obj?.PlayDeathParticles();
        PlaySound(SFXType.kDie);
        if (piece.GetPieceType() == GridPieceType.kEnemy) RaiseEnemyDied(piece);
        else if (piece.GetPieceType() == GridPieceType.kPlayer) AudioMgr.Inst?.PlayGameOverSFX(piece);

        float len = ModifyAnimLen(kDeathAnimLen), t0 = Clock.Time;
        while (Clock.Time - t0 < len)
        {
            piece.Obj?.SetOverlayColor(stain.WithAlpha(1f - (Clock.Time - t0) / len));
            yield return null;
        }
        piece.Obj?.SetOverlayColor(stain.WithAlpha(0f));
        yield return BoardPause(kPostDeathPause);
        _DestroyPiece(piece, null);
        _numRunningAnimFX--;
    }

    /// <summary>The absorbing piece of a merge lands with a bounce (or dies, when the merge killed it).</summary>
    public IEnumerator _AnimateSlam(GridPiece piece)
    {
        _numRunningAnimFX++;
        BeginSlam(piece);
        yield return AnimWaitForSeconds(0.03f);
        if (piece is LivingGridPiece l && l.GetHealth() <= 0)
        {
            yield return StartSequence(_AnimateDeath(l));
            _numRunningAnimFX--;
            yield break;
        }
        float len = ModifyAnimLen(kSlamAnimLen), t0 = Clock.Time;
        while (Clock.Time - t0 < len)
        {
            piece.Obj?.SetSlamPct((Clock.Time - t0) / len);
            yield return null;
        }
        LandSlam(piece);
        _numRunningAnimFX--;
    }

    /// <summary>
    /// <see cref="_AnimateSlam"/>: at rules speed its waits take no time, so it is played here at once
    /// and no sequence is started for it (only a death that has not ended keeps one).
    /// </summary>
    private SequenceHandle StartSlam(GridPiece piece)
    {
        if (!Scheduler.Instant) return StartSequence(_AnimateSlam(piece));
        _numRunningAnimFX++;
        BeginSlam(piece);
        if (piece is LivingGridPiece l && l.GetHealth() <= 0)
        {
            var death = StartSequence(_AnimateDeath(l));
            if (!death.IsDone) return StartSequence(_EndEffectAfter(death));
        }
        else LandSlam(piece);
        _numRunningAnimFX--;
        return SequenceHandle.Done;
    }

    private void BeginSlam(GridPiece piece)
    {
        piece.Obj?.SetSlamPct(0f);
        PlaceAtPending(piece);
        ShakeScreen(0.005f, ModifyAnimLen(0.03f));
    }

    // The bounce's end: full height, and stuck when it landed on a sticky space.
    private void LandSlam(GridPiece piece)
    {
        piece.Obj?.SetSlamPct(1f);
        if (piece.IsAffectedBySticky() && GetSpaceAt(piece.PendingX, piece.PendingY)?.GetSpaceType() == GridSpaceType.kSticky)
            piece.Obj?.SetIsStuck(true);
    }

    public IEnumerator _AnimatePulse(GridPiece piece)
    {
        float len = ModifyAnimLen(kPulseAnimLen), t0 = Clock.Time;
        while (Clock.Time - t0 < len)
        {
            float s = 1f - 0.15f * MathF.Sin(MathF.PI * (Clock.Time - t0) / len);
            if (piece.Obj != null) piece.Obj.Transform.LocalScale = new Vector2(s, s);
            yield return null;
        }
        if (piece.Obj != null) piece.Obj.Transform.LocalScale = Vector2.One;
    }

    public IEnumerator _AnimateNormalizeScale(GridPiece piece)
    {
        var from = piece.Obj?.Transform.LocalScale ?? Vector2.One;
        float len = ModifyAnimLen(kNormalizeScaleAnimLen), t0 = Clock.Time;
        while (Clock.Time - t0 < len)
        {
            if (piece.Obj != null) piece.Obj.Transform.LocalScale = Vector2.Lerp(from, Vector2.One, (Clock.Time - t0) / len);
            yield return null;
        }
        if (piece.Obj != null) piece.Obj.Transform.LocalScale = Vector2.One;
    }

    /// <summary>
    /// Starts the piece's pending effect, if it has one: with none the effect would end in its
    /// first step having done nothing, so no sequence is started for it.
    /// </summary>
    private void StartAnimFX(GridPiece piece)
    {
        if (piece.PendingAnim != AnimFXType.kNum) StartSequence(_RunAnimFX(piece));
    }

    /// <summary>Plays the piece's pending effect, then clears it.</summary>
    public IEnumerator _RunAnimFX(GridPiece piece)
    {
        _numRunningAnimFX++;
        switch (piece.PendingAnim)
        {
            case AnimFXType.kSlam: yield return StartSlam(piece); break;
            case AnimFXType.kNormalizeScale: yield return StartSequence(_AnimateNormalizeScale(piece)); break;
            case AnimFXType.kPulse: yield return StartSequence(_AnimatePulse(piece)); break;
        }
        piece.PendingAnim = AnimFXType.kNum;
        _numRunningAnimFX--;
    }

    /// <summary>Starts the death of every player, then every enemy, that has no health left.</summary>
    public void _ResolveDeath()
    {
        using (var players = new ListSnapshot<LivingGridPiece>(Players))
            for (int i = 0; i < players.Count; i++)
                if (players[i].GetHealth() <= 0) StartSequence(_AnimateDeath(players[i]));
        using (var enemies = new ListSnapshot<LivingGridPiece>(Enemies))
            for (int i = 0; i < enemies.Count; i++)
                if (enemies[i].GetHealth() <= 0) StartSequence(_AnimateDeath(enemies[i]));
    }

    /// <summary>
    /// Starts <see cref="_ResolveAnimFX"/>, unless it has nothing to start and nothing to wait
    /// for: then it would end in its first step having done nothing, so no sequence is started.
    /// </summary>
    private SequenceHandle StartResolveAnimFX() => IsAnythingToResolve() ? StartSequence(_ResolveAnimFX()) : SequenceHandle.Done;

    // A dead piece, a piece standing on a special space, a pending effect, or an effect still running.
    private bool IsAnythingToResolve()
    {
        if (_numRunningAnimFX > 0) return true;
        foreach (var p in Players)
            if (p.GetHealth() <= 0 || p.PendingAnim != AnimFXType.kNum) return true;
        foreach (var e in Enemies)
            if (e.GetHealth() <= 0 || e.PendingAnim != AnimFXType.kNum) return true;
        foreach (var p in Pickups)
            if (p.PendingAnim != AnimFXType.kNum) return true;
        foreach (var s in SpecialSpaces)
            if (s.Piece != null) return true;
        return false;
    }

    /// <summary>After a move: deaths, special spaces and piece effects, until every effect has ended.</summary>
    public IEnumerator _ResolveAnimFX()
    {
        _ResolveDeath();
        _ResolveSpecialSpaces();
        StartAnimFX();
        yield return AnimFxIdle;
    }

    // Every living player, every living enemy, then every pickup runs its effect.
    private void StartAnimFX()
    {
        using (var players = new ListSnapshot<LivingGridPiece>(Players))
            for (int i = 0; i < players.Count; i++)
                if (players[i].GetHealth() > 0) StartAnimFX(players[i]);
        using (var enemies = new ListSnapshot<LivingGridPiece>(Enemies))
            for (int i = 0; i < enemies.Count; i++)
                if (enemies[i].GetHealth() > 0) StartAnimFX(enemies[i]);
        using (var pickups = new ListSnapshot<StaticGridPiece>(Pickups))
            for (int i = 0; i < pickups.Count; i++) StartAnimFX(pickups[i]);
    }

    /// <summary>
    /// Starts <see cref="_ResolvePieceState"/>, unless the piece has no effect to play, stands on an
    /// ordinary space and no effect is running: then it would end at once having done nothing.
    /// </summary>
    private SequenceHandle StartResolvePieceState(GridPiece piece) =>
        piece.PendingAnim != AnimFXType.kNum || piece.Space is not { } space || space.GetSpaceType() != GridSpaceType.kEmpty || _numRunningAnimFX > 0
            ? StartSequence(_ResolvePieceState(piece))
            : SequenceHandle.Done;

    /// <summary>Settles one piece after its own move: its effect and the space it entered.</summary>
    public IEnumerator _ResolvePieceState(GridPiece piece)
    {
        StartAnimFX(piece);
        if (ResolverFor(piece.Space) is { } routine) yield return StartSequence(_ResolveSpaceEntry(routine));
        yield return AnimFxIdle;
    }

    /// <summary>Destroys the piece at (x, y), when there is one.</summary>
    public void _DestroyPieceAt(int x, int y, GridPiece? destroyer)
    {
        var p = GetPieceAt(x, y);
        if (p != null) _DestroyPiece(p, destroyer);
    }

    /// <summary>Takes a piece off the board and out of its list; <paramref name="destroyer"/> is the piece that absorbed it, if any.</summary>
    public void _DestroyPiece(GridPiece toDestroy, GridPiece? destroyer)
    {
        int x = toDestroy.GetX(), y = toDestroy.GetY();
        switch (toDestroy.GetPieceType())
        {
            case GridPieceType.kEnemy when toDestroy is LivingGridPiece enemy:
                Enemies.Remove(enemy);
                if (destroyer != null && destroyer.IsLiving())
                {
                    Haptics.Light();
                    if (destroyer.GetEnemyTypeOrNone() != enemy.GetEnemyType()) PlaySound(SFXType.kStickySlam);
                }
                OnNumEnemiesChanged?.Invoke();
                ReleasePieceObj(enemy);
                break;
            case GridPieceType.kPickup when toDestroy is StaticGridPiece pickup:
                if (destroyer != null)
                {
                    PickupValue = pickup.GetValue();
                    switch (destroyer.GetPieceType())
                    {
                        case GridPieceType.kPickup:
                            Haptics.Medium();
                            _didMergePickupThisTurn = true;
                            GameUIPlayerStatus.Inst?.EmitXPPulse(0.4f);
                            OnPickupMerged?.Invoke();
                            break;
                        case GridPieceType.kPlayer:
                            Haptics.Light();
                            OnPlayerPickup?.Invoke(pickup);
                            if (SaveMgr.Inst != null) SaveMgr.Inst.GameSave.NumPickupsCollected++;
                            break;
                        case GridPieceType.kEnemy:
                            Haptics.Light();
                            break;
                    }
                }
                OnPickupDestroyed?.Invoke();
                Pickups.Remove(pickup);
                ReleasePieceObj(pickup);
                break;
            case GridPieceType.kPlayer when toDestroy is LivingGridPiece player:
                Players.Remove(player);
                ReleasePieceObj(player);
                if (destroyer != null)
                {
                    if (destroyer.GetPieceType() != GridPieceType.kPlayer)
                    {
                        NotePlayerHurt(player, DeathCauseType.kKillSquash, destroyer);
                        Haptics.Heavy();
                        PlaySound(SFXType.kStickySlam);
                        AudioMgr.Inst?.PlayGameOverSFX(player);
                    }
                    else Haptics.Light();
                }
                if (Players.Count > 0) OnNumPlayersChanged?.Invoke();
                break;
        }
        if (IsInBounds(x, y))
        {
            if (GridPieces[x][y] == toDestroy) GridPieces[x][y] = null;
            if (GridSpaces[x][y].Piece == toDestroy) GridSpaces[x][y].SetPiece(null);
        }
    }
}
