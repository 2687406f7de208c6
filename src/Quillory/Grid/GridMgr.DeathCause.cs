using Quillory.Engine.Localization;

namespace Quillory;

/// <summary>What last hurt the player; the results screen names it as what ended the game.</summary>
public enum DeathCauseType
{
    kNone = 0, kWallSquash = 1, kPieceSquash = 2, kAttack = 3, kKillSquash = 4, kBump = 5, kSpawn = 6,
    kPit = 7, kOffBoard = 8, kNum = 9,
}

// The last damage dealt to a player piece, noted where the rules deal it.
public partial class GridMgr
{
    public DeathCauseType LastPlayerHurtCause { get; private set; } = DeathCauseType.kNone;

    /// <summary>The kind of enemy behind the last hurt, or <see cref="EnemyType.kNum"/> for walls, pits and bumps.</summary>
    public EnemyType LastPlayerHurtBy { get; private set; } = EnemyType.kNum;

    /// <summary>Notes <paramref name="cause"/> when <paramref name="victim"/> is a player piece.</summary>
    public void NotePlayerHurt(GridPiece victim, DeathCauseType cause, GridPiece? by = null)
    {
        if (victim.GetPieceType() != GridPieceType.kPlayer) return;
        LastPlayerHurtCause = cause;
        LastPlayerHurtBy = by is LivingGridPiece l && l.GetPieceType() == GridPieceType.kEnemy ? l.GetEnemyType() : EnemyType.kNum;
    }

    /// <summary>The results line for a cause: "Fell into a pit", "Hit by a bull"…; empty when nothing is known.</summary>
    public static string DescribeDeath(DeathCauseType cause, EnemyType by)
    {
        string term = cause switch
        {
            DeathCauseType.kWallSquash => "cause_wall",
            DeathCauseType.kPieceSquash => "cause_piece",
            DeathCauseType.kAttack => "cause_attack",
            DeathCauseType.kKillSquash => "cause_kill_squash",
            DeathCauseType.kBump => "cause_bump",
            DeathCauseType.kSpawn => "cause_spawn",
            DeathCauseType.kPit => "cause_pit",
            DeathCauseType.kOffBoard => "cause_off_board",
            _ => "",
        };
        if (term.Length == 0 || !Loc.TryGet(term, out var line)) return "";
        string enemy = by switch
        {
            EnemyType.kBasic => "enemy_a_basic",
            EnemyType.kStationary => "enemy_a_stationary",
            EnemyType.kGhost => "enemy_a_ghost",
            EnemyType.kFloaty => "enemy_a_floaty",
            EnemyType.kBull => "enemy_a_bull",
            EnemyType.kBoss => "enemy_a_boss",
            EnemyType.kGremlin => "enemy_a_gremlin",
            _ => "enemy_a_any",
        };
        EnemyParam["enemy"] = Loc.Get(enemy);
        return Loc.Fill(line, EnemyParam);
    }

    // The one parameter of a cause's line, kept for the next game over.
    private static readonly Dictionary<string, string> EnemyParam = new(1);
}
