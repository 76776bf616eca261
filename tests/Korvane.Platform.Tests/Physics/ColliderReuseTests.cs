/*
 * Checks that colliders and bodies can leave the physics world and come back without stale shapes
 * or new allocations. One test moves and switches a lone static wall, probing the old and new
 * places with downward rays. The other cycles a falling crate and a trigger post through object
 * pools, measures the bytes allocated, then drops the crate again to see that it still collides.
 */
using System.Numerics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using PhysicsQueries = Korvane.Platform.Physics.Physics;

namespace Korvane.Platform.Tests.Physics;

/// <summary>Colliders and bodies that leave the world and come back (pooled objects): nothing left behind, nothing made anew.</summary>
public sealed class ColliderReuseTests
{
    [Fact]
    public void A_moved_static_collider_that_is_switched_off_leaves_nothing_to_hit_and_is_found_again_when_back()
    {
        using var engine = TestEngine.Create();
        var wall = new GameObject("Wall");
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 2f, 2f));
        engine.Frames(2);
        // The earlier frames put the wall in the world at the origin, so this moves an existing
        // collider rather than placing a new one.
        wall.Transform.Position = new Vector3(10f, 0f, 0f);
        engine.Frames(2);
        Assert.True(PhysicsQueries.Raycast(new Vector3(10f, 5f, 0f), -Vector3.UnitY, 10f));

        wall.SetActive(false);
        engine.Frames(1);
        Assert.False(PhysicsQueries.Raycast(new Vector3(10f, 5f, 0f), -Vector3.UnitY, 10f));

        // Moved while inactive, the wall must return at x 20 only; a pose kept from before the
        // switch-off would still answer the ray at x 10.
        wall.Transform.Position = new Vector3(20f, 0f, 0f);
        wall.SetActive(true);
        engine.Frames(2);
        Assert.False(PhysicsQueries.Raycast(new Vector3(10f, 5f, 0f), -Vector3.UnitY, 10f));
        Assert.True(PhysicsQueries.Raycast(new Vector3(20f, 5f, 0f), -Vector3.UnitY, 10f));
    }

    [Fact]
    public void Pooled_colliders_and_bodies_come_back_without_allocating_and_still_collide()
    {
        using var engine = TestEngine.Create();
        new GameObject("Ground").AddComponent<BoxCollider>(c => (c.Size, c.Center) = (new Vector3(100f, 2f, 100f), new Vector3(0f, -1f, 0f)));
        GameObject crate = GameObject.NewTemplate("Crate");
        // Raising the box by half its height puts the crate's origin at its underside, so a crate
        // at rest on the ground reads a height near 0.
        crate.AddComponent<BoxCollider>(c => c.Center = new Vector3(0f, 0.5f, 0f));
        crate.AddComponent<Rigidbody>(b => b.Mass = 5f);
        GameObject post = GameObject.NewTemplate("Post");
        post.AddComponent<CapsuleCollider>(c => (c.Radius, c.Height, c.Center, c.IsTrigger) = (0.3f, 1.8f, new Vector3(0f, 0.9f, 0f), true));
        var crates = new ObjectPool(crate, 4);
        var posts = new ObjectPool(post, 4);
        crates.Prewarm(2);
        posts.Prewarm(2);
        void Use()
        {
            GameObject a = crates.Take(new Vector3(0f, 3f, 0f), Quaternion.Identity);
            GameObject p = posts.Take(new Vector3(5f, 0f, 0f), Quaternion.Identity);
            engine.Frames(2);
            p.Transform.Position += new Vector3(0.5f, 0f, 0f);
            engine.Frames(2);
            crates.Return(a);
            posts.Return(p);
            engine.Frames(1);
        }

        // These rounds come before the measurement so that one-time costs, such as JIT compilation
        // and growing collections, stay out of the byte count.
        for (int i = 0; i < 4; i++)
        {
            Use();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            Use();
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);

        // Still solid and awake: a crate dropped again lands on the ground, straight away and after a long wait in the pool.
        foreach (double wait in new[] { 0.0, 6.0 })
        {
            engine.Seconds(wait);
            GameObject landed = crates.Take(new Vector3(0f, 3f, 0f), Quaternion.Identity);
            engine.Seconds(0.3);
            // Free fall at about 9.8 m/s² covers some 0.44 m in 0.3 s, down to about 2.56; a crate
            // that came back asleep would still be at 3.
            Assert.True(landed.Transform.Position.Y < 2.8f, "it falls");
            engine.Seconds(2);
            Assert.InRange(landed.Transform.Position.Y, -0.05f, 0.1f);
            crates.Return(landed);
        }
    }
}
