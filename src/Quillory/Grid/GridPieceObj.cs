/*
 * Binds a view to its model piece and holds the state and basic setters that all its motions build
 * on. Init resets everything a previous piece or animation may have left, then sets colours,
 * texts, arrow, bar, height and size from the piece. After that, height changes end in SetHeight,
 * size changes in SetSize and block offsets in ApplyBlockPos, and the first two refit the washes
 * so that these keep covering the block. Flashes and the underlay pulse run as sequences whose
 * handles are stopped before a new one starts. Managers may be absent, in which case fallback
 * colours and values are used.
 */
using System.Collections;
using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;

namespace Quillory;

/// <summary>
/// The view of one piece: a raised block seen from the front (the body, and the top plate lifted
/// by the piece's height), the face on the plate, texts, the health bar, the attack arrow, colour
/// washes and particles. The board's sequences drive it through setters taking a fraction 0 … 1;
/// a few effects time themselves. It reads the model piece and never changes it.
/// </summary>
public partial class GridPieceObj : Behaviour
{
    /// <summary>
    /// The plate's lift at height fraction 0, equal to -kH0.
    /// </summary>
    public const float kMinForegoundHeight = -0.22f;
    public const float kAttackIndAnimLen = 0.125f;
    public const float kAttackOrderEntryAnimLen = 0.25f;
    public const float kTxtStartY = -0.4f;
    public const float kTxtY = 0.05f;
    public const float kUnderlayPulseLen = 2.0f;
    public const float kUnderlayPulseAlphaRange = 0.15f;
    /// <summary>
    /// Share of a spawn spent fading in colour before the plate starts to rise.
    /// </summary>
    public const float kSpawnColorThresh = 0.2f;
    /// <summary>
    /// Cap of the default height, three times kH0.
    /// </summary>
    public const float kMaxHeight = 0.66f;
    public const float kStickyPieceHeight = 0.5f;
    /// <summary>
    /// At full squash the view loses 15 % along the direction and gains 10 % across it.
    /// </summary>
    public const float kSquashAmt = 0.15f;
    public const float kOppSquashAmt = 0.1f;
    public const float kDefaultGlowCycleLen = 0.6f;
    public const float kTinyJiggleLen = 0.2f;
    public const float kJiggleLen = 0.2f;
    public const float kPrepAttackLen = 0.2f;

    /// <summary>The view's size at rest.</summary>
    public static readonly Vector2 kBaseSize = new(1.575f, 1.8f);

    /// <summary>Magnitude of the plate's lift at zero height.</summary>
    private const float kH0 = 0.22f;

    /// <summary>
    /// The bound piece, null until Init. EnsureParts also looks at it to choose the template.
    /// </summary>
    public GridPiece? Piece { get; protected set; }
    private SpriteLayer? _spriteBacking, _spriteForeground, _spriteUnderlay, _spriteOverlay;
    private SceneObject? _block;
    /// <summary>
    /// _hasParts marks a finished build; _buildingParts marks one under way and stops the getters
    /// below from starting another.
    /// </summary>
    private bool _hasParts, _buildingParts;

    /// <summary>
    /// Reading this or one of the similar properties builds the parts if there are none. The plain
    /// fields do not, so on a view added by hand they are null until such a property has been read.
    /// </summary>
    public SpriteLayer SpriteBacking { get { EnsureParts(); return _spriteBacking!; } set => _spriteBacking = value; }
    public SpriteLayer SpriteForeground { get { EnsureParts(); return _spriteForeground!; } set => _spriteForeground = value; }
    public GridPieceFace? Face;
    public SpriteLayer? AttackIndicator;
    public SpriteLayer? SpriteGlowUnderlay;
    public SpriteLayer SpriteUnderlay { get { EnsureParts(); return _spriteUnderlay!; } set => _spriteUnderlay = value; }
    public SpriteLayer SpriteOverlay { get { EnsureParts(); return _spriteOverlay!; } set => _spriteOverlay = value; }
    public SceneObject? HealthBarCanvas;
    public GridPieceHealthBar? HealthBar;
    public TextLabel? TxtValue;
    public TextLabel? TxtAttack;
    public SceneObject? OverlayAttackOrder;
    public TextLabel? TxtAttackOrder;
    /// <summary>
    /// kNum stands for no direction; code that places or fades the arrow tests for it first.
    /// </summary>
    private Direction _attackDir = Direction.kNum;
    /// <summary>
    /// Fraction of the default height the piece is meant to stand at. _height is the lift actually
    /// shown, which a curve or bounce can move without changing the fraction.
    /// </summary>
    private float _heightPct = 1f;
    private float _height;
    private bool _isStuck;
    private SequenceHandle? _attackIndAnim;
    /// <summary>
    /// While this is set the timed animation owns the arrow's fraction, and ResetSwipe and the
    /// falls leave it alone.
    /// </summary>
    private bool _isAnimatingAttackInd;
    private float _attackIndPct;
    private SequenceHandle? _flashOverlayAnim;
    /// <summary>
    /// While this is set a flash owns the overlay, and ResetSwipe does not clear it.
    /// </summary>
    private bool _isAnimatingColorOverlay;
    public ParticleEmitter? DamageParticlesDirectional;
    public ParticleEmitter? DamageParticles;
    public ParticleEmitter? DeathParticles;
    public ParticleEmitter? MergeParticles;
    private SequenceHandle? _floatyAnim;
    private bool _isFloaty;
    /// <summary>
    /// Hover offset, kept apart from the squash offset below; ApplyBlockPos adds the two, so
    /// neither motion wipes out the other.
    /// </summary>
    private Vector3 _floatyBackingPos;
    private Vector3 _localBackingPos;
    private bool _isGlowing;
    private SequenceHandle? _glowAnim;
    private SequenceHandle? _underlayAnim;
    private SequenceHandle? _attackOrderAnim;
    private bool _isAttackOverlayOn;
    private SequenceHandle? _jiggleAnim;

    /// <summary>The block (body, plate and washes): offset inside the view by squash and hover motion.</summary>
    public SceneObject Block { get { EnsureParts(); return _block!; } set => _block = value; }

    /// <summary>
    /// A view added to an object by hand (not cloned from a template) builds the living-piece
    /// template's parts on first use, so the rules can drive any view.
    /// </summary>
    private void EnsureParts()
    {
        // The second test ends the recursion when BuildInto reads these same properties. With no
        // piece bound, the living template is built.
        if (_hasParts || _buildingParts) return;
        _buildingParts = true;
        BuildInto(this, living: Piece is not StaticGridPiece);
        _buildingParts = false;
    }

    /// <summary>Small pieces of the template that are not named fields of the view.</summary>
    public SpriteLayer? AttackBadge;
    public SpriteLayer? AttackOrderBadge;

    private GridPieceStyle? _viz;
    private Vector2 _size = kBaseSize;
    // The parts show _size (the washes fitted to it and to the height): set by the first resize.
    private bool _sizeShown;

    public float HeightValue => _height;
    public Direction AttackDir => _attackDir;
    public float AttackIndPct => _attackIndPct;
    public bool IsAnimatingAttackInd => _isAnimatingAttackInd;
    public bool IsAnimatingColorOverlay => _isAnimatingColorOverlay;
    public bool IsAttackOverlayOn => _isAttackOverlayOn;
    public Vector2 Size => _size;
    public GridPieceStyle? Style => _viz;

    private static GridMgr? Grid => GridMgr.Inst;
    private static SpriteMgr? Sprites => SpriteMgr.Inst;
    private static AnimMgr? Anims => AnimMgr.Inst;
    /// <summary>
    /// Lets the grid manager adapt a length to the game's speed; the result can be zero, so timed
    /// code has to cope with that.
    /// </summary>
    private static float AnimLen(float len) => GridMgr.ModifyAnimLenStatic(len);

    // ---- Binding -------------------------------------------------------------------------------

    /// <summary>Takes the piece's colours again (the palette setting changed).</summary>
    public void ReapplyColors()
    {
        if (Piece == null || Sprites is not { } sm) return;
        // A failed lookup keeps the old style, so the view does not turn black.
        _viz = sm.GetVizForPiece(Piece) ?? _viz;
        SpriteBacking.Color = _viz?.BackingColor ?? Colorf.Black;
        SpriteForeground.Color = _viz?.PieceColor ?? Colorf.Black;
        if (Face != null && Piece.GetPieceType() is GridPieceType.kPlayer or GridPieceType.kEnemy or GridPieceType.kPickup) Face.Init(this);
        // Changes the hue alone: the arrow's present alpha is kept so that a fade in progress does
        // not jump. A type outside the colour table leaves the arrow as it is.
        if (AttackIndicator != null && Piece is LivingGridPiece { SaveState.MyEnemyType: var et } && (int)et >= 0 && (int)et < sm.ColorAttackIndicator.Length)
            AttackIndicator.Color = sm.ColorAttackIndicator[(int)et].WithAlpha(AttackIndicator.Color.A);
    }

    /// <summary>
    /// Can be called again on a view that has shown another piece, which is why it stops sequences
    /// and resets values that a new view has anyway. The order of several steps below matters.
    /// </summary>
    public void Init(GridPiece piece)
    {
        // Must come first: reading SpriteBacking below may build the parts, and EnsureParts picks
        // the template by Piece.
        Piece = piece;
        var sm = Sprites;
        _viz = sm?.GetVizForPiece(piece);
        var pieceColor = _viz?.PieceColor ?? Colorf.Black;
        // This read also makes sure the parts exist before the fields below are tested for null.
        SpriteBacking.Color = _viz?.BackingColor ?? Colorf.Black;
        SpriteForeground.Color = pieceColor;
        if (DamageParticles != null) DamageParticles.StartColor = pieceColor;
        if (DamageParticlesDirectional != null) DamageParticlesDirectional.StartColor = pieceColor;
        if (DeathParticles != null) DeathParticles.StartColor = pieceColor;

        var type = piece.GetPieceType();
        if (Face != null && type is GridPieceType.kPlayer or GridPieceType.kEnemy or GridPieceType.kPickup) Face.Init(this);
        if (TxtValue != null)
        {
            if (type == GridPieceType.kPickup && sm != null) TxtValue.Color = SpriteMgr.GetColorVariant(sm.PickupViz.PieceColor, ColorVariant.kDark);
            TxtValue.Obj.SetActive(type != GridPieceType.kPlayer);
        }
        UpdateValueTxt();
        UpdateAttackTxt();
        if (TxtAttackOrder != null) TxtAttackOrder.Color = Colorf.White;
        // From here on, running sequences are stopped and their flags lowered, so that an effect
        // begun for the previous piece cannot write to this one.
        _attackOrderAnim?.Stop();
        _isAttackOverlayOn = false;
        OverlayAttackOrder?.SetActive(false);

        _attackIndAnim?.Stop();
        _isAnimatingAttackInd = false;
        if (AttackIndicator != null && piece is LivingGridPiece lp && sm != null)
        {
            AttackIndicator.Sprite = sm.GetAttackIndicatorForPiece(lp);
            int et = (int)lp.GetEnemyType();
            // An enemy type outside the table takes the first colour, and an empty table gives
            // white.
            AttackIndicator.Color = et >= 0 && et < sm.ColorAttackIndicator.Length ? sm.ColorAttackIndicator[et] : (sm.ColorAttackIndicator.Length > 0 ? sm.ColorAttackIndicator[0] : Colorf.White);
            AttackIndicator.Obj.SetActive(lp.GetPendingMoveDir() != Direction.kNum);
        }
        else AttackIndicator?.Obj.SetActive(false);

        _flashOverlayAnim?.Stop();
        _isAnimatingColorOverlay = false;
        _underlayAnim?.Stop();
        SpriteOverlay.Obj.SetActive(true);
        SpriteOverlay.Color = Colorf.Clear;
        SpriteUnderlay.Obj.SetActive(true);
        SpriteUnderlay.Color = Colorf.Clear;
        // HideAllSpritesBehindOverlay switches these off at death, so a view used again needs them
        // back on.
        SpriteBacking.Obj.SetActive(true);
        SpriteForeground.Obj.SetActive(true);
        _glowAnim?.Stop();
        _isGlowing = false;
        if (SpriteGlowUnderlay != null) SpriteGlowUnderlay.Color = Colorf.Clear;

        HealthBar?.Init(piece as LivingGridPiece);
        if (HealthBarCanvas != null) { HealthBarCanvas.Transform.LocalPosition = Vector3.Zero; HealthBarCanvas.SetActive(piece.IsLiving()); }
        // A spawn scales the bar and a fall scales the whole view, so both scales go back to one.
        if (HealthBar != null) HealthBar.Transform.LocalScale = Vector2.One;

        Transform.LocalPosition = GridMgr.GetWorldPos(piece.GetX(), piece.GetY(), GridMgr.GetPieceDepth(piece));
        Transform.LocalScale = Vector2.One;
        // Cleared before SetSize, which would otherwise place an active arrow by the previous
        // piece's direction. The last line of Init sets the new one.
        _attackDir = Direction.kNum;
        _heightPct = 1f;
        _isStuck = false;
        SetHeight(GetDefaultHeight());
        SetSize(kBaseSize);
        _localBackingPos = Vector3.Zero;
        _floatyAnim?.Stop();
        // Lowered by hand so that SetIsFloaty below sees a change and starts a fresh hover for a
        // floaty piece.
        _isFloaty = false;
        _floatyBackingPos = Vector3.Zero;
        ApplyBlockPos();
        SetIsFloaty(piece.IsFloaty);
        _jiggleAnim?.Stop();

        // Plain sprites go in before UpdateBackingSprites, because that returns early for pieces
        // that are not living and replaces the foreground alone for a bull.
        if (sm != null)
        {
            SpriteBacking.Sprite = sm.SpritePieceBackground;
            SpriteForeground.Sprite = sm.SpritePieceForeground;
        }
        SpriteBacking.FlipX = false;
        SpriteForeground.FlipX = false;
        UpdateBackingSprites();
        if (piece is LivingGridPiece lp2 && lp2.GetPendingMoveDir() != Direction.kNum) SetAttackIndicatorPct(lp2.GetPendingMoveDir(), 1f);
    }

    /// <summary>
    /// Resizes body and plate, and then what depends on them. The canvas is scaled in width alone:
    /// at a width of 1.339 the bar shrinks to 0.85 while its height stays.
    /// </summary>
    public void SetSize(Vector2 size)
    {
        _size = size;
        SpriteBacking.Size = size;
        SpriteForeground.Size = size;
        if (HealthBarCanvas != null) HealthBarCanvas.Transform.LocalScale = new Vector2(size.X / kBaseSize.X, 1f);
        RefitWashes();
        if (AttackIndicator != null && AttackIndicator.Obj.ActiveSelf && _attackDir != Direction.kNum) PlaceAttackIndicator(_attackIndPct);
        // Tells ResetSwipe that the layers really show _size. The field starts at the base size,
        // so comparing sizes could not reveal that no resize has happened yet.
        _sizeShown = true;
    }

    public void UpdateValueTxt()
    {
        if (TxtValue == null || Piece == null) return;
        TxtValue.Text = Mathk.GetTruncatedString(Piece.GetScoredValue(), 1);
    }

    public void UpdateAttackTxt()
    {
        if (TxtAttack == null) return;
        bool show = Piece is LivingGridPiece;
        TxtAttack.Text = Piece is LivingGridPiece lp ? lp.GetAttack().ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        // The label's object also carries the badge, so both disappear for a piece that is not
        // living.
        TxtAttack.Obj.SetActive(show);
    }

    /// <summary>Plain, bull or shielded block sprites (living pieces only).</summary>
    public virtual void UpdateBackingSprites()
    {
        if (Piece is not LivingGridPiece lp || Sprites is not { } sm) return;
        // A bull's look goes before shields, and its body sprite is left as it is.
        if (lp.GetEnemyType() == EnemyType.kBull && lp.GetPieceType() == GridPieceType.kEnemy)
        {
            SpriteForeground.Sprite = sm.SpriteBullForeground;
            return;
        }
        // Takes the first shielded side in the order of Direction, whose values 0 to 3 also index
        // the shield sprites. Only the right side is mirrored.
        for (int d = 0; d < 4; d++)
        {
            var dir = (Direction)d;
            if (!lp.SaveState.IsSideShieldedInDir(dir)) continue;
            SpriteBacking.Sprite = sm.SpriteShieldPieceBackground[d];
            SpriteForeground.Sprite = sm.SpriteShieldPieceForeground[d];
            bool flip = dir == Direction.kRight;
            SpriteBacking.FlipX = flip;
            SpriteForeground.FlipX = flip;
            return;
        }
        // Reached when no side is shielded, so a piece that has lost its shield gets its plain
        // look back.
        SpriteBacking.Sprite = sm.SpritePieceBackground;
        SpriteForeground.Sprite = sm.SpritePieceForeground;
        SpriteBacking.FlipX = false;
        SpriteForeground.FlipX = false;
    }

    // ---- Height --------------------------------------------------------------------------------

    /// <summary>The resting lift of the plate: pickups and enemies grow with their value, the player and boss with the level.</summary>
    public float GetDefaultHeight() => Piece == null ? kH0 : GetDefaultHeight(Piece, GameMgr.Inst?.GetPlayerLevel() ?? 1);

    public static float GetDefaultHeight(GridPiece piece, int playerLevel)
    {
        var type = piece.GetPieceType();
        if (type == GridPieceType.kPickup)
        {
            // Rises in a line from -0.11 at value 0 to 0.66 at 42 and stays there: value 21 gives
            // -0.11 + 0.5 × 0.77 = 0.275. Negative values count as 0.
            float t = piece.GetValue() / 42f;
            return t < 0 ? -0.11f : -0.11f + MathF.Min(t, 1f) * 0.77f;
        }
        bool boss = piece is LivingGridPiece lp && lp.GetEnemyType() == EnemyType.kBoss && type == GridPieceType.kEnemy;
        if (type == GridPieceType.kEnemy && !boss)
        {
            // Each point of value above 1 adds 0.11, so value 3 gives 0.22 and value 7 reaches the
            // cap of 0.66. A floaty enemy rises half as fast, and the cap is applied after the
            // halving.
            float d = (piece.GetValue() - 1) * kH0 * 0.5f;
            if (piece.IsFloaty) d *= 0.5f;
            return MathF.Min(d, kMaxHeight);
        }
        // Seven levels add one kH0: level 8 gives 0.22, and the cap is reached at level 22.
        if (type == GridPieceType.kPlayer || boss) return MathF.Min((playerLevel - 1) * kH0 / 7f, kMaxHeight);
        return kH0;
    }

    /// <summary>
    /// Works from the fraction, not from the lift on screen; for that, with bounces and curves
    /// included, read HeightValue.
    /// </summary>
    public float GetHeight() => _heightPct * GetDefaultHeight();
    public float GetTotalHeight() => _heightPct * GetDefaultHeight() + kH0;
    public float GetHeightPct() => _heightPct;

    /// <summary>
    /// Sets the shown lift directly and leaves _heightPct alone, so passing motions can use it and
    /// then return to LiftFor(_heightPct). The washes depend on the lift and must be refitted with
    /// it.
    /// </summary>
    public void SetHeight(float height)
    {
        _height = height;
        SpriteForeground.Transform.LocalPosition = new Vector3(0, _height, GridMgr.kPieceForegroundDepth);
        RefitWashes();
    }

    /// <summary>
    /// Stores the fraction for good, whereas addHeight affects just this one placement.
    /// </summary>
    public void SetHeightPct(float pct, float addHeight = 0)
    {
        _heightPct = pct;
        SetHeight(LiftFor(pct) + addHeight);
    }

    /// <summary>The lift that shows fraction <paramref name="pct"/> of the default height.</summary>
    private float LiftFor(float pct) => pct * (GetDefaultHeight() + kH0) - kH0;

    /// <summary>
    /// Stretches the washes over body and lifted plate together and centres them at half the lift.
    /// At base size and a lift of 0.44 the overlay is 1.836 + 0.44 = 2.276 high, centred at 0.22.
    /// The underlay is 0.1 larger both ways, which leaves a rim of 0.05 on each side.
    /// </summary>
    private void RefitWashes()
    {
        var s = _size * 1.02f;
        SpriteOverlay.Size = new Vector2(s.X, s.Y + _height);
        SpriteOverlay.Transform.LocalPosition = new Vector3(0, _height / 2f, GridMgr.kPieceOverlayDepth);
        SpriteUnderlay.Size = new Vector2(s.X + 0.1f, s.Y + 0.1f + _height);
        SpriteUnderlay.Transform.LocalPosition = new Vector3(0, _height / 2f, GridMgr.kPieceUnderlayDepth);
    }

    public void SetLocalBackingPos(Vector3 pos)
    {
        _localBackingPos = pos;
        ApplyBlockPos();
    }

    public Vector3 GetLocalBackingPos() => _localBackingPos;
    public Vector3 GetFloatyPos() => _floatyBackingPos;

    private void ApplyBlockPos() => Block.Transform.LocalPosition = _localBackingPos + _floatyBackingPos;

    public bool IsStuck() => _isStuck;
    public void SetIsStuck(bool isStuck) => _isStuck = isStuck;

    // ---- Colour layers ---------------------------------------------------------------------------

    public void SetBlendColor(Colorf blendColor, float alpha)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        if (_viz == null) return;
        // Mixes from the style's own colours, not from those on screen, so repeated calls do not
        // add up and alpha 0 restores the piece.
        SpriteBacking.Color = Colorf.Lerp(_viz.BackingColor, blendColor, alpha);
        SpriteForeground.Color = Colorf.Lerp(_viz.PieceColor, blendColor, alpha);
    }

    public void SetOverlayColor(Colorf c) => SpriteOverlay.Color = c;

    public void DeactivateOverlay() => SpriteOverlay.Color = Colorf.Clear;

    public void FlashOverlay(Colorf c, float fadeInLen, float persistLen, float fadeOutLen)
    {
        // Two flashes would write the same overlay, so the newer one replaces the older.
        _flashOverlayAnim?.Stop();
        _flashOverlayAnim = null;
        // A flash of no length at all (every length is zero at rules speed) would end in its
        // first step: it is shown and cleared at once, without a sequence.
        if (fadeInLen <= 0 && persistLen <= 0 && fadeOutLen <= 0)
        {
            _isAnimatingColorOverlay = true;
            SpriteOverlay.Color = c;
            EndFlashOverlay();
            return;
        }
        _flashOverlayAnim = StartSequence(_FlashOverlay(c, fadeInLen, persistLen, fadeOutLen));
    }

    private void EndFlashOverlay()
    {
        SpriteOverlay.Color = Colorf.Clear;
        _isAnimatingColorOverlay = false;
    }

    /// <summary>
    /// Any of the three lengths may be zero, which skips that phase. Alpha is a share of the
    /// colour's own: with A = 0.8, halfway through a fade it is 0.4.
    /// </summary>
    private IEnumerator _FlashOverlay(Colorf c, float fadeIn, float persist, float fadeOut)
    {
        _isAnimatingColorOverlay = true;
        float t = 0;
        if (fadeIn > 0)
        {
            while (t < fadeIn)
            {
                SpriteOverlay.Color = c.WithAlpha(c.A * t / fadeIn);
                yield return null;
                t += Clock.DeltaTime;
            }
        }
        SpriteOverlay.Color = c;
        if (persist > 0) yield return new WaitSeconds(persist);
        if (fadeOut > 0)
        {
            t = 0;
            while (t < fadeOut)
            {
                SpriteOverlay.Color = c.WithAlpha(c.A * (1f - t / fadeOut));
                yield return null;
                t += Clock.DeltaTime;
            }
        }
        // Clears the overlay and lowers the flag, after which ResetSwipe may touch the overlay
        // again.
        EndFlashOverlay();
    }

    /// <summary>The standard hit: a short red wash, the hurt face, and a burst of particles.</summary>
    public void FlashDamageOverlay(Direction dmgDir, DamageSource dmgSrc)
    {
        // No fade-in: the hit shows at full strength at once, holds for 0.03 and fades over 0.12
        // seconds before AnimLen adapts both.
        FlashOverlay(Sprites?.ColorDamage ?? new Colorf(1, 0, 0, 1), 0, AnimLen(0.03f), AnimLen(0.12f));
        Face?.FlashFace(FaceType.kHurt, 0.1f, 0);
        PlayDamageParticles(dmgDir, dmgSrc);
    }

    public void ActivateUnderlay(Colorf c)
    {
        _underlayAnim?.Stop();
        _underlayAnim = StartSequence(_PulseUnderlay(c));
    }

    /// <summary>
    /// Has no end of its own and runs until DeactivateUnderlay, Init or a new ActivateUnderlay
    /// stops it. The pulse replaces the alpha of the colour passed in.
    /// </summary>
    private IEnumerator _PulseUnderlay(Colorf c)
    {
        while (true)
        {
            SpriteUnderlay.Color = c.WithAlpha(UnderlayAlphaAt(Clock.Time));
            yield return null;
        }
    }

    /// <summary>The rim's pulse: between 0.85 and 1 over two seconds.</summary>
    public static float UnderlayAlphaAt(float time) => 0.925f + 0.075f * MathF.Sin(-MathF.PI * (time % kUnderlayPulseLen));

    public void DeactivateUnderlay()
    {
        // The loop must be stopped before clearing, or its next step would colour the rim again.
        _underlayAnim?.Stop();
        SpriteUnderlay.Color = Colorf.Clear;
    }

    /// <summary>Leaves only the wash in front (death).</summary>
    public void HideAllSpritesBehindOverlay()
    {
        // The face, bar and texts are children of the plate and go with it; the arrow and the
        // order number hang on the root and are switched off one by one.
        SpriteBacking.Obj.SetActive(false);
        SpriteForeground.Obj.SetActive(false);
        AttackIndicator?.Obj.SetActive(false);
        OverlayAttackOrder?.SetActive(false);
        _isAttackOverlayOn = false;
    }

    // ---- Conveniences the board rules call ---------------------------------------------------------

    /// <summary>Shows <paramref name="face"/> for <paramref name="len"/> seconds.</summary>
    public void FlashFace(FaceType face, float len) => Face?.FlashFace(face, len);

    /// <summary>Sets the face's resting expression.</summary>
    public void SetFace(FaceType face) => Face?.SetFaceSprite(face);

    /// <summary>Ends the health bar's preview of a coming loss.</summary>
    public void EndHealthLossPreview() => HealthBar?.DeactivateHealthChangePreview();

    public Colorf GetPieceColor() => _viz?.PieceColor ?? Colorf.Black;

    /// <summary>
    /// Falls back to the piece's own colour when there is no effects manager or it has no stain
    /// colour for the type. A view without a piece asks for kNum.
    /// </summary>
    public Colorf GetStainColor() => VFXMgr.Inst?.GetStainColor(Piece?.GetEnemyTypeOrNone() ?? EnemyType.kNum) ?? GetPieceColor();
}
