using Quillory.Engine.Scene;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Skills;

/// <summary>The real game scene with its skill, save and board managers, plus small piece helpers.</summary>
public abstract class SkillGameFixture : EngineTest
{
    protected SkillGameFixture()
    {
        BootEmptyBoard();
        Host.Step(2); // the start-up scene loads "game"; the managers start
    }

    protected static SkillMgr Skills => SkillMgr.Inst ?? throw new InvalidOperationException("no skill manager");
    protected static GridMgr Grid => GridMgr.Inst ?? throw new InvalidOperationException("no board manager");
    protected static GameSaveState Record => SaveMgr.Inst?.GameSave ?? throw new InvalidOperationException("no record");

    /// <summary>Builds the game scene afresh, as a reload does, and hands back its new record.</summary>
    protected GameSaveState ReloadGameScene()
    {
        Scenes.Load(GameScenes.kGame);
        Host.Step(2);
        return Record;
    }

    /// <summary>Puts a piece on its space, as spawning does.</summary>
    private static T Place<T>(T piece) where T : GridPiece
    {
        int x = piece.GetX(), y = piece.GetY();
        Grid.GridPieces[x][y] = piece;
        piece.Space.SetPiece(piece);
        piece.PendingX = x;
        piece.PendingY = y;
        return piece;
    }

    protected static LivingGridPiece AddPlayer(int x, int y, int health = 3, int healthMax = 5)
    {
        var save = new LivingGridPieceSave { PieceType = GridPieceType.kPlayer, Attack = 1, Health = health, HealthMax = healthMax };
        var p = Place(new LivingGridPiece(save, Grid.GetSpaceAt(x, y)!));
        Grid.Players.Add(p);
        return p;
    }

    protected static LivingGridPiece AddEnemy(int x, int y, EnemyType type, int health = 3)
    {
        var save = new LivingGridPieceSave
        {
            PieceType = GridPieceType.kEnemy, MyEnemyType = type, Attack = 1, Health = health, HealthMax = health, Value = 1,
        };
        var e = Place(new LivingGridPiece(save, Grid.GetSpaceAt(x, y)!));
        Grid.Enemies.Add(e);
        return e;
    }

    protected static StaticGridPiece AddPickup(int x, int y, int value = 1)
    {
        var save = new StaticGridPieceSave { PieceType = GridPieceType.kPickup, Value = value };
        var p = Place(new StaticGridPiece(save, Grid.GetSpaceAt(x, y)!));
        Grid.Pickups.Add(p);
        return p;
    }
}
