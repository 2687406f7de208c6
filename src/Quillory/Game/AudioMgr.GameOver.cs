namespace Quillory;

// The game-over step, run when a player piece dies or falls out of play.
public partial class AudioMgr
{
    /// <summary>
    /// Ends the game unless another player piece is still alive and not on a pit it cannot survive.
    /// <paramref name="dyingPiece"/> is the piece being lost (it may already have left the player
    /// list); it never counts as the survivor.
    /// </summary>
    public void PlayGameOverSFX(LivingGridPiece? dyingPiece = null)
    {
        if (IsAnotherPlayerSafe(dyingPiece)) return;
        PlaySound(SFXType.kGameOver);
        if (_sfxGen.NextDouble() < kScreamChance) PlaySound(SFXType.kGameOverScream);
        GameMgr.Inst?.SetPhase(GamePhase.kGameOver);
    }

    private static bool IsAnotherPlayerSafe(LivingGridPiece? dyingPiece)
    {
        var grid = GridMgr.Inst;
        if (grid == null) return false;
        if (dyingPiece == null && grid.Players.Count <= 1) return false;
        foreach (var p in grid.Players)
        {
            if (p == dyingPiece || p.GetHealth() <= 0) continue;
            if (p.Space.GetSpaceType() == GridSpaceType.kPit && !p.CanSurvivePit()) continue;
            return true;
        }
        return false;
    }
}
