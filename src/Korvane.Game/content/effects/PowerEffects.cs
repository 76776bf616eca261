/*
 * Makes the effects of the powers and attacks from the Root, Emitter and dot textures of
 * EffectTemplates, in two ways. Builders without a parent return a separate template and give it a
 * sound and a camera jolt through Sound and Impulse. Builders that take a parent hang a child on
 * it, add emitters and return it switched off; it gets no EffectLifetime, so the caller must keep
 * the result and start and stop it by activating it. The mesh of the spike ring is made once and
 * shared by the rings.
 */
using System.Numerics;
using Korvane.Game.Content.Sounds;
using Korvane.Game.Effects;
using Korvane.Platform.Animation;
using Korvane.Platform.Audio;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using static Korvane.Game.Content.Effects.EffectTemplates;
using static Korvane.Game.Content.ModelKit;

namespace Korvane.Game.Content.Effects;

/// <summary>
/// The looks and sounds of the robot's super powers and the lion's attacks. Templates (cloned or
/// pooled where a power strikes) play their sound and jolt the camera each time they appear and end
/// themselves; the scene pieces are children of the robot or the lion that the powers switch on and
/// off, looping while they are on.
/// </summary>
public static class PowerEffects
{
    /// <summary>
    /// Colours the flying rocks as well as the spikes' material, so the rubble matches the spikes.
    /// </summary>
    private static readonly Color Stone = Color.FromHex("#8C8273");
    /// <summary>
    /// Its own opacity of 0.85 is only a starting point: several emitters replace it through
    /// WithAlpha, and the dust layers fade to 0.
    /// </summary>
    private static readonly Color Dust = new(0.86f, 0.8f, 0.68f, 0.85f);

    /// <summary>
    /// Made on first use and then reused. It has two slots, 0 for the stone spikes and 1 for the
    /// glowing collars at their feet, and GroundSpikeRing must pass its materials in that order.
    /// </summary>
    private static readonly Lazy<Mesh> SpikeRingMesh = Cached("stone spike ring", b =>
    {
        for (int i = 0; i < 11; i++)
        {
            // Spaces the 11 spikes evenly, 360 / 11 or about 32.7° apart, starting on the Z axis.
            float a = i * MathF.Tau / 11f;
            // Cycles through three distances so the ring looks ragged: i % 3 of 0, 1 and 2 gives
            // 2.6, 3.05 and 3.5.
            float r = 2.6f + (0.9f * (i % 3) / 2f);
            // Cycles through four heights out of step with the distances: for i = 0, 1, 2, 3 the
            // remainder is 0, 3, 2, 1, giving 1.7, 3.35, 2.8 and 2.25.
            float h = 1.7f + (0.55f * ((i * 7) % 4));
            // The foot is sunk 0.2 below the ground, so that the edge of the leaning cone does not
            // lift into view.
            var at = new Vector3(MathF.Sin(a) * r, -0.2f, MathF.Cos(a) * r);
            // Each spike leans out from the robot, as if the ground split around it.
            Quaternion lean = Korvane.Platform.Mathematics.Orientation.FromToRotation(Vector3.UnitY, Vector3.Normalize(new Vector3(MathF.Sin(a) * 0.45f, 1f, MathF.Cos(a) * 0.45f)));
            // Spike and collar share one lean, about 24° from upright (the arctangent of 0.45), so
            // the collar stays fitted to its spike.
            b.Slot(0, at, lean);
            b.Cone(0.42f + (0.08f * (i % 2)), h, 5);
            // The collar sits 0.05 higher, and its 0.5 is never less than the spike's 0.42 or 0.5,
            // so the glow shows round the stone instead of being buried in it.
            b.Slot(1, at + new Vector3(0f, 0.05f, 0f), lean);
            b.Cone(0.5f, 0.3f, 5, default, 0.44f);
        }
    });

    /// <summary>Where the ground-pound lands: a ring of dust, a shock ring, a crack of light, a boom.</summary>
    public static GameObject PunchImpact()
    {
        // Four layers go off together and differ in how long they last: the flash is gone at 0.22
        // seconds, the shock at 0.5, the chunks by 1.3 and the dust by 1.6. The limit of 3 seconds
        // must stay above the dust.
        GameObject root = Root("PunchImpact", true, 3f);
        Emitter(root, "Dust", p =>
        {
            p.Duration = 0.2f;
            p.Bursts = [new(0f, 60)];
            p.StartLifetime = 0.9f;
            p.StartLifetimeMax = 1.6f;
            p.StartSpeed = 10f;
            p.StartSpeedMax = 18f;
            p.StartSize = 1.6f;
            p.EndSize = 4.5f;
            p.SpreadAngle = 88f;
            p.Drag = 3.2f;
            p.EmitterRadius = 1f;
            p.StartColor = Dust.WithAlpha(0.7f);
            p.EndColor = Dust.WithAlpha(0f);
        });
        // Nearly level and very fast: without drag it would cover 36 × 0.5 = 18 units, and drag of
        // 4 shortens that, so the ring shoots out and then slows.
        Emitter(root, "Shock", p =>
        {
            p.Duration = 0.1f;
            p.Bursts = [new(0f, 90)];
            p.StartLifetime = 0.5f;
            p.StartSpeed = 36f;
            p.StartSize = 0.7f;
            p.EndSize = 1.4f;
            p.SpreadAngle = 89f;
            p.Drag = 4f;
            p.StartColor = new Color(0.25f, 0.75f, 1f, 0.8f);
            p.EndColor = new Color(0.15f, 0.35f, 1f, 0f);
            p.Blend = ParticleBlend.Additive;
        });
        // The heavy gravity of 2 drops the rocks quickly. They keep 0.3 opacity at the end, so
        // they are still faintly visible when their time runs out.
        Emitter(root, "Chunks", p =>
        {
            p.Texture = HardDot.Value;
            p.Duration = 0.1f;
            p.Bursts = [new(0f, 40)];
            p.StartLifetime = 0.8f;
            p.StartLifetimeMax = 1.3f;
            p.StartSpeed = 7f;
            p.StartSpeedMax = 14f;
            p.StartSize = 0.45f;
            p.EndSize = 0.3f;
            p.SpreadAngle = 35f;
            p.EmitterRadius = 2f;
            p.GravityModifier = 2f;
            p.StartColor = Stone;
            p.EndColor = Stone.WithAlpha(0.3f);
        });
        // Two still sprites on top of each other, brightened by additive blending as in Blast.
        Emitter(root, "Flash", p =>
        {
            p.Duration = 0.1f;
            p.Bursts = [new(0f, 2)];
            p.StartLifetime = 0.22f;
            p.StartSpeed = 0f;
            p.StartSize = 6f;
            p.EndSize = 9f;
            p.StartColor = new Color(0.3f, 0.6f, 1f, 0.55f);
            p.EndColor = new Color(0.2f, 0.3f, 1f, 0f);
            p.Blend = ParticleBlend.Additive;
        });
        Sound(root, "GroundPound", 1f);
        // A zoom of 0 leaves just the shake.
        Impulse(root, 0.85f, zoom: 0f);
        return root;
    }

    /// <summary>
    /// The kick's shock wave: a dome of light rushing forward (it carries itself; what it hurts is
    /// the wave's own damage component), with its boom and a short zoom of the camera.
    /// </summary>
    public static GameObject ShockWave()
    {
        // It lives as long as its damage says, not as long as its particles.
        GameObject root = Root("ShockWave", false);
        // Turned to face forward and simulated in local space, so the dome keeps its shape while
        // the root races on. Besides the opening burst, 180 a second living 0.25 seconds keeps
        // about 45 particles alive.
        Emitter(root, "Dome", p =>
        {
            p.Looping = true;
            p.Duration = 0.5f;
            p.RateOverTime = 180f;
            p.Bursts = [new(0f, 50)];
            p.StartLifetime = 0.25f;
            p.StartSpeed = 9f;
            p.StartSpeedMax = 11f;
            p.StartSize = 0.8f;
            p.EndSize = 1.8f;
            p.SpreadAngle = 88f;
            p.EmitterRadius = 0.3f;
            p.SimulationSpace = ParticleSpace.Local;
            p.StartColor = new Color(0.45f, 0.9f, 1f, 0.85f);
            p.EndColor = new Color(0.2f, 0.45f, 1f, 0f);
            p.Blend = ParticleBlend.Additive;
        }, new Vector3(90f, 0f, 0f));
        // About five sprites (40 a second for 0.12 seconds) stay at the centre and travel with the
        // root, since their speed is 0 and their space is local.
        Emitter(root, "Core", p =>
        {
            p.Looping = true;
            p.Duration = 0.5f;
            p.RateOverTime = 40f;
            p.StartLifetime = 0.12f;
            p.StartSpeed = 0f;
            p.StartSize = 2.2f;
            p.EndSize = 1.2f;
            p.SimulationSpace = ParticleSpace.Local;
            p.StartColor = new Color(0.85f, 0.98f, 1f, 0.7f);
            p.EndColor = new Color(0.4f, 0.7f, 1f, 0f);
            p.Blend = ParticleBlend.Additive;
        });
        // Unlike the dome and the core, it does not use local space, so its motes stay behind as
        // the wave moves on. At a drift of 24 units a second and a life of 0.45 seconds the tail
        // is about 10.8 units long.
        Emitter(root, "Trail", p =>
        {
            p.Looping = true;
            p.Duration = 1f;
            p.RateOverTime = 40f;
            p.StartLifetime = 0.45f;
            p.StartSpeed = 1f;
            p.StartSize = 1.4f;
            p.EndSize = 0.3f;
            p.SpreadAngle = 180f;
            p.EmitterRadius = 1f;
            p.StartColor = new Color(0.55f, 0.85f, 1f, 0.6f);
            p.EndColor = new Color(0.4f, 0.6f, 1f, 0f);
            p.Blend = ParticleBlend.Additive;
        });
        // The trigger finds what the wave passes through without pushing it. It is on the root, so
        // it moves with the drift.
        Sphere(root, 2.4f, trigger: true);
        // Kinematic and free of gravity, so that ForwardDrift alone moves the wave and neither
        // forces nor falling bend its path.
        root.AddComponent<Rigidbody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        // Also sets the length of the trail, so the two change together.
        root.AddComponent<ForwardDrift>(d => d.Speed = 24f);
        Sound(root, "SonicBoom", 1f);
        Impulse(root, 0.45f, zoom: 0.14f);
        return root;
    }

    /// <summary>
    /// Rock and dust flung up by the ground spikes, cloned at the spikes' fixed height and turned a
    /// quarter over (−90° about X); its emitters are set in that turned frame so they throw upwards.
    /// </summary>
    public static GameObject SpikeBurst()
    {
        GameObject root = Root("SpikeBurst", true, 2f);
        // This quarter turn cancels the clone's own of −90°; without it the rocks would fly
        // sideways. About 160 × 0.3 = 48 rocks come up over the first 0.3 seconds, from as far out
        // as the outermost spikes of the ring mesh, 3.5 units.
        Emitter(root, "Rocks", p =>
        {
            p.Texture = HardDot.Value;
            p.Duration = 0.3f;
            p.RateOverTime = 160f;
            p.StartLifetime = 0.7f;
            p.StartLifetimeMax = 1f;
            p.StartSpeed = 6f;
            p.StartSpeedMax = 12f;
            p.StartSize = 0.55f;
            p.EndSize = 0.3f;
            p.SpreadAngle = 55f;
            p.EmitterRadius = 3.5f;
            p.GravityModifier = 1.8f;
            p.StartColor = Stone;
            p.EndColor = Stone.WithAlpha(0.4f);
        }, new Vector3(90f, 0f, 0f));
        // Needs the same turn as the rocks. Its slight gravity lets the dust settle instead of
        // rising like smoke.
        Emitter(root, "Dust", p =>
        {
            p.Duration = 0.3f;
            p.Bursts = [new(0f, 30)];
            p.StartLifetime = 0.8f;
            p.StartLifetimeMax = 1.2f;
            p.StartSpeed = 3f;
            p.StartSpeedMax = 6f;
            p.StartSize = 1.5f;
            p.EndSize = 3.5f;
            p.SpreadAngle = 80f;
            p.EmitterRadius = 3f;
            p.Drag = 2f;
            p.GravityModifier = 0.4f;
            p.StartColor = Dust;
            p.EndColor = Dust.WithAlpha(0f);
        }, new Vector3(90f, 0f, 0f));
        Sound(root, "SpikesRumble", 1f);
        Impulse(root, 0.6f, zoom: 0f);
        return root;
    }

    /// <summary>The crouching blast: an orange burst and a flash on the ground.</summary>
    public static GameObject CrouchBlast()
    {
        // Starts from a new Blast and adds to it, so it keeps that effect's ring, flash and
        // self-destruction, and changes to Blast carry over.
        GameObject root = Blast();
        root.Name = "CrouchBlast";
        // The embers live up to 0.9 seconds against 0.6 for the ring beneath, so they decide when
        // the effect ends.
        Emitter(root, "Embers", p =>
        {
            p.Texture = HardDot.Value;
            p.Duration = 0.1f;
            p.Bursts = [new(0f, 40)];
            p.StartLifetime = 0.5f;
            p.StartLifetimeMax = 0.9f;
            p.StartSpeed = 8f;
            p.StartSpeedMax = 15f;
            p.StartSize = 0.25f;
            p.EndSize = 0.08f;
            p.SpreadAngle = 70f;
            p.GravityModifier = 1.2f;
            p.StartColor = new Color(1f, 0.85f, 0.35f);
            p.EndColor = new Color(1f, 0.35f, 0.05f, 0f);
            p.Blend = ParticleBlend.Additive;
        });
        Sound(root, "CrouchBlast", 0.9f);
        Impulse(root, 0.4f, zoom: 0f);
        return root;
    }

    /// <summary>Stone spikes that burst from the ground around their parent, hold, and sink again (about a second).</summary>
    public static GameObject GroundSpikeRing(GameObject parent)
    {
        // The object called GroundEffect carries the animator and the dust, and the mesh is a
        // child of its own, so scaling the spikes does not squash the dust.
        GameObject ring = Child(parent, "GroundEffect", Vector3.Zero);
        // The materials follow the mesh's slots, stone first and glow second; swapping them would
        // make the spikes glow. The clip below finds this object by the name Spikes, so the two
        // names must match.
        GameObject spikes = Part(ring, "Spikes", Vector3.Zero, SpikeRingMesh.Value,
            Palette.Solid("spike stone", Stone), Palette.Glow("spike glow", Palette.GlowOrange, 1.3f));
        // Starts flat, as in the clip's first key, so full-sized spikes do not flash up before the
        // animation takes hold.
        spikes.Transform.LocalScale = new Vector3(1f, 0.01f, 1f);
        // The spikes shoot up to 1.2 times their height by 0.12 seconds, settle to full size at
        // 0.25, hold until 0.8 and sink by 1. The tallest, 3.35 long, briefly reaches 3.35 × 1.2 =
        // 4.02 along its length, or a little less once its lean is counted.
        AnimationClip erupt = new AnimationClip("Erupt").Scale("Spikes",
            Keyframe.At(0f, new Vector3(0.6f, 0.01f, 0.6f)),
            Keyframe.At(0.12f, new Vector3(1.05f, 1.2f, 1.05f), Easing.EaseOut),
            Keyframe.At(0.25f, Vector3.One),
            Keyframe.At(0.8f, Vector3.One, Easing.EaseIn),
            Keyframe.At(1f, new Vector3(0.8f, 0.01f, 0.8f)));
        ring.AddComponent<Animator>(a => a.Controller = AnimatorController.ForClips("GroundEffect", erupt));
        // Does not loop, so each activation gives one ring of dust as the spikes break through.
        Emitter(ring, "Dust", p =>
        {
            p.Duration = 0.2f;
            p.Bursts = [new(0f, 40)];
            p.StartLifetime = 0.7f;
            p.StartLifetimeMax = 1.1f;
            p.StartSpeed = 4f;
            p.StartSpeedMax = 8f;
            p.StartSize = 1.2f;
            p.EndSize = 3f;
            p.SpreadAngle = 85f;
            p.EmitterRadius = 3f;
            p.Drag = 2.5f;
            p.StartColor = Dust;
            p.EndColor = Dust.WithAlpha(0f);
        });
        // Switched off last, once the mesh, animator and dust are in place; activating the ring is
        // what starts an eruption.
        ring.SetActive(false);
        return ring;
    }

    /// <summary>Orange light gathering round the robot's knees while it crouches to blast.</summary>
    public static GameObject CrouchGlow(GameObject parent)
    {
        GameObject glow = Child(parent, "CrouchingEffect", new Vector3(0f, 0.3f, 0f));
        // Keeps about 70 × 0.4 = 28 motes alive, starting within 1.6 units of the middle and
        // turning from orange to yellow.
        Emitter(glow, "Gather", p =>
        {
            p.Looping = true;
            p.Duration = 1f;
            p.RateOverTime = 70f;
            p.StartLifetime = 0.4f;
            p.StartSpeed = 2f;
            p.StartSize = 0.5f;
            p.EndSize = 0.1f;
            p.SpreadAngle = 30f;
            p.EmitterRadius = 1.6f;
            p.StartColor = Palette.GlowOrange.WithAlpha(0.9f);
            p.EndColor = Palette.GlowYellow.WithAlpha(0f);
            p.Blend = ParticleBlend.Additive;
        });
        glow.SetActive(false);
        return glow;
    }

    /// <summary>Sparks and dust swirling round the robot after a power landing.</summary>
    public static GameObject FlyingParticles(GameObject parent)
    {
        GameObject swirl = Child(parent, "FlyingParticles", new Vector3(0f, 0.4f, 0f));
        // Between 24 and 40 sparks are alive at once (40 a second for 0.6 to 1 second), in a space
        // about as wide as the haze.
        Emitter(swirl, "Sparks", p =>
        {
            p.Texture = HardDot.Value;
            p.Looping = true;
            p.Duration = 1f;
            p.RateOverTime = 40f;
            p.StartLifetime = 0.6f;
            p.StartLifetimeMax = 1f;
            p.StartSpeed = 2f;
            p.StartSpeedMax = 4f;
            p.StartSize = 0.14f;
            p.EndSize = 0.04f;
            p.SpreadAngle = 50f;
            p.EmitterRadius = 2.4f;
            p.StartColor = Palette.GlowCyan;
            p.EndColor = Palette.GlowBlue.WithAlpha(0f);
            p.Blend = ParticleBlend.Additive;
        });
        // Few but large puffs, about 12 × 1.2 = 14 at a time, growing from 1.5 to 3. They keep the
        // default blend, so they veil the scene where the sparks light it up.
        Emitter(swirl, "Haze", p =>
        {
            p.Looping = true;
            p.Duration = 1f;
            p.RateOverTime = 12f;
            p.StartLifetime = 1.2f;
            p.StartSpeed = 0.6f;
            p.StartSize = 1.5f;
            p.EndSize = 3f;
            p.SpreadAngle = 70f;
            p.EmitterRadius = 2.5f;
            p.StartColor = Dust.WithAlpha(0.45f);
            p.EndColor = Dust.WithAlpha(0f);
        });
        swirl.SetActive(false);
        return swirl;
    }

    /// <summary>Sparks flying off the lion's claws.</summary>
    public static GameObject ClawSparks(GameObject parent, Vector3 at)
    {
        GameObject sparks = Child(parent, "SparkParticle", at);
        // The 60° turn about X tips the spray from upright to about (0, 0.5, 0.87), mostly
        // forward, and gravity then bends it down.
        Emitter(sparks, "Sparks", p =>
        {
            p.Texture = HardDot.Value;
            p.Looping = true;
            p.Duration = 0.5f;
            p.RateOverTime = 90f;
            p.StartLifetime = 0.25f;
            p.StartLifetimeMax = 0.45f;
            p.StartSpeed = 5f;
            p.StartSpeedMax = 9f;
            p.StartSize = 0.12f;
            p.EndSize = 0.03f;
            p.SpreadAngle = 70f;
            p.EmitterRadius = 0.5f;
            p.GravityModifier = 1f;
            p.StartColor = new Color(1f, 0.88f, 0.4f);
            p.EndColor = new Color(1f, 0.4f, 0.05f, 0f);
            p.Blend = ParticleBlend.Additive;
        }, new Vector3(60f, 0f, 0f));
        sparks.SetActive(false);
        return sparks;
    }

    /// <summary>Bright claw streaks raked through the air in front of the lion.</summary>
    public static GameObject ClawSlash(GameObject parent, Vector3 at)
    {
        GameObject slash = Child(parent, "AttackEffect", at);
        // Three streaks side by side, 0.35 units apart and centred on the given point.
        foreach (float x in (ReadOnlySpan<float>)[-0.35f, 0f, 0.35f])
        {
            // The offset goes into the name to keep the three apart: Claw-35, Claw0 and Claw35.
            // The turn of 150° about X aims each streak forward and down, about (0, −0.87, 0.5),
            // and 11 × 0.22 gives it a length of about 2.4 units.
            Emitter(Child(slash, "Claw" + (int)(x * 100), new Vector3(x, 0f, 0f)), "Streak", p =>
            {
                p.Looping = true;
                p.Duration = 0.4f;
                p.RateOverTime = 90f;
                p.StartLifetime = 0.22f;
                p.StartSpeed = 11f;
                p.StartSize = 0.6f;
                p.EndSize = 0.08f;
                p.SpreadAngle = 4f;
                p.SimulationSpace = ParticleSpace.Local;
                p.StartColor = new Color(1f, 0.96f, 0.8f);
                p.EndColor = Palette.GlowOrange.WithAlpha(0f);
                p.Blend = ParticleBlend.Additive;
            }, new Vector3(150f, 0f, 0f));
        }

        // Added once to the whole slash, outside the loop, so three claws make one sound.
        Sound(slash, "ClawSlash", 0.9f);
        slash.SetActive(false);
        return slash;
    }

    /// <summary>A golden aura round the lion while it attacks.</summary>
    public static GameObject AttackAura(GameObject parent)
    {
        GameObject aura = Child(parent, "ParticleEffect", new Vector3(0f, 0.6f, 0f));
        // Holds about 50 × 0.6 = 30 motes round the body for as long as the aura is switched on.
        Emitter(aura, "Aura", p =>
        {
            p.Looping = true;
            p.Duration = 1f;
            p.RateOverTime = 50f;
            p.StartLifetime = 0.6f;
            p.StartSpeed = 1.5f;
            p.StartSize = 0.6f;
            p.EndSize = 0.1f;
            p.SpreadAngle = 35f;
            p.EmitterRadius = 1.4f;
            p.StartColor = Palette.GlowYellow.WithAlpha(0.75f);
            p.EndColor = Palette.GlowOrange.WithAlpha(0f);
            p.Blend = ParticleBlend.Additive;
        });
        aura.SetActive(false);
        return aura;
    }

    /// <summary>The roar's blast in front of the lion: rings of pressure thrown forward, and a jolt of the camera.</summary>
    public static GameObject RoarWave(GameObject parent, Vector3 at)
    {
        GameObject wave = Child(parent, "RoarEffect", at);
        // The turn about X throws the rings forward. They cover at most 16 × 0.5 = 8 units, less
        // after drag, while growing from 1 to 3.2.
        Emitter(wave, "Rings", p =>
        {
            p.Looping = true;
            p.Duration = 0.3f;
            p.RateOverTime = 120f;
            p.Bursts = [new(0f, 60)];
            p.StartLifetime = 0.5f;
            p.StartSpeed = 16f;
            p.StartSize = 1f;
            p.EndSize = 3.2f;
            p.SpreadAngle = 28f;
            p.Drag = 1.5f;
            p.StartColor = new Color(1f, 0.62f, 0.22f, 0.6f);
            p.EndColor = new Color(1f, 0.35f, 0.08f, 0f);
            p.Blend = ParticleBlend.Additive;
        }, new Vector3(90f, 0f, 0f));
        // The jolt sits on the switched object itself, beside the emitters' parent, so it belongs
        // to the roar and not to the breath built in RoarParticles.
        Impulse(wave, 0.55f, zoom: 0.08f);
        wave.SetActive(false);
        return wave;
    }

    /// <summary>The roar's breath: a cone of hot haze from the lion's jaws.</summary>
    public static GameObject RoarParticles(GameObject parent, Vector3 at)
    {
        GameObject breath = Child(parent, "RoarEffectParticle", at);
        // Default blending and a low opacity of 0.35 make this haze and not light. Without drag it
        // would reach 9 × 0.6 = 5.4 to 13 × 0.6 = 7.8 units.
        Emitter(breath, "Breath", p =>
        {
            p.Looping = true;
            p.Duration = 0.5f;
            p.RateOverTime = 90f;
            p.StartLifetime = 0.6f;
            p.StartSpeed = 9f;
            p.StartSpeedMax = 13f;
            p.StartSize = 0.6f;
            p.EndSize = 2.6f;
            p.SpreadAngle = 18f;
            p.Drag = 1.5f;
            p.StartColor = new Color(1f, 0.82f, 0.55f, 0.35f);
            p.EndColor = new Color(1f, 0.7f, 0.45f, 0f);
        }, new Vector3(90f, 0f, 0f));
        breath.SetActive(false);
        return breath;
    }

    /// <summary>A sound that plays each time its object appears.</summary>
    public static AudioSource Sound(GameObject parent, string clip, float volume)
        => Child(parent, "Sound", Vector3.Zero).AddComponent<AudioSource>(a =>
        {
            // The source goes on a child of its own, so an effect can have a sound without adding
            // an AudioSource to its root.
            a.Clip = GameSounds.Get(clip);
            a.Volume = volume;
            a.PlayOnAwake = true;
        });

    /// <summary>
    /// Puts the jolt on the given object, not on a child. The strengths passed here run from 0.4
    /// for the crouching blast to 0.85 for the ground-pound; a zoom of 0 means no zoom, and only
    /// the shock wave and the roar ask for one.
    /// </summary>
    private static void Impulse(GameObject root, float strength, float zoom)
        => root.AddComponent<CameraImpulse>(c =>
        {
            c.Strength = strength;
            c.ZoomAmount = zoom;
        });
}
