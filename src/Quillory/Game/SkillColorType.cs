namespace Quillory;

/// <summary>The colour family of a skill or passive button and its targeting highlights.</summary>
public enum SkillColorType
{
    kBland = 0, kPlayer = 1, kPickup = 2, kDamage = 3, kEnvironment = 4, kHeal = 5, kGhost = 6,
    kSpawn = 7, kTransmute = 8, kStun = 9, kWhite = 10, kNum = 11,
}
