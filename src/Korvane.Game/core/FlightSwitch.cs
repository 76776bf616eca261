using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform.Kits.Aeroplane;
using Korvane.Platform.Kits.CarPhysics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Core;

/// <summary>
/// What the form switches do to the road vehicle's kits: in flight the car kit is off, the body
/// is weightless at 1000 kg and the aeroplane kit (its audio and sources, reset, pilot control and
/// controller) flies it in the "FlyingBus" state; on the road it is the other way round, at 9000 kg
/// with gravity, in the "Car" state. Coming down it is levelled to its heading (it keeps its way
/// forward), so it lands on its wheels rather than on its nose. Parts the vehicle lacks are skipped.
/// </summary>
public static class FlightSwitch
{
    public static void ToFlight(GameObject vehicle)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        SetEnabled(vehicle.GetComponent<CarController>(), false);
        if (vehicle.GetComponent<Rigidbody>() is { } body)
        {
            body.UseGravity = false;
            body.Mass = FormTuning.FlightMass;
        }

        Audio(vehicle, true);
        SetEnabled(vehicle.GetComponent<AeroplaneReset>(), true);
        SetEnabled(vehicle.GetComponent<AeroplaneUserControl>(), true);
        SetEnabled(vehicle.GetComponent<AeroplaneController>(), true);
        vehicle.GetComponent<Animator>()?.Play("FlyingBus");
    }

    public static void ToRoad(GameObject vehicle)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        Audio(vehicle, false);
        SetEnabled(vehicle.GetComponent<AeroplaneReset>(), false);
        SetEnabled(vehicle.GetComponent<AeroplaneUserControl>(), false);
        SetEnabled(vehicle.GetComponent<AeroplaneController>(), false);
        if (vehicle.GetComponent<Rigidbody>() is { } body)
        {
            body.UseGravity = true;
            body.Mass = FormTuning.RoadMass;
            body.AngularVelocity = Vector3.Zero;
        }

        Vector3 nose = vehicle.Transform.Forward;
        if ((nose.X * nose.X) + (nose.Z * nose.Z) < 1e-4f)
        {
            // Straight up or down: its roof or floor shows the way it was going.
            nose = vehicle.Transform.Up * -MathF.Sign(nose.Y);
        }

        if ((nose.X * nose.X) + (nose.Z * nose.Z) > 1e-6f)
        {
            vehicle.Transform.Rotation = Orientation.LookRotation(Vector3.Normalize(new Vector3(nose.X, 0f, nose.Z)));
        }

        SetEnabled(vehicle.GetComponent<CarController>(), true);
        vehicle.GetComponent<Animator>()?.Play("Car");
    }

    /// <summary>The vehicle is set up to drive on the road (gravity, road mass, car kit on, flight kit off).</summary>
    public static bool IsOnRoad(GameObject vehicle)
        => vehicle.GetComponent<Rigidbody>() is { UseGravity: true, Mass: FormTuning.RoadMass }
            && vehicle.GetComponent<CarController>() is { Enabled: true }
            && vehicle.GetComponent<AeroplaneController>() is not { Enabled: true };

    private static void Audio(GameObject vehicle, bool on)
    {
        if (vehicle.GetComponent<AeroplaneAudio>() is not { } audio)
        {
            return;
        }

        SetEnabled(audio, on);
        SetEnabled(audio.engineSoundSource, on);
        SetEnabled(audio.windSoundSource, on);
    }

    private static void SetEnabled(Component? component, bool on)
    {
        if (component is not null)
        {
            component.Enabled = on;
        }
    }
}
