/*
 * Checks a particle emitter's lifetimes, emission rate, particle cap and turn in the frame's
 * update order. Make gives each test an emitter with a fixed seed. Most tests call Simulate by
 * hand in steps of 1/60 s, without the host's frames; the last one lets Host.Step drive the
 * emitter, because there the order of behaviours within a frame is the point. PlaysOnUpdate serves
 * that test by starting an emitter from inside a frame.
 */
using Quillory.Engine.Drawing;
using Quillory.Engine.Scene;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.EngineLayer;

public class ParticleEmitterTests : EngineTest
{
    private static ParticleEmitter Make()
    {
        var e = new SceneObject("e").AddBehaviour<ParticleEmitter>();
        e.Sprite = Sprite.White;
        e.Seed = 7;
        return e;
    }

    [Fact]
    public void Endless_particles_keep_their_size_and_stay_while_others_age_and_vanish()
    {
        var endless = Make();
        endless.StartLifetimeMin = endless.StartLifetimeMax = float.PositiveInfinity;
        endless.StartSizeMin = 0.2f; endless.StartSizeMax = 0.5f;
        // Shrinking to a tenth would take sizes down to 0.02 to 0.05, well below the range checked
        // at the end.
        endless.EndSizeScale = 0.1f;
        endless.Drag = 5f;
        endless.BurstCount = 10;
        var brief = Make();
        brief.StartLifetimeMin = 0.1f; brief.StartLifetimeMax = 0.2f;
        brief.BurstCount = 10;
        endless.Play();
        brief.Play();
        // Thirty steps make 0.5 s, longer than the 0.2 s a brief particle can last.
        for (int i = 0; i < 30; i++) { endless.Simulate(1 / 60f); brief.Simulate(1 / 60f); }
        Assert.Equal(10, endless.ParticleCount);
        foreach (var p in endless.Particles)
        {
            Assert.InRange(p.Size, 0.2f, 0.5f);
            // Arithmetic on an infinite lifetime can yield NaN, which would show up here.
            Assert.True(float.IsFinite(p.Position.X) && float.IsFinite(p.Position.Y));
            Assert.True(p.Velocity.Length() < 0.5f, "drag brings the flecks to rest");
        }
        Assert.Equal(0, brief.ParticleCount);
    }

    [Fact]
    public void Steady_emission_follows_its_rate_for_the_duration_and_a_switched_off_emitter_is_empty()
    {
        var e = Make();
        e.BurstCount = 0;
        e.EmissionRate = 60;
        e.Duration = 0.5f;
        // Ten seconds outlast the one simulated second, so the count equals what was emitted: 60 a
        // second for 0.5 s is 30, give or take one at the ends.
        e.StartLifetimeMin = e.StartLifetimeMax = 10f;
        e.Play();
        for (int i = 0; i < 60; i++) e.Simulate(1 / 60f);
        Assert.InRange(e.ParticleCount, 29, 31);
        Assert.False(e.IsPlaying);
        e.Obj.SetActive(false);
        Assert.Equal(0, e.ParticleCount);
    }

    [Theory]
    [InlineData(10, 20, 10)]    // a cap below the first buffer
    [InlineData(150, 150, 150)] // more than the first buffer holds: it grows, up to the cap
    [InlineData(200, 300, 200)]
    public void A_burst_fills_up_to_the_cap(int max, int burst, int expected)
    {
        var e = Make();
        e.MaxParticles = max;
        e.BurstCount = burst;
        e.StartLifetimeMin = e.StartLifetimeMax = 10f;
        // Play emits the burst itself: the count is checked before any time has passed.
        e.Play();
        Assert.Equal(expected, e.ParticleCount);
        e.Simulate(1 / 60f);
        Assert.Equal(expected, e.Particles.Length);
    }

    private sealed class PlaysOnUpdate : Behaviour
    {
        public ParticleEmitter? Target;
        public bool Armed;
        protected override void Update()
        {
            if (!Armed) return;
            // Disarmed first, so later frames do not start the burst again and upset the lifetimes
            // being compared.
            Armed = false;
            Target!.Play();
        }
    }

    [Theory]
    [InlineData(true, true)]   // the player is updated before the emitter: the burst ages in that frame
    [InlineData(false, false)] // after it: the emitter's turn has passed, the burst waits for the next frame
    public void An_idle_emitter_played_during_a_frame_is_updated_in_it_exactly_when_its_turn_is_still_to_come(bool playerFirst, bool agedInThatFrame)
    {
        PlaysOnUpdate? player = null;
        // Creation order sets the update order, so the player is made on one side of the emitter
        // or the other.
        if (playerFirst) player = new SceneObject("p").AddBehaviour<PlaysOnUpdate>();
        var e = Make();
        e.StartLifetimeMin = e.StartLifetimeMax = 10f;
        player ??= new SceneObject("p").AddBehaviour<PlaysOnUpdate>();
        player.Target = e;
        Host.Step(3); // the idle emitter leaves the frames' walk
        player.Armed = true;
        Host.Step();
        Assert.Equal(e.BurstCount, e.ParticleCount);
        // A burst that had its turn has dropped from 10 to about 9.983 s; one still waiting has
        // exactly 10 left.
        Assert.Equal(agedInThatFrame, e.Particles[0].RemainingLifetime < 10f);
        float left = e.Particles[0].RemainingLifetime;
        Host.Step();
        Assert.True(e.Particles[0].RemainingLifetime < left); // and every frame after
    }
}

