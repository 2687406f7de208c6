/*
 * Checks that CamMgr.ShakeScreen offsets the camera by a share of the view size, obeys the
 * player's preference and returns to rest.
 */
using System.Numerics;
using Quillory.Engine.Drawing;

namespace Quillory.Tests.Grid;

/// <summary>The camera shake the board effects ask for.</summary>
public class ScreenShakeTests : BoardFixture
{
    private static Vector3 CamPos => Camera.Main!.Transform.LocalPosition;

    [Fact]
    public void A_shake_moves_the_camera_sideways_or_up_and_then_rests()
    {
        PlayerPrefsMgr.sUseScreenShake = true;
        var rest = CamPos;
        CamMgr.Inst!.ShakeScreen(0.03f, 0.1f);
        // The strength is a fraction of OrthoSize, so a shake looks equally strong at other zoom
        // levels.
        float amp = 0.03f * Camera.Main!.OrthoSize;
        bool moved = false;
        for (int i = 0; i < 5; i++)
        {
            Host.Step(1);
            var off = CamPos - rest;
            Assert.True(off.Y >= -1e-4f, "never below the rest position");
            // The offset has full length on each of these frames and only its direction varies, so
            // the shake must still be running after five.
            Assert.Equal(amp, off.Length(), 3);
            moved |= off.Length() > 0;
        }
        Assert.True(moved);
        Host.Step(10);
        // The comparison is exact, so no small drift may remain.
        Assert.Equal(rest, CamPos);
    }

    [Fact]
    public void No_shake_while_the_preference_is_off_and_a_new_shake_replaces_the_old()
    {
        var rest = CamPos;
        PlayerPrefsMgr.sUseScreenShake = false;
        CamMgr.Inst!.ShakeScreen(0.5f, 1f);
        Host.Step(3);
        Assert.Equal(rest, CamPos);

        PlayerPrefsMgr.sUseScreenShake = true;
        CamMgr.Inst.ShakeScreen(0.5f, 1f);
        CamMgr.Inst.ShakeScreen(0.01f, 0.05f);
        Host.Step(1);
        // Offsets must not add up: the result is 0.01 of the view size, not 0.51.
        Assert.Equal(0.01f * Camera.Main!.OrthoSize, (CamPos - rest).Length(), 3);
    }
}
