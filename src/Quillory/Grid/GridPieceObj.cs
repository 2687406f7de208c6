using System.Collections;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;

namespace Quillory;


/// <summary>The drawn piece of a <see cref="GridPiece"/>; the board presentation gives it its look.</summary>
/// <remarks>
/// The board rules drive the view only through the members below. The virtual ones do nothing
/// here: the view implements them (look, motion and particles); the rules never depend on them.
/// </remarks>
public class GridPieceObj : Behaviour
{
    public GridPiece? Piece { get; protected set; }

    private bool _isStuck;

    /// <summary>The piece is shown sunk into a sticky space (so the sinking is not replayed).</summary>
    public bool IsStuck() => _isStuck;

    public virtual void SetIsStuck(bool isStuck) => _isStuck = isStuck;

    // The view implements these.
    public virtual void UpdateValueTxt() { }
    public virtual void SetIsFloaty(bool isFloaty) { }
    /// <summary>Redraws the block, its health bar and face after the piece's shields changed.</summary>
    public virtual void UpdateBackingSprites() { }
    public virtual void SetPendingMoveDir(Direction dir) { }
    public virtual void SetAttackIndicatorPct(float pct) { }
    /// <summary>Shows <paramref name="face"/> on the piece's face for <paramref name="len"/> seconds.</summary>
    public virtual void FlashFace(FaceType face, float len) { }
    /// <summary>Sets the face's resting expression.</summary>
    public virtual void SetFace(FaceType face) { }
    public virtual void SetSwipePct(Direction dir, float pct, PieceMoveType moveType) { }
    public virtual void SetSquashPct(SquashType squashType, Direction dir, float pct) { }
    /// <summary>Ends the health bar's preview of a coming loss.</summary>
    public virtual void EndHealthLossPreview() { }
    public virtual void SetSlamPct(float pct) { }
    public virtual void SetStickyPct(float pct) { }
    public virtual void SetPitFallPct(float pct) { }
    public virtual void SetPortalFallPct(float pct) { }
    public virtual void SetOffGridFallPct(float pct) { }
    public virtual void SetOverlayColor(Colorf c) { }
    public virtual void FlashOverlay(Colorf c, float fadeInLen, float persistLen, float fadeOutLen) { }
    public virtual void FlashDamageOverlay(Direction dmgDir, DamageSource dmgSrc) { }
    public virtual void HideAllSpritesBehindOverlay() { }
    public virtual void PlayDeathParticles() { }
    public virtual void PlayMergeParticles() { }
    public virtual void PlayPickupParticles() { }
    /// <summary>The jiggle after sticking and similar; the caller runs and waits for it.</summary>
    public virtual IEnumerator AnimateJiggle() { yield break; }
    /// <summary>Total height of the block (a piece riding on top of it rests this much higher).</summary>
    public virtual float GetTotalHeight() => 0f;
    /// <summary>The piece's colour in its style.</summary>
    public virtual Colorf GetPieceColor() => Colorf.White;
    /// <summary>The colour of the stains this piece's kind leaves.</summary>
    public virtual Colorf GetStainColor() => Colorf.White;
}
