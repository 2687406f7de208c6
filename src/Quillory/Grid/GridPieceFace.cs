using System.Collections;
using System.Numerics;
using Quillory.Engine.Device;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;

namespace Quillory;

/// <summary>
/// A piece's face: shows one expression of <see cref="FaceType"/>, flashes an expression for a
/// moment, and blinks on its own every 4 to 7 seconds (players and enemies). While a flash runs,
/// requests to change the face are ignored.
/// </summary>
public sealed class GridPieceFace : Behaviour
{
    public const float kFlashLen = 0.1f;
    public const float kMinBlinkLen = 4.0f;
    public const float kMaxBlinkLen = 7.0f;

    /// <summary>The face's size on a plate with no shield (world units).</summary>
    public Vector2 BaseSize = new(0.95f, 0.95f);

    /// <summary>The face's place on the plate with no shield.</summary>
    public Vector2 BasePos;

    public SpriteLayer SprRend = null!;
    private FaceType _curFace = FaceType.kNum;
    private GridPieceObj? _pieceObj;
    private GridPieceStyle? _viz;
    private SequenceHandle? _flashFaceAnim;
    private bool _isFlashingFace;
    private SequenceHandle? _blinkAnim;

    public FaceType CurFace => _curFace;
    public bool IsFlashingFace => _isFlashingFace;

    /// <summary>The sprite on show (for tests and the gallery).</summary>
    public Sprite? ShownSprite => SprRend.Sprite;

    public void Init(GridPieceObj obj)
    {
        _pieceObj = obj;
        var piece = obj.Piece;
        var sm = SpriteMgr.Inst;
        if (piece == null || sm == null) return;
        if (piece.GetPieceType() is GridPieceType.kPlayer or GridPieceType.kEnemy or GridPieceType.kPickup)
            _viz = sm.GetVizForPiece(piece) ?? _viz;
        else DevLog.Log("nope");
        _flashFaceAnim?.Stop();
        _isFlashingFace = false;
        _curFace = FaceType.kNum;
        PlaceForShields(piece as LivingGridPiece);
        var c = _viz is { ColorizeFace: true } ? SpriteMgr.GetColorVariant(_viz.PieceColor, ColorVariant.kShadow) : Colorf.White;
        SprRend.Color = c;
        SetFaceSprite(FaceType.kNormal);
        _blinkAnim?.Stop();
        _blinkAnim = null;
        if (piece.GetPieceType() != GridPieceType.kPickup) _blinkAnim = StartSequence(_Blink());
    }

    /// <summary>Moves and shrinks the face away from a shield: Down, Up, Right, Left are tested in that order.</summary>
    private void PlaceForShields(LivingGridPiece? lp)
    {
        float scale = 1f;
        var pos = BasePos;
        if (lp != null)
        {
            var s = lp.SaveState;
            if (s.IsSideShieldedInDir(Direction.kDown)) { scale = 0.8f; pos.Y += 0.12f; }
            else if (s.IsSideShieldedInDir(Direction.kUp)) { scale = 0.9f; pos.Y -= 0.08f; }
            else if (s.IsSideShieldedInDir(Direction.kRight)) { scale = 0.9f; pos.X -= 0.04f; }
            else if (s.IsSideShieldedInDir(Direction.kLeft)) { scale = 0.9f; pos.X += 0.04f; }
        }
        Transform.LocalPosition = new Vector3(pos, GridMgr.kPieceFaceDepth);
        Transform.LocalScale = new Vector2(scale, scale);
        SprRend.Size = BaseSize;
    }

    public void SetAlpha(float alpha) => SprRend.Color = SprRend.Color.WithAlpha(Math.Clamp(alpha, 0f, 1f));

    public void SetFaceSprite(FaceType faceType)
    {
        if (_isFlashingFace || faceType == _curFace) return;
        _curFace = faceType;
        SprRend.Sprite = _viz?.GetFaceSprite(faceType);
    }

    public void FlashFace(FaceType faceType, float len = kFlashLen, float delay = 0)
    {
        _flashFaceAnim?.Stop();
        if (Scheduler.Instant) EndFlash();
        else _flashFaceAnim = StartSequence(_FlashFace(faceType, len, delay));
    }

    // At rules speed a flash takes no time: the face is back to normal at once, as a flash ends.
    private void EndFlash()
    {
        SprRend.Sprite = _viz?.GetFaceSprite(FaceType.kNormal);
        _isFlashingFace = false;
    }

    private IEnumerator _FlashFace(FaceType faceType, float len, float delay)
    {
        _isFlashingFace = true;
        if (delay > 0) yield return new WaitSeconds(delay);
        SprRend.Sprite = _viz?.GetFaceSprite(faceType);
        yield return len == 0 ? WaitSeconds.Zero : new WaitSeconds(len);
        EndFlash();
    }

    /// <summary>Plays frames forward, holds the last, and plays them back (pickups' re-roll flicker).</summary>
    public void FlashFaceAnim(Sprite[] frames, float len, float delay)
    {
        _flashFaceAnim?.Stop();
        if (Scheduler.Instant) EndFlash();
        else _flashFaceAnim = StartSequence(_FlashFaceAnim(frames, len, delay));
    }

    private IEnumerator _FlashFaceAnim(Sprite[] frames, float len, float delay)
    {
        _isFlashingFace = true;
        if (delay > 0) yield return new WaitSeconds(delay);
        const float frame = 1f / 24f;
        for (int i = 0; i < frames.Length; i++)
        {
            SprRend.Sprite = frames[i];
            yield return new WaitSeconds(i == frames.Length - 1 ? frame + len : frame);
        }
        for (int i = frames.Length - 1; i >= 0; i--)
        {
            SprRend.Sprite = frames[i];
            yield return new WaitSeconds(frame);
        }
        EndFlash();
    }

    private IEnumerator _Blink()
    {
        while (true)
        {
            float r = Math.Clamp((float)BlinkRandom(), 0f, 1f);
            yield return new WaitSeconds(kMinBlinkLen + (kMaxBlinkLen - kMinBlinkLen) * r);
            if (_curFace == FaceType.kNormal) SetFaceSprite(FaceType.kBlinking);
            for (int i = 0; i < 3; i++) yield return null;
            if (!PlayerPrefsMgr.sBatterySaver) for (int i = 0; i < 3; i++) yield return null;
            if (_curFace == FaceType.kBlinking) SetFaceSprite(FaceType.kNormal);
        }
    }

    /// <summary>The save manager's cosmetic draw (the board's seeded generator is never touched).</summary>
    private static double BlinkRandom() => SaveMgr.Inst?.GetRandom() ?? Mathk.GetUnseededRandomNumber();
}
