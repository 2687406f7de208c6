/*
 * Checks the camera, audio, visual-effect and trail code through a headless scene, by looking at
 * what it leaves behind: positions, played clips and pooled objects. The ViewFixture constructor
 * builds the scene and steps it a few frames. A test then calls a manager through its Inst
 * singleton or creates a trail, and runs frames with Host.Step or Wait. Sounds, stains, shakes and
 * trails end only as frames pass, so the order of call, step and assertion matters.
 */
using System.Numerics;
using Quillory.Engine.Audio;
using Quillory.Engine.Drawing;

namespace Quillory.Tests.Views;

public class PresentationMgrTests : ViewFixture
{
    [Fact]
    public void Shakes_replace_each_other_and_never_move_the_camera_when_switched_off()
    {
        var cam = Camera.Main!;
        // Taken before any shake starts, because every later offset is measured from it.
        var rest = cam.Transform.Position;
        PlayerPrefsMgr.sUseScreenShake = false;
        CamMgr.Inst!.ShakeScreen(0.03f, 0.5f);
        Host.Step(5);
        Assert.Equal(rest, cam.Transform.Position);

        PlayerPrefsMgr.sUseScreenShake = true;
        CamMgr.Inst.ShakeScreen(0.03f, 0.5f);
        // This shake starts while the stronger one is still running. The size then reads 0.01, so
        // the latest call wins rather than the larger.
        CamMgr.Inst.ShakeScreen(0.01f, 0.05f);
        Assert.Equal(0.01f, CamMgr.Inst.ScreenShakeSize);
        bool moved = false;
        for (int i = 0; i < 3; i++)
        {
            Host.Step(1);
            var d = cam.Transform.Position - rest;
            if (d.Length() > 1e-5f) moved = true;
            // The offset scales with the view: a size of 0.01 allows 0.01 × OrthoSize world units,
            // plus a small rounding tolerance.
            Assert.True(d.Length() <= 0.01f * cam.OrthoSize + 1e-4f, "the weaker shake's amplitude");
            Assert.True(d.Y >= -1e-5f, "only sideways or upward");
        }
        Assert.True(moved);
        Host.Step(10);
        Assert.Equal(rest, cam.Transform.Position);

        // The Z of 99 must be ignored: only X and Y are taken, and the camera keeps its own depth.
        CamMgr.Inst.SetSteadyPos(new Vector3(1, 2, 99));
        Host.Step(1);
        Assert.Equal(new Vector3(1, 2, rest.Z), cam.Transform.Position);
    }

    [Fact]
    public void Overlapping_sounds_grow_the_source_pool_which_is_then_reused()
    {
        var audio = AudioMgr.Inst!;
        // No frame runs between the calls, so no source can come free and each of the 20 sounds
        // needs a new one.
        for (int i = 0; i < 20; i++) audio.PlaySound(SFXType.kMove);
        Assert.Equal(20, audio.NumSourcesCreated);
        Assert.Equal(20, Host.Audio.Played.Count(p => p.Clip == "Move"));
        Assert.All(Host.Audio.Played, p => Assert.InRange(p.Pitch, 0.9f, 1.1f));
        Wait(audio.SFXClips[(int)SFXType.kMove]!.Length + 0.05f);
        // SFXSource holds only the free sources, so a count of 20 means all of them have come
        // back.
        Assert.Equal(20, audio.SFXSource.Count);
        // A different clip draws on the same 20 sources, so the pool is not split by sound.
        for (int i = 0; i < 20; i++) audio.PlaySound(SFXType.kAttack);
        Assert.Equal(20, audio.NumSourcesCreated);
        // Neither value names a playable sound. Both calls must pass quietly, leaving the total at
        // 20 + 20 = 40.
        audio.PlaySound(SFXType.kNone);
        audio.PlaySound(SFXType.kNum);
        Assert.Equal(40, Host.Audio.Played.Count);
    }

    [Fact]
    public void A_sound_played_once_the_sources_are_made_allocates_nothing_and_still_frees_its_source()
    {
        var audio = AudioMgr.Inst!;
        float len = audio.SFXClips[(int)SFXType.kMove]!.Length;
        // A warm-up round: it creates the three sources and gets first-use allocations out of the
        // way before the measurement.
        for (int i = 0; i < 3; i++) audio.PlaySound(SFXType.kMove);
        Wait(len + 0.05f);
        int heard = Host.Audio.Played.Count;

        // The counter covers this thread alone. Keep anything but the three calls out from between
        // the two readings, or its allocations are counted too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++) audio.PlaySound(SFXType.kMove);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal(heard + 3, Host.Audio.Played.Count);
        Assert.Equal(3, audio.NumSourcesCreated);
        Assert.Empty(audio.SFXSource);
        // One frame is shorter than the clip, so a source returned too early would show up here.
        Host.Step();
        Assert.Empty(audio.SFXSource); // still playing
        Wait(len + 0.05f);
        Assert.Equal(3, audio.SFXSource.Count);
        Assert.All(audio.SFXSource, s => Assert.False(s.IsPlaying));
    }

    [Fact]
    public void At_rules_speed_every_sound_is_heard_and_one_source_plays_them_all()
    {
        // Has to be set before the sounds are played. Each sound then gives its source back within
        // the call, with no frame run in between.
        Engine.Sequences.Scheduler.Instant = true;
        var audio = AudioMgr.Inst!;
        int made = audio.NumSourcesCreated, heard = Host.Audio.Played.Count;
        for (int i = 0; i < 20; i++) audio.PlaySound(SFXType.kMove);
        Assert.Equal(heard + 20, Host.Audio.Played.Count);
        // With no source made before, the 20 sounds create exactly one. With some already made,
        // the number stays as it was.
        Assert.Equal(Math.Max(made, 1), audio.NumSourcesCreated);
        Assert.All(audio.SFXSource, s => Assert.False(s.IsPlaying));
    }

    [Fact]
    public void The_game_over_sound_waits_for_the_last_safe_player()
    {
        var first = Board.Player(1, 1);
        var second = Board.Player(3, 3);
        first.LoseHealth(10);
        AudioMgr.Inst!.PlayGameOverSFX();
        Assert.DoesNotContain(Host.Audio.Played, p => p.Clip == "GameOver");
        Assert.Equal(GamePhase.kPlaying, GameMgr.Inst!.CurrentPhase);

        // A survivor standing on a pit it cannot survive does not count.
        Grid.GridSpaces[3][3].SetSpaceType(GridSpaceType.kPit);
        // The same call as before, but now it plays the clip and also moves the phase to
        // kGameOver.
        AudioMgr.Inst.PlayGameOverSFX();
        Assert.Contains(Host.Audio.Played, p => p.Clip == "GameOver");
        Assert.Equal(GamePhase.kGameOver, GameMgr.Inst.CurrentPhase);
        // The variable itself is not needed, only the player standing at (3, 3), the cell that was
        // turned into a pit.
        _ = second;
    }

    [Fact]
    public void The_fiftieth_death_stain_pushes_the_oldest_out_and_it_returns_to_its_pool()
    {
        var vfx = VFXMgr.Inst!;
        var e = Board.Enemy(EnemyType.kBasic, 0, 0);
        for (int i = 0; i < 49; i++) vfx.EmitDeathParticles(e, new Vector3(0, 0, 0));
        Assert.Equal(49, vfx.ActiveDeathStains.Count);
        var oldest = vfx.ActiveDeathStains[0];
        Assert.True(oldest.PersistParticles.ParticleCount > 0);
        // The oldest stain is marked as despawning within this call. Its removal from the list and
        // the switching off of its object are checked after 0.2 seconds of frames.
        vfx.EmitDeathParticles(e, Vector3.Zero);
        Assert.True(oldest.IsDespawning);
        Wait(0.2f);
        Assert.Equal(49, vfx.ActiveDeathStains.Count);
        Assert.DoesNotContain(oldest, vfx.ActiveDeathStains);
        Assert.False(oldest.Obj.ActiveSelf);
        // New stains are appended, so the last entry is the fiftieth and index 0 was the oldest.
        Near(vfx.GetStainColor(EnemyType.kBasic), vfx.ActiveDeathStains[^1].PersistParticles.StartColor, what: "stain colour");
    }

    [Fact]
    public void Stain_layers_stack_in_the_order_kinds_first_bleed_and_battery_saver_skips_stains()
    {
        var vfx = VFXMgr.Inst!;
        var ghost = Board.Enemy(EnemyType.kGhost, 0, 0);
        var pl = Board.Player(1, 1);
        vfx.EmitSquashParticles(ghost, Vector3.Zero, Direction.kUp);
        vfx.EmitSquashParticles(pl, Vector3.Zero, Direction.kRight);
        // The ghost already has a layer, so three stains use two layers. Direction.kNum means no
        // direction and gives a circle, while kRight gives an edge turned by 90 degrees.
        vfx.EmitSquashParticles(ghost, Vector3.Zero, Direction.kNum);
        Assert.Equal(2, vfx.NumActiveStainLayers);
        // Players use the slot at EnemyType.kNum. They bled second, and the smaller depth is the
        // nearer one.
        Assert.True(vfx.StainLayerDepth[(int)EnemyType.kNum] < vfx.StainLayerDepth[(int)EnemyType.kGhost], "later kinds nearer");
        Assert.Equal(EmitShape.Edge, vfx.ActiveSquashStains[1].PersistParticles.Shape);
        Assert.Equal(90f, vfx.ActiveSquashStains[1].PersistParticles.ShapeRotation);
        Assert.Equal(EmitShape.Circle, vfx.ActiveSquashStains[2].PersistParticles.Shape);

        PlayerPrefsMgr.sBatterySaver = true;
        vfx.EmitDeathParticles(ghost, Vector3.Zero);
        Assert.Empty(vfx.ActiveDeathStains);
        vfx.ClearStains();
        Wait(0.2f);
        Assert.Empty(vfx.ActiveSquashStains);
    }

    [Fact]
    public void A_trail_bends_to_its_target_calls_back_on_arrival_and_again_when_faded()
    {
        var trail = CoolTrail.Create(null);
        trail.Transform.Position = new Vector3(-3, 0, -9);
        CoolTrail? reached = null, done = null;
        // The first callback fires on arrival, the second once the trail has faded.
        trail.Init(new Vector3(3, 0, -9), Sprites.PickupViz.PieceColor, t => reached = t, t => done = t);
        Host.Step(5);
        // Halfway along a path through angles, not the straight line through the origin.
        Assert.True(trail.Transform.Position.Y > 0.5f, $"bends: {trail.Transform.Position}");
        Assert.Null(reached);
        Wait(0.15f);
        Assert.Same(trail, reached);
        Assert.True(trail.TargetReached);
        // Compared exactly, so the trail must end on the target itself and not merely close to it.
        Assert.Equal(new Vector3(3, 0, -9), trail.Transform.Position);
        Assert.Null(done);
        Wait(0.5f);
        Assert.Same(trail, done);
    }
}
