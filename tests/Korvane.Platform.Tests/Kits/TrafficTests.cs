/*
 * Checks how AI cars behave by building a small road world in an engine, letting simulated time
 * pass and reading the cars' state back. The tests follow one order: create the engine, lay ground
 * and node chains, place cars from a template, then advance by frames or seconds and assert. The
 * builders and measures they share, such as Chain, Line, Place and Overlap, come in through the
 * static import of TrafficRig. Where a brief event matters, a test samples after every frame and
 * keeps an extreme value or a latched flag, because the end state alone would not show a touch or
 * a reversal.
 */
using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.Traffic;
using Korvane.Platform.Navigation;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using static Korvane.Platform.Tests.Kits.TrafficRig;

namespace Korvane.Platform.Tests.Kits;

/// <summary>The traffic driving kit: lanes and directions, queues, junctions, getting unstuck, crashes.</summary>
public class TrafficTests
{
    /// <summary>
    /// Fixed step in seconds. Frames of 1/60 s do not line up with it: twelve frames last 0.2 s,
    /// which is ten steps, so one frame may hold a step or none. Speed changes are therefore
    /// measured over twelve frames, not from one frame to the next.
    /// </summary>
    private const float Step = 0.02f;

    [Theory]
    // way as the spawner draws it (1: towards previous links, 2: towards next links), the expected wayMove and status
    [InlineData(1, AIVehicle.TowardsPrevious, AIVehicle.NextPoint)]
    [InlineData(2, AIVehicle.TowardsNext, AIVehicle.PreviousPoint)]
    public void A_car_drives_the_way_its_spawner_chose_in_the_lane_on_its_right(int way, int wayMove, string status)
    {
        using Engine engine = TestEngine.Create();
        Ground();
        Node[] road = Chain(false, Line(new Vector2(0, -200), new Vector2(0, 200)));
        Node start = road[8];
        AIVehicle car = Place(CarTemplate(), start, way);

        engine.Seconds(6);
        // The chain runs from south to north, so previous nodes lie at lower z and way 1 must give
        // negative travel. Multiplying by this sign lets the same assertions serve both
        // directions.
        float travel = way == 1 ? -1f : 1f;
        Vector3 p = car.Transform.Position;
        Assert.Equal(wayMove, car.wayMove);
        Assert.Equal(status, car.myStatue);
        Assert.True((p.Z - start.Transform.Position.Z) * travel > 20f, $"it should have driven {(way == 1 ? "south" : "north")}, is at {p}");
        Assert.True(car.Speed > 5f);

        // Right-hand traffic: driving north (+z) the lane is at +x, driving south at -x.
        Assert.Equal(travel * start.widthDistance, p.X, 0.05f);
        Assert.Equal(0f, p.Y, 0.01f);
        Assert.True(Vector3.Dot(car.Transform.Forward, new Vector3(0, 0, travel)) > 0.99f);

        // currentNode is the node last passed, nextNode the one it drives to, whatever the spawner set.
        int passed = way == 1
            ? Array.FindIndex(road, n => n.Transform.Position.Z >= p.Z)
            : Array.FindLastIndex(road, n => n.Transform.Position.Z <= p.Z);
        // Worked case for way 1: at z = -30, with nodes 25 m apart, the first node at or above the
        // car is index 7 (z = -25), so it was passed last and index 6 (z = -50) comes next. For
        // way 2 both the search and the offset are mirrored.
        Assert.Same(road[passed].Transform, car.currentNode);
        Assert.Same(road[passed + (way == 1 ? -1 : 1)].Transform, car.nextNode);
    }

    [Fact]
    public void A_queue_behind_a_stopped_car_stops_without_touching_and_sets_off_smoothly()
    {
        using Engine engine = TestEngine.Create(fixedDelta: Step);
        Ground();
        Node[] road = Chain(false, Line(new Vector2(0, -100), new Vector2(0, 600)));
        GameObject template = CarTemplate();

        // Patient drivers: this is about the queue, not about giving up.
        AIVehicle driver = template.GetComponent<AIVehicle>()!;
        driver.waitBeforeReverse = 120f;
        driver.giveUpAfter = 120f;
        var cars = new List<AIVehicle>();
        for (int i = 0; i < 5; i++)
        {
            // Front car first, each next one a node further back.
            cars.Add(Place(template, road[10 - i], 2));
        }

        GameObject block = Block(new Vector3(1.75f, 0f, 350f), new Vector3(1.2f, 1.2f, 1f));
        float closest = float.MaxValue;
        // Runs 45 s and samples after each frame, so a touch while braking counts even if the cars
        // end up well spaced. closest is not reset afterwards, so the final check on it covers
        // both the stopping and the setting off.
        for (int frame = 0; frame < 60 * 45; frame++)
        {
            engine.RunFrame(TestEngine.Frame);
            foreach ((AIVehicle behind, AIVehicle ahead) in Pairs(cars))
            {
                closest = MathF.Min(closest, Gap(behind, ahead));
            }
        }

        foreach ((AIVehicle behind, AIVehicle ahead) in Pairs(cars))
        {
            closest = MathF.Min(closest, Gap(behind, ahead));
        }

        // Standing: each at least a couple of metres from the one ahead, the first short of the block.
        Assert.All(cars, c => Assert.True(MathF.Abs(c.Speed) < 0.1f, $"{c.Speed} m/s"));
        // 350 - 0.5 is the near face of the block, which is 1 m deep; position plus HalfLength is
        // the car's front end.
        Assert.True(350f - 0.5f - (cars[0].Transform.Position.Z + cars[0].HalfLength) > 0.5f, "the front car touched the block");
        foreach ((AIVehicle behind, AIVehicle ahead) in Pairs(cars))
        {
            // The lower bound rules out bumper-to-bumper stops, the upper one a car that halted
            // far back instead of closing up to the queue.
            Assert.InRange(Gap(behind, ahead), 1.5f, 6f);
        }

        Destroy(block);
        // Starting speeds for the first window; each entry is replaced when its window ends, so
        // every difference spans exactly twelve frames.
        var last = cars.Select(c => c.Speed).ToArray();
        float hardest = 0f;
        float sharpest = 0f;
        for (int frame = 1; frame <= 60 * 20; frame++)
        {
            engine.RunFrame(TestEngine.Frame);
            foreach ((AIVehicle behind, AIVehicle ahead) in Pairs(cars))
            {
                closest = MathF.Min(closest, Gap(behind, ahead));
            }

            // Over windows of whole fixed steps (twelve frames are ten steps).
            if (frame % 12 == 0)
            {
                for (int i = 0; i < cars.Count; i++)
                {
                    // Change of speed over 0.2 s gives the mean acceleration: from 1.0 to 1.5 m/s
                    // is 2.5 m/s². Starting hardest and sharpest at 0 means the first only records
                    // speeding up and the second only slowing down.
                    float a = (cars[i].Speed - last[i]) / 0.2f;
                    hardest = MathF.Max(hardest, a);
                    sharpest = MathF.Min(sharpest, a);
                    last[i] = cars[i].Speed;
                }
            }
        }

        Assert.True(closest > 1f, $"two cars came within {closest:0.00} m");
        Assert.True(hardest <= cars[0].acceleration + 0.05f, $"set off at {hardest:0.00} m/s²");
        Assert.True(sharpest >= -cars[0].braking, $"braked at {sharpest:0.00} m/s² while the queue set off");
        // A car that gave up could also be moving fast by now, so the speed alone would not prove
        // that the queue simply drove on.
        Assert.All(cars, c => Assert.True(c.Speed > 5f && c.GiveUps == 0));

        static IEnumerable<(AIVehicle, AIVehicle)> Pairs(List<AIVehicle> cars)
        {
            // The list is ordered front to back, so the car ahead of cars[i] is cars[i - 1].
            // Starting at 1 skips the leader: five cars give four pairs.
            for (int i = 1; i < cars.Count; i++)
            {
                yield return (cars[i], cars[i - 1]);
            }
        }

        static void Destroy(GameObject block)
        {
            block.Destroy();
        }
    }

    [Theory]
    // cars queued on each arm
    [InlineData(1)]
    [InlineData(3)]
    public void Cars_reaching_a_junction_together_from_all_four_arms_all_cross_it_without_touching(int perArm)
    {
        using Engine engine = TestEngine.Create(fixedDelta: Step);
        Ground();
        // Roads long enough that nobody reaches their ends in the time.
        Node[] eastWest = Chain(false, Line(new Vector2(-1200, 0), new Vector2(1200, 0)));
        Node[] southNorth = Chain(false, Line(new Vector2(0, -1200), new Vector2(0, 1200)));
        // Index of the node at the origin in both chains: 48 intervals of 25 m from -1200. The
        // placements below count outwards from it.
        const int centre = 48;
        TrafficSystem traffic = engine.GetSystem<TrafficSystem>();
        // Confirms the premise of the test: the crossing node of two separately built chains
        // counts as a junction, while its neighbour 25 m away does not.
        Assert.True(traffic.IsJunction(eastWest[centre]));
        Assert.False(traffic.IsJunction(eastWest[centre - 1]));

        GameObject template = CarTemplate();
        var cars = new List<AIVehicle>();
        for (int k = 0; k < perArm; k++)
        {
            // The order west, east, south, north repeats for each k. The check at the end relies
            // on it, taking a car's arm from its index modulo 4.
            cars.Add(Place(template, eastWest[centre - 2 - k], 2));   // from the west, heading east
            cars.Add(Place(template, eastWest[centre + 2 + k], 1));   // from the east, heading west
            cars.Add(Place(template, southNorth[centre - 2 - k], 2)); // from the south, heading north
            cars.Add(Place(template, southNorth[centre + 2 + k], 1)); // from the north, heading south
        }

        int mostWaiting = 0;
        // Time grows with the queues: 45 s for one car per arm, 75 s for three.
        for (int frame = 0; frame < 60 * (30 + (15 * perArm)); frame++)
        {
            engine.RunFrame(TestEngine.Frame);
            mostWaiting = Math.Max(mostWaiting, cars.Count(c => c.IsWaitingAtJunction));
            // Compares each unordered pair once: 6 pairs for four cars, 66 for twelve. It runs
            // every frame because two cars could pass through each other and be apart again by the
            // end.
            for (int i = 0; i < cars.Count; i++)
            {
                for (int j = i + 1; j < cars.Count; j++)
                {
                    Assert.False(Overlap(cars[i], cars[j]), $"cars {i} and {j} ran into each other at {cars[i].Transform.Position} and {cars[j].Transform.Position}");
                }
            }
        }

        // Guards the test itself: if the cars arrived at different times, crossing without contact
        // would prove nothing about the junction rules.
        Assert.True(mostWaiting >= 1, "nobody had to wait: the cars did not meet at the junction");
        for (int i = 0; i < cars.Count; i++)
        {
            Vector3 p = cars[i].Transform.Position;
            // Distance beyond the centre, measured along the car's own heading. Car 1 comes from
            // the east, so x = -40 becomes 40, while a car still on its entry arm yields a
            // negative number.
            float past = (i % 4) switch { 0 => p.X, 1 => -p.X, 2 => p.Z, _ => -p.Z };
            Assert.True(past > 30f, $"car {i} did not get through: at {p}");
        }

        // Turning round is how a blocked car escapes, so zero give-ups shows that the junction
        // itself let everyone through.
        Assert.All(cars, c => Assert.Equal(0, c.GiveUps));
    }

    [Fact]
    public void A_car_that_gets_into_a_queue_ahead_of_a_granted_car_does_not_lock_the_junction()
    {
        using Engine engine = TestEngine.Create(fixedDelta: Step);
        Ground();
        Node[] eastWest = Chain(false, Line(new Vector2(-1200, 0), new Vector2(1200, 0)));
        Node[] southNorth = Chain(false, Line(new Vector2(0, -1200), new Vector2(0, 1200)));
        const int centre = 48;
        GameObject template = CarTemplate();

        // B waits near the junction on the east arm and is let in; W, coming from the north, must wait for it.
        AIVehicle b = Place(template, eastWest[centre + 1], 1);
        // Overrides where Place put the car, 25 m out. Heading west, the right-hand lane is at z =
        // +1.75; for W, heading south, it is at x = -1.75.
        b.Transform.Position = new Vector3(17f, 0f, 1.75f);
        AIVehicle w = Place(template, southNorth[centre + 1], 1);
        w.Transform.Position = new Vector3(-1.75f, 0f, 17f);
        // The order matters: the traffic must run with only B and W present, so that B is let in
        // before F appears in front of it.
        engine.Frames(2);

        // Then F gets in ahead of B, between it and the line (a spawn, or a car turning round).
        AIVehicle f = Place(template, eastWest[centre + 1], 1);
        // F is 6.5 m ahead of B in the same lane. If B kept its grant while F waited for W, and W
        // waited for B, none of the three could move.
        f.Transform.Position = new Vector3(10.5f, 0f, 1.75f);
        engine.Seconds(30);

        Assert.True(b.Transform.Position.X < -20f, $"B is stuck at {b.Transform.Position}");
        Assert.True(f.Transform.Position.X < -20f, $"F is stuck at {f.Transform.Position}");
        Assert.True(w.Transform.Position.Z < -20f, $"W is stuck at {w.Transform.Position}");
        Assert.All([b, f, w], c => Assert.Equal(0, c.GiveUps));
    }

    [Fact]
    public void A_car_blocked_for_good_backs_off_gives_up_and_turns_round()
    {
        using Engine engine = TestEngine.Create(fixedDelta: Step);
        Ground();
        Node[] road = Chain(false, Line(new Vector2(0, -300), new Vector2(0, 300)));
        AIVehicle car = Place(CarTemplate(), road[10], 2);
        Block(new Vector3(1.75f, 0f, 80f), new Vector3(2.5f, 1.5f, 1f));
        AIVehicle? gaveUp = null;
        // The handler only records the car. A non-null value also ends the loop below, so the 40 s
        // there are an upper limit.
        engine.GetSystem<TrafficSystem>().VehicleGaveUp += v => gaveUp = v;

        bool reversed = false;
        float nearest = float.MaxValue;
        for (int frame = 0; frame < 60 * 40 && gaveUp is null; frame++)
        {
            engine.RunFrame(TestEngine.Frame);
            // Latched with |=, because backing off is over again by the time the car gives up.
            reversed |= car.IsReversing;
            // 79.5 is the near face of the block: centre 80 less half its 1 m depth.
            nearest = MathF.Min(nearest, 79.5f - (car.Transform.Position.Z + car.HalfLength));
        }

        Assert.Same(car, gaveUp);
        Assert.True(reversed, "it never backed off");
        Assert.True(nearest > 0.3f, $"it touched the block ({nearest:0.00} m)");

        engine.Seconds(15);
        Assert.Equal(AIVehicle.TowardsPrevious, car.wayMove);
        Assert.Equal(AIVehicle.NextPoint, car.myStatue);
        Assert.True(car.Transform.Position.Z < 20f, $"it did not drive away: at {car.Transform.Position}");
        // The car began in the northbound lane at x = 1.75; -1.75 is the lane for driving south,
        // so it must have changed sides and not merely flipped its heading.
        Assert.Equal(-1.75f, car.Transform.Position.X, 0.1f);
        Assert.Equal(1, car.GiveUps);
    }

    [Fact]
    public void A_spawner_told_that_a_car_gave_up_may_take_it_away_instead()
    {
        using Engine engine = TestEngine.Create(fixedDelta: Step);
        Ground();
        Node[] road = Chain(false, Line(new Vector2(0, -300), new Vector2(0, 300)));
        AIVehicle car = Place(CarTemplate(), road[10], 2);
        Block(new Vector3(1.75f, 0f, 60f), new Vector3(2.5f, 1.5f, 1f));
        // Destroys the car from inside the event, so the system has to cope with a vehicle
        // vanishing during its own notification and must drop it from VehicleCount.
        engine.GetSystem<TrafficSystem>().VehicleGaveUp += v => v.GameObject.Destroy();

        engine.Seconds(40);
        Assert.False(car.Exists());
        Assert.Equal(0, engine.GetSystem<TrafficSystem>().VehicleCount);
    }

    [Fact]
    public void Cars_stop_for_a_walker_and_a_road_user_in_their_lane_and_go_on_when_they_leave()
    {
        using Engine engine = TestEngine.Create(fixedDelta: Step);
        Ground();
        var grid = new NavGrid(new Vector2(-50, -50), new Vector2(50, 300), 1f);
        grid.PaintRect(new Vector2(-50, -50), new Vector2(50, 300), NavArea.Road, 0f);
        engine.GetSystem<NavigationSystem>().SetGrid(grid);
        Node[] road = Chain(false, Line(new Vector2(0, -50), new Vector2(0, 300)));
        AIVehicle car = Place(CarTemplate(), road[1], 2);

        var walker = new GameObject("walker");
        walker.Transform.Position = new Vector3(2f, 0f, 60f);
        // The grid holds nothing but Road, so the agent's filter has to admit that area for it to
        // cross.
        NavAgent agent = walker.AddComponent<NavAgent>(a => a.Filter = NavFilter.AllAreas);
        engine.Seconds(20);
        Assert.True(car.Speed < 0.05f);
        // From the car's front end to the near edge of the walker: the agent's radius is taken off
        // because its position is its centre.
        float gap = 60f - agent.Radius - (car.Transform.Position.Z + car.HalfLength);
        Assert.InRange(gap, 0.5f, 4f);

        agent.SetDestination(new Vector3(12f, 0f, 60f));
        engine.Seconds(8);
        Assert.True(car.Transform.Position.Z > 70f, "it did not go on once the walker had crossed");

        // The player standing in the lane further on.
        var player = new GameObject("Player");
        // Placed relative to where the car is now, leaving it 60 m to stop. The player has no
        // NavAgent, so the car can only learn of it through RoadUser, whose halfLength is the 0.5
        // subtracted below.
        player.Transform.Position = new Vector3(1.5f, 0f, car.Transform.Position.Z + 60f);
        player.AddComponent<RoadUser>(u =>
        {
            u.halfLength = 0.5f;
            u.halfWidth = 0.5f;
        });
        engine.Seconds(12);
        Assert.True(car.Speed < 0.05f);
        Assert.InRange(player.Transform.Position.Z - 0.5f - (car.Transform.Position.Z + car.HalfLength), 1f, 4f);
    }

    [Fact]
    public void A_car_rammed_hard_stops_driving_and_is_thrown_but_a_nudge_does_not_wreck_it()
    {
        using Engine engine = TestEngine.Create(fixedDelta: Step);
        Ground();
        Node[] road = Chain(false, Line(new Vector2(0, -300), new Vector2(0, 300)));
        GameObject template = CarTemplate();
        AIVehicle rammed = Place(template, road[10], 2);
        AIVehicle nudged = Place(template, road[16], 2);
        AIVehicle? crashed = null;
        engine.GetSystem<TrafficSystem>().VehicleCrashed += v => crashed = v;
        engine.Seconds(5);

        // Builds a 2000 kg box flying towards -x. Without gravity it keeps its height of 0.9 m and
        // strikes the side of the car instead of dropping short.
        Rigidbody Projectile(Vector3 at, float speed)
        {
            var box = new GameObject("Ram");
            box.Transform.Position = at;
            box.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 1.4f, 4f));
            Rigidbody body = box.AddComponent<Rigidbody>(b => b.Mass = 2000f);
            body.UseGravity = false;
            body.Velocity = new Vector3(-speed, 0f, 0f);
            return body;
        }

        // Side hits, aimed a little ahead of each car.
        Vector3 r = rammed.Transform.Position;
        // The lead is about the time the box needs to close the gap: 6 m at 16 m/s takes 0.375 s
        // between centres, a little less between surfaces, hence 0.35 s of the car's travel.
        Projectile(new Vector3(r.X + 6f, 0.9f, r.Z + (rammed.Speed * 0.35f)), 16f);
        Vector3 n = nudged.Transform.Position;
        // Same mass but only 2.5 m/s, so this hit differs from the other in speed and not in
        // weight.
        Projectile(new Vector3(n.X + 3.5f, 0.9f, n.Z + (nudged.Speed * 0.6f)), 2.5f);
        engine.Seconds(1);
        float laneX = r.X;
        engine.Seconds(2);

        Assert.Same(rammed, crashed);
        Assert.True(rammed.IsCrashed);
        // A driving car's body is kinematic, as the nudged one still shows below; a crash must
        // release it so that physics can push it.
        Assert.False(rammed.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(rammed.Transform.Position.X < laneX - 0.5f, $"not pushed: at {rammed.Transform.Position}");
        Assert.False(nudged.IsCrashed);
        Assert.True(nudged.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(nudged.Speed > 1f);
    }

    [Fact]
    public void Crashing_a_car_by_hand_hands_it_to_physics_and_the_traffic_behind_stops_for_it()
    {
        using Engine engine = TestEngine.Create(fixedDelta: Step);
        Ground();
        Node[] road = Chain(false, Line(new Vector2(0, -300), new Vector2(0, 300)));
        GameObject template = CarTemplate();
        AIVehicle wreck = Place(template, road[12], 2);
        AIVehicle follower = Place(template, road[10], 2);
        engine.Seconds(4);
        // The force points straight up but acts off the car's centre, so it should tilt the car as
        // well as lift it.
        wreck.Crash(new Vector3(0f, 7000f, 0f), wreck.Transform.Position + new Vector3(0.6f, 0.5f, 1.5f));
        engine.Seconds(0.5);
        Assert.True(wreck.IsCrashed);
        Assert.True(wreck.Transform.Position.Y > 0.3f, "the blast did not lift it");
        Assert.NotEqual(Quaternion.Identity, wreck.Transform.Rotation);

        // The wreck comes down in the lane; the car behind stops short of it, then gives up and turns round.
        bool stopped = false;
        for (int frame = 0; frame < 60 * 25; frame++)
        {
            engine.RunFrame(TestEngine.Frame);
            Assert.False(Overlap(wreck, follower), "the follower drove into the wreck");
            // Only a halt before the first give-up counts; slowing down later, while turning
            // round, must not satisfy the check.
            stopped |= follower.Speed < 0.05f && follower.GiveUps == 0;
        }

        Assert.True(stopped);
        Assert.Equal(1, follower.GiveUps);
        Assert.Equal(AIVehicle.TowardsPrevious, follower.wayMove);
        Assert.False(follower.IsCrashed);
    }

    [Fact]
    public void A_ring_of_traffic_allocates_nothing_per_frame_once_warm()
    {
        using Engine engine = TestEngine.Create(fixedDelta: Step);
        Ground();
        var points = new List<Vector2>();
        // Each side leaves out its last point because the next side starts there, and the fourth
        // side ends on the first point of the ring. That leaves 8 nodes per side, 32 in all, with
        // no doubled corners.
        points.AddRange(Line(new Vector2(-100, -100), new Vector2(100, -100)).SkipLast(1));
        points.AddRange(Line(new Vector2(100, -100), new Vector2(100, 100)).SkipLast(1));
        points.AddRange(Line(new Vector2(100, 100), new Vector2(-100, 100)).SkipLast(1));
        points.AddRange(Line(new Vector2(-100, 100), new Vector2(-100, -100)).SkipLast(1));
        Node[] ring = Chain(true, [.. points]);
        // The ends of this road fall on ring nodes at (0, -100) and (0, 100), so the measured
        // traffic also meets a side road and not just plain lanes.
        Chain(false, Line(new Vector2(0, -100), new Vector2(0, 100)));
        GameObject template = CarTemplate();
        for (int i = 0; i < 8; i++)
        {
            // Every fourth node puts the cars 100 m apart; i = 7 uses node 28 of 32. Alternating
            // the way sends them round in both directions.
            Place(template, ring[i * 4], 1 + (i % 2));
        }

        engine.Seconds(30);
        // Counts only this thread's allocations. The 30 s before it let caches and buffers reach
        // their working size, so one-off allocations stay outside the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        engine.Seconds(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
