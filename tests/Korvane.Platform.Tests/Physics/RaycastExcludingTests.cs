using System.Numerics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using static Korvane.Platform.Tests.Physics.PhysicsTestScene;

namespace Korvane.Platform.Tests.Physics;

using Physics = Korvane.Platform.Physics.Physics;

public class RaycastExcludingTests
{
    [Fact]
    public void A_ray_that_excludes_a_body_sees_past_all_of_its_colliders_and_nothing_else()
    {
        using var engine = TestEngine.Create();
        Ground();
        Rigidbody truck = DynamicBox("truck", new Vector3(0f, 3f, 0f), gravity: false);
        var trailer = new GameObject("trailer", truck.GameObject);
        trailer.Transform.LocalPosition = new Vector3(0f, -1.5f, 0f);
        trailer.AddComponent<BoxCollider>();
        Rigidbody other = DynamicBox("other", new Vector3(0f, 0.5f, 0f), gravity: false);
        engine.Frames(2);

        // From above the truck: plain casts stop on its cab, excluding it they pass its cab and its trailer.
        var from = new Vector3(0f, 6f, 0f);
        Assert.True(Physics.Raycast(from, -Vector3.UnitY, out RaycastHit plain, 20f));
        Assert.Same(truck, plain.Rigidbody);
        Assert.True(Physics.RaycastExcluding(truck, from, -Vector3.UnitY, out RaycastHit past, 20f));
        Assert.Same(other, past.Rigidbody);
        Assert.Equal(5f, past.Distance, 3);

        // Excluding the other body instead leaves the truck in the way; with nothing else below, the ground.
        Assert.True(Physics.RaycastExcluding(other, from, -Vector3.UnitY, out RaycastHit blocked, 20f));
        Assert.Same(truck, blocked.Rigidbody);
        other.GameObject.SetActive(false);
        engine.Frames(1);
        Assert.True(Physics.RaycastExcluding(truck, from, -Vector3.UnitY, out RaycastHit ground, 20f));
        Assert.Null(ground.Rigidbody);
        Assert.Equal(6f, ground.Distance, 3);

        // And the exclusion lasts for that one query only.
        Assert.True(Physics.Raycast(from, -Vector3.UnitY, out RaycastHit again, 20f));
        Assert.Same(truck, again.Rigidbody);
    }
}
