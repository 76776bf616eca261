/*
 * Holds two benchmarks of the city: one builds it headless and times the stages, the other draws
 * it in a window and times views of it. The build benchmark gets its stages by timing larger and
 * larger pieces of the work, all from the same seed. The render benchmark steps one engine through
 * street, above, shadowless and sky-only views, with Time measuring each and Shot saving pictures
 * if asked. The views share the camera and the render system, so each setting changed for one view
 * matters to those after it.
 */
using System.Diagnostics;
using System.Numerics;
using Korvane.Game.Content.City;
using Korvane.Game.Gallery;
using Korvane.Game.Scenes;
using Korvane.Platform.Hosting;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Raylib_cs;

namespace Korvane.Bench.Content;

/// <summary>
/// The whole city made headless: the layout, the scene objects with their colliders, nodes and
/// merged meshes, the walkable area, and the first frame in which the colliders join the physics
/// world. Baselines in the same run: the layout alone, and the objects without meshes.
/// </summary>
public sealed class CityBuildBenchmark : IBenchmark
{
    public string Name => "content.city_build_ms";

    public void Run(Report report)
    {
        double layout = Measure.MedianSeconds(() => CityGenerator.Generate(1), samples: 7, warmup: 2);
        // The grid can't be made without a layout, so both are timed and the layout's median is
        // taken off: 12 ms together less 9 ms for the layout gives 3 ms.
        double nav = Measure.MedianSeconds(() => CityGenerator.Generate(1).CreateNavGrid(), samples: 7, warmup: 2) - layout;
        CityBuild last = new();
        double colliders = Measure.MedianSeconds(() => Build(new CityBuildOptions { Visuals = false }, new CityBuild()), samples: 5, warmup: 1);
        // Every run fills a fresh CityBuild. Assigning it to last keeps the final one, whose
        // counts go into the note below.
        double whole = Measure.MedianSeconds(() => Build(new CityBuildOptions(), last = new CityBuild()), samples: 5, warmup: 1);
        report.Note($"{last.Buildings.Count} buildings, {last.Nodes.Count} path nodes, {last.Fountains.Count} fountains, {last.RendererCount} renderers, {last.TriangleCount} merged triangles, nav grid {last.Grid!.Width}x{last.Grid.Depth}");
        report.Figure("content.city_layout_ms", layout * 1000.0, "ms");
        report.Figure("content.city_nav_grid_ms", nav * 1000.0, "ms");
        report.Figure("content.city_build_no_meshes_ms", colliders * 1000.0, "ms");
        report.Figure(Name, whole * 1000.0, "ms (layout + objects + meshes + walkable area + first live frame)");
    }

    /// <summary>
    /// One complete build, with the engine created and disposed inside it, so the timings include
    /// that too. The result is filled when Load runs the catalog's callback, not when the scene is
    /// added.
    /// </summary>
    private static void Build(CityBuildOptions options, CityBuild result)
    {
        var scenes = new SceneCatalog().Add("City", scene => CityBuilder.Build(CityGenerator.Generate(1), scene, result, options));
        using var engine = new Engine(new EngineOptions { Scenes = scenes, RethrowComponentExceptions = true });
        engine.Scenes.Load("City");
        engine.RunFrame(1.0 / 60.0);
        engine.RunFrame(1.0 / 60.0);
    }
}

/// <summary>
/// The preview city drawn at 1280×720 by the engine's full frame (shadows on), from street level
/// (walking along a street) and from above (over the edge, the whole city in view), with the
/// draw calls per frame. Needs a display (run under xvfb-run).
/// </summary>
public sealed class CityRenderBenchmark : IBenchmark
{
    /// <summary>
    /// Timed frames per view, which Time splits into five batches of 48.
    /// </summary>
    private const int Frames = 240;

    public string Name => "render.city_fps";

    public void Run(Report report)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            report.Note("render.city_fps skipped: no display (run under xvfb-run)");
            return;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The window host's multisampling choice, so the figures are the game's.
        Raylib.SetConfigFlags(RenderQuality.WantMsaaBeforeWindow(Korvane.Platform.Settings.SettingsStore.InMemory(), Environment.GetEnvironmentVariable) ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(1280, 720, "Korvane city bench");
        if (!Raylib.IsWindowReady())
        {
            report.Note("render.city_fps skipped: the window did not open");
            return;
        }

        // Tells the engine it may draw, so it is set after the window is ready and before the
        // engine is made. The finally block clears it before closing the window, whatever happens
        // in between.
        Graphics.IsAvailable = true;
        try
        {
            var scenes = new SceneCatalog().Add(CityPreviewScene.Name, CityPreviewScene.Build);
            using var engine = new Engine(new EngineOptions { Scenes = scenes });
            engine.GetSystem<RenderSystem>();
            engine.GetSystem<FramePresenter>();
            engine.Scenes.Load(CityPreviewScene.Name);
            engine.RunFrame(1.0 / 60.0);
            RenderSystem rs = engine.GetSystem<RenderSystem>();
            // With the scale left to adapt, a slow view could be drawn at fewer pixels, and the
            // times of the views could not be compared.
            rs.AdaptsScale = false;
            CityFlyCamera fly = engine.Scenes.FindComponent<CityFlyCamera>()!;
            // Folder for the screenshots. When the variable is unset this is null and Shot does
            // nothing.
            string? shots = Environment.GetEnvironmentVariable("KORVANE_CITY_SHOTS");

            fly.StreetView();
            // Read after StreetView has placed the camera. The walk sets each position from this
            // point, 0.05 further per frame and 11.95 at frame 239, with Y cleared from the
            // direction so the camera keeps its height.
            Vector3 start = fly.Transform.Position;
            (double streetMs, int streetCalls, int streetVisible) = Time(engine, rs, i => fly.Transform.Position = start + (fly.Transform.Forward with { Y = 0f } * (i * 0.05f)));
            // Taken before Shot, which may run another frame and so replace the last frame's
            // figures.
            RenderStats street = rs.LastFrame;
            report.Note("street triangles by object: " + string.Join(", ", engine.Scenes.FindComponents<Renderer>().Where(r => r.IsVisible && r.Mesh is not null)
                .GroupBy(r => r.GameObject.Name).Select(g => $"{g.Key} {g.Sum(r => r.Mesh!.TriangleCount)}")));
            Shot(engine, shots, "city-street.png");
            fly.AboveView();
            (double aboveMs, int aboveCalls, int aboveVisible) = Time(engine, rs, _ => { });
            RenderStats above = rs.LastFrame;
            Shot(engine, shots, "city-above.png");

            // Baselines in the same run: the engine's frame with nothing but the sky in view, and the street without shadows.
            fly.StreetView();
            // Off for this one measurement only; it is turned on again so the sky baseline is
            // drawn with the same settings as the main views.
            rs.ShadowsEnabled = false;
            (double streetNoShadowMs, _, _) = Time(engine, rs, _ => { });
            rs.ShadowsEnabled = true;
            // Tilts the street camera almost straight up. StreetView is called again afterwards so
            // that the new angles are used.
            fly.StreetAngles = new Vector3(-85f, 0f, 0f);
            fly.StreetView();
            (double skyMs, int skyCalls, _) = Time(engine, rs, _ => { });
            report.Note($"baselines: sky only {skyMs:0.0} ms ({skyCalls} calls); street level without shadows {streetNoShadowMs:0.0} ms");
            report.Figure("render.city_fps.sky_only_baseline", 1000.0 / skyMs, "fps");
            report.Note($"renderers {rs.RendererCount}; visible from the street {streetVisible}, from above {aboveVisible}; quality {rs.Quality.Name} on {rs.GlRenderer ?? "an unknown renderer"}");
            report.Note($"triangles per frame: street {street.Triangles} + {street.ShadowTriangles} into the shadow map, above {above.Triangles} + {above.ShadowTriangles}");
            report.Figure("render.city_fps.scale", rs.SceneScale * 100f, $"% of the window's side, pinned ({rs.Quality.Name} tier)");
            // Turns milliseconds per frame into frames per second: 12.5 ms is 80 fps.
            report.Figure("render.city_fps.street", 1000.0 / streetMs, "fps (goal >= 60)");
            report.Figure("render.city_fps.street_frame_ms", streetMs, "ms");
            report.Figure("render.city_fps.street_draw_calls", streetCalls, "calls/frame");
            report.Figure("render.city_fps.above", 1000.0 / aboveMs, "fps");
            report.Figure("render.city_fps.above_frame_ms", aboveMs, "ms");
            report.Figure("render.city_fps.above_draw_calls", aboveCalls, "calls/frame");
        }
        finally
        {
            Graphics.IsAvailable = false;
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Runs 30 untimed frames without calling move, so the view settles where it starts, then times
    /// five batches and returns the median batch's milliseconds per frame. The draw calls and
    /// visible renderers are those of the last frame alone, not a mean.
    /// </summary>
    private static (double Ms, int Calls, int Visible) Time(Engine engine, RenderSystem rs, Action<int> move)
    {
        for (int i = 0; i < 30; i++)
        {
            engine.RunFrame(1.0 / 60.0);
        }

        var samples = new double[5];
        // Counts on across the batches, so move sees 0 to 239 in order and the camera never jumps
        // back.
        int frame = 0;
        for (int s = 0; s < samples.Length; s++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < Frames / samples.Length; i++)
            {
                move(frame++);
                engine.RunFrame(1.0 / 60.0);
            }

            // The divisor is the same whole-number quotient as the loop's limit, so the mean stays
            // right even if Frames stops being a multiple of five.
            samples[s] = Stopwatch.GetElapsedTime(start).TotalMilliseconds / (Frames / samples.Length);
        }

        Array.Sort(samples);
        return (samples[samples.Length / 2], rs.LastFrame.DrawCalls, rs.LastFrame.VisibleRenderers);
    }

    private static void Shot(Engine engine, string? dir, string name)
    {
        if (dir is null)
        {
            return;
        }

        // Only asks for the picture; the frame run next is the one that gets captured, so the two
        // lines belong together.
        engine.GetSystem<FramePresenter>().RequestScreenshot(Path.Combine(dir, name));
        engine.RunFrame(1.0 / 60.0);
    }
}
