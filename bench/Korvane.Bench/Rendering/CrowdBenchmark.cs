/*
 * Measures what a crowd adds to the cost of a street by running one engine on two scenes, an empty
 * street and the same street with people and vehicles cloned into it. Run loads each scene in turn
 * and gets its figures from MeasureStreet with the render scale pinned; it then lets the scale
 * adapt and has Settle run both scenes again in real time. BuildCrowdStreet extends the empty
 * scene's builder, and Spawn gives each clone a CrowdMember that keeps it moving inside the
 * street. The window must be open before the engine is created and is closed only after the engine
 * is disposed.
 */
using System.Diagnostics;
using System.Numerics;
using Korvane.Game.Content;
using Korvane.Game.Content.City;
using Korvane.Game.Scenes;
using Korvane.Platform.Animation;
using Korvane.Platform.Hosting;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Raylib_cs;

namespace Korvane.Bench.Rendering;

/// <summary>
/// A crowd on the preview city's street at 1280×720 (run under xvfb-run): 60 people (the three
/// pedestrians and both soldiers) walking both pavements and 20 vehicles (the civilian cars and the
/// enemy jeep and truck) driving both lanes, all cloned from the content's templates and all in
/// view of the street camera. Against the same street empty, in the same run: draw calls (on a
/// frame that redraws the shadow map) and frame rate, with the scale pinned at the tier's own (the
/// low tier's 50 %). Then, unpinned, where the dynamic scale settles on each street in real time.
/// </summary>
public sealed class CrowdBenchmark : IBenchmark
{
    /// <summary>
    /// Timed frames per street. MeasureStreet runs them as 5 samples of 60; keep the number
    /// divisible by 5, because the CPU average divides by Frames itself and would otherwise count
    /// frames that were not run.
    /// </summary>
    private const int Frames = 300;
    private const string EmptyScene = "EmptyStreet";
    private const string CrowdScene = "CrowdStreet";

    public string Name => "render.crowd";

    public void Run(Report report)
    {
        // Either variable is enough. With both unset or empty the method returns before it touches
        // Raylib, so other chosen benchmarks still get their turn.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            report.Note("render.crowd skipped: no display (run under xvfb-run)");
            return;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The MSAA hint has to be set before InitWindow, because the framebuffer is created
        // together with the window.
        Raylib.SetConfigFlags(RenderQuality.WantMsaaBeforeWindow(Korvane.Platform.Settings.SettingsStore.InMemory(), Environment.GetEnvironmentVariable) ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(1280, 720, "Korvane crowd bench");
        if (!Raylib.IsWindowReady())
        {
            report.Note("render.crowd skipped: the window did not open");
            return;
        }

        Graphics.IsAvailable = true;
        try
        {
            var scenes = new SceneCatalog()
                .Add(EmptyScene, CityPreviewScene.Build)
                .Add(CrowdScene, BuildCrowdStreet);
            // Declared inside the try, so it is disposed when that block is left, also by the
            // early return further down, and thus before the finally closes the window.
            using var engine = new Engine(new EngineOptions { Scenes = scenes });
            RenderSystem rs = engine.GetSystem<RenderSystem>();
            engine.GetSystem<FramePresenter>();
            // Directory for the screenshots. When the variable is unset this is null, and Shot
            // returns without running its extra frame.
            string? shots = Environment.GetEnvironmentVariable("KORVANE_CROWD_SHOTS");

            // A scale that adapted would trade resolution for frame time and hide part of the
            // crowd's cost, so it is held still while the two streets are compared.
            rs.AdaptsScale = false;
            engine.Scenes.Load(EmptyScene);
            Street empty = MeasureStreet(engine, rs);
            Shot(engine, shots, "street-empty.png");

            engine.Scenes.Load(CrowdScene);
            Street crowd = MeasureStreet(engine, rs);
            Shot(engine, shots, "street-crowd.png");
            // MeasureStreet has already run 364 frames of this scene (60 to warm up, 4 to count
            // calls, 300 timed), so first-use allocations made in those are not counted here.
            long allocated = Measure.AllocatedBytes(() =>
            {
                for (int i = 0; i < 120; i++)
                {
                    engine.RunFrame(1.0 / 60.0);
                }
            });

            // Must be read while the crowd scene is still loaded; after the loads further down,
            // these objects would describe another street.
            int members = engine.Scenes.FindComponents<CrowdMember>().Length;
            RenderStats last = rs.LastFrame;
            AnimationSystem animation = engine.GetSystem<AnimationSystem>();
            report.Note($"last crowd frame: {last.CoarseRenderers} of {last.VisibleRenderers} renderers drawn coarse, {animation.PosedLastFrame} of {animation.AnimatorCount} animators posed");
            report.Note($"{members} crowd members, {crowd.Visible - empty.Visible} more renderers in view ({empty.Visible} -> {crowd.Visible}), {engine.GetSystem<AnimationSystem>().AnimatorCount} animators; quality {rs.Quality.Name}, 3D at {rs.Quality.RenderScale * 100f:0} % of the window, on {rs.GlRenderer ?? "an unknown renderer"}");
            report.Note($"triangles per frame: empty {empty.Triangles} + {empty.ShadowTriangles} into the shadow map, crowd {crowd.Triangles} + {crowd.ShadowTriangles}");
            report.Note($"cpu per frame on the game's thread: empty {empty.MainCpuMs:0.00} ms, crowd {crowd.MainCpuMs:0.00} ms");
            report.Figure("render.crowd_draw_calls.empty_street", empty.DrawCalls, "calls/frame (main pass and shadow map)");
            report.Figure("render.crowd_draw_calls", crowd.DrawCalls, "calls/frame (main pass and shadow map)");
            report.Figure("render.crowd_draw_calls.added", crowd.DrawCalls - empty.DrawCalls, "calls/frame for 60 people and 20 vehicles (goal <= 60)");
            // Converts milliseconds per frame to frames per second: 12.5 ms gives 80 fps.
            report.Figure("render.crowd_fps.empty_street", 1000.0 / empty.FrameMs, "fps");
            report.Figure("render.crowd_fps", 1000.0 / crowd.FrameMs, "fps at 1280x720 (goal >= 60)");
            report.Figure("render.crowd_frame_ms", crowd.FrameMs, "ms");
            report.Figure("render.crowd_frame_alloc_bytes", allocated / 120.0, "bytes/frame (goal 0)");
            report.Figure("render.crowd_scale", rs.SceneScale * 100f, $"% of the window's side, pinned ({rs.Quality.Name} tier)");

            // The dynamic scale at work, on real frame times: where it settles on each street.
            rs.AdaptsScale = true;
            // AdaptiveScale is looked at only after a frame has run with the switch on. If it is
            // null then, the tier has a fixed scale, and the pinned figures have already been
            // reported.
            engine.RunFrame(1.0 / 60.0);
            if (rs.AdaptiveScale is null)
            {
                report.Note($"the {rs.Quality.Name} tier draws at a fixed scale: no dynamic scale to show");
                return;
            }

            engine.Scenes.Load(EmptyScene);
            (float emptyScale, double emptyMs, int emptyChanges) = Settle(engine, rs);
            Shot(engine, shots, "street-empty-dynamic.png");
            engine.Scenes.Load(CrowdScene);
            (float crowdScale, double crowdMs, int crowdChanges) = Settle(engine, rs);
            Shot(engine, shots, "street-crowd-dynamic.png");
            report.Note($"dynamic scale: {emptyChanges} changes settling on the empty street, {crowdChanges} with the crowd");
            report.Figure("render.crowd_dynamic_scale.empty_street", emptyScale * 100f, $"% after {SettleSeconds} s ({emptyMs:0.0} ms a frame over the last 2 s)");
            report.Figure("render.crowd_dynamic_scale", crowdScale * 100f, $"% after {SettleSeconds} s ({crowdMs:0.0} ms a frame over the last 2 s)");
        }
        finally
        {
            Graphics.IsAvailable = false;
            Raylib.CloseWindow();
        }
    }

    private static Street MeasureStreet(Engine engine, RenderSystem rs)
    {
        // One simulated second runs unmeasured, to keep first-use work out of the figures.
        for (int i = 0; i < 60; i++)
        {
            engine.RunFrame(1.0 / 60.0);
        }

        // The low tier redraws the shadow map every other frame: count the frame that does.
        int calls = 0;
        RenderStats withShadows = default;
        // Keeps the whole stats of the frame with the most draw calls, so that renderer and
        // triangle counts belong to the same frame as the calls. Four frames cover two rounds of
        // an every-other-frame redraw.
        for (int i = 0; i < 4; i++)
        {
            engine.RunFrame(1.0 / 60.0);
            if (rs.LastFrame.DrawCalls > calls)
            {
                calls = rs.LastFrame.DrawCalls;
                withShadows = rs.LastFrame;
            }
        }

        var samples = new double[5];
        // Holds the starting reading here and the average per frame after the loop.
        double cpu = ThreadCpuMs();
        for (int s = 0; s < samples.Length; s++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < Frames / samples.Length; i++)
            {
                engine.RunFrame(1.0 / 60.0);
            }

            samples[s] = Stopwatch.GetElapsedTime(start).TotalMilliseconds / (Frames / samples.Length);
        }

        // The CPU time is a mean over the 300 frames, whereas the wall time is the median of the
        // five samples, so that one disturbed sample does not decide it.
        cpu = (ThreadCpuMs() - cpu) / Frames;
        Array.Sort(samples);
        return new Street(calls, samples[samples.Length / 2], withShadows.VisibleRenderers, withShadows.Triangles, withShadows.ShadowTriangles, cpu);
    }

    /// <summary>
    /// Real seconds per street. It has to stay above the 2 s tail that Settle averages, or the
    /// settling itself would be averaged too.
    /// </summary>
    private const double SettleSeconds = 10.0;

    /// <summary>Runs real-time frames for <see cref="SettleSeconds"/>; the scale then, the mean frame over the last 2 s, and the changes made.</summary>
    private static (float Scale, double FrameMs, int Changes) Settle(Engine engine, RenderSystem rs)
    {
        long begin = Stopwatch.GetTimestamp();
        long last = begin;
        int changesBefore = -1;
        int tailFrames = 0;
        double tailSeconds = 0;
        while (Stopwatch.GetElapsedTime(begin).TotalSeconds < SettleSeconds)
        {
            long now = Stopwatch.GetTimestamp();
            // Length of the previous pass through the loop. On the first pass it is close to zero,
            // and the engine gets the minimum step instead.
            double dt = Stopwatch.GetElapsedTime(last, now).TotalSeconds;
            last = now;
            // The clamp bounds only the step the engine sees: after a 0.3 s hitch the game
            // advances by 0.1 s, while tailSeconds still adds the real 0.3 s.
            engine.RunFrame(Math.Clamp(dt, 1.0 / 240.0, 0.1));
            // Baseline taken once, after the first frame, with -1 meaning not taken yet; earlier
            // changes are thereby left out of the result. AdaptiveScale must not be null, which
            // Run checks before it calls Settle.
            changesBefore = changesBefore < 0 ? rs.AdaptiveScale!.Changes : changesBefore;
            if (Stopwatch.GetElapsedTime(begin).TotalSeconds > SettleSeconds - 2.0)
            {
                tailFrames++;
                tailSeconds += dt;
            }
        }

        // For example, 2.0 s over 100 frames gives 20 ms. Max keeps the division defined when no
        // frame was counted in the tail.
        return (rs.SceneScale, tailSeconds * 1000.0 / Math.Max(1, tailFrames), rs.AdaptiveScale!.Changes - changesBefore);
    }

    private static double ThreadCpuMs() => Korvane.Bench.Gameplay.ThreadCpu.MainMs();

    private static void Shot(Engine engine, string? dir, string name)
    {
        if (dir is null)
        {
            return;
        }

        // The request comes before the extra frame, so that this frame can serve it.
        engine.GetSystem<FramePresenter>().RequestScreenshot(Path.Combine(dir, name));
        engine.RunFrame(1.0 / 60.0);
    }

    /// <summary>The preview city with the crowd along the street its camera looks down.</summary>
    private static IEnumerable<float> BuildCrowdStreet(Scene scene)
    {
        // Passes the city's progress on scaled to 0.9 (0.5 becomes 0.45) and leaves the last tenth
        // to the crowd, which is placed once the city's builder has finished.
        foreach (float p in CityPreviewScene.Build(scene))
        {
            yield return p * 0.9f;
        }

        // Uses the preview scene's seed again to get at the kerb and lane positions; this relies
        // on the generator giving the same layout for the same seed.
        CityLayout layout = CityGenerator.Generate(CityPreviewScene.Seed);
        (Vector3 eye, _) = CityPreviewScene.StreetSpot(layout);
        // The block whose kerb rectangle holds the camera's eye; First throws if there is none.
        // The rectangles are flat, with world Z stored in Y, hence Min.Y for startZ below.
        CityBlock block = layout.Blocks.First(b => b.Kerb.Contains(new Vector2(eye.X, eye.Z)));
        CityOptions o = layout.Options;
        float kerbX = block.Kerb.Min.X;
        float startZ = block.Kerb.Min.Y;
        float kerb = o.KerbHeight;
        float roadWidth = o.RoadHalfWidth * 2f;

        // Both pavements of the street, each way; both lanes, one each way.
        string[] people = ["Pedestrian0", "Pedestrian1", "Pedestrian2", "Pedestrian0", "Pedestrian1", "Pedestrian2", "Pedestrian0", "Pedestrian1", "Pedestrian2", "EnemySoldier", "EnemySoldier1"];
        for (int i = 0; i < 60; i++)
        {
            // Side and direction follow different cycles, so each pavement has walkers going both
            // ways: 0 is near and north, 1 far and north, 2 near and south, 3 far and south.
            bool near = i % 2 == 0;
            // Three files per pavement: 1, 2 or 3 units in from the near kerb, or 1.2, 2.1 or 3.0
            // units beyond the road's full width.
            float x = near ? kerbX + 1f + (i % 3 * 1f) : kerbX - roadWidth - 1.2f - (i % 3 * 0.9f);
            bool north = i % 4 < 2;
            // The last walker starts at startZ + 106.3, inside the +4 to +110 range given to
            // CrowdMember. One placed beyond the range would jump to its start on the first
            // update.
            float z = startZ + 6f + (i * 1.7f);
            // Eleven entries share no factor with the cycles of 2, 3, 4 and 5 above, so a template
            // is not tied to one side, direction or speed.
            Spawn(people[i % people.Length], new Vector3(x, kerb, z), north, speed: 1.3f + (i % 5 * 0.1f), startZ + 4f, startZ + 110f);
        }

        string[] vehicles = ["CivilianCar0", "CivilianCar1", "CivilianCar2", "CivilianCar0", "CivilianCar1", "CivilianCar2", "EnemyJeep", "EnemyTruck"];
        for (int i = 0; i < 20; i++)
        {
            bool north = i % 2 == 0;
            // Middle of the first lane past the shoulder when going north, and of the second when
            // going the other way.
            float x = kerbX - o.Shoulder - (o.LaneWidth * (north ? 0.5f : 1.5f));
            float z = startZ + 14f + (i * 6.5f);
            // The list has 8 entries while direction alternates, so EnemyJeep (entry 6) only
            // drives north and EnemyTruck (entry 7) only the other way.
            Spawn(vehicles[i % vehicles.Length], new Vector3(x, 0f, z), north, speed: 7f + (i % 3), startZ + 10f, startZ + 150f);
        }

        yield return 1f;
    }

    /// <summary>
    /// The name has to be one that ContentGallery knows, since the lookup's result is used without
    /// a null check.
    /// </summary>
    private static void Spawn(string template, Vector3 at, bool north, float speed, float minZ, float maxZ)
    {
        GameObject t = ContentGallery.Find(template)!.Template;
        // Yaw and the sign of the speed come from the same flag, 0° with +Z and 180° with -Z;
        // changing one alone would make members move backwards.
        GameObject member = t.Clone(at, Orientation.Euler(0f, north ? 0f : 180f, 0f));
        member.AddComponent<CrowdMember>(m =>
        {
            m.Speed = north ? speed : -speed;
            m.MinZ = minZ;
            m.MaxZ = maxZ;
        });
        // Members without an Animator are left as they are. The value is a constant and does not
        // follow the member's speed.
        if (member.GetComponent<Animator>() is { } animator)
        {
            animator.SetFloat("Forward", 0.4f);
        }
    }

    private readonly record struct Street(int DrawCalls, double FrameMs, int Visible, int Triangles, int ShadowTriangles, double MainCpuMs);

    /// <summary>Walks or drives along the street and comes round again at its end.</summary>
    private sealed class CrowdMember : Component
    {
        public float Speed;
        public float MinZ;
        public float MaxZ;

        /// <summary>
        /// Scales the step by frame time, so the pace does not depend on the frame rate. Past one
        /// end the member is put exactly on the other and the overshoot is dropped; the comparisons
        /// are strict, so standing on an end does not send it back.
        /// </summary>
        protected override void Update()
        {
            Vector3 p = Transform.Position;
            p.Z += Speed * Korvane.Platform.Timing.Time.DeltaTime;
            if (p.Z > MaxZ)
            {
                p.Z = MinZ;
            }
            else if (p.Z < MinZ)
            {
                p.Z = MaxZ;
            }

            Transform.Position = p;
        }
    }
}
