/*
 * Measures what the engine's animation system costs over the bare arithmetic it has to do. Run
 * builds two clips and one controller shared by every robot, times batches of engine frames, then
 * times a plain loop that evaluates the same tracks and writes the same transforms. The engine is
 * not stepped during that second loop, so the two timings don't mix. Everything hangs on one
 * order: Clip adds its tracks in the order of Parts, and the baseline uses the same index for
 * both.
 */
using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;

namespace Korvane.Bench.Animation;

/// <summary>
/// 500 animated robots (two layers, six driven parts, a footstep event each cycle) stepped by the
/// animation system, against a baseline loop that evaluates the same tracks and writes the same
/// parts directly. Reports time per frame, the ratio to the baseline, and bytes per frame.
/// </summary>
public sealed class AnimatorBenchmark : IBenchmark
{
    private const int Robots = 500;
    private const int Frames = 120;
    /// <summary>
    /// Paths from a robot's root, which must match the hierarchy that Robot builds. The index of a
    /// path is also the index of its track in both clips.
    /// </summary>
    private static readonly string[] Parts = ["Body", "Body/Head", "Body/ArmL", "Body/ArmR", "LegL", "LegR"];

    public string Name => "animation.frame";

    public void Run(Report report)
    {
        AnimationClip walk = Clip("walk", 0.8f, loop: true).Event(0.4f, "Step");
        AnimationClip wave = Clip("wave", 1.2f, loop: true);
        var controller = new AnimatorController("robot").AddBool("Shoot");
        controller.BaseLayer.AddState("Walk", walk);
        controller.AddLayer("Upper", 0.5f).AddState("Wave", wave);

        using var engine = new Engine(new EngineOptions());
        var roots = new List<GameObject>();
        for (int i = 0; i < Robots; i++)
        {
            GameObject root = Robot("robot" + i);
            root.AddComponent<Footsteps>();
            root.AddComponent<Animator>(a => a.Controller = controller);
            roots.Add(root);
        }

        // One sample is a whole batch of 120 frames, so this is seconds per batch and is divided
        // by Frames only when reported.
        double frame = Measure.MedianSeconds(() => RunFrames(engine), samples: 9);
        long bytes = Measure.AllocatedBytes(() => RunFrames(engine));

        // Baseline: the same tracks evaluated and written straight onto the parts.
        var targets = new Transform[Robots][];
        for (int i = 0; i < Robots; i++)
        {
            // Looked up once, outside the timed loop, so that the baseline pays for no path
            // searches.
            targets[i] = Parts.Select(p => roots[i].Transform.Find(p)!).ToArray();
        }

        // Lives outside the lambda, so time runs on through warm-up and samples instead of
        // starting again with each batch.
        float t = 0f;
        double raw = Measure.MedianSeconds(
            () =>
            {
                for (int f = 0; f < Frames; f++)
                {
                    t += 1f / 60f;
                    for (int r = 0; r < Robots; r++)
                    {
                        Transform[] parts = targets[r];
                        for (int p = 0; p < parts.Length; p++)
                        {
                            // Each clip wraps at its own length: at t = 1.3 the walk is read at
                            // 0.5 and the wave at 0.1.
                            Vector4 a = walk.Tracks[p].Evaluate(t % walk.Length);
                            Vector4 b = wave.Tracks[p].Evaluate(t % wave.Length);
                            parts[p].LocalRotation = Quaternion.Slerp(Orientation(a), Orientation(b), 0.5f);
                        }
                    }
                }
            },
            samples: 9);

        report.Figure("animation.frame_ms", frame * 1000.0 / Frames, $"ms/frame ({Robots} robots, {Parts.Length} parts, 2 layers)");
        // Both times cover the same number of frames, so the ratio needs no division by Frames.
        report.Figure("animation.overhead_ratio", frame / raw, "x (vs evaluating and writing the tracks directly)");
        report.Figure("animation.alloc_bytes", (double)bytes / Frames, "B/frame (goal 0)");
    }

    private static Quaternion Orientation(Vector4 euler) => Korvane.Platform.Mathematics.Orientation.Euler(euler.X, euler.Y, euler.Z);

    private static void RunFrames(Engine engine)
    {
        for (int f = 0; f < Frames; f++)
        {
            engine.RunFrame(1.0 / 60.0);
        }
    }

    private static AnimationClip Clip(string name, float length, bool loop)
    {
        var clip = new AnimationClip(name, loop);
        for (int p = 0; p < Parts.Length; p++)
        {
            // Swings run from 10 for the first part to 35 for the sixth. The last key repeats the
            // first, so the loop closes without a jump.
            float swing = 10f + (5f * p);
            clip.EulerRotation(
                Parts[p],
                Keyframe.At(0f, new Vector3(-swing, 0f, 0f), Easing.EaseInOut),
                Keyframe.At(length / 2f, new Vector3(swing, 0f, 0f), Easing.EaseInOut),
                Keyframe.At(length, new Vector3(-swing, 0f, 0f)));
        }

        return clip;
    }

    private static GameObject Robot(string name)
    {
        var root = new GameObject(name);
        var body = new GameObject("Body", root);
        _ = new GameObject("Head", body);
        _ = new GameObject("ArmL", body);
        _ = new GameObject("ArmR", body);
        _ = new GameObject("LegL", root);
        _ = new GameObject("LegR", root);
        return root;
    }

    private sealed class Footsteps : Component
    {
        public int Steps { get; private set; }

        public void Step() => Steps++;
    }
}
