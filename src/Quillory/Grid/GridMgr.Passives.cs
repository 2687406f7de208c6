namespace Quillory;

// Board numbers and reports the skill manager needs that no other board concern holds yet: the
// spawn warning length that foresight raises, and the death report that earns souls.
public partial class GridMgr
{
    /// <summary>Turns a new spawn indicator counts down before its enemy appears.</summary>
    public int NumTurnsForSpawnIndicator = 2;
}
