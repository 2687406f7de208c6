namespace Quillory;

/// <summary>The tuning axis a difficulty tier sets on the board manager.</summary>
public enum DifficultyType
{
    kEnemyFrequency = 0, kEnemyDensity = 1, kWallDensity = 2, kSpecialSpaceVariety = 3,
    kSpecialSpaceDensity = 4, kPickupDistance = 5, kEnemySize = 6, kShieldProbability = 7, kNum = 8,
}
