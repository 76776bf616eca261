using System.Numerics;
using Korvane.Game.Content.Effects;
using Korvane.Game.Content.Sounds;
using Korvane.Game.Core;
using Korvane.Platform.Audio;
using Korvane.Platform.Kits.Aeroplane;
using Korvane.Platform.Kits.CarPhysics;
using Korvane.Platform.Kits.Traffic;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Content.Vehicles;

/// <summary>
/// The road vehicle the player drives: <see cref="RoadVehicle"/> on a 9000 kg body driven by the
/// car kit (its wheels' "Steer" pivots are the kit's wheel models, so the "Car" and "FlyingBus"
/// states still tuck and lower the wheels around them), with the aeroplane kit's controller, pilot
/// control, audio ("EngineSound", "WindSound") and reset fitted but switched off until the
/// vehicle flies, its engine's note on the road ("MotorSound"), and two nitro flames ("NitroFlameL", "NitroFlameR") at the back, unlit.
/// </summary>
public static class PlayerVehicle
{
    /// <summary>Strut length at rest and travel either way: the body's collider sits 0.15 m above the road.</summary>
    public const float SuspensionRest = 0.4f;

    public const float SuspensionTravel = 0.15f;

    public static readonly string[] FlameNames = ["NitroFlameL", "NitroFlameR"];

    public static GameObject Build(int robot)
    {
        VehicleShape s = RoadVehicle.ShapeOf(robot);
        GameObject vehicle = RoadVehicle.Build(robot, driven: true);
        vehicle.AddComponent<Rigidbody>(b => b.Mass = FormTuning.RoadMass);
        CarWheel[] wheels = CarController.FourWheels(s.WheelX, s.FrontZ, s.RearZ, s.WheelRadius, s.WheelRadius, SuspensionRest, SuspensionTravel);
        for (int i = 0; i < wheels.Length; i++)
        {
            wheels[i].Visual = vehicle.Transform.Find("Wheels/" + RoadVehicle.WheelNames[i] + "/Steer");
        }

        vehicle.AddComponent<CarController>(c =>
        {
            c.Wheels = wheels;
            c.maxSpeed = 210f;
            c.engineTorque = 3000f;
            c.brakeTorque = 8000f;
        });

        AudioSource motor = Sound(vehicle, "MotorSound", "EngineLoop", enabled: true);
        vehicle.AddComponent<CarAudio>(a => a.engineSource = motor);

        // Traffic slows for it, and people get out of its way.
        vehicle.AddComponent<RoadUser>();

        vehicle.AddComponent<AeroplaneController>(a => a.Enabled = false);
        vehicle.AddComponent<AeroplaneUserControl>(a => a.Enabled = false);
        AudioSource engine = Sound(vehicle, "EngineSound", "EngineLoop");
        AudioSource wind = Sound(vehicle, "WindSound", "WindLoop");
        vehicle.AddComponent<AeroplaneAudio>(a =>
        {
            a.engineSoundSource = engine;
            a.windSoundSource = wind;
            a.Enabled = false;
        });
        vehicle.AddComponent<AeroplaneReset>(a => a.Enabled = false);

        for (int i = 0; i < FlameNames.Length; i++)
        {
            GameObject flame = EffectTemplates.NitroFlames().Clone(vehicle.Transform);
            flame.Name = FlameNames[i];
            flame.Transform.LocalPosition = new Vector3((i == 0 ? -1f : 1f) * s.WheelX * 0.5f, s.WheelRadius * 0.6f, (-s.Size.Z * 0.5f) - 0.1f);
            flame.SetActive(false);
        }

        return vehicle;
    }

    private static AudioSource Sound(GameObject vehicle, string name, string clip, bool enabled = false)
    {
        var go = new GameObject(name, vehicle);
        return go.AddComponent<AudioSource>(a =>
        {
            a.Clip = GameSounds.Get(clip);
            a.Loop = true;
            a.PlayOnAwake = false;
            a.SpatialBlend = 1f;
            a.MinDistance = 8f;
            a.MaxDistance = 400f;
            a.Enabled = enabled;
        });
    }
}
