using Quillory.Engine.Scene;

namespace Quillory;

/// <summary>
/// Test aid (the hidden --open-level-up option): on the first frame of the game scene, grants the
/// gold the current level needs and lets the experience bar fill, so the level-up screen opens the way
/// it does in play.
/// </summary>
public sealed class LevelUpAtStart : Behaviour
{
    public static bool sEnabled;

    protected override void Start()
    {
        var gm = GameMgr.Inst;
        if (gm == null || SaveMgr.Inst == null) return;
        long need = gm.GetXPNeededForNextLvl() - gm.GetScore();
        if (need > 0) gm.AddScore(need);
        GameUIPlayerStatus.Inst?.UpdateXPUI(true);
    }

    public static void ResetStatics() => sEnabled = false;
}
