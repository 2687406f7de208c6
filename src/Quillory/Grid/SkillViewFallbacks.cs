using Quillory.Engine.Mathx;

namespace Quillory;

/// <summary>
/// What skill aiming and the skill effects ask of the piece and space views, for views that do not
/// draw it yet: no highlight and no change of height. A view class that has these operations itself
/// takes precedence; this class goes once every view has them.
/// </summary>
public static class SkillViewFallbacks
{
    public static void ActivateColorUnderlay(this GridSpaceObj view, Colorf c) { }
    public static void DeactivateColorUnderlay(this GridSpaceObj view) { }
    public static void ActivateWallUnderlays(this GridSpaceObj view, Colorf c, bool northOn, bool eastOn) { }
    public static void UpdateNorthWallUnderlay(this GridSpaceObj view, Colorf c) { }
    public static void UpdateEastWallUnderlay(this GridSpaceObj view, Colorf c) { }
    public static void DeactivateWallUnderlays(this GridSpaceObj view) { }
    public static void DeactivateColorOverlay(this GridSpaceObj view) { }

    public static void ActivateUnderlay(this GridPieceObj view, Colorf c) { }
    public static void DeactivateUnderlay(this GridPieceObj view) { }
    public static float GetDefaultHeight(this GridPieceObj view) => 0f;
    public static void SetHeight(this GridPieceObj view, float height) { }
    public static void SetHeightPct(this GridPieceObj view, float pct, float addHeight = 0) { }
    public static void SetAttackIndicatorPct(this GridPieceObj view, Direction dir, float pct) { }
    /// <summary>The health bar shows a coming change of <paramref name="changeAmt"/>.</summary>
    public static void ActivateHealthChangePreview(this GridPieceObj view, int changeAmt) { }
}
