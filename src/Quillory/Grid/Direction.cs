namespace Quillory;

/// <summary>Board directions; kNum means no direction (no pending move, no swipe, not adjacent).</summary>
public enum Direction { kUp = 0, kRight = 1, kDown = 2, kLeft = 3, kNum = 4 }

/// <summary>Kinds of space; the rules of each are those of the special spaces in play.</summary>
public enum GridSpaceType { kEmpty = 0, kPit = 1, kSticky = 2, kPortal = 3, kNum = 4 }

/// <summary>Which spawn weight of a space a weighted draw reads.</summary>
public enum SpawnWeightType { kEnemy = 0, kPickup = 1, kSpecial = 2, kNum = 3 }
