using T = Quillory.SkillTier;
using A = Quillory.SkillActivationType;
using C = Quillory.SkillColorType;
using M = Quillory.SkillTargetMode;

namespace Quillory;

/// <summary>
/// The designer's table of every skill and passive: tier, soul cost, aiming, colour, text slug,
/// stackability and upgrades. <see cref="SkillMgr"/> builds its catalogue from fresh copies of it
/// each time the game scene is made. The README's "Skills and passives" section explains the
/// choices; keep the two in step.
/// </summary>
public static class SkillCatalogue
{
    private static readonly M[] None = [];
    private static readonly M[] Piece = [M.kPiece];
    private static readonly M[] Space = [M.kSpace];
    private static readonly M[] PieceThenSpace = [M.kPiece, M.kSpace];

    /// <summary>One active skill. <paramref name="Replaces"/> is the skill it upgrades (kNum: none).</summary>
    public sealed record SkillRow(
        SkillType Type, T Tier, int Cost, A Aim, M[] Targets, C Color, string Slug,
        SkillType Replaces = SkillType.kNum, bool InGame = true);

    /// <summary>One passive. <paramref name="Replaces"/> is the passive it upgrades (kNum: none).</summary>
    public sealed record PassiveRow(
        PassiveType Type, T Tier, bool Stacks, C Color, string Slug,
        PassiveType Replaces = PassiveType.kNum, bool InGame = true);

    // Tier 1 (levels 1-4): cheap, single-target tools that teach what skills are for.
    // Tier 2 (levels 6-9, plus tier 1): board shaping, control, and the first upgrades.
    // Tier 3 (levels 11+, plus tiers 1-2): the area versions, as upgrades of their single forms.
    // Super (every fifth level, one skill only): the strong, rule-bending ones.
    public static readonly SkillRow[] Skills =
    [
        //  type                             tier        cost  aim                targets          colour           slug                      upgrades
        new(SkillType.kPushSingle,           T.kTier1,   2,    A.kSlideSingle,    Piece,           C.kPlayer,       "push"),
        new(SkillType.kDamageSingle,         T.kTier1,   3,    A.kTargetSingle,   Piece,           C.kDamage,       "damage"),
        new(SkillType.kHeal1,                T.kTier1,   3,    A.kImmediate,      None,            C.kHeal,         "heal"),
        new(SkillType.kWait,                 T.kTier1,   2,    A.kImmediate,      None,            C.kBland,        "wait"),
        new(SkillType.kCreateWall,           T.kTier1,   3,    A.kTargetWallSlot, Space,           C.kEnvironment,  "create_wall"),
        new(SkillType.kDestroyWall,          T.kTier1,   2,    A.kTargetWall,     Space,           C.kEnvironment,  "destroy_wall"),
        new(SkillType.kDestroySingle,        T.kSuper,   5,    A.kTargetSingle,   Piece,           C.kDamage,       "destroy"),
        new(SkillType.kRandomizeEnvironment, T.kTier3,   4,    A.kImmediate,      None,            C.kEnvironment,  "randomize_environment"),
        new(SkillType.kFullHeal,             T.kTier2,   5,    A.kImmediate,      None,            C.kHeal,         "full_heal",              SkillType.kHeal1),
        new(SkillType.kDamageAll,            T.kTier3,   6,    A.kImmediate,      None,            C.kDamage,       "damage_all",             SkillType.kDamageSingle),
        new(SkillType.kTurnSingle,           T.kTier1,   2,    A.kSlideSingle,    Piece,           C.kStun,         "turn"),
        new(SkillType.kCreatePit,            T.kTier2,   4,    A.kTargetSingle,   Space,           C.kEnvironment,  "create_pit"),
        new(SkillType.kTeleport,             T.kSuper,   4,    A.kTarget2,        PieceThenSpace,  C.kGhost,        "teleport"),
        new(SkillType.kGhostlyPushSingle,    T.kTier2,   3,    A.kSlideSingle,    Piece,           C.kGhost,        "ghostly_push",           SkillType.kPushSingle),
        new(SkillType.kTransmuteSingle,      T.kTier2,   3,    A.kTargetSingle,   Piece,           C.kTransmute,    "transmute"),
        new(SkillType.kDelaySpawns,          T.kTier2,   3,    A.kImmediate,      None,            C.kSpawn,        "delay_spawns"),
        new(SkillType.kShufflePieces,        T.kSuper,   4,    A.kImmediate,      None,            C.kGhost,        "shuffle"),
        new(SkillType.kCancelSpawns,         T.kTier3,   5,    A.kImmediate,      None,            C.kSpawn,        "cancel_spawns",          SkillType.kCancelSingleSpawn),
        new(SkillType.kTransmuteAll,         T.kSuper,   6,    A.kImmediate,      None,            C.kTransmute,    "transmute_all",          SkillType.kTransmuteSingle),
        new(SkillType.kCancelSingleSpawn,    T.kTier1,   3,    A.kTargetSingle,   Space,           C.kSpawn,        "cancel_spawn"),
        // Every new game starts with undo; it is never offered and costs nothing.
        new(SkillType.kUndo,                 T.kTier1,   0,    A.kImmediate,      None,            C.kWhite,        "undo",                   InGame: false),
        new(SkillType.kStunSingle,           T.kTier2,   3,    A.kTargetSingle,   Piece,           C.kStun,         "stun"),
        new(SkillType.kStunAll,              T.kSuper,   6,    A.kImmediate,      None,            C.kStun,         "stun_all",               SkillType.kStunSingle),
        new(SkillType.kSplitEnemy,           T.kTier3,   3,    A.kSlideSingle,    Piece,           C.kTransmute,    "split_enemy"),
        new(SkillType.kSplitPlayer,          T.kSuper,   5,    A.kSlideSingle,    Piece,           C.kPlayer,       "split_player"),
        new(SkillType.kFillPit,              T.kTier2,   2,    A.kTargetSingle,   Space,           C.kEnvironment,  "fill_pit"),
    ];

    // Normal levels draw passives from their tier and every lower one; super levels always offer
    // the two damage passives, so those sit on the super list (never drawn) and stack.
    public static readonly PassiveRow[] Passives =
    [
        //  type                               tier        stacks  colour           slug
        new(PassiveType.kAddSquashDamage,      T.kSuper,   true,   C.kDamage,       "squash_damage"),
        new(PassiveType.kFloat,                T.kTier2,   false,  C.kGhost,        "float"),
        new(PassiveType.kAddPickupHeal,        T.kTier1,   true,   C.kHeal,         "pickup_heal"),
        // No rule reads these two, so offering them would sell nothing.
        new(PassiveType.kImmuneToSquash,       T.kTier2,   false,  C.kBland,        "immune_to_squash",   InGame: false),
        // Never on a tier list: the level-up screen adds it when an offer runs short.
        new(PassiveType.kAddHealth,            T.kTier1,   true,   C.kHeal,         "add_health"),
        new(PassiveType.kPickupsBlockSpawn,    T.kTier2,   false,  C.kSpawn,        "pickups_block_spawn", InGame: false),
        new(PassiveType.kExtraChoice,          T.kTier2,   false,  C.kWhite,        "extra_choice"),
        new(PassiveType.kDecreaseCost,         T.kTier3,   true,   C.kBland,        "decrease_cost"),
        new(PassiveType.kAddInvalidMoveDamage, T.kSuper,   true,   C.kDamage,       "invalid_move_damage"),
        new(PassiveType.kSpawnForesight,       T.kTier1,   false,  C.kSpawn,        "spawn_foresight"),
        new(PassiveType.kFloatingGold,         T.kTier2,   false,  C.kPickup,       "floating_gold"),
        new(PassiveType.kVenomGold,            T.kTier3,   false,  C.kPickup,       "venom_gold"),
        new(PassiveType.kThorns,               T.kTier1,   false,  C.kDamage,       "thorns"),
        // One random side per pick; stacked, four shields would make the player untouchable, so once only.
        new(PassiveType.kShield,               T.kTier1,   false,  C.kPlayer,       "shield"),
        new(PassiveType.kConfusion,            T.kTier2,   false,  C.kStun,         "confusion"),
        new(PassiveType.kBlocksCancelSpawns,   T.kTier3,   false,  C.kSpawn,        "blocks_cancel_spawns"),
        new(PassiveType.kTeleHeal,             T.kTier2,   false,  C.kHeal,         "tele_heal"),
    ];

    /// <summary>Fresh skill configurations, indexed by <see cref="SkillType"/>, upgrades linked.</summary>
    public static SkillConfig[] CreateSkillConfigs()
    {
        var configs = new SkillConfig[(int)SkillType.kNum];
        foreach (var row in Skills)
        {
            configs[(int)row.Type] = new SkillConfig
            {
                Type = row.Type, Tier = row.Tier, SoulCost = row.Cost, ActivationType = row.Aim,
                TargetModes = (M[])row.Targets.Clone(), ButtonColorType = row.Color, Slug = row.Slug,
                IsInGame = row.InGame, Icon = SkillIconArt.For(row.Type),
            };
        }
        foreach (var row in Skills)
            if (row.Replaces != SkillType.kNum) configs[(int)row.Type].SkillToReplace = configs[(int)row.Replaces];
        return configs;
    }

    /// <summary>Fresh passive configurations, indexed by <see cref="PassiveType"/>, upgrades linked.</summary>
    public static PassiveConfig[] CreatePassiveConfigs()
    {
        var configs = new PassiveConfig[(int)PassiveType.kNum];
        foreach (var row in Passives)
        {
            configs[(int)row.Type] = new PassiveConfig
            {
                Type = row.Type, Tier = row.Tier, IsStackable = row.Stacks, ButtonColorType = row.Color,
                Slug = row.Slug, IsInGame = row.InGame, Icon = SkillIconArt.For(row.Type),
            };
        }
        foreach (var row in Passives)
            if (row.Replaces != PassiveType.kNum) configs[(int)row.Type].SkillToReplace = configs[(int)row.Replaces];
        return configs;
    }
}
