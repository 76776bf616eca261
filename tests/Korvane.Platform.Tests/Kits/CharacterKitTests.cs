/*
 * Runs health, walking, jumping and follow-camera components in a simulated engine and checks
 * where objects end up and which events arrive. Every test creates its engine first, then adds
 * objects, then advances time with Frames, Seconds or RunFrame before reading transforms and
 * component state. Movement is driven by axes and buttons injected into the engine's InputSystem
 * for a given number of seconds. Box supplies the floors, walls and roof, and the expected
 * positions follow from the faces of those boxes.
 */
using System.Numerics;
using Korvane.Platform.Input;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Platform.Tests.Kits;

public class CharacterKitTests
{
    [Fact]
    public void Every_health_change_is_published_after_storing_and_death_comes_once()
    {
        using var engine = TestEngine.Create();
        var health = new GameObject("bus").AddComponent<HealthComponent>(h => h.MaxHealth = 100f);
        var seen = new List<(float Previous, float Current)>();
        int deaths = 0, bound = 0;
        void OnChange(HealthChanged e)
        {
            // Identity matters here: the event must carry the very component that changed, so that
            // a listener on the shared bus can tell characters apart.
            Assert.Same(health, e.Health);
            seen.Add((e.Previous, e.Current));
        }

        engine.Events.Subscribe<HealthChanged>(OnChange);
        health.Died += () => deaths++;
        health.DamageReceived += _ => bound++;
        // From 100, a hit of 30 leaves 70; setting 500 is capped at MaxHealth, giving 100; a hit
        // of 250 stops at 0 instead of -150. The last hit lands on a dead character and must add
        // no change, no second death and no further DamageReceived, which is why bound ends at 2
        // after three hits.
        health.TakeDamage(new DamageRecord(30, hitReaction: true));
        health.CurrentHealth = 500f;
        health.TakeDamage(new DamageRecord(250, hitReaction: false));
        health.TakeDamage(new DamageRecord(10, hitReaction: false));
        // Published changes wait in the engine's queue, so the list stays empty until a frame has
        // run.
        Assert.Empty(seen);
        engine.Frames(1);

        Assert.Equal(new[] { (100f, 70f), (70f, 100f), (100f, 0f) }, seen);
        Assert.True(health.IsDead);
        Assert.Equal(1, deaths);
        Assert.Equal(2, bound);
    }

    [Fact]
    public void A_character_on_a_template_publishes_nothing()
    {
        using var engine = TestEngine.Create();
        GameObject template = GameObject.NewTemplate("bus");
        var health = template.AddComponent<HealthComponent>();

        // A value below the starting health would count as a change on a live object. The queue is
        // read without running a frame, because a frame would deliver pending events and hide them
        // from the count.
        health.CurrentHealth = 10f;

        Assert.Equal(0, engine.Events.PendingCount);
    }

    [Fact]
    public void The_robot_walks_on_the_ground_slides_along_a_wall_and_jumps()
    {
        using var engine = TestEngine.Create();
        // Centred at -0.5 and 1 m thick, so its top face lies at y = 0, the height the feet are
        // expected to rest at.
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        Box("wall", new Vector3(0, 5, 12), new Vector3(40, 10, 1));
        var robot = new GameObject("robot");
        // Starting 0.2 m up makes the robot settle onto the ground, so being grounded is earned
        // and not merely the initial state.
        robot.Transform.Position = new Vector3(0, 0.2f, 0);
        var controller = robot.AddComponent<ThirdPersonController>(c => c.WalkSpeed = 5f);
        var input = engine.GetSystem<InputSystem>();

        engine.Frames(5);
        Assert.True(controller.IsGrounded);
        Assert.Equal(0f, robot.Transform.Position.Y, 2);

        // Five seconds at 5 m/s would cover 25 m, far beyond the wall, so only a collision can
        // keep the robot near z = 10.5.
        input.InjectAxis("Vertical", 1f, 5.0);
        engine.Seconds(5);

        // Stopped by the wall (its face at z = 11.5) less the body's radius.
        Vector3 p = robot.Transform.Position;
        Assert.InRange(p.Z, 10.2f, 10.8f);
        Assert.Equal(0f, p.Y, 2);

        // Pressing into the wall at an angle slides along it.
        input.InjectAxis("Vertical", 1f, 1.0);
        // The earlier push has run out with its five seconds, so both axes are injected afresh.
        // Sideways progress must exceed 1 m while z stays in the same band, which rules out both
        // sticking to the wall and being pushed into it.
        input.InjectAxis("Horizontal", 1f, 1.0);
        engine.Seconds(1);
        Assert.True(robot.Transform.Position.X > p.X + 1f);
        Assert.InRange(robot.Transform.Position.Z, 10.2f, 10.8f);

        input.InjectButton("Jump", 0.05);
        // Long enough to be clearly airborne, short enough not to have landed; the two seconds
        // that follow cover the rest of the jump.
        engine.Seconds(0.3);
        Assert.False(controller.IsGrounded);
        Assert.True(robot.Transform.Position.Y > 1f);
        engine.Seconds(2);
        Assert.True(controller.IsGrounded);
        Assert.Equal(0f, robot.Transform.Position.Y, 2);
    }

    /// <summary>
    /// The step sets how far a body moves at once: at 5 m/s a 1 s step spans 5 m, fifty times the
    /// wall's 0.1 m thickness. Testing for overlap only at the end of a step would miss such a
    /// wall.
    /// </summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.25f)]
    [InlineData(1f)]
    public void No_step_however_long_carries_the_robot_through_a_thin_floor_a_thin_wall_or_a_ceiling(float step)
    {
        using var engine = TestEngine.Create(fixedDelta: step).WithLongFrames();
        // The faces that matter: floor top at -0.05 + 0.05 = 0, wall front at 12 - 0.05 = 11.95,
        // roof underside at 4.55 - 0.05 = 4.5. The roof spans z from 8 to 12, so it covers the
        // spot where the wall stops the robot.
        Box("floor", new Vector3(0, -0.05f, 0), new Vector3(200, 0.1f, 200));
        Box("wall", new Vector3(0, 5, 12), new Vector3(40, 10, 0.1f));
        Box("roof", new Vector3(0, 4.55f, 10f), new Vector3(40, 0.1f, 4f));
        var robot = new GameObject("robot");
        robot.Transform.Position = new Vector3(0, 30f, 0);
        var controller = robot.AddComponent<ThirdPersonController>(c =>
        {
            c.WalkSpeed = 5f;
            c.JumpHeight = 20f;
        });
        var input = engine.GetSystem<InputSystem>();

        // A 30 m drop onto a floor a tenth of a metre thick.
        engine.Seconds(4, step);
        Assert.True(controller.IsGrounded, $"not grounded at {robot.Transform.Position}");
        Assert.Equal(0f, robot.Transform.Position.Y, 2);

        // Up to the wall, under the roof: stopped a body's radius short of the wall's face.
        input.InjectAxis("Vertical", 1f, 5.0);
        engine.Seconds(5, step);
        Vector3 p = robot.Transform.Position;
        // The band is only 5 cm wide and ends at exact contact, so the robot may stop slightly
        // short but may not enter the wall.
        Assert.InRange(p.Z, 11.95f - controller.Radius - 0.05f, 11.95f - controller.Radius);
        Assert.Equal(0f, p.Y, 2);

        // A jump (that would go 20 m up) under the roof stops at it, the head 3.5 m above the feet, and comes back down.
        input.InjectButton("Jump", step);
        float highest = 0f;
        // Covers at least 3 s at any step, plus one frame: a step of 0.25 gives 12 + 1 = 13
        // frames, a step of 1 gives 3 + 1 = 4. Going frame by frame lets the peak be recorded.
        for (int i = 0; i < (int)MathF.Ceiling(3f / step) + 1; i++)
        {
            engine.RunFrame(step);
            highest = MathF.Max(highest, robot.Transform.Position.Y);
        }

        // The lower bound proves that the jump happened at all; the upper bound keeps the head,
        // Height above the feet, under the roof's underside at 4.5.
        Assert.InRange(highest, 0.5f, 4.5f - controller.Height);
        Assert.True(controller.IsGrounded);
        Assert.Equal(0f, robot.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_robot_that_stood_still_long_enough_to_sleep_still_walks_off()
    {
        using var engine = TestEngine.Create();
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        var robot = new GameObject("robot");
        var controller = robot.AddComponent<ThirdPersonController>();
        engine.Seconds(5);
        // Guards the premise: were the body still awake, the walk below would prove nothing about
        // waking it.
        Assert.True(robot.GetComponent<Rigidbody>()!.IsSleeping);

        engine.GetSystem<InputSystem>().InjectAxis("Horizontal", 1f, 1.0);
        engine.Seconds(1);

        // WalkSpeed is left at its default, so this range also pins that default near 5 m/s, with
        // a little room for getting up to speed.
        Assert.InRange(robot.Transform.Position.X, 4.5f, 5.1f);
        Assert.True(controller.IsGrounded);
    }

    /// <summary>
    /// The fixed step is 1/50 s. At 144 or 60 frames a second some frames contain no step, and at
    /// 45 some contain two, so both kinds of unevenness are covered.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 144)]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 45)]
    public void Walking_is_drawn_and_followed_smoothly_between_fixed_steps_at_any_frame_rate(double frame)
    {
        using var engine = TestEngine.Create();
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));
        var robot = new GameObject("robot");
        // A separate, unrotated object is given as the controller's camera, which keeps the walk
        // along +Z, the axis measured below, whatever the follow camera does.
        var controller = robot.AddComponent<ThirdPersonController>(c => c.CameraTransform = new GameObject("north").Transform);
        var follow = new GameObject("camera").AddComponent<ThirdPersonCamera>(c => c.Target = robot.Transform);
        var input = engine.GetSystem<InputSystem>();
        input.InjectAxis("Vertical", 1f, 10.0);
        // The walk must be steady before measuring starts. The 10 s of input outlast this and the
        // 60 measured frames, so the speed does not drop midway.
        engine.Seconds(1.5, frame);

        // At a steady walk every frame moves the drawn robot and its camera on by the same amount,
        // though the fixed steps (50 a second) fall unevenly between the frames.
        float expected = controller.WalkSpeed * (float)frame;
        // The full name is needed because, inside this namespace, plain Physics resolves to the
        // namespace Korvane.Platform.Physics before the class of the same name.
        Korvane.Platform.Physics.Physics.GetInterpolatedPose(robot.Transform, out Vector3 drawn, out _);
        float camera = follow.Transform.Position.Z;
        float steppedMin = float.MaxValue, steppedMax = 0f, stepped = robot.Transform.Position.Z;
        for (int i = 0; i < 60; i++)
        {
            engine.RunFrame(frame);
            Korvane.Platform.Physics.Physics.GetInterpolatedPose(robot.Transform, out Vector3 next, out _);
            Assert.Equal(expected, next.Z - drawn.Z, 1e-3f);
            Assert.Equal(expected, follow.Transform.Position.Z - camera, 2e-3f);
            // Tracks the smallest and largest move of the raw transform in one frame, for
            // comparison with the even moves of the drawn pose.
            steppedMin = MathF.Min(steppedMin, robot.Transform.Position.Z - stepped);
            steppedMax = MathF.Max(steppedMax, robot.Transform.Position.Z - stepped);
            drawn = next;
            camera = follow.Transform.Position.Z;
            stepped = robot.Transform.Position.Z;
        }

        // What gameplay sees moves by whole steps.
        Assert.True(steppedMax - steppedMin > 0.05f, $"stepped moves from {steppedMin} to {steppedMax}");
    }

    [Fact]
    public void The_follow_camera_stays_behind_the_target_and_in_front_of_walls()
    {
        using var engine = TestEngine.Create();
        var target = new GameObject("target").Transform;
        var cam = new GameObject("camera").AddComponent<ThirdPersonCamera>(c =>
        {
            c.Target = target;
            c.Distance = 10f;
        });
        engine.Frames(2);
        Vector3 open = cam.Transform.Position;
        // The target faces +Z, so behind it is negative Z. The limit is -8 and not -10 because
        // part of the distance may go into height.
        Assert.True(open.Z < -8f, $"camera at {open}");

        // Spans z from -4.5 to -3.5, between the target and the camera's open position, so the
        // camera has to come in front of the -3.5 face.
        Box("wall behind", new Vector3(0, 3, -4), new Vector3(20, 10, 1));
        engine.Frames(60);
        Assert.True(cam.Transform.Position.Z > -3.5f, $"camera at {cam.Transform.Position}");
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(3f, true)]
    public void A_chase_camera_swings_round_behind_a_turned_target_and_an_orbit_camera_stays_put(float followHeading, bool swings)
    {
        using var engine = TestEngine.Create();
        var target = new GameObject("target").Transform;
        var cam = new GameObject("camera").AddComponent<ThirdPersonCamera>(c =>
        {
            c.Target = target;
            c.Distance = 10f;
            c.FollowHeading = followHeading;
        });
        engine.Frames(2);
        // A yaw of 90 degrees turns the facing from +Z to +X, so a chasing camera must end up on
        // the -X side while an orbiting one stays at -Z.
        target.Rotation = Mathematics.Orientation.Euler(0f, 90f, 0f);
        engine.Seconds(2);
        Vector3 behind = cam.Transform.Position - target.Position;
        if (swings)
        {
            Assert.True(behind.X < -9f && MathF.Abs(behind.Z) < 1f, $"camera at {behind} from the target");
            Assert.Equal(90f, cam.Yaw, 0);
        }
        else
        {
            Assert.True(behind.Z < -9f, $"camera at {behind} from the target");
        }
    }

    /// <summary>
    /// Looking from 1.5 m aside at a point 60 m ahead slants the view by 1.5 / 60 = 0.025. Walking
    /// along that view would drift 0.5 m in 20 m, ten times the 0.05 m allowed below.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void A_walker_goes_along_its_orbit_cameras_heading_even_when_the_camera_looks_across_from_over_the_shoulder(float shoulder)
    {
        using var engine = TestEngine.Create();
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));
        var robot = new GameObject("robot");
        robot.AddComponent<ThirdPersonController>();
        var cam = new GameObject("camera");
        cam.AddComponent<Korvane.Platform.Rendering.Camera>();
        cam.AddComponent<ThirdPersonCamera>(c =>
        {
            c.Target = robot.Transform;
            c.Shoulder = shoulder;
            c.AimAhead = 60f;
        });
        engine.Frames(2);
        engine.GetSystem<InputSystem>().InjectAxis("Vertical", 1f, 8.0);
        engine.Seconds(8);

        Vector3 at = robot.Transform.Position;
        Assert.True(at.Z > 20f, $"robot at {at}");
        Assert.True(MathF.Abs(at.X) < 0.05f, $"robot at {at}: it drifted sideways");
    }

    /// <summary>
    /// Centre is the middle of the box, so its faces lie half of size away on each axis. Without a
    /// Rigidbody it stays put as static scenery.
    /// </summary>
    private static void Box(string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>(b => b.Size = size);
    }
}
