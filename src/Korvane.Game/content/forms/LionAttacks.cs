using System.Numerics;
using Korvane.Game.Content.Effects;
using Korvane.Game.Content.Sounds;
using Korvane.Game.Weapons;
using Korvane.Platform.Animation;
using Korvane.Platform.Audio;
using Korvane.Platform.Objects;
using static Korvane.Game.Content.ModelKit;

namespace Korvane.Game.Content.Forms;

/// <summary>
/// Gives the lion its attacks: a <see cref="TigerController"/> with the claw strike's hit volume (a
/// <see cref="DamageCounter"/>), the roar's blast (a <see cref="roardamage"/> volume), their effects
/// and sounds. The attack buttons and the movement joystick it locks come with the lion's control
/// canvas.
/// </summary>
public static class LionAttacks
{
    /// <summary>The roar reaches this far in front of the lion.</summary>
    public const float RoarReach = 12f;

    public static TigerController Add(GameObject lion)
    {
        GameObject punch = Child(lion, "PunchCollider", new Vector3(0f, 1f, 2.1f));
        Sphere(punch, 1.5f, trigger: true);
        punch.AddComponent<DamageCounter>();
        punch.SetActive(false);

        GameObject roar = PowerEffects.RoarWave(lion, new Vector3(0f, 1.5f, 1.9f));
        Sphere(roar, RoarReach * 0.5f, new Vector3(0f, 0f, RoarReach * 0.5f), trigger: true);
        roar.AddComponent<roardamage>();

        return lion.AddComponent<TigerController>(t =>
        {
            t.anim = lion.GetComponent<Animator>();
            t.myAudio = Source(lion, "Footsteps", 0.6f);
            // FR plays entry 0, FL entry 1.
            t.footAudio = [GameSounds.Get("LionFootstepR"), GameSounds.Get("LionFootstepL")];
            t.punchcollider = punch;
            t.sparkparticle = PowerEffects.ClawSparks(lion, new Vector3(0f, 0.5f, 1.5f));
            t.attackeffect = PowerEffects.ClawSlash(lion, new Vector3(0f, 1.4f, 1.8f));
            t.particleffect = PowerEffects.AttackAura(lion);
            t.roareffect = roar;
            t.roareffectparticle = PowerEffects.RoarParticles(lion, new Vector3(0f, 1.5f, 1.9f));
            t.punchattack = Source(lion, "PunchAttack", 1f);
            t.punchattacksound = GameSounds.Get("Punch");
            t.roaraudiosource = Source(lion, "Roar", 1f);
            t.roarsound = GameSounds.Get("Roar");
        });
    }

    private static AudioSource Source(GameObject lion, string name, float volume)
        => Child(lion, name, new Vector3(0f, 1f, 1f)).AddComponent<AudioSource>(a =>
        {
            a.Volume = volume;
            a.PlayOnAwake = false;
        });
}
