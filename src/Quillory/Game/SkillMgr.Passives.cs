using Quillory.Engine.Mathx;

namespace Quillory;

// What taking a passive changes at once. Most passives are read by the rules where they act
// (HasPassive); these raise numbers or change the pieces already on the board.
public partial class SkillMgr
{
    /// <summary>
    /// Applies one pick of a passive. When restoring a saved game (<paramref name="fromSave"/>) the
    /// health and shield passives are skipped: their effect was saved with the pieces.
    /// </summary>
    private void ApplyPassiveEffect(PassiveType type, bool fromSave)
    {
        var grid = GridMgr.Inst;
        switch (type)
        {
            case PassiveType.kAddSquashDamage:
                if (grid != null) grid.SquashDamage++;
                break;
            case PassiveType.kFloat:
                if (grid == null) break;
                foreach (var p in grid.Players) p.SetIsFloaty(true);
                foreach (var e in grid.Enemies)
                    if (e.GetEnemyType() == EnemyType.kBoss) e.SetIsFloaty(true);
                break;
            case PassiveType.kAddPickupHeal:
                if (grid != null) grid.PickupHeal++;
                break;
            case PassiveType.kAddHealth:
                if (fromSave || grid == null) break;
                foreach (var p in grid.Players) p.IncreaseMaxHealth(1, false, true);
                break;
            case PassiveType.kExtraChoice:
                NumSkillChoices++;
                break;
            case PassiveType.kDecreaseCost:
                AddSkillCostModifier(-1);
                break;
            case PassiveType.kAddInvalidMoveDamage:
                if (grid != null) grid.InvalidMoveDamage++;
                break;
            case PassiveType.kSpawnForesight:
                if (grid != null) grid.NumTurnsForSpawnIndicator++;
                break;
            case PassiveType.kFloatingGold:
                if (grid == null) break;
                foreach (var p in grid.Pickups) p.SetIsFloaty(true);
                break;
            case PassiveType.kShield:
                if (fromSave || grid == null) break;
                foreach (var p in grid.Players) ShieldRandomSide(p);
                break;
        }
    }

    /// <summary>One seeded draw picks the side (an already shielded side stays as it is).</summary>
    private static void ShieldRandomSide(LivingGridPiece piece)
    {
        int side = SharedRandom.Range(0, 4);
        var sides = piece.SaveState.IsSideShielded;
        if (side < sides.Length) sides[side] = true;
        piece.Obj?.UpdateBackingSprites();
    }
}
