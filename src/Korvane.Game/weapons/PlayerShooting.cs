using Korvane.Game.Core;
using Korvane.Platform.Animation;
using Korvane.Platform.Audio;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Weapons;

/// <summary>
/// The robot's melee and beam attacks: the attack buttons start their animations, and the
/// animations' key frames call back the punch, the beams and the sounds. While an attack plays the
/// HUD's movement joystick is hidden; the button, a scheduled call or a key frame brings it back.
/// </summary>
public sealed class PlayerShooting : Component
{
    public const float PunchRadius = 30f;

    public const int PunchDamage = 1000;

    public Animator? playerAnimator;

    /// <summary>Cloned where the punch lands (the clone ends itself).</summary>
    public GameObject? fallEffect;

    /// <summary>Its rotation orients the punch effect.</summary>
    public GameObject? LandParticle;

    public GameObject? flying_particles;

    /// <summary>The camera that carries the punch's <see cref="CameraSmoothFollow"/>.</summary>
    public GameObject? Player_camera;

    /// <summary>The weapon kit's controller of the beam.</summary>
    public WeaponController? laserBeam;

    /// <summary>The weapon kit's controller of the stomach beam.</summary>
    public WeaponController? laserStomachBeam;

    public AudioSource? Footsteps;

    public AudioSource? Long_Jump_Start;

    public AudioSource? Long_Jump_Land;

    public AudioSource? Player_Death_SOund;

    [NonCloned]
    private readonly List<Collider> _inReach = new();

    [NonCloned]
    private readonly DamageRecord _record = new(PunchDamage, true);

    [NonCloned]
    private ObjectPool? _fallEffects;

    private static GameObject? Joystick => UIManager.instance.Exists() ? UIManager.instance.joyStick : null;

    public void TriggerPunch()
    {
        playerAnimator?.SetTrigger("MutantPunch");
        HideJoystick();
        Schedule(nameof(joystickon), 3.5f);
        if (FollowCamera is { } follow)
        {
            follow.Enabled = true;
        }
    }

    public void TriggerKick()
    {
        playerAnimator?.SetTrigger("MutantKick");
        HideJoystick();
    }

    public void TriggerBeam()
    {
        playerAnimator?.SetTrigger("Roaring");
        HideJoystick();
    }

    public void TriggerBeamStomach()
    {
        playerAnimator?.SetTrigger("StomachBeam");
        HideJoystick();
    }

    public void TriggerExploder()
    {
        playerAnimator?.SetTrigger("Exploder");
        ShowJoystick();
    }

    public void TriggerGroundHit()
    {
    }

    /// <summary>The ground-pound: everything within <see cref="PunchRadius"/> takes <see cref="PunchDamage"/>, once per collider in reach.</summary>
    public void MutantPunch()
    {
        Transform robot = Transform;
        Physics.OverlapSphere(robot.Position, PunchRadius, _inReach);
        if (fallEffect is not null)
        {
            _fallEffects = _fallEffects is null || _fallEffects.IsDisposed ? Warm(fallEffect) : _fallEffects;
            _fallEffects.Take(robot.Position, LandParticle is null ? robot.Rotation : LandParticle.Transform.Rotation);
        }

        for (int i = 0; i < _inReach.Count; i++)
        {
            Collider c = _inReach[i];
            if (!c.Exists())
            {
                continue;
            }

            GameObject hit = c.GameObject;
            HitReceivers.Find(hit, out Component? record, out Component? target, out HealthController? health);
            if (record is not null)
            {
                HitReceivers.ApplyDamage(record, PunchDamage);
            }

            if (target.Exists())
            {
                HitReceivers.ReduceHealth(target, PunchDamage);
            }

            if (health is not null && !c.CompareTag("Player"))
            {
                HitReceivers.DamageCharacter(health, _record, PunchDamage, GameObject);
            }
        }

        _inReach.Clear();
        Schedule(nameof(DisablePunch), 1.5f);
    }

    /// <summary>The power landing: the landing sound, then the punch.</summary>
    public void Landhigh()
    {
        Play(Long_Jump_Land);
        MutantPunch();
    }

    public void JumpLong() => Play(Long_Jump_Start);

    public void Step() => Play(Footsteps);

    public void DeathSound() => Play(Player_Death_SOund);

    public void PowerLand()
    {
        flying_particles?.SetActive(true);
        Schedule(nameof(Powerparticleoff), 3f);
    }

    public void Powerparticleoff()
    {
        flying_particles?.SetActive(false);
        if (FollowCamera is { } follow)
        {
            follow.Enabled = false;
        }
    }

    public void Exploder()
    {
        Launch(laserStomachBeam);
        HideJoystick();
        Schedule(nameof(DisableStomachBeam), 1.5f);
    }

    public void EnableStomachBeam() => Launch(laserBeam);

    public void joystickon() => ShowJoystick();

    public void DisablePunch() => ShowJoystick();

    public void DisableStomachBeam() => ShowJoystick();

    public void DisableFallEffect() => ShowJoystick();

    protected override void Awake()
    {
        if (fallEffect is not null)
        {
            _fallEffects = Warm(fallEffect);
        }
    }

    private CameraSmoothFollow? FollowCamera => Player_camera.Exists() ? Player_camera.GetComponent<CameraSmoothFollow>() : null;

    private static ObjectPool Warm(GameObject template)
    {
        var pool = new ObjectPool(template, capacity: 4);
        pool.Prewarm(2);
        return pool;
    }

    private static void Launch(WeaponController? weapon)
    {
        if (weapon.Exists())
        {
            weapon.LaunchWeapon();
        }
    }

    private static void Play(AudioSource? source)
    {
        if (source.Exists())
        {
            source.Play();
        }
    }

    private static void HideJoystick() => Joystick?.SetActive(false);

    private static void ShowJoystick() => Joystick?.SetActive(true);
}
