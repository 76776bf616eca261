using Korvane.Game.Content.Sounds;
using Korvane.Game.Vehicles;
using Korvane.Platform.Audio;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Content.Forms;

/// <summary>
/// The playable helicopter: <see cref="HelicopterModel"/> on a light body flown by
/// <see cref="HeliController1"/> (its fuselage "Body" is the part that tilts), a
/// <see cref="HeliPropeller"/> on each rotor and the rotor's beat on a loop. The flight values are
/// tuned so it hovers within a metre over ten seconds with nothing pressed, climbs at about 6 m/s,
/// cruises at about 100 km/h and turns about 50 degrees a second.
/// </summary>
public static class HelicopterForm
{
    public const float Mass = 120f;

    /// <summary>The soft ceiling: a little above the tallest roofs.</summary>
    public const float CeilingHeight = 130f;

    public static GameObject Build()
    {
        GameObject heli = HelicopterModel.Build();
        heli.AddComponent<Rigidbody>(b =>
        {
            b.Mass = Mass;
            b.Drag = 1f;
            b.AngularDrag = 2f;
        });
        Transform fuselage = heli.Transform.Find("Body")!;
        heli.AddComponent<HeliController1>(c => Tune(c, fuselage));
        Rotor(heli, "Body/MainRotor", HeliPropeller.Type.MainRotor);
        Rotor(heli, "Body/TailRotor", HeliPropeller.Type.TailRotor);
        heli.AddComponent<AudioSource>(a =>
        {
            a.Clip = GameSounds.Get("HelicopterRotor");
            a.Loop = true;
            a.PlayOnAwake = true;
            a.Volume = 0.45f;
            a.SpatialBlend = 1f;
            a.MinDistance = 10f;
        });
        return heli;
    }

    /// <summary>The helicopter's flight values (the body's are set in <see cref="Build"/>).</summary>
    public static void Tune(HeliController1 c, Transform fuselage)
    {
        c.EnableControls = true;
        c.MouseControl = false;
        c.MaxHeight = CeilingHeight;
        c.MaxSpeed = 40f;
        c.moveSpeed = 1500f;
        c.MaxAngle = 30f;
        c.MaxEngineForce = 2500f;
        c.RotationSpeed = 3f;
        c.TiltSpeed = 2f;
        c.StabilizationForce = 3f;
        c.bodyTiltSpeed = 40f;
        c.bodyTiltBackSpeed = 3f;
        c.rayDistanceDown = 0.6f;
        c.copterBody = fuselage;
    }

    private static void Rotor(GameObject heli, string path, HeliPropeller.Type type)
    {
        GameObject rotor = heli.Transform.Find(path)!.GameObject;
        rotor.AddComponent<HeliPropeller>(p =>
        {
            p.RotorType = type;
            p.HeliBlades = rotor.Transform.Find("Blades")!.GameObject;
        });
    }
}
