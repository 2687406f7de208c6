using System.Collections;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Spawning;

/// <summary>
/// A test base with the game's managers and an empty 5 × 5 board, but no game set up on it, so a
/// test places exactly the pieces, walls and special spaces it needs.
/// </summary>
public abstract class SpawnBoardFixture : EngineTest
{
    protected readonly GridMgr Grid;

    protected SpawnBoardFixture()
    {
        var managers = new SceneObject("Managers");
        new SceneObject("SaveMgr", managers).AddBehaviour<SaveMgr>();
        new SceneObject("SkillMgr", managers).AddBehaviour<SkillMgr>();
        new SceneObject("GameMgr", managers).AddBehaviour<GameMgr>();
        Grid = new SceneObject("GridMgr").AddBehaviour<GridMgr>();
        Host.Step(); // the board manager starts and builds the empty board
        Grid.ReevaluateSpawnableEnemies();
    }

    protected GameSaveState Record => SaveMgr.Inst!.GameSave;

    protected GridSpace S(int x, int y) => Grid.GetSpaceAt(x, y)!;

    private T Register<T>(T piece) where T : GridPiece
    {
        Grid.RegisterPiece(piece, piece.GetX(), piece.GetY());
        return piece;
    }

    protected LivingGridPiece Player(int x, int y, int health = 4)
    {
        var p = Register(new LivingGridPiece(GridPieceType.kPlayer, 1, health, 0, S(x, y)));
        Grid.Players.Add(p);
        return p;
    }

    protected LivingGridPiece Enemy(int x, int y, EnemyType type = EnemyType.kBasic, Direction pendingMove = Direction.kNum)
    {
        var e = Register(new LivingGridPiece(type, S(x, y), 1));
        e.SaveState.PendingMoveDir = pendingMove;
        Grid.Enemies.Add(e);
        return e;
    }

    protected StaticGridPiece Pickup(int x, int y, int value = 1)
    {
        var p = Register(new StaticGridPiece(GridPieceType.kPickup, value, S(x, y)));
        Grid.Pickups.Add(p);
        return p;
    }

    /// <summary>A wall on the given edge of (x, y), listed in the record like a spawned one.</summary>
    protected GridWall Wall(int x, int y, Direction dir)
    {
        if (dir == Direction.kLeft) { x--; dir = Direction.kRight; }
        if (dir == Direction.kDown) { y--; dir = Direction.kUp; }
        return Grid._SpawnWall(dir == Direction.kRight ? Grid.EastWalls : Grid.NorthWalls, x, y, dir);
    }

    protected GridSpace Special(int x, int y, GridSpaceType type)
    {
        var s = S(x, y);
        s.SetSpaceType(type);
        if (!Grid.SpecialSpaces.Contains(s)) Grid.SpecialSpaces.Add(s);
        return s;
    }

    protected void GivePassive(PassiveType type) => SkillMgr.Inst!.AddPassive(type);

    /// <summary>Runs a board sequence to its end.</summary>
    protected void Run(IEnumerator routine, int maxFrames = 20000)
    {
        var h = Scheduler.Start(routine);
        Assert.True(Host.StepUntil(() => h.IsDone, maxFrames), "the sequence did not end");
    }

    /// <summary>Every wall on the board, as (x, y, facing) of its slot.</summary>
    protected List<(int, int, Direction)> WallSlots()
    {
        var list = new List<(int, int, Direction)>();
        for (int x = 0; x < Grid.NorthWalls.Length; x++)
            for (int y = 0; y < Grid.NorthWalls[x].Length; y++)
                if (Grid.NorthWalls[x][y] != null) list.Add((x, y, Direction.kUp));
        for (int x = 0; x < Grid.EastWalls.Length; x++)
            for (int y = 0; y < Grid.EastWalls[x].Length; y++)
                if (Grid.EastWalls[x][y] != null) list.Add((x, y, Direction.kRight));
        return list;
    }
}
