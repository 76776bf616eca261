/*
 * Checks which trigger and collision events objects receive, in what order and with what contact
 * data. Each test builds a small scene, attaches ContactLog components, runs the engine for a set
 * time and compares the recorded strings. Comparing whole lists also rules out repeated or
 * unexpected events. The later tests change the world from inside a handler and switch collisions
 * off for chosen pairs or layers.
 */
using System.Numerics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using static Korvane.Platform.Tests.Physics.PhysicsTestScene;

namespace Korvane.Platform.Tests.Physics;

// The test namespace hides the class behind the platform namespace of the same name.
using Physics = Korvane.Platform.Physics.Physics;

public class ContactEventTests
{
    /// <summary>
    /// The texts are not just labels: BuildCrossing switches on them, and both it and the test look
    /// at how they begin or end. A text that matches no case falls through to the sleeping-box
    /// scene, so change them together.
    /// </summary>
    public static TheoryData<string> TriggerCrossings => new()
    {
        "dynamic ball falls through a static trigger",
        "kinematic box crosses a static trigger",
        "kinematic trigger sweeps over a static box",
        "kinematic trigger crosses a static trigger",
        "dynamic trigger ball falls past a static box",
        "static trigger is moved over a sleeping box and away",
    };

    [Theory]
    [MemberData(nameof(TriggerCrossings))]
    public void A_trigger_reports_entry_once_and_exit_once(string crossing)
    {
        using var engine = TestEngine.Create();
        (GameObject zone, GameObject visitor) = BuildCrossing(engine, crossing);
        // The logs are attached only after the scene is built. In the sleeping-box case the build
        // has already run three seconds, so the box's landing contact with the ground came earlier
        // and does not appear in its log.
        ContactLog zoneLog = zone.AddComponent<ContactLog>();
        ContactLog visitorLog = visitor.AddComponent<ContactLog>();

        // Three seconds is enough for a full pass: a mover at 5 m/s goes from x -5 to x 10, well
        // clear of a target at the origin.
        engine.Seconds(3);
        // Only the sleeping-box case passes both tests. The kinematic box is also a visitor with a
        // body, but its text begins differently.
        if (visitor.GetComponent<Rigidbody>() is { } body && crossing.StartsWith("static trigger", StringComparison.Ordinal))
        {
            Assert.True(body.IsSleeping, "a trigger does not wake what it passes");
        }

        // The two sides must mirror each other: one entry followed by one exit, each naming the
        // other object.
        Assert.Equal(new[] { $"trigger+ {visitor.Name}", $"trigger- {visitor.Name}" }, zoneLog.Events);
        Assert.Equal(new[] { $"trigger+ {zone.Name}", $"trigger- {zone.Name}" }, visitorLog.Events);
    }

    /// <summary>
    /// Returns the object carrying the trigger first and what it meets second; where both are
    /// triggers, the moving one comes first. No frames are run here except in the default case,
    /// which needs a box that has gone to sleep.
    /// </summary>
    private static (GameObject Zone, GameObject Visitor) BuildCrossing(Hosting.Engine engine, string crossing)
    {
        switch (crossing)
        {
            case "dynamic ball falls through a static trigger":
                return (StaticBox("zone", new Vector3(0f, 5f, 0f), new Vector3(4f, 1f, 4f), trigger: true).GameObject,
                    Ball("ball", new Vector3(0f, 8f, 0f)).GameObject);
            case "kinematic box crosses a static trigger":
            {
                var zone = StaticBox("zone", Vector3.Zero, new Vector3(2f), trigger: true).GameObject;
                var box = new GameObject("box");
                box.Transform.Position = new Vector3(-5f, 0f, 0f);
                box.AddComponent<Rigidbody>(b => b.IsKinematic = true);
                box.AddComponent<BoxCollider>();
                // The zone reaches x -1 and the unit box half a metre ahead of its centre, so they
                // meet at centre x -1.5 after 0.7 s and part at x 1.5 after 1.3 s.
                box.AddComponent<LinearMover>(m => m.Velocity = new Vector3(5f, 0f, 0f));
                return (zone, box);
            }

            case "kinematic trigger sweeps over a static box":
            case "kinematic trigger crosses a static trigger":
            {
                // True for "crosses a static trigger" and false for "sweeps over a static box", so
                // one scene serves both cases and only the target's trigger flag differs.
                bool both = crossing.EndsWith("trigger", StringComparison.Ordinal);
                var target = StaticBox("target", Vector3.Zero, new Vector3(1f), trigger: both).GameObject;
                var sweeper = new GameObject("sweeper");
                sweeper.Transform.Position = new Vector3(-5f, 0f, 0f);
                sweeper.AddComponent<Rigidbody>(b => b.IsKinematic = true);
                sweeper.AddComponent<SphereCollider>(c =>
                {
                    c.IsTrigger = true;
                    c.Radius = 1f;
                });
                sweeper.AddComponent<LinearMover>(m => m.Velocity = new Vector3(5f, 0f, 0f));
                return (sweeper, target);
            }

            case "dynamic trigger ball falls past a static box":
                return (Ball("probe", new Vector3(0f, 8f, 0f), trigger: true).GameObject,
                    StaticBox("ledge", new Vector3(0f, 4f, 0f), new Vector3(2f, 0.5f, 2f)).GameObject);
            default:
            {
                Ground();
                Rigidbody sleeper = DynamicBox("sleeper", new Vector3(0f, 0.5f, 0f));
                // The box must be asleep before the moving zone exists; otherwise the zone would
                // already be crossing during the wait and the test could not tell whether it wakes
                // a sleeper.
                engine.Seconds(3);
                Assert.True(sleeper.IsSleeping);
                // The zone spans y -0.5 to 1.5 and so overlaps the floor as well. The expected
                // lists hold no Ground entry, so two colliders without bodies must raise no event.
                var zone = StaticBox("zone", new Vector3(-5f, 0.5f, 0f), new Vector3(2f), trigger: true).GameObject;
                zone.AddComponent<LinearMover>(m => m.Velocity = new Vector3(5f, 0f, 0f));
                return (zone, sleeper.GameObject);
            }
        }
    }

    [Fact]
    public void Collision_start_and_end_fire_once_per_pair_with_the_contact()
    {
        using var engine = TestEngine.Create();
        BoxCollider ground = Ground();
        ContactLog groundLog = ground.GameObject.AddComponent<ContactLog>();
        Rigidbody box = DynamicBox("box", new Vector3(0f, 3f, 0f));
        ContactLog boxLog = box.GameObject.AddComponent<ContactLog>();

        engine.Seconds(2);
        // After two seconds the box has been resting for a while, and there is still a single
        // entry: lasting contact is not reported again.
        Assert.Equal(new[] { "collision+ Ground" }, boxLog.Events);
        Assert.Equal(new[] { "collision+ box" }, groundLog.Events);

        Collision landing = boxLog.Collisions[0];
        Assert.Same(ground, landing.Collider);
        Assert.Same(ground.GameObject, landing.GameObject);
        // The ground has no Rigidbody, so the box's record of the other side holds a collider and
        // an object but no body.
        Assert.Null(landing.Rigidbody);
        Assert.Same(box.GetComponent<BoxCollider>(), landing.ThisCollider);
        Assert.Equal(0f, landing.Point.Y, 0.1f);
        // The contact may lie anywhere under the box, whose half width is 0.5; the extra 0.01
        // leaves room for solver tolerance.
        Assert.InRange(MathF.Abs(landing.Point.X), 0f, 0.51f);
        Assert.Equal(Vector3.UnitY, landing.Normal, new Vector3Comparer(1e-3f));
        // The velocity is the other side's minus the receiver's own. A fall from centre height 3
        // to 0.5 gives about 7 m/s downwards, so the still ground appears to rise at +7.
        Assert.True(landing.RelativeVelocity.Y > 5f, $"the ground rises at the box at impact speed: {landing.RelativeVelocity}");

        Collision hit = groundLog.Collisions[0];
        Assert.Same(box, hit.Rigidbody);
        // The ground sees the same contact from its side, so the normal and the relative velocity
        // both change sign; the velocity must match exactly, without a tolerance.
        Assert.Equal(-Vector3.UnitY, hit.Normal, new Vector3Comparer(1e-3f));
        Assert.Equal(-landing.RelativeVelocity, hit.RelativeVelocity);

        // Lifting the body by its position breaks the contact without a bounce. In the next 0.1 s
        // it falls only about 0.05 m, so the exit must show without a second entry.
        box.Position = new Vector3(0f, 3f, 0f);
        engine.Seconds(0.1);
        Assert.Equal(new[] { "collision+ Ground", "collision- Ground" }, boxLog.Events);
        Assert.Equal(new[] { "collision+ box", "collision- box" }, groundLog.Events);

        // The 2.5 m fall takes about 0.7 s, so the box has landed again: two entries and still one
        // exit.
        engine.Seconds(2);
        Assert.Equal(2, boxLog.Count("collision+"));
        Assert.Equal(1, boxLog.Count("collision-"));
    }

    [Theory]
    [InlineData(true, 30f)]
    [InlineData(false, 30f)]
    [InlineData(true, 4f)]
    public void A_body_stopped_short_by_another_reports_the_collision(bool kinematicTarget, float speed)
    {
        using var engine = TestEngine.Create();
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(0f, 1f, 0f);
        target.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.7f;
            c.Height = 3f;
        });
        if (kinematicTarget)
        {
            target.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        }

        ContactLog targetLog = target.AddComponent<ContactLog>();
        var shot = new GameObject("Shot");
        shot.Transform.Position = new Vector3(0f, 1f, -10f);
        Rigidbody body = shot.AddComponent<Rigidbody>(b =>
        {
            // Without gravity the shot flies level at y 1 and meets the capsule on its straight
            // side, which keeps the expected velocity along Z.
            b.UseGravity = false;
            b.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        });
        shot.AddComponent<SphereCollider>(s => s.Radius = 0.2f);
        ContactLog shotLog = shot.AddComponent<ContactLog>();
        engine.Frames(1);
        body.Velocity = new Vector3(0f, 0f, speed);

        // The time allows 12 m of flight at the given speed: 0.4 s at 30 m/s, 3 s at 4 m/s.
        // Contact comes after 9.1 m, where the two radii, 0.7 and 0.2, meet.
        engine.Seconds(12f / speed);
        Assert.Equal(new[] { "collision+ Target" }, shotLog.Events);
        Assert.Equal(new[] { "collision+ Shot" }, targetLog.Events);
        // The event must carry the approach speed, not the speed after the stop. At 30 m/s the
        // value should be near -30, and anything above -15 fails.
        Assert.True(shotLog.Collisions[0].RelativeVelocity.Z < -0.5f * speed, $"met at its own speed: {shotLog.Collisions[0].RelativeVelocity}");
    }

    [Fact]
    public void Events_reach_the_body_object_when_the_collider_is_on_a_child()
    {
        using var engine = TestEngine.Create();
        Ground();
        StaticBox("zone", new Vector3(0f, 3f, 0f), new Vector3(4f, 1f, 4f), trigger: true);
        var robot = new GameObject("robot");
        robot.Transform.Position = new Vector3(0f, 6f, 0f);
        robot.AddComponent<Rigidbody>();
        ContactLog robotLog = robot.AddComponent<ContactLog>();
        var foot = new GameObject("foot", robot);
        foot.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        foot.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 0.2f, 1f));
        ContactLog footLog = foot.AddComponent<ContactLog>();

        engine.Seconds(3);

        // The zone fills y 2.5 to 3.5, so the falling foot enters and leaves it before touching
        // the ground. The body's object and the collider's child must both hear the same sequence.
        string[] expected = ["trigger+ zone", "trigger- zone", "collision+ Ground"];
        Assert.Equal(expected, robotLog.Events);
        Assert.Equal(expected, footLog.Events);
        // Even in the log on the body's object, the receiver's own collider is the child's box
        // that made the contact.
        Assert.Same(foot.GetComponent<BoxCollider>(), robotLog.Collisions[0].ThisCollider);
    }

    [Fact]
    public void A_handler_may_destroy_its_own_object_deactivate_the_other_and_spawn()
    {
        using var engine = TestEngine.Create();
        BoxCollider ground = Ground();
        Rigidbody crate = DynamicBox("crate", new Vector3(0f, 0.5f, 0f));
        ContactLog crateLog = crate.GameObject.AddComponent<ContactLog>();
        engine.Seconds(1);
        // Drops what the crate logged on settling, so that the later comparison starts at the
        // bomb.
        crateLog.Events.Clear();

        Rigidbody bomb = Ball("bomb", new Vector3(0f, 4f, 0f), radius: 0.3f);
        ContactLog bombLog = bomb.GameObject.AddComponent<ContactLog>();
        GameObject? debris = null;
        // The handler changes the world while events are being delivered. It acts on the entry
        // only, since a later exit would otherwise run the destroy and spawn steps a second time.
        bombLog.OnEvent = (log, kind, other) =>
        {
            if (kind != "collision+")
            {
                return;
            }

            Component.Destroy(log.GameObject);
            other.AttachedRigidbody!.GameObject.SetActive(false);
            // The debris appears at x 3, clear of the crate, and gets its own log. Its landing
            // proves that an object made inside a handler takes part in physics and receives
            // events.
            debris = Ball("debris", new Vector3(3f, 2f, 0f)).GameObject;
            debris.AddComponent<ContactLog>();
        };

        engine.Seconds(2);

        // The crate (older, so first in the pair) heard of the bomb before the bomb's handler put it away; nothing after.
        Assert.Equal(new[] { "collision+ crate" }, bombLog.Events);
        Assert.Equal(new[] { "collision+ bomb" }, crateLog.Events);
        Assert.False(bomb.GameObject.Exists());
        Assert.False(crate.GameObject.ActiveInHierarchy);
        Assert.NotNull(debris);
        Assert.Equal(new[] { "collision+ Ground" }, debris.GetComponent<ContactLog>()!.Events);
        Assert.Equal(0, engine.ComponentErrorCount);

        // The crate comes back where it was and lands in the world again.
        crate.GameObject.SetActive(true);
        engine.Seconds(0.5);
        Assert.Equal(0.5f, crate.Position.Y, 0.03f);
        // The downward ray must meet the crate's top before the floor, which shows that the
        // reactivated collider is visible to queries as well as to contacts.
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Same(crate.GetComponent<BoxCollider>(), hit.Collider);
        Assert.NotSame(ground, hit.Collider);
    }

    public static TheoryData<string> Ignorings => new() { "pair", "layers" };

    [Theory]
    [MemberData(nameof(Ignorings))]
    public void Ignored_pairs_pass_through_each_other_without_events(string how)
    {
        using var engine = TestEngine.Create();
        BoxCollider ground = Ground();
        Rigidbody ghost = Ball("ghost", new Vector3(0f, 2f, 0f));
        // The control: the same drop with nothing ignored. It must rest on the floor at its
        // radius, 0.5, so the ghost's fall cannot be put down to a missing floor.
        Rigidbody solid = Ball("solid", new Vector3(3f, 2f, 0f));
        ContactLog ghostLog = ghost.GameObject.AddComponent<ContactLog>();
        if (how == "pair")
        {
            Physics.IgnoreCollision(ghost.GetComponent<Collider>()!, ground);
        }
        else
        {
            ghost.GameObject.Layer = 9;
            ground.GameObject.Layer = 10;
            // Both objects move to layers of their own, while the solid ball keeps its default
            // layer and so still meets the ground.
            Physics.IgnoreLayerCollision(9, 10);
        }

        engine.Seconds(1.5);

        Assert.True(ghost.Position.Y < -2f, $"fell through: {ghost.Position.Y}");
        Assert.Equal(0.5f, solid.Position.Y, 0.03f);
        Assert.Empty(ghostLog.Events);
    }

    [Fact]
    public void A_collider_leaving_the_world_forgets_only_its_own_ignored_pairs()
    {
        using var engine = TestEngine.Create();
        BoxCollider ground = Ground();
        Collider first = Ball("first", new Vector3(0f, 2f, 0f)).GetComponent<Collider>()!;
        Collider second = Ball("second", new Vector3(3f, 2f, 0f)).GetComponent<Collider>()!;
        Physics.IgnoreCollision(first, ground);
        Physics.IgnoreCollision(second, ground);
        // Three pairs now exist, two of them with the first ball. Taking that ball out must clear
        // those two and leave the pair of the second ball and the ground.
        Physics.IgnoreCollision(first, second);

        // A pooled round goes back to its stock and comes out again: a fresh start.
        first.GameObject.SetActive(false);
        // No frame runs between off and on, so the pairs must be forgotten by the switch itself,
        // not by a later step.
        first.GameObject.SetActive(true);

        Assert.False(Physics.GetIgnoreCollision(first, ground));
        Assert.False(Physics.GetIgnoreCollision(first, second));
        Assert.True(Physics.GetIgnoreCollision(second, ground));
        engine.Seconds(1.5);
        Assert.Equal(0.5f, first.Transform.Position.Y, 0.03f);
        Assert.True(second.Transform.Position.Y < -2f, $"second fell through: {second.Transform.Position.Y}");

        // Its partner leaving too forgets the last pair; ignoring again works as before.
        second.GameObject.SetActive(false);
        second.GameObject.SetActive(true);
        Assert.False(Physics.GetIgnoreCollision(second, ground));
        Physics.IgnoreCollision(first, ground);
        Assert.True(Physics.GetIgnoreCollision(first, ground));
        // Passing false lifts the rule for a pair that is still in the world, without either
        // collider leaving.
        Physics.IgnoreCollision(first, ground, ignore: false);
        Assert.False(Physics.GetIgnoreCollision(first, ground));
    }
}
