namespace Quillory;

/// <summary>The expressions of a piece's face; kNum means no face chosen yet.</summary>
public enum FaceType
{
    kNormal = 0, kSquashing = 1, kHurt = 2, kMerging = 3, kMerged = 4, kAttacking = 5, kSpawning = 6, kBlinking = 7, kNum = 8,
}
