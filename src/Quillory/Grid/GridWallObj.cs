/*
 * Builds and animates the drawn wall on a cell edge. Create assembles the child objects, Init
 * binds them to a GridWall and sets place, size and sprites, and SetScalePct then drives colour,
 * lift and depth from one raise fraction. That fraction is kept, so a change of game colours can
 * repaint a half-raised wall at its present stage. Init has to come before SetScalePct, because
 * without a wall the fraction is only stored.
 */
using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;

namespace Quillory;

/// <summary>
/// The drawn wall on a cell edge: a raised bar (its side and its top) that grows out of the board
/// and sinks back into it, fading in from the board's colour, with a puff of particles.
/// </summary>
public class GridWallObj : Behaviour
{
    public const float kWallThickness = 0.125f;
    public const float kMaxWallHeight = 0.25f;
    /// <summary>
    /// Raise fraction where two stages meet: below it the wall only fades in, from it on the
    /// colours are full and the top lifts.
    /// </summary>
    public const float kColorLerpPctThresh = 0.4f;

    public ParticleEmitter? RandParts;
    /// <summary>The wall's hit box (centre is the view's position), sized like the wall.</summary>
    public Vector2 Collider;
    public GridWall? Wall { get; protected set; }
    public SpriteLayer SprBackground = null!;
    public SpriteLayer SprForeground = null!;
    private bool _subscribed;
    private float _scalePct = 1f;

    public float ScalePct => _scalePct;

    private static SpriteMgr? Sprites => SpriteMgr.Inst;
    /// <summary>
    /// Without a sprite manager the colour comes from palette 0, indexed by the colour type.
    /// </summary>
    private static Colorf C(GameColorType t) => Sprites?.GetGameColor(t) ?? GamePalette.Build(0)[(int)t];

    /// <summary>
    /// Added to the cell's world position: kRight gives (0.875, 0), kUp gives (0, 1), kNum gives no
    /// offset.
    /// </summary>
    public static Vector3 GetWallOffset(Direction facingDir)
    {
        GridUtl.GetDirOffset(facingDir, out int ox, out int oy);
        return new Vector3(ox * 0.875f, oy, 0);
    }

    public static Vector3 GetWallPos(int x, int y, Direction facingDir) =>
        GridMgr.GetWorldPos(x, y, GridMgr.GetRowDepth(y) + GridMgr.kWallDepth) + GetWallOffset(facingDir);

    /// <summary>
    /// A wall facing up or down lies across that direction, so it gets the wide bar; other
    /// directions get the tall one.
    /// </summary>
    public static Vector2 GetWallSize(Direction facingDir) =>
        GridUtl.IsVertical(facingDir) ? new Vector2(1.875f, 0.125f) : new Vector2(0.125f, 2.125f);

    /// <summary>Builds a wall view under <paramref name="parent"/>.</summary>
    public static GridWallObj Create(SceneObject? parent)
    {
        var o = new SceneObject("Wall", parent);
        var v = o.AddBehaviour<GridWallObj>();
        v.SprBackground = new SceneObject("Side", o).AddBehaviour<SpriteLayer>();
        v.SprForeground = new SceneObject("Top", o).AddBehaviour<SpriteLayer>();
        var parts = new SceneObject("Parts", o).AddBehaviour<ParticleEmitter>();
        parts.Sprite = PieceArt.Chip;
        parts.Shape = EmitShape.Edge;
        parts.ShapeRadius = 0.9f;
        parts.BurstCount = 6;
        parts.EmissionRate = 30;
        parts.Duration = 0.2f;
        parts.StartSizeMin = 0.05f; parts.StartSizeMax = 0.11f;
        v.RandParts = parts;
        return v;
    }

    protected override void Start()
    {
        if (Sprites != null && !_subscribed) { Sprites.OnGameColorsChanged += OnGameColorsChanged; _subscribed = true; }
        if (RandParts != null) RandParts.StartColor = C(GameColorType.kWall);
    }

    protected override void OnDestroy()
    {
        if (_subscribed && Sprites != null) Sprites.OnGameColorsChanged -= OnGameColorsChanged;
    }

    public void Init(GridWall wall)
    {
        // Stored before the repaint at the end, since SetScalePct returns early while Wall is
        // null.
        Wall = wall;
        bool horizontal = GridUtl.IsVertical(wall.FacingDir);
        Transform.LocalPosition = GetWallPos(wall.CoordX, wall.CoordY, wall.FacingDir);
        if (RandParts != null) RandParts.ShapeRotation = horizontal ? 0 : 90;
        var size = GetWallSize(wall.FacingDir);
        SprBackground.Sprite = BoardArt.WallBar(horizontal);
        SprForeground.Sprite = BoardArt.WallBar(horizontal);
        SprBackground.Size = size;
        SprForeground.Size = size;
        Collider = size;
        SprBackground.Transform.LocalPosition = Vector3.Zero;
        OnGameColorsChanged();
    }

    /// <summary>The top's lift at raise fraction s: nothing up to 0.4, then up to 0.25.</summary>
    public static float LiftAt(float s) => MathF.Max(0, (s - kColorLerpPctThresh) / (1f - kColorLerpPctThresh) * kMaxWallHeight);

    public void SetScalePct(float scalePct)
    {
        _scalePct = scalePct;
        if (Wall == null) return;
        float a = LiftAt(scalePct);
        SprForeground.Transform.LocalPosition = new Vector3(0, a, -0.001f);
        bool horizontal = GridUtl.IsVertical(Wall.FacingDir);
        if (horizontal)
        {
            var size = GetWallSize(Wall.FacingDir);
            // The side stretches by the lift and its centre moves up half as much, so its lower
            // edge stays put: at full raise a is 0.25, the height 0.375 and the centre 0.125,
            // which leaves the edge at -0.0625.
            SprBackground.Size = new Vector2(size.X, kWallThickness + a);
            SprBackground.Transform.LocalPosition = new Vector3(0, a / 2f, 0);
        }
        var pos = Transform.LocalPosition;
        float rowDepth = GridMgr.GetRowDepth(Wall.CoordY) + GridMgr.kWallDepth;
        if (scalePct < kColorLerpPctThresh)
        {
            // Rescales 0 to 0.4 into 0 to 1: a fraction of 0.1 gives t = 0.25, a quarter of the
            // way from the board's colour.
            float t = scalePct / kColorLerpPctThresh;
            SprBackground.Color = Colorf.Lerp(C(GameColorType.kGameBoardBackground), C(GameColorType.kWallBacking), t);
            SprForeground.Color = Colorf.Lerp(C(GameColorType.kGameBoardBackground), C(GameColorType.kWall), t);
            Transform.LocalPosition = pos with { Z = rowDepth + 0.002f };
        }
        else
        {
            PaintFull();
            Transform.LocalPosition = pos with { Z = rowDepth };
        }
    }

    public void OnGameColorsChanged()
    {
        // From the threshold on, the colours do not depend on the fraction; below it the blend has
        // to be worked out again from the stored one.
        if (_scalePct >= kColorLerpPctThresh) PaintFull();
        else SetScalePct(_scalePct);
        if (RandParts != null) RandParts.StartColor = C(GameColorType.kWall);
    }

    private void PaintFull()
    {
        SprBackground.Color = C(GameColorType.kWallBacking);
        SprForeground.Color = C(GameColorType.kWall);
    }

    public void PlayParts(bool isGrowing)
    {
        if (PlayerPrefsMgr.sBatterySaver || RandParts == null) return;
        if (isGrowing)
        {
            // Parented to the top, the emitter rises with it; this also reattaches one that an
            // earlier sinking left detached.
            RandParts.Obj.SetParent(SprForeground.Obj);
            RandParts.Transform.LocalPosition = Vector3.Zero;
            RandParts.StartLifetimeMin = RandParts.StartLifetimeMax = 0.4f;
            RandParts.StartSpeedMin = RandParts.StartSpeedMax = 3f;
            RandParts.LengthScale = 1f;
            RandParts.GravityModifier = 3f;
        }
        else
        {
            // The top's world position is read here and applied after detaching, so the burst
            // stays where the top was instead of moving with the sinking wall.
            var at = SprForeground.Transform.Position;
            RandParts.Obj.SetParent(null);
            RandParts.Transform.Position = at;
            RandParts.StartLifetimeMin = RandParts.StartLifetimeMax = 0.5f;
            RandParts.StartSpeedMin = RandParts.StartSpeedMax = 1f;
            RandParts.LengthScale = 1f;
            RandParts.GravityModifier = -10f;
        }
        RandParts.Play();
    }

    public void StopParts() => RandParts?.Stop();
}
