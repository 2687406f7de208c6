namespace Quillory;

// Board numbers the skill manager needs that no other board concern holds yet: the spawn warning
// length that foresight raises.
public partial class GridMgr
{
    /// <summary>Turns a new spawn indicator counts down before its enemy appears.</summary>
    public int NumTurnsForSpawnIndicator = 2;
}
