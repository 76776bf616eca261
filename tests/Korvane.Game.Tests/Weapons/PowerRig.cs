/*
 * Builds a small playable scene for the weapon tests: an engine, the robot with its powers on a
 * flat plate, an orbiting camera, a joystick object and a UI manager that holds it. The
 * constructor creates the engine before any object and ends by running one frame. After that, time
 * moves only when a test calls Frames, Seconds or RunUntil, which all step the engine through
 * RunFrame, and Now reads the resulting game time. Disposing the rig disposes the engine, so tests
 * hold it in a using declaration.
 */
using System.Numerics;
using Korvane.Game.Content.Robots;
using Korvane.Game.Core;
using Korvane.Game.Weapons;
using Korvane.Platform.Animation;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Game.Tests.Weapons;

/// <summary>
/// The robot with its powers on a flat ground plate in a headless engine, its camera, and the level
/// flow's movement joystick; targets of the three kinds are placed around it by the tests.
/// </summary>
internal sealed class PowerRig : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    public PowerRig(Vector3? at = null, bool longFrames = false, bool walking = true)
    {
        Engine = new Engine(new EngineOptions { RethrowComponentExceptions = true });
        // With the limit at 1, a 0.25 second frame is taken whole instead of being cut to the
        // clock's default maximum.
        if (longFrames)
        {
            Engine.Clock.MaximumDeltaTime = 1f;
        }

        Registry = new GameObject("WeaponRegistry").AddComponent<WeaponRegistry>();
        Vector3 spawn = at ?? Vector3.Zero;
        var ground = new GameObject("Ground");
        // The plate is 1 high and centred 0.5 below the spawn point, so its top is level with the
        // robot's feet: a spawn at Y 2 puts the centre at 1.5 and the top at 2.
        ground.Transform.Position = new Vector3(spawn.X, spawn.Y - 0.5f, spawn.Z);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(200f, 1f, 200f));

        Robot = RobotModel.Build(0).Clone(spawn, Quaternion.Identity);
        Robot.Name = "Robot";
        // Walker stays null when walking is false. Tests that need a real jump from the keyboard
        // must leave it true.
        if (walking)
        {
            Walker = Robot.AddComponent<ThirdPersonController>(c => c.MaxHealth = 1_000_000f);
        }

        Camera = new GameObject("RobotCamera");
        Camera.Transform.Position = spawn + new Vector3(0f, 3f, -9f);
        Camera.AddComponent<Camera>();
        Orbit = Camera.AddComponent<ThirdPersonCamera>(c => c.Target = Robot.Transform);
        (Shooting, Powers) = RobotPowers.Add(Robot, Camera);
        Animator = Robot.GetComponent<Animator>()!;

        Joystick = new GameObject("Joystick");
        Ui = new GameObject("UIManager").AddComponent<UIManager>(u => u.joyStick = Joystick);
        Engine.RunFrame(Frame);
    }

    public Engine Engine { get; }

    /// <summary>The weapon kit's registry, whose pool the beams come from.</summary>
    public WeaponRegistry Registry { get; }

    public GameObject Robot { get; }

    public ThirdPersonController? Walker { get; }

    public Animator Animator { get; }

    public PlayerShooting Shooting { get; }

    public SuperPowerScript Powers { get; }

    public GameObject Camera { get; }

    public ThirdPersonCamera Orbit { get; }

    public GameObject Joystick { get; }

    public UIManager Ui { get; }

    public float Now => (float)Engine.Clock.GameTime;

    /// <summary>A standing target: a kinematic capsule tagged <paramref name="tag"/> at <paramref name="position"/>.</summary>
    public static GameObject Target(string name, string tag, Vector3 position, GameObject? parent = null)
    {
        GameObject target = parent is null ? new GameObject(name) : new GameObject(name, parent);
        target.Tag = tag;
        target.Transform.Position = position;
        // Only a root target gets its own body. A child is left without one, so the caller gives
        // the parent the Rigidbody.
        if (parent is null)
        {
            target.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        }

        target.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.5f;
            // Centring the 1.8 high capsule at 0.9 makes it stand on the given position, from 0 to
            // 1.8 above it.
            c.Height = 1.8f;
            c.Center = new Vector3(0f, 0.9f, 0f);
        });
        return target;
    }

    /// <summary>
    /// Rounds up to whole frames. The 1e-9 keeps floating-point noise from adding a frame: 1.4 s at
    /// 60 a second is 84 frames even if the division gives a hair over 84, while 0.25 s in 0.1 s
    /// frames still becomes 3.
    /// </summary>
    public void Seconds(double seconds, double frame = Frame) => Frames((int)Math.Ceiling((seconds / frame) - 1e-9), frame);

    public void Frames(int count, double frame = Frame)
    {
        for (int i = 0; i < count; i++)
        {
            Engine.RunFrame(frame);
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (false after <paramref name="timeout"/> seconds).</summary>
    public bool RunUntil(Func<bool> condition, double timeout, double frame = Frame)
    {
        // The condition is tested before each frame, so one that already holds costs no time. The
        // timeout adds up requested frame lengths, not game time, so game time advances less than
        // this when the clock caps long frames.
        for (double t = 0; t < timeout; t += frame)
        {
            if (condition())
            {
                return true;
            }

            Engine.RunFrame(frame);
        }

        // The last frame may have made the condition true, so it is tested once more after the
        // time runs out.
        return condition();
    }

    public void Dispose() => Engine.Dispose();
}
