/*
 * Measures how CarController drives on flat ground: settling, top speed, braking, cornering,
 * drifting and reversing, for a bus and a sports car at several weights. Each test takes a car
 * from CarRig without user input, sets its inputs directly, advances the simulation and tracks
 * extremes such as the fastest speed or the widest slide. Extremes are sampled inside the loops,
 * because a brief lift, slide or wheel lock would be gone by the end. Drift.SlipAngle supplies the
 * sliding angle, and the private Mathf method folds headings so that small turns either way
 * compare as small numbers.
 */
using System.Numerics;
using Korvane.Platform.Kits.CarPhysics;

namespace Korvane.Platform.Tests.Kits.CarPhysics;

/// <summary>How the car drives, measured the way a player would feel it, at the weights the game uses.</summary>
public class CarHandlingTests
{
    /// <summary>
    /// Each shape appears at two weights, so suspension and grip must cope with a light and a heavy
    /// body of the same size.
    /// </summary>
    public static TheoryData<string, float> Cars => new()
    {
        { "bus", 9000f },
        { "bus", 1000f },
        { "sports car", 1000f },
        { "sports car", 4000f },
    };

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_car_set_down_on_flat_ground_settles_within_a_second_and_then_stays_put(string shape, float mass)
    {
        using var rig = new CarRig();
        CarController car = rig.Car(CarShape.Named(shape), mass, userInput: false);
        rig.Seconds(1);
        Assert.True(car.Body!.Velocity.Length() < 0.05f, $"still moving at {car.Body.Velocity.Length():0.###} m/s after 1 s");
        Assert.Equal(4, car.GroundedWheels);

        // Resting on its springs at the height the model was drawn for, and not creeping or trembling.
        Vector3 settled = car.Transform.Position;
        Quaternion attitude = car.Transform.Rotation;
        Assert.InRange(settled.Y, -0.02f, 0.02f);
        float fastest = 0f;
        // Forty samples of 0.1 s watch the standing car for four seconds. Taking the fastest
        // catches trembling that start and end positions alone would miss.
        for (int i = 0; i < 40; i++)
        {
            rig.Seconds(0.1);
            fastest = MathF.Max(fastest, car.Body.Velocity.Length());
        }

        Assert.True(fastest < 0.05f, $"moved at {fastest:0.###} m/s while standing");
        Assert.True(Vector3.Distance(settled, car.Transform.Position) < 0.002f, $"crept from {settled} to {car.Transform.Position}");
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped; a value near 1 means the attitude has not changed.
        Assert.True(MathF.Abs(Quaternion.Dot(attitude, car.Transform.Rotation)) > 0.99999f);
        Assert.True(car.IsParked);
    }

    [Theory]
    [InlineData("bus", 9000f, 210f, 3000f, 15.0)]
    [InlineData("bus", 9000f, 160f, 4000f, 9.0)]
    [InlineData("sports car", 1200f, 210f, 3000f, 8.0)]
    public void Full_throttle_from_a_standstill_reaches_top_speed_along_a_straight_road(string shape, float mass, float topSpeed, float torque, double within)
    {
        using var rig = new CarRig();
        CarController car = rig.Car(CarShape.Named(shape), mass, userInput: false);
        car.maxSpeed = topSpeed;
        car.engineTorque = torque;
        rig.Seconds(0.5);
        car.ThrottleInput = 1f;
        double reached = double.NaN;
        float fastest = 0f;
        // Runs five seconds beyond the allowed time, so that a car that reaches top speed and then
        // creeps over it is caught too.
        for (double t = 0; t < within + 5; t += 0.1)
        {
            rig.Seconds(0.1);
            fastest = MathF.Max(fastest, car.speed);
            // Records only the first time the car passes 97 %, which is 203.7 km/h for a top speed
            // of 210.
            if (double.IsNaN(reached) && car.speed >= topSpeed * 0.97f)
            {
                reached = t;
            }

            Assert.Equal(4, car.GroundedWheels);
        }

        // If the mark was never reached, the value is still NaN. A comparison with NaN is false,
        // so the check fails as it should.
        Assert.True(reached <= within, $"reached {fastest:0.#} km/h of {topSpeed} (97 % after {reached:0.#} s, allowed {within} s)");
        Assert.True(fastest <= topSpeed * 1.005f, $"ran over its top speed: {fastest:0.#} km/h");

        // Straight down the road: no drift sideways, no turn.
        Assert.True(MathF.Abs(car.Transform.Position.X) < 0.2f, $"wandered to x = {car.Transform.Position.X:0.###}");
        // Mathf is this class's own folding method here, so a heading of 359.8 degrees counts as
        // 0.2 off straight.
        Assert.True(MathF.Abs(Mathf(car.Transform.EulerAngles.Y)) < 0.5f);
        Assert.True(car.Transform.Up.Y > 0.995f);
    }

    [Theory]
    [InlineData("bus", 9000f, 8000f, 280f)]
    [InlineData("bus", 9000f, 10000f, 230f)]
    [InlineData("sports car", 1200f, 8000f, 160f)]
    public void Braking_from_top_speed_stops_straight_within_a_sensible_distance(string shape, float mass, float brake, float metres)
    {
        using var rig = new CarRig();
        // The run-up takes 25 s at full throttle, so the car starts 1800 m back to keep
        // acceleration and braking on the 4000 m ground.
        CarController car = rig.Car(CarShape.Named(shape), mass, new Vector3(0f, 0f, -1800f), userInput: false);
        car.brakeTorque = brake;
        rig.Seconds(0.5);
        car.ThrottleInput = 1f;
        rig.Seconds(25);
        float from = car.speed;
        Assert.True(from > 200f);
        float start = car.Transform.Position.Z;
        car.ThrottleInput = -1f;
        bool lockedAtSpeed = false;
        // Ends at 0.3 m/s, before the held -1 throttle turns from braking into reversing. The
        // limit of 1000 frames, about 17 s, keeps a car that does not stop from looping forever.
        for (int i = 0; i < 1000 && car.ForwardSpeed > 0.3f; i++)
        {
            rig.Engine.Frames(1);
            // A wheel with no spin while the car does more than 10 m/s is locked. Below that speed
            // a stopped wheel is tolerated.
            lockedAtSpeed |= car.ForwardSpeed > 10f && car.Wheels.Any(w => w.AngularVelocity == 0f);
        }

        float distance = car.Transform.Position.Z - start;
        Assert.True(distance < metres, $"took {distance:0.#} m to stop from {from:0} km/h (allowed {metres} m)");
        Assert.False(lockedAtSpeed, "the anti-lock let a wheel lock");
        Assert.True(MathF.Abs(car.Transform.Position.X) < 0.5f);
        Assert.True(MathF.Abs(Mathf(car.Transform.EulerAngles.Y)) < 1f);
        Assert.Equal(4, car.GroundedWheels);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_full_lock_turn_at_top_speed_runs_wide_but_never_flips_or_spins(string shape, float mass)
    {
        using var rig = new CarRig();
        CarController car = rig.Car(CarShape.Named(shape), mass, new Vector3(0f, 0f, -1800f), userInput: false);
        rig.Seconds(0.5);
        car.ThrottleInput = 1f;
        rig.Seconds(25);
        Assert.True(car.speed > car.maxSpeed * 0.95f);
        car.SteerInput = 1f;
        float lowest = 1f;
        float widestSlide = 0f;
        float heading = car.Transform.EulerAngles.Y;
        float turned = 0f;
        for (int i = 0; i < 500; i++)
        {
            rig.Engine.Frames(1);
            lowest = MathF.Min(lowest, car.Transform.Up.Y);
            widestSlide = MathF.Max(widestSlide, MathF.Abs(Drift.SlipAngle(car)));
            float now = car.Transform.EulerAngles.Y;
            // Adds the folded change per frame, so passing from 359 to 1 degree counts as 2 and
            // the total can grow beyond a full circle.
            turned += Mathf(now - heading);
            heading = now;
            // One wheel may lift in the turn; two at once fail.
            Assert.True(car.GroundedWheels >= 3, $"lifted {4 - car.GroundedWheels} wheels at frame {i}");
        }

        // The Y part of the up vector is the cosine of the tilt, so 0.95 allows about 18 degrees.
        Assert.True(lowest > 0.95f, $"rolled to {MathF.Acos(lowest) * 57.3f:0.#} degrees");
        Assert.True(widestSlide < 20f, $"slid {widestSlide:0.#} degrees sideways");
        Assert.True(turned > 45f, $"turned only {turned:0.#} degrees in 8 s");
        Assert.Equal(0, car.Rightings);
    }

    [Theory]
    [InlineData("bus", 9000f)]
    [InlineData("sports car", 1200f)]
    public void The_handbrake_at_speed_swings_the_tail_out_and_the_drift_ends_when_it_is_let_go(string shape, float mass)
    {
        using var rig = new CarRig();
        CarController car = rig.Car(CarShape.Named(shape), mass, userInput: false);
        car.ThrottleInput = 1f;
        while (car.speed < 90f)
        {
            rig.Seconds(0.1);
        }

        car.ThrottleInput = 0f;
        car.SteerInput = 1f;
        car.HandbrakeInput = true;
        float slide = 0f;
        float yawRate = 0f;
        // 72 frames are 1.2 s of handbrake with full steering.
        for (int i = 0; i < 72; i++)
        {
            rig.Engine.Frames(1);
            slide = MathF.Max(slide, MathF.Abs(Drift.SlipAngle(car)));
            // The angular velocity is in radians per second, and 57.3 turns it into degrees.
            yawRate = MathF.Max(yawRate, MathF.Abs(car.Body!.AngularVelocity.Y) * 57.3f);
        }

        Assert.True(slide > 10f, $"the tail came out only {slide:0.#} degrees");
        Assert.True(yawRate > 30f, $"yawed at only {yawRate:0.#} degrees per second");

        // Let go of everything: the front wheels castor round, the tail grips, the car runs straight again.
        car.SteerInput = 0f;
        car.HandbrakeInput = false;
        car.ThrottleInput = 0.5f;
        // Starts from the widest slide under the handbrake, so the spin check covers both phases
        // and not only the recovery.
        float worst = slide;
        for (int i = 0; i < 150; i++)
        {
            rig.Engine.Frames(1);
            worst = MathF.Max(worst, MathF.Abs(Drift.SlipAngle(car)));
        }

        Assert.True(worst < 90f, $"spun out to {worst:0.#} degrees");
        Assert.True(MathF.Abs(Drift.SlipAngle(car)) < 3f, $"still sliding {Drift.SlipAngle(car):0.#} degrees 2.5 s after letting go");
        Assert.True(MathF.Abs(car.Body!.AngularVelocity.Y) * 57.3f < 5f);
        Assert.True(car.Transform.Up.Y > 0.98f);
        Assert.True(car.speed > 30f, "it drives on");
    }

    [Fact]
    public void Pulling_back_at_a_standstill_reverses_up_to_the_reverse_speed_and_pushing_on_brakes_first()
    {
        using var rig = new CarRig();
        CarController car = rig.Car(CarShape.Bus, 9000f, userInput: false);
        rig.Seconds(0.5);
        car.ThrottleInput = -1f;
        rig.Seconds(8);
        // ReverseSpeed is a positive figure in km/h while the car's forward speed is negative, so
        // the bounds are negated and the larger size comes first.
        Assert.InRange(car.ForwardSpeed * CarController.KmhPerMetrePerSecond, -car.ReverseSpeed * 1.005f, -car.ReverseSpeed * 0.95f);
        Assert.True(car.Drive < 0f);

        car.ThrottleInput = 1f;
        // Two frames cover at least one physics step but are far too short to stop the bus, so it
        // is still rolling backwards when braking is checked.
        rig.Engine.Frames(2);
        Assert.True(car.Braking > 0f && car.Drive == 0f, "going backwards, the throttle brakes first");
        rig.Seconds(4);
        Assert.True(car.ForwardSpeed > 5f);
    }

    /// <summary>Degrees folded into -180..180.</summary>
    private static float Mathf(float degrees) => Korvane.Platform.Mathematics.Mathf.DeltaAngle(0f, degrees);
}

/// <summary>Measures of a slide.</summary>
internal static class Drift
{
    /// <summary>Degrees between where the car points and where it goes, positive when it goes to the right of its nose (0 when slow).</summary>
    public static float SlipAngle(CarController car)
    {
        // Splits the velocity into parts along the nose and to the right of it, and takes the
        // angle between them: 10 m/s forward and 10 to the right give 45 degrees, straight
        // backwards gives 180. Below 1 m/s the direction is mostly noise, so the result is 0.
        Vector3 v = car.Body!.Velocity;
        float along = Vector3.Dot(v, car.Transform.Forward);
        float across = Vector3.Dot(v, car.Transform.Right);
        return v.LengthSquared() < 1f ? 0f : MathF.Atan2(across, along) * 57.29578f;
    }
}
