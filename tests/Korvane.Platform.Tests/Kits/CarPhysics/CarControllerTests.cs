/*
 * Checks CarController from input to wheels: which controls drive it, what it does when disabled,
 * dropped, overturned, stopped by code or cloned, and what it allocates and logs. Each test builds
 * its own CarRig, advances it by frames or seconds and reads the controller's state afterwards.
 * Cars made with userInput false are driven through ThrottleInput and SteerInput, the others
 * through injected keys, gamepad axes or on-screen pedals. Injected keys run out after a given
 * time, so the checks have to fall inside or after that time on purpose.
 */
using System.Numerics;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Input;
using Korvane.Platform.Kits.CarPhysics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Tests.Ui;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Tests.Kits.CarPhysics;

public class CarControllerTests
{
    /// <summary>
    /// The ways a driver can press a pedal. PedalMarkedPressed writes the flag directly, while
    /// PedalHeldByPointer has to get there through a pointer press on the canvas.
    /// </summary>
    public enum Pedal
    {
        Key,
        Trigger,
        PedalMarkedPressed,
        PedalHeldByPointer,
    }

    [Theory]
    [InlineData(Pedal.Key, 1f)]
    [InlineData(Pedal.Key, -1f)]
    [InlineData(Pedal.Trigger, 1f)]
    [InlineData(Pedal.Trigger, -1f)]
    [InlineData(Pedal.PedalMarkedPressed, 1f)]
    [InlineData(Pedal.PedalMarkedPressed, -1f)]
    [InlineData(Pedal.PedalHeldByPointer, 1f)]
    public void Keys_the_pads_triggers_and_the_on_screen_pedals_all_drive_the_car(Pedal source, float way)
    {
        using var rig = new CarRig();
        CarController car = rig.Car(CarShape.Sports, 1200f);
        rig.Seconds(1);
        InputSystem input = rig.Input;
        string axis = way > 0f ? "Throttle" : "Brake";
        CarPedal? pedal = null;
        if (source is Pedal.PedalMarkedPressed or Pedal.PedalHeldByPointer)
        {
            GameObject canvas = UiKit.Canvas("Controls");
            pedal = UiKit.Rect(canvas, "Pedal", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 180)).AddComponent<CarPedal>(p => p.Axis = axis);
            rig.Engine.Frames(1);
        }

        // At 60 frames a second this is two seconds of holding the control.
        for (int frame = 0; frame < 120; frame++)
        {
            switch (source)
            {
                case Pedal.Key:
                    // A hold of 0.05 s outlasts one frame of about 0.017 s, so injecting again
                    // each frame keeps the key down without a gap and lets it run out soon after
                    // the loop.
                    input.InjectKey(way > 0f ? Key.W : Key.S, 0.05);
                    rig.Engine.Frames(1);
                    break;
                case Pedal.Trigger:
                    // Axis 5 drives forward and axis 4 brakes or reverses. The value stays until
                    // it is written again, hence the reset after the loop.
                    input.GamepadAxes[way > 0f ? 5 : 4] = 1f;
                    rig.Engine.Frames(1);
                    break;
                case Pedal.PedalMarkedPressed:
                    pedal!.pressed = true;
                    rig.Engine.Frames(1);
                    break;
                default:
                    rig.Engine.Pointer(UiKit.Screen(0, 0), true);
                    // The flag is only read here, so the pointer itself must have pressed the
                    // pedal.
                    Assert.True(pedal!.pressed);
                    break;
            }
        }

        // Multiplying by the direction lets one check serve both: reversing at -6 m/s with way -1
        // gives 6.
        Assert.True(car.ForwardSpeed * way > 5f, $"{source} {axis}: {car.ForwardSpeed:0.##} m/s");

        // Let go, and the pedal gives nothing more.
        input.GamepadAxes[4] = input.GamepadAxes[5] = 0f;
        if (pedal is not null)
        {
            if (source == Pedal.PedalHeldByPointer)
            {
                rig.Engine.Pointer(UiKit.Screen(0, 0), false);
            }

            pedal.pressed = false;
        }

        // Half a second also covers what is left of the last 0.05 s key hold.
        rig.Seconds(0.5);
        Assert.Equal(0f, car.Drive);
    }

    [Fact]
    public void Steering_and_the_handbrake_come_from_their_keys_and_a_car_driven_by_code_ignores_them()
    {
        using var rig = new CarRig();
        CarController car = rig.Car(CarShape.Sports, 1200f, new Vector3(-8f, 0f, 0f));
        CarController robot = rig.Car(CarShape.Sports, 1200f, new Vector3(8f, 0f, 0f), userInput: false);
        rig.Seconds(0.5);
        // Both keys are held for 2 s and the checks come after 1.5 s, so they are still down when
        // the steering is read.
        rig.Input.InjectKey(Key.W, 2.0);
        rig.Input.InjectKey(Key.D, 2.0);
        rig.Seconds(1.5);
        // Wheels 0 and 2 are a front and a rear one; only the front wheel may turn with the
        // steering.
        Assert.True(car.Steering > 0.9f && car.Wheels[0].SteerAngle > 5f && car.Wheels[2].SteerAngle == 0f);
        // DeltaAngle folds the heading into -180..180. A right turn is positive, while a left turn
        // ending at 350 degrees would come out as -10 and fail.
        Assert.InRange(Mathf.DeltaAngle(0f, car.Transform.EulerAngles.Y), 10f, 180f);
        Assert.True(car.speed > 20f);
        Assert.Equal(0f, robot.speed, 2);

        rig.Input.InjectKey(Key.Space, 0.2);
        // Two frames last about 0.033 s, well inside the 0.2 s hold and longer than one 0.02 s
        // physics step.
        rig.Engine.Frames(2);
        Assert.True(car.HandbrakeOn);
        Assert.False(robot.HandbrakeOn);
    }

    [Fact]
    public void Disabled_the_controller_puts_no_force_on_the_body_and_enabled_again_it_lands_and_drives()
    {
        using var rig = new CarRig();
        CarController car = rig.Car(CarShape.Bus, 9000f);
        rig.Seconds(1);
        rig.Input.InjectKey(Key.W, 2.0);
        rig.Seconds(2);
        Rigidbody body = car.Body!;

        // Switched to flight: no controller, no gravity, light. The body keeps exactly the motion it had.
        car.Enabled = false;
        body.UseGravity = false;
        body.Mass = 1000f;
        body.Velocity += new Vector3(0f, 3f, 0f);
        rig.Engine.Frames(30);
        // The reference velocity is taken half a second after switching off, and the wheels must
        // by then report no ground and no spin.
        Vector3 coasting = body.Velocity;
        Assert.All(car.Wheels, w => Assert.False(w.IsGrounded));
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.AngularVelocity));
        // The throttle key is pressed while the controller is off. Any force it still passed on
        // would change the coasting velocity.
        rig.Input.InjectKey(Key.W, 1.5);
        rig.Seconds(2);
        Assert.True(Vector3.Distance(coasting, body.Velocity) < 1e-3f, $"{coasting} became {body.Velocity}");

        // Back on the road: heavy, gravity on, controller on. It comes down on its wheels and drives.
        body.Velocity = Vector3.Zero;
        body.UseGravity = true;
        body.Mass = 9000f;
        car.Enabled = true;
        rig.Seconds(4);
        Assert.Equal(4, car.GroundedWheels);
        Assert.True(car.Transform.Up.Y > 0.99f);
        Assert.InRange(car.Transform.Position.Y, -0.03f, 0.03f);
        float before = car.speed;
        Assert.True(before < 1f, $"moving at {body.Velocity} after landing");
        // The earlier key hold has long run out, so the car needs a new one to prove that it
        // drives again.
        rig.Input.InjectKey(Key.W, 2.0);
        rig.Seconds(2);
        Assert.True(car.speed > before + 20f, $"{before} -> {car.speed} km/h, drive {car.Drive}, parked {car.IsParked}, {car.Body!.Mass} kg");
    }

    [Theory]
    [InlineData("bus", 9000f, 0f)]
    [InlineData("bus", 9000f, 15f)]
    [InlineData("sports car", 1200f, 25f)]
    public void A_hard_landing_is_soaked_up_on_its_wheels_without_a_high_bounce_or_a_tumble(string shape, float mass, float forward)
    {
        using var rig = new CarRig();
        CarController car = rig.Car(CarShape.Named(shape), mass, new Vector3(0f, 15f, 0f), yaw: 40f, userInput: false);
        // The launch follows the car's own heading, which is yawed by 40 degrees, so the wheels
        // point along the motion when they touch down.
        car.Body!.Velocity = car.Transform.Forward * forward;
        float highest = 0f;
        // Stays at -1 until a wheel first touches the ground, and then keeps that frame's index.
        int landedAt = -1;
        float after = float.NaN;
        for (int i = 0; i < 300; i++)
        {
            rig.Engine.Frames(1);
            if (landedAt < 0 && car.GroundedWheels > 0)
            {
                landedAt = i;
            }

            if (landedAt >= 0)
            {
                // Height counts only from touchdown on. Otherwise the 15 m drop itself would be
                // taken for the bounce.
                highest = MathF.Max(highest, car.Transform.Position.Y);
            }

            // Twenty frames are a third of a second. A touchdown at frame 105 is sampled at frame
            // 125, after the springs have taken the first blow.
            if (i == landedAt + 20)
            {
                after = car.ForwardSpeed;
            }

            Assert.True(car.Transform.Up.Y > 0.9f, $"tipped to {car.Transform.Up} at frame {i}");
        }

        Assert.True(highest < 0.8f, $"bounced {highest:0.##} m back up");
        Assert.Equal(4, car.GroundedWheels);
        // No righting may have happened, so the car stayed upright without that help.
        Assert.Equal(0, car.Rightings);

        // Its tyres met the road rolling: bottoming out scrapes some way off, the tyres do not lock it up.
        Assert.True(after >= forward * 0.65f, $"{forward} m/s before, {after:0.#} a third of a second after touching down");
    }

    [Fact]
    public void A_car_left_on_its_roof_rights_itself_after_three_seconds()
    {
        using var rig = new CarRig();
        CarController car = rig.Car(CarShape.Sports, 1200f, new Vector3(0f, 2f, 0f), userInput: false);
        // A roll of 180 degrees puts it upside down; the yaw of 30 is there to check later that
        // righting keeps the heading.
        car.Transform.Rotation = Orientation.Euler(0f, 30f, 180f);
        // The 2.5 s include the short fall, so the three seconds cannot be up yet. The next 1.5 s
        // bring the total to 4 s, enough for exactly one righting.
        rig.Seconds(2.5);
        Assert.True(car.Transform.Up.Y < -0.9f, "it lies on its roof");
        Assert.Equal(0, car.Rightings);
        rig.Seconds(1.5);
        Assert.Equal(1, car.Rightings);
        rig.Seconds(2);
        Assert.True(car.Transform.Up.Y > 0.99f);
        Assert.Equal(4, car.GroundedWheels);
        Assert.Equal(30f, car.Transform.EulerAngles.Y, 1f);
        Assert.True(car.Body!.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Setting_speed_to_zero_stops_the_car_dead_and_a_kinematic_blink_leaves_it_standing()
    {
        using var rig = new CarRig();
        CarController car = rig.Car(CarShape.Bus, 9000f, userInput: false);
        car.ThrottleInput = 1f;
        rig.Seconds(4);
        Assert.True(car.speed > 60f);

        // What a tutorial checkpoint does: speed 0, kinematic, and straight back.
        car.ThrottleInput = 0f;
        // Assigning speed changes the car's actual motion, not just a readout: the car must then
        // stay within 5 cm for two seconds.
        car.speed = 0f;
        Assert.Equal(0f, car.speed);
        // No frame runs between the two assignments, so the body is never simulated as kinematic;
        // only the switching itself is tested.
        car.Body!.IsKinematic = true;
        car.Body.IsKinematic = false;
        Vector3 stopped = car.Transform.Position;
        rig.Seconds(2);
        Assert.True(Vector3.Distance(stopped, car.Transform.Position) < 0.05f);
        Assert.Equal(4, car.GroundedWheels);

        car.speed = 50f;
        Assert.Equal(50f, car.speed, 1);
        // speed is in km/h and ForwardSpeed in m/s, so 50 comes out as about 13.9.
        Assert.Equal(50f / CarController.KmhPerMetrePerSecond, car.ForwardSpeed, 1);
    }

    [Fact]
    public void The_wheel_models_ride_over_a_hump_turn_with_the_steering_and_roll_with_the_road()
    {
        using var rig = new CarRig();
        var hump = new GameObject("Hump");
        // A box 0.12 m high centred at 0.06 stands exactly on the ground and spans Z 19.5 to 20.5.
        hump.Transform.Position = new Vector3(0f, 0.06f, 20f);
        hump.AddComponent<BoxCollider>(c => c.Size = new Vector3(10f, 0.12f, 1f));
        CarController car = rig.Car(CarShape.Sports, 1200f, userInput: false);
        rig.Seconds(1);
        CarWheel front = car.Wheels[0];
        CarWheel rear = car.Wheels[2];
        // At rest the model sits at the wheel's nominal position, which is the zero from which the
        // lift over the hump is measured below.
        Assert.Equal(front.Position.Y, front.Visual!.LocalPosition.Y, 2);

        car.SteerInput = 1f;
        rig.Seconds(0.5);
        float yaw = Orientation.ToEuler(front.Visual.LocalRotation).Y;
        // The model's yaw is folded into -180..180 before it is compared with the signed steering
        // angle.
        Assert.Equal(front.SteerAngle, Mathf.DeltaAngle(0f, yaw), 1f);
        Assert.True(front.SteerAngle > 20f);
        Assert.Equal(0f, Mathf.DeltaAngle(0f, Orientation.ToEuler(rear.Visual!.LocalRotation).Y), 1f);

        // Coasting, so the tyres barely slip and the roll is the road's.
        car.SteerInput = 0f;
        rig.Seconds(0.5);
        car.speed = 30f;
        float highest = float.MinValue;
        float rolled = 0f;
        float lastRoll = front.RollAngle;
        float start = car.Transform.Position.Z;
        // Runs until the car's origin is at Z 26. The rear axle is 1.45 m behind it, so both axles
        // are past the hump by then.
        while (car.Transform.Position.Z < 26f)
        {
            rig.Engine.Frames(1);
            highest = MathF.Max(highest, front.Visual.LocalPosition.Y - front.Position.Y);
            // Adds up folded differences, so a step from 350 to 20 degrees counts as 30. That
            // holds while the wheel turns less than half a turn a frame; at 30 km/h and a radius
            // of 0.36 m it turns about 22 degrees.
            rolled += Mathf.DeltaAngle(lastRoll, front.RollAngle);
            lastRoll = front.RollAngle;
        }

        // Up over the 12 cm hump (the body rises less than the wheel), and turned by the distance covered.
        Assert.InRange(highest, 0.06f, 0.14f);
        float travelled = car.Transform.Position.Z - start;
        // Distance over radius gives the angle in radians, and 57.2958 turns it into degrees:
        // about 159 degrees per metre at a radius of 0.36 m. The tolerance is 2 % of that.
        Assert.Equal(travelled / front.Radius * 57.2958f, rolled, travelled / front.Radius * 57.2958f * 0.02f);
    }

    [Fact]
    public void Cars_cloned_from_one_template_have_wheels_and_wheel_models_of_their_own()
    {
        using var rig = new CarRig();
        var template = GameObject.NewTemplate("Traffic car");
        template.AddComponent<Rigidbody>(b => b.Mass = 1200f);
        template.AddComponent<BoxCollider>(c =>
        {
            c.Size = CarShape.Sports.Size;
            c.Center = new Vector3(0f, 0.75f, 0f);
        });
        CarWheel[] wheels = CarController.FourWheels(0.9f, 1.45f, -1.45f, 0.36f, 0.36f, 0.4f, 0.15f);
        foreach (CarWheel w in wheels)
        {
            var model = new GameObject("Wheel", template);
            model.Transform.LocalPosition = w.Position;
            // The wheel refers to a model inside the template, so cloning has to point each copy's
            // reference at the copy's own child.
            w.Visual = model.Transform;
        }

        template.AddComponent<CarController>(c =>
        {
            c.Wheels = wheels;
            c.UserInput = false;
        });
        CarController left = template.Clone(new Vector3(-5f, 0.05f, 0f), Quaternion.Identity).GetComponent<CarController>()!;
        CarController right = template.Clone(new Vector3(5f, 0.05f, 0f), Quaternion.Identity).GetComponent<CarController>()!;
        Assert.NotSame(left.Wheels[0], right.Wheels[0]);
        Assert.True(left.Wheels[0].Visual!.IsChildOf(left.Transform));
        Assert.True(right.Wheels[0].Visual!.IsChildOf(right.Transform));

        left.ThrottleInput = 1f;
        left.SteerInput = 1f;
        rig.Seconds(2);
        Assert.True(left.speed > 20f && left.Wheels[0].SteerAngle > 5f);
        // Only the left car gets input. Any speed, steering or roll on the right one would mean
        // that the two still share wheel state.
        Assert.Equal(0f, right.speed, 2);
        Assert.Equal(0f, right.Wheels[0].SteerAngle);
        Assert.Equal(0f, right.Wheels[0].RollAngle);
        Assert.Equal(4, right.GroundedWheels);
    }

    [Fact]
    public void Driving_with_the_follow_camera_allocates_nothing_per_step()
    {
        using var rig = new CarRig();
        CarController car = rig.Car(CarShape.Sports, 1200f);
        var eye = new GameObject("Camera");
        eye.AddComponent<Korvane.Platform.Rendering.Camera>();
        eye.AddComponent<CarCamera>(c => c.target = car);
        // Both keys are held for longer than the whole test, so no input has to be injected while
        // allocations are counted.
        rig.Input.InjectKey(Key.W, 60.0);
        rig.Input.InjectKey(Key.A, 60.0);
        // The warm-up lets the car get moving and keeps one-time allocations, such as those of
        // first calls, out of the measured five seconds.
        rig.Seconds(3);
        // Counts bytes allocated on this thread only, so work on other threads does not enter the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Seconds(5);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(car.speed > 20f);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_car_without_a_body_says_so_once_and_does_nothing()
    {
        using var rig = new CarRig();
        var lines = new List<string>();
        void Sink(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
            {
                lines.Add(message);
            }
        }

        // The log is shared static state. The finally block takes the sink out again even when the
        // test throws, so it does not go on collecting messages from later tests.
        Log.AddSink(Sink);
        try
        {
            var go = new GameObject("Bodyless");
            go.AddComponent<CarController>(c => c.Wheels = CarController.FourWheels(0.9f, 1.4f, -1.4f, 0.36f, 0.36f));
            rig.Seconds(1);
        }
        finally
        {
            Log.RemoveSink(Sink);
        }

        // The rig ran for a whole second of frames, so a message repeated per frame or step would
        // appear many times and fail Single.
        Assert.Single(lines, l => l.Contains("'Bodyless' needs a Rigidbody", StringComparison.Ordinal));
    }
}
