/*
 * Checks three engine services against the static state they read or leave behind: camera fitting
 * and projection against DeviceInfo's window size, PrefStore through a save and reload, and
 * AtomicFile through the files it leaves and the lines it logs to DevLog. The camera tests set up
 * their view first and call ApplyFit before projecting. The storage tests work in the test's data
 * folder and look at the disk as well as at the return values.
 */
using System.Numerics;
using Quillory.Engine.Device;
using Quillory.Engine.Drawing;
using Quillory.Engine.Scene;
using Quillory.Engine.Storage;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.EngineLayer;

public class CameraAndStorageTests : EngineTest
{
    /// <summary>
    /// The first half of FitRect is the rectangle's centre: with Zero, the corners lie at plus and
    /// minus half of fit. ApplyFit is left to the caller, so that the window size can be set before
    /// it.
    /// </summary>
    private static Camera NewCamera(Vector2 fit)
    {
        var cam = new SceneObject("cam").AddBehaviour<Camera>();
        cam.FitRect = (Vector2.Zero, fit);
        return cam;
    }

    [Theory]
    [InlineData(540, 960)]   // portrait: the width decides
    [InlineData(1280, 720)]  // landscape: the height decides
    [InlineData(300, 1200)]  // very tall
    public void The_camera_keeps_its_fit_rectangle_wholly_visible_at_any_window_size(int w, int h)
    {
        // The width to height ratio is 9.65 / 15, about 0.64. A 540 by 960 window has 0.56 and is
        // narrower, so the width limits the view; 1280 by 720 has 1.78, so the height does.
        var fit = new Vector2(9.65f, 15f);
        var cam = NewCamera(fit);
        DeviceInfo.ScreenWidth = w;
        DeviceInfo.ScreenHeight = h;
        cam.ApplyFit();
        var topRight = cam.WorldToPixel(new Vector3(fit.X / 2, fit.Y / 2, 0));
        var bottomLeft = cam.WorldToPixel(new Vector3(-fit.X / 2, -fit.Y / 2, 0));
        // Pixel y grows downward, so the top corner belongs near 0 and the bottom one near h. The
        // slack of 0.01 absorbs float rounding.
        Assert.InRange(topRight.X, 0, w + 0.01f);
        Assert.InRange(topRight.Y, -0.01f, h);
        Assert.InRange(bottomLeft.X, -0.01f, w);
        Assert.InRange(bottomLeft.Y, 0, h + 0.01f);
        // And it is tight on one axis.
        Assert.True(MathF.Abs(topRight.X - w) < 0.5f || MathF.Abs(topRight.Y) < 0.5f);
    }

    [Fact]
    public void Screen_points_map_to_the_board_plane_and_back()
    {
        var cam = NewCamera(new Vector2(10, 10));
        // Off the origin in x and y, so a mapping that forgot the camera's position would fail.
        cam.Transform.LocalPosition = new Vector3(1, 2, -10);
        cam.ApplyFit();
        var world = new Vector3(3.25f, -1.5f, 0);
        var screen = cam.WorldToScreen(world);
        var back = cam.ScreenToWorld(screen);
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
        Assert.Equal(0f, back.Z);
        // Screen y grows upward, window pixels downward.
        Assert.Equal(DeviceInfo.ScreenHeight - screen.Y, cam.WorldToPixel(world).Y, 3);
    }

    [Fact]
    public void The_preference_store_round_trips_ints_floats_and_strings_through_its_file()
    {
        // Without the second Load below, the reads could be answered from memory and would say
        // nothing about the file. The value 2f has no fraction, yet must still come back through
        // GetFloat.
        PrefStore.Load();
        PrefStore.SetInt("i", 7);
        PrefStore.SetFloat("f", 2f);
        PrefStore.SetFloat("g", 0.125f);
        PrefStore.SetString("s", "12/31/2023");
        Assert.True(PrefStore.Save());
        PrefStore.Load();
        Assert.Equal(7, PrefStore.GetInt("i"));
        Assert.Equal(2f, PrefStore.GetFloat("f"));
        Assert.Equal(0.125f, PrefStore.GetFloat("g"));
        Assert.Equal("12/31/2023", PrefStore.GetString("s"));
        Assert.Equal(-1, PrefStore.GetInt("missing", -1));
        PrefStore.DeleteKey("i");
        Assert.False(PrefStore.HasKey("i"));
    }

    [Fact]
    public void A_failed_atomic_write_is_logged_and_leaves_the_old_file()
    {
        var path = Data.File("save.bin");
        Assert.True(AtomicFile.TryWriteAllText(path, "old"));
        // A file where the target's folder should be makes the write fail.
        File.WriteAllText(Data.File("not-a-dir"), "file in the way");
        var blocked = Path.Combine(Data.File("not-a-dir"), "x.bin");
        Assert.False(AtomicFile.TryWriteAllText(blocked, "new"));
        Assert.Contains(DevLog.Lines, l => l.StartsWith("Could not write"));
        Assert.Equal("old", File.ReadAllText(path));
        Assert.True(AtomicFile.TryWriteAllText(path, "new"));
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Empty(Directory.GetFiles(Data.Path, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_write_clears_the_temporary_files_a_killed_write_left_behind()
    {
        var path = Data.File("save.mossel");
        // The cleanup has to match on the target's own name inside the temporary name. Matching on
        // the .tmp ending alone would also delete the file left for other.json, which must
        // survive.
        File.WriteAllText(Data.File(".save.mossel.dead0001.tmp"), "half a save");
        File.WriteAllText(Data.File(".other.json.dead0002.tmp"), "another file's");
        Assert.True(AtomicFile.TryWriteAllText(path, "whole"));
        Assert.False(File.Exists(Data.File(".save.mossel.dead0001.tmp")));
        Assert.True(File.Exists(Data.File(".other.json.dead0002.tmp")));
    }
}
