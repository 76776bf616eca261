/*
 * Checks that a body loses its motion when its object is hidden, and that BodyMotion can carry
 * that motion across. Take records it from the root before hiding, and Restore gives it back once
 * the root is active again. The same scene runs with and without Restore, so the second case shows
 * what is lost.
 */
using System.Numerics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using static Korvane.Platform.Tests.Physics.PhysicsTestScene;

namespace Korvane.Platform.Tests.Physics;

public sealed class BodyMotionTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hidden_body_comes_back_at_rest_unless_its_motion_was_kept_and_given_back(bool kept)
    {
        using var engine = TestEngine.Create();
        var root = new GameObject("Car");
        Rigidbody hull = DynamicBox("Hull", Vector3.Zero, gravity: false);
        // Without drag the spin stays at 1, so it can be compared exactly later.
        hull.AngularDrag = 0f;
        hull.Transform.SetParent(root.Transform);
        Rigidbody kinematic = DynamicBox("Lift", new Vector3(5f, 0f, 0f), gravity: false);
        kinematic.IsKinematic = true;
        kinematic.Transform.SetParent(root.Transform);
        engine.Seconds(0.1);
        hull.Velocity = new Vector3(0f, 0f, 40f);
        hull.AngularVelocity = new Vector3(0f, 1f, 0f);
        engine.Seconds(0.1);

        var motion = new BodyMotion();
        motion.Take(root);
        // Two bodies hang under the root, but the kinematic one is not recorded.
        Assert.Equal(1, motion.Count);
        root.SetActive(false);
        engine.Seconds(0.5);
        root.SetActive(true);
        if (kept)
        {
            motion.Restore();
            Assert.Equal(0, motion.Count);
        }

        float z = hull.Transform.Position.Z;
        engine.Seconds(0.5);
        Assert.Equal(kept ? 40f : 0f, hull.Velocity.Z, 0.01f);
        Assert.Equal(kept ? 1f : 0f, hull.AngularVelocity.Y, 0.01f);
        // At 40 m/s for 0.5 s the restored hull travels 20 m; the other stays where it was.
        Assert.Equal(kept ? 20f : 0f, hull.Transform.Position.Z - z, 0.1f);
    }
}
