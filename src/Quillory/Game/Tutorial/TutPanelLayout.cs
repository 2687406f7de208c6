using System.Numerics;

namespace Quillory;

/// <summary>
/// Where the tutorial panel rests, as fractions of the centred column it is built in (the whole
/// 540 × 960 portrait window; in a wider window a column of that width, so the card stays as wide as the board). While a
/// continue is awaited the card sits over the top of the board, under the heads-up lines (souls,
/// level, experience, score); when something on the board lies under it there, it sits in the band
/// below the board instead. While the player acts (and during a level-up, under the level-up card)
/// the text rests in that band below the board, where the skill bar would be: it is hidden during
/// the tutorial, so the whole board and every heads-up number stay in view.
/// </summary>
public sealed class TutPanelLayout
{
    public Vector2 ContinueTopMin = new(0.03f, 0.645f), ContinueTopMax = new(0.97f, 0.852f);
    public Vector2 ContinueBottomMin = new(0.03f, 0.012f), ContinueBottomMax = new(0.97f, 0.205f);
    public Vector2 DefaultMin = new(0.03f, 0.03f), DefaultMax = new(0.97f, 0.165f);
    public Vector2 LevelUpMin = new(0.03f, 0.03f), LevelUpMax = new(0.97f, 0.165f);

    /// <summary>The continue card's place: over the top of the board unless that would hide something there.</summary>
    public (Vector2 Min, Vector2 Max) ContinueAnchors(Func<Vector2, Vector2, bool> hidesPieces) =>
        hidesPieces(ContinueTopMin, ContinueTopMax) ? (ContinueBottomMin, ContinueBottomMax) : (ContinueTopMin, ContinueTopMax);

    public (Vector2 Min, Vector2 Max) DefaultAnchors(bool inLevelUp) =>
        inLevelUp ? (LevelUpMin, LevelUpMax) : (DefaultMin, DefaultMax);

}
