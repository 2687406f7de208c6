namespace Quillory;

/// <summary>The saved form of a spawn indicator: where an enemy will appear and in how many turns.</summary>
[Serializable]
public class SpawnIndicatorSave
{
    public int X;
    public int Y;
    public EnemyType PendingEnemyType;
    public int TurnsRemaining;
    public bool WasBlocked;

    public SpawnIndicatorSave() { }

    public SpawnIndicatorSave(SpawnIndicatorSave other)
    {
        X = other.X;
        Y = other.Y;
        PendingEnemyType = other.PendingEnemyType;
        TurnsRemaining = other.TurnsRemaining;
        WasBlocked = other.WasBlocked;
    }
}
