using System.Diagnostics;
using System.Numerics;
using Korvane.Bench.Physics;
using Korvane.Game.Content.City;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.Walking;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Navigation;
using Korvane.Platform.Objects;

namespace Korvane.Bench.Navigation;

/// <summary>
/// Walkers of the walking-character kit wandering the content city's pavements round the player
/// (so near, middle and far thinking rates all occur), on the city's walkable area: the frame's
/// cost over an engine with the same walkable area and nobody on it, for 100 walkers within 120 m
/// and for 400 — spread over twice the radius (the same density: the cost of the method) and
/// packed into the same streets (four times as dense: more real encounters to avoid) — and the
/// bytes each frame allocates once warm.
/// </summary>
public sealed class CrowdBenchmark : IBenchmark
{
    private const int Frames = 600;

    public string Name => "nav.crowd_frame_us";

    public void Run(Report report)
    {
        NavGrid grid = CityGenerator.Generate(1).CreateNavGrid();
        (double empty, _, _) = Measure(grid, 0, 120f);
        (double hundred, double bytes, string state) = Measure(grid, 100, 120f);
        (double wide, double bytesWide, string stateWide) = Measure(grid, 400, 240f);
        (double dense, double bytesDense, string stateDense) = Measure(grid, 400, 120f);
        report.Note($"100 walkers within 120 m: {state}");
        report.Note($"400 walkers within 240 m: {stateWide}");
        report.Note($"400 walkers within 120 m: {stateDense}");
        report.Figure("nav.crowd_frame_us.empty_baseline", empty, "us/frame");
        report.Figure(Name, hundred - empty, "us/frame (100 walkers)");
        report.Figure("nav.crowd_frame_us.400", wide - empty, "us/frame (400 walkers, same density)");
        report.Figure("nav.crowd_frame_us.400_dense", dense - empty, "us/frame (400 walkers in the same streets)");
        report.Figure("nav.crowd_scaling", (wide - empty) / (hundred - empty), "x for 4x the walkers at the same density (goal <= 4)");
        report.Figure("nav.crowd_scaling.same_streets", (dense - empty) / (hundred - empty), "x for 4x the walkers, four times as dense");
        report.Figure("nav.crowd_alloc_bytes", bytes, "B/frame (100 walkers; goal 0)");
        report.Figure("nav.crowd_alloc_bytes.400", Math.Max(bytesWide, bytesDense), "B/frame (400 walkers; goal 0)");
    }

    private static (double MicrosPerFrame, double BytesPerFrame, string State) Measure(NavGrid grid, int walkers, float radius)
    {
        using var engine = new Engine(new EngineOptions { Seed = 7 });
        NavigationSystem nav = engine.GetSystem<NavigationSystem>();
        nav.SetGrid(grid);
        var focus = new Vector3(40f, 0f, 40f);
        nav.FocusOverride = focus;
        int placed = 0;
        while (placed < walkers)
        {
            Vector2 r = GameRandom.InsideUnitCircle * radius;
            if (NavMesh.SamplePosition(focus + new Vector3(r.X, 0f, r.Y), out NavHit hit, 8f, 1 << NavArea.Walkable))
            {
                var go = new GameObject("Walker");
                go.Transform.Position = hit.Position;
                go.AddComponent<AICharacterControl>();
                placed++;
            }
        }

        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                engine.RunFrame(1.0 / 60.0);
            }
        }

        PhysicsCity.WarmUp(() => Run(120), seconds: 3);
        var samples = new double[7];
        long bytes = 0;
        for (int s = 0; s < samples.Length; s++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            Run(Frames);
            samples[s] = Stopwatch.GetElapsedTime(start).TotalSeconds * 1e6 / Frames;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Array.Sort(samples);
        string state = $"{nav.AgentCount} agents, {nav.Crowd.ThoughtLastStep} chose a velocity in the last frame, {nav.PathsPlanned} paths planned ({nav.PathCacheHits} reused), {nav.PendingPaths} waiting";
        return (samples[samples.Length / 2], (double)bytes / (Frames * samples.Length), state);
    }
}
