/*
 * Clones two movers from one template, sets them on the same route and checks that each measures
 * its own path. The clones differ in start position and in moveToPath, so their lengths must
 * differ too.
 */
using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.Movement;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Tests.Kits;

public sealed class SplineMoverCloneTests
{
    [Fact]
    public void A_cloned_mover_measures_its_own_route_and_follows_it()
    {
        using Engine engine = TestEngine.Create();
        var path = new GameObject("Route");
        for (int i = 0; i < 3; i++)
        {
            new GameObject("P" + i, path).Transform.Position = new Vector3(0f, 0f, 10f * i);
        }

        // No waypoints are assigned, so the route has to come from the child objects, which
        // therefore exist before this component is added.
        PathManager route = path.AddComponent<PathManager>();
        GameObject template = GameObject.NewTemplate("Patrol");
        template.AddComponent<SplineMover>(m => m.speed = 5f);
        SplineMover a = template.Clone(new Vector3(3f, 0f, -5f), Quaternion.Identity).GetComponent<SplineMover>()!;
        SplineMover b = template.Clone(Vector3.Zero, Quaternion.Identity).GetComponent<SplineMover>()!;
        a.SetPath(route);
        a.moveToPath = true;
        a.StartMove();
        b.SetPath(route);
        b.StartMove();
        engine.Seconds(1);

        Assert.True(a.IsMoving && b.IsMoving);
        // The route is 20 m long, and the first clone starts about 5.8 m away from its beginning.
        Assert.True(a.Length > b.Length, "the approach from off the route is measured too");
        Assert.InRange(b.Transform.Position.Z, 4.5f, 5.5f);
    }
}
