/*
 * Flies a bus that carries both the car kit and the aeroplane kit, and checks its flight,
 * controls, resets, sound and the switch between road and air. FlyingBus builds the vehicle on a
 * CarRig and leaves it in flight; the tests then set inputs on the craft or inject keys for the
 * pilot, run the rig for some seconds and compare speed, height and angles with the limits the
 * craft itself reports. ToFlight and ToRoad hand one shared body from one controller to the other,
 * changing its mass and gravity on the way.
 */
using System.Numerics;
using Korvane.Platform.Audio;
using Korvane.Platform.Input;
using Korvane.Platform.Kits.Aeroplane;
using Korvane.Platform.Kits.CarPhysics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

using Korvane.Platform.Tests.Kits.CarPhysics;

namespace Korvane.Platform.Tests.Kits.Aeroplane;

/// <summary>A road vehicle that can fly, as the game builds one: car kit and aeroplane kit on one object.</summary>
internal sealed class FlyingBus
{
    /// <summary>
    /// Leaves the vehicle already flying along its nose. A test that turns it afterwards must set
    /// the velocity again, because this one follows the heading at the time of building.
    /// </summary>
    public FlyingBus(CarRig rig, Vector3 position, float forwardSpeed = 30f)
    {
        Car = rig.Car(CarShape.Bus, 9000f, position);
        GameObject go = Car.GameObject;
        Body = Car.Body!;
        Craft = go.AddComponent<AeroplaneController>();
        Pilot = go.AddComponent<AeroplaneUserControl>();
        Sound = go.AddComponent<AeroplaneAudio>();
        Reset = go.AddComponent<AeroplaneReset>();
        ToFlight();
        Body.Velocity = Car.Transform.Forward * forwardSpeed;
    }

    public CarController Car { get; }

    public Rigidbody Body { get; }

    public AeroplaneController Craft { get; }

    public AeroplaneUserControl Pilot { get; }

    public AeroplaneAudio Sound { get; }

    public AeroplaneReset Reset { get; }

    public Vector3 Position => Car.Transform.Position;

    public float Heading => Car.Transform.EulerAngles.Y;

    /// <summary>What the flight switch does to the vehicle.</summary>
    public void ToFlight()
    {
        // The car goes off before the craft comes on, and ToRoad keeps the same rule the other way
        // round, so the two controllers are never enabled together on the one body.
        Car.Enabled = false;
        Body.UseGravity = false;
        // Flight uses a ninth of the road mass. ToRoad has to put back the same 9000 that the
        // constructor gave the car.
        Body.Mass = 1000f;
        Sound.Enabled = true;
        Sound.engineSoundSource!.Enabled = true;
        Sound.windSoundSource!.Enabled = true;
        Reset.Enabled = true;
        Pilot.Enabled = true;
        Craft.Enabled = true;
    }

    /// <summary>What the switch back to the road does.</summary>
    public void ToRoad()
    {
        Sound.Enabled = false;
        Sound.engineSoundSource!.Enabled = false;
        Sound.windSoundSource!.Enabled = false;
        Reset.Enabled = false;
        Pilot.Enabled = false;
        Craft.Enabled = false;
        Body.UseGravity = true;
        Body.Mass = 9000f;
        Car.Enabled = true;
    }
}

public class AeroplaneTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Full_throttle_levels_out_at_top_speed_and_holds_its_height(bool gravity)
    {
        using var rig = new CarRig();
        var bus = new FlyingBus(rig, new Vector3(0f, 60f, -1500f));
        // ToFlight switched gravity off. The second case turns it on again, and the craft has to
        // hold its height either way.
        bus.Body.UseGravity = gravity;
        bus.Craft.throttleInput = 1f;
        rig.Seconds(20);
        Assert.InRange(bus.Craft.ForwardSpeed, bus.Craft.MaxSpeed * 0.97f, bus.Craft.MaxSpeed * 1.005f);
        Assert.InRange(bus.Position.Y, 58f, 62f);
        Assert.Equal(0f, bus.Craft.PitchAngle, 1f);
        Assert.Equal(0f, bus.Craft.BankAngle, 1f);
        // Flying straight along Z with no roll input must not let it drift sideways.
        Assert.True(MathF.Abs(bus.Position.X) < 0.1f);
    }

    [Fact]
    public void Pulling_up_climbs_at_the_pitch_limit_and_letting_go_levels_it_out()
    {
        using var rig = new CarRig();
        var bus = new FlyingBus(rig, new Vector3(0f, 60f, -1500f));
        // The pilot goes off before the inputs are set: switching it off zeroes pitch and roll, so
        // doing it later would wipe the value written below.
        bus.Pilot.Enabled = false;
        bus.Craft.throttleInput = 1f;
        rig.Seconds(3);
        bus.Craft.PitchInput = 1f;
        rig.Seconds(5);
        // The third argument is a tolerance, here two degrees either side of the limit.
        Assert.Equal(bus.Craft.MaxPitch, bus.Craft.PitchAngle, 2f);
        Assert.True(bus.Position.Y > 120f, $"climbed only to {bus.Position.Y:0} m");

        // The path follows the nose: climbing along it, not mushing.
        Vector3 v = bus.Body.Velocity;
        Assert.True(Vector3.Dot(Vector3.Normalize(v), bus.Car.Transform.Forward) > 0.99f);

        bus.Craft.PitchInput = 0f;
        rig.Seconds(2);
        float levelled = bus.Position.Y;
        Assert.Equal(0f, bus.Craft.PitchAngle, 1f);
        rig.Seconds(3);
        // More room is left above than below, since some of the climb may still be dying away when
        // the height is noted.
        Assert.InRange(bus.Position.Y, levelled - 1f, levelled + 3f);
    }

    [Fact]
    public void Banking_turns_the_craft_at_its_turn_rate_without_losing_height()
    {
        using var rig = new CarRig();
        var bus = new FlyingBus(rig, new Vector3(0f, 80f, 0f));
        bus.Pilot.Enabled = false;
        bus.Craft.throttleInput = 0.8f;
        rig.Seconds(3);
        bus.Craft.RollInput = 1f;
        // The bank is given time to reach its limit first, so the turn below is measured at a
        // steady rate.
        rig.Seconds(2);
        Assert.Equal(bus.Craft.MaxBank, bus.Craft.BankAngle, 2f);
        float from = bus.Heading;
        float height = bus.Position.Y;
        rig.Seconds(4);
        // Wrapping keeps the difference right across north: from 350 to 20 is -330, which becomes
        // 30 degrees.
        float turned = Mathf.Repeat360(bus.Heading - from);
        // Four seconds at the turn rate, with a tolerance of 0.4 of a second's turn, which is ten
        // percent.
        Assert.Equal(bus.Craft.TurnRate * 4f, turned, bus.Craft.TurnRate * 0.4f);
        Assert.InRange(bus.Position.Y, height - 1f, height + 1f);

        // The path turns with the nose.
        Vector3 v = bus.Body.Velocity;
        Assert.True(Vector3.Dot(Vector3.Normalize(v), bus.Car.Transform.Forward) > 0.98f);

        bus.Craft.RollInput = 0f;
        rig.Seconds(2);
        Assert.Equal(0f, bus.Craft.BankAngle, 1f);
    }

    [Fact]
    public void The_pilots_two_axes_bank_and_pitch_it_and_a_switched_off_control_lets_go()
    {
        using var rig = new CarRig();
        var bus = new FlyingBus(rig, new Vector3(0f, 80f, 0f));
        bus.Craft.throttleInput = 0.8f;
        rig.Input.InjectKey(Key.D, 1.5);
        rig.Input.InjectKey(Key.W, 1.5);
        // Checked at 1.4 s, while both keys are still held for 1.5 s.
        rig.Seconds(1.4);
        Assert.True(bus.Craft.BankAngle > 30f, $"bank {bus.Craft.BankAngle}");
        Assert.True(bus.Craft.PitchAngle > 20f, $"pitch {bus.Craft.PitchAngle}");

        // The same key now has to push the nose down, starting from a climb.
        bus.Pilot.InvertPitch = true;
        rig.Input.InjectKey(Key.W, 2.0);
        rig.Seconds(2);
        Assert.True(bus.Craft.PitchAngle < -20f, $"stick-style pitch {bus.Craft.PitchAngle}");

        rig.Input.InjectKey(Key.W, 2.0);
        rig.Input.InjectKey(Key.A, 2.0);
        rig.Engine.Frames(10);
        // Both keys still have most of their two seconds to run, so the zeros read straight after
        // this come from switching the pilot off and not from the keys being released.
        bus.Pilot.Enabled = false;
        Assert.Equal(0f, bus.Craft.PitchInput);
        Assert.Equal(0f, bus.Craft.RollInput);
        rig.Seconds(2);
        Assert.Equal(0f, bus.Craft.PitchAngle, 1f);
        Assert.Equal(0f, bus.Craft.BankAngle, 1f);
    }

    [Fact]
    public void Without_the_speed_to_fly_a_craft_that_feels_gravity_sinks_nose_down()
    {
        using var rig = new CarRig();
        // The start is too slow to fly, and gravity is needed for the sink, since ToFlight leaves
        // it off.
        var bus = new FlyingBus(rig, new Vector3(0f, 150f, 0f), forwardSpeed: 6f);
        bus.Body.UseGravity = true;
        bus.Craft.throttleInput = 0f;
        rig.Seconds(2);
        Assert.True(bus.Position.Y < 140f, $"only down to {bus.Position.Y:0.#} m");
        Assert.True(bus.Craft.PitchAngle < -10f, $"pitch {bus.Craft.PitchAngle}");

        // Power on: it gathers speed in the dive and flies out level.
        bus.Craft.throttleInput = 1f;
        rig.Seconds(6);
        Assert.True(bus.Craft.ForwardSpeed > bus.Craft.StallSpeed);
        Assert.Equal(0f, bus.Craft.PitchAngle, 3f);
        float y = bus.Position.Y;
        rig.Seconds(2);
        Assert.InRange(bus.Position.Y, y - 2f, y + 2f);
    }

    [Fact]
    public void A_craft_that_leaves_its_area_comes_back_inside_turned_home_above_whatever_is_below()
    {
        using var rig = new CarRig();
        var roof = new GameObject("Tower");
        // The tower is 40 high and centred at 20, so its roof is at 40. It spans X from 155 to
        // 185, which puts it under the place where the craft comes back.
        roof.Transform.Position = new Vector3(170f, 20f, 0f);
        roof.AddComponent<BoxCollider>(c => c.Size = new Vector3(30f, 40f, 30f));
        var bus = new FlyingBus(rig, new Vector3(185f, 80f, 0f));
        bus.Car.Transform.Rotation = Orientation.Euler(0f, 90f, 0f);
        bus.Body.Velocity = Vector3.UnitX * 40f;
        // The area reaches from -200 to 200 in X. Starting at 185 with a speed of 40, the craft is
        // near 195 after 0.25 s, still inside, and crosses the edge soon after.
        bus.Reset.Area = new Bounds(new Vector3(0f, 100f, 0f), new Vector3(400f, 200f, 400f));
        bus.Craft.throttleInput = 1f;
        rig.Seconds(0.25);
        Assert.Equal(0, bus.Reset.Resets);
        // Stops on the first frame with a reset, so the checks see the craft as it was put down,
        // before the open throttle moves it on.
        for (int i = 0; i < 60 && bus.Reset.Resets == 0; i++)
        {
            rig.Engine.Frames(1);
        }

        Assert.Equal(1, bus.Reset.Resets);
        Assert.True(bus.Position.X <= 181f);
        // Measured from the roof at 40 and not from the ground.
        Assert.Equal(40f + bus.Reset.ResetHeight, bus.Position.Y, 1f);
        Assert.True(bus.Car.Transform.Forward.X < -0.99f, "facing the middle of the area");
        Assert.True(bus.Body.Velocity.Length() < 0.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_craft_stuck_for_three_seconds_is_set_upright_above_the_ground(bool upsideDown)
    {
        using var rig = new CarRig();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 30f, 12f);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(80f, 60f, 2f));
        var bus = new FlyingBus(rig, new Vector3(0f, 20f, 0f), forwardSpeed: 0f);
        // Two ways to be stuck: hanging upside down with the craft off and no gravity to move it,
        // or pushing at full throttle against a wall whose near face is at Z = 11.
        if (upsideDown)
        {
            bus.Car.Transform.Rotation = Orientation.Euler(0f, 0f, 180f);
            bus.Craft.Enabled = false;
        }
        else
        {
            bus.Craft.throttleInput = 1f;
        }

        // Less than the three seconds that trigger a reset, yet StuckFor must already be counting.
        // The loop below then allows up to 300 frames for the rest, as the count starts only once
        // the craft has stopped getting anywhere.
        rig.Seconds(2.5);
        Assert.Equal(0, bus.Reset.Resets);
        Assert.True(bus.Reset.StuckFor > 0.4f, $"stuck for {bus.Reset.StuckFor:0.##} s");
        for (int i = 0; i < 300 && bus.Reset.Resets == 0; i++)
        {
            rig.Engine.Frames(1);
        }

        Assert.Equal(1, bus.Reset.Resets);
        Assert.True(bus.Car.Transform.Up.Y > 0.99f);
        Assert.Equal(bus.Reset.ResetHeight, bus.Position.Y, 0.5f);
        Assert.True(bus.Body.Velocity.Length() < 0.1f);
    }

    [Fact]
    public void Switching_from_flight_to_the_road_and_back_mid_flight_is_clean()
    {
        using var rig = new CarRig();
        var bus = new FlyingBus(rig, new Vector3(0f, 12f, -1500f));
        bus.Craft.throttleInput = 1f;
        rig.Seconds(3);

        // Down to the road: no jump in the motion at the switch, and no flight force after it.
        Vector3 before = bus.Body.Velocity;
        bus.ToRoad();
        rig.Engine.Frames(2);
        Vector3 after = bus.Body.Velocity;
        // Gravity may already pull it down, so only the level part of the velocity is compared,
        // with Y set to zero on both sides.
        Assert.True(after.Y < before.Y && Vector3.Distance(new Vector3(before.X, 0f, before.Z), new Vector3(after.X, 0f, after.Z)) < 0.5f, $"{before} -> {after}");
        Assert.False(bus.Sound.engineSoundSource!.IsPlaying);
        Assert.False(bus.Sound.windSoundSource!.IsPlaying);
        rig.Seconds(5);
        Assert.Equal(4, bus.Car.GroundedWheels);
        Assert.True(bus.Car.Transform.Up.Y > 0.99f);
        Assert.InRange(bus.Position.Y, -0.05f, 0.05f);
        Assert.True(bus.Car.speed > 30f, "it carries its speed on down the road");

        // Up again: the car lets go of the road at once and the craft climbs away smoothly.
        bus.ToFlight();
        // ToFlight turns the pilot on again, so it has to be switched off after that call and
        // before the pitch is set.
        bus.Pilot.Enabled = false;
        bus.Craft.PitchInput = 1f;
        float spinBefore = bus.Body.AngularVelocity.Length();
        rig.Engine.Frames(1);
        // One frame is enough for the wheels to let go, although the bus was standing on all four.
        Assert.Equal(0, bus.Car.GroundedWheels);
        Assert.True(bus.Body.AngularVelocity.Length() < spinBefore + 0.3f, "no kick at the switch");
        rig.Seconds(4);
        Assert.True(bus.Position.Y > 40f, $"climbed to {bus.Position.Y:0.#} m");
        Assert.True(bus.Sound.engineSoundSource.IsPlaying && bus.Sound.windSoundSource.IsPlaying);
    }

    [Fact]
    public void Engine_and_wind_rise_with_throttle_and_speed_and_fall_silent_with_their_sources()
    {
        using var rig = new CarRig();
        var bus = new FlyingBus(rig, new Vector3(0f, 80f, -1500f), forwardSpeed: 5f);
        AudioSource engine = bus.Sound.engineSoundSource!;
        AudioSource wind = bus.Sound.windSoundSource!;
        // A second at idle and low speed gives the base values that the full-throttle readings are
        // compared with.
        rig.Seconds(1);
        Assert.True(engine.IsPlaying && wind.IsPlaying && engine.Loop && wind.Loop);
        Assert.Same(AeroplaneSounds.Engine, engine.Clip);
        Assert.Same(AeroplaneSounds.Wind, wind.Clip);
        float idlePitch = engine.Pitch;
        float calmWind = wind.Volume;

        bus.Craft.throttleInput = 1f;
        rig.Seconds(12);
        Assert.True(engine.Pitch > idlePitch + 0.5f, $"engine pitch {idlePitch} -> {engine.Pitch}");
        Assert.True(engine.Volume > 0.8f);
        Assert.True(wind.Volume > calmWind + 0.4f && wind.Pitch > 1.2f, $"wind {calmWind} -> {wind.Volume} at pitch {wind.Pitch}");

        // A source switched off stays silent while the other plays on; switching the audio off stops both.
        wind.Enabled = false;
        rig.Engine.Frames(2);
        Assert.False(wind.IsPlaying);
        Assert.True(engine.IsPlaying);
        bus.Sound.Enabled = false;
        // No frame runs in between, so switching the audio off has to stop the source at once.
        Assert.False(engine.IsPlaying);
    }
}
