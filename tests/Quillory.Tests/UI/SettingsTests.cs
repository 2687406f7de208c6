/*
 * Changes settings through their own controls in a running game and reads the result back from the
 * labels or the grid. The attack-order test then relaunches over the same data directory, so only
 * a choice that was stored can pass.
 */
using Quillory.Engine.Scene;
using Quillory.Tests.Menus;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.UI;

/// <summary>The pause screen's settings: how they read and what they keep.</summary>
public class SettingsTests : EngineTest
{
    private readonly GameDriver _d;

    public SettingsTests() => _d = new GameDriver(Host, Data.Path);

    [Fact]
    public void Both_volumes_read_as_percentages()
    {
        _d.BootWithBoard(MenuFixture.QuietBoard());
        var pause = PauseUI.Inst!;
        pause.SldVolSound.Value = 0.5f;
        pause.SldVolMusic.Value = 0.25f;
        Assert.Equal("Sound: 50%", pause.LocVolSound.Text);
        Assert.Equal("Music: 25%", pause.LocVolMusic!.Text);
    }

    [Fact]
    public void The_attack_order_choice_is_kept_for_the_next_start()
    {
        _d.BootWithBoard(MenuFixture.QuietBoard());
        Assert.False(_d.Grid.IsAttackOrderOverlayEnabled);
        var toggle = World.FindAll<AttackOrderOverlayToggle>().Single().MyToggle!;
        // Set on the control and not on the grid, so the path from the toggle to the grid's flag
        // is tested too.
        toggle.TargetToggle!.IsOn = true;
        Assert.True(_d.Grid.IsAttackOrderOverlayEnabled);

        _d.Relaunch();
        Host.Step(2);
        Assert.True(_d.Grid.IsAttackOrderOverlayEnabled);
        _d.Game.SetPhase(GamePhase.kPaused);
        Host.Step(30);
        // Looked up again because the relaunch replaced the scene; the toggle found before it
        // belongs to the earlier run.
        toggle = World.FindAll<AttackOrderOverlayToggle>().Single().MyToggle!;
        Assert.True(toggle.IsOn());
    }
}
