using System.Text;

namespace Quillory.Tests.TestSupport;

/// <summary>
/// Small boards written as text, one string per row from the top row (y = 4) down to row 0, cells
/// separated by spaces. A cell is [space][piece][number][intent]:
/// <list type="bullet">
/// <item>space: none for an ordinary space, <c>!</c> pit, <c>~</c> sticky, <c>@</c> portal;</item>
/// <item>piece: <c>.</c> or nothing for none, <c>P</c> player, <c>$</c> pickup, enemies <c>E</c> basic,
/// <c>S</c> stationary, <c>G</c> ghost, <c>F</c> floaty, <c>B</c> bull, <c>X</c> boss, <c>R</c> gremlin;</item>
/// <item>number: health of a living piece (default: full for its kind), value of a pickup (default 1);</item>
/// <item>intent (enemies): <c>^ &gt; v &lt;</c> for the move announced for the next turn.</item>
/// </list>
/// Example: <c>"P4 . $2 E3&lt; !"</c>. <see cref="Render"/> writes a board back in the same form
/// (numbers always shown), so a test can compare whole boards as text.
/// </summary>
public static class GameDriverBoardText
{
    public static int DefaultHealth(EnemyType t) => t switch
    {
        EnemyType.kStationary => 4,
        EnemyType.kGhost => 2,
        EnemyType.kBoss => 4,
        EnemyType.kGremlin => 5,
        _ => 3,
    };

    private static readonly (char C, EnemyType T)[] EnemyChars =
    {
        ('E', EnemyType.kBasic), ('S', EnemyType.kStationary), ('G', EnemyType.kGhost), ('F', EnemyType.kFloaty),
        ('B', EnemyType.kBull), ('X', EnemyType.kBoss), ('R', EnemyType.kGremlin),
    };

    private static readonly (char C, Direction D)[] IntentChars =
        { ('^', Direction.kUp), ('>', Direction.kRight), ('v', Direction.kDown), ('<', Direction.kLeft) };

    /// <summary>A new game record holding the board; seeds and counters are fixed so runs repeat.</summary>
    public static GameSaveState Parse(params string[] rows)
    {
        var rec = new GameSaveState { EnvironmentSeed = 12345, TurnsUntilEnemySpawn = 100 };
        for (int i = 0; i < rec.LevelUpSeeds.Length; i++) rec.LevelUpSeeds[i] = 1000 + i;
        int numRows = rows.Length;
        for (int r = 0; r < numRows; r++)
        {
            int y = numRows - 1 - r;
            var cells = rows[r].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (int x = 0; x < cells.Length; x++) ParseCell(rec, cells[x], x, y);
        }
        return rec;
    }

    private static void ParseCell(GameSaveState rec, string cell, int x, int y)
    {
        int i = 0;
        var spaceType = GridSpaceType.kEmpty;
        if (i < cell.Length && cell[i] is '!' or '~' or '@')
        {
            spaceType = cell[i] switch { '!' => GridSpaceType.kPit, '~' => GridSpaceType.kSticky, _ => GridSpaceType.kPortal };
            rec.SpecialSpaces.Add(new GridSpaceSave(spaceType, x, y));
            i++;
        }
        if (i >= cell.Length || cell[i] == '.') return;
        char kind = cell[i++];
        int start = i;
        while (i < cell.Length && char.IsDigit(cell[i])) i++;
        int? number = i > start ? int.Parse(cell[start..i]) : null;
        var intent = Direction.kNum;
        if (i < cell.Length)
        {
            var match = IntentChars.Where(c => c.C == cell[i]).ToArray();
            if (match.Length == 0) throw new FormatException($"bad intent in cell '{cell}'");
            intent = match[0].D;
        }

        if (kind == '$')
        {
            rec.Pickups.Add(new StaticGridPieceSave { X = x, Y = y, Value = number ?? 1, PieceType = GridPieceType.kPickup });
            return;
        }
        if (kind == 'P')
        {
            int h = number ?? 4;
            rec.Players.Add(new LivingGridPieceSave { X = x, Y = y, PieceType = GridPieceType.kPlayer, Attack = 1, Health = h, HealthMax = Math.Max(4, h) });
            return;
        }
        var et = EnemyChars.Where(c => c.C == kind).Select(c => (EnemyType?)c.T).FirstOrDefault()
            ?? throw new FormatException($"unknown piece in cell '{cell}'");
        int eh = number ?? DefaultHealth(et);
        rec.Enemies.Add(new LivingGridPieceSave
        {
            X = x, Y = y, PieceType = GridPieceType.kEnemy, MyEnemyType = et, Value = 1,
            Attack = et == EnemyType.kGremlin ? 0 : 1, Health = eh, HealthMax = Math.Max(eh, DefaultHealth(et)),
            PendingMoveDir = intent,
        });
    }

    /// <summary>The board as fixture text, top row first.</summary>
    public static string[] Render(GridMgr grid)
    {
        var rows = new string[GridMgr.NumRows];
        for (int y = GridMgr.NumRows - 1; y >= 0; y--)
        {
            var cells = new List<string>();
            for (int x = 0; x < GridMgr.NumCols; x++) cells.Add(RenderCell(grid.GridSpaces[x][y], grid.GridPieces[x][y]));
            rows[GridMgr.NumRows - 1 - y] = string.Join(' ', cells);
        }
        return rows;
    }

    private static string RenderCell(GridSpace space, GridPiece? piece)
    {
        var sb = new StringBuilder();
        switch (space.GetSpaceType())
        {
            case GridSpaceType.kPit: sb.Append('!'); break;
            case GridSpaceType.kSticky: sb.Append('~'); break;
            case GridSpaceType.kPortal: sb.Append('@'); break;
        }
        switch (piece)
        {
            case null:
                if (sb.Length == 0) sb.Append('.');
                break;
            case StaticGridPiece p:
                sb.Append('$').Append(p.GetValue());
                break;
            case LivingGridPiece l when l.GetPieceType() == GridPieceType.kPlayer:
                sb.Append('P').Append(l.GetHealth());
                break;
            case LivingGridPiece l:
                sb.Append(EnemyChars.First(c => c.T == l.GetEnemyType()).C).Append(l.GetHealth());
                var d = l.GetPendingMoveDir();
                if (d != Direction.kNum) sb.Append(IntentChars.First(c => c.D == d).C);
                break;
        }
        return sb.ToString();
    }
}
