using System.Numerics;

namespace Quillory;

/// <summary>
/// Where the tutorial panel rests, as fractions of the window (540 × 960 portrait by design). While a
/// continue is awaited the card sits over the top of the board, under the souls and level line; when
/// something on the board lies under it there, it sits in the band below the board instead (the skill
/// bar is hidden during the tutorial). While the player acts, the text shrinks into the strip between
/// the experience bar and the board, so the whole board and the heads-up numbers stay in view; during
/// a level-up it waits below the level-up card.
/// </summary>
public sealed class TutPanelLayout
{
    public Vector2 ContinueTopMin = new(0.03f, 0.655f), ContinueTopMax = new(0.97f, 0.868f);
    public Vector2 ContinueBottomMin = new(0.03f, 0.012f), ContinueBottomMax = new(0.97f, 0.225f);
    public Vector2 DefaultMin = new(0.03f, 0.797f), DefaultMax = new(0.97f, 0.868f);
    public Vector2 LevelUpMin = new(0.03f, 0.035f), LevelUpMax = new(0.97f, 0.155f);

    /// <summary>The continue card's place: over the top of the board unless that would hide something there.</summary>
    public (Vector2 Min, Vector2 Max) ContinueAnchors(Func<Vector2, Vector2, bool> hidesPieces) =>
        hidesPieces(ContinueTopMin, ContinueTopMax) ? (ContinueBottomMin, ContinueBottomMax) : (ContinueTopMin, ContinueTopMax);

    public (Vector2 Min, Vector2 Max) DefaultAnchors(bool inLevelUp) =>
        inLevelUp ? (LevelUpMin, LevelUpMax) : (DefaultMin, DefaultMax);

    /// <summary>On a landscape window every place is narrowed to the middle of the screen.</summary>
    public void NarrowForWidescreen()
    {
        static void Narrow(ref Vector2 min, ref Vector2 max) { min.X = 0.3f; max.X = 0.7f; }
        Narrow(ref ContinueTopMin, ref ContinueTopMax);
        Narrow(ref ContinueBottomMin, ref ContinueBottomMax);
        Narrow(ref DefaultMin, ref DefaultMax);
        Narrow(ref LevelUpMin, ref LevelUpMax);
    }
}
