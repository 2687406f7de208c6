using System.Collections;

namespace Quillory;

// A skill puts off one spawn indicator by a turn.
public partial class GridMgr
{
    /// <summary>The indicator gets one more turn and counts as blocked, so a regular wave may still be placed.</summary>
    public IEnumerator _DelayEnemySpawn(SpawnIndicator ind)
    {
        _numRunningAnimFX++;
        yield return _TrailTo(SkillType.kDelaySpawns, SkillColorType.kSpawn, ind.Transform.Position);
        PlaySound(SFXType.kDelaySpawn);
        ind.IncrementTurnsRemaining();
        ind.SaveState.WasBlocked = true;
        _numRunningAnimFX--;
    }
}
