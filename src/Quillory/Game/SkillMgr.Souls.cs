namespace Quillory;

// Souls: one per enemy that dies, up to the cap; spent only by paying for a skill.
public partial class SkillMgr
{
    public const float kMaxSouls = 10;

    public event NoArgsEvent? OnNumSoulsChanged;
    public event NoArgsEvent? OnSkillCostModifierChanged;

    private GridMgr? _subscribedBoard;

    protected override void Start()
    {
        _subscribedBoard = GridMgr.Inst;
        if (_subscribedBoard != null) _subscribedBoard.OnEnemyDied += _OnEnemyDied;
    }

    private void UnsubscribeFromBoard()
    {
        if (_subscribedBoard != null) _subscribedBoard.OnEnemyDied -= _OnEnemyDied;
        _subscribedBoard = null;
    }

    public int GetNumSouls() => Record?.NumSouls ?? 0;

    /// <summary>Adds (or with a negative amount spends) souls; callers keep the count within 0 … 10.</summary>
    public void AddSouls(int amt)
    {
        var rec = Record;
        if (rec == null) return;
        rec.NumSouls += amt;
        OnNumSoulsChanged?.Invoke();
    }

    /// <summary>Whether one more soul fits under the cap.</summary>
    public bool CanAddSouls() => GetNumSouls() < kMaxSouls;

    public void AddSkillCostModifier(int amt)
    {
        SkillCostModifier += amt;
        OnSkillCostModifierChanged?.Invoke();
    }

    /// <summary>Every death counts as a kill; a soul is earned while there is room for it.</summary>
    internal void _OnEnemyDied(LivingGridPiece enemy)
    {
        var rec = Record;
        if (rec == null) return;
        if (CanAddSouls()) AddSouls(1);
        rec.NumEnemiesKilled++;
    }
}
