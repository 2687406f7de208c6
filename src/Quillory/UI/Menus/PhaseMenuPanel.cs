using System.Collections;
using Quillory.Engine.Scene;

namespace Quillory;

/// <summary>
/// A menu panel the game driver shows and hides by phase. Opening and closing play the pause-entry
/// sound before the panel's own entry or exit.
/// </summary>
public class PhaseMenuPanel : MenuPanel, IPhasePanel
{
    /// <summary>The phase the panel was opened from.</summary>
    public GamePhase OpenedFrom { get; protected set; } = GamePhase.kPlaying;

    public virtual void Open(GamePhase prevPhase)
    {
        OpenedFrom = prevPhase;
        Activate();
    }

    public virtual void Close(float leaveLen)
    {
        if (leaveLen >= 0) EntryLen = leaveLen;
        Deactivate();
    }

    public override void Activate()
    {
        AudioMgr.Inst?.PlaySound(SFXType.kPauseEntry);
        base.Activate();
    }

    public override void Deactivate()
    {
        if (Obj.ActiveSelf) AudioMgr.Inst?.PlaySound(SFXType.kPauseEntry);
        base.Deactivate();
    }

    /// <summary>Registers the panel as the screen of <paramref name="phases"/>.</summary>
    public void RegisterFor(GameMgr game, params GamePhase[] phases)
    {
        foreach (var p in phases) game.PhasePanels[p] = this;
    }

    protected static GameMgr? Game => GameMgr.Inst;

    protected static void SetPhase(GamePhase p) => GameMgr.Inst?.SetPhase(p);

    protected IEnumerator NoSequence() { yield break; }
}
