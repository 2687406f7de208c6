using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Save;

/// <summary>Boards the save tests play on.</summary>
internal static class SaveTestBoards
{
    /// <summary>Gold, a player, a wandering and a floating enemy, goo, a wall and two skills: every list of the record has something in it.</summary>
    public static GameSaveState Mixed()
    {
        var board = GameDriverBoardText.Parse(
            "$2 . . E3v .",
            ". . . . .",
            ". . P . F3^",
            ". ~ . . .",
            "$1 . . . $2");
        board.Walls.Add(new GridWall(1, 2, Direction.kRight));
        board.PlayerSkills.AddRange([SkillType.kUndo, SkillType.kWait]);
        return board;
    }
}
