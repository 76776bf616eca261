using System.Numerics;
using Korvane.Game.Content.Props;
using Korvane.Game.Content.Sounds;
using Korvane.Game.Effects;
using Korvane.Game.Vehicles;
using Korvane.Platform.Audio;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Content.Forms;

/// <summary>
/// The player's plane: <see cref="PlaneModel"/> on a body flown by <see cref="PlaneController"/>
/// (its "Airframe" banks), the throttle lever (<see cref="PlaneThrottle"/>), the lock on the
/// nearest enemy before its nose (<see cref="PlaneTargetLock"/>), the player's rocket as its
/// missile, launched well clear of the nose, and its engine's drone. Its flight parts (the
/// controller, the lever, the lock, the engine sound and the propeller's spin) are
/// <see cref="FlightParts"/>: a parked plane keeps them off.
/// </summary>
public static class PlaneForm
{
    public const float Mass = 800f;

    /// <summary>Its push along the nose at full throttle (m/s² per unit of throttle, as the controller reads it, times the step).</summary>
    public const float MoveSpeed = 500f;

    /// <summary>How high the plane's root (its middle, which it turns about) stands over the ground when it rests there.</summary>
    public const float RestHeight = 0.8f;

    public static GameObject Build()
    {
        GameObject plane = PlaneModel.Build();

        // The model stands on its root; flying turns the plane about its middle, and the ground
        // probe looks down from there, so the middle becomes the root.
        Transform airframe = plane.Transform.Find("Airframe")!;
        airframe.LocalPosition -= new Vector3(0f, airframe.LocalPosition.Y, 0f);

        // It rests on a ball under its middle, which no turn lifts or lowers, so the nose comes up on
        // the ground without the tail digging in; the wings and the nose are solid above the ball's
        // bottom, clear of the ground up to the 50 degree climb, and the tail, which would strike the
        // street on take-off, only feels shots.
        Component.Destroy(plane.GetComponent<BoxCollider>());
        ModelKit.Sphere(plane, RestHeight);
        ModelKit.Box(plane, new Vector3(9.2f, 0.3f, 2.1f), new Vector3(0f, 0.15f, 0.15f));
        ModelKit.Capsule(plane, 0.55f, 4.6f, new Vector3(0f, 0.1f, 1.4f), direction: 2);
        ModelKit.Box(plane, new Vector3(3.6f, 1.6f, 3.2f), new Vector3(0f, 0.3f, -2.6f), trigger: true);
        plane.AddComponent<Rigidbody>(b =>
        {
            b.Mass = Mass;
            b.Drag = 0.2f;
            b.FreezeRotation = true;
        });
        Transform spawn = plane.Transform.Find("MissileSpawn")!;
        spawn.LocalPosition = new Vector3(0f, -0.4f, 6.4f);
        // The player's rocket, at twice its size: it is seen from a chase camera well behind.
        GameObject missile = Arsenal.PlayerRocket();
        missile.Transform.LocalScale = new Vector3(2f);
        PlaneController controller = plane.AddComponent<PlaneController>(p =>
        {
            p.planeBody = plane.Transform.Find("Airframe");
            p.missleSpawnLocation = spawn;
            p.missile = missile;
            p.moveSpeed = MoveSpeed;
            p.rotationSpeedH = 1f;
            p.rotationSpeedV = 1f;
            p.missileRate = 0.75f;
        });
        plane.AddComponent<PlaneThrottle>(t => t.plane = controller);
        plane.AddComponent<PlaneTargetLock>(l => l.plane = controller);
        plane.AddComponent<AudioSource>(a =>
        {
            a.Clip = GameSounds.Get("EngineLoop");
            a.Loop = true;
            a.PlayOnAwake = true;
            a.Volume = 0.5f;
            a.Pitch = 1.4f;
            a.SpatialBlend = 0.6f;
        });
        return plane;
    }

    /// <summary>The parts of <paramref name="plane"/> that fly it: off while it is parked.</summary>
    public static Component[] FlightParts(GameObject plane)
    {
        ArgumentNullException.ThrowIfNull(plane);
        return
        [
            plane.GetComponent<PlaneController>()!,
            plane.GetComponent<PlaneThrottle>()!,
            plane.GetComponent<PlaneTargetLock>()!,
            plane.GetComponent<AudioSource>()!,
            plane.Transform.FindDeep("Propeller")!.GameObject.GetComponent<Spinner>()!,
        ];
    }
}
