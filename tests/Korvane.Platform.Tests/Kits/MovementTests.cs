/*
 * Sends objects along routes and checks their position, their events and what they do at the
 * route's end. WaypointMover takes its points directly, while SplineMover gets them through a
 * PathManager and follows a curve through them. Points turns coordinates into transforms, and
 * simulated time is then advanced so that speed times seconds predicts where each mover should be.
 */
using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.Movement;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Tests.Kits;

public class MovementTests
{
    [Theory]
    [InlineData(RouteEnd.Stop, 30f, true)]
    [InlineData(RouteEnd.Loop, 30f, false)]
    [InlineData(RouteEnd.PingPong, 30f, false)]
    public void A_waypoint_mover_walks_its_route_at_its_speed_and_acts_at_the_end(RouteEnd end, float seconds, bool finished)
    {
        using Engine engine = TestEngine.Create();
        // From the origin the route is three legs of 10 m, 30 m in all, so at 10 m/s the last
        // point is reached after 3 s.
        Transform[] points = Points(new Vector3(0, 0, 10), new Vector3(10, 0, 10), new Vector3(10, 0, 0));
        var mover = new GameObject("Jet").AddComponent<WaypointMover>(m =>
        {
            m.waypoints = points;
            m.movementSpeed = 10f;
            m.endAction = end;
        });
        int arrivals = 0;
        mover.Arrived += _ => arrivals++;

        engine.Seconds(1.5);
        Assert.Equal(0, arrivals);
        // After 15 m the first leg is done and the second is half covered: x is about 5 and the
        // mover is heading for index 1.
        Assert.InRange(mover.Transform.Position.X, 4f, 6f);
        Assert.Equal(1, mover.currentIndex);

        // Brings the total to 3.1 s, just past the end, so exactly one arrival is due whatever the
        // end action.
        engine.Seconds(1.6);
        Assert.True(mover.ArrivedAtLast);
        Assert.Equal(1, arrivals);

        engine.Seconds(seconds - 3.1);
        Assert.Equal(finished, mover.IsFinished);
        if (finished)
        {
            Assert.Equal(new Vector3(10, 0, 0), mover.Transform.Position);
        }
        else
        {
            // With 27 s left, a mover that carries on reaches its end again, while a stopped one
            // rests exactly on the last point.
            Assert.True(arrivals > 1);
        }

    }

    [Fact]
    public void A_waypoint_mover_faces_the_point_it_heads_for_and_its_speed_can_change_on_the_way()
    {
        using Engine engine = TestEngine.Create();
        var mover = new GameObject("Jet").AddComponent<WaypointMover>(m =>
        {
            m.waypoints = Points(new Vector3(100, 0, 0));
            m.movementSpeed = 10f;
            // Zero must not mean that the mover cannot turn: it still has to face +X, towards its
            // point, after a second.
            m.rotationSpeed = 0f;
        });

        engine.Seconds(1);
        Assert.True(Vector3.Distance(Vector3.UnitX, mover.Transform.Forward) < 1e-3f);
        float before = mover.Transform.Position.X;
        mover.movementSpeed = 80f;
        engine.Seconds(0.5);
        // Half a second at 80 m/s is 40 m. The point lies 100 m out, so arrival does not cut the
        // distance short.
        Assert.InRange(mover.Transform.Position.X - before, 38f, 42f);
    }

    [Fact]
    public void A_spline_mover_passes_through_every_point_and_stops_at_the_end()
    {
        using Engine engine = TestEngine.Create();
        var path = new GameObject("Route").AddComponent<PathManager>(p => p.waypoints = Points(new Vector3(0, 0, 0), new Vector3(20, 0, 0), new Vector3(20, 0, 20), new Vector3(0, 0, 20)));
        var mover = new GameObject("Car").AddComponent<SplineMover>(m =>
        {
            m.pathContainer = path;
            m.speed = 20f;
            m.onStart = true;
        });
        var ended = 0;
        mover.PathEnded += _ => ended++;
        float nearest = float.MaxValue;

        for (int i = 0; i < 60 * 5; i++)
        {
            engine.Frames(1);
            // Sampled each frame because the third point is passed midway, and the final position
            // would not show it.
            nearest = MathF.Min(nearest, Vector3.Distance(mover.Transform.Position, new Vector3(20, 0, 20)));
        }

        Assert.True(nearest < 0.5f, $"closest to the third point: {nearest}");
        Assert.False(mover.IsMoving);
        Assert.Equal(1, ended);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 20), mover.Transform.Position) < 1e-3f);
        // Straight legs would add up to 60 m; a curve through the same points is longer, but
        // should not swing out far.
        Assert.InRange(mover.Length, 60f, 75f);
    }

    [Fact]
    public void Move_to_path_travels_from_where_the_object_stands_and_a_loop_skips_that_approach_later()
    {
        using Engine engine = TestEngine.Create();
        var path = new GameObject("Route").AddComponent<PathManager>(p => p.waypoints = Points(new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 10)));
        var enemy = new GameObject("Enemy");
        enemy.Transform.Position = new Vector3(-30, 0, 0);
        var mover = enemy.AddComponent<SplineMover>();
        engine.Frames(1);

        mover.SetPath(path);
        mover.moveToPath = true;
        mover.loopType = RouteEnd.Loop;
        mover.speed = 30f;
        mover.StartMove();
        engine.Frames(1);
        // One frame after starting, the enemy must still be near -30: it travels to the route and
        // does not jump there.
        Assert.True(enemy.Transform.Position.X < -25f);

        engine.Seconds(10);
        Assert.True(mover.EndsReached >= 2);
        // A loop that included the approach would lead back towards x = -30. The margin below 0
        // leaves room for the curve to bulge past the first point.
        Assert.True(enemy.Transform.Position.X > -3f, $"left the loop: {enemy.Transform.Position}");
        Assert.True(mover.IsMoving);
    }

    /// <summary>
    /// The order of the arguments becomes the order of the route.
    /// </summary>
    private static Transform[] Points(params Vector3[] positions)
    {
        var result = new Transform[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            var go = new GameObject($"P{i}");
            go.Transform.Position = positions[i];
            result[i] = go.Transform;
        }

        return result;
    }
}
