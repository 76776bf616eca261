/*
 * Checks rigid bodies in a running physics world: falling, forces, teleports, explosions,
 * kinematic pushing, compound shapes, fast bullets and drawn poses. Tests that need exact numbers
 * call FixedStep on the world directly and compare with the arithmetic of one step; the others let
 * the engine run for seconds or frames. Forces and velocities set on a body show their effect
 * after a step, so readings follow one. Vector3Comparer supplies the tolerance for comparing whole
 * vectors.
 */
using System.Numerics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using static Korvane.Platform.Tests.Physics.PhysicsTestScene;

namespace Korvane.Platform.Tests.Physics;

using Physics = Korvane.Platform.Physics.Physics;

public class BodyTests
{
    /// <summary>
    /// The number is the height of the centre at rest on a floor at y = 0: half the height of a
    /// box, the radius of a sphere or a lying capsule. Scaling the unit box by two raises it to 1.
    /// </summary>
    public static TheoryData<string, float> Shapes => new()
    {
        { "box", 0.5f },
        { "sphere", 0.5f },
        { "capsule lying", 0.4f },
        { "box scaled twice", 1f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_falling_body_lands_on_the_floor_and_comes_to_rest(string shape, float restHeight)
    {
        using var engine = TestEngine.Create();
        Ground();
        var go = new GameObject(shape);
        go.Transform.Position = new Vector3(0f, 4f, 0f);
        Rigidbody body = go.AddComponent<Rigidbody>();
        switch (shape)
        {
            case "box":
                go.AddComponent<BoxCollider>();
                break;
            case "sphere":
                go.AddComponent<SphereCollider>();
                break;
            case "capsule lying":
                go.AddComponent<CapsuleCollider>(c =>
                {
                    c.Radius = 0.4f;
                    c.Height = 2f;
                    // Direction 0 lays the capsule along X, so it rests on its radius of 0.4 and
                    // not on half its height.
                    c.Direction = 0;
                });
                break;
            default:
                go.Transform.LocalScale = new Vector3(2f);
                go.AddComponent<BoxCollider>();
                break;
        }

        engine.Seconds(0.5);
        // Free fall covers about 1.2 m in half a second, so from 4 m the body is still well above
        // its rest height and moving at nearly 5 m/s.
        Assert.InRange(go.Transform.Position.Y, restHeight + 0.5f, 4f);
        Assert.True(body.Velocity.Y < -2f, "it falls");

        engine.Seconds(4);
        Assert.Equal(restHeight, go.Transform.Position.Y, 0.03f);
        Assert.True(body.Velocity.Length() < 0.05f);
        // Being slow is not enough: the world must also have put the body to sleep.
        Assert.True(body.IsSleeping);
    }

    [Fact]
    public void Turning_gravity_off_and_changing_mass_take_effect_on_the_next_step()
    {
        using var engine = TestEngine.Create();
        Rigidbody vehicle = DynamicBox("vehicle", new Vector3(0f, 100f, 0f), mass: 9000f);
        // Stepping the world directly gives exactly one step, so the speed is 9.81 × 0.02, about
        // 0.196 m/s downwards.
        engine.World().FixedStep(Step);
        float falling = vehicle.Velocity.Y;
        Assert.Equal(-9.81f * Step, falling, 1e-3f);

        vehicle.UseGravity = false;
        vehicle.Mass = 1000f;
        vehicle.AddForce(new Vector3(1000f, 0f, 0f));
        engine.World().FixedStep(Step);

        // With gravity off the fall neither speeds up nor stops: the speed already gained stays.
        Assert.Equal(falling, vehicle.Velocity.Y, 1e-4f);
        // 1000 N on the new 1000 kg for 0.02 s gives 0.02 m/s. With the old mass of 9000 kg it
        // would be about 0.002.
        Assert.Equal(1000f * Step / 1000f, vehicle.Velocity.X, 1e-4f);

        vehicle.UseGravity = true;
        vehicle.Mass = 9000f;
        vehicle.AddForce(new Vector3(9000f, 0f, 0f));
        engine.World().FixedStep(Step);
        Assert.Equal(falling - (9.81f * Step), vehicle.Velocity.Y, 1e-3f);
        // The force again gives 1 m/s², now from 9000 N on 9000 kg, so the second push doubles the
        // sideways speed to 0.04 m/s.
        Assert.Equal(2f * Step, vehicle.Velocity.X, 1e-4f);
    }

    /// <summary>
    /// Force and Impulse are divided by the mass, Acceleration and VelocityChange are not; Force
    /// and Acceleration are also multiplied by the step. The results are 0.1, 0.2, 5 and 10 m/s.
    /// </summary>
    public static TheoryData<ForceMode, float> LinearModes => new()
    {
        // 10 N (or m/s², N·s, m/s) on 2 kg over a 0.02 s step.
        { ForceMode.Force, 10f * Step / 2f },
        { ForceMode.Acceleration, 10f * Step },
        { ForceMode.Impulse, 10f / 2f },
        { ForceMode.VelocityChange, 10f },
    };

    [Theory]
    [MemberData(nameof(LinearModes))]
    public void Each_force_mode_changes_velocity_by_its_amount_in_one_step(ForceMode mode, float expected)
    {
        using var engine = TestEngine.Create();
        Rigidbody body = DynamicBox("body", new Vector3(0f, 10f, 0f), mass: 2f, gravity: false);
        // The turn makes local and world axes differ, so a mix-up of AddForce and AddRelativeForce
        // would show.
        body.Transform.Rotation = Orientation.Euler(0f, 90f, 0f);
        engine.World().FixedStep(Step);

        body.AddForce(new Vector3(10f, 0f, 0f), mode);
        // The push waits for the next step, even in the modes that change velocity at once.
        Assert.Equal(Vector3.Zero, body.Velocity);
        engine.World().FixedStep(Step);
        Assert.Equal(expected, body.Velocity.X, 1e-4f);

        // Local +X of a body turned 90° right is world -Z.
        body.AddRelativeForce(new Vector3(10f, 0f, 0f), mode);
        engine.World().FixedStep(Step);
        Assert.Equal(-expected, body.Velocity.Z, 1e-4f);
        // X must keep the speed from the first push, which shows that the relative one went along
        // Z alone and that the first was not applied again.
        Assert.Equal(expected, body.Velocity.X, 1e-4f);
    }

    /// <summary>
    /// The inertia of a cube is mass × side² / 6, here 6 × 1 / 6 = 1, so modes with and without
    /// inertia give equal numbers: 2 × 0.02 = 0.04, or 2.
    /// </summary>
    public static TheoryData<ForceMode, float> AngularModes => new()
    {
        // A 1 m cube of 6 kg has an inertia of 1 kg·m² about each axis.
        { ForceMode.Force, 2f * Step },
        { ForceMode.Acceleration, 2f * Step },
        { ForceMode.Impulse, 2f },
        { ForceMode.VelocityChange, 2f },
    };

    [Theory]
    [MemberData(nameof(AngularModes))]
    public void Each_torque_mode_changes_spin_by_its_amount_in_one_step(ForceMode mode, float expected)
    {
        using var engine = TestEngine.Create();
        Rigidbody body = DynamicBox("body", new Vector3(0f, 10f, 0f), mass: 6f, gravity: false);
        // Drag would take a little off the spin within the step and blur the comparison.
        body.AngularDrag = 0f;
        body.AddTorque(new Vector3(0f, 2f, 0f), mode);
        engine.World().FixedStep(Step);
        Assert.Equal(expected, body.AngularVelocity.Y, 1e-3f);
        Assert.Equal(0f, body.AngularVelocity.X, 1e-4f);
    }

    [Fact]
    public void A_push_at_a_point_just_after_a_teleport_turns_the_body_about_where_it_now_is()
    {
        using var engine = TestEngine.Create();
        Rigidbody body = DynamicBox("body", new Vector3(0f, 10f, 0f), mass: 6f, gravity: false);
        body.AngularDrag = 0f;
        engine.World().FixedStep(Step);
        // No step runs between this move and the push, so the body has to take its new position
        // from the transform.
        body.Transform.Position = new Vector3(300f, 10f, 0f);

        // Straight through the centre of mass where the body now is: no turn at all.
        Assert.Equal(new Vector3(300f, 10f, 0f), body.WorldCenterOfMass);
        // The push runs straight up along x = 300, through the centre. Measured from the old place
        // at x = 0 it would have a lever of 300 m and a huge spin.
        body.AddForceAtPosition(new Vector3(0f, 60f, 0f), new Vector3(300f, 9f, 0f), ForceMode.Impulse);
        engine.World().FixedStep(Step);
        Assert.True(body.AngularVelocity.Length() < 1e-3f, $"spun at {body.AngularVelocity}");
        // 60 N·s on 6 kg gives 10 m/s, so the whole push went into linear motion.
        Assert.Equal(10f, body.Velocity.Y, 1e-3f);
    }

    [Fact]
    public void Frozen_rotation_keeps_a_character_upright_under_torque()
    {
        using var engine = TestEngine.Create();
        Rigidbody body = DynamicBox("character", new Vector3(0f, 10f, 0f), gravity: false);
        body.FreezeRotation = true;
        body.AddTorque(new Vector3(5f, 5f, 5f), ForceMode.VelocityChange);
        // Applied 1 m above the centre, this push would tip a free body as well; with rotation
        // frozen only its linear part may remain.
        body.AddForceAtPosition(new Vector3(10f, 0f, 0f), body.Position + Vector3.UnitY, ForceMode.Impulse);
        engine.Seconds(0.5);
        Assert.Equal(Quaternion.Identity, body.Rotation);
        Assert.True(body.Velocity.X > 9f);
    }

    [Fact]
    public void An_explosion_pushes_nearby_bodies_away_and_up_and_leaves_far_ones_alone()
    {
        using var engine = TestEngine.Create();
        Rigidbody near = DynamicBox("near", new Vector3(2f, 0.5f, 0f), gravity: false);
        Rigidbody nearer = DynamicBox("nearer", new Vector3(0f, 0.5f, -1.5f), gravity: false);
        Rigidbody far = DynamicBox("far", new Vector3(-8f, 0.5f, 0f), gravity: false);
        // One step before the blast lets the world take in the bodies where they were placed.
        engine.World().FixedStep(Step);

        foreach (Rigidbody body in new[] { near, nearer, far })
        {
            // The radius is 5, so the body 8 m away gets nothing, while those at about 2 and 1.5 m
            // are pushed, the closer one harder.
            body.AddExplosionForce(20f, Vector3.Zero, 5f, upwardsModifier: 1f, ForceMode.Impulse);
        }

        engine.World().FixedStep(Step);

        Assert.True(near.Velocity.X > 0.5f, $"pushed away along +X: {near.Velocity}");
        Assert.True(near.Velocity.Y > 0.1f, "and lifted");
        Assert.True(nearer.Velocity.Z < -0.5f, $"pushed away along -Z: {nearer.Velocity}");
        Assert.True(nearer.Velocity.Length() > near.Velocity.Length(), "closer means harder");
        Assert.Equal(Vector3.Zero, far.Velocity);
    }

    [Fact]
    public void A_kinematic_mover_carries_its_transform_and_pushes_a_dynamic_body()
    {
        using var engine = TestEngine.Create();
        Ground();
        var pusherObject = new GameObject("pusher");
        pusherObject.Transform.Position = new Vector3(-3f, 0.5f, 0f);
        Rigidbody pusher = pusherObject.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        pusherObject.AddComponent<BoxCollider>();
        Rigidbody box = DynamicBox("box", new Vector3(0f, 0.5f, 0f));
        engine.Seconds(0.5);

        for (int i = 0; i < 100; i++)
        {
            // Moving 0.04 m per step of 0.02 s amounts to 2 m/s, the velocity expected below. The
            // last target, at i = 99, is x = 0.96.
            pusher.MovePosition(new Vector3(-3f + (i * 0.04f), 0.5f, 0f));
            // A kinematic body must ignore forces: its height is checked to be still 0.5 after a
            // hundred of these.
            pusher.AddForce(new Vector3(0f, 1000f, 0f));
            engine.World().FixedStep(Step);
        }

        Assert.Equal(-3f + (99 * 0.04f), pusher.Position.X, 1e-3f);
        Assert.Equal(new Vector3(2f, 0f, 0f), pusher.Velocity, new Vector3Comparer(1e-3f));
        Assert.Equal(0.5f, pusher.Position.Y, 1e-3f);
        // Two 1 m boxes that touch have their centres 1 m apart; 0.95 leaves room for a slight
        // overlap.
        Assert.True(box.Position.X > pusher.Position.X + 0.95f, $"box ahead of the pusher: {box.Position.X} vs {pusher.Position.X}");
        Assert.True(box.Position.X > 1.5f);
    }

    [Fact]
    public void Child_colliders_form_one_body_turning_about_their_centre_of_mass()
    {
        using var engine = TestEngine.Create();
        Ground();
        var dumbbell = new GameObject("dumbbell");
        dumbbell.Transform.Position = new Vector3(0f, 3f, 0f);
        Rigidbody body = dumbbell.AddComponent<Rigidbody>(b => b.Mass = 10f);
        foreach (float x in new[] { 1f, 3f })
        {
            var end = new GameObject("end", dumbbell);
            end.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            end.AddComponent<BoxCollider>();
        }

        // Two equal boxes at x = 1 and x = 3 balance at x = 2, away from the object's own origin.
        Assert.Equal(new Vector3(2f, 0f, 0f), body.CenterOfMass);
        Assert.Equal(new Vector3(2f, 3f, 0f), body.WorldCenterOfMass);

        engine.Seconds(3);
        Assert.Equal(0.5f, dumbbell.Transform.Position.Y, 0.03f);
        Assert.Equal(0.5f, dumbbell.Transform.GetChild(1).Position.Y, 0.03f);
        // The ends land together, so the body does not turn and the second box keeps its x of 3.
        Assert.Equal(3f, dumbbell.Transform.GetChild(1).Position.X, 0.03f);
        Assert.True(body.IsSleeping);
    }

    [Fact]
    public void Colliders_follow_their_nearest_body_as_bodies_and_parents_come_and_go()
    {
        using var engine = TestEngine.Create();
        Ground();
        var crate = new GameObject("crate");
        crate.Transform.Position = new Vector3(0f, 3f, 0f);
        crate.AddComponent<BoxCollider>();
        var lid = new GameObject("lid");
        lid.Transform.Position = new Vector3(5f, 3f, 0f);
        BoxCollider lidCollider = lid.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 0.2f, 1f));
        engine.Seconds(0.5);
        // Without a body the crate is static and hangs exactly where it was put, hence no
        // tolerance.
        Assert.Equal(3f, crate.Transform.Position.Y);

        // A body added later takes the object's colliders; a collider parented under it joins them.
        Rigidbody body = crate.AddComponent<Rigidbody>();
        lid.Transform.SetParent(crate.Transform);
        lid.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        engine.Seconds(2);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.03f);
        Assert.Same(body, lidCollider.AttachedRigidbody);
        // The crate's centre rests at 0.5 and the lid sits 0.6 above it, which makes 1.1.
        Assert.Equal(1.1f, lid.Transform.Position.Y, 0.03f);
        // One body for crate and lid together, plus the static ground. A lid still counted on its
        // own would make three.
        Assert.Equal(2, engine.World().BodyCount + engine.World().StaticColliderCount);

        // Without it they are static again, where they are.
        Component.Destroy(body);
        engine.Seconds(0.2);
        Assert.Null(lidCollider.AttachedRigidbody);
        Assert.Equal(0, engine.World().BodyCount);
        // The ground, the crate and the lid are now three separate static colliders.
        Assert.Equal(3, engine.World().StaticColliderCount);
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out RaycastHit hit));
        // The ray comes straight down from y = 5, so it must meet the lid before the crate, which
        // shows that the lid's collider stands at its present place.
        Assert.Same(lidCollider, hit.Collider);
    }

    [Fact]
    public void Clones_of_a_body_template_each_join_the_world_on_their_own()
    {
        using var engine = TestEngine.Create();
        Ground();
        GameObject template = GameObject.NewTemplate("shell");
        template.AddComponent<Rigidbody>(b => b.Mass = 3f);
        template.AddComponent<SphereCollider>(c => c.Radius = 0.25f);

        GameObject a = template.Clone(new Vector3(0f, 2f, 0f), Quaternion.Identity);
        GameObject b = template.Clone(new Vector3(3f, 6f, 0f), Quaternion.Identity);
        // Velocity is given to one clone alone, so its drift along X shows that the two do not
        // share a body.
        b.GetComponent<Rigidbody>()!.Velocity = new Vector3(1f, 0f, 0f);
        engine.Seconds(3);

        // The count is two and not three: the template itself does not join the world, and its own
        // position stays at zero.
        Assert.Equal(2, engine.World().BodyCount);
        Assert.Equal(new Vector3(0f, 0.25f, 0f), a.Transform.Position, new Vector3Comparer(0.03f));
        Assert.Equal(0.25f, b.Transform.Position.Y, 0.03f);
        Assert.True(b.Transform.Position.X > 3.5f);
        Assert.Equal(new Vector3(0f, 0f, 0f), template.Transform.Position);
    }

    [Fact]
    public void A_fast_small_sphere_does_not_pass_through_a_thin_wall()
    {
        using var engine = TestEngine.Create();
        // The wall is 0.5 m thick around x = 10, so its near face is at 9.75.
        StaticBox("wall", new Vector3(10f, 0f, 0f), new Vector3(0.5f, 4f, 4f));
        Rigidbody bullet = Ball("bullet", Vector3.Zero, radius: 0.05f, gravity: false);
        bullet.Mass = 0.05f;
        bullet.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        // At 300 m/s the bullet covers 6 m in a step of 0.02 s, twelve times the wall's thickness,
        // so checking end positions alone could miss the wall.
        bullet.Velocity = new Vector3(300f, 0f, 0f);

        engine.Seconds(0.5);
        Assert.InRange(bullet.Position.X, 9f, 9.75f);
    }

    /// <summary>
    /// The cases are a very long frame, one that is not a whole number of steps (0.15 / 0.02 =
    /// 7.5), and a normal frame at ten times speed, which asks for about 0.17 s of game time.
    /// </summary>
    [Theory]
    [InlineData(1.0, 1f)]
    [InlineData(0.15, 1f)]
    [InlineData(1.0 / 60, 10f)]
    public void Long_frames_and_a_fast_time_scale_let_no_body_through_the_floor_or_a_wall(double frame, float timeScale)
    {
        using var engine = TestEngine.Create();
        engine.Clock.TimeScale = timeScale;
        Ground();
        Rigidbody box = DynamicBox("box", new Vector3(0f, 12f, 0f));
        StaticBox("wall", new Vector3(10f, 2f, 5f), new Vector3(0.5f, 4f, 4f));
        Rigidbody bullet = Ball("bullet", new Vector3(0f, 2f, 5f), radius: 0.05f, gravity: false);
        bullet.Mass = 0.05f;
        bullet.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        bullet.Velocity = new Vector3(300f, 0f, 0f);
        // Taken before the first frame, so the later difference counts the steps of this run
        // alone.
        int steps = engine.World().StepCount;

        // Every frame runs fixed steps of 0.02 s only, however long it lasts.
        float furthest = 0f;
        for (int i = 0; i < 60; i++)
        {
            engine.RunFrame(frame);
            // The furthest point is kept after each frame, because a bullet that bounced back
            // would hide in its final position how far it got.
            furthest = MathF.Max(furthest, bullet.Position.X);
        }

        // Fixed time must equal the number of steps × 0.02 s, so no step was longer than the
        // others to make up for a long frame.
        Assert.Equal(engine.Clock.FixedTime, (engine.World().StepCount - steps) * Step, 1e-3);
        Assert.Equal(0.5f, box.Position.Y, 0.02f);
        Assert.True(furthest is > 9f and < 10.25f, $"the bullet reached {furthest}: the wall spans 9.75 to 10.25");
    }

    [Fact]
    public void Drawn_poses_lie_between_the_last_two_steps_while_gameplay_sees_the_stepped_one()
    {
        using var engine = TestEngine.Create();
        Rigidbody body = DynamicBox("body", Vector3.Zero, gravity: false);
        var child = new GameObject("child", body.GameObject);
        child.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        body.Velocity = new Vector3(1f, 0f, 0f);
        engine.RunFrame(0.02);
        engine.RunFrame(0.02);
        float stepped = body.Position.X;
        // Two frames of 0.02 s make two steps at 1 m/s, so the body stands at 0.04.
        Assert.Equal(0.04f, stepped, 1e-4f);

        // Half a step later no step has run: the transform stays, the drawn pose moves on.
        engine.RunFrame(0.01);
        Assert.Equal(stepped, body.Position.X);
        Assert.True(engine.World().TryGetInterpolatedPose(body.Transform, out Vector3 drawn, out _));
        // The last two steps ended at 0.02 and 0.04. Half a step of time is left over, so the
        // drawn pose is midway, at 0.03, behind the stepped one.
        Assert.Equal(0.03f, drawn.X, 1e-4f);
        Assert.True(engine.World().TryGetInterpolatedPose(child.Transform, out Vector3 drawnChild, out _));
        // A child without a body follows its parent's drawn pose: 0.03 along X with its own offset
        // of 1 added in Y.
        Assert.Equal(new Vector3(0.03f, 1f, 0f), drawnChild, new Vector3Comparer(1e-4f));

        var ground = Ground();
        // The ground has no moving body, so there is no drawn pose to give and the call returns
        // false.
        Assert.False(engine.World().TryGetInterpolatedPose(ground.Transform, out _, out _));
    }
}

/// <summary>
/// Treats two vectors as equal when the distance between them is at most the tolerance, so it
/// limits the combined error and not each axis separately.
/// </summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

    /// <summary>
    /// Vectors that count as equal must share a hash, and nearby ones can differ in every
    /// coordinate, so a constant is the value that keeps this rule.
    /// </summary>
    public int GetHashCode(Vector3 obj) => 0;
}
