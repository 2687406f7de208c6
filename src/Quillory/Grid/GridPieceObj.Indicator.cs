/*
 * Drives a piece view's attack arrow, its attack-order number and its particle bursts.
 * SetPendingMoveDir picks between an immediate result and a sequence, and both end in the same
 * arrow state. The arrow's place and alpha come from one fraction, 0 to 1, which
 * PlaceAttackIndicator applies, and the order number takes the same alpha while its overlay is on.
 * _attackDir holds the direction on show and is kNum once the arrow is hidden. The particle
 * methods keep no state here and only start emitters.
 */
using System.Collections;
using System.Numerics;
using Quillory.Engine.Mathx;
using Quillory.Engine.Sequences;

namespace Quillory;

// The attack arrow, the attack-order number and the particle bursts of a piece view.
public partial class GridPieceObj
{
    /// <summary>Local position of the arrow at fraction <paramref name="f"/> for a direction and a view size.</summary>
    public static Vector2 AttackIndicatorPos(Direction dir, float f, Vector2 size)
    {
        GridUtl.GetDirOffset(dir, out int ox, out int oy);
        var s = new Vector2(0.25f * size.X * ox, 0.25f * size.Y * oy);
        // The slide starts a quarter of the view size from the centre and ends at half of it, or
        // about 0.385 of it for kDown. With a height of 1, f = 0.5 puts an upward arrow 0.375 from
        // the centre and a downward one about 0.317.
        float m = dir == Direction.kDown ? 0.3846154f : 0.5f;
        var e = new Vector2(m * size.X * ox, m * size.Y * oy);
        return s + Math.Clamp(f, 0f, 1f) * (e - s);
    }

    public void SetAttackIndicatorPct(float pct) => SetAttackIndicatorPct(_attackDir, pct);

    public void SetAttackIndicatorPct(Direction dir, float pct)
    {
        if (dir == Direction.kNum || AttackIndicator == null) return;
        _attackIndPct = pct;
        AttackIndicator.Obj.SetActive(true);
        // Rotation is written only when the direction changes. Hiding resets _attackDir to kNum,
        // so the next show rotates the arrow again. PlaceAttackIndicator reads _attackDir, so it
        // must be set before that call.
        if (dir != _attackDir)
        {
            AttackIndicator.Transform.LocalRotation = GridUtl.GetDirRotation(dir);
            _attackDir = dir;
        }
        PlaceAttackIndicator(pct);
    }

    private void PlaceAttackIndicator(float f)
    {
        if (AttackIndicator == null) return;
        var p = AttackIndicatorPos(_attackDir, f, _size);
        AttackIndicator.Transform.LocalPosition = new Vector3(p, GridMgr.kAttackIndicatorDepth);
        AttackIndicator.Transform.LocalScale = Vector2.One;
        AttackIndicator.Color = AttackIndicator.Color.WithAlpha(Math.Clamp(f, 0f, 1f));
        if (_isAttackOverlayOn && TxtAttackOrder != null) SetAttackOrderAlpha(Math.Clamp(f, 0f, 1f));
    }

    /// <summary>Shows the arrow sliding out toward <paramref name="dir"/>, or fades it away for kNum.</summary>
    public void SetPendingMoveDir(Direction dir)
    {
        // Stopping the running sequence first keeps a show and a hide from both writing the
        // arrow's alpha. The branches below that return without a sequence clear
        // _isAnimatingAttackInd themselves.
        _attackIndAnim?.Stop();
        _attackIndAnim = null;
        // With neither the arrow nor the order number showing, hiding has nothing to fade and would
        // end in its first step: it is done here, without a sequence.
        if (dir == Direction.kNum && !_isAttackOverlayOn && !(AttackIndicator != null && AttackIndicator.Obj.ActiveSelf))
        {
            _attackDir = Direction.kNum;
            _isAnimatingAttackInd = false;
            return;
        }
        // At rules speed the arrow's slide takes no time: it shows its end at once.
        if (Scheduler.Instant)
        {
            if (dir == Direction.kNum) HideAttackIndAtOnce();
            else SetAttackIndicatorPct(dir, 1f);
            _isAnimatingAttackInd = false;
            return;
        }
        _attackIndAnim = StartSequence(dir == Direction.kNum ? _HideAttackInd() : _ShowAttackInd(dir));
    }

    private void HideAttackIndAtOnce()
    {
        if (_isAttackOverlayOn) ToggleAttackOrderOverlay(false, 0);
        if (AttackIndicator != null && AttackIndicator.Obj.ActiveSelf)
        {
            AttackIndicator.Color = AttackIndicator.Color.WithAlpha(0);
            AttackIndicator.Obj.SetActive(false);
        }
        _attackDir = Direction.kNum;
    }

    private IEnumerator _ShowAttackInd(Direction dir)
    {
        _isAnimatingAttackInd = true;
        float t = 0;
        while (t < kAttackIndAnimLen)
        {
            SetAttackIndicatorPct(dir, t / kAttackIndAnimLen);
            yield return null;
            t += Clock.DeltaTime;
        }
        // The last frame drawn in the loop falls short of the full length, so the exact end is set
        // here.
        SetAttackIndicatorPct(dir, 1f);
        _isAnimatingAttackInd = false;
    }

    private IEnumerator _HideAttackInd()
    {
        _isAnimatingAttackInd = true;
        if (_isAttackOverlayOn) ToggleAttackOrderOverlay(false, 0);
        if (AttackIndicator != null && AttackIndicator.Obj.ActiveSelf)
        {
            // The fade starts from the alpha on show, so an arrow interrupted at 0.5 fades out in
            // half of kAttackIndAnimLen without a jump.
            float a0 = AttackIndicator.Color.A;
            float a = a0;
            while (a > 0)
            {
                AttackIndicator.Color = AttackIndicator.Color.WithAlpha(a);
                yield return null;
                a -= Clock.DeltaTime / kAttackIndAnimLen;
            }
            AttackIndicator.Color = AttackIndicator.Color.WithAlpha(0);
            AttackIndicator.Obj.SetActive(false);
        }
        _attackDir = Direction.kNum;
        _isAnimatingAttackInd = false;
    }

    public void ToggleAttackOrderOverlay(bool isOn, int order)
    {
        // A call that doesn't change the on/off state is ignored, so a new order number passed
        // while the overlay is on doesn't reach the text. The flag flips before the animation
        // runs: during a fade-out it is already false, and PlaceAttackIndicator leaves the
        // number's alpha alone.
        if (isOn == _isAttackOverlayOn || OverlayAttackOrder == null) return;
        _isAttackOverlayOn = isOn;
        _attackOrderAnim?.Stop();
        if (isOn)
        {
            if (TxtAttackOrder != null) TxtAttackOrder.Text = order.ToString(System.Globalization.CultureInfo.InvariantCulture);
            OverlayAttackOrder.SetActive(true);
            _attackOrderAnim = StartSequence(_ShowAttackOrder());
        }
        else _attackOrderAnim = StartSequence(_HideAttackOrder());
    }

    /// <summary>The attack-order label at entry time <paramref name="t"/> (0 … 1): position, scale and alpha.</summary>
    public static (float Y, float Scale, float Alpha) AttackOrderEntry(float t, float c) => (kTxtStartY + (kTxtY - kTxtStartY) * c, c, t);

    private IEnumerator _ShowAttackOrder()
    {
        float el = 0;
        while (el < kAttackOrderEntryAnimLen)
        {
            // The factor 4 takes t to 1 at 0.25 seconds, whatever kAttackOrderEntryAnimLen is, so
            // a change to that length needs this factor and the one in _HideAttackOrder changed
            // too. At 0.125 seconds t is 0.5. The curve shapes place and scale, while alpha
            // follows t itself.
            float t = el * 4f;
            float c = Anims?.SpawnIndicatorDecrementCurve.Evaluate(t) ?? t;
            var (y, sc, a) = AttackOrderEntry(t, c);
            OverlayAttackOrder!.Transform.LocalPosition = new Vector3(0, y, OverlayAttackOrder.Transform.LocalPosition.Z);
            OverlayAttackOrder.Transform.LocalScale = new Vector2(sc, sc);
            SetAttackOrderAlpha(a);
            yield return null;
            el += Clock.DeltaTime;
        }
        OverlayAttackOrder!.Transform.LocalPosition = new Vector3(0, kTxtY, OverlayAttackOrder.Transform.LocalPosition.Z);
        OverlayAttackOrder.Transform.LocalScale = Vector2.One;
        SetAttackOrderAlpha(1);
    }

    private IEnumerator _HideAttackOrder()
    {
        float a0 = TxtAttackOrder?.Color.A ?? 1f;
        float el = 0;
        while (el < kAttackOrderEntryAnimLen)
        {
            SetAttackOrderAlpha(a0 * (1f - 4f * el));
            yield return null;
            el += Clock.DeltaTime;
        }
        // The overlay is switched off only after the fade, as its label would vanish at once
        // otherwise.
        OverlayAttackOrder?.SetActive(false);
    }

    private void SetAttackOrderAlpha(float a)
    {
        if (TxtAttackOrder != null) TxtAttackOrder.Color = TxtAttackOrder.Color.WithAlpha(Math.Clamp(a, 0f, 1f));
        // The badge stays slightly fainter than its label: an alpha of 0.5 gives it 0.45.
        if (AttackOrderBadge != null) AttackOrderBadge.Color = AttackOrderBadge.Color.WithAlpha(Math.Clamp(a, 0f, 1f) * 0.9f);
    }

    // ---- Particles --------------------------------------------------------------------------------

    public void PlayDamageParticles(Direction dir, DamageSource src)
    {
        if (Piece == null) return;
        // kNum stands for damage with no direction: it bursts at the emitter's own place, and
        // without that emitter the squash particles are skipped as well. A directional hit emits
        // them either way.
        if (dir == Direction.kNum)
        {
            if (DamageParticles == null) return;
            DamageParticles.Play();
            VFXMgr.Inst?.EmitSquashParticles(Piece, DamageParticles.Transform.Position, Direction.kNum);
            return;
        }
        GridUtl.GetDirOffset(dir, out int ox, out int oy);
        if (DamageParticlesDirectional != null)
        {
            // An attack bursts near the struck edge, 0.45 of the view size from the centre; other
            // sources burst at 0.15.
            float k = src == DamageSource.kAttack ? 0.45f : 0.15f;
            DamageParticlesDirectional.Transform.LocalRotation = GridUtl.GetDirRotation(dir) + 75f;
            DamageParticlesDirectional.Transform.LocalPosition = new Vector3(k * ox * _size.X, k * oy * _size.Y, -2f);
            DamageParticlesDirectional.Play();
        }
        // The squash point is measured with kBaseSize, not _size, so it doesn't move with the
        // view's size or the damage source.
        var at = Transform.Position + new Vector3(ox * kBaseSize.X * 0.45f, oy * kBaseSize.Y * 0.45f, 0);
        VFXMgr.Inst?.EmitSquashParticles(Piece, at, dir);
    }

    public void PlayDeathParticles()
    {
        if (Piece == null) return;
        DeathParticles?.Play();
        VFXMgr.Inst?.EmitDeathParticles(Piece, Transform.Position);
    }

    public void PlayMergeParticles()
    {
        if (MergeParticles == null || Piece == null) return;
        // Merges and pickups share this emitter, so each sets its own colour before playing;
        // otherwise the burst would keep the colour of the last one.
        MergeParticles.StartColor = Sprites?.GetColorVariant(Piece, ColorVariant.kNormal) ?? Colorf.White;
        MergeParticles.Play();
    }

    public void PlayPickupParticles()
    {
        if (MergeParticles == null) return;
        MergeParticles.StartColor = Sprites?.PickupViz.PieceColor ?? Colorf.White;
        MergeParticles.Play();
    }
}
