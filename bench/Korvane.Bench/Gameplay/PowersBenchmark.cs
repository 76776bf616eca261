/*
 * Measures what the player's area powers cost inside a running level, once as single calls without
 * a window and once as frame rate on screen. Both benchmarks get their engine from
 * GameplayRun.Start, which loads the level and dismisses the mission dialog, and then step it
 * themselves with a fixed frame time. The headless one surrounds the robot with receivers built by
 * Place and times each punch next to a plain sphere query at the same centre. The windowed one
 * hands an attack and a frame schedule to Play, first for the robot and then, after the
 * transformation, for the lion. Each power is judged against a baseline from the same run, so the
 * ratios depend less on the machine than the raw figures do.
 */
using System.Diagnostics;
using System.Numerics;
using Korvane.Game.Actors;
using Korvane.Game.Content.Robots;
using Korvane.Game.Core;
using Korvane.Game.Weapons;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using PhysicsQueries = Korvane.Platform.Physics.Physics;

namespace Korvane.Bench.Gameplay;

/// <summary>
/// One ground-pound in "GamePlay" (the level-1 city around the robot) among 100 receivers of the
/// three kinds within its reach: enemies with a hit-point record, cars of two colliders with a
/// destructible-target record, and characters of the character kit. Timed from the sphere query to
/// the last hit, with the effect it lands, against the bare sphere query at the same spot, and what
/// one punch allocates once warm.
/// </summary>
public sealed class PowersAreaHitBenchmark : IBenchmark
{
    private const int Receivers = 100;
    /// <summary>
    /// An odd count, so that after sorting there is a true middle sample: index 31 / 2 = 15, with
    /// 15 samples on either side.
    /// </summary>
    private const int Samples = 31;

    public string Name => "powers.area_hit_us";

    public void Run(Report report)
    {
        using Engine engine = GameplayRun.Start(window: false);
        GameManager game = GameManager.instance!;
        GameObject robot = game.robotPlayer!;
        // A robot that already carries its powers is used as it is; otherwise they are added here,
        // so shooting is set on both paths before the timing.
        if (robot.GetComponent<PlayerShooting>() is not { } shooting)
        {
            shooting = RobotPowers.Add(robot, game.robotPlayerCamera!).Shooting;
        }

        Vector3 centre = robot.Transform.Position;
        // The fixed seed repeats the same angles and distances on each run, which keeps the
        // receivers' layout comparable between measurements.
        var random = new Random(16);
        int colliders = 0;
        for (int i = 0; i < Receivers; i++)
        {
            float angle = (float)(random.NextDouble() * Math.Tau);
            // Distances run from 4 up to but not including 28 m, in a full circle at the robot's
            // height. An angle of 0 with a reach of 10 puts the receiver 10 m along +X.
            float reach = 4f + (float)(random.NextDouble() * 24f);
            Vector3 at = centre + new Vector3(MathF.Cos(angle) * reach, 0f, MathF.Sin(angle) * reach);
            // Kinds rotate with the index: 34 of kind 0, 33 of kind 1 and 33 of kind 2. With one,
            // two and one colliders each, the sum is 34 + 66 + 33 = 133.
            colliders += Place(i % 3, at);
        }

        for (int i = 0; i < 10; i++)
        {
            engine.RunFrame(GameplayRun.Frame);
        }

        // One list serves this count and the timed queries, so the query's timing does not include
        // creating a list. The count takes in whatever the sphere touches, the level's own
        // colliders as well as the receivers.
        var list = new List<Collider>();
        int inReach = PhysicsQueries.OverlapSphere(centre, PlayerShooting.PunchRadius, list);
        var punch = new double[Samples];
        var query = new double[Samples];
        long allocated = 0;
        // Rounds -3 to -1 are warm-up: they punch and let the effect play out like the others, but
        // the s >= 0 test below drops their results. That makes 34 punches for 31 samples.
        for (int s = -3; s < Samples; s++)
        {
            long start = Stopwatch.GetTimestamp();
            PhysicsQueries.OverlapSphere(centre, PlayerShooting.PunchRadius, list);
            double bare = Stopwatch.GetElapsedTime(start).TotalSeconds;

            // The allocation counter is read outside the two timestamps, so reading it does not
            // add to the punch's time. It counts this thread's allocations only.
            long before = GC.GetAllocatedBytesForCurrentThread();
            start = Stopwatch.GetTimestamp();
            shooting.MutantPunch();
            double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (s >= 0)
            {
                punch[s] = seconds;
                query[s] = bare;
                // The largest value is kept rather than a median, so a single punch that allocates
                // after warm-up still shows in the figure.
                allocated = Math.Max(allocated, bytes);
            }

            // Let the landing's effect finish and go back to its pool, as between two punches in play.
            for (int f = 0; f < 200; f++)
            {
                engine.RunFrame(GameplayRun.Frame);
            }
        }

        Array.Sort(punch);
        Array.Sort(query);
        // The arrays are sorted separately, so the two medians may come from different rounds. The
        // factor 1e6 turns seconds into microseconds.
        double median = punch[Samples / 2] * 1e6;
        double baseline = query[Samples / 2] * 1e6;
        report.Note($"{Receivers} receivers ({colliders} colliders) among {inReach} colliders within {PlayerShooting.PunchRadius} m");
        report.Figure("powers.area_hit_us", median, "us");
        report.Figure("powers.area_hit_query_us", baseline, "us (the sphere query alone)");
        // The floor of 1e-9 keeps the division finite if the query's median comes out as zero.
        report.Figure("powers.area_hit_ratio", median / Math.Max(baseline, 1e-9), "x the query");
        report.Figure("powers.area_hit_bytes", allocated, "B per punch");
    }

    /// <summary>Places one receiver of kind <paramref name="kind"/>; returns its colliders.</summary>
    private static int Place(int kind, Vector3 at)
    {
        var root = new GameObject("Receiver");
        root.Transform.Position = at;
        // Kinematic bodies are not pushed by forces or gravity, so the receivers keep their places
        // from one punch to the next.
        root.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        switch (kind)
        {
            case 0:
                root.Tag = "Enemy";
                Capsule(root);
                root.AddComponent<DamageManager>();
                return 1;
            case 1:
                root.Tag = "Vehicle";
                // The two boxes are centred at z = 0 and z = 2 and are 2 m long, so they meet at z
                // = 1 and form one 4 m body. They are children, while the damage record sits on
                // the root, so one car offers two colliders for a single record.
                for (int p = 0; p < 2; p++)
                {
                    var part = new GameObject("Body" + p, root) { Tag = "Vehicle" };
                    part.Transform.LocalPosition = new Vector3(0f, 0.8f, p * 2f);
                    part.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.9f, 1.5f, 2f));
                }

                root.AddComponent<DestroySceneObject>();
                return 2;
            default:
                root.Tag = "Human";
                Capsule(root);
                root.AddComponent<HealthComponent>(h => h.MaxHealth = float.MaxValue);
                return 1;
        }
    }

    private static void Capsule(GameObject root) => root.AddComponent<CapsuleCollider>(c =>
    {
        // The centre lies at half the height, 0.9 of 1.8, so the capsule stands on the root's
        // origin instead of being sunk halfway below it.
        c.Radius = 0.4f;
        c.Height = 1.8f;
        c.Center = new Vector3(0f, 0.9f, 0f);
    });

    /// <summary>Stands in for the city's hit-point record (reached by its class name): it only counts down.</summary>
    private sealed class DamageManager : Component
    {
        public int HP = int.MaxValue;

        public void ApplyDamage(int damage) => HP -= damage;
    }

    /// <summary>Stands in for the city's destructible target.</summary>
    private sealed class DestroySceneObject : Component
    {
        public int carHealth = int.MaxValue;

        public void ReduceHealth(int damage) => carHealth -= damage;
    }
}

/// <summary>
/// "GamePlay" (career level 1, its traffic and people about) drawn in a 1280×720 window (run under xvfb-run) while the robot kicks shock waves
/// down the street one after another, then while the lion roars again and again: the frame rate of
/// play with the powers' effects on screen.
/// </summary>
public sealed class PowersRenderBenchmark : IBenchmark
{
    /// <summary>
    /// At 1/60 s a frame, each Play run covers 6 s of game time.
    /// </summary>
    private const int Frames = 360;

    public string Name => "powers.render_fps";

    public void Run(Report report)
    {
        // Either variable is enough to go on; the run is skipped only when both are unset or
        // empty, before any window call is made.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            report.Note("powers.render_fps skipped: no display (run under xvfb-run)");
            return;
        }

        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        // Raylib reads the multisampling hint when it creates the window, so this has to come
        // before InitWindow.
        Raylib_cs.Raylib.SetConfigFlags(Korvane.Platform.Rendering.RenderQuality.WantMsaaBeforeWindow(Korvane.Platform.Settings.SettingsStore.InMemory(), Environment.GetEnvironmentVariable) ? Raylib_cs.ConfigFlags.Msaa4xHint : 0);
        Raylib_cs.Raylib.InitWindow(1280, 720, "Korvane powers bench");
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            report.Note("powers.render_fps skipped: the window did not open");
            return;
        }

        // Set once the window is open and before the engine starts. The engine is declared inside
        // the try block, so it is disposed before the finally block clears this flag and closes
        // the window, while the graphics context still exists.
        Korvane.Platform.Rendering.Graphics.IsAvailable = true;
        try
        {
            using Engine engine = GameplayRun.Start(window: true);
            GameManager game = GameManager.instance!;
            PlayerShooting shooting = game.robotPlayer!.GetComponent<PlayerShooting>()!;
            for (int i = 0; i < 120; i++)
            {
                engine.RunFrame(GameplayRun.Frame);
            }

            // The schedule is never true, so the kick passed here is not called; the run gives the
            // robot's baseline.
            double robotIdle = Play(engine, report, "robot standing (baseline)", _ => false, shooting.TriggerKick);
            // Kicks fall on frames 0, 96, 192 and 288: four in the run, 1.6 s of game time apart.
            double kicks = Play(engine, report, "robot kicking shock waves", f => f % 96 == 0, shooting.TriggerKick);
            game.TransformToLion();
            // These 150 frames, 2.5 s of game time, pass after the change to the lion and outside
            // any timing, so the lion's baseline does not include them.
            for (int i = 0; i < 150; i++)
            {
                engine.RunFrame(GameplayRun.Frame);
            }

            TigerController tiger = game.LionPlayer!.GetComponent<TigerController>()!;
            double lionIdle = Play(engine, report, "lion standing (baseline)", _ => false, tiger.Attack_2_roar);
            // Roars fall on frames 0 and 186, so the run holds two, 3.1 s of game time apart.
            double roars = Play(engine, report, "lion roaring", f => f % 186 == 0, tiger.Attack_2_roar);
            report.Figure("powers.render_fps", Math.Min(kicks, roars), "frames/s at 1280x720, the lower of the two (goal >= 60)");
            report.Figure("powers.render_fps_shock_waves", kicks, "frames/s");
            report.Figure("powers.render_fps_roars", roars, "frames/s");
            // Each power is divided by the baseline of its own body, and the worse ratio is
            // reported. With kicks at 60 against 80 and roars at 66 against 110, the ratios are
            // 0.75 and 0.6, so 0.6 is reported although the roars have the higher frame rate.
            report.Figure("powers.render_ratio", Math.Min(kicks / robotIdle, roars / lionIdle), "x the same view without the powers");
            report.Note("renderer: " + (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") ?? "as the display provides"));
        }
        finally
        {
            Korvane.Platform.Rendering.Graphics.IsAvailable = false;
            Raylib_cs.Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Runs Frames frames, calling attack before each frame that attackAt selects, so the attack's
    /// own cost falls inside the timed span. The result is frames per second of real time.
    /// </summary>
    private static double Play(Engine engine, Report report, string what, Func<int, bool> attackAt, Action attack)
    {
        long start = Stopwatch.GetTimestamp();
        // MainMs gives NaN where the kernel's file cannot be read; that spoils only the cpu part
        // of the note, since the returned rate comes from the stopwatch.
        double cpu = ThreadCpu.MainMs();
        int particles = 0;
        var render = engine.GetSystem<Korvane.Platform.Rendering.RenderSystem>();
        for (int i = 0; i < Frames; i++)
        {
            if (attackAt(i))
            {
                attack();
            }

            engine.RunFrame(GameplayRun.Frame);
            // Keeps the peak over the run, because an effect may have faded by the last frame.
            particles = Math.Max(particles, render.LastFrame.Particles);
        }

        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        cpu = ThreadCpu.MainMs() - cpu;
        // Among the living city: its traffic, pedestrians and soldiers are drawn and think meanwhile.
        string city = AIContoller.manager is { } ai ? $", among {ai.currentVehicles} cars, {ai.currentHumans} pedestrians, {ai.currentHumanEnemies} soldiers and {ai.currentVehiclesEnemies} enemy cars" : "";
        report.Note($"{what}: {Frames / seconds:0.0} frames/s, {cpu / Frames:0.00} ms cpu per frame on the game's thread, up to {particles} particles{city}");
        return Frames / seconds;
    }
}
