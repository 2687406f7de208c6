using System.Numerics;
using Quillory.Engine.Ui;
using Quillory.Tests.Skills;

namespace Quillory.Tests.UI;

/// <summary>The real game scene with its interface, and taps on interface rectangles.</summary>
public abstract class UiGameFixture : SkillGameFixture
{
    protected UiGameFixture()
    {
        Host.Step(2); // the interface's own first frame
    }

    protected static LevelUpUI LevelUp => LevelUpUI.Inst ?? throw new InvalidOperationException("no level-up screen");
    protected static GameUIPlayerStatus Status => GameUIPlayerStatus.Inst ?? throw new InvalidOperationException("no status");

    protected void Tap(RectXfm r)
    {
        var c = r.ScreenRect.Center;
        Host.PointerDown(c);
        Host.Step();
        Host.PointerUp();
        Host.Step();
    }

    /// <summary>Waits out the panel's entry so its rectangles are where the player sees them.</summary>
    protected void SettlePanels() => Host.Step(30);

    /// <summary>The offer as "s:slug" / "p:slug", in button order.</summary>
    protected static List<string> Offer() => LevelUp.Buttons
        .Select(b => (b.SkillConfig != null ? "s:" : "p:") + b.Config!.Slug).ToList();
}
