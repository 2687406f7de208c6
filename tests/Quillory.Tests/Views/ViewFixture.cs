using Quillory.Engine.Mathx;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Views;

/// <summary>
/// A headless board with the real presentation managers and views (the gallery's scene without
/// pages): pieces, walls and spaces are placed directly and the views inspected.
/// </summary>
public abstract class ViewFixture : EngineTest
{
    protected GalleryBoard Board { get; }

    protected ViewFixture()
    {
        BoardGallery.BuildScene(Data.Path, [], quitWhenDone: false);
        Host.Step(3);
        Board = new GalleryBoard();
    }

    protected static GridMgr Grid => GridMgr.Inst!;
    protected static SpriteMgr Sprites => SpriteMgr.Inst!;

    /// <summary>Runs frames for at least <paramref name="seconds"/> of game time.</summary>
    protected void Wait(float seconds) => Host.Step((int)MathF.Ceiling(seconds / Host.FrameTime - 1e-3f));

    protected static void Near(float expected, float actual, float tol = 1e-4f, string? what = null) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"{what ?? "value"}: expected {expected}, got {actual}");

    protected static void Near(Colorf expected, Colorf actual, float tol = 1e-3f, string? what = null) =>
        Assert.True(MathF.Abs(expected.R - actual.R) <= tol && MathF.Abs(expected.G - actual.G) <= tol &&
                    MathF.Abs(expected.B - actual.B) <= tol && MathF.Abs(expected.A - actual.A) <= tol,
            $"{what ?? "colour"}: expected {expected}, got {actual}");
}
