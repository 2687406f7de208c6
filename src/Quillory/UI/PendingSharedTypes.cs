namespace Quillory;

// Shared presentation enums the board-views work defines; kept here only until that work is merged.
public enum ColorVariant { kNormal = 0, kHighlight = 1, kShadow = 2, kDark = 3, kWhite = 4, kBlack = 5, kLight = 6 }

public enum SkillColorType
{
    kBland = 0, kPlayer = 1, kPickup = 2, kDamage = 3, kEnvironment = 4, kHeal = 5, kGhost = 6,
    kSpawn = 7, kTransmute = 8, kStun = 9, kWhite = 10, kNum = 11,
}
