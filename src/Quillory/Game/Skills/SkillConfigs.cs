using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;

namespace Quillory;

/// <summary>
/// What the level-up screen, the skill bar and the passives row need to know about one skill or
/// passive: its offer tier, looks, texts and what it upgrades. The catalogue builds one per type.
/// </summary>
public abstract class SkillConfigBase
{
    public SkillTier Tier = SkillTier.kTier1;

    /// <summary>Button and list icon; without one the screens show the slug.</summary>
    public Sprite? Icon;

    /// <summary>Names the texts ("skill_" + slug + "_name" / "_desc"); also the fallback label.</summary>
    public string Slug = "";

    public SkillColorType ButtonColorType = SkillColorType.kBland;

    /// <summary>Background of the button; fully transparent means "derive it from the button colour".</summary>
    public Colorf BGColor = new(0, 0, 0, 0);

    /// <summary>The skill or passive this one upgrades: offered only to its owners, and replaces it.</summary>
    public SkillConfigBase? SkillToReplace;

    /// <summary>False keeps it out of every level-up offer.</summary>
    public bool IsInGame = true;

    public virtual bool IsActiveSkill() => true;
    public virtual SkillType GetSkillType() => SkillType.kNum;
    public virtual PassiveType GetPassiveType() => PassiveType.kNum;

    public string GetDisplayNameLocTerm() => "skill_" + Slug + "_name";
    public string GetDescriptionLocTerm() => "skill_" + Slug + "_desc";

    public override string ToString() => Slug;
}

/// <summary>An active skill: aimed, paid for in souls, and carried out on the board.</summary>
public class SkillConfig : SkillConfigBase
{
    public SkillType Type = SkillType.kNum;
    public SkillActivationType ActivationType = SkillActivationType.kImmediate;

    /// <summary>What each selection step highlights: the piece on a space or the space itself.</summary>
    public SkillTargetMode[] TargetModes = [];

    public int SoulCost = 4;

    public override SkillType GetSkillType() => Type;
}

/// <summary>A passive: a standing rule change; stackable ones can be taken again and again.</summary>
public class PassiveConfig : SkillConfigBase
{
    public PassiveType Type = PassiveType.kNum;
    public bool IsStackable;

    public override bool IsActiveSkill() => false;
    public override PassiveType GetPassiveType() => Type;
}
