namespace Quillory.Engine.Drawing;

/// <summary>
/// Something drawn in the world pass: sorted by <see cref="DrawDepth"/> (world z; larger is farther
/// and drawn first), ties kept in creation order.
/// </summary>
public interface IWorldDrawable
{
    bool IsVisible { get; }
    float DrawDepth { get; }
    void Draw(IGraphics g, Camera cam);
}

/// <summary>Something drawn in the interface pass, over the world, by layer then creation order.</summary>
public interface IScreenDrawable
{
    bool IsVisible { get; }
    int DrawLayer { get; }
    void DrawScreen(IGraphics g);
}
