/*
 * Checks pedestrians on a street painted into a navigation grid, with two pavements, a road
 * between them and one crossing. Street installs the grid and must run before any walker is made,
 * since walkers move on it; Walker then builds a pedestrian with the state machine from Person.
 * The tests advance the engine and compare three views of a walker: its own flags, its agent's
 * path and speed, and its animator state. Two of them bring in a vehicle, one pushed by hand and
 * one driven by the traffic kit.
 */
using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.Traffic;
using Korvane.Platform.Kits.Walking;
using Korvane.Platform.Navigation;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using static Korvane.Platform.Tests.Kits.TrafficRig;

namespace Korvane.Platform.Tests.Kits;

/// <summary>The walking-character kit: wandering on the pavement, idle/walk/run, running from danger, waiting at the kerb.</summary>
public class WalkingTests
{
    // Pavement south of z = -5 and north of z = 5, a road between with a crossing at x in [-1.5, 1.5].
    private static NavGrid Street(Engine engine)
    {
        var grid = new NavGrid(new Vector2(-80, -40), new Vector2(80, 40), 1f);
        // Paint order matters, as each rectangle replaces what lies under it: pavement everywhere
        // at 0.15 m, then the road strip at 0, then the crossing cut into the road. Painting the
        // pavement last would wipe out the street.
        grid.PaintRect(new Vector2(-80, -40), new Vector2(80, 40), NavArea.Walkable, 0.15f);
        grid.PaintRect(new Vector2(-80, -5), new Vector2(80, 5), NavArea.Road, 0f);
        grid.PaintRect(new Vector2(-1.5f, -5), new Vector2(1.5f, 5), NavArea.Crossing, 0f);
        engine.GetSystem<NavigationSystem>().SetGrid(grid);
        return grid;
    }

    private static AnimatorController Person()
    {
        var c = new AnimatorController("Person").AddFloat("Forward");
        AnimatorLayer l = c.BaseLayer;
        l.AddState("Idle");
        l.AddState("Walk");
        l.AddState("Run");
        l.DefaultState = "Idle";
        // Idle and Run are linked only through Walk, so a sudden Forward of 1 goes Idle, Walk, Run
        // and a stop goes back the same way. The band from 0.1 to 0.6 belongs to Walk.
        l.FindState("Idle")!.To("Walk").When("Forward", ConditionMode.Greater, 0.1f);
        l.FindState("Walk")!.To("Idle").When("Forward", ConditionMode.Less, 0.1f);
        l.FindState("Walk")!.To("Run").When("Forward", ConditionMode.Greater, 0.6f);
        l.FindState("Run")!.To("Walk").When("Forward", ConditionMode.Less, 0.6f);
        return c;
    }

    private static AICharacterControl Walker(Vector3 at, float idle = 1f)
    {
        var go = new GameObject("Pedestrian");
        go.Transform.Position = at;
        go.AddComponent<Animator>(a => a.Controller = Person());
        // The tests use walker.Agent although no NavAgent is added here, so the control has to
        // supply it. Equal minimum and maximum idle times take the chance out of how long the
        // walker stands.
        return go.AddComponent<AICharacterControl>(w =>
        {
            w.idleTimeMin = idle;
            w.idleTimeMax = idle;
            w.wanderRadius = 25f;
        });
    }

    [Fact]
    public void A_walker_wanders_from_pavement_to_pavement_idling_and_walking_by_its_animator()
    {
        using Engine engine = TestEngine.Create();
        NavGrid grid = Street(engine);
        AICharacterControl walker = Walker(new Vector3(-20, 0.15f, -20), idle: 2f);
        Animator animator = walker.GetComponent<Animator>()!;
        var states = new HashSet<string>();
        var ends = new List<int>();
        bool wasMoving = false;
        for (int frame = 0; frame < 60 * 90; frame++)
        {
            engine.RunFrame(TestEngine.Frame);
            states.Add(animator.GetCurrentStateName()!);
            bool moving = walker.Agent!.HasPath;
            // A walk ends on the frame where HasPath drops from true to false; the area underfoot
            // is recorded just then, to show that walks finish on pavement and not on the
            // crossing.
            if (wasMoving && !moving)
            {
                ends.Add(grid.AreaAt(walker.Transform.Position));
            }

            wasMoving = moving;
            int area = grid.AreaAt(walker.Transform.Position);
            Assert.NotEqual(NavArea.NotWalkable, area);
            // Checked every frame, not only at the ends of walks. Crossing is left out on purpose,
            // as it is the permitted way over the road.
            Assert.NotEqual(NavArea.Road, area);
        }

        Assert.True(ends.Count >= 3, $"only {ends.Count} walks in 90 s");
        Assert.All(ends, a => Assert.Equal(NavArea.Walkable, a));
        Assert.Contains("Idle", states);
        Assert.Contains("Walk", states);
        Assert.DoesNotContain("Run", states);
        Assert.Equal(walker.walkSpeed, walker.Agent!.Speed);
    }

    [Fact]
    public void An_alarm_sends_the_walkers_near_it_running_away_and_they_calm_down_later()
    {
        using Engine engine = TestEngine.Create();
        Street(engine);
        AICharacterControl near = Walker(new Vector3(10, 0.15f, -20));
        AICharacterControl far = Walker(new Vector3(60, 0.15f, 25));
        engine.Seconds(2);
        var blast = new Vector3(6, 0.15f, -20);

        // The blast is 4 m from the near walker's start and about 70 m from the far one's. With a
        // radius of 20 m only one is reached, and Raise returns that count.
        Assert.Equal(1, CrowdAlarm.Raise(blast, 20f));
        Assert.True(near.IsFleeing);
        Assert.False(far.IsFleeing);
        engine.Seconds(3);
        Assert.Equal("Run", near.GetComponent<Animator>()!.GetCurrentStateName());
        // The walker began about 4 m from the blast, so more than 12 m after 3 s means it ran away
        // from it and not just anywhere.
        Assert.True(Vector3.Distance(near.Transform.Position, blast) > 12f, $"only {Vector3.Distance(near.Transform.Position, blast):0.0} m away");
        Assert.True(near.Agent!.Velocity.Length() > near.walkSpeed * 1.5f);

        // With the 3 s already simulated this goes 3 s past fleeTime, so the flight is over
        // whatever the exact frame it ends on.
        engine.Seconds(near.fleeTime);
        Assert.False(near.IsFleeing);
        Assert.Equal(near.walkSpeed, near.Agent.Speed);
        engine.Seconds(2);
        Assert.NotEqual("Run", near.GetComponent<Animator>()!.GetCurrentStateName());
    }

    [Theory]
    // speed of what comes at the walker, whether it scares people (the player's vehicle), whether the walker runs
    [InlineData(15f, true, true)]
    [InlineData(3f, true, false)]
    [InlineData(15f, false, false)]
    public void A_walker_runs_from_a_vehicle_speeding_at_it(float speed, bool scares, bool runs)
    {
        using Engine engine = TestEngine.Create(fixedDelta: 0.02f);
        Street(engine);
        // Idling for 30 s outlasts the 4 s simulated, so any movement comes from fleeing and not
        // from wandering.
        AICharacterControl walker = Walker(new Vector3(0, 0.15f, 15), idle: 30f);
        engine.Seconds(1);
        var car = new GameObject("PlayerCar");
        car.Transform.Position = new Vector3(-40, 0f, 15);
        car.Transform.Rotation = Mathematics.Orientation.LookRotation(Vector3.UnitX);
        car.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 1.5f, 4.5f));
        Rigidbody body = car.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        car.AddComponent<RoadUser>(u => u.scaresPedestrians = scares);
        bool fled = false;
        for (int frame = 0; frame < 60 * 3; frame++)
        {
            // Each frame asks for one frame's travel, 0.25 m at 15 m/s. The body is kinematic, so
            // it is moved by MovePosition before the frame runs and not by a velocity.
            body.MovePosition(car.Transform.Position + new Vector3(speed / 60f, 0f, 0f));
            engine.RunFrame(TestEngine.Frame);
            fled |= walker.IsFleeing;
        }

        Assert.Equal(runs, fled);
        if (runs)
        {
            // The car drives along z = 15, so running straight ahead of it would leave z
            // unchanged; more than 2 m sideways is required.
            Assert.True(MathF.Abs(walker.Transform.Position.Z - 15f) > 2f, "it ran, but not off the car's line");
        }
    }

    [Fact]
    public void A_walker_waits_at_the_kerb_for_a_car_and_then_uses_the_crossing()
    {
        using Engine engine = TestEngine.Create(fixedDelta: 0.02f);
        NavGrid grid = Street(engine);
        Ground();
        Node[] road = Chain(false, Line(new Vector2(-400, 0), new Vector2(80, 0)));
        AIVehicle car = Place(CarTemplate(), road[2], 2);
        // Brings the car within 45 m of the crossing before the walker exists, so that the two
        // meet there.
        while (car.Transform.Position.X < -45f)
        {
            engine.RunFrame(TestEngine.Frame);
        }

        // The car is near; the walker sets off for the far pavement.
        AICharacterControl walker = Walker(new Vector3(0, 0.15f, -9), idle: 60f);
        engine.Seconds(0.5);
        // The destination goes straight to the agent. The 60 s idle keeps the control from
        // choosing a walk of its own meanwhile.
        Assert.True(walker.Agent!.SetDestination(new Vector3(0, 0.15f, 12)));
        bool waited = false;
        float closest = float.MaxValue;
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            engine.RunFrame(TestEngine.Frame);
            waited |= walker.IsWaitingToCross;
            Vector3 p = walker.Transform.Position;
            // Distance counts only while the walker is on the roadway; standing at the kerb as the
            // car goes by may bring it closer and is allowed.
            if (grid.AreaAt(p) is NavArea.Crossing or NavArea.Road)
            {
                closest = MathF.Min(closest, Vector3.Distance(new Vector3(p.X, 0f, p.Z), car.Transform.Position));
            }
        }

        Assert.True(waited, "it stepped out in front of the car");
        Assert.True(closest > 3f, $"it crossed {closest:0.0} m from the car");
        Assert.True(walker.Transform.Position.Z > 10f, "it never crossed");
    }
}
