using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;

namespace Quillory;

/// <summary>
/// The drawn cell: its background and the grid lines on its edges. Placed at its space's world
/// position on the depth of its row.
/// </summary>
public class GridSpaceObj : Behaviour
{
    public static readonly Colorf kCellColor = Colorf.FromHex("2B2F3A");
    public static readonly Colorf kGridLineColor = Colorf.FromHex("4A5063");
    public const float kGridLineWidth = 0.08f;

    public GridSpace? Space { get; private set; }
    public SpriteLayer Background { get; private set; } = null!;
    public SpriteLayer LineH { get; private set; } = null!;
    public SpriteLayer LineV { get; private set; } = null!;

    /// <summary>Builds a space view object under <paramref name="parent"/>.</summary>
    public static GridSpaceObj Create(SceneObject parent)
    {
        var o = new SceneObject("Space", parent);
        var view = o.AddBehaviour<GridSpaceObj>();
        view.Background = AddLayer(o, "Bg", Vector3.Zero, new Vector2(GridMgr.kSpaceWidth, GridMgr.kSpaceHeight), kCellColor);
        // Grid lines on the top and right edges; the board frame covers the outer edges.
        view.LineH = AddLayer(o, "LineTop", new Vector3(0, GridMgr.kSpaceHeight / 2f, GridMgr.kGridLineDepth),
            new Vector2(GridMgr.kSpaceWidth + kGridLineWidth, kGridLineWidth), kGridLineColor);
        view.LineV = AddLayer(o, "LineRight", new Vector3(GridMgr.kSpaceWidth / 2f, 0, GridMgr.kGridLineDepth),
            new Vector2(kGridLineWidth, GridMgr.kSpaceHeight + kGridLineWidth), kGridLineColor);
        return view;
    }

    private static SpriteLayer AddLayer(SceneObject parent, string name, Vector3 local, Vector2 size, Colorf color)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = local;
        var layer = o.AddBehaviour<SpriteLayer>();
        layer.Sprite = Sprite.White;
        layer.Size = size;
        layer.Color = color;
        return layer;
    }

    /// <summary>Places the view on its space and shows the space's kind.</summary>
    public virtual void Init(GridSpace space)
    {
        Space = space;
        int x = space.GetX(), y = space.GetY();
        Obj.Transform.LocalPosition = GridMgr.GetWorldPos(x, y, GridMgr.GetRowDepth(y) + GridMgr.kSpaceDepth);
        Obj.Name = $"Space {space.GetCoordStr()}";
        LineH.Obj.SetActive(y < GridMgr.NumRows - 1);
        LineV.Obj.SetActive(x < GridMgr.NumCols - 1);
    }
}
