/*
 * Runs the HUD built by UiFixture under two benchmarks, one counting managed bytes and one taking
 * time, and writes the results to a Report. Both create an engine, call UiFixture.Build when the
 * HUD is wanted, run warm-up frames and only then measure, so start-up work stays out of the
 * averages. The timing benchmark goes on to a real window if a display is found, where the
 * engine's frame runs between raylib's begin and end calls. The window, the Graphics.IsAvailable
 * flag and the engine must be set up in that order and are released in reverse.
 */
using System.Diagnostics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Rendering;
using Raylib_cs;

namespace Korvane.Bench.Ui;

/// <summary>
/// Bytes allocated per frame by a headless engine running the 200-widget HUD with 100 labels changing
/// every frame (layout, text fitting, pointer routing), against an empty engine.
/// </summary>
public sealed class UiAllocationBenchmark : IBenchmark
{
    private const int Frames = 600;

    public string Name => "ui.alloc_bytes";

    public void Run(Report report)
    {
        double empty = BytesPerFrame(populate: false, out _);
        double hud = BytesPerFrame(populate: true, out int widgets);
        report.Note($"{widgets} widgets, {UiFixture.ChangingTexts} labels changing every frame, headless, {Frames} frames after warm-up");
        report.Figure("ui.alloc_bytes.empty_engine", empty, "B/frame");
        report.Figure(Name, hud, "B/frame (goal 0)");
    }

    /// <summary>
    /// Returns the mean over Frames measured frames, on an engine that lives only for this call;
    /// without the HUD, widgets comes back as 0.
    /// </summary>
    private static double BytesPerFrame(bool populate, out int widgets)
    {
        using Engine engine = UiFixture.NewEngine();
        widgets = populate ? UiFixture.Build() : 0;
        // These 300 frames absorb one-time allocations such as first layouts and growing buffers,
        // which would otherwise be averaged into the result.
        for (int i = 0; i < 300; i++)
        {
            engine.RunFrame(1.0 / 60);
        }

        // The counter covers the calling thread only, so allocations made on other threads don't
        // show up in the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            engine.RunFrame(1.0 / 60);
        }

        // The cast comes before the division to keep fractions: 300 bytes over 600 frames gives
        // 0.5, not 0.
        return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / Frames;
    }
}

/// <summary>
/// Milliseconds per frame of the same HUD: headless (layout, text, routing), and drawn in a
/// 1280×720 window (needs a display, e.g. xvfb-run) against a loop that only clears and presents.
/// Set KORVANE_UI_SHOT to a .png path to save a picture of the drawn HUD.
/// </summary>
public sealed class UiFrameBenchmark : IBenchmark
{
    private const int Frames = 300;

    public string Name => "ui.frame_ms";

    public void Run(Report report)
    {
        using (Engine engine = UiFixture.NewEngine())
        {
            UiFixture.Build();
            double headless = TimeFrames(engine, null);
            report.Figure("ui.frame_ms.headless", headless, "ms/frame");
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            report.Note("ui.frame_ms windowed skipped: no display (run under xvfb-run)");
            return;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib reads this hint when it creates the window, so it has to precede InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Korvane UI bench");
        try
        {
            Graphics.IsAvailable = true;
            double baseline = TimeRaw(Frames);
            double windowed;
            long bytes;
            using (Engine engine = UiFixture.NewEngine())
            {
                int widgets = UiFixture.Build();
                // Step only tests the action for null, so this empty lambda just selects the drawn
                // path.
                windowed = TimeFrames(engine, () => { });
                // Bytes are counted in a pass of their own, after TimeFrames has already run 420
                // frames on this engine.
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < Frames; i++)
                {
                    DrawFrame(engine);
                }

                bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                report.Note($"{widgets} widgets drawn at {Graphics.ScreenWidth}×{Graphics.ScreenHeight}");
                string? shot = Environment.GetEnvironmentVariable("KORVANE_UI_SHOT");
                if (!string.IsNullOrEmpty(shot))
                {
                    // Drawn after the byte count is closed, so the picture doesn't affect
                    // ui.alloc_bytes.windowed.
                    DrawFrame(engine);
                    Raylib.TakeScreenshot(Path.GetFileName(shot));
                    string produced = Path.GetFullPath(Path.GetFileName(shot));
                    // raylib writes the picture under its bare file name, so a path such as
                    // out/hud.png needs a move from the working directory; when both paths match
                    // there is nothing to move.
                    if (!string.Equals(produced, Path.GetFullPath(shot), StringComparison.Ordinal) && File.Exists(produced))
                    {
                        File.Move(produced, shot, overwrite: true);
                    }

                    report.Note($"picture saved to {shot}");
                }
            }

            report.Figure("ui.frame_ms.clear_present_baseline", baseline, "ms/frame");
            report.Figure(Name, windowed, "ms/frame");
            // Clamped at zero because timing noise can put the baseline above the HUD's own time.
            report.Figure("ui.frame_ms.ui_share", Math.Max(0, windowed - baseline), "ms/frame");
            report.Figure("ui.alloc_bytes.windowed", (double)bytes / Frames, "B/frame");
        }
        finally
        {
            Graphics.IsAvailable = false;
            Raylib.CloseWindow();
        }
    }

    private static double TimeFrames(Engine engine, Action? windowed)
    {
        for (int i = 0; i < 120; i++)
        {
            Step(engine, windowed);
        }

        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < Frames; i++)
        {
            Step(engine, windowed);
        }

        return Stopwatch.GetElapsedTime(start).TotalMilliseconds / Frames;
    }

    private static void Step(Engine engine, Action? windowed)
    {
        if (windowed is null)
        {
            engine.RunFrame(1.0 / 60);
            return;
        }

        DrawFrame(engine);
    }

    private static void DrawFrame(Engine engine)
    {
        // Stands in for the renderer's part of the frame: begin, clear, then the engine draws the canvases.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(90, 150, 210, 255));
        engine.RunFrame(1.0 / 60);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Repeats DrawFrame without the engine call, with the same clear colour, so that subtracting
    /// it leaves the engine's part of a frame.
    /// </summary>
    private static double TimeRaw(int frames)
    {
        for (int i = 0; i < 60; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(90, 150, 210, 255));
            Raylib.EndDrawing();
        }

        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(90, 150, 210, 255));
            Raylib.EndDrawing();
        }

        return Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
    }
}
