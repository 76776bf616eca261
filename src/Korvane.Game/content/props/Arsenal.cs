using System.Numerics;
using Korvane.Game.Actors;
using Korvane.Game.Content.Effects;
using Korvane.Game.Content.People;
using Korvane.Game.Content.Sounds;
using Korvane.Game.Effects;
using Korvane.Game.Frontend;
using Korvane.Game.Weapons;
using Korvane.Platform.Audio;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using static Korvane.Game.Content.ModelKit;

namespace Korvane.Game.Content.Props;

/// <summary>
/// The weapon kit's templates, assembled from the gun models, projectiles, effects and sounds and
/// the values of <see cref="Economy"/>: the player's vehicle and robot guns with their rounds, the
/// pooled effects they leave (muzzle flash, shell, impact, explosion, each with its sound), the four
/// rounds of the bullet pickups and their boxes, the enemies' bullets and missiles, the player's
/// rocket, the robot's power beams and the enemy gunner. The kit's rounds fly without a physics
/// body and hit by their swept ray; the enemies' projectiles are the game's own physical ones.
/// </summary>
public static class Arsenal
{
    /// <summary>Kept short so the pooled copies of a busy fight stay few.</summary>
    public const float ShellLifeTime = 1.2f;

    public const float MuzzleLifeTime = 0.25f;

    /// <summary>The game's physics step: a missile's speed is given per step length (its mover multiplies by the step).</summary>
    public const float GameStep = 0.02f;

    public static readonly string[] Names =
    [
        "VehicleGuns", "VehicleGun0", "VehicleGun1", "VehicleGun2", "RobotGun0", "RobotGun1", "RobotGun2",
        "PickupRound0", "PickupRound1", "PickupRound2", "PickupRound3", "BulletBox0", "BulletBox1", "BulletBox2", "BulletBox3",
        "EnemyBullet", "EnemyMissile", "PlayerRocket", "Gunner", "Impact", "Explosion", "PowerBeam0", "PowerBeam1",
    ];

    private static readonly Lazy<Mesh> AmmoDrum = Cached("ammo drum", b =>
    {
        b.CylinderX(0, Vector3.Zero, 0.26f, 0.34f, 14);
        b.CylinderX(1, Vector3.Zero, 0.28f, 0.06f, 14);
        b.Block(1, new Vector3(-0.22f, 0.1f, 0.2f), new Vector3(0.08f, 0.06f, 0.4f), 0.01f);
    });

    private static readonly Lazy<Texture> SparkDot = new(() => TextureGenerator.SoftDot(32, 0.7f));

    private static readonly Color[] PickupColours = [Palette.GlowYellow, Palette.GlowOrange, Palette.GlowCyan, Palette.GlowMagenta];

    public static GameObject Build(string name) => name switch
    {
        "VehicleGuns" => VehicleGunSet(),
        "VehicleGun0" or "VehicleGun1" or "VehicleGun2" => VehicleGun(name[^1] - '0'),
        "RobotGun0" or "RobotGun1" or "RobotGun2" => RobotGun(name[^1] - '0'),
        "PickupRound0" or "PickupRound1" or "PickupRound2" or "PickupRound3" => PickupRound(name[^1] - '0'),
        "BulletBox0" or "BulletBox1" or "BulletBox2" or "BulletBox3" => BulletBox(name[^1] - '0'),
        "EnemyBullet" => EnemyBullet(),
        "EnemyMissile" => EnemyMissile(),
        "PlayerRocket" => PlayerRocket(),
        "Gunner" => Gunner(),
        "Impact" => ImpactEffect(),
        "Explosion" => ExplosionEffect(),
        "PowerBeam0" or "PowerBeam1" => PowerBeamGun(stomach: name[^1] == '1'),
        _ => throw new ArgumentException($"No weapon template named '{name}'.", nameof(name)),
    };

    // ---- Effects: one-shot effects, kept warm by the kit's pool ----

    /// <summary>
    /// A one-shot effect made poolable: it restarts on each take and goes back to the pool once its
    /// particles and sound are done; its particle buffers hold what one play emits, no more.
    /// </summary>
    public static GameObject Pooled(GameObject effect, string? sound = null, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(effect);
        foreach (EffectLifetime inner in effect.GetComponentsInChildren<EffectLifetime>(includeInactive: true))
        {
            // Only the root ends the effect: a part ending itself would leave the pooled copy without it.
            inner.DestroyWhenDone = ReferenceEquals(inner.GameObject, effect);
        }

        foreach (ParticleSystem p in effect.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            int burst = 0;
            foreach (ParticleBurst b in p.Bursts)
            {
                burst += b.Count;
            }

            p.MaxParticles = Math.Max(8, burst + (int)MathF.Ceiling(p.RateOverTime * MathF.Max(p.Duration, p.StartLifetimeMax > 0f ? p.StartLifetimeMax : p.StartLifetime)) + 2);
        }

        effect.AddComponent<PooledObject>();
        if (sound is not null)
        {
            // The voice is part of the template, so copies carry it from the start.
            effect.AddComponent<AudioSource>(EffectSound.Configure);
            effect.AddComponent<EffectSound>(a =>
            {
                a.Clip = GameSounds.Get(sound);
                a.Volume = volume;
            });
        }

        return effect;
    }

    /// <summary>
    /// A quick spray of sparks and grit with a crack where a round strikes: one emitter of a few short
    /// lives, since in a fight they land by the hundred each second.
    /// </summary>
    public static GameObject ImpactEffect()
    {
        var impact = GameObject.NewTemplate("Impact");
        impact.AddComponent<EffectLifetime>(l => l.MaxSeconds = 1f);
        Child(impact, "Spray", Vector3.Zero, new Vector3(-90f, 0f, 0f)).AddComponent<ParticleSystem>(p =>
        {
            p.Texture = SparkDot.Value;
            p.PlayOnAwake = true;
            p.Looping = false;
            p.RateOverTime = 0f;
            p.Duration = 0.05f;
            p.Bursts = [new ParticleBurst(0f, 7)];
            p.StartLifetime = 0.14f;
            p.StartLifetimeMax = 0.3f;
            p.StartSpeed = 3f;
            p.StartSpeedMax = 8f;
            p.StartSize = 0.28f;
            p.EndSize = 0.06f;
            p.SpreadAngle = 70f;
            p.GravityModifier = 1.2f;
            p.StartColor = new Color(1f, 0.86f, 0.4f);
            p.EndColor = new Color(0.95f, 0.4f, 0.08f, 0f);
            p.Blend = ParticleBlend.Additive;
        });
        return Pooled(impact, "BulletImpact", 0.6f);
    }

    /// <summary>A fireball, smoke and debris with a bang.</summary>
    public static GameObject ExplosionEffect() => Pooled(EffectTemplates.Explosion(), "Explosion");

    public static GameObject MuzzleFlash() => Pooled(EffectTemplates.MuzzleFlash());

    public static GameObject Shell() => Pooled(EffectTemplates.ShellEject());

    // ---- The player's guns ----

    /// <summary>
    /// Vehicle gun <paramref name="index"/> (0 twin machine gun, 1 minigun, 2 cannon) on its mount:
    /// the launcher sits on the turret, so it fires where the turret points, from its barrels in turn.
    /// </summary>
    public static GameObject VehicleGun(int index)
    {
        int i = ((index % 3) + 3) % 3;
        GunSpec stats = Economy.CarGuns[i];
        GameObject gun = WeaponModels.VehicleGun(i);
        Transform turret = gun.Transform.Find("Turret")!;
        Transform muzzle = turret.Find("Muzzle")!;
        var outlets = new Transform[stats.Outlets];
        for (int k = 0; k < outlets.Length; k++)
        {
            float x = stats.Outlets == 1 ? 0f : (k == 0 ? -0.18f : 0.18f);
            outlets[k] = Child(turret.GameObject, "Outlet" + k, muzzle.LocalPosition + new Vector3(x, 0f, 0f)).Transform;
        }

        WeaponLauncher launcher = turret.GameObject.AddComponent<WeaponLauncher>(l => Configure(l, stats, Round(stats)));
        launcher.MissileOuter = outlets;
        launcher.ShellOuter = [outlets[0]];
        launcher.CanHaveBullets = stats.Round == GunRound.Tracer;
        if (turret.Find("Barrels") is { } barrels)
        {
            launcher.TorqueObject = barrels.GameObject;
            launcher.TorqueSpeedAxis = new Vector3(0f, 0f, 1800f);
        }

        return gun;
    }

    /// <summary>
    /// The road vehicle's gun set, to sit on its "GunMount": the twin machine gun, the minigun with
    /// its ammo drum, and the cannon, each on a turret that turns with the look input and under its
    /// own controller, all hidden until <see cref="EnableWeapon"/> shows the one chosen in the shop
    /// (its models: 0 minigun, 1 ammo drum, 2 cannon, 3 twin machine gun); <see cref="CarShoot"/>
    /// keeps the slots (0 twin machine gun, 2 minigun, 3 cannon) and points the fire button at the
    /// chosen one. The minigun's shot sound and barrels run through its <see cref="GunsClipSoundManager"/>.
    /// </summary>
    public static GameObject VehicleGunSet()
    {
        var set = GameObject.NewTemplate("VehicleGuns");
        GameObject twin = MountedGun(set, 0);
        GameObject minigun = MountedGun(set, 1);
        GameObject cannon = MountedGun(set, 2);
        GameObject drum = Part(set, "MinigunDrum", new Vector3(0.55f, 0.2f, -0.2f), AmmoDrum.Value, Palette.Solid("ammo drum", Palette.Olive), Palette.DarkMetal);
        drum.SetActive(false);

        Transform barrels = minigun.Transform.Find("Turret/Barrels")!;
        AudioSource whir = minigun.AddComponent<AudioSource>(a =>
        {
            a.PlayOnAwake = false;
            a.SpatialBlend = 0.5f;
        });
        GunsClipSoundManager sound = minigun.AddComponent<GunsClipSoundManager>(g =>
        {
            g.sound = whir;
            g.gunSound = GameSounds.Get("Minigun");
            g.frontRotater = barrels.GameObject;
            g.isMiniGun = true;
            g.fireRateSound = 0.15f;
        });
        WeaponLauncher spinning = minigun.GetComponentInChildren<WeaponLauncher>(includeInactive: true)!;
        spinning.SoundGun = [];
        spinning.OnShoot.Add(new Platform.Ui.ActionBinding(sound, nameof(GunsClipSoundManager.soundPlay)));

        set.AddComponent<EnableWeapon>(e => e.weapons = [minigun, drum, cannon, twin]);
        set.AddComponent<CarShoot>(c => c.guns =
        [
            twin.GetComponent<WeaponController>(), null, minigun.GetComponent<WeaponController>(), cannon.GetComponent<WeaponController>(),
        ]);
        return set;
    }

    private static GameObject MountedGun(GameObject set, int index)
    {
        GameObject gun = VehicleGun(index);
        gun.Transform.SetParent(set.Transform, worldPositionStays: false);
        gun.Transform.Find("Turret")!.GameObject.AddComponent<GunRotation>(r =>
        {
            r.minimumX = -75f;
            r.maximumX = 75f;
            r.sensitivityX = 60f;
        });
        gun.AddComponent<WeaponController>(c => c.ShowCrosshair = true);
        gun.SetActive(false);
        return gun;
    }

    /// <summary>Robot gun <paramref name="index"/> (0 blaster, 1 rockets, 2 laser), fired from its muzzle.</summary>
    public static GameObject RobotGun(int index)
    {
        int i = ((index % 3) + 3) % 3;
        GunSpec stats = Economy.RobotGuns[i];
        GameObject gun = WeaponModels.RobotGun(i);
        WeaponLauncher launcher = gun.AddComponent<WeaponLauncher>(l => Configure(l, stats, Round(stats)));
        launcher.MissileOuter = [gun.Transform.Find("Muzzle")!];
        launcher.CanHaveBullets = stats.Round is GunRound.Bolt or GunRound.Laser;
        return gun;
    }

    /// <summary>Sets a launcher from a shop gun's figures.</summary>
    public static void Configure(WeaponLauncher launcher, GunSpec stats, GameObject round)
    {
        ArgumentNullException.ThrowIfNull(launcher);
        ArgumentNullException.ThrowIfNull(stats);
        launcher.Missile = round;
        launcher.FireRate = stats.FireRate;
        launcher.NumBullet = stats.NumBullet;
        launcher.Spread = stats.Spread;
        launcher.Ammo = stats.AmmoMax;
        launcher.AmmoMax = stats.AmmoMax;
        launcher.ReloadTime = stats.ReloadTime;
        launcher.MaxAimRange = (int)MathF.Ceiling(stats.RangeMetres);
        launcher.DistanceLock = stats.RangeMetres;
        launcher.Seeker = stats.Seeker;
        launcher.TimeToLock = 0.8f;
        launcher.AimDirection = 0.9f;
        launcher.Muzzle = MuzzleFlash();
        launcher.MuzzleLifeTime = MuzzleLifeTime;
        launcher.Shell = stats.Round is GunRound.Tracer or GunRound.Shell ? Shell() : null;
        launcher.ShellLifeTime = ShellLifeTime;
        launcher.ShakeForce = new Vector3(0f, stats.Round is GunRound.Shell or GunRound.Rocket ? 2.5f : 0.6f, 0f);
        launcher.SoundGun = [GameSounds.Get(stats.Sound)];
        launcher.SoundReloading = GameSounds.Get("Reload");
        launcher.SoundReloaded = GameSounds.Get("Reloaded");
        launcher.Icon = stats.Round switch
        {
            GunRound.Rocket or GunRound.Shell => Platform.Ui.UiIcon.Lightning,
            _ => Platform.Ui.UiIcon.Crosshair,
        };
        launcher.IgnoreTag = ["Player", "Bullet"];
    }

    /// <summary>The round a shop gun fires, carrying its damage and flying its range.</summary>
    public static GameObject Round(GunSpec stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        return stats.Round switch
        {
            GunRound.Shell => Slug("CannonShell", stats, Palette.GlowOrange, 3f, explosive: true),
            GunRound.Rocket => Rocket(stats),
            GunRound.Bolt => Slug("BlasterBolt", stats, Palette.GlowCyan, 2.6f, explosive: false),
            GunRound.Laser => Slug("LaserDart", stats, Palette.GlowMagenta, 2f, explosive: false, stretch: 6f),
            _ => Slug("Tracer", stats, Palette.GlowYellow, 2f, explosive: false, stretch: 4f),
        };
    }

    /// <summary>A straight round: the tracer mesh tinted and sized, flown without a body, hitting by its sweep.</summary>
    private static GameObject Slug(string name, GunSpec stats, Color glow, float size, bool explosive, float stretch = 1f)
    {
        GameObject round = Projectiles.Bullet();
        round.Name = name;
        round.GetComponent<CapsuleCollider>()!.Enabled = false;
        Transform tracer = round.Transform.Find("Tracer")!;
        tracer.LocalScale = new Vector3(size, size, size * stretch);
        tracer.GameObject.GetComponent<MeshRenderer>()!.Materials = [Palette.Glow(name + " glow", glow, 2.2f), Palette.Glow(name + " head", Palette.GlowWhite, 2.2f)];
        tracer.GameObject.GetComponent<MeshRenderer>()!.CastShadows = false;
        round.AddComponent<PooledObject>();
        round.AddComponent<MoverBullet>(m =>
        {
            m.Speed = stats.FlightSpeed;
            m.SpeedMax = stats.FlightSpeed;
            m.Lifetime = stats.FlightSeconds;
        });
        round.AddComponent<Damage>(d =>
        {
            d.Damage = stats.DamagePerHit;
            d.RayChecker = true;
            d.Explosive = explosive;
            d.ExplosionRadius = explosive ? stats.ExplosionRadius * 2f : 0f;
            d.DamageRadius = stats.ExplosionRadius;
            d.ExplosionForce = 4000f;
            d.Effect = explosive ? ExplosionEffect() : ImpactEffect();
        });
        return round;
    }

    /// <summary>A homing rocket: its mover's speed is per physics step, as the kit's missiles fly.</summary>
    private static GameObject Rocket(GunSpec stats)
    {
        GameObject rocket = Projectiles.Missile("HomingRocket", 0.6f);
        rocket.GetComponent<CapsuleCollider>()!.Enabled = false;
        rocket.AddComponent<PooledObject>();
        float perStep = stats.FlightSpeed / GameStep;
        rocket.AddComponent<MoverMissile>(m =>
        {
            m.Speed = perStep * 0.6f;
            m.SpeedMax = perStep;
            m.SpeedMult = perStep;
            m.Damping = 5f;
            m.Noise = new Vector3(0.6f, 0.6f, 0.6f);
            m.Seeker = true;
            m.DistanceLock = (int)stats.RangeMetres;
            m.TargetLockDirection = 0.6f;
            m.DurationLock = 10;
            m.LifeTime = stats.FlightSeconds + 0.5f;
        });
        rocket.AddComponent<Damage>(d =>
        {
            d.Damage = stats.DamagePerHit;
            d.RayChecker = true;
            d.Explosive = true;
            d.DamageRadius = stats.ExplosionRadius;
            d.ExplosionRadius = stats.ExplosionRadius * 2f;
            d.ExplosionForce = 6000f;
            d.Effect = ExplosionEffect();
        });
        return rocket;
    }

    // ---- The robot's power beams ----

    /// <summary>The chest beam's damage per hit.</summary>
    public const int ChestBeamDamage = 200;

    /// <summary>The stomach beam's damage to everything within <see cref="StomachBeamRadius"/> of where it strikes.</summary>
    public const int StomachBeamDamage = 300;

    public const float StomachBeamRadius = 5f;

    /// <summary>A beam flies this fast (m/s) for a second.</summary>
    public const float BeamSpeed = 150f;

    /// <summary>
    /// A beam of the robot's powers, fired by its animations' key frames through the kit: the chest
    /// beam (<paramref name="stomach"/> false: a cyan lance) or the stomach beam (a magenta one that
    /// explodes where it strikes). A controller with one launcher of endless rounds that shows
    /// nothing on the HUD and takes no pickup rounds, to sit on the robot facing its way.
    /// </summary>
    public static GameObject PowerBeamGun(bool stomach)
    {
        var gun = GameObject.NewTemplate(stomach ? "StomachBeamGun" : "ChestBeamGun");
        gun.AddComponent<WeaponController>();
        GameObject round = PowerBeam(stomach);
        gun.AddComponent<WeaponLauncher>(l =>
        {
            l.Missile = round;
            l.FireRate = 0.05f;
            l.Spread = 0f;
            l.InfinityAmmo = true;
            l.Ammo = 1;
            l.AmmoMax = 1;
            l.ShowHUD = false;
            l.ShowCrosshair = false;
            l.CanHaveBullets = false;
            l.MaxAimRange = (int)BeamSpeed;
            l.Muzzle = MuzzleFlash();
            l.MuzzleLifeTime = MuzzleLifeTime;
            l.ShakeForce = new Vector3(0f, stomach ? 3f : 2f, 0f);
            l.SoundGun = [GameSounds.Get("Laser")];
            l.IgnoreTag = ["Player", "Bullet"];
        });
        return gun;
    }

    private static GameObject PowerBeam(bool stomach)
    {
        GameObject beam = Projectiles.Build(stomach ? "StomachBeam" : "Beam");
        beam.GetComponent<BoxCollider>()!.Enabled = false;
        Transform column = beam.Transform.Find("Column")!;
        column.GameObject.GetComponent<MeshRenderer>()!.CastShadows = false;
        beam.AddComponent<PooledObject>();
        beam.AddComponent<BeamStretch>(b =>
        {
            b.Column = column;
            b.Length = stomach ? 10f : 14f;
        });
        beam.AddComponent<MoverBullet>(m =>
        {
            m.Speed = BeamSpeed;
            m.SpeedMax = BeamSpeed;
            m.Lifetime = 1;
        });
        beam.AddComponent<Damage>(d =>
        {
            d.RayChecker = true;
            d.Damage = stomach ? StomachBeamDamage : ChestBeamDamage;
            d.Explosive = stomach;
            d.DamageRadius = StomachBeamRadius;
            d.ExplosionRadius = StomachBeamRadius * 2f;
            d.ExplosionForce = 5000f;
            d.Effect = stomach ? ExplosionEffect() : ImpactEffect();
        });
        return beam;
    }

    // ---- The bullet pickups ----

    /// <summary>Round <paramref name="id"/> of the bullet pickups: 0 tracer, 1 fire rounds, 2 plasma, 3 explosive.</summary>
    public static GameObject PickupRound(int id)
    {
        int i = Math.Clamp(id, 0, 3);
        var stats = new GunSpec("pickup", 0f, Damage: 0f, Range: 0.6f)
        {
            Round = i == 3 ? GunRound.Shell : GunRound.Tracer,
            ProjectileSpeed = 120f,
            ExplosionRadius = i == 3 ? 3f : 0f,
        };
        int damage = i switch { 0 => 14, 1 => 22, 2 => 30, _ => 40 };
        GameObject round = Slug("PickupRound" + i, stats, PickupColours[i], i == 2 ? 1.6f : 1.2f, explosive: i == 3);
        round.GetComponent<Damage>()!.Damage = damage;
        return round;
    }

    /// <summary>The rounds the bullet pickups hand out, by id (the game manager's <c>DifferentBullets</c>).</summary>
    public static GameObject[] PickupRounds() => [PickupRound(0), PickupRound(1), PickupRound(2), PickupRound(3)];

    /// <summary>Bullet box <paramref name="id"/>: taken by the player, it swaps the guns' rounds and bursts in its colour.</summary>
    public static GameObject BulletBox(int id)
    {
        int i = Math.Clamp(id, 0, 3);
        GameObject box = Pickups.Build("BulletBox" + i);
        var bursts = new GameObject[4];
        for (int k = 0; k < 4; k++)
        {
            GameObject burst = EffectTemplates.TransformFlash("PickupBurst" + k, PickupColours[k], oneShot: true);
            burst.AddComponent<AudioSource>(a =>
            {
                a.Clip = GameSounds.Get("Pickup");
                a.PlayOnAwake = true;
            });
            bursts[k] = burst;
        }

        box.AddComponent<Particle_Changer>(c =>
        {
            c.id = i;
            c.Particle_changes = bursts;
        });
        return box;
    }

    // ---- Enemies' projectiles, the player's rocket, the gunner ----

    /// <summary>An enemy's bullet: a red tracer with a trigger volume, flown by a body, gone at its first contact (back to its pool).</summary>
    public static GameObject EnemyBullet()
    {
        GameObject bullet = Projectiles.Bullet();
        bullet.Name = "EnemyBullet";
        Transform tracer = bullet.Transform.Find("Tracer")!;
        tracer.GameObject.GetComponent<MeshRenderer>()!.Materials = [Palette.Glow("enemy tracer", Palette.GlowRed, 2.2f), Palette.Glow("enemy tracer head", Palette.GlowWhite, 2f)];
        tracer.LocalScale = new Vector3(1.3f, 1.3f, 1.6f);
        CapsuleCollider trigger = bullet.GetComponent<CapsuleCollider>()!;
        trigger.Height = 0.95f;
        bullet.AddComponent<Rigidbody>(b =>
        {
            b.UseGravity = false;
            b.Mass = 0.05f;
        });
        bullet.AddComponent<MoverBullet>(m =>
        {
            m.Speed = 38f;
            m.SpeedMax = 38f;
            m.Lifetime = 2;
        });
        bullet.AddComponent<Bullet>(b => b.hitImpact = EffectTemplates.Impact());

        // Fired by the hundred in a long fight: copies come from the weapon kit's pool.
        bullet.AddComponent<PooledObject>();
        return bullet;
    }

    /// <summary>Damage of one round of an enemy rifleman's rifle.</summary>
    public const int EnemyRifleDamage = 4;

    /// <summary>
    /// Makes <paramref name="muzzle"/> an enemy rifle of the weapon kit: red tracers from the kit's
    /// pool, a little wide, endless, with a flash and a crack; it spares its own kind.
    /// </summary>
    public static WeaponLauncher EnemyRifle(GameObject muzzle)
    {
        ArgumentNullException.ThrowIfNull(muzzle);
        var stats = new GunSpec("enemy rifle", 0f, Damage: 0f, Range: 0.45f) { Round = GunRound.Tracer, ProjectileSpeed = 90f };
        GameObject round = Slug("EnemyRound", stats, Palette.GlowRed, 1.3f, explosive: false, stretch: 3f);
        round.GetComponent<Damage>()!.Damage = EnemyRifleDamage;

        // Its own voice, made with it: a rifleman that starts in play adds nothing.
        muzzle.AddComponent<AudioSource>(a =>
        {
            a.PlayOnAwake = false;
            a.SpatialBlend = 1f;
            a.MinDistance = 6f;
            a.MaxDistance = 90f;
        });
        return muzzle.AddComponent<WeaponLauncher>(l =>
        {
            l.Missile = round;
            l.FireRate = 0.06f;
            l.Spread = 2.5f;
            l.InfinityAmmo = true;
            l.Ammo = 1;
            l.AmmoMax = 1;
            l.ShowHUD = false;
            l.ShowCrosshair = false;
            l.Muzzle = MuzzleFlash();
            l.MuzzleLifeTime = MuzzleLifeTime;
            l.ShakeForce = new Vector3(0f, 0.3f, 0f);
            l.SoundGun = [GameSounds.Get("Gunshot1")];
            l.IgnoreTag = ["Enemy", "Bullet"];
        });
    }

    /// <summary>An enemy's missile: pushed once, it flies under physics and explodes at its first contact.</summary>
    public static GameObject EnemyMissile() => PhysicalMissile<MissileMover>("EnemyMissile", m =>
    {
        m.Lifetime = 6;
        m.Speed = 45f;
        m.collisionEffect = EffectTemplates.Explosion();
    });

    /// <summary>The player's rocket (the plane's missile): it hurts the enemy gunner it strikes.</summary>
    public static GameObject PlayerRocket() => PhysicalMissile<BazookaMissileMover>("PlayerRocket", m =>
    {
        m.Lifetime = 6;
        m.Speed = 70f;
        m.collisionEffect = EffectTemplates.Explosion();
    });

    private static GameObject PhysicalMissile<T>(string name, Action<T> configure)
        where T : Component, new()
    {
        GameObject missile = Projectiles.Missile(name, 0.8f);
        missile.GetComponent<CapsuleCollider>()!.IsTrigger = false;
        missile.AddComponent<Rigidbody>(b =>
        {
            b.UseGravity = false;
            b.Mass = 1f;
            b.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        });
        missile.AddComponent(configure);
        return missile;
    }

    /// <summary>
    /// An enemy gunner: a soldier in an armoured turret that turns to the player within 60 m and fires
    /// red tracers, with a health bar over its head; it dies as an objective with a blast.
    /// </summary>
    public static GameObject Gunner(float health = 240f, float fireRate = 0.35f)
    {
        GameObject gunner = PeopleModels.EnemyGunner();
        gunner.Transform.FindDeep("Soldier")!.GameObject.Tag = "Untagged";
        Transform muzzle = gunner.Transform.FindDeep("Muzzle")!;
        Transform bar = gunner.Transform.Find("HealthBar")!;
        bar.GameObject.AddComponent<GunnerHealthBar>(h => h.Fill = bar.Find("Fill"));
        gunner.AddComponent<AudioSource>(a =>
        {
            a.PlayOnAwake = false;
            a.SpatialBlend = 1f;
            a.MinDistance = 8f;
            a.MaxDistance = 120f;
        });
        gunner.AddComponent<EnemyFireGrounded>(g =>
        {
            g.bullet = EnemyBullet();
            g.bulletSpawnLocation = muzzle;
            g.fireRate = fireRate;
            g.fireRateSound = fireRate;
            g.gunSound = GameSounds.Get("Gunshot1");
            g.maxRange = 60f * 60f;
            g.enemyHealth = health;
            g.mainCanvas = bar.GameObject;
            g.blast = EffectTemplates.Explosion();
            g.useBlastOnDeath = true;
        });
        return gunner;
    }
}
