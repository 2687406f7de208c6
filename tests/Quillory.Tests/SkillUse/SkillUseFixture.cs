using Quillory.Tests.TestSupport;

namespace Quillory.Tests.SkillUse;

/// <summary>
/// The real game headless on a board given as text, with the skills and souls a test needs, and
/// helpers that use a skill and run until its effect has resolved and been saved.
/// </summary>
public abstract class SkillUseFixture : EngineTest
{
    protected readonly GameDriver D;

    protected SkillUseFixture() => D = new GameDriver(Host, Data.Path);

    protected GridMgr Grid => D.Grid;
    protected GameMgr Game => D.Game;
    protected GameSaveState Record => D.Record;
    protected static SkillMgr Skills => SkillMgr.Inst ?? throw new InvalidOperationException("no skill manager");

    /// <summary>Starts on <paramref name="rows"/> (top row first) owning <paramref name="skills"/> with <paramref name="souls"/> souls.</summary>
    protected void Boot(string[] rows, SkillType[] skills, int souls = 10, Action<GameSaveState>? edit = null)
    {
        var rec = GameDriverBoardText.Parse(rows);
        rec.PlayerSkills.Add(SkillType.kUndo);
        rec.PlayerSkills.AddRange(skills);
        rec.NumSouls = souls;
        edit?.Invoke(rec);
        D.BootWithBoard(rec);
    }

    protected static void AddSpawn(GameSaveState rec, int x, int y, int turns, EnemyType type = EnemyType.kBasic) =>
        rec.EnemySpawns.Add(new SpawnIndicatorSave { X = x, Y = y, PendingEnemyType = type, TurnsRemaining = turns });

    protected GridSpace At(int x, int y) => Grid.GetSpaceAt(x, y)!;

    /// <summary>The cells of one row (0 = bottom), as the board text shows them.</summary>
    protected string Row(int y) => D.Board()[GridMgr.NumRows - 1 - y];

    /// <summary>Runs until the board takes input again and the save that follows a skill has been written.</summary>
    protected void Settle()
    {
        D.RunUntilInputAllowed();
        Host.Step(3);
    }

    protected void Use(SkillType type, int x = -1, int y = -1, Direction dir = Direction.kNum)
    {
        Skills.ActivateSkill(type, x < 0 ? null : At(x, y), dir);
        Settle();
    }

    protected void Use2(SkillType type, (int X, int Y) first, (int X, int Y) second)
    {
        Skills.ActivateSkill(type, At(first.X, first.Y), At(second.X, second.Y));
        Settle();
    }

    /// <summary>The record as the save file holds it.</summary>
    protected GameSaveState ReadSave()
    {
        Assert.True(SaveFiles.TryRead(D.SavePath, out var rec, out var why), why);
        return rec!;
    }
}
