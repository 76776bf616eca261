/*
 * Tests that static box colliders still behave as separate objects when some of them are switched
 * off, moved or scaled while their neighbours stay. Each test creates the engine first, builds its
 * row with Posts, changes some objects, then steps the engine before it queries. Raycasts tell
 * which collider is at a place and how high its top is, while two sleeping boxes and a contact log
 * show how other objects react to the change.
 */
using System.Numerics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using static Korvane.Platform.Tests.Physics.PhysicsTestScene;

namespace Korvane.Platform.Tests.Physics;

// The test namespace hides the class behind the platform namespace of the same name.
using Physics = Korvane.Platform.Physics.Physics;

public class StaticColliderTests
{
    /// <summary>A row of turned, offset static posts under one root, more than share one Jitter body.</summary>
    private static BoxCollider[] Posts(int count)
    {
        var root = new GameObject("Posts");
        var posts = new BoxCollider[count];
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Post" + i, root);
            go.Transform.LocalPosition = new Vector3(i * 3f, 0f, 0f);
            // The turn is about the vertical axis through the post, so a ray straight down at its
            // position meets the flat top at local height 2 whatever the angle. Corners reach
            // about 0.71 from that axis and posts stand 3 apart, so neighbours do not overlap.
            go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.3f);
            posts[i] = go.AddComponent<BoxCollider>(c =>
            {
                c.Size = new Vector3(1f, 2f, 1f);
                c.Center = new Vector3(0f, 1f, 0f);
            });
        }

        return posts;
    }

    /// <summary>
    /// Casts from 10 above the given point, so a top at height h over that point gives a distance
    /// of 10 - h. A miss returns null, and the distance then measures nothing, so check the
    /// collider first.
    /// </summary>
    private static Collider? Below(Vector3 at, out float distance)
    {
        bool hit = Physics.Raycast(at + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out RaycastHit h);
        distance = h.Distance;
        return hit ? h.Collider : null;
    }

    [Fact]
    public void Each_static_collider_answers_for_itself_as_its_neighbours_leave_move_and_grow()
    {
        using var engine = TestEngine.Create();
        BoxCollider[] posts = Posts(100);
        engine.Frames(2);
        for (int i = 0; i < posts.Length; i++)
        {
            Assert.Same(posts[i], Below(posts[i].Transform.Position, out float distance));
            Assert.Equal(8f, distance, 1e-3f);
        }

        // Every third leaves, post 1 moves up by a metre and post 4 doubles in height.
        for (int i = 0; i < posts.Length; i += 3)
        {
            posts[i].GameObject.SetActive(false);
        }

        posts[1].Transform.Position += Vector3.UnitY;
        posts[4].Transform.LocalScale = new Vector3(1f, 2f, 1f);
        engine.Frames(2);

        // Indices 0, 3, ... 99 are 34 posts, which leaves 100 - 34 = 66. Posts 1 and 4 are not
        // multiples of 3, so they still count.
        Assert.Equal(66, engine.World().StaticColliderCount);
        for (int i = 0; i < posts.Length; i++)
        {
            Collider? hit = Below(posts[i].Transform.Position, out float distance);
            if (i % 3 == 0)
            {
                Assert.Null(hit);
                continue;
            }

            Assert.Same(posts[i], hit);
            float top = i == 1 ? 3f : i == 4 ? 4f : 2f;
            // The ray starts 10 above the post's own position but top is a world height, so the
            // position's Y is added back. Post 1 gives 10 - 3 + 1 = 8, post 4 gives 10 - 4 + 0 =
            // 6.
            Assert.Equal(10f - top + posts[i].Transform.Position.Y, distance, 1e-3f);
        }

        // Back again, each where it was.
        for (int i = 0; i < posts.Length; i += 3)
        {
            posts[i].GameObject.SetActive(true);
        }

        engine.Frames(1);
        Assert.Equal(100, engine.World().StaticColliderCount);
        Assert.Same(posts[99], Below(posts[99].Transform.Position, out _));
    }

    [Fact]
    public void A_sleeping_box_falls_when_the_static_collider_under_it_leaves_or_moves_away()
    {
        using var engine = TestEngine.Create();
        BoxCollider[] posts = Posts(40);

        // Post 10 carries a second collider on the same object, a wide slab that moves with it.
        BoxCollider slab = posts[10].GameObject.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(2.5f, 0.2f, 2.5f);
            c.Center = new Vector3(0f, 2.1f, 0f);
        });
        Rigidbody onLeaving = DynamicBox("on leaving", posts[5].Transform.Position + new Vector3(0f, 2.6f, 0f));
        Rigidbody onMoving = DynamicBox("on moving", posts[10].Transform.Position + new Vector3(0f, 2.8f, 0f));
        engine.Seconds(5);
        Assert.True(onLeaving.IsSleeping);
        Assert.True(onMoving.IsSleeping);
        // The slab's top is at 2.1 + 0.1 = 2.2 and the box's centre rests 0.5 above it. Resting on
        // the post itself, whose top is at 2, would give 2.5 and fail.
        Assert.Equal(2.7f, onMoving.Transform.Position.Y, 0.05f);

        posts[5].GameObject.SetActive(false);
        posts[10].Transform.Position += new Vector3(0f, 0f, 20f);
        engine.Seconds(1);
        // The test puts no ground under the row, so a box that wakes drops past zero, while one
        // left asleep would stay at its resting height.
        Assert.True(onLeaving.Transform.Position.Y < 0f);
        Assert.True(onMoving.Transform.Position.Y < 0f);

        // Both colliders of the moved object went with it.
        Vector3 moved = posts[10].Transform.Position;
        // At 1.1 from the axis the ray clears the post but still meets the slab, which is 1.25 to
        // each side. The sideways ray below runs at height 1, under the slab's lower face at 2, so
        // it can only meet the post.
        Assert.Same(slab, Below(moved + new Vector3(1.1f, 0f, 0f), out _));
        Assert.True(Physics.Raycast(moved + new Vector3(0f, 1f, -5f), Vector3.UnitZ, out RaycastHit side));
        Assert.Same(posts[10], side.Collider);
    }

    [Fact]
    public void A_moved_static_collider_that_leaves_takes_all_of_itself_with_it()
    {
        using var engine = TestEngine.Create();
        BoxCollider post = Posts(1)[0];
        var visitor = new GameObject("visitor");
        visitor.Transform.Position = new Vector3(20f, 0f, 0f);
        visitor.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        visitor.AddComponent<SphereCollider>(c => c.IsTrigger = true);
        ContactLog log = visitor.AddComponent<ContactLog>();
        engine.Frames(1);

        // Moved once it stands alone; then it leaves and comes back somewhere else.
        post.Transform.Position = new Vector3(10f, 0f, 0f);
        engine.Frames(1);
        post.GameObject.SetActive(false);
        // Moved while inactive, so coming back must place the collider at x = 20 and not at 10,
        // where it last stood.
        post.Transform.Position = new Vector3(20f, 0f, 0f);
        post.GameObject.SetActive(true);
        engine.Frames(1);
        post.GameObject.SetActive(false);
        engine.Frames(2);

        foreach (float x in (float[])[0f, 10f, 20f])
        {
            // Triggers are ignored because the visitor's own trigger sphere sits at x = 20 and
            // would count as a hit.
            Assert.False(Physics.Raycast(new Vector3(x, 10f, 0f), -Vector3.UnitY, out _, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore), $"nothing is left at x = {x}");
        }

        // The whole list is compared, so a second entry of any kind fails the test.
        Assert.Equal(new[] { "trigger+ Post0" }, log.Events);
    }
}
