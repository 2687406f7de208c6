using Quillory.Engine.Scene;

namespace Quillory;

/// <summary>
/// The skill and passive catalogue, the player's skills and passives, and the souls. One instance
/// per game scene, reachable through <see cref="Inst"/>; split into partial files by concern.
/// </summary>
public partial class SkillMgr : Behaviour
{
    public static SkillMgr? Inst { get; private set; }

    /// <summary>Owned passives by type (one entry per type however often taken).</summary>
    public readonly Dictionary<PassiveType, int> PlayerPassiveCounts = new();

    protected override void Awake()
    {
        Inst = this;
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    public bool HasPassive(PassiveType type) => PlayerPassiveCounts.ContainsKey(type);

    /// <summary>True when the current game's player owns <paramref name="type"/> (false without a skill manager).</summary>
    public static bool PlayerHasPassive(PassiveType type) => Inst?.HasPassive(type) ?? false;

    public static void ResetStatics() => Inst = null;
}
