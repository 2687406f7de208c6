/*
 * Boots the game in two load modes and checks that only entry from the title shows the gold
 * overlay, which fades and then switches itself off.
 */
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.UI;

public class TitleEntryTests : EngineTest
{
    [Theory]
    [InlineData(GameLoadMode.kTitle, true)]
    [InlineData(GameLoadMode.kFirstLoad, false)]
    public void Entering_from_the_title_fades_in_from_gold_and_every_screen_starts_hidden(GameLoadMode mode, bool fades)
    {
        // Set before booting, since the mode is a static value that the starting scene reads.
        GridMgr.sLoadMode = mode;
        BootGame();
        Host.Step(2);
        var ui = GameUIMgr.Inst!;
        Assert.All(ui.MenuPanels, p => Assert.False(p.Obj.ActiveSelf));
        Assert.Equal(fades, ui.TitleEntryCanvas!.Obj.ActiveSelf);
        if (!fades) return;
        float a0 = ui.TitleEntryOverlay!.Color.A;
        // Alpha is zeroed on both sides so that only the hue is compared; the fade has already
        // changed it.
        Assert.Equal(UILook.PickupColor with { A = 0 }, ui.TitleEntryOverlay.Color with { A = 0 });
        Host.Step(10);
        Assert.True(ui.TitleEntryOverlay.Color.A < a0);
        Host.Step(25);
        Assert.False(ui.TitleEntryCanvas.Obj.ActiveSelf);
    }
}
