namespace Quillory;

/// <summary>Saved state common to every piece.</summary>
[Serializable]
public class GridPieceSave
{
    public int X;
    public int Y;
    /// <summary>Pickup: exponent of its gold. Enemy: its size. Player: 0.</summary>
    public int Value;
    public GridPieceType PieceType;

    public GridPieceSave() { }

    public GridPieceSave(GridPieceSave other)
    {
        X = other.X;
        Y = other.Y;
        Value = other.Value;
        PieceType = other.PieceType;
    }
}

/// <summary>Saved state of the player and of enemies.</summary>
[Serializable]
public class LivingGridPieceSave : GridPieceSave
{
    public int Attack;
    public int Health;
    public int HealthMax;
    public Direction PendingMoveDir = Direction.kNum;
    public EnemyType MyEnemyType = EnemyType.kNum;
    public bool[] IsSideShielded = new bool[4];

    public LivingGridPieceSave() { }

    public LivingGridPieceSave(LivingGridPieceSave other) : base(other)
    {
        Attack = other.Attack;
        Health = other.Health;
        HealthMax = other.HealthMax;
        PendingMoveDir = other.PendingMoveDir;
        MyEnemyType = other.MyEnemyType;
        IsSideShielded = new bool[4];
        for (int i = 0; i < 4 && i < other.IsSideShielded.Length; i++) IsSideShielded[i] = other.IsSideShielded[i];
    }

    /// <summary>True when <paramref name="dir"/> names a side (0 … 3) and that side is shielded.</summary>
    public bool IsSideShieldedInDir(Direction dir) =>
        dir >= Direction.kUp && dir < Direction.kNum && (int)dir < IsSideShielded.Length && IsSideShielded[(int)dir];
}

/// <summary>Saved state of a gold pickup (nothing beyond the common fields).</summary>
[Serializable]
public class StaticGridPieceSave : GridPieceSave
{
    public StaticGridPieceSave() { }

    public StaticGridPieceSave(StaticGridPieceSave other) : base(other) { }
}
