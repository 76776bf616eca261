/*
 * Drives the player's vehicles through long runs and checks standing still, top speed, braking,
 * hard turns, nitro, and the change between road and flight. Each test owns a RoadVehicleRig, or
 * two side by side for the nitro comparison, and injects held keys before letting time pass. Long
 * manoeuvres are cut into short slices so that wheel contact, tilt or speed is checked on the way
 * and not only at the end. FlightSwitch moves the same vehicle between its car and aeroplane
 * components, and NitroFor adds the controls that nitro needs.
 */
using System.Numerics;
using Korvane.Game.Core;
using Korvane.Game.Vehicles;
using Korvane.Platform.Input;
using Korvane.Platform.Kits.Aeroplane;
using Korvane.Platform.Kits.CarPhysics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Game.Tests.Vehicles;

/// <summary>The four road vehicles as the player drives them (keys held), at their road weight of 9000 kg.</summary>
public class RoadVehicleTests
{
    /// <summary>
    /// Indices for PlayerVehicle.Build, one for each vehicle.
    /// </summary>
    public static TheoryData<int> Robots => new() { 0, 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Robots))]
    public void At_rest_on_flat_ground_it_settles_within_a_second_and_neither_creeps_nor_trembles(int robot)
    {
        using var rig = new RoadVehicleRig(robot);
        rig.Seconds(1);
        Assert.True(rig.Body.Velocity.Length() < 0.05f, $"still moving at {rig.Body.Velocity.Length():0.###} m/s after 1 s");
        Assert.Equal(4, rig.Car.GroundedWheels);
        Vector3 settled = rig.Position;
        float fastest = 0f;
        // Watches for 4 s. The speed bound catches trembling, while the 2 mm bound on distance
        // catches a slow creep: 0.04 m/s would pass the first but cover 0.16 m.
        for (int i = 0; i < 40; i++)
        {
            rig.Seconds(0.1);
            fastest = MathF.Max(fastest, rig.Body.Velocity.Length());
        }

        Assert.True(fastest < 0.05f, $"moved at {fastest:0.###} m/s while standing");
        Assert.True(Vector3.Distance(settled, rig.Position) < 0.002f, $"crept from {settled} to {rig.Position}");
        Assert.InRange(settled.Y, -0.03f, 0.03f);
        Assert.True(rig.Car.IsParked);
    }

    [Theory]
    [MemberData(nameof(Robots))]
    public void Held_forward_it_reaches_top_speed_in_a_straight_line_and_held_back_it_stops_within_a_sensible_distance(int robot)
    {
        // The ground reaches from -3000 to 3000, so this start leaves 5600 m ahead for the run-up
        // and the braking.
        using var rig = new RoadVehicleRig(robot, new Vector3(0f, 0f, -2600f));
        rig.Seconds(0.5);
        rig.Input.InjectKey(Key.W, 40);
        // Stays NaN until 97 % of top speed is first reached. A comparison with NaN is false, so a
        // car that never gets there fails the time check below.
        double reached = double.NaN;
        for (double t = 0; t < 40; t += 0.1)
        {
            rig.Seconds(0.1);
            if (double.IsNaN(reached) && rig.Car.speed >= rig.Car.maxSpeed * 0.97f)
            {
                reached = t;
            }

            Assert.Equal(4, rig.Car.GroundedWheels);
        }

        Assert.True(reached < 25, $"reached only {rig.Car.speed:0} km/h (97 % after {reached:0.#} s)");
        Assert.True(rig.Car.speed <= rig.Car.maxSpeed * 1.005f);
        Assert.True(MathF.Abs(rig.Position.X) < 0.3f, $"wandered to x = {rig.Position.X:0.##}");

        // A duration of zero lets go of W, so the brake doesn't work against a held throttle.
        rig.Input.InjectKey(Key.W, 0);
        rig.Input.InjectKey(Key.S, 30);
        float start = rig.Position.Z;
        // Ends near standstill or after 1800 frames, which is the 30 s for which S is held.
        for (int i = 0; i < 1800 && rig.Car.ForwardSpeed > 0.3f; i++)
        {
            rig.Seconds(1.0 / 60.0);
        }

        float distance = rig.Position.Z - start;
        Assert.True(distance < 300f, $"took {distance:0} m to stop from top speed");
        Assert.True(MathF.Abs(rig.Position.X) < 0.6f);
        Assert.Equal(4, rig.Car.GroundedWheels);
    }

    [Theory]
    [MemberData(nameof(Robots))]
    public void A_full_lock_turn_at_top_speed_never_lifts_it_off_its_wheels(int robot)
    {
        using var rig = new RoadVehicleRig(robot, new Vector3(0f, 0f, -2600f));
        rig.Seconds(0.5);
        rig.Input.InjectKey(Key.W, 60);
        rig.Seconds(30);
        // Makes sure the turn really starts at high speed; a slow car would pass the checks on
        // tilt too easily.
        Assert.True(rig.Car.speed > 200f);
        rig.Input.InjectKey(Key.D, 10);
        // Starts at 1, the largest height a unit up vector can have. The bound of 0.95 below
        // corresponds to a lean of about 18 degrees.
        float lowest = 1f;
        float heading = rig.Vehicle.Transform.EulerAngles.Y;
        float turned = 0f;
        for (int i = 0; i < 480; i++)
        {
            rig.Seconds(1.0 / 60.0);
            lowest = MathF.Min(lowest, rig.Vehicle.Transform.Up.Y);
            float now = rig.Vehicle.Transform.EulerAngles.Y;
            // Added up frame by frame, because DeltaAngle gives only the shorter way round: a
            // single comparison at the end would misread a turn of more than 180 degrees.
            turned += Mathf.DeltaAngle(heading, now);
            heading = now;
            Assert.True(rig.Car.GroundedWheels >= 3, $"lifted {4 - rig.Car.GroundedWheels} wheels at frame {i}");
        }

        Assert.True(lowest > 0.95f, $"rolled to {MathF.Acos(lowest) * Mathf.Rad2Deg:0.#} degrees");
        Assert.True(turned > 45f, $"turned only {turned:0} degrees in 8 s");
        // The car must have stayed up by itself, without being righted on the way.
        Assert.Equal(0, rig.Car.Rightings);
    }

    [Fact]
    public void Nitro_pulls_harder_and_on_to_a_higher_top_speed_and_release_gives_the_car_back_its_own_values()
    {
        using var plain = new RoadVehicleRig(0, new Vector3(0f, 0f, -2600f));
        using var boosted = new RoadVehicleRig(0, new Vector3(0f, 0f, -2600f));
        nosController nitro = NitroFor(boosted);
        plain.Seconds(0.5);
        boosted.Seconds(0.5);
        plain.Input.InjectKey(Key.W, 60);
        // Nitro takes the place of the W key: this car gets no key at all, so the nitro control
        // must supply the throttle as well as the extra pull.
        nitro._mouseDown();
        double plainTime = TimeTo(plain, 150f);
        double boostedTime = TimeTo(boosted, 150f);
        Assert.True(boostedTime < plainTime * 0.85, $"150 km/h after {boostedTime:0.#} s with nitro, {plainTime:0.#} s without");

        // Gives both cars time to level off. The plain one must stay near its own 210 km/h, while
        // the boosted one must go well beyond it.
        boosted.Seconds(25);
        plain.Seconds(25);
        Assert.True(boosted.Car.speed > 240f, $"nitro top speed {boosted.Car.speed:0} km/h");
        Assert.True(plain.Car.speed < 212f);

        nitro._mouseUp();
        // Checked before another frame runs, so the car's own values must be back as soon as nitro
        // is released. The throttle axis gets 0.2 s to fall to zero.
        Assert.Equal((210f, 3000f, 8000f), (boosted.Car.maxSpeed, boosted.Car.engineTorque, boosted.Car.brakeTorque));
        boosted.Seconds(0.2);
        Assert.Equal(0f, boosted.Input.GetAxis("Throttle"));
    }

    [Fact]
    public void It_drives_flies_and_lands_back_on_its_wheels_to_drive_on()
    {
        using var rig = new RoadVehicleRig(0);
        rig.Seconds(0.5);
        rig.Input.InjectKey(Key.W, 4);
        rig.Seconds(4);
        Assert.True(rig.Car.speed > 40f);

        // Swaps car for aeroplane: gravity goes off and the mass drops to 1000 kg for flight. The
        // sound sources are checked too, since they are switched along with the components.
        FlightSwitch.ToFlight(rig.Vehicle);
        Assert.False(rig.Car.Enabled);
        Assert.Equal((false, 1000f), (rig.Body.UseGravity, rig.Body.Mass));
        Assert.True(rig.Craft.Enabled && rig.Vehicle.GetComponent<AeroplaneUserControl>()!.Enabled);
        AeroplaneAudio audio = rig.Vehicle.GetComponent<AeroplaneAudio>()!;
        Assert.True(audio.Enabled && audio.engineSoundSource!.Enabled && audio.windSoundSource!.Enabled);
        rig.Craft.throttleInput = 1f;
        rig.Input.InjectKey(Key.W, 2.5);
        rig.Seconds(4);
        Assert.True(rig.Position.Y > 15f, $"climbed only to {rig.Position.Y:0.#} m");
        Assert.True(rig.Craft.Speed > 60f);
        // W has been up for some time by now; these 3 s let the climb fade before the height is
        // compared over the next 2 s.
        rig.Seconds(3);
        float cruising = rig.Position.Y;
        rig.Seconds(2);
        Assert.True(MathF.Abs(rig.Position.Y - cruising) < 2f, "weightless, it holds its height when level");

        FlightSwitch.ToRoad(rig.Vehicle);
        Assert.True(FlightSwitch.IsOnRoad(rig.Vehicle));
        Assert.False(rig.Craft.Enabled || audio.Enabled || audio.engineSoundSource.Enabled);
        // Time to fall from flying height and settle on the wheels, with gravity acting again.
        rig.Seconds(6);
        Assert.Equal(4, rig.Car.GroundedWheels);
        Assert.True(rig.Vehicle.Transform.Up.Y > 0.95f, "it lands on its wheels");
        Assert.InRange(rig.Position.Y, -0.1f, 0.3f);

        // Its tyres met the road rolling: it keeps its way, and brakes and drives like any car.
        Assert.True(rig.Car.ForwardSpeed > 30f, $"landed at only {rig.Car.ForwardSpeed:0.#} m/s");
        rig.Input.InjectKey(Key.S, 30);
        for (int i = 0; i < 1200 && rig.Car.ForwardSpeed > 1f; i++)
        {
            rig.Seconds(1.0 / 60.0);
        }

        Assert.True(rig.Car.ForwardSpeed <= 1f);
        // The brake key was injected for 30 s and would still be down, so it is released before
        // driving on.
        rig.Input.InjectKey(Key.S, 0);
        rig.Input.InjectKey(Key.W, 3);
        float before = rig.Car.ForwardSpeed;
        rig.Seconds(3);
        Assert.True(rig.Car.ForwardSpeed > before + 5f, $"and drives on: {before:0.#} -> {rig.Car.ForwardSpeed:0.#} m/s");
    }

    /// <summary>
    /// The pitch is negated below, so positive values point the nose up: 35 is a climb, -60 a dive
    /// and 89.9 almost straight up.
    /// </summary>
    [Theory]
    [InlineData(35f)]
    [InlineData(-60f)]
    [InlineData(89.9f)]
    public void Landing_mid_manoeuvre_it_comes_down_level_on_its_wheels_keeping_its_heading(float pitch)
    {
        using var rig = new RoadVehicleRig(0, new Vector3(0f, 12f, 0f));
        FlightSwitch.ToFlight(rig.Vehicle);
        rig.Seconds(0.5);
        rig.Vehicle.Transform.Rotation = Orientation.Euler(-pitch, 40f, 15f);
        rig.Body.Velocity = rig.Vehicle.Transform.Forward * 12f;
        rig.Body.AngularVelocity = new Vector3(0.5f, 0.2f, 0.3f);
        // The heading is read after this, because the spin keeps turning the vehicle until the
        // moment it lands.
        rig.Seconds(0.1);
        Vector3 nose = rig.Vehicle.Transform.Forward;
        // With the nose almost vertical its horizontal part is too short to give a heading, so the
        // roof's direction is used. Nose up, the roof points backwards and is negated; nose down,
        // it points forwards and is kept. At 89.9 degrees the horizontal part is only about
        // 0.0017.
        Vector3 way = (nose.X * nose.X) + (nose.Z * nose.Z) < 1e-4f ? rig.Vehicle.Transform.Up * -MathF.Sign(nose.Y) : nose;
        float heading = MathF.Atan2(way.X, way.Z) * Mathf.Rad2Deg;

        FlightSwitch.ToRoad(rig.Vehicle);
        Assert.True(rig.Vehicle.Transform.Up.Y > 0.999f);
        // Compared as an angle difference with a tolerance of 1 degree, so that -170 and 190 count
        // as the same heading.
        Assert.Equal(0f, Mathf.DeltaAngle(heading, rig.Vehicle.Transform.EulerAngles.Y), 1f);
        rig.Seconds(6);
        Assert.True(4 == rig.Car.GroundedWheels, $"at {rig.Position}, up {rig.Vehicle.Transform.Up}, moving {rig.Body.Velocity}, righted {rig.Car.Rightings}");
        Assert.True(rig.Vehicle.Transform.Up.Y > 0.98f);
        Assert.Equal(0, rig.Car.Rightings);
    }

    /// <summary>
    /// Builds the objects nitro is wired to: a camera that follows this rig's car, and a canvas
    /// holding the gas pedal and the nitro control. The caller presses it through _mouseDown and
    /// _mouseUp.
    /// </summary>
    private static nosController NitroFor(RoadVehicleRig rig)
    {
        var eye = new GameObject("VehicleCamera");
        eye.AddComponent<Camera>();
        CarCamera camera = eye.AddComponent<CarCamera>(c => c.target = rig.Car);
        var canvas = new GameObject("Controls");
        canvas.AddComponent<Korvane.Platform.Ui.Canvas>();
        var gas = new GameObject("Gas", canvas);
        gas.AddComponent<Korvane.Platform.Ui.UiRect>();
        gas.AddComponent<CarPedal>();
        return new GameObject("Nitro", canvas).AddComponent<nosController>(n =>
        {
            n.gas = gas;
            n._tarmacCamera = camera;
        });
    }

    /// <summary>
    /// Advances in slices of 0.1 s, so the time is rounded up to the next slice. It gives up at
    /// about 60 s, so a car that never reaches the speed returns that time and doesn't loop for
    /// ever.
    /// </summary>
    private static double TimeTo(RoadVehicleRig rig, float kmh)
    {
        double t = 0;
        while (rig.Car.speed < kmh && t < 60)
        {
            rig.Seconds(0.1);
            t += 0.1;
        }

        return t;
    }
}
