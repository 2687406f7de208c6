namespace Quillory;

// Tutorial mode: the scripted first game. The rules ask for it (and the script's step) where the
// tutorial changes what spawns.
public partial class GridMgr
{
    /// <summary>The game in this scene is the tutorial game.</summary>
    public bool IsTutMode;
}
