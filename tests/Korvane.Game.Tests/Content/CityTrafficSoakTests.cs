/*
 * Runs a long simulation of cars and walkers on a built city and checks their state as it goes,
 * then checks that enough happened for the run to mean something. CityTrafficRig builds the scene
 * and places everyone; the loop moves the navigation focus, runs one frame, and then inspects the
 * new positions. Footprints supplies the exact test for two vehicles overlapping, used only on
 * pairs that are already close.
 */
using System.Numerics;
using Korvane.Platform.Kits.Traffic;
using Korvane.Platform.Kits.Walking;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Navigation;

namespace Korvane.Game.Tests.Content;

/// <summary>
/// Three minutes of traffic and walkers on the content city around a player driving fast, with
/// shots fired among the walkers now and then: nothing stuck, nothing inside anything, nobody off
/// the walkable ground or under it, no NaN.
/// </summary>
public sealed class CityTrafficSoakTests
{
    [Fact]
    public void Three_minutes_of_city_traffic_and_walkers_stay_sound()
    {
        using var rig = new CityTrafficRig();
        Vector3 start = rig.Build.Nodes[400].Transform.Position;
        AIVehicle player = rig.AddPlayer(start);
        rig.AddCars(start, 30);
        rig.AddWalkers(start, 40);
        NavigationSystem nav = rig.Engine.GetSystem<NavigationSystem>();
        // AddCars gives up after 2000 tries, so the count is checked to keep a thin street from
        // passing unnoticed.
        Assert.Equal(30, rig.Cars.Count);
        Assert.Equal(40, rig.Walkers.Count);

        var drivers = new List<AIVehicle>(rig.Cars) { player };
        // For each car, the place it last counted as moving and the time it got there.
        var anchors = drivers.ToDictionary(c => c, c => (Position: c.Transform.Position, Since: 0.0));
        double longestStand = 0.0;
        int alarms = 0;
        int fled = 0;
        int waitsAtJunctions = 0;
        const int frames = 60 * 180;
        for (int frame = 1; frame <= frames; frame++)
        {
            // Set before each frame because the player moves; otherwise navigation would keep to
            // an old focus.
            nav.FocusOverride = player.Transform.Position;
            rig.Engine.RunFrame(CityTrafficRig.Frame);
            double now = frame * CityTrafficRig.Frame;

            // Now and then a shot among the walkers near the player.
            if (frame % (60 * 8) == 0)
            {
                AICharacterControl target = rig.Walkers.MinBy(w => Vector3.DistanceSquared(w.Transform.Position, player.Transform.Position))!;
                alarms++;
                fled += CrowdAlarm.Raise(target.Transform.Position + new Vector3(3f, 0f, 0f), 15f);
            }

            foreach (AIVehicle car in drivers)
            {
                Vector3 p = car.Transform.Position;
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"a car is at {p}");
                (Vector3 anchor, double since) = anchors[car];
                // Distance is taken from the anchor and not from the last frame, so a slow car
                // still counts as moving: at 0.3 units a second it gets a new anchor after about 4
                // s. One that rocks back and forth within 1 unit counts as standing, and fails
                // after 10 s.
                if (Vector3.Distance(p, anchor) > 1f)
                {
                    anchors[car] = (p, now);
                }
                else
                {
                    longestStand = Math.Max(longestStand, now - since);
                    Assert.True(now - since <= 10.0, $"a car has stood at {p} for {now - since:0.0} s (gave up {car.GiveUps} times, blocked {car.BlockedSeconds:0.0} s)");
                }
            }

            // Adds one for each waiting car in each frame, so a single car waiting 2 s adds 120.
            waitsAtJunctions += drivers.Count(c => c.IsWaitingAtJunction);
            // The 31 drivers make 465 pairs, so they are compared only every third frame.
            if (frame % 3 == 0)
            {
                for (int i = 0; i < drivers.Count; i++)
                {
                    for (int j = i + 1; j < drivers.Count; j++)
                    {
                        // 64 is 8 units squared, which skips the exact test for distant pairs
                        // without a square root.
                        if (Vector3.DistanceSquared(drivers[i].Transform.Position, drivers[j].Transform.Position) < 64f)
                        {
                            Assert.False(Footprints.Overlap(drivers[i], drivers[j]), $"two cars inside each other at {drivers[i].Transform.Position} and {drivers[j].Transform.Position}");
                        }
                    }
                }
            }

            foreach (AICharacterControl walker in rig.Walkers)
            {
                Vector3 p = walker.Transform.Position;
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"a walker is at {p}");
                int cell = rig.Grid.CellAt(p);
                // A negative cell means the point is off the grid; testing that first keeps it
                // from being used to look up an area.
                Assert.True(cell >= 0 && rig.Grid.AreaAt(cell) != NavArea.NotWalkable, $"a walker stands off the walkable ground at {p}");
                Assert.True(p.Y >= rig.Grid.HeightAt(cell) - 0.01f, $"a walker is under the ground at {p}");
            }
        }

        // It was a busy three minutes, not an empty one.
        Assert.True(Vector3.Distance(player.Transform.Position, start) > 100f || player.GiveUps > 0);
        Assert.True(fled > 0, "no walker ever ran from a shot");
        Assert.True(waitsAtJunctions > 0, "no car ever waited at a junction");
        // The player isn't in rig.Cars, so it alone may have crashed.
        Assert.All(rig.Cars, c => Assert.False(c.IsCrashed));
        Console.WriteLine($"soak: longest stand {longestStand:0.0} s, give-ups {drivers.Sum(c => c.GiveUps)}, alarms {alarms} ({fled} walkers ran), paths planned {nav.PathsPlanned}, reused {nav.PathCacheHits}");
    }
}

/// <summary>Whether the footprints (rectangles on the ground) of two vehicles overlap.</summary>
internal static class Footprints
{
    /// <summary>
    /// Separating axis test: two rectangles are apart if their projections leave a gap along a side
    /// direction of either one, so four axes settle it. Side by side with half widths of 1, centres
    /// 1.99 apart exceed 1 + 1 - 0.02 = 1.98 and count as apart, while 1.5 apart overlaps. The 0.02
    /// forgives bodies that barely touch.
    /// </summary>
    public static bool Overlap(AIVehicle a, AIVehicle b)
    {
        Span<Vector2> axes = stackalloc Vector2[4];
        var ca = new Vector2(a.Transform.Position.X, a.Transform.Position.Z);
        var cb = new Vector2(b.Transform.Position.X, b.Transform.Position.Z);
        Vector2 fa = Forward(a);
        Vector2 fb = Forward(b);
        axes[0] = fa;
        axes[1] = new Vector2(fa.Y, -fa.X);
        axes[2] = fb;
        axes[3] = new Vector2(fb.Y, -fb.X);
        foreach (Vector2 axis in axes)
        {
            if (MathF.Abs(Vector2.Dot(cb - ca, axis)) > Extent(a, fa, axis) + Extent(b, fb, axis) - 0.02f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Flattened to the ground and scaled back to length 1, as the projections need; a vehicle
    /// pointing straight up or down would have no usable direction.
    /// </summary>
    private static Vector2 Forward(AIVehicle v) => Vector2.Normalize(new Vector2(v.Transform.Forward.X, v.Transform.Forward.Z));

    /// <summary>
    /// Half the length of the rectangle's shadow on a unit axis. At 45 degrees, a half length of 2
    /// and a half width of 1 give 0.707 * 2 + 0.707 * 1, about 2.12.
    /// </summary>
    private static float Extent(AIVehicle v, Vector2 forward, Vector2 axis)
    {
        var side = new Vector2(forward.Y, -forward.X);
        return (MathF.Abs(Vector2.Dot(forward, axis)) * v.HalfLength) + (MathF.Abs(Vector2.Dot(side, axis)) * v.HalfWidth);
    }
}
