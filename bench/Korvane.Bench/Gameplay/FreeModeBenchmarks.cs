using System.Diagnostics;
using Korvane.Game.Freemode;
using Korvane.Game.Scenes;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;
using Korvane.Platform.Settings;

namespace Korvane.Bench.Gameplay;

/// <summary>
/// freemode.frame_ms: the free-roam scene headless over two minutes of a coin mission, against an
/// empty engine frame. The robot walks up the street into the first coin run's marker, accepts it
/// and takes its first coin (warm-up), then walks on through three more and paces across the street
/// for the rest, the countdown running all along (given an hour, so the mission lasts the measurement),
/// among free roam's whole population (traffic, people, soldiers and enemy vehicles that hunt the
/// robot, the guards at the spawn points, the parks' animals); the robot is kept alive.
/// </summary>
public sealed class FreeModeFrameBenchmark : IBenchmark
{
    private const double Frame = 1.0 / 60.0;

    private const int Frames = 7200;

    /// <summary>Frames of walking north after the acceptance before the measurement: its first coin.</summary>
    private const int WarmWalk = 540;

    /// <summary>Frames of walking north in the measurement: three more coins.</summary>
    private const int Walking = 1200;

    public string Name => "freemode.frame_ms";

    public void Run(Report report)
    {
        double baseline;
        using (var empty = new Engine(new EngineOptions()))
        {
            baseline = Measure.MedianSeconds(() => empty.RunFrame(Frame), samples: 201, warmup: 60);
        }

        using var engine = new Engine(new EngineOptions { Scenes = GameScenes.CreateCatalog(), Settings = SettingsStore.InMemory() });
        engine.Scenes.Load(FreeModeScene.Name);
        InputSystem input = engine.GetSystem<InputSystem>();
        input.InjectAxis("Vertical", 1f, 5.8);
        for (int i = 0; i < 360; i++)
        {
            engine.RunFrame(Frame);
        }

        FreeModeManager manager = FreeModeManager.instance!;

        // Two minutes among the city's enemies must not end the run.
        manager.maxHealth = manager.playerHealth = 1e9f;
        if (!manager.missionCoinPanel!.ActiveSelf)
        {
            throw new InvalidOperationException("the robot did not reach the first coin run's marker");
        }

        manager.AcceptCoinMission();
        manager.timeLeft = 3600f;
        input.InjectAxis("Vertical", 1f, (WarmWalk + Walking) * Frame);
        for (int i = 0; i < WarmWalk; i++)
        {
            engine.RunFrame(Frame);
        }

        var times = new double[Frames];
        long allocated = 0;
        for (int i = 0; i < Frames; i++)
        {
            int pacing = i - Walking;
            if (pacing >= 0 && pacing % 120 == 0)
            {
                input.InjectAxis("Horizontal", (pacing / 120) % 2 == 0 ? 1f : -1f, 2.0);
            }

            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            engine.RunFrame(Frame);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
        }

        int collected = manager.coinsMissions[0].count - 2;
        Array.Sort(times);
        double median = times[Frames / 2];
        report.Figure("freemode.frame_ms", median, "ms median (goal <= 1.5)");
        report.Figure("freemode.frame_p99_ms", times[(int)(Frames * 0.99)], "ms");
        report.Figure("freemode.frame_alloc_bytes", allocated / (double)Frames, "bytes/frame after warm-up (goal 0)");
        report.Figure("freemode.frame_vs_empty_engine", median / (baseline * 1000.0), "x an empty engine frame");
        report.Note($"coins collected during the measurement: {collected}; mission still running: {manager.isMissionAssigned && !manager.stop}");
        if (Korvane.Game.Actors.AIContoller.manager is { } ai)
        {
            report.Note($"population at the end: {ai.currentVehicles} cars, {ai.currentHumans} people, {ai.currentHumanEnemies} soldiers, {ai.currentVehiclesEnemies} enemy vehicles");
        }
    }
}

/// <summary>
/// gameplay.render_fps.freemode: the free-roam scene drawn in a 1280×720 window (under xvfb-run),
/// HUD included, the first coin run accepted and the robot walking up its street among free roam's
/// population (kept alive).
/// </summary>
public sealed class FreeModeRenderBenchmark : IBenchmark
{
    public string Name => "gameplay.render_fps.freemode";

    public void Run(Report report) => RenderRun.Measure(report, Name, Start,
        warm: engine =>
        {
            for (int i = 0; i < 120; i++)
            {
                engine.RunFrame(GameplayRun.Frame);
            }
        },
        frame: (_, _) => { },
        done: _ => { });

    private static Engine Start()
    {
        var engine = new Engine(new EngineOptions { Scenes = GameScenes.CreateCatalog(), Settings = SettingsStore.InMemory() });
        // The goals are at the tier's own scale, as for the gameplay scene.
        engine.GetSystem<RenderSystem>().AdaptsScale = false;
        engine.GetSystem<UiSystem>();
        engine.GetSystem<FramePresenter>();
        engine.Scenes.Load(FreeModeScene.Name);
        engine.RunFrame(GameplayRun.Frame);
        engine.RunFrame(GameplayRun.Frame);
        FreeModeManager manager = FreeModeManager.instance!;
        manager.currentCointController = 0;
        manager.maxHealth = manager.playerHealth = 1e9f;
        manager.AcceptCoinMission();
        manager.timeLeft = 3600f;
        engine.GetSystem<InputSystem>().InjectAxis("Vertical", 1f, 60.0);
        return engine;
    }
}
