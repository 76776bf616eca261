/*
 * Measures what the city's population adds to drawing, by rendering the game with it and then
 * without it in one engine and one window. Run opens the window, fills the city, and has Draw time
 * a stretch of the walk; Empty then removes the population and Draw runs again. The populated run
 * has to come first, because Empty does not put anything back. Without a display or a window, the
 * benchmark leaves a note and reports no figures.
 */
using System.Diagnostics;
using Korvane.Game.Actors;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Raylib_cs;

namespace Korvane.Bench.City;

/// <summary>
/// "GamePlay" in free mode drawn in a 1280×720 window (run under xvfb-run) with its population at
/// the maxima round the walking robot: frames per second and draw calls, then the same walk with
/// the population and the parks' animals taken away, for what the population adds.
/// </summary>
public sealed class PopulationRenderBenchmark : IBenchmark
{
    private const int Frames = 600;

    public string Name => "gameplay.render_fps.population";

    public void Run(Report report)
    {
        // Either variable is enough, X11 or Wayland; only when both are missing or empty is the
        // benchmark skipped.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            report.Note($"{Name} skipped: no display (run under xvfb-run)");
            return;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling is a property of the window, so the flag has to be set before InitWindow.
        Raylib.SetConfigFlags(RenderQuality.WantMsaaBeforeWindow(Korvane.Platform.Settings.SettingsStore.InMemory(), Environment.GetEnvironmentVariable) ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(1280, 720, "Korvane population bench");
        if (!Raylib.IsWindowReady())
        {
            report.Note($"{Name} skipped: the window did not open");
            return;
        }

        // Set only once the window is ready, and cleared before it closes. The engine is declared
        // inside the try, so it is disposed while the window still exists.
        Graphics.IsAvailable = true;
        try
        {
            using Engine engine = PopulationRun.Start(window: true);
            // One counter runs through Fill and both Draw calls, so the robot carries on round its
            // loop without jumping back.
            int frame = 0;
            PopulationRun.Fill(engine, ref frame);
            (double fps, double calls, double visible) = Draw(engine, ref frame);
            report.Note("population: " + PopulationRun.Counts(AIContoller.manager!));
            report.Figure(Name, fps, "frames/s at 1280x720 with the population (goal >= 60)");
            report.Figure("gameplay.draw_calls.population", calls, "calls/frame, mean over the walk");

            Empty(engine);
            (double bareFps, double bareCalls, double bareVisible) = Draw(engine, ref frame);
            report.Figure("gameplay.render_fps.empty_city", bareFps, "frames/s on the same walk without the population");
            report.Figure("gameplay.draw_calls.empty_city", bareCalls, "calls/frame, mean over the walk");
            report.Figure("gameplay.draw_calls.added_by_population", calls - bareCalls, "calls/frame (goal <= 60)");
            report.Note($"visible renderers: {visible:0} with the population, {bareVisible:0} without");
            report.Note("renderer: " + (engine.GetSystem<RenderSystem>().GlRenderer ?? "?"));
        }
        finally
        {
            Graphics.IsAvailable = false;
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Runs 60 untimed frames first, so the change of scene has settled, then times 600. Moving the
    /// robot is part of the timed work in both runs.
    /// </summary>
    private static (double Fps, double Calls, double Visible) Draw(Engine engine, ref int frame)
    {
        RenderSystem rs = engine.GetSystem<RenderSystem>();
        for (int i = 0; i < 60; i++)
        {
            PopulationRun.Walk(engine, frame++);
            engine.RunFrame(PopulationRun.Frame);
        }

        long calls = 0;
        long visible = 0;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < Frames; i++)
        {
            PopulationRun.Walk(engine, frame++);
            engine.RunFrame(PopulationRun.Frame);
            // LastFrame describes only the latest frame, so its counts are summed after every
            // RunFrame.
            calls += rs.LastFrame.DrawCalls;
            visible += rs.LastFrame.VisibleRenderers;
        }

        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        // 600 frames in 8 seconds give 75 frames per second. The casts keep the fractions of the
        // means, which whole-number division would drop.
        return (Frames / seconds, calls / (double)Frames, visible / (double)Frames);
    }

    /// <summary>No one left: the controller's maxima at zero, its members and the patrols back in their pools, the parks empty.</summary>
    private static void Empty(Engine engine)
    {
        AIContoller ai = AIContoller.manager!;
        // The maxima go to zero before anyone is released, so that the emptied places are not
        // filled again.
        ai.maxHumans = ai.maxHumanEnemies = ai.maxVehicles = ai.maxVehiclesEnemies = 0;
        foreach (PopulationKind kind in new[] { PopulationKind.Pedestrian, PopulationKind.EnemyHuman, PopulationKind.Vehicle, PopulationKind.EnemyVehicle })
        {
            // Walks a copy, because releasing a member can change the list being read.
            foreach (PopulationMember m in ai.Members(kind).ToArray())
            {
                ObjectPool.Release(m.GameObject);
            }
        }

        foreach (CustomEnemySpawner spawner in engine.Scenes.FindComponents<CustomEnemySpawner>())
        {
            // The spawners are stopped as well, since they have a limit of their own apart from
            // the controller's maxima.
            spawner.maxEnemiesToSpawnAtaTime = 0;
            spawner.GameObject.SetActive(false);
        }

        foreach (Korvane.Platform.Kits.Movement.SplineMover patrol in engine.Scenes.FindComponents<Korvane.Platform.Kits.Movement.SplineMover>())
        {
            ObjectPool.Release(patrol.GameObject);
        }

        GameObject.Find("ParkLife")?.SetActive(false);
        // One frame with the city emptied, before Draw begins its own settling frames.
        engine.RunFrame(PopulationRun.Frame);
    }
}
