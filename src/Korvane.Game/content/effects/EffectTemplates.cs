/*
 * Builds each effect in code as a fresh object template. A builder asks Root for a named template
 * carrying an EffectLifetime, hangs one or more particle emitters under it with Emitter, and
 * returns the root; Build picks the builder from a name. Emitter fills in defaults before it runs
 * the builder's own settings, so a builder need only list what differs. The two lazily made dot
 * textures are shared between effects. PowerEffects builds on the same helpers, and callers may
 * rename or extend a returned template, as ActorEffects does with the blast.
 */
using System.Numerics;
using Korvane.Game.Effects;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using static Korvane.Game.Content.ModelKit;

namespace Korvane.Game.Content.Effects;

/// <summary>
/// The game's particle effects. One-shot effects (explosion, blast, smoke puff, sparks, muzzle flash,
/// shell, impact, death burst, transformation flashes) destroy themselves when their particles are
/// gone; looping ones (nitro flames, pickup sparkle, the form-switch effects) restart whenever they
/// are activated and stay until deactivated.
/// </summary>
public static class EffectTemplates
{
    /// <summary>
    /// The sprite Emitter hands out unless a builder picks another. Lazy puts off making it until
    /// the first emitter needs it and then gives the same texture to the rest, so a change here
    /// shows in every effect that uses it.
    /// </summary>
    internal static readonly Lazy<Texture> Dot = new(() => TextureGenerator.SoftDot(64, 0.25f));
    /// <summary>
    /// A smaller dot with a harder edge, for solid bits such as chips, shells and rocks, which the
    /// soft dot would make look like smoke.
    /// </summary>
    internal static readonly Lazy<Texture> HardDot = new(() => TextureGenerator.SoftDot(32, 0.75f));

    /// <summary>
    /// Each name here has an arm in Build and the two must be kept in step: a name added here alone
    /// makes Build throw. BeaconMotes has no entry, as it takes its colour from the caller.
    /// </summary>
    public static readonly string[] Names =
    [
        "Explosion", "Blast", "SmokePuff", "Sparks", "MuzzleFlash", "ShellEject", "Impact", "DeathParticle",
        "NitroFlames", "PickupSparkle", "TransformFlash", "RobotSwitchEffect", "LionSwitchEffect", "HeliSwitchEffect",
        "GroundSpikes", "CrouchingBlast", "SuperSonicWave", "FallEffect",
    ];

    /// <summary>
    /// Matches the name exactly, case included, and runs its builder, so two calls with one name
    /// give two separate templates. The three form-switch names share TransformFlash with the plain
    /// flash, but pass oneShot as false. An unknown name, or null, falls to the last arm and
    /// throws.
    /// </summary>
    public static GameObject Build(string name) => name switch
    {
        "Explosion" => Explosion(),
        "Blast" => Blast(),
        "SmokePuff" => SmokePuff(),
        "Sparks" => Sparks(),
        "MuzzleFlash" => MuzzleFlash(),
        "ShellEject" => ShellEject(),
        "Impact" => Impact(),
        "DeathParticle" => DeathParticle(),
        "NitroFlames" => NitroFlames(),
        "PickupSparkle" => PickupSparkle(),
        "TransformFlash" => TransformFlash("TransformFlash", Palette.GlowCyan, oneShot: true),
        "RobotSwitchEffect" => TransformFlash("RobotSwitchEffect", Palette.GlowCyan, oneShot: false),
        "LionSwitchEffect" => TransformFlash("LionSwitchEffect", Palette.GlowOrange, oneShot: false),
        "HeliSwitchEffect" => TransformFlash("HeliSwitchEffect", Palette.GlowGreen, oneShot: false),
        "GroundSpikes" => GroundSpikes(),
        "CrouchingBlast" => CrouchingBlast(),
        "SuperSonicWave" => SuperSonicWave(),
        "FallEffect" => FallEffect(),
        _ => throw new ArgumentException($"No effect named '{name}'.", nameof(name)),
    };

    /// <summary>
    /// The lifetime sits on the root itself, not on an emitter. ActorEffects relies on that when it
    /// fetches EffectLifetime from an explosion's root to stop it destroying itself under a wreck.
    /// </summary>
    internal static GameObject Root(string name, bool oneShot, float maxSeconds = 6f)
    {
        var root = GameObject.NewTemplate(name);
        root.AddComponent<EffectLifetime>(l =>
        {
            l.DestroyWhenDone = oneShot;
            // Set for looping effects as well. The default of 6 seconds is well above the longest
            // one-shot here, the explosion's smoke, which is gone after about 0.25 + 2.2 = 2.45
            // seconds.
            l.MaxSeconds = maxSeconds;
        });
        return root;
    }

    /// <summary>
    /// Adds a child at the parent's origin, turned by euler in degrees, with one particle system on
    /// it. With no turn the spray goes up along the child's Y axis; a quarter turn about X lays it
    /// level. As each emitter has its own child, the layers of one effect can point different ways.
    /// </summary>
    internal static ParticleSystem Emitter(GameObject parent, string name, Action<ParticleSystem> set, Vector3 euler = default)
    {
        GameObject go = Child(parent, name, Vector3.Zero, euler);
        return go.AddComponent<ParticleSystem>(p =>
        {
            // These defaults must come before set(p), which overwrites them. With a rate of 0, a
            // builder that sets neither Bursts nor RateOverTime would show nothing.
            p.Texture = Dot.Value;
            p.PlayOnAwake = true;
            p.Looping = false;
            p.RateOverTime = 0f;
            set(p);
        });
    }

    public static GameObject Explosion()
    {
        GameObject root = Root("Explosion", true);
        Emitter(root, "Fireball", p =>
        {
            p.Duration = 0.2f;
            p.Bursts = [new(0f, 40)];
            p.StartLifetime = 0.5f;
            p.StartLifetimeMax = 0.9f;
            p.StartSpeed = 3f;
            p.StartSpeedMax = 9f;
            p.StartSize = 3f;
            p.EndSize = 5.5f;
            p.SpreadAngle = 180f;
            p.Drag = 3f;
            p.StartColor = new Color(1f, 0.62f, 0.12f, 0.95f);
            p.EndColor = new Color(0.85f, 0.18f, 0.04f, 0f);
        });
        // The smoke's burst waits 0.25 seconds, inside the 0.3 second duration, so it comes up as
        // the fireball thins out. Keep the duration above that delay when retiming. Negative
        // gravity makes the smoke climb.
        Emitter(root, "Smoke", p =>
        {
            p.Duration = 0.3f;
            p.Bursts = [new(0.25f, 20)];
            p.StartLifetime = 1.4f;
            p.StartLifetimeMax = 2.2f;
            p.StartSpeed = 2f;
            p.StartSpeedMax = 5f;
            p.StartSize = 2.5f;
            p.EndSize = 6f;
            p.SpreadAngle = 70f;
            p.Drag = 1.5f;
            p.GravityModifier = -0.15f;
            p.StartColor = new Color(0.42f, 0.4f, 0.38f, 0.6f);
            p.EndColor = new Color(0.6f, 0.6f, 0.6f, 0f);
        });
        // Additive blending makes the bits glow, while gravity of 1.5 pulls them down faster than
        // a normal fall.
        Emitter(root, "Debris", p =>
        {
            p.Texture = HardDot.Value;
            p.Duration = 0.1f;
            p.Bursts = [new(0f, 30)];
            p.StartLifetime = 0.8f;
            p.StartLifetimeMax = 1.4f;
            p.StartSpeed = 8f;
            p.StartSpeedMax = 16f;
            p.StartSize = 0.35f;
            p.EndSize = 0.15f;
            p.SpreadAngle = 80f;
            p.GravityModifier = 1.5f;
            p.StartColor = new Color(0.9f, 0.45f, 0.08f);
            p.EndColor = new Color(0.3f, 0.1f, 0f, 0f);
            p.Blend = ParticleBlend.Additive;
        });
        return root;
    }

    /// <summary>
    /// Also the base of CrouchingBlast, PowerEffects.CrouchBlast and the enemy debris in
    /// ActorEffects, so a change to its particles shows in all of them. They rename or extend what
    /// they get, so each call must return a new template.
    /// </summary>
    public static GameObject Blast()
    {
        GameObject root = Root("Blast", true);
        Emitter(root, "Ring", p =>
        {
            p.Duration = 0.1f;
            p.Bursts = [new(0f, 60)];
            p.StartLifetime = 0.6f;
            p.StartSpeed = 14f;
            p.StartSize = 1.2f;
            p.EndSize = 2.6f;
            p.SpreadAngle = 90f;
            p.Drag = 4f;
            p.StartColor = new Color(1f, 0.7f, 0.2f, 0.9f);
            p.EndColor = new Color(1f, 0.3f, 0.05f, 0f);
        });
        // Speed 0 keeps the six sprites where they start, and additive blending sums them where
        // they overlap: at full opacity red reaches 6 × 0.55 = 3.3, green 2.4 and blue 0.9. The
        // dim colour thus gives a bright core, and the burst count sets the brightness as much as
        // the colour does.
        Emitter(root, "Flash", p =>
        {
            p.Duration = 0.1f;
            p.Bursts = [new(0f, 6)];
            p.StartLifetime = 0.25f;
            p.StartSpeed = 0f;
            p.StartSize = 3.5f;
            p.EndSize = 6f;
            p.StartColor = new Color(0.55f, 0.4f, 0.15f);
            p.EndColor = new Color(0.5f, 0.2f, 0.05f, 0f);
            p.Blend = ParticleBlend.Additive;
        });
        return root;
    }

    /// <summary>
    /// A single burst of 14 that drifts upwards, as its gravity is slightly negative, and is gone
    /// after at most 1.6 seconds.
    /// </summary>
    public static GameObject SmokePuff()
    {
        GameObject root = Root("SmokePuff", true);
        Emitter(root, "Puff", p =>
        {
            p.Duration = 0.3f;
            p.Bursts = [new(0f, 14)];
            p.StartLifetime = 1.0f;
            p.StartLifetimeMax = 1.6f;
            p.StartSpeed = 1f;
            p.StartSpeedMax = 2.5f;
            p.StartSize = 0.8f;
            p.EndSize = 2.4f;
            p.SpreadAngle = 60f;
            p.Drag = 1f;
            p.GravityModifier = -0.1f;
            p.StartColor = new Color(0.92f, 0.92f, 0.92f, 0.8f);
            p.EndColor = new Color(0.8f, 0.8f, 0.8f, 0f);
        });
        return root;
    }

    public static GameObject Sparks()
    {
        GameObject root = Root("Sparks", true);
        Emitter(root, "Sparks", p =>
        {
            p.Texture = HardDot.Value;
            p.Duration = 0.1f;
            p.Bursts = [new(0f, 35)];
            p.StartLifetime = 0.3f;
            p.StartLifetimeMax = 0.6f;
            p.StartSpeed = 6f;
            p.StartSpeedMax = 12f;
            p.StartSize = 0.16f;
            p.EndSize = 0.05f;
            p.SpreadAngle = 55f;
            p.GravityModifier = 1.2f;
            p.StartColor = new Color(1f, 0.78f, 0.2f);
            p.EndColor = new Color(0.95f, 0.3f, 0.05f, 0f);
        });
        return root;
    }

    /// <summary>
    /// The quarter turn about X points the narrow spray along the template's Z axis instead of up,
    /// so whoever places it must line Z up with the barrel. The particles last 0.1 seconds at most,
    /// far inside the 1 second limit.
    /// </summary>
    public static GameObject MuzzleFlash()
    {
        GameObject root = Root("MuzzleFlash", true, 1f);
        Emitter(root, "Flash", p =>
        {
            p.Duration = 0.05f;
            p.Bursts = [new(0f, 5)];
            p.StartLifetime = 0.06f;
            p.StartLifetimeMax = 0.1f;
            p.StartSpeed = 4f;
            p.StartSize = 0.7f;
            p.EndSize = 0.2f;
            p.SpreadAngle = 12f;
            p.StartColor = new Color(1f, 0.9f, 0.45f);
            p.EndColor = new Color(1f, 0.5f, 0.1f, 0f);
            p.Blend = ParticleBlend.Additive;
        }, new Vector3(90, 0, 0));
        return root;
    }

    /// <summary>
    /// Throws one particle per shell. The turn of −60° about Z tips the throw from straight up to
    /// about (0.87, 0.5, 0), out to the side and a little upwards, before gravity brings it down.
    /// The size stays at 0.09 and the end colour keeps 0.6 opacity, so the shell is still visible
    /// when it vanishes.
    /// </summary>
    public static GameObject ShellEject()
    {
        GameObject root = Root("ShellEject", true, 2f);
        Emitter(root, "Shells", p =>
        {
            p.Texture = HardDot.Value;
            p.Duration = 0.05f;
            p.Bursts = [new(0f, 1)];
            p.StartLifetime = 0.8f;
            p.StartSpeed = 3f;
            p.StartSpeedMax = 4f;
            p.StartSize = 0.09f;
            p.EndSize = 0.09f;
            p.SpreadAngle = 15f;
            p.GravityModifier = 1f;
            p.StartColor = new Color(1f, 0.8f, 0.3f);
            p.EndColor = new Color(0.8f, 0.6f, 0.2f, 0.6f);
        }, new Vector3(0, 0, -60));
        return root;
    }

    /// <summary>
    /// The chips are gone after 0.25 seconds while the dust drifts on for up to 0.7, so the dust
    /// decides when the effect is over.
    /// </summary>
    public static GameObject Impact()
    {
        GameObject root = Root("Impact", true, 2f);
        Emitter(root, "Dust", p =>
        {
            p.Duration = 0.1f;
            p.Bursts = [new(0f, 8)];
            p.StartLifetime = 0.4f;
            p.StartLifetimeMax = 0.7f;
            p.StartSpeed = 1.5f;
            p.StartSpeedMax = 3f;
            p.StartSize = 0.4f;
            p.EndSize = 1.1f;
            p.SpreadAngle = 50f;
            p.Drag = 2f;
            p.StartColor = new Color(0.75f, 0.7f, 0.62f, 0.8f);
            p.EndColor = new Color(0.75f, 0.7f, 0.62f, 0f);
        });
        Emitter(root, "Chips", p =>
        {
            p.Texture = HardDot.Value;
            p.Duration = 0.1f;
            p.Bursts = [new(0f, 10)];
            p.StartLifetime = 0.25f;
            p.StartSpeed = 5f;
            p.StartSpeedMax = 8f;
            p.StartSize = 0.1f;
            p.EndSize = 0.04f;
            p.SpreadAngle = 40f;
            p.GravityModifier = 1f;
            p.StartColor = new Color(1f, 0.85f, 0.5f);
            p.EndColor = new Color(1f, 0.5f, 0.2f, 0f);
            p.Blend = ParticleBlend.Additive;
        });
        return root;
    }

    /// <summary>
    /// The burst starts within 0.4 units of the centre and is lifted by negative gravity, as is the
    /// smoke. Neither layer's particles live longer than 1 second.
    /// </summary>
    public static GameObject DeathParticle()
    {
        GameObject root = Root("DeathParticle", true);
        Emitter(root, "Burst", p =>
        {
            p.Duration = 0.2f;
            p.Bursts = [new(0f, 30)];
            p.StartLifetime = 0.6f;
            p.StartLifetimeMax = 1f;
            p.StartSpeed = 2f;
            p.StartSpeedMax = 5f;
            p.StartSize = 0.5f;
            p.EndSize = 0.1f;
            p.SpreadAngle = 180f;
            p.Drag = 2f;
            p.GravityModifier = -0.3f;
            p.EmitterRadius = 0.4f;
            p.StartColor = new Color(1f, 0.35f, 0.3f);
            p.EndColor = new Color(1f, 0.9f, 0.6f, 0f);
            p.Blend = ParticleBlend.Additive;
        });
        Emitter(root, "Smoke", p =>
        {
            p.Duration = 0.2f;
            p.Bursts = [new(0f, 10)];
            p.StartLifetime = 1f;
            p.StartSpeed = 1f;
            p.StartSize = 0.8f;
            p.EndSize = 1.8f;
            p.SpreadAngle = 60f;
            p.GravityModifier = -0.2f;
            p.StartColor = new Color(0.35f, 0.35f, 0.38f, 0.7f);
            p.EndColor = new Color(0.5f, 0.5f, 0.5f, 0f);
        });
        return root;
    }

    /// <summary>
    /// At 90 particles a second living 0.18 to 0.3 seconds, about 16 to 27 are alive at once, and
    /// speeds of 7 to 10 make the flame roughly 1.3 to 3 units long. The turn about X is the
    /// reverse of the muzzle flash's, so it points the other way along Z.
    /// </summary>
    public static GameObject NitroFlames()
    {
        GameObject root = Root("NitroFlames", false);
        Emitter(root, "Flame", p =>
        {
            p.Looping = true;
            p.Duration = 1f;
            p.RateOverTime = 90f;
            p.StartLifetime = 0.18f;
            p.StartLifetimeMax = 0.3f;
            p.StartSpeed = 7f;
            p.StartSpeedMax = 10f;
            p.StartSize = 0.45f;
            p.EndSize = 0.08f;
            p.SpreadAngle = 6f;
            // Keeps the particles moving with the emitter; in world space a fast vehicle would
            // leave its flame hanging behind it.
            p.SimulationSpace = ParticleSpace.Local;
            p.StartColor = new Color(0.5f, 0.8f, 1f);
            p.EndColor = new Color(0.6f, 0.2f, 1f, 0f);
            p.Blend = ParticleBlend.Additive;
        }, new Vector3(-90, 0, 0));
        return root;
    }

    /// <summary>
    /// With 14 motes a second living 0.8 to 1.2 seconds, about 11 to 17 are alive at once. They
    /// shrink to nothing as they fade.
    /// </summary>
    public static GameObject PickupSparkle()
    {
        GameObject root = Root("PickupSparkle", false);
        Emitter(root, "Sparkle", p =>
        {
            p.Texture = HardDot.Value;
            p.Looping = true;
            p.Duration = 1f;
            p.RateOverTime = 14f;
            p.StartLifetime = 0.8f;
            p.StartLifetimeMax = 1.2f;
            p.StartSpeed = 0.6f;
            p.StartSpeedMax = 1.2f;
            p.StartSize = 0.22f;
            p.EndSize = 0f;
            p.SpreadAngle = 30f;
            p.EmitterRadius = 0.6f;
            p.StartColor = new Color(1f, 0.95f, 0.55f);
            p.EndColor = new Color(1f, 1f, 1f, 0f);
            p.Blend = ParticleBlend.Additive;
        });
        return root;
    }

    /// <summary>
    /// Motes of light rising slowly up a mission marker's beam, so the beacon shimmers when seen
    /// from far down a street. Part of a marker, not a gallery effect of its own.
    /// </summary>
    public static GameObject BeaconMotes(Color color)
    {
        // The height of the stream is speed times lifetime: at least 5 × 5 = 25 units and at most
        // 7 × 6 = 42.
        GameObject root = Root("BeaconMotes", false);
        Emitter(root, "Motes", p =>
        {
            p.Texture = Dot.Value;
            p.Looping = true;
            p.Duration = 2f;
            p.RateOverTime = 6f;
            p.StartLifetime = 5f;
            p.StartLifetimeMax = 6f;
            p.StartSpeed = 5f;
            p.StartSpeedMax = 7f;
            p.StartSize = 2.2f;
            p.EndSize = 0.8f;
            p.SpreadAngle = 2f;
            p.EmitterRadius = 0.8f;
            // Leaves room for the 30 to 36 motes alive at once (6 a second for 5 to 6 seconds).
            // Raise it if rate times lifetime is to go above 48, or motes will be missing from the
            // stream.
            p.MaxParticles = 48;
            p.StartColor = color;
            p.EndColor = color.WithAlpha(0f);
            p.Blend = ParticleBlend.Additive;
        });
        return root;
    }

    /// <summary>A column of light with a ring burst: the flash of a form switch.</summary>
    public static GameObject TransformFlash(string name, Color color, bool oneShot)
    {
        GameObject root = Root(name, oneShot);
        Emitter(root, "Column", p =>
        {
            p.Duration = 1.2f;
            // Played once, the column emits about 25 + 70 × 1.2 = 109 particles and ends; looping,
            // it carries on until the object is switched off.
            p.Looping = !oneShot;
            p.RateOverTime = 70f;
            p.Bursts = [new(0f, 25)];
            p.StartLifetime = 0.6f;
            p.StartLifetimeMax = 1f;
            p.StartSpeed = 3f;
            p.StartSpeedMax = 7f;
            p.StartSize = 0.6f;
            p.EndSize = 0.1f;
            p.SpreadAngle = 10f;
            p.EmitterRadius = 1.2f;
            p.StartColor = color.WithAlpha(0.9f);
            p.EndColor = color.WithAlpha(0f);
        });
        // Keeps Emitter's default of not looping, so even in a looping effect the ring bursts once
        // per activation while the column goes on.
        Emitter(root, "Ring", p =>
        {
            p.Duration = 0.2f;
            p.Bursts = [new(0f, 50)];
            p.StartLifetime = 0.5f;
            p.StartSpeed = 9f;
            p.StartSize = 0.8f;
            p.EndSize = 1.6f;
            p.SpreadAngle = 90f;
            p.Drag = 3f;
            p.StartColor = color.Scaled(0.6f);
            p.EndColor = color.WithAlpha(0f);
            p.Blend = ParticleBlend.Additive;
        });
        return root;
    }

    /// <summary>
    /// There is no burst: 120 a second for 0.4 seconds throws up about 48 rocks one after another.
    /// The last is gone at about 0.4 + 0.6 = 1 second, half the limit.
    /// </summary>
    public static GameObject GroundSpikes()
    {
        GameObject root = Root("GroundSpikes", true, 2f);
        Emitter(root, "Rocks", p =>
        {
            p.Texture = HardDot.Value;
            p.Duration = 0.4f;
            p.RateOverTime = 120f;
            p.StartLifetime = 0.6f;
            p.StartSpeed = 6f;
            p.StartSpeedMax = 11f;
            p.StartSize = 0.5f;
            p.EndSize = 0.2f;
            p.SpreadAngle = 20f;
            p.EmitterRadius = 3f;
            p.GravityModifier = 1.5f;
            p.StartColor = new Color(0.6f, 0.45f, 0.3f);
            p.EndColor = new Color(0.4f, 0.3f, 0.2f, 0f);
        });
        return root;
    }

    /// <summary>
    /// Blast under another name; its emitters are still called Ring and Flash.
    /// </summary>
    public static GameObject CrouchingBlast()
    {
        GameObject root = Blast();
        root.Name = "CrouchingBlast";
        return root;
    }

    /// <summary>
    /// The turn about X sends the wave out level. It emits about 140 × 0.6 = 84 particles, each
    /// travelling 18 × 0.5 = 9 units.
    /// </summary>
    public static GameObject SuperSonicWave()
    {
        GameObject root = Root("SuperSonicWave", true, 4f);
        Emitter(root, "Wave", p =>
        {
            p.Duration = 0.6f;
            p.RateOverTime = 140f;
            p.StartLifetime = 0.5f;
            p.StartSpeed = 18f;
            p.StartSize = 1.4f;
            p.EndSize = 3f;
            p.SpreadAngle = 25f;
            p.StartColor = new Color(0.6f, 0.95f, 1f);
            p.EndColor = new Color(0.3f, 0.5f, 1f, 0f);
            p.Blend = ParticleBlend.Additive;
        }, new Vector3(90, 0, 0));
        // A trigger reports what it touches without pushing it. Its size is set apart from the
        // particles, so changing the wave's look does not change what it touches.
        Sphere(root, 2f, trigger: true);
        return root;
    }

    /// <summary>
    /// Both layers can spray almost level with the ground. The shock covers at most 20 × 0.35 = 7
    /// units, less after drag, and is gone while the slower dust still hangs for up to 1.4 seconds.
    /// </summary>
    public static GameObject FallEffect()
    {
        GameObject root = Root("FallEffect", true);
        Emitter(root, "Dust", p =>
        {
            p.Duration = 0.2f;
            p.Bursts = [new(0f, 40)];
            p.StartLifetime = 0.8f;
            p.StartLifetimeMax = 1.4f;
            p.StartSpeed = 8f;
            p.StartSpeedMax = 14f;
            p.StartSize = 1.4f;
            p.EndSize = 3.5f;
            p.SpreadAngle = 88f;
            p.Drag = 3f;
            p.StartColor = new Color(0.85f, 0.78f, 0.65f, 0.85f);
            p.EndColor = new Color(0.85f, 0.78f, 0.65f, 0f);
        });
        Emitter(root, "Shock", p =>
        {
            p.Duration = 0.1f;
            p.Bursts = [new(0f, 40)];
            p.StartLifetime = 0.35f;
            p.StartSpeed = 20f;
            p.StartSize = 0.8f;
            p.EndSize = 1.5f;
            p.SpreadAngle = 89f;
            p.Drag = 4f;
            p.StartColor = new Color(0.6f, 0.95f, 1f);
            p.EndColor = new Color(0.3f, 0.6f, 1f, 0f);
            p.Blend = ParticleBlend.Additive;
        });
        return root;
    }
}
