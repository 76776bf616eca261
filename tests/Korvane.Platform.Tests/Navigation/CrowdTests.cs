/*
 * Checks agents sharing a navigation grid: how they avoid each other, plan paths within a budget,
 * reuse paths and follow the ground height. Each test paints walls or heights onto an open square,
 * hands the grid to NavigationSystem, then creates agents and gives most of them destinations.
 * Requests are answered as frames run, so PathPending, HasPath and the system's counters are read
 * between frames. ClosestPair supplies the measure of crowding, and Shuttle keeps agents walking
 * for the allocation test.
 */
using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Navigation;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Tests.Navigation;

/// <summary>Many agents on one walkable area: avoidance, staying on the ground, thinking at a budget.</summary>
public class CrowdTests
{
    /// <summary>
    /// A square centred on the origin, 2 * half metres on a side and walkable throughout; tests cut
    /// walls by painting over it, and must do so after this call.
    /// </summary>
    private static NavGrid Open(float half = 30f)
    {
        var grid = new NavGrid(new Vector2(-half), new Vector2(half), 1f);
        grid.PaintRect(new Vector2(-half), new Vector2(half), walkable: true);
        return grid;
    }

    private static NavAgent Agent(Vector3 at, float speed = 1.5f, float radius = 0.4f)
    {
        var go = new GameObject("agent");
        go.Transform.Position = at;
        return go.AddComponent<NavAgent>(a =>
        {
            a.Speed = speed;
            a.Radius = radius;
            a.StoppingDistance = 0.3f;
        });
    }

    /// <summary>
    /// Finds the smallest horizontal distance between two agents as a fraction of their combined
    /// radii, so 1 means just touching. Two agents of radius 0.4 that are 0.6 m apart give 0.75.
    /// Height is ignored, and with fewer than two agents the result stays float.MaxValue and
    /// combined 0.
    /// </summary>
    private static float ClosestPair(List<NavAgent> agents, out float combined)
    {
        float best = float.MaxValue;
        combined = 0f;
        for (int i = 0; i < agents.Count; i++)
        {
            for (int j = i + 1; j < agents.Count; j++)
            {
                Vector3 d = agents[i].Transform.Position - agents[j].Transform.Position;
                float distance = MathF.Sqrt((d.X * d.X) + (d.Z * d.Z)) / (agents[i].Radius + agents[j].Radius);
                if (distance < best)
                {
                    best = distance;
                    combined = agents[i].Radius + agents[j].Radius;
                }
            }
        }

        return best;
    }

    [Fact]
    public void Two_agents_walking_head_on_step_aside_and_pass_without_touching()
    {
        using Engine engine = TestEngine.Create();
        engine.GetSystem<NavigationSystem>().SetGrid(Open());
        // Both walk along z = 0 in opposite directions, the fully symmetric case in which neither
        // side is the obvious one to pass on.
        NavAgent a = Agent(new Vector3(-8, 0, 0));
        NavAgent b = Agent(new Vector3(8, 0, 0));
        Assert.True(a.SetDestination(new Vector3(8, 0, 0)));
        Assert.True(b.SetDestination(new Vector3(-8, 0, 0)));

        float closest = float.MaxValue;
        float sidestep = 0f;
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            engine.RunFrame(TestEngine.Frame);
            closest = MathF.Min(closest, ClosestPair([a, b], out _));
            // Departure from the straight line z = 0 that the agent would keep to if it were
            // alone.
            sidestep = MathF.Max(sidestep, MathF.Abs(a.Transform.Position.Z));
        }

        // Allows 3 % of overlap: with two radii of 0.4 m the centres may come no nearer than about
        // 0.78 m.
        Assert.True(closest >= 0.97f, $"they came within {closest:0.00} of their combined radius");
        Assert.True(sidestep > 0.2f, "neither stepped aside");
        // The agents stop within StoppingDistance, 0.3 m, so 0.5 m leaves a little slack.
        Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(8, 0, 0)) < 0.5f);
        Assert.True(Vector3.Distance(b.Transform.Position, new Vector3(-8, 0, 0)) < 0.5f);
    }

    [Fact]
    public void A_crowd_of_fifty_goes_through_a_gap_without_stacking_or_entering_the_wall()
    {
        using Engine engine = TestEngine.Create();
        NavGrid grid = Open();
        // The two walls leave a gap 3 m wide at x from -1.5 to 1.5. Bodies 0.8 m across fit
        // through at most three abreast, so fifty agents have to jam and file.
        grid.PaintRect(new Vector2(-30, -1), new Vector2(-1.5f, 1), walkable: false);
        grid.PaintRect(new Vector2(1.5f, -1), new Vector2(30, 1), walkable: false);
        engine.GetSystem<NavigationSystem>().SetGrid(grid);
        var agents = new List<NavAgent>();
        for (int row = 0; row < 5; row++)
        {
            for (int col = 0; col < 10; col++)
            {
                // Starts are 1.2 m apart, a ratio of 1.5, so nobody touches at first. Destinations
                // are 2 m apart, which gives everyone room to arrive.
                NavAgent a = Agent(new Vector3(-5.4f + (col * 1.2f), 0, -8f - (row * 1.2f)));
                agents.Add(a);
                Assert.True(a.SetDestination(new Vector3(-9f + (col * 2f), 0, 8f + (row * 2f))));
            }
        }

        float closest = float.MaxValue;
        for (int frame = 0; frame < 60 * 90; frame++)
        {
            engine.RunFrame(TestEngine.Frame);
            float pair = ClosestPair(agents, out _);
            closest = MathF.Min(closest, pair);
            foreach (NavAgent a in agents)
            {
                Vector3 p = a.Transform.Position;
                Assert.True(grid.IsWalkable(grid.CellX(p.X), grid.CellZ(p.Z)), $"an agent stands in the wall at {p}");
            }
        }

        // Squeezing through, bodies may touch a little; never more than a fifth of their width.
        Assert.True(closest > 0.8f, $"two agents stacked: {closest:0.00} of their combined radius apart");
        // Being past the wall is not enough: without HasPath the agent has also ended its walk and
        // is not still pushing for its place.
        Assert.All(agents, a => Assert.True(a.Transform.Position.Z > 5f && !a.HasPath, $"an agent is still on its way at {a.Transform.Position}"));
    }

    [Fact]
    public void A_long_search_runs_over_several_frames_within_the_budget_and_then_walks()
    {
        using Engine engine = TestEngine.Create();
        NavGrid grid = Open(60f);

        // Walls across the yard, each open at alternate ends: a long zig-zag.
        for (int k = 0; k < 5; k++)
        {
            float z = -40f + (k * 20f);
            bool left = k % 2 == 0;
            // Even walls touch the left edge and leave x from 55 to 60 open; odd ones touch the
            // right edge and leave -60 to -55. The route therefore crosses the whole yard between
            // one wall and the next.
            grid.PaintRect(new Vector2(left ? -60 : -55, z), new Vector2(left ? 55 : 60, z + 1), walkable: false);
        }

        NavigationSystem nav = engine.GetSystem<NavigationSystem>();
        nav.SetGrid(grid);
        // Small against the 120 m square, so the search cannot finish in one frame. Over five
        // frames at 500 cells each means more than 2500 cells were examined.
        nav.PathBudget = 500;
        NavAgent agent = Agent(new Vector3(0, 0, -55), speed: 6f);
        Assert.True(agent.SetDestination(new Vector3(0, 0, 55)));
        Assert.True(agent.PathPending);
        // The straight line to the goal is 110 m. A remaining distance near 0 before the path
        // exists would make callers take the agent for arrived.
        Assert.True(agent.RemainingDistance > 100f, "a pending agent must not look arrived");

        int frames = 0;
        while (agent.PathPending && frames < 600)
        {
            engine.RunFrame(TestEngine.Frame);
            Assert.True(nav.PathCellsThisFrame <= nav.PathBudget + 1);
            frames++;
        }

        Assert.False(agent.PathPending);
        Assert.True(frames > 5, $"the search finished in {frames} frames: it was not sliced");
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // Sideways travel alone comes to about 550 m: 55 to the first opening, four times 110
        // between openings and 55 back to the middle.
        Assert.True(agent.RemainingDistance > 500f);
        // At 6 m/s, 120 s allow 720 m, enough for the whole zig-zag.
        engine.Seconds(120);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(0, 0, 55)) < 0.5f);
    }

    [Fact]
    public void Requests_from_one_place_to_another_reuse_the_path_found_first()
    {
        using Engine engine = TestEngine.Create();
        NavGrid grid = Open();
        // The wall reaches from the left edge to x = 20, so the only way north is round its right
        // end.
        grid.PaintRect(new Vector2(-30, -1), new Vector2(20, 1), walkable: false);
        NavigationSystem nav = engine.GetSystem<NavigationSystem>();
        nav.SetGrid(grid);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 6; i++)
        {
            // Starts spread over 2.5 m and destinations over 1.5 m, so reuse has to work for
            // nearby requests and not only for identical ones.
            NavAgent a = Agent(new Vector3(-10 + (i * 0.5f), 0, -10));
            agents.Add(a);
            Assert.True(a.SetDestination(new Vector3(-10 + (i * 0.3f), 0, 10)));
        }

        engine.Frames(2);
        // Six requests split into one search and five cache hits.
        Assert.Equal(1, nav.PathsPlanned);
        Assert.Equal(5, nav.PathCacheHits);
        Assert.All(agents, a => Assert.Equal(NavPathStatus.Complete, a.PathStatus));

        // The way round the wall's end is the same for everyone; each path still ends at its own destination.
        Assert.All(agents, a => Assert.True(a.Corners[0].X > 19f));
        for (int i = 0; i < agents.Count; i++)
        {
            // A reused path must have its end replaced: the sixth agent ends at x = -8.5, not at
            // the first agent's -10.
            Assert.Equal(-10 + (i * 0.3f), agents[i].Corners[^1].X, 0.01f);
        }
    }

    [Fact]
    public void Agents_far_from_the_focus_choose_their_velocity_less_often()
    {
        using Engine engine = TestEngine.Create();
        NavigationSystem nav = engine.GetSystem<NavigationSystem>();
        nav.SetGrid(Open(300f));
        // Pins the point that distances are measured from, so the three agents sit at 10, 70 and
        // 200 m.
        nav.FocusOverride = Vector3.Zero;
        Agent(new Vector3(10, 0, 0));
        Agent(new Vector3(70, 0, 0));
        Agent(new Vector3(200, 0, 0));
        int thoughts = 0;
        for (int i = 0; i < 8; i++)
        {
            engine.RunFrame(TestEngine.Frame);
            thoughts += nav.Crowd.ThoughtLastStep;
        }

        // Over eight frames the nearest agent thinks every frame, the middle one every second and
        // the farthest every fourth. Eight is a multiple of all three intervals, so the sum does
        // not depend on which frame each one starts on.
        Assert.Equal(8 + 4 + 2, thoughts);
    }

    [Fact]
    public void Agents_stand_on_the_ground_height_and_step_up_kerbs()
    {
        using Engine engine = TestEngine.Create();
        NavGrid grid = Open();
        // The grid is split at z = 0: pavement at 0.15 m to the north, crossing at 0 to the south,
        // so the walk from z = -10 to 10 climbs one kerb.
        grid.PaintRect(new Vector2(-30, 0), new Vector2(30, 30), NavArea.Walkable, 0.15f);
        grid.PaintRect(new Vector2(-30, -30), new Vector2(30, 0), NavArea.Crossing, 0f);
        engine.GetSystem<NavigationSystem>().SetGrid(grid);
        NavAgent agent = Agent(new Vector3(0, 2f, -10));
        agent.BaseOffset = 0.05f;
        Assert.True(agent.SetDestination(new Vector3(0, 0, 10)));
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            engine.RunFrame(TestEngine.Frame);
            Vector3 p = agent.Transform.Position;
            float ground = grid.HeightAt(grid.CellAt(p)) + 0.05f;
            // Only a lower bound: the agent starts 2 m up and may be above the ground for a while,
            // but must not sink into it, not even on the frame where it climbs the kerb.
            Assert.True(p.Y >= ground - 1e-4f, $"below the ground at {p}");
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
        }

        // Pavement height 0.15 plus BaseOffset 0.05.
        Assert.Equal(0.2f, agent.Transform.Position.Y, 0.001f);
    }

    [Fact]
    public void A_wandering_crowd_allocates_nothing_per_frame_once_warm()
    {
        using Engine engine = TestEngine.Create();
        NavGrid grid = Open();
        grid.PaintRect(new Vector2(-10, -1), new Vector2(10, 1), walkable: false);
        engine.GetSystem<NavigationSystem>().SetGrid(grid);
        for (int i = 0; i < 40; i++)
        {
            NavAgent a = Agent(new Vector3(-12 + ((i % 8) * 3f), 0, -12 + ((i / 8) * 6f)));
            a.GameObject.AddComponent<Shuttle>(s => s.Index = i);
        }

        // Warming up for 30 s lets paths, caches and buffers be allocated before the counter is
        // read; agents keep asking for new paths in the 20 s measured, so planning is covered as
        // well.
        engine.Seconds(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        engine.Seconds(20);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    /// <summary>Walks to and fro between two points on either side of the wall.</summary>
    private sealed class Shuttle : Component
    {
        /// <summary>
        /// Set when the component is added; it gives each agent its own pair of end points.
        /// </summary>
        public int Index;
        private bool _north;
        private NavAgent? _agent;

        protected override void Update()
        {
            _agent ??= GetComponent<NavAgent>();
            // A pending request counts as busy too. Without that test the agent would flip
            // direction every frame while its search was still queued.
            if (_agent!.HasPath || _agent.PathPending)
            {
                return;
            }

            // Flipped before use, so the first trip goes north.
            _north = !_north;
            // Ten columns 3 m apart, and each further ten agents stand 1 m nearer the wall. Index
            // 23 gives x = -5 and z = 12 or -12, so no two of the forty agents share a
            // destination.
            float x = -14f + ((Index % 10) * 3f);
            _agent.SetDestination(new Vector3(x, 0, _north ? 14f - (Index / 10) : -14f + (Index / 10)));
        }
    }
}
