/*
 * Exercises a particle system's emission, ageing, movement and playback controls by counting live
 * particles and by reading the circles recorded in the last frame. The fixture runs at a fixed
 * 0.125 s a frame, so each expected number follows from a count of steps. The shared factory hands
 * out a silent, empty system with motionless particles, and a test then sets what it studies, adds
 * bursts and calls Play before stepping.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Testing;

namespace Korvane.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    // A binary-exact frame step, so ages are exact: 8 frames are one second.
    private const float Frame = 0.125f;

    private readonly SceneFixture fixture = new(frameTime: Frame);

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Bursts_emit_their_counts_at_their_times_from_play()
    {
        // The bursts are added out of time order on purpose. The one at 0 is emitted inside Play,
        // before any step, and the one at 0.25 s arrives with the second frame (2 x 0.125). The
        // long lifetime keeps deaths out of the count.
        var particles = Particles(lifetime: 10f);
        particles.AddBurst(0.25f, 5);
        particles.AddBurst(0f, 12);
        particles.Play();
        Assert.Equal(12, particles.ParticleCount);

        fixture.Step();
        Assert.Equal(12, particles.ParticleCount);
        fixture.Step();
        Assert.Equal(17, particles.ParticleCount);
        fixture.Step(10);
        Assert.Equal(17, particles.ParticleCount);
    }

    [Fact]
    public void Emission_beyond_the_pool_is_dropped()
    {
        var particles = Particles(lifetime: 10f);
        // Twelve particles are asked of a pool of eight: the first eight live and the other four
        // are lost, not queued.
        particles.Capacity = 8;
        particles.AddBurst(0f, 12);
        particles.Play();
        Assert.Equal(8, particles.ParticleCount);
    }

    [Fact]
    public void Particles_die_when_their_lifetime_is_over_and_the_system_then_stops_playing()
    {
        var particles = Particles(lifetime: 0.5f);
        particles.AddBurst(0f, 6);
        particles.Duration = 0.25f;
        particles.Play();

        // Three frames make 0.375 s: past the 0.25 s duration, so emission is over, but short of
        // the 0.5 s lifetime, so the system still counts as playing. The fourth frame reaches 0.5
        // s exactly, and the particles die on reaching their lifetime, not after it.
        fixture.Step(3);
        Assert.Equal(6, particles.ParticleCount);
        Assert.False(particles.IsEmitting);
        Assert.True(particles.IsPlaying);

        fixture.Step();
        Assert.Equal(0, particles.ParticleCount);
        Assert.False(particles.IsPlaying);
        Assert.Empty(Circles());
    }

    [Fact]
    public void Stop_lets_the_particles_live_out_their_lives_while_clear_removes_them_and_emission_goes_on()
    {
        var stopped = Particles(lifetime: 0.5f);
        var cleared = Particles(lifetime: 0.5f);
        foreach (var system in new[] { stopped, cleared })
        {
            system.Loop = true;
            // 16 a second at 0.125 s a frame gives two particles a frame, hence 4 after two
            // frames. The cleared system goes on emitting, so three more frames bring it to 6,
            // none of them old enough to die yet.
            system.EmissionRate = 16f;
            system.Play();
        }

        fixture.Step(2);
        Assert.Equal(4, stopped.ParticleCount);

        stopped.Stop();
        cleared.Clear();
        Assert.Equal(4, stopped.ParticleCount);
        Assert.Equal(0, cleared.ParticleCount);
        Assert.True(cleared.IsPlaying);

        // The older pair was born two frames before the younger one; half a second each.
        fixture.Step(3);
        Assert.Equal(2, stopped.ParticleCount);
        Assert.Equal(6, cleared.ParticleCount);
        fixture.Step();
        Assert.Equal(0, stopped.ParticleCount);
        Assert.False(stopped.IsPlaying);
    }

    [Fact]
    public void Play_while_emitting_does_nothing_but_stop_clear_play_restarts_the_burst()
    {
        var particles = Particles(lifetime: 10f);
        particles.AddBurst(0f, 3);
        particles.Play();
        // A second Play that restarted the burst would bring the count to 6.
        particles.Play();
        Assert.Equal(3, particles.ParticleCount);

        // Both calls are needed before the replay: Play is ignored while the system is emitting,
        // and without Clear the three long-lived particles would still be counted beside the new
        // ones.
        particles.Stop();
        particles.Clear();
        particles.Play();
        Assert.Equal(3, particles.ParticleCount);
    }

    [Fact]
    public void A_looping_system_repeats_its_bursts_every_cycle()
    {
        var particles = Particles(lifetime: 10f);
        particles.Loop = true;
        particles.Duration = 0.5f;
        particles.AddBurst(0f, 2);
        particles.Play();

        // Eight frames are one second, so the 0.5 s cycle starts at 0, 0.5 and 1.0 s: three bursts
        // of two, all still alive.
        fixture.Step(8);
        Assert.Equal(6, particles.ParticleCount);
    }

    [Fact]
    public void Colour_and_size_change_over_a_particle_s_life()
    {
        var particles = Particles(lifetime: 1f);
        particles.StartColor = new Color(255, 0, 0);
        particles.EndColor = new Color(0, 0, 255, 0);
        particles.StartSize = FloatRange.Constant(0.5f);
        particles.EndSizeScale = 3f;
        particles.AddBurst(0f, 1);
        particles.Play();

        fixture.Step(4);

        // Half its life: halfway in colour, twice its start size; the side view draws 40 pixels a unit.
        var circle = Assert.Single(Circles());
        // Red falls and blue rises between 255 and 0, and alpha falls from 255, so each is 127.5
        // at half life and rounds to 128.
        Assert.Equal(new Color(128, 0, 128, 128), circle.Color);
        // The size scale runs from 1 to 3 and is 2 here, so the particle is 1 unit or 40 pixels
        // across. The command holds the radius, 20.
        Assert.Equal(20f, circle.Size, 3);
    }

    [Fact]
    public void At_time_scale_zero_particles_neither_move_nor_age()
    {
        var particles = Particles(lifetime: 0.5f);
        particles.Speed = FloatRange.Constant(4f);
        particles.AddBurst(0f, 4);
        particles.Play();
        fixture.Step();
        // The positions are copied into a list now, before later frames are drawn, so the
        // comparison is with this frame.
        var before = Circles().Select(c => c.From).ToList();

        fixture.Runtime.Time.TimeScale = 0f;
        fixture.Step(20);
        Assert.Equal(4, particles.ParticleCount);
        Assert.Equal(before, Circles().Select(c => c.From).ToList());

        fixture.Runtime.Time.TimeScale = 1f;
        // One frame before the pause and three after it make exactly the 0.5 s lifetime. Had the
        // 20 paused frames (2.5 s) counted, the particles would have died during the pause.
        fixture.Step(3);
        Assert.Equal(0, particles.ParticleCount);
    }

    [Fact]
    public void Particles_fly_within_the_cone_at_their_speed_and_stay_behind_when_the_emitter_moves()
    {
        var particles = Particles(lifetime: 10f);
        particles.Speed = FloatRange.Constant(2f);
        particles.Direction = Vector3.UnitX;
        particles.SpreadDegrees = 10f;
        particles.AddBurst(0f, 20);
        particles.Play();

        fixture.Step(4);
        particles.Transform.Position = new Vector3(100f, 0f, 0f);
        fixture.Step();

        // 0.625 s at 2 units a second, the last frame after the emitter jumped away. The side view
        // lifts depth by half a unit a unit, so the lateral bound is widened by half.
        const float Spread = 10f * MathF.PI / 180f;
        var origin = fixture.Runtime.WorldProjector.WorldToScreen(Vector3.Zero);
        foreach (var circle in Circles())
        {
            // Dividing by the side view's 40 pixels a unit gives world units from the old emitter
            // position. A particle that followed the emitter would be about 100 units off in x.
            // With a 10 degree cone the bounds come to about 1.22 to 1.26 along x and 0.34 across.
            var travelled = (circle.From - origin) / 40f;
            Assert.InRange(travelled.X, (1.25f * MathF.Cos(Spread)) - 0.01f, 1.26f);
            Assert.InRange(MathF.Abs(travelled.Y), 0f, (1.25f * MathF.Sin(Spread) * 1.5f) + 0.01f);
        }
    }

    /// <summary>
    /// Stop and Clear undo any playing that began while the component was being added, before
    /// PlayOnAwake could be switched off. The fixed seed makes random choices such as directions
    /// repeat from run to run.
    /// </summary>
    private static ParticleSystem Particles(float lifetime)
    {
        var particles = new GameObject("Particles").AddComponent<ParticleSystem>();
        particles.Stop();
        particles.Clear();
        particles.PlayOnAwake = false;
        particles.Lifetime = FloatRange.Constant(lifetime);
        particles.Speed = FloatRange.Constant(0f);
        particles.EndColor = Color.White;
        particles.Reseed(7);
        return particles;
    }

    private IEnumerable<DrawCommand> Circles() => fixture.Host.Renderer.LastFrame.Where(c => c.Kind == DrawCommandKind.Circle);
}
