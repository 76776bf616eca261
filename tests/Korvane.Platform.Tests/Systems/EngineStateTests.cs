/*
 * Runs engines side by side and checks that screen size, random draws, particle effects and kit
 * services stay with the engine they belong to. The static facades find their engine through the
 * calling thread, so OnOwnEngine gives each further engine a fresh thread, waits for it and hands
 * back its result. A test can thus compare what two engines saw within one process. The last test
 * covers a thread with no engine at all.
 */
using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.MiniMap;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Settings;
using Korvane.Platform.Tests.Ui;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Tests.Systems;

/// <summary>State of a running game belongs to its engine: two engines side by side never see each other's.</summary>
public sealed class EngineStateTests
{
    [Fact]
    public void The_screen_size_belongs_to_its_engine()
    {
        using var engine = TestEngine.Create();
        Canvas canvas = UiKit.Canvas().GetComponent<Canvas>()!;
        Graphics.SetScreenSize(1920, 1080);

        (int Width, float Scale) other = OnOwnEngine(e =>
        {
            // Read before the size is set, to show that a new engine starts at the reference width
            // and not at the first engine's 1920.
            int width = Graphics.ScreenWidth;
            Graphics.SetScreenSize(640, 360);
            return (width, UiKit.Canvas().GetComponent<Canvas>()!.Scale);
        });

        // Both scales fit the same reference: 640 / 0.5 and 1920 / 1.5 each give a width of 1280.
        Assert.Equal((Screen.ReferenceWidth, 0.5f), other);
        Assert.Equal(1920, Graphics.ScreenWidth);
        // The canvas was made before the size was set, so its scale has to follow a later change.
        Assert.Equal(1.5f, canvas.Scale, 4);
    }

    [Fact]
    public void A_seed_gives_the_same_draws_and_effects_whatever_else_ran_in_the_process()
    {
        (float[] Draws, Vector3[] Particles) Run(int seed) => OnOwnEngine(e =>
        {
            var draws = new float[6];
            for (int i = 0; i < draws.Length; i++)
            {
                // Alternates between whole-number and fractional draws, so both kinds must repeat
                // for a seed.
                draws[i] = i % 2 == 0 ? GameRandom.Range(0, 1000) : GameRandom.Value;
            }

            var fx = new GameObject("fx").AddComponent<ParticleSystem>(p => (p.RateOverTime, p.StartSpeed, p.SpreadAngle) = (60f, 4f, 40f));
            e.Frames(10);
            // Copied into an array because the engine is disposed before the caller compares the
            // positions.
            Vector3[] at = new Vector3[fx.ParticleCount];
            for (int i = 0; i < at.Length; i++)
            {
                at[i] = fx.Particles[i].Position;
            }

            return (draws, at);
        }, seed);

        var first = Run(3);
        OnOwnEngine(e =>
        {
            // Draws and effects of another game in between, as a test beside this one would make.
            GameRandom.Range(0, 10);
            for (int i = 0; i < 5; i++)
            {
                new GameObject("other fx").AddComponent<ParticleSystem>();
            }

            e.Frames(2);
            return 0;
        });
        var again = Run(3);
        var otherSeed = Run(4);

        // Two empty arrays would be equal too, so without this check the comparison of particles
        // could pass with no particles at all.
        Assert.NotEmpty(first.Particles);
        Assert.Equal(first.Draws, again.Draws);
        Assert.Equal(first.Particles, again.Particles);
        Assert.NotEqual(first.Draws, otherSeed.Draws);
    }

    [Fact]
    public void Kit_state_lives_in_its_engines_services()
    {
        using var engine = TestEngine.Create();
        new GameObject("a").AddComponent<MiniMapMarker>();
        new GameObject("b").AddComponent<MiniMapMarker>();

        int otherCount = OnOwnEngine(e =>
        {
            new GameObject("c").AddComponent<MiniMapMarker>();
            return e.GetService<MiniMapMarkers>().Active.Count;
        });

        // Asking twice must give the same instance; a new one per call would lose the markers
        // registered before.
        Assert.Same(engine.GetService<MiniMapMarkers>(), engine.GetService<MiniMapMarkers>());
        Assert.Equal(2, engine.GetService<MiniMapMarkers>().Active.Count);
        Assert.Equal(1, otherCount);
    }

    [Fact]
    public void Without_a_running_engine_the_facades_fail_clearly_and_the_screen_reads_the_reference()
    {
        var failures = new List<Exception?>();
        int width = 0;
        // A new thread has no engine of its own, whatever the test thread has run before. The
        // exceptions are recorded there and examined after Join.
        var thread = new Thread(() =>
        {
            failures.Add(Record.Exception(() => GameRandom.Range(0, 5)));
            failures.Add(Record.Exception(() => StoredSettings.GetInt("k")));
            failures.Add(Record.Exception(() => Graphics.SetScreenSize(10, 10)));
            // Unlike the three calls above, reading the width does not throw without an engine but
            // falls back to the reference.
            width = Graphics.ScreenWidth;
        });
        thread.Start();
        thread.Join();

        Assert.All(failures, f => Assert.IsType<InvalidOperationException>(f));
        Assert.Equal(Screen.ReferenceWidth, width);
    }

    /// <summary>Runs <paramref name="work"/> on a thread of its own with an engine of its own, as a test beside this one does.</summary>
    private static T OnOwnEngine<T>(Func<Engine, T> work, int seed = 0)
    {
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                // Component exceptions are rethrown so that a fault inside a frame reaches the
                // catch below. The engine is disposed as soon as the work returns, so the result
                // should be plain data that does not depend on it.
                using var engine = new Engine(new EngineOptions { RethrowComponentExceptions = true, Seed = seed });
                result = work(engine);
            }
            catch (Exception e)
            {
                // Carried over to the calling thread, since an exception that escaped here would
                // end the process instead of failing one test.
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        if (failure is not null)
        {
            // Wrapped rather than thrown again, which keeps the first exception and its stack
            // trace as the inner one. A failed assertion inside the work arrives this way as well.
            throw new InvalidOperationException("The other engine's work failed.", failure);
        }

        return result;
    }
}
