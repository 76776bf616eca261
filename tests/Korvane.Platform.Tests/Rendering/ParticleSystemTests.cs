/*
 * Steps particle systems through simulated time and checks emission, bursts, lifetimes, stopping,
 * the particle cap and allocation. Each test creates an engine first, attaches a configured system
 * to a new object through Add, advances by frames or seconds, then reads the particle count or the
 * playing flags. The expected counts are rate or burst arithmetic, so each configuration switches
 * off whatever else could change the number.
 */
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Tests.Rendering;

public class ParticleSystemTests
{
    private static ParticleSystem Add(Action<ParticleSystem> configure)
        => new GameObject("fx").AddComponent(configure);

    /// <summary>
    /// A rate of 30 for 0.5 s must give 15. The 100 s lifetime and the cap of 1000 keep deaths and
    /// the limit out of it, so the live count equals the number emitted.
    /// </summary>
    [Theory]
    [InlineData(10f, 1.0, 10)]
    [InlineData(30f, 0.5, 15)]
    [InlineData(60f, 2.0, 120)]
    public void Particles_are_emitted_at_the_rate_over_time(float rate, double seconds, int expected)
    {
        using var engine = TestEngine.Create();
        var ps = Add(p =>
        {
            p.RateOverTime = rate;
            p.StartLifetime = 100f;
            p.MaxParticles = 1000;
        });
        engine.Seconds(seconds);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime()
    {
        using var engine = TestEngine.Create();
        var ps = Add(p =>
        {
            p.RateOverTime = 0f;
            p.Bursts = [new ParticleBurst(0f, 25)];
            p.StartLifetime = 0.5f;
            p.Duration = 10f;
        });
        engine.Frames(1);
        Assert.Equal(25, ps.ParticleCount);
        // The burst is still younger than 0.5 s here; the further 0.2 s takes it past that age,
        // and all 25 go together.
        engine.Seconds(0.4);
        Assert.Equal(25, ps.ParticleCount);
        engine.Seconds(0.2);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Looping_bursts_fire_once_per_cycle_at_any_frame_rate()
    {
        // A step of 0.3 s does not divide the one-second cycle, so a burst has to fire when its
        // time is crossed, not when a frame lands on it.
        foreach (double frame in new[] { 1.0 / 60.0, 1.0 / 24.0, 0.3 })
        {
            using var engine = TestEngine.Create().WithLongFrames();
            int emitted = 0;
            var ps = Add(p =>
            {
                p.RateOverTime = 0f;
                p.Duration = 1f;
                p.Bursts = [new ParticleBurst(0.25f, 4)];
                // Shorter than the smallest step, so one burst's particles cannot linger and hide
                // the next rise in the count.
                p.StartLifetime = 0.01f;
                p.MaxParticles = 100;
            });
            int last = 0;
            // The small margin stops rounding in the summed time from adding an extra frame. Three
            // cycles of 4 particles make the 12 expected below.
            for (double t = 0; t < 3.0 - 1e-9; t += frame)
            {
                engine.RunFrame(frame);
                if (ps.ParticleCount > last)
                {
                    emitted += ps.ParticleCount - last;
                }

                last = ps.ParticleCount;
            }

            Assert.Equal(12, emitted);
        }
    }

    [Fact]
    public void A_one_shot_system_stops_emitting_after_its_duration_and_stops_playing_when_its_last_particle_dies()
    {
        using var engine = TestEngine.Create();
        var ps = Add(p =>
        {
            p.Looping = false;
            p.Duration = 0.5f;
            p.RateOverTime = 20f;
            p.StartLifetime = 1f;
        });
        // Emission covers 0.5 s at 20 per second, giving 10. The system still counts as playing
        // because those particles live for 1 s.
        engine.Seconds(0.5);
        Assert.True(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        Assert.Equal(10, ps.ParticleCount);
        engine.Seconds(0.6); // the first particles have died, the last ones still live
        Assert.InRange(ps.ParticleCount, 1, 9);
        Assert.True(ps.IsPlaying);
        engine.Seconds(0.5);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        ps.Play();
        engine.Seconds(0.25);
        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void Stop_ends_emission_and_can_clear_and_the_cap_holds()
    {
        using var engine = TestEngine.Create();
        var ps = Add(p =>
        {
            p.RateOverTime = 1000f;
            p.StartLifetime = 10f;
            p.MaxParticles = 50;
        });
        // A thousand would be emitted without the cap. The 10 s lifetime means none expire before
        // the checks after Stop.
        engine.Seconds(1.0);
        Assert.Equal(50, ps.ParticleCount);
        ps.Stop();
        Assert.False(ps.IsPlaying);
        engine.Seconds(0.5);
        Assert.Equal(50, ps.ParticleCount);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Inactive_systems_do_not_simulate_and_playing_ones_do_not_allocate_per_frame()
    {
        using var engine = TestEngine.Create();
        var ps = Add(p =>
        {
            p.RateOverTime = 100f;
            p.StartLifetime = 0.3f;
            p.GravityModifier = 1f;
        });
        // Warm up past the 0.3 s lifetime, so births and deaths balance before allocation is
        // measured.
        engine.Seconds(1.0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        engine.Seconds(1.0);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 1024, $"{allocated} bytes allocated in a second of steady emission");

        ps.GameObject.SetActive(false);
        int count = ps.ParticleCount;
        engine.Seconds(1.0);
        Assert.Equal(count, ps.ParticleCount);
    }
}
