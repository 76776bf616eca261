using System.Numerics;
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
    public string Name => "nav.crowd_frame_us";

    public void Run(Report report)
    {
        NavGrid grid = CityGenerator.Generate(1).CreateNavGrid();
        Engine[] engines = [Make(grid, 0, 120f), Make(grid, 100, 120f), Make(grid, 400, 240f), Make(grid, 400, 120f)];
        try
        {
            var t = Interleaved.Time(engines);
            double empty = t[0].MicrosPerFrame;
            double hundred = t[1].MicrosPerFrame - empty;
            double wide = t[2].MicrosPerFrame - empty;
            double dense = t[3].MicrosPerFrame - empty;
            report.Note($"100 walkers within 120 m: {State(engines[1])}");
            report.Note($"400 walkers within 240 m: {State(engines[2])}");
            report.Note($"400 walkers within 120 m: {State(engines[3])}");
            report.Figure("nav.crowd_frame_us.empty_baseline", empty, "us/frame");
            report.Figure(Name, hundred, "us/frame (100 walkers)");
            report.Figure("nav.crowd_frame_us.400", wide, "us/frame (400 walkers, same density)");
            report.Figure("nav.crowd_frame_us.400_dense", dense, "us/frame (400 walkers in the same streets)");
            report.Figure("nav.crowd_scaling", wide / hundred, "x for 4x the walkers at the same density (goal <= 4)");
            report.Figure("nav.crowd_scaling.same_streets", dense / hundred, "x for 4x the walkers, four times as dense");
            report.Figure("nav.crowd_alloc_bytes", t[1].BytesPerFrame, "B/frame (100 walkers; goal 0)");
            report.Figure("nav.crowd_alloc_bytes.400", Math.Max(t[2].BytesPerFrame, t[3].BytesPerFrame), "B/frame (400 walkers; goal 0)");
        }
        finally
        {
            foreach (Engine e in engines)
            {
                e.Dispose();
            }
        }
    }

    private static string State(Engine engine)
    {
        NavigationSystem nav = engine.GetSystem<NavigationSystem>();
        return $"{nav.AgentCount} agents, {nav.Crowd.ThoughtLastStep} chose a velocity in the last frame, {nav.PathsPlanned} paths planned ({nav.PathCacheHits} reused, {nav.PathCellsSearched / Math.Max(1, nav.PathsPlanned)} cells searched each), {nav.PendingPaths} waiting";
    }

    private static Engine Make(NavGrid grid, int walkers, float radius)
    {
        var engine = new Engine(new EngineOptions { Seed = 7 });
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

        return engine;
    }
}
