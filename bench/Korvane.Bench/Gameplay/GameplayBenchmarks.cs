using System.Diagnostics;
using Korvane.Game.Core;
using Korvane.Game.Scenes;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Kits.CarPhysics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Platform.Settings;
using Korvane.Platform.Ui;
using Raylib_cs;

namespace Korvane.Bench.Gameplay;

/// <summary>Shared set-up: "GamePlay" at career level 1 (or in free mode), its mission accepted; the robot pacing near its spawn, or the bus driving through the city.</summary>
internal static class GameplayRun
{
    public const double Frame = 1.0 / 60.0;

    public static Engine Start(bool window, bool freeMode = false)
    {
        var settings = SettingsStore.InMemory();
        settings.SetInt("CurrentLevel", 1);
        settings.SetInt("FreeMode", freeMode ? 1 : 0);
        var engine = new Engine(new EngineOptions { Scenes = GameScenes.CreateCatalog(), Settings = settings });
        if (window)
        {
            // The goals are at the tier's own scale (the low tier's 50 %), not what the dynamic scale would make of them.
            engine.GetSystem<RenderSystem>().AdaptsScale = false;
            engine.GetSystem<UiSystem>();
            engine.GetSystem<FramePresenter>();
        }

        engine.Scenes.Load(GamePlayScene.Name);
        for (int i = 0; i < 3; i++)
        {
            engine.RunFrame(Frame);
        }

        GameManager game = GameManager.instance!;
        game.DeactiveMissionDialog();

        // Two minutes of play must not end the run: a long clock (career), pacing across the street,
        // and health enough for the level's soldier and patrol.
        game.timerRef?.StartTimer(3600f);
        if (game.thirdPerson != null)
        {
            game.thirdPerson.MaxHealth = 1e9f;
            game.thirdPerson.CurrentHealth = 1e9f;
        }
        return engine;
    }

    /// <summary>
    /// The robot becomes its bus, which is put at the south end of the long street through the city's
    /// centre (x = 2) at its top speed, facing north, with the gas held: from there it crosses the city.
    /// </summary>
    public static CarController DriveThroughTheCity(Engine engine)
    {
        GameManager game = GameManager.instance!;
        game.TransformToCar();
        for (int i = 0; i < 280; i++)
        {
            engine.RunFrame(Frame);
        }

        CarController car = game.vehiclePlayer[0].GetComponent<CarController>()!;
        car.Transform.SetPositionAndRotation(new System.Numerics.Vector3(2f, 0.05f, -560f), System.Numerics.Quaternion.Identity);
        car.speed = car.maxSpeed;
        engine.GetSystem<InputSystem>().InjectKey(Key.W, 3600);
        return car;
    }

    /// <summary>Walks east for 2 s, then west for 2 s, and so on (across the street, clear of the checkpoints ahead).</summary>
    public static void Steer(Engine engine, int frame)
    {
        if (frame % 120 == 0)
        {
            engine.GetSystem<InputSystem>().InjectAxis("Horizontal", (frame / 120) % 2 == 0 ? 1f : -1f, 2.0);
        }
    }
}

/// <summary>
/// A firefight in "GamePlay": career level 2 with the robot holding its rocket launcher and firing
/// all the time at four enemy gunners placed round it, who fire back: rockets, explosions, tracers,
/// impacts, hit marks and damage arrows on screen.
/// </summary>
internal static class FirefightRun
{
    public static Engine Start(bool window)
    {
        var settings = SettingsStore.InMemory();
        settings.SetInt("CurrentLevel", 2);
        settings.SetInt("currentRobotGun", 1);
        var engine = new Engine(new EngineOptions { Scenes = GameScenes.CreateCatalog(), Settings = settings });
        if (window)
        {
            engine.GetSystem<RenderSystem>();
            engine.GetSystem<UiSystem>();
            engine.GetSystem<FramePresenter>();
        }

        engine.Scenes.Load(GamePlayScene.Name);
        for (int i = 0; i < 3; i++)
        {
            engine.RunFrame(GameplayRun.Frame);
        }

        GameManager game = GameManager.instance!;
        game.DeactiveMissionDialog();
        game.timerRef!.StartTimer(3600f);
        var robot = game.robotPlayer!;
        robot.GetComponent<Korvane.Platform.Kits.Character.ThirdPersonController>()!.MaxHealth = 1e6f;
        robot.GetComponent<Korvane.Platform.Kits.Character.ThirdPersonController>()!.ResetHealth();
        game.playerHealth = 1e6f;
        for (int i = 0; i < 4; i++)
        {
            float angle = (i - 1.5f) * 0.35f;
            var at = robot.Transform.Position + new System.Numerics.Vector3(MathF.Sin(angle) * 40f, 0f, MathF.Cos(angle) * 40f);
            Korvane.Game.Content.Props.Arsenal.Gunner(health: 1e9f).Clone(at, System.Numerics.Quaternion.Identity);
        }

        return engine;
    }

    /// <summary>Holds the fire button the whole time.</summary>
    public static void Fire(Engine engine, int frame)
    {
        if (frame % 60 == 0)
        {
            engine.GetSystem<InputSystem>().InjectButton("Fire1", 1.1);
        }
    }
}

/// <summary>A career level headless: frame time over two minutes of play, and what a frame allocates, against an empty engine frame.</summary>
public sealed class GameplayFrameBenchmark : IBenchmark
{
    private const int Frames = 7200;

    public string Name => "gameplay.frame_ms";

    public void Run(Report report)
    {
        double baseline;
        using (var empty = new Engine(new EngineOptions()))
        {
            baseline = Measure.MedianSeconds(() => empty.RunFrame(GameplayRun.Frame), samples: 201, warmup: 60);
        }

        using Engine engine = GameplayRun.Start(window: false);
        for (int i = 0; i < 600; i++)
        {
            GameplayRun.Steer(engine, i);
            engine.RunFrame(GameplayRun.Frame);
        }

        var times = new double[Frames];
        long allocated = 0;
        for (int i = 0; i < Frames; i++)
        {
            GameplayRun.Steer(engine, i);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            engine.RunFrame(GameplayRun.Frame);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
        }

        bool stillPlaying = GameManager.instance is { gameOver: false };
        Array.Sort(times);
        double median = times[Frames / 2];
        report.Figure("gameplay.frame_ms", median, "ms median (goal <= 1)");
        report.Figure("gameplay.frame_p99_ms", times[(int)(Frames * 0.99)], "ms");
        report.Figure("gameplay.frame_alloc_bytes", allocated / (double)Frames, "bytes/frame after warm-up (goal 0)");
        report.Figure("gameplay.frame_vs_empty_engine", median / (baseline * 1000.0), "x an empty engine frame");
        report.Note(stillPlaying ? "the run stayed in play for the whole measurement" : "the run ended during the measurement (figures are not of play)");
    }
}

/// <summary>
/// "GamePlay" drawn in a 1280×720 window (run under xvfb-run), HUD included, while the bus drives at
/// its top speed north through the city's centre, so the camera crosses its tiles and detail levels.
/// </summary>
public sealed class GameplayRenderBenchmark : IBenchmark
{
    public string Name => "gameplay.render_fps";

    public void Run(Report report)
    {
        CarController? car = null;
        float fromZ = 0f;
        float slowest = float.MaxValue;
        RenderRun.Measure(report, Name, () => GameplayRun.Start(window: true, freeMode: true),
            warm: engine =>
            {
                car = GameplayRun.DriveThroughTheCity(engine);
                for (int i = 0; i < 60; i++)
                {
                    engine.RunFrame(GameplayRun.Frame);
                }

                fromZ = car.Transform.Position.Z;
            },
            frame: (_, _) => slowest = MathF.Min(slowest, car!.speed),
            done: _ => report.Note(FormattableString.Invariant($"the bus drove {car!.Transform.Position.Z - fromZ:0} m north through the centre, never slower than {slowest:0} km/h, still on {car.GroundedWheels} wheels")));
    }
}

/// <summary>
/// Frames drawn in a 1280×720 window (under xvfb-run when there is no display): the rate, the scale,
/// the CPU on the game's and the rasteriser's threads, the draws. <c>warm</c> readies the scene
/// before the timing, <c>frame</c> runs after each timed frame, <c>done</c> after the last.
/// </summary>
internal static class RenderRun
{
    public const int Frames = 600;

    public static void Measure(Report report, string name, Func<Engine> start, Action<Engine> warm, Action<Engine, int> frame, Action<Engine> done)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            report.Note($"{name} skipped: no display (run under xvfb-run)");
            return;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The window host's multisampling choice, so the figures are the game's.
        Raylib.SetConfigFlags(RenderQuality.WantMsaaBeforeWindow(Korvane.Platform.Settings.SettingsStore.InMemory(), Environment.GetEnvironmentVariable) ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(1280, 720, "Korvane render bench");
        if (!Raylib.IsWindowReady())
        {
            report.Note($"{name} skipped: the window did not open");
            return;
        }

        Graphics.IsAvailable = true;
        try
        {
            using Engine engine = start();
            RenderSystem rs = engine.GetSystem<RenderSystem>();
            warm(engine);
            long begin = Stopwatch.GetTimestamp();
            double mainCpu = ThreadCpu.MainMs();
            TimeSpan allCpu = Process.GetCurrentProcess().TotalProcessorTime;
            for (int i = 0; i < Frames; i++)
            {
                engine.RunFrame(GameplayRun.Frame);
                frame(engine, i);
            }

            double seconds = Stopwatch.GetElapsedTime(begin).TotalSeconds;
            mainCpu = ThreadCpu.MainMs() - mainCpu;
            double totalCpu = (Process.GetCurrentProcess().TotalProcessorTime - allCpu).TotalMilliseconds;
            done(engine);
            report.Note($"cpu per frame: {mainCpu / Frames:0.00} ms on the game's thread (drawing submitted there), {(totalCpu - mainCpu) / Frames:0.00} ms on the others (the rasteriser's)");
            report.Figure(name, Frames / seconds, "frames/s at 1280x720 (goal >= 60)");
            report.Figure(Named(name, "render_scale"), rs.SceneScale * 100f, $"% of the window's side, pinned ({rs.Quality.Name} tier)");
            report.Figure(Named(name, "render_frame_ms"), seconds * 1000.0 / Frames, "ms");
            report.Figure(Named(name, "draw_calls"), rs.LastFrame.DrawCalls, "calls/frame");
            RenderStats last = rs.LastFrame;
            report.Note($"last frame: {last.VisibleRenderers} renderers, {last.Triangles} triangles + {last.ShadowTriangles} into the shadow map, {last.Particles} particles");
            report.Note("heaviest on screen: " + string.Join(", ", engine.Scenes.FindComponents<Renderer>().Where(r => r.IsVisible && r.Mesh is not null)
                .GroupBy(r => r.GameObject.Name).Select(g => (g.Key, Triangles: g.Sum(r => r.Mesh!.TriangleCount))).OrderByDescending(g => g.Triangles).Take(12).Select(g => $"{g.Key} {g.Triangles}")));
            report.Note("renderer: " + (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") ?? "as the display provides"));
        }
        finally
        {
            Graphics.IsAvailable = false;
            Raylib.CloseWindow();
        }
    }

    private static string Named(string name, string figure) => name.Replace("render_fps", figure, StringComparison.Ordinal);
}

/// <summary>The firefight of <see cref="FirefightRun"/> drawn in a 1280×720 window (run under xvfb-run), HUD included.</summary>
public sealed class GameplayFirefightRenderBenchmark : IBenchmark
{
    private const int Frames = 600;

    public string Name => "gameplay.render_fps.firefight";

    public void Run(Report report)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            report.Note(Name + " skipped: no display (run under xvfb-run)");
            return;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(RenderQuality.WantMsaaBeforeWindow(Korvane.Platform.Settings.SettingsStore.InMemory(), Environment.GetEnvironmentVariable) ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(1280, 720, "Korvane firefight bench");
        if (!Raylib.IsWindowReady())
        {
            report.Note(Name + " skipped: the window did not open");
            return;
        }

        Graphics.IsAvailable = true;
        try
        {
            using Engine engine = FirefightRun.Start(window: true);
            for (int i = 0; i < 240; i++)
            {
                FirefightRun.Fire(engine, i);
                engine.RunFrame(GameplayRun.Frame);
            }

            long start = Stopwatch.GetTimestamp();
            double mainCpu = ThreadCpu.MainMs();
            TimeSpan allCpu = Process.GetCurrentProcess().TotalProcessorTime;
            int particles = 0;
            RenderSystem rs = engine.GetSystem<RenderSystem>();
            for (int i = 0; i < Frames; i++)
            {
                FirefightRun.Fire(engine, i + 240);
                engine.RunFrame(GameplayRun.Frame);
                particles = Math.Max(particles, rs.LastFrame.Particles);
            }

            double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            mainCpu = ThreadCpu.MainMs() - mainCpu;
            double totalCpu = (Process.GetCurrentProcess().TotalProcessorTime - allCpu).TotalMilliseconds;
            var launcher = GameManager.instance!.robotPlayer!.GetComponent<Korvane.Game.Weapons.RobotGuns>()!.Launcher!;
            report.Note($"{launcher.ShotCount} rockets fired, up to {particles} particles on screen; cpu per frame: {mainCpu / Frames:0.00} ms on the game's thread, {(totalCpu - mainCpu) / Frames:0.00} ms on the others (the rasteriser's)");
            report.Figure(Name, Frames / seconds, "frames/s at 1280x720 during the firefight (goal >= 60)");
            report.Figure("gameplay.render_frame_ms.firefight", seconds * 1000.0 / Frames, "ms");
            report.Figure("gameplay.draw_calls.firefight", rs.LastFrame.DrawCalls, "calls/frame");
            report.Note("renderer: " + (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") ?? "as the display provides"));
        }
        finally
        {
            Graphics.IsAvailable = false;
            Raylib.CloseWindow();
        }
    }
}

/// <summary>CPU time of the calling thread, from the kernel's per-thread accounting (Linux).</summary>
internal static class ThreadCpu
{
    public static double MainMs()
    {
        try
        {
            // Fields 14 and 15 (utime, stime) in clock ticks, after the parenthesised name.
            string stat = File.ReadAllText("/proc/thread-self/stat");
            string[] f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(f[11]) + long.Parse(f[12])) * 10.0;
        }
        catch (IOException)
        {
            return double.NaN;
        }
    }
}
