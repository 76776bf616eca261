/*
 * Sets up an engine with an optional registry and floor, and supplies templates, guns and targets
 * for weapon tests. The makers are static and take no engine, so a rig is constructed before they
 * are used and disposed at the end of the test. A test typically passes a template to Gun, steps
 * time with Frames or Seconds, then reads the HitLog of a Target or counts projectiles with
 * Flying.
 */
using System.Numerics;
using Korvane.Game.Weapons;
using Korvane.Platform.Hosting;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Game.Tests.Weapons;

/// <summary>
/// A small range for the weapon kit on a headless engine: the kit's registry, a floor, and makers
/// of guns, bullets, missiles and targets that log what reaches them.
/// </summary>
internal sealed class WeaponRig : IDisposable
{
    /// <summary>
    /// Length of a rendered frame in seconds; the physics step is set separately through
    /// fixedDelta.
    /// </summary>
    public const double Frame = 1.0 / 60.0;

    public WeaponRig(float fixedDelta = 0.02f, bool registry = true, bool floor = true)
    {
        Engine = new Engine(new EngineOptions { RethrowComponentExceptions = true, Scenes = new SceneCatalog(), FixedDeltaTime = fixedDelta });
        if (registry)
        {
            Registry = new GameObject("WeaponRegistry").AddComponent<WeaponRegistry>();
        }

        if (floor)
        {
            var ground = new GameObject("Floor");
            // The box is 1 high and centred at -0.5, so its top lies at y = 0; it reaches 200
            // units from the origin along x and z.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(400f, 1f, 400f));
        }
    }

    public Engine Engine { get; }

    /// <summary>
    /// Null when the rig was built with registry: false.
    /// </summary>
    public WeaponRegistry? Registry { get; }

    /// <summary>
    /// Speed and SpeedMax get the same value, so one argument sets both. With pooled: false the
    /// template carries no PooledObject.
    /// </summary>
    public static GameObject BulletTemplate(float speed = 80f, int lifetime = 2, int damage = 20, bool explosive = false, bool pooled = true, string name = "Bullet")
    {
        GameObject t = GameObject.NewTemplate(name);
        t.Tag = "Bullet";
        if (pooled)
        {
            t.AddComponent<PooledObject>();
        }

        t.AddComponent<MoverBullet>(m =>
        {
            m.Speed = speed;
            m.SpeedMax = speed;
            m.Lifetime = lifetime;
        });
        t.AddComponent<Damage>(d =>
        {
            d.Damage = damage;
            d.RayChecker = true;
            d.Explosive = explosive;
        });
        return t;
    }

    public static GameObject MissileTemplate(float speed = 2000f, float damping = 6f, bool seeker = false, float lifeTime = 8f, Vector3? noise = null)
    {
        GameObject t = GameObject.NewTemplate("Missile");
        t.Tag = "Bullet";
        t.AddComponent<PooledObject>();
        t.AddComponent<MoverMissile>(m =>
        {
            m.Speed = speed;
            m.SpeedMax = speed;
            m.Damping = damping;
            m.Seeker = seeker;
            m.LifeTime = lifeTime;
            // Without an argument the noise is zero, which keeps the flight path repeatable.
            m.Noise = noise ?? Vector3.Zero;
        });
        t.AddComponent<Damage>(d =>
        {
            d.Damage = 50;
            d.RayChecker = true;
        });
        return t;
    }

    /// <summary>A gun at <paramref name="position"/> facing along <paramref name="yaw"/>, on its own object (its own owner).</summary>
    public static WeaponLauncher Gun(GameObject? missile, Vector3 position = default, float yaw = 0f, Action<WeaponLauncher>? configure = null)
    {
        var go = new GameObject("Gun");
        go.Transform.SetPositionAndRotation(position, Orientation.Euler(0f, yaw, 0f));
        return go.AddComponent<WeaponLauncher>(l =>
        {
            l.Missile = missile;
            l.OnActive = true;
            l.ShowHUD = false;
            // Runs last, so a test can override the defaults set above, such as OnActive.
            configure?.Invoke(l);
        });
    }

    /// <summary>A static box target that logs its hits.</summary>
    public static HitLog Target(string name, Vector3 position, Vector3 size, string tag = "Enemy")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>(b => b.Size = size);
        return go.AddComponent<HitLog>();
    }

    /// <summary>
    /// Counts only active, enabled components, so a pooled projectile that has been switched off
    /// does not count as flying.
    /// </summary>
    public static int Flying<T>()
        where T : Component
    {
        int n = 0;
        foreach (T c in GameObject.FindObjectsOfType<T>())
        {
            if (c.IsActiveAndEnabled)
            {
                n++;
            }
        }

        return n;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Engine.RunFrame(Frame);
        }
    }

    /// <summary>
    /// Rounds up to whole frames: 0.51 s is 30.6 frames and runs 31. Taking off 1e-9 keeps a
    /// quotient such as 57.00000000000001 from becoming 58 frames.
    /// </summary>
    public void Seconds(double seconds) => Frames((int)Math.Ceiling((seconds / Frame) - 1e-9));

    public void Dispose() => Engine.Dispose();
}

/// <summary>Stands in for the hit-point records that projectiles reach: counts every hit by kind (without allocating).</summary>
internal sealed class HitLog : Component
{
    /// <summary>"ApplyDamage" messages received.</summary>
    public int Packs;

    /// <summary>Damage of all of them.</summary>
    public int Total;

    /// <summary>
    /// The latest pack only; it holds the default value until a first hit arrives.
    /// </summary>
    public DamagePack Last;

    /// <summary>"ReduceHealth" messages received, and their damage.</summary>
    public int Reductions;

    public int Reduced;

    /// <summary>
    /// Reached through a message of this name, so renaming the method would leave the counters at
    /// zero.
    /// </summary>
    public void ApplyDamage(DamagePack pack)
    {
        Packs++;
        Total += pack.Damage;
        Last = pack;
    }

    /// <summary>
    /// Kept apart from the pack counters so that a test can tell which of the two messages a
    /// projectile sent.
    /// </summary>
    public void ReduceHealth(int damage)
    {
        Reductions++;
        Reduced += damage;
    }
}
