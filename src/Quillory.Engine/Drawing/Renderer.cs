using Quillory.Engine.Scene;

namespace Quillory.Engine.Drawing;

/// <summary>
/// Draws one frame: the world pass (every visible world drawable, farthest first) through the main
/// camera, then the interface pass (screen drawables by layer). Hosts call it; it draws through
/// whatever <see cref="IGraphics"/> they hand it.
/// </summary>
public static class Renderer
{
    private static readonly List<(IWorldDrawable D, int Order)> WorldList = new();
    private static readonly List<(IScreenDrawable D, int Order)> ScreenList = new();

    public static void DrawFrame(IGraphics g)
    {
        var cam = Camera.Main;
        if (cam != null)
        {
            cam.ApplyFit();
            WorldList.Clear();
            int i = 0;
            foreach (var d in World.FindAll<IWorldDrawable>())
                if (d.IsVisible) WorldList.Add((d, i++));
            // Farther (larger z) first; equal depths keep creation order.
            WorldList.Sort((a, b) =>
            {
                int c = b.D.DrawDepth.CompareTo(a.D.DrawDepth);
                return c != 0 ? c : a.Order.CompareTo(b.Order);
            });
            foreach (var (d, _) in WorldList) d.Draw(g, cam);
        }
        ScreenList.Clear();
        int j = 0;
        foreach (var d in World.FindAll<IScreenDrawable>())
            if (d.IsVisible) ScreenList.Add((d, j++));
        ScreenList.Sort((a, b) =>
        {
            int c = a.D.DrawLayer.CompareTo(b.D.DrawLayer);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        });
        foreach (var (d, _) in ScreenList) d.DrawScreen(g);
        Ui.FocusNav.DrawRing(g);
    }
}
