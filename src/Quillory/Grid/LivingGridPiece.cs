using Quillory.Engine.Mathx;

namespace Quillory;

/// <summary>The player and enemies: pieces with attack, health and shields.</summary>
public class LivingGridPiece : GridPiece
{
    /// <summary>Two merging enemies never get more maximum health than this.</summary>
    public const int kMaxMergedHealth = 30;

    public LivingGridPieceSave SaveState;
    /// <summary>During a swipe: another living piece pushes into this one, which cannot move.</summary>
    public bool IsPendingGettingSquashed;
    /// <summary>During a swipe: this piece pushes into a living piece that cannot move.</summary>
    public bool IsPendingSquashingOther;

    /// <summary>Raised whenever this piece's health or maximum health changes.</summary>
    public event NoArgsEvent? OnHealthChanged;

    /// <summary>Attack and health per size unit, and whether a new one may get a shield, by enemy kind.</summary>
    private static readonly (int Attack, int Health, bool ShieldRoll)[] kEnemyTraits =
    [
        (1, 3, true),  // kBasic
        (1, 4, true),  // kStationary
        (1, 2, false), // kGhost
        (1, 3, true),  // kFloaty
        (1, 3, false), // kBull
        (1, 4, false), // kBoss: health per unit is the player's maximum (4 without a player)
        (0, 5, true),  // kGremlin
    ];

    /// <summary>A player piece.</summary>
    public LivingGridPiece(GridPieceType type, int attack, int health, int value, GridSpace space)
    {
        SaveState = new LivingGridPieceSave
        {
            PieceType = type, Attack = attack, Health = health, HealthMax = health, Value = value,
        };
        SetSpace(space);
    }

    /// <summary>A new enemy of <paramref name="size"/> units; may roll a shield from the shared generator.</summary>
    public LivingGridPiece(EnemyType enemyType, GridSpace space, int size)
    {
        SaveState = new LivingGridPieceSave();
        SetSpace(space);
        int attack = 0, healthUnit = 0;
        bool shieldRoll = true;
        if (enemyType >= 0 && (int)enemyType < kEnemyTraits.Length)
            (attack, healthUnit, shieldRoll) = kEnemyTraits[(int)enemyType];
        if (enemyType == EnemyType.kBoss)
        {
            var player = GridMgr.Inst?.Players.FirstOrDefault();
            if (player != null)
            {
                healthUnit = player.GetHealthMax();
                IsFloaty = player.IsFloaty;
                for (int i = 0; i < 4; i++) SaveState.IsSideShielded[i] = player.SaveState.IsSideShieldedInDir((Direction)i);
            }
        }
        if (shieldRoll && SharedRandom.Value < (GridMgr.Inst?.ShieldProbability ?? 0f))
            SaveState.IsSideShielded[SharedRandom.Range(0, 4)] = true;
        if (enemyType == EnemyType.kFloaty) IsFloaty = true;
        SaveState.Attack = attack;
        SaveState.MyEnemyType = enemyType;
        SaveState.Value = size;
        SaveState.PieceType = GridPieceType.kEnemy;
        SaveState.Health = SaveState.HealthMax = size * healthUnit;
    }

    /// <summary>Restores a saved piece.</summary>
    public LivingGridPiece(LivingGridPieceSave save, GridSpace space)
    {
        SaveState = save;
        SetSpace(space);
        if (save.MyEnemyType == EnemyType.kFloaty) IsFloaty = true;
    }

    public override string ToString()
    {
        var mgr = GridMgr.Inst;
        if (GetPieceType() == GridPieceType.kEnemy)
            return GetTypeChar() + (mgr?.Enemies.IndexOf(this) ?? -1) + " " + GetEnemyType();
        return GetTypeChar() + (mgr?.Players.IndexOf(this) ?? -1);
    }

    public override bool IsLiving() => true;
    public override GridPieceType GetPieceType() => SaveState.PieceType;
    public override int GetValue() => SaveState.Value;

    public override void SetValue(int val)
    {
        SaveState.Value = val;
        base.SetValue(val);
    }

    public override void SetSpace(GridSpace space)
    {
        base.SetSpace(space);
        SaveState.X = space.GetX();
        SaveState.Y = space.GetY();
    }

    public override bool CanMoveOverWalls() => SaveState.MyEnemyType == EnemyType.kGhost;

    public int GetAttack() => SaveState.Attack;
    public void AddAttack() => SaveState.Attack++;
    public int GetHealth() => SaveState.Health;
    public int GetHealthMax() => SaveState.HealthMax;
    public EnemyType GetEnemyType() => SaveState.MyEnemyType;

    public bool IsStationary() => SaveState.MyEnemyType == EnemyType.kStationary;
    public bool IsMoveFullSwipe() => SaveState.MyEnemyType == EnemyType.kBoss;
    public bool IsAttackPainful() => SaveState.MyEnemyType == EnemyType.kBull;
    public bool AimsForPickups() => SaveState.MyEnemyType == EnemyType.kGremlin;

    private bool IsShielded(Direction side) => SaveState.IsSideShieldedInDir(side);

    /// <summary><paramref name="attackDir"/> points from the attacker to this piece.</summary>
    public bool IsAffectedByAttack(Direction attackDir) => !IsShielded(GridUtl.GetOppositeDir(attackDir));

    public bool IsInvalidMovePainful(Direction moveDir) => !IsStationary() && !IsShielded(moveDir);

    /// <summary>
    /// Pushed in <paramref name="squashDir"/>: affected unless a bull, or shielded in front (then only
    /// when another piece presses on an unshielded back).
    /// </summary>
    public override bool IsAffectedBySquash(Direction squashDir)
    {
        if (SaveState.MyEnemyType == EnemyType.kBull) return false;
        if (!IsShielded(squashDir)) return true;
        return IsPendingGettingSquashed && !IsShielded(GridUtl.GetOppositeDir(squashDir));
    }

    /// <summary>The squash in <paramref name="squashDir"/> would kill this piece (a stuck piece survives it).</summary>
    public override bool ShouldBeKillSquashed(Direction squashDir)
    {
        if (!IsAffectedBySquash(squashDir)) return false;
        var mgr = GridMgr.Inst;
        if (mgr == null) return false;
        int dmg = mgr.GetWallSquashDamage(this, squashDir) + mgr.GetSquashOtherDamage(this, squashDir);
        if (dmg < GetHealth()) return false;
        return !IsStuck();
    }

    public void SetPendingMoveDir(Direction dir, bool applyToObj)
    {
        SaveState.PendingMoveDir = dir;
        if (applyToObj) Obj?.SetPendingMoveDir(dir);
    }

    public Direction GetPendingMoveDir() => SaveState.PendingMoveDir;

    /// <summary>Health may go below 0.</summary>
    public void LoseHealth(int amt)
    {
        SaveState.Health -= amt;
        RaiseHealthEvents();
    }

    /// <summary>Heals the living (the dead are not healed); past the maximum only with <paramref name="ignoreMaxHealth"/>.</summary>
    public void AddHealth(int amt, bool ignoreMaxHealth)
    {
        if (SaveState.Health <= 0) return;
        SaveState.Health += amt;
        if (ignoreMaxHealth) SaveState.HealthMax = Math.Max(SaveState.HealthMax, SaveState.Health);
        else SaveState.Health = Math.Min(SaveState.Health, SaveState.HealthMax);
        RaiseHealthEvents();
    }

    public void IncreaseMaxHealth(int amt, bool fullHeal, bool healExtraAmt)
    {
        if (healExtraAmt) SaveState.Health += amt;
        SaveState.HealthMax += amt;
        if (fullHeal) AddHealth(SaveState.HealthMax - SaveState.Health, false);
        else OnHealthChanged?.Invoke();
    }

    public void SetHealth(int health, int healthMax)
    {
        SaveState.Health = health;
        SaveState.HealthMax = healthMax;
        OnHealthChanged?.Invoke();
    }

    private void RaiseHealthEvents()
    {
        OnHealthChanged?.Invoke();
        var mgr = GridMgr.Inst;
        if (mgr == null) return;
        if (GetPieceType() == GridPieceType.kPlayer) mgr.RaisePlayerHealthChanged();
        else if (GetPieceType() == GridPieceType.kEnemy) mgr.RaiseAnyEnemyHealthChanged();
    }

    /// <summary>Hits <paramref name="tgt"/>; <paramref name="attackDir"/> points from this piece to it.</summary>
    public void AttackPiece(LivingGridPiece tgt, Direction attackDir)
    {
        if (!tgt.IsAffectedByAttack(attackDir) || GetAttack() <= 0) return;
        int damage = GetAttack();
        if (tgt.GetPieceType() == GridPieceType.kEnemy && SkillMgr.PlayerHasPassive(PassiveType.kConfusion))
        {
            damage++;
            GridMgr.Inst?.RaiseConfusionActivated();
        }
        tgt.LoseHealth(damage);
    }
}
