using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>The screen background: follows the palette's background colour (the camera clears to it).</summary>
public sealed class GameBackground : Behaviour
{
    public Camera? ImgBackground;

    protected override void Start()
    {
        ImgBackground ??= Camera.Main;
        Paint();
        if (SpriteMgr.Inst != null) SpriteMgr.Inst.OnGameColorsChanged += Paint;
    }

    protected override void OnDestroy()
    {
        if (SpriteMgr.Inst != null) SpriteMgr.Inst.OnGameColorsChanged -= Paint;
    }

    private void Paint()
    {
        if (ImgBackground != null && SpriteMgr.Inst != null) ImgBackground.Background = SpriteMgr.Inst.GetGameColor(GameColorType.kGameBackground);
    }
}

/// <summary>
/// The board's slab with its four border walls, raised like the inner walls so the board reads as a
/// tray the pieces sit in. Follows the palette.
/// </summary>
public sealed class GameBoardBackground : Behaviour
{
    public SpriteLayer SprBacking = null!;
    public SpriteLayer SprTop = null!;
    public SpriteLayer[] BackgroundOverlays = [];
    public SpriteLayer[] WallBackgrounds = new SpriteLayer[4];
    public SpriteLayer[] WallForegrounds = new SpriteLayer[4];

    /// <summary>Builds the slab and border walls for the current board size.</summary>
    public static GameBoardBackground Create(SceneObject? parent)
    {
        var o = new SceneObject("GameBoardBackground", parent);
        var b = o.AddBehaviour<GameBoardBackground>();
        float w = GridMgr.NumCols * GridMgr.kSpaceWidth, h = GridMgr.NumRows * GridMgr.kSpaceHeight;
        var center = (GridMgr.GetWorldPos(0, 0, 0) + GridMgr.GetWorldPos(GridMgr.NumCols - 1, GridMgr.NumRows - 1, 0)) / 2f;
        o.Transform.LocalPosition = new Vector3(center.X, center.Y, 0);
        b.SprBacking = Layer(o, "Backing", new Vector3(0, -0.2f, 0.6f), new Vector2(w + 0.5f, h + 0.7f), BoardArt.Slab);
        b.SprTop = Layer(o, "Top", new Vector3(0, 0, 0.5f), new Vector2(w + 0.3f, h + 0.3f), BoardArt.Slab);
        float t = GridWallObj.kWallThickness;
        for (int d = 0; d < 4; d++)
        {
            var dir = (Direction)d;
            bool horiz = GridUtl.IsVertical(dir);
            GridUtl.GetDirOffset(dir, out int ox, out int oy);
            var pos = new Vector3(ox * (w / 2f + t / 2f), oy * (h / 2f + t / 2f), 0);
            var size = horiz ? new Vector2(w + 2 * t, t) : new Vector2(t, h + 2 * t);
            b.WallBackgrounds[d] = Layer(o, "WallSide" + dir, pos, size, BoardArt.WallBar(horiz));
            b.WallForegrounds[d] = Layer(o, "WallTop" + dir, pos + new Vector3(0, 0, -0.001f), size, BoardArt.WallBar(horiz));
        }
        b.BackgroundOverlays = [];
        o.SetActive(true);
        foreach (var l in b.AllLayers()) l.Enabled = false;
        return b;
    }

    private static SpriteLayer Layer(SceneObject parent, string name, Vector3 pos, Vector2 size, Sprite sprite)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = pos;
        var l = o.AddBehaviour<SpriteLayer>();
        l.Sprite = sprite;
        l.Size = size;
        return l;
    }

    private IEnumerable<SpriteLayer> AllLayers()
    {
        yield return SprBacking;
        yield return SprTop;
        foreach (var l in BackgroundOverlays) yield return l;
        foreach (var l in WallBackgrounds) if (l != null) yield return l;
        foreach (var l in WallForegrounds) if (l != null) yield return l;
    }

    protected override void Start()
    {
        foreach (var l in AllLayers()) l.Enabled = true;
        for (int d = 0; d < 4; d++)
        {
            var dir = (Direction)d;
            var side = WallBackgrounds[d];
            var top = WallForegrounds[d];
            if (side == null || top == null) continue;
            // The row just outside the board (above for the top wall, below for the bottom wall),
            // or the bottom row for the side walls, so pieces in every row sort against it correctly.
            float rowDepth = dir switch
            {
                Direction.kUp => GridMgr.GetRowDepth(GridMgr.NumRows),
                Direction.kDown => GridMgr.GetRowDepth(-1),
                _ => GridMgr.GetRowDepth(0),
            };
            if (GridUtl.IsVertical(dir))
            {
                side.Size = new Vector2(side.Size.X, 0.375f);
                side.Transform.LocalPosition += new Vector3(0, 0.125f, 0);
            }
            side.Transform.LocalPosition += new Vector3(0, 0, rowDepth + GridMgr.kWallDepth);
            top.Transform.LocalPosition += new Vector3(0, GridWallObj.kMaxWallHeight, rowDepth + GridMgr.kWallDepth);
        }
        Paint();
        if (SpriteMgr.Inst != null) SpriteMgr.Inst.OnGameColorsChanged += Paint;
    }

    protected override void OnDestroy()
    {
        if (SpriteMgr.Inst != null) SpriteMgr.Inst.OnGameColorsChanged -= Paint;
    }

    private void Paint()
    {
        var sm = SpriteMgr.Inst;
        if (sm == null) return;
        var board = sm.GetGameColor(GameColorType.kGameBoardBackground);
        // The slab's body a shade darker than its top: the tray has a visible edge.
        SprBacking.Color = SpriteMgr.GetColorVariant(board, ColorVariant.kShadow);
        SprTop.Color = board;
        foreach (var w in WallBackgrounds) if (w != null) w.Color = sm.GetGameColor(GameColorType.kWallBacking);
        foreach (var w in WallForegrounds) if (w != null) w.Color = sm.GetGameColor(GameColorType.kWall);
        foreach (var o in BackgroundOverlays) o.Color = sm.GetGameColor(GameColorType.kGameBackground);
    }
}

/// <summary>Paints one sprite layer with a variant of a palette colour, following the palette.</summary>
public sealed class GameColoredGraphic : Behaviour
{
    public SpriteLayer? _graphic;
    public GameColorType ColorType;
    public ColorVariant Variant;

    protected override void Start()
    {
        _graphic ??= Obj.GetBehaviour<SpriteLayer>();
        Paint();
        if (SpriteMgr.Inst != null) SpriteMgr.Inst.OnGameColorsChanged += Paint;
    }

    protected override void OnDestroy()
    {
        if (SpriteMgr.Inst != null) SpriteMgr.Inst.OnGameColorsChanged -= Paint;
    }

    private void Paint()
    {
        if (_graphic != null && SpriteMgr.Inst != null)
            _graphic.Color = SpriteMgr.GetColorVariant(SpriteMgr.Inst.GetGameColor(ColorType), Variant);
    }
}

/// <summary>
/// Press feedback for interface elements: a light haptic tick and a sound on press and release.
/// Put it on the object that takes the press (beside its button); every handler there is told.
/// </summary>
public sealed class InteractableFX : Behaviour, IPointerDownHandler, IPointerUpHandler, INotFocusable
{
    public bool TriggerHaptics = true;
    public SFXType SFXOnPress = SFXType.kSwipeBegin;
    public SFXType SFXOnRelease = SFXType.kNone;

    public void OnPointerDown(PointerEventData e) => Feedback(SFXOnPress);

    public void OnPointerUp(PointerEventData e) => Feedback(SFXOnRelease);

    private void Feedback(SFXType sfx)
    {
        if (TriggerHaptics) Haptics.Light();
        if (sfx is not (SFXType.kNone or SFXType.kNum)) AudioMgr.Inst?.PlaySound(sfx);
    }
}
