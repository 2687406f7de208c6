using System.Collections;
using System.Reflection;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Grid;

/// <summary>
/// A test base that boots the real game headless up to the built "game" board, with helpers that
/// put pieces, walls and special spaces on it directly.
/// </summary>
public abstract class BoardFixture : EngineTest
{
    protected readonly GridMgr Grid;

    protected BoardFixture()
    {
        BootEmptyBoard();
        Host.Step(2); // the start-up scene loads "game"; the board manager starts
        Grid = GridMgr.Inst ?? throw new InvalidOperationException("no board manager");
    }

    protected GameSaveState Record => SaveMgr.Inst!.GameSave;

    protected GridSpace S(int x, int y) => Grid.GetSpaceAt(x, y)!;

    private T Register<T>(T piece) where T : GridPiece
    {
        int x = piece.GetX(), y = piece.GetY();
        Grid.GridPieces[x][y] = piece;
        piece.Space.SetPiece(piece);
        piece.PendingX = x;
        piece.PendingY = y;
        return piece;
    }

    protected LivingGridPiece Player(int x, int y, int health = 4, int attack = 1)
    {
        var p = Register(new LivingGridPiece(GridPieceType.kPlayer, attack, health, 0, S(x, y)));
        Grid.Players.Add(p);
        return p;
    }

    protected LivingGridPiece Enemy(EnemyType type, int x, int y, int size = 1, int? health = null, params Direction[] shields)
    {
        var e = Register(new LivingGridPiece(type, S(x, y), size));
        if (health != null) e.SetHealth(health.Value, Math.Max(health.Value, e.GetHealthMax()));
        foreach (var d in shields) e.SaveState.IsSideShielded[(int)d] = true;
        Grid.Enemies.Add(e);
        return e;
    }

    protected LivingGridPiece Shielded(LivingGridPiece p, params Direction[] sides)
    {
        foreach (var d in sides) p.SaveState.IsSideShielded[(int)d] = true;
        return p;
    }

    protected StaticGridPiece Pickup(int x, int y, int value = 1)
    {
        var p = Register(new StaticGridPiece(GridPieceType.kPickup, value, S(x, y)));
        Grid.Pickups.Add(p);
        return p;
    }

    protected void Wall(int x, int y, Direction dir)
    {
        if (dir == Direction.kLeft) { x--; dir = Direction.kRight; }
        if (dir == Direction.kDown) { y--; dir = Direction.kUp; }
        var wall = new GridWall(x, y, dir);
        Grid.SetWallSlot(dir == Direction.kRight ? Grid.EastWalls : Grid.NorthWalls, x, y, wall);
    }

    protected GridSpace Special(int x, int y, GridSpaceType type)
    {
        var s = S(x, y);
        s.SetSpaceType(type);
        if (!Grid.SpecialSpaces.Contains(s)) Grid.SpecialSpaces.Add(s);
        return s;
    }

    /// <summary>Starts a board sequence and steps frames until it has ended.</summary>
    protected void Run(IEnumerator routine, int maxFrames = 5000)
    {
        var h = Scheduler.Start(routine);
        Assert.True(Host.StepUntil(() => h.IsDone, maxFrames), "the sequence did not end");
    }

    /// <summary>The direction of the swipe being resolved (what the squash effects press toward).</summary>
    protected void SetSwipeDir(Direction dir) =>
        typeof(GridMgr).GetField("_curSwipeDir", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(Grid, dir);

    /// <summary>Gives a piece a plain view, for rules that read what the view shows (stuck, present).</summary>
    protected T WithView<T>(T piece) where T : GridPiece
    {
        piece.Obj = new SceneObject("TestPieceView", Grid.BoardRoot).AddBehaviour<GridPieceObj>();
        return piece;
    }

    /// <summary>Seconds of game time a sequence takes from its start to its end.</summary>
    protected float TimeRun(IEnumerator routine)
    {
        float t0 = Clock.Time;
        Run(routine);
        return Clock.Time - t0;
    }

    /// <summary>Gives the player a passive for the current game.</summary>
    protected void GivePassive(PassiveType type) => SkillMgr.Inst!.AddPassive(type);
}
