/*
 * Draws one board cell from stacked sprite layers and keeps the picture in step with a GridSpace.
 * Create assembles the layers with no space bound; Init then binds a space, picks the art for its
 * type and places the view on the board, and must run again when the type changes. Callers drive
 * growth and shrinking through SetSpaceEntryPct and line movement through SetSwipePct, passing a
 * fraction on each step. Portal colours and highlight pulses instead run as endless sequences
 * timed by Clock.Time, whose handles are kept so that they can be stopped.
 */
using System.Collections;
using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;

namespace Quillory;

/// <summary>
/// The drawn cell: background and grid lines, the look of a special space (pit, sticky goo,
/// portal) with its grow and shrink, the portal's colour cycle and sparkle, the pulsing highlights
/// of skill targets, and the sweep of the grid lines while a swipe is dragged. Follows the palette.
/// </summary>
public class GridSpaceObj : Behaviour
{
    /// <summary>The cell and grid-line colours of the palette a game starts with.</summary>
    public static readonly Colorf kCellColor = GamePalette.Build(0)[(int)GameColorType.kGameBoardBackground];
    public static readonly Colorf kGridLineColor = GamePalette.Build(0)[(int)GameColorType.kGridline];

    /// <summary>
    /// The grid lines are also lengthened by this amount in Create, so a line reaches half a width
    /// past both ends of its cell side and meets its neighbours without a notch at the corners.
    /// </summary>
    public const float kGridLineWidth = 0.08f;
    /// <summary>
    /// Fraction of the cell height the pit or portal floor keeps when fully grown: 2 * 0.7 = 1.4 in
    /// PitFloor. The sticky floor uses its own fraction in the same way, 2 * 0.9 = 1.8.
    /// </summary>
    public const float kPitForegroundScale = 0.7f;
    public const float kStickyForegroundScale = 0.9f;
    /// <summary>
    /// Total taken off the cell's width and height, so the highlight is inset by 0.075 on each
    /// side.
    /// </summary>
    public const float kUnderlayMargin = 0.15f;

    /// <summary>
    /// Null until Init runs, which is why the methods that read the cell check for it first.
    /// </summary>
    public GridSpace? Space { get; private set; }
    public SpriteLayer SpriteBackground = null!;
    public SpriteLayer SpriteInnerWalls = null!;
    public SpriteLayer SpriteForeground = null!;
    public SpriteLayer SpriteColorUnderlay = null!;
    public SpriteLayer SpriteColorOverlay = null!;
    public SpriteLayer SpriteLineVert = null!;
    public SpriteLayer SpriteLineHorz = null!;
    public SpriteLayer SpriteWallUnderlayNorth = null!;
    public SpriteLayer SpriteWallUnderlayEast = null!;
    /// <summary>
    /// Handles of the running pulses. A pulse has no end of its own, so its handle must be stopped
    /// before another one is started on the same layer, or both would write the layer's colour.
    /// </summary>
    private SequenceHandle? _spaceUnderlayAnim, _northWallUnderlayAnim, _eastWallUnderlayAnim;
    public ParticleEmitter? PortalParts;
    private SequenceHandle? _portalAnim;
    /// <summary>
    /// The last grow fraction given to SetPortalScale. Below 1 that method blends the portal's
    /// colours itself; from 1 on, _CyclePortal paints them directly.
    /// </summary>
    private float _portalPct;
    private Colorf _portalColor;
    private Colorf _portalWallColor;
    /// <summary>
    /// Set once Start has hooked the palette event, so the handler is added a single time and
    /// OnDestroy removes it only if it was added.
    /// </summary>
    private bool _subscribed;

    public float PortalPct => _portalPct;
    public Colorf PortalColor => _portalColor;
    public Colorf PortalWallColor => _portalWallColor;
    public bool IsPortalCycling => _portalAnim is { IsDone: false };

    /// <summary>The portal floor's current colour (a piece falling in is washed with it).</summary>
    public Colorf PortalForegroundColor => SpriteForeground.Color;

    private static SpriteMgr? Sprites => SpriteMgr.Inst;
    /// <summary>
    /// Reads the live palette through the sprite manager. When there is none, the colour comes from
    /// palette 0, so a view can still be built and coloured.
    /// </summary>
    private Colorf C(GameColorType t) => Sprites?.GetGameColor(t) ?? FallbackColor(t);
    private static Colorf FallbackColor(GameColorType t) => GamePalette.Build(0)[(int)t];

    /// <summary>Builds a space view object under <paramref name="parent"/>.</summary>
    public static GridSpaceObj Create(SceneObject parent)
    {
        var o = new SceneObject("Space", parent);
        var v = o.AddBehaviour<GridSpaceObj>();
        var cell = new Vector2(GridMgr.kSpaceWidth, GridMgr.kSpaceHeight);
        v.SpriteBackground = AddLayer(o, "Bg", Vector3.Zero, cell, Sprite.White, kCellColor);
        v.SpriteInnerWalls = AddLayer(o, "InnerWalls", new Vector3(0, 0, GridMgr.kSpaceInnerWallDepth), cell - new Vector2(0.07f, 0.1f), BoardArt.InnerWalls, Colorf.White);
        v.SpriteForeground = AddLayer(o, "Foreground", new Vector3(0, 0, GridMgr.kSpaceForegroundDepth), cell, BoardArt.PitFloor, Colorf.White);
        v.SpriteColorUnderlay = AddLayer(o, "ColorUnderlay", new Vector3(0, 0, GridMgr.kSpaceUnderlayDepth), cell - new Vector2(kUnderlayMargin, kUnderlayMargin), ShapeArt.RoundedRect(64, 72, 12), Colorf.Clear);
        v.SpriteColorOverlay = AddLayer(o, "ColorOverlay", new Vector3(0, 0, GridMgr.kSpaceOverlayDepth), cell, Sprite.White, Colorf.Clear);
        // The cell owns only its right and top lines; the lines on its left and bottom belong to
        // the neighbouring cells. That is why ResetSwipe hides them in the last column and row.
        v.SpriteLineVert = AddLayer(o, "LineRight", new Vector3(GridMgr.kSpaceWidth / 2f, 0, GridMgr.kGridLineDepth), new Vector2(kGridLineWidth, GridMgr.kSpaceHeight + kGridLineWidth), Sprite.White, kGridLineColor);
        v.SpriteLineHorz = AddLayer(o, "LineTop", new Vector3(0, GridMgr.kSpaceHeight / 2f, GridMgr.kGridLineDepth), new Vector2(GridMgr.kSpaceWidth + kGridLineWidth, kGridLineWidth), Sprite.White, kGridLineColor);
        v.SpriteWallUnderlayNorth = AddLayer(o, "WallUnderlayNorth", Vector3.Zero, Vector2.One, ShapeArt.RoundedRect(64, 24, 10), Colorf.Clear);
        v.SpriteWallUnderlayEast = AddLayer(o, "WallUnderlayEast", Vector3.Zero, Vector2.One, ShapeArt.RoundedRect(24, 64, 10), Colorf.Clear);
        // Highlights start inactive and are switched on by their Activate methods. The floor and
        // inner walls are likewise hidden below until Init finds a special space.
        v.SpriteWallUnderlayNorth.Obj.SetActive(false);
        v.SpriteWallUnderlayEast.Obj.SetActive(false);
        v.SpriteColorUnderlay.Obj.SetActive(false);
        v.SpriteColorOverlay.Obj.SetActive(false);
        var parts = new SceneObject("PortalParts", o).AddBehaviour<ParticleEmitter>();
        parts.Sprite = PieceArt.Sparkle;
        // No burst and a looping rate of 7 give a thin, steady sparkle for as long as the portal
        // plays it.
        parts.BurstCount = 0;
        parts.EmissionRate = 7f;
        parts.Loop = true;
        parts.Shape = EmitShape.Circle;
        parts.ShapeRadius = 0.55f;
        parts.StartSpeedMin = 0.1f; parts.StartSpeedMax = 0.4f;
        parts.StartLifetimeMin = 0.6f; parts.StartLifetimeMax = 1.1f;
        parts.StartSizeMin = 0.1f; parts.StartSizeMax = 0.2f;
        parts.GravityModifier = -0.04f;
        v.PortalParts = parts;
        v.SpriteForeground.Obj.SetActive(false);
        v.SpriteInnerWalls.Obj.SetActive(false);
        return v;
    }

    private static SpriteLayer AddLayer(SceneObject parent, string name, Vector3 local, Vector2 size, Sprite sprite, Colorf color)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = local;
        var layer = o.AddBehaviour<SpriteLayer>();
        layer.Sprite = sprite;
        layer.Size = size;
        layer.Color = color;
        return layer;
    }

    protected override void Start()
    {
        // Edge highlights are sized only here, from the cell's coordinates, so Init must have
        // bound the space before Start runs; with no space the call does nothing.
        PlaceEdgeHighlights();
        OnGameColorsChanged();
        if (Sprites != null && !_subscribed) { Sprites.OnGameColorsChanged += OnGameColorsChanged; _subscribed = true; }
        ResetSwipe();
    }

    protected override void OnDestroy()
    {
        // Without this the sprite manager's event would keep a reference to the destroyed view and
        // go on calling it.
        if (_subscribed && Sprites != null) Sprites.OnGameColorsChanged -= OnGameColorsChanged;
    }

    /// <summary>Binds the view to its cell and shows the cell's kind.</summary>
    public virtual void Init(GridSpace space)
    {
        // The name follows the coordinates, which a space keeps: it is set when the view is bound.
        if (Space != space) Obj.Name = $"Space {space.GetCoordStr()}";
        // Assigned before the colours are refreshed, because OnGameColorsChanged chooses the inner
        // wall colour from the type of the bound space.
        Space = space;
        OnGameColorsChanged();
        // An old colour cycle would go on repainting the floor and walls after the space stopped
        // being a portal, and a repeated Init on a portal would leave two cycles running.
        _portalAnim?.Stop();
        var type = space.GetSpaceType();
        bool special = type != GridSpaceType.kEmpty;
        SpriteForeground.Obj.SetActive(special);
        SpriteInnerWalls.Obj.SetActive(special);
        SpriteForeground.Sprite = type switch
        {
            GridSpaceType.kSticky => BoardArt.StickyFloor,
            GridSpaceType.kPortal => BoardArt.PortalFloor,
            _ => BoardArt.PitFloor,
        };
        SpriteInnerWalls.Sprite = type == GridSpaceType.kPortal ? BoardArt.PortalRim : BoardArt.InnerWalls;
        if (type == GridSpaceType.kPortal)
        {
            _portalAnim = StartSequence(_CyclePortal());
            if (!PlayerPrefsMgr.sBatterySaver && PortalParts != null)
            {
                // InitShrink may have detached the emitter from this cell, so it is taken back
                // before its local position is set; that position only has the intended meaning
                // under this parent.
                if (PortalParts.Obj.Parent != Obj) PortalParts.Obj.SetParent(Obj);
                PortalParts.Transform.LocalPosition = SpriteForeground.Transform.LocalPosition + new Vector3(0, 0, -0.1f);
                PortalParts.Play();
            }
        }
        else PortalParts?.Stop();
        Transform.LocalPosition = GridMgr.GetWorldPos(space.GetX(), space.GetY(), 0);
        _linesMoved = true; // the resting lines follow the coordinates
        ResetSwipe();
    }

    public void OnGameColorsChanged()
    {
        SpriteLineVert.Color = C(GameColorType.kGridline);
        SpriteLineHorz.Color = C(GameColorType.kGridline);
        SpriteBackground.Color = C(GameColorType.kGameBoardBackground);
        var type = Space?.GetSpaceType() ?? GridSpaceType.kEmpty;
        SpriteInnerWalls.Color = type switch
        {
            GridSpaceType.kPortal => C(GameColorType.kPortalInner),
            GridSpaceType.kSticky => C(GameColorType.kInnerWallSticky),
            _ => C(GameColorType.kInnerWall),
        };
        // Only an empty cell's floor is matched to the background here. Special floors get their
        // colour from the scale methods, which blend from the background according to the grow
        // fraction.
        if (type == GridSpaceType.kEmpty) SpriteForeground.Color = SpriteBackground.Color;
    }

    // ---- Grid-line sweep ----------------------------------------------------------------------

    // Whether a line may have left its resting place since the last reset (a reset of lines at
    // rest has nothing to do).
    private bool _linesMoved = true;
    /// <summary>
    /// Shared by all cells, so stamps from different cells can be compared; the first one handed
    /// out is 1.
    /// </summary>
    private static long sLineStamp;

    /// <summary>When the lines were last put back, on the clock of <see cref="NextLineStamp"/>.</summary>
    public long LinesResetStamp { get; private set; }

    /// <summary>A tick of the clock that orders line resets against line changes held back by the board.</summary>
    public static long NextLineStamp() => ++sLineStamp;

    public void ResetSwipe()
    {
        if (Space == null) return;
        // Stamped before the early return, so a reset counts as newer than earlier line changes
        // even when the lines were already at rest and nothing is moved.
        LinesResetStamp = NextLineStamp();
        if (!_linesMoved) return;
        _linesMoved = false;
        SpriteLineVert.Transform.LocalPosition = new Vector3(GridMgr.kSpaceWidth / 2f, 0, GridMgr.kGridLineDepth);
        SpriteLineHorz.Transform.LocalPosition = new Vector3(0, GridMgr.kSpaceHeight / 2f, GridMgr.kGridLineDepth);
        // The outermost lines stay hidden at rest. With 4 columns, x = 3 hides its right line
        // while x = 0 to 2 show theirs; rows work the same way with the top line.
        SpriteLineVert.Obj.SetActive(Space.GetX() < GridMgr.NumCols - 1);
        SpriteLineHorz.Obj.SetActive(Space.GetY() < GridMgr.NumRows - 1);
    }

    public void InitSwipe(Direction dir)
    {
        // A sweep starts at the side opposite its direction: for kUp the line is put at y = -1 and
        // later calls to SetSwipePct carry it to y = 1. ResetSwipe ends the sweep.
        ShowSweptLine(dir);
        SetSwipePct(dir, 0);
    }

    /// <summary>Shows the line a swipe in <paramref name="dir"/> sweeps (the board's edge line is hidden at rest).</summary>
    public void ShowSweptLine(Direction dir)
    {
        // A horizontal swipe moves the vertical line and a vertical swipe the horizontal one. Any
        // other value returns before the moved flag is set, so the next reset does no needless
        // work.
        if (GridUtl.IsHorizontal(dir)) SpriteLineVert.Obj.SetActive(true);
        else if (GridUtl.IsVertical(dir)) SpriteLineHorz.Obj.SetActive(true);
        else return;
        _linesMoved = true;
    }

    /// <summary>Where the swept line sits at fraction <paramref name="p"/> (local, in the cell).</summary>
    public static Vector2 SweepLinePos(Direction dir, float p)
    {
        // Overshooting fractions are held at the ends, so the line never leaves the cell. For
        // kRight, p = 0 gives x = -0.875, p = 0.5 gives 0 and p = 1 or more gives 0.875.
        p = Math.Clamp(p, 0f, 1f);
        return dir switch
        {
            Direction.kUp => new Vector2(0, -1 + 2 * p),
            Direction.kDown => new Vector2(0, 1 - 2 * p),
            Direction.kRight => new Vector2(-0.875f + 1.75f * p, 0),
            Direction.kLeft => new Vector2(0.875f - 1.75f * p, 0),
            _ => Vector2.Zero,
        };
    }

    public void SetSwipePct(Direction dir, float pct)
    {
        // kNum stands for no direction; SweepLinePos would answer it with the cell's centre and a
        // line would be dragged there.
        if (dir == Direction.kNum) return;
        _linesMoved = true;
        var p = SweepLinePos(dir, pct);
        var line = GridUtl.IsHorizontal(dir) ? SpriteLineVert : SpriteLineHorz;
        line.Transform.LocalPosition = new Vector3(p, GridMgr.kGridLineDepth);
    }

    // ---- Special-space looks ----------------------------------------------------------------------

    public void SetSpaceEntryPct(float pct)
    {
        // An unbound or empty cell matches no case and keeps its look.
        switch (Space?.GetSpaceType())
        {
            case GridSpaceType.kPit: SetPitScale(pct); break;
            case GridSpaceType.kSticky: SetStickyScale(pct); break;
            case GridSpaceType.kPortal: SetPortalScale(pct); break;
        }
    }

    /// <summary>The floor's size and centre at grow fraction p for a pit or portal.</summary>
    public static (Vector2 Size, float Y) PitFloor(float p) => (new Vector2(1.75f - 0.07f * p, 2f * (1f - (1f - kPitForegroundScale) * p)), -0.288f * p);

    /// <summary>
    /// The centre drops as the height shrinks, so the bottom edge stays almost in place and the gap
    /// opens at the top. At p = 1 the height is 1.8 and the centre -0.09, giving edges at -0.99 and
    /// 0.81. PitFloor does the same with 1.4 and -0.288: -0.988 and 0.412.
    /// </summary>
    public static (Vector2 Size, float Y) StickyFloor(float p) => (new Vector2(1.75f - 0.04f * p, 2f * (1f - (1f - kStickyForegroundScale) * p)), -0.09f * p);

    public void SetPitScale(float p)
    {
        // Size and position take p as given, so a fraction above 1 shrinks the floor further,
        // while the colour blend below is clamped to 0 … 1.
        var (size, y) = PitFloor(p);
        SpriteForeground.Size = size;
        SpriteForeground.Transform.LocalPosition = new Vector3(0, y, GridMgr.kSpaceForegroundDepth);
        SpriteForeground.Color = Colorf.Lerp(SpriteBackground.Color, C(GameColorType.kPit), Math.Clamp(p, 0f, 1f));
    }

    public void SetStickyScale(float p)
    {
        var (size, y) = StickyFloor(p);
        SpriteForeground.Size = size;
        SpriteForeground.Transform.LocalPosition = new Vector3(0, y, GridMgr.kSpaceForegroundDepth);
        SpriteForeground.Color = Colorf.Lerp(SpriteBackground.Color, C(GameColorType.kSticky), Math.Clamp(p, 0f, 1f));
        // The piece standing here follows the goo's growth with the same unclamped fraction,
        // unless stickiness does not affect it.
        if (Space?.Piece is { } piece && piece.IsAffectedBySticky()) piece.Obj?.SetStickyPct(p);
    }

    public void SetPortalScale(float p)
    {
        var (size, y) = PitFloor(p);
        SpriteForeground.Size = size;
        SpriteForeground.Transform.LocalPosition = new Vector3(0, y, GridMgr.kSpaceForegroundDepth);
        float a = Math.Clamp(p, 0f, 1f);
        // Blends toward the colours _CyclePortal stored last, so the hue keeps turning while the
        // portal grows or shrinks.
        SpriteForeground.Color = Colorf.Lerp(SpriteBackground.Color, _portalColor, a);
        SpriteInnerWalls.Color = Colorf.Lerp(SpriteBackground.Color, _portalWallColor, a);
        _portalPct = p;
    }

    /// <summary>The portal's floor, rim and sparkle colours at a time: a full turn of hue every 5 s.</summary>
    public static (Colorf Floor, Colorf Rim, Colorf Sparkle) PortalColorsAt(float time)
    {
        // The remainder by 1 wraps the hue. At time 6, h is 1.2, so the floor has hue 0.2, the rim
        // 0.3 and the sparkle 0.7, opposite the floor.
        float h = time * 0.2f;
        return (Colorf.FromHsv(h % 1f, 0.5f, 0.4f), Colorf.FromHsv((h + 0.1f) % 1f, 0.4f, 0.7f), Colorf.FromHsv((h + 0.5f) % 1f, 0.2f, 0.9f));
    }

    private IEnumerator _CyclePortal()
    {
        while (true)
        {
            var (floor, rim, sparkle) = PortalColorsAt(Clock.Time);
            _portalColor = floor;
            _portalWallColor = rim;
            if (PortalParts != null) PortalParts.StartColor = sparkle;
            // During growth SetPortalScale owns these two colours; painting them here as well
            // would show the full portal colours before the blend has reached them.
            if (_portalPct >= 1f)
            {
                SpriteForeground.Color = floor;
                SpriteInnerWalls.Color = rim;
            }
            yield return null;
        }
    }

    /// <summary>Before a portal is removed: its sparkle is left behind and winds down quickly.</summary>
    public void InitShrink()
    {
        // Needs the space to be a portal still, so it has to be called before the type is changed.
        if (Space?.GetSpaceType() != GridSpaceType.kPortal || PortalParts == null) return;
        // Detached at its world position, the emitter no longer moves or hides with the cell while
        // its last particles fade. Init attaches it again if this cell becomes a portal later.
        PortalParts.Obj.SetParent(null, keepWorldPosition: true);
        PortalParts.CapRemainingLifetime(GridMgr.ModifyAnimLenStatic(0.25f));
        PortalParts.Stop();
    }

    public void InitSpaceEntry()
    {
        if (Space?.GetSpaceType() == GridSpaceType.kSticky) Space.Piece?.Obj?.SetIsStuck(true);
    }

    public void InitSpaceExit()
    {
        // Like InitSpaceEntry, this looks at the current type, so a piece is released only if the
        // call comes while the space is still sticky.
        if (Space?.GetSpaceType() == GridSpaceType.kSticky) Space.Piece?.Obj?.SetIsStuck(false);
    }

    // ---- Highlights ---------------------------------------------------------------------------------

    private void PlaceEdgeHighlights()
    {
        if (Space == null) return;
        int x = Space.GetX(), y = Space.GetY();
        // An inner cell's north strip runs from -1.0125 to 1.0125, a little past both sides. In
        // the first and last columns the outer end is cut by 0.075 and the centre shifted by half
        // of that, so the inner end stays put: x = 0 gives -0.9375 to 1.0125.
        float w = 2.025f, c = 0;
        if (x == 0) { w = 1.95f; c = 0.0375f; }
        else if (x == GridMgr.NumCols - 1) { w = 1.95f; c = -0.0375f; }
        SpriteWallUnderlayNorth.Size = new Vector2(w, 0.525f);
        SpriteWallUnderlayNorth.Transform.LocalPosition = new Vector3(c, 1.125f, GridMgr.kSpaceWallUnderlayDepth);
        // The same trimming along the height: normally -1.1375 to 1.3875, from -1.0625 in the
        // bottom row and up to 1.3125 in the top row.
        float h = 2.525f, d = 0.125f;
        if (y == 0) { h = 2.45f; d = 0.1625f; }
        else if (y == GridMgr.NumRows - 1) { h = 2.45f; d = 0.0875f; }
        SpriteWallUnderlayEast.Size = new Vector2(0.275f, h);
        SpriteWallUnderlayEast.Transform.LocalPosition = new Vector3(0.875f, d, GridMgr.kSpaceWallUnderlayDepth);
    }

    /// <summary>A cell highlight's alpha at a time: 0.15 … 0.3 over two seconds.</summary>
    public static float CellPulseAlpha(float time) => 0.225f + 0.075f * MathF.Sin(-MathF.PI * (time % 2f));

    /// <summary>An edge highlight's alpha at a time: 0.45 … 0.6 over two seconds.</summary>
    public static float EdgePulseAlpha(float time) => 0.525f + 0.075f * MathF.Sin(-MathF.PI * (time % 2f));

    public void ActivateColorUnderlay(Colorf c)
    {
        _spaceUnderlayAnim?.Stop();
        SpriteColorUnderlay.Obj.SetActive(true);
        _spaceUnderlayAnim = StartSequence(_Pulse(SpriteColorUnderlay, c, CellPulseAlpha));
    }

    public void DeactivateColorUnderlay()
    {
        _spaceUnderlayAnim?.Stop();
        SpriteColorUnderlay.Obj.SetActive(false);
    }

    public void ActivateWallUnderlays(Colorf c, bool northOn, bool eastOn)
    {
        _northWallUnderlayAnim?.Stop();
        _eastWallUnderlayAnim?.Stop();
        // Both strips are set on every call, so a false argument also hides one that was showing;
        // its pulse has already been stopped above.
        SpriteWallUnderlayNorth.Obj.SetActive(northOn);
        SpriteWallUnderlayEast.Obj.SetActive(eastOn);
        if (northOn) _northWallUnderlayAnim = StartSequence(_Pulse(SpriteWallUnderlayNorth, c, EdgePulseAlpha));
        if (eastOn) _eastWallUnderlayAnim = StartSequence(_Pulse(SpriteWallUnderlayEast, c, EdgePulseAlpha));
    }

    public void UpdateNorthWallUnderlay(Colorf c)
    {
        // Restarts the pulse in a new colour without switching the strip on, so it suits one that
        // ActivateWallUnderlays already shows.
        _northWallUnderlayAnim?.Stop();
        _northWallUnderlayAnim = StartSequence(_Pulse(SpriteWallUnderlayNorth, c, EdgePulseAlpha));
    }

    public void UpdateEastWallUnderlay(Colorf c)
    {
        _eastWallUnderlayAnim?.Stop();
        _eastWallUnderlayAnim = StartSequence(_Pulse(SpriteWallUnderlayEast, c, EdgePulseAlpha));
    }

    public void DeactivateWallUnderlays()
    {
        _northWallUnderlayAnim?.Stop();
        _eastWallUnderlayAnim?.Stop();
        SpriteWallUnderlayNorth.Obj.SetActive(false);
        SpriteWallUnderlayEast.Obj.SetActive(false);
    }

    private static IEnumerator _Pulse(SpriteLayer layer, Colorf c, Func<float, float> alpha)
    {
        while (true)
        {
            // The alpha depends on the shared clock rather than on when the pulse began, so
            // highlights beat together and a restart with another colour causes no jump in
            // brightness. A cell's alpha is 0.225 at time 0, 0.15 at 0.5 and 0.3 at 1.5.
            layer.Color = c.WithAlpha(alpha(Clock.Time));
            yield return null;
        }
    }

    public void ActivateColorOverlay(Colorf color)
    {
        // Unlike the underlays, the overlay has no pulse: it keeps the given colour, alpha
        // included, until DeactivateColorOverlay hides it.
        SpriteColorOverlay.Transform.LocalPosition = new Vector3(0, 0, GridMgr.kSpaceOverlayDepth);
        SpriteColorOverlay.Transform.LocalScale = new Vector2(0.875f, 1f);
        SpriteColorOverlay.Color = color;
        SpriteColorOverlay.Obj.SetActive(true);
    }

    public void DeactivateColorOverlay() => SpriteColorOverlay.Obj.SetActive(false);
}
