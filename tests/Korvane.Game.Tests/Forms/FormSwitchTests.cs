/*
 * Drives the game's switches between robot, car, flying car, helicopter and lion, and checks which
 * objects, canvases, cameras and physics are live at each moment. A switch changes some things at
 * once and leaves the rest to timed steps, so the tests assert right after the call and then just
 * before and just after each delay. FormsRig supplies the scene; Start must come before any
 * switch, and ToCar brings the tests to a vehicle ready on the road. Further tests cover landing
 * by collision, overlapping sequences, shared health and the tutorial ring.
 */
using System.Numerics;
using Korvane.Game.Core;
using Korvane.Game.Tests.Gameplay;
using Korvane.Platform.Animation;
using Korvane.Platform.Kits.Aeroplane;
using Korvane.Platform.Kits.CarPhysics;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Tests.Forms;

/// <summary>The six form switches with the kits they drive, step by step and second by second.</summary>
public sealed class FormSwitchTests
{
    [Fact]
    public void Robot_to_vehicle_shows_the_model_at_once_the_vehicle_at_three_seconds_and_its_controls_at_four()
    {
        using var f = new FormsRig(s => GameplayRig.Career(s, 2));
        f.Start();
        f.Robot.Transform.Rotation = Orientation.Euler(0f, 30f, 0f);
        f.Seconds(0.1);
        Vector3 stood = f.Robot.Transform.Position;

        f.Game.TransformToCar();
        Assert.False(f.Robot.ActiveSelf);
        Assert.False(f.Rig.RobotCanvas.ActiveSelf);
        Assert.True(f.Model.ActiveSelf);
        Assert.Equal("RoboToCar", f.Model.GetComponent<Animator>()!.GetCurrentStateName());
        Assert.Equal(stood, f.Model.Transform.Position);
        Assert.Equal(30f, f.Model.Transform.EulerAngles.Y, 2);
        Vector3 marker = f.Model.Transform.GetChild(1).Position;
        // The vehicle's place is mixed from two sources: X from the model's second child, height
        // and Z from the robot. The extra 3 units of height let it drop onto its wheels once it is
        // activated, so the order of the model's children matters here.
        Vector3 expected = new(marker.X, stood.Y + 3f, stood.Z);
        Assert.True(Vector3.Distance(expected, f.Vehicle.Transform.Position) < 1e-3f, $"vehicle at {f.Vehicle.Transform.Position}, expected {expected}");
        Assert.Equal(30f, f.Vehicle.Transform.EulerAngles.Y, 2);
        Assert.True(f.SkyOff);

        // The waits add up from the switch: 2.9 s still shows the model, 3.1 s the vehicle, 3.95 s
        // no controls yet and 4.05 s the controls.
        f.Seconds(2.9);
        Assert.False(f.Vehicle.ActiveSelf);
        Assert.True(f.Model.ActiveSelf);
        f.Seconds(0.2);
        Assert.True(f.Vehicle.ActiveSelf && f.VehicleCamera.ActiveSelf);
        Assert.False(f.Model.ActiveSelf);
        // The active player and camera change together with the vehicle, a second before its
        // canvas appears.
        Assert.Same(f.Vehicle, f.Game.activePlayer);
        Assert.Same(f.VehicleCamera, f.Game.activeCamera);
        Assert.False(f.VehicleCanvas.ActiveSelf);
        f.Seconds(0.85);
        Assert.False(f.VehicleCanvas.ActiveSelf);
        f.Seconds(0.1);
        Assert.True(f.VehicleCanvas.ActiveSelf);
        Assert.Same(f.Vehicle.Transform, f.Map.playerTransform);
        Assert.True(f.Game.vehiclePlayerActive && !f.Game.robotPlayerActive && !f.Game.flyingCarActive);

        // It came down on its wheels, facing the robot's heading, on its road physics.
        f.Seconds(2);
        Assert.Equal(4, f.Vehicle.GetComponent<CarController>()!.GroundedWheels);
        Assert.Equal(30f, f.Vehicle.Transform.EulerAngles.Y, 0);
        Assert.Equal((FormTuning.RoadCameraDistance, FormTuning.RoadCameraHeight), (f.CarCamera.distance, f.CarCamera.height));
    }

    [Fact]
    public void Vehicle_to_robot_brings_the_robot_at_one_and_a_half_seconds_where_the_vehicle_stood_and_its_controls_at_three()
    {
        using var f = new FormsRig(s => GameplayRig.Career(s, 2));
        f.Start();
        f.ToCar();
        // Moves the vehicle away from where the robot folded up, so that a robot returning to its
        // own old position would fail the check below.
        f.Vehicle.Transform.Position += new Vector3(12f, 0f, 7f);
        f.Seconds(1);
        Vector3 stood = f.Vehicle.Transform.Position;

        f.Game.TransformToRobot();
        Assert.False(f.Vehicle.ActiveSelf || f.VehicleCanvas.ActiveSelf || f.VehicleCamera.ActiveSelf);
        Assert.True(f.Model.ActiveSelf);
        Assert.Equal("CarToRobot", f.Model.GetComponent<Animator>()!.GetCurrentStateName());
        // The robot is due at 1.5 s, checked at 1.45 and 1.55 s, and its canvas at 3 s, checked at
        // 2.95 and 3.05 s.
        f.Seconds(1.45);
        Assert.False(f.Robot.ActiveSelf);
        f.Seconds(0.1);
        Assert.True(f.Robot.ActiveSelf && f.Rig.RobotCamera.ActiveSelf);
        Assert.False(f.Model.ActiveSelf);
        // Only X and Z are compared, since the robot's height need not match the vehicle's.
        Assert.True(Vector2.Distance(new(stood.X, stood.Z), new(f.Robot.Transform.Position.X, f.Robot.Transform.Position.Z)) < 0.05f);
        f.Seconds(1.4);
        Assert.False(f.Rig.RobotCanvas.ActiveSelf);
        f.Seconds(0.1);
        Assert.True(f.Rig.RobotCanvas.ActiveSelf);
        Assert.Same(f.Robot.Transform, f.Map.playerTransform);
        Assert.True(f.Game.robotPlayerActive && !f.Game.vehiclePlayerActive);
    }

    [Fact]
    public void Vehicle_to_flight_and_back_switches_the_kits_the_camera_distance_the_mass_gravity_and_the_ground_ambience()
    {
        using var f = new FormsRig(s => GameplayRig.Career(s, 2));
        f.Start();
        f.ToCar();
        Assert.Equal((21f, 5f), (f.CarCamera.distance, f.CarCamera.height));
        Assert.True(FlightSwitch.IsOnRoad(f.Vehicle));

        // Taking off has no folding model in between. The same vehicle object stays active and its
        // kits are swapped within the call, so everything up to the next wait is asserted without
        // a step.
        f.Game.TransformToFlyingCar();
        Assert.True(f.Game.flyingCarActive && !f.Game.vehiclePlayerActive && !f.Game.robotPlayerActive);
        Assert.Equal(27f, f.CarCamera.distance);
        Assert.Equal((false, 1000f), (f.VehicleBody.UseGravity, f.VehicleBody.Mass));
        Assert.False(f.Vehicle.GetComponent<CarController>()!.Enabled);
        Assert.True(f.Vehicle.GetComponent<AeroplaneController>()!.Enabled && f.Vehicle.GetComponent<AeroplaneUserControl>()!.Enabled && f.Vehicle.GetComponent<AeroplaneReset>()!.Enabled);
        AeroplaneAudio audio = f.Vehicle.GetComponent<AeroplaneAudio>()!;
        // The engine and wind sources are switched along with the audio component, and the landing
        // check below expects all three to be off again.
        Assert.True(audio.Enabled && audio.engineSoundSource!.Enabled && audio.windSoundSource!.Enabled);
        Assert.Equal("FlyingBus", f.Vehicle.GetComponent<Animator>()!.GetCurrentStateName());
        Assert.False(f.Ambience.ActiveSelf);
        Assert.False(f.Clowns.ActiveSelf);
        Assert.True(f.SkyOn);
        Assert.Same(f.Vehicle, f.Game.activePlayer);
        Assert.True(f.VehicleCamera.ActiveSelf);
        // Only the flight canvas is delayed: hidden at 0.95 s, shown at 1.05 s.
        f.Seconds(0.95);
        Assert.False(f.FlyingCanvas.ActiveSelf);
        f.Seconds(0.1);
        Assert.True(f.FlyingCanvas.ActiveSelf);

        // The throttle lever works in flight only.
        f.Game.ThrottleInput(0.6f);
        Assert.Equal(0.6f, f.Vehicle.GetComponent<AeroplaneController>()!.throttleInput);

        f.Game.TransformToCar();
        Assert.Equal((21f, 5f), (f.CarCamera.distance, f.CarCamera.height));
        Assert.True(FlightSwitch.IsOnRoad(f.Vehicle));
        Assert.False(audio.Enabled || audio.engineSoundSource.Enabled || audio.windSoundSource.Enabled);
        Assert.Equal("Car", f.Vehicle.GetComponent<Animator>()!.GetCurrentStateName());
        Assert.True(f.Ambience.ActiveSelf && f.Clowns.ActiveSelf);
        Assert.True(f.SkyOff);
        Assert.False(f.FlyingCanvas.ActiveSelf);
        // Landing brings the road canvas sooner than take-off brings the flight canvas: it is
        // hidden at 0.7 s and shown at 0.8 s.
        f.Seconds(0.7);
        Assert.False(f.VehicleCanvas.ActiveSelf);
        f.Seconds(0.1);
        Assert.True(f.VehicleCanvas.ActiveSelf);
        // On the road the lever is ignored, so the aeroplane keeps the 0.6 set in flight and does
        // not take 0.1.
        f.Game.ThrottleInput(0.1f);
        Assert.Equal(0.6f, f.Vehicle.GetComponent<AeroplaneController>()!.throttleInput);
    }

    [Fact]
    public void A_vehicle_last_flown_drives_on_its_road_physics_after_flight_robot_and_vehicle_again()
    {
        using var f = new FormsRig(s => GameplayRig.Career(s, 2));
        f.Start();
        f.ToCar();
        f.Game.TransformToFlyingCar();
        f.Seconds(1.5);
        // Leaves flight straight for the robot, skipping the switch to the car. The flight mass,
        // gravity setting and controller must therefore be undone by the time the vehicle comes
        // back.
        f.Game.TransformToRobot();
        // Longer than the 3 s the robot's sequence takes, so none of its steps is left to run into
        // the next switch.
        f.Seconds(3.5);
        Assert.True(f.Robot.ActiveSelf);

        f.ToCar();
        Assert.True(FlightSwitch.IsOnRoad(f.Vehicle), $"gravity {f.VehicleBody.UseGravity}, mass {f.VehicleBody.Mass}");
        Assert.False(f.Vehicle.GetComponent<AeroplaneController>()!.Enabled);
        f.Seconds(2);
        // The physics settings alone could look right on a vehicle that hovers; four grounded
        // wheels and a height near zero show that it rests on the road.
        Assert.Equal(4, f.Vehicle.GetComponent<CarController>()!.GroundedWheels);
        Assert.InRange(f.Vehicle.Transform.Position.Y, -0.05f, 0.1f);
    }

    /// <summary>
    /// Level 0 is the tutorial, where the same crash must neither end the flight nor cost health.
    /// The single flag drives all the expectations below.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(0, false)]
    public void A_flying_vehicle_crashing_into_a_building_lands_with_30_damage_except_in_the_tutorial(int level, bool lands)
    {
        using var f = new FormsRig(s => GameplayRig.Career(s, level));
        if (level == 0)
        {
            // The tutorial opens with cut scenes; they get two frames to begin and are skipped
            // before the rig starts play.
            f.Rig.Frames(2);
            f.Game.SkipCutScenes();
        }

        f.Start();
        f.ToCar();
        f.Game.TransformToFlyingCar();
        f.Seconds(1.2);
        Vector3 at = f.Vehicle.Transform.Position;
        var building = new GameObject("Building") { Tag = "Buildings" };
        // The wall is 4 units thick and centred 14 ahead, so its near face is 12 units away. At 15
        // units/s the flight could cover 22.5 units in the 1.5 s, enough to hit it.
        building.Transform.Position = at + (f.Vehicle.Transform.Forward * 14f) + new Vector3(0f, 2f, 0f);
        building.AddComponent<BoxCollider>(c => c.Size = new Vector3(20f, 20f, 4f));
        f.VehicleBody.Velocity = f.Vehicle.Transform.Forward * 15f;
        f.Seconds(1.5);

        Assert.Equal(lands, !f.Game.flyingCarActive);
        Assert.Equal(lands, f.Game.vehiclePlayerActive);
        Assert.Equal(lands ? GameManager.FullHealth - 30f : GameManager.FullHealth, f.Game.playerHealth);
        Assert.Equal(lands, FlightSwitch.IsOnRoad(f.Vehicle));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Touching_a_convert_back_object_lands_the_flying_vehicle_except_in_free_mode(bool free, bool lands)
    {
        using var f = new FormsRig(s =>
        {
            GameplayRig.Career(s, 2);
            // Set after the career level because it overrides it: with free mode on, the game runs
            // with level number 0 and not 2, as checked below.
            s.SetInt("FreeMode", free ? 1 : 0);
        });
        f.Start();
        f.ToCar();
        f.Game.TransformToFlyingCar();
        f.Seconds(1.2);
        var pad = new GameObject("LandingPad");
        pad.Transform.Position = f.Vehicle.Transform.Position + (f.Vehicle.Transform.Forward * 12f) + new Vector3(0f, 2f, 0f);
        pad.AddComponent<BoxCollider>(c => c.Size = new Vector3(10f, 10f, 2f));
        // This component is what makes the pad land the vehicle; the object carries no Buildings
        // tag. Unlike the crash into a building, this landing costs no health.
        pad.AddComponent<ConvertBackToCar>();
        f.VehicleBody.Velocity = f.Vehicle.Transform.Forward * 15f;
        f.Seconds(1.5);

        Assert.Equal(free ? 0 : 2, f.Game.levelNo);
        Assert.Equal(lands, !f.Game.flyingCarActive);
        Assert.Equal(GameManager.FullHealth, f.Game.playerHealth);
    }

    [Fact]
    public void In_the_tutorial_the_lion_takes_the_active_objectives_first_canvas_for_its_controls()
    {
        using var f = new FormsRig(s => GameplayRig.Career(s, 0));
        f.Rig.Frames(2);
        f.Game.SkipCutScenes();
        f.Start();
        // In the tutorial the controls come from the objective's first child, so the child order
        // of an objective is part of the contract. The lion's own canvas must stay hidden.
        GameObject tutorialCanvas = f.Game.activeObjective!.Transform.GetChild(0).GameObject;

        f.Game.TransformToLion();
        Assert.Same(tutorialCanvas, f.Game.activeCanvas);
        Assert.True(f.LionEffect.ActiveSelf && f.Lion.ActiveSelf && f.LionCamera.ActiveSelf);
        Assert.True(f.Game.robotLionActive && !f.Game.robotPlayerActive);
        // By 1.55 s the lion's effect has ended and its controls are up; the same delay applies
        // when the robot returns from the lion.
        f.Seconds(1.55);
        Assert.True(tutorialCanvas.ActiveSelf);
        Assert.False(f.LionCanvas.ActiveSelf);
        Assert.False(f.LionEffect.ActiveSelf);
        Assert.Same(f.Lion.Transform, f.Map.playerTransform);
    }

    [Fact]
    public void Lion_back_to_robot_shows_the_ground_objects_again_and_plays_the_robot_effect_for_a_second_and_a_half()
    {
        using var f = new FormsRig(s => GameplayRig.Career(s, 2));
        f.Start();
        f.Game.TransformToHeli();
        f.Seconds(2);
        Assert.False(f.Clowns.ActiveSelf);
        Assert.True(f.SkyOn);
        Assert.True(f.Heli.ActiveSelf && f.HeliCanvas.ActiveSelf && f.Game.robotHeliActive);
        f.Game.TransformToOther();
        f.Seconds(0.5);
        f.Game.TransformToLion();
        f.Seconds(2);
        Assert.True(f.Lion.ActiveSelf && f.LionCanvas.ActiveSelf);
        Vector3 stood = f.Lion.Transform.Position;

        // Hidden by hand, because the return from the helicopter would already have shown them.
        // Finding them active afterwards proves that leaving the lion shows them too.
        f.Clowns.SetActive(false);
        f.Game.TransformToOther();
        Assert.True(f.Clowns.ActiveSelf);
        Assert.True(f.RobotEffect.ActiveSelf);
        Assert.True(f.Robot.ActiveSelf);
        Assert.Equal(stood, f.Robot.Transform.Position);
        Assert.False(f.Lion.ActiveSelf);
        Assert.True(f.Game.robotPlayerActive);
        // The robot itself is back at once, but its effect runs until 1.5 s, when the effect goes
        // and the canvas comes: checked at 1.45 and 1.55 s.
        f.Seconds(1.45);
        Assert.True(f.RobotEffect.ActiveSelf);
        Assert.False(f.Rig.RobotCanvas.ActiveSelf);
        f.Seconds(0.1);
        Assert.False(f.RobotEffect.ActiveSelf);
        Assert.True(f.Rig.RobotCanvas.ActiveSelf);
        Assert.True(f.SkyOff);
    }

    [Fact]
    public void Switch_sequences_overlap_without_cancelling_a_later_switch_meets_the_earlier_ones_last_steps()
    {
        using var f = new FormsRig(s => GameplayRig.Career(s, 2));
        f.Start();
        f.Game.TransformToCar();
        f.Seconds(1);

        // A second switch while the robot still folds into its vehicle.
        f.Game.TransformToLion();
        // Now 2.6 s after the first switch and 1.6 s after the second: the lion's sequence has
        // finished while the car's step at 3 s is still to come. The next waits reach 3.1 s and
        // 4.1 s on the first sequence's clock.
        f.Seconds(1.6);
        Assert.True(f.Lion.ActiveSelf);
        Assert.Same(f.Lion, f.Game.activePlayer);
        Assert.Same(f.LionCanvas, f.Game.activeCanvas);

        // At three seconds the earlier sequence still brings the vehicle and takes the player and camera.
        f.Seconds(0.5);
        Assert.True(f.Vehicle.ActiveSelf && f.VehicleCamera.ActiveSelf);
        Assert.Same(f.Vehicle, f.Game.activePlayer);
        Assert.Same(f.VehicleCamera, f.Game.activeCamera);

        // And at four it shows whatever canvas is current: the lion's.
        f.Seconds(1);
        Assert.True(f.LionCanvas.ActiveSelf);
        Assert.False(f.VehicleCanvas.ActiveSelf);
    }

    [Fact]
    public void Health_stays_equal_between_the_robot_and_its_vehicle_whichever_is_hit()
    {
        using var f = new FormsRig(s => GameplayRig.Career(s, 2));
        HealthSync sync = f.Vehicle.AddComponent<HealthSync>(h =>
        {
            h.Car = f.VehicleHealth;
            h.thirdPerson = f.Rig.RobotHealth;
        });
        // Each health component reports its own hits to the sync, which brings the other one
        // level. The handlers are bound by method name, so nameof keeps them in step with a
        // rename.
        f.VehicleHealth.OnReceiveDamage.Add(new Korvane.Platform.Ui.ActionBinding(sync, nameof(HealthSync.ApplyDamageToCar)));
        f.Rig.RobotHealth.OnReceiveDamage.Add(new Korvane.Platform.Ui.ActionBinding(sync, nameof(HealthSync.ApplyDamageToThirdPerson)));
        f.Start();

        f.Rig.RobotHealth.TakeDamage(new DamageRecord(40, false));
        // The robot's loss of 40 leaves the vehicle at 110; the vehicle's loss of 25 then leaves
        // the robot at 85. Each hit must count once on both sides and not bounce back between the
        // two handlers.
        Assert.Equal(110f, f.VehicleHealth.CurrentHealth);
        f.ToCar();
        f.VehicleHealth.TakeDamage(new DamageRecord(25, false));
        Assert.Equal(85f, f.Rig.RobotHealth.CurrentHealth);
        // The game's own health figure is read only after some frames have run, whereas the two
        // components agree right after the hit.
        f.Seconds(0.1);
        Assert.Equal(85f, f.Game.playerHealth);
    }

    [Fact]
    public void The_tutorial_ring_stops_a_car_driven_into_it_dead_and_completes_the_objective()
    {
        using var f = new FormsRig(s => GameplayRig.Career(s, 2));
        f.Start();
        f.ToCar();
        var ring = new GameObject("TutorialRing");
        ring.Transform.Position = f.Vehicle.Transform.Position + (f.Vehicle.Transform.Forward * 40f);
        ring.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 3f;
            c.Center = new Vector3(0f, 2f, 0f);
        });
        // Kinematic, so the ring hangs where it was placed and does not fall before the car
        // arrives.
        ring.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        ring.AddComponent<TutorialCheckPoint>();
        int before = f.Game.objectiveCount;
        CarController car = f.Vehicle.GetComponent<CarController>()!;
        car.speed = 70f;
        float fastest = 0f;
        // Stops in the frame that completes the objective, so the speed read below is the one
        // right after contact. The limit of 120 frames keeps a missed ring from looping forever
        // and lets the count check fail instead.
        for (int i = 0; i < 120 && f.Game.objectiveCount == before; i++)
        {
            f.Rig.Frames(1);
            fastest = MathF.Max(fastest, car.speed);
        }

        Assert.Equal(before + 1, f.Game.objectiveCount);
        // Guards the last check: a car that never got moving would also be below 1 km/h.
        Assert.True(fastest > 50f);
        Assert.True(car.speed < 1f, $"still at {car.speed:0.#} km/h");
    }
}
