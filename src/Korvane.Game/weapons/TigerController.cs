using Korvane.Platform.Animation;
using Korvane.Platform.Audio;
using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;
using Korvane.Platform.Ui;

namespace Korvane.Game.Weapons;

/// <summary>
/// The lion's attacks. A claw strike or a roaring strike plays on the animation's attack layer,
/// switches the strike's hit volume and effects on and off on a fixed timetable, plays its sound,
/// and locks the attack buttons and the movement joystick until the attack is over. The roar
/// (a key frame of the roaring strike) plays its sound and shows the roar's damaging effect for a
/// moment. The damage itself is dealt by the hit volumes' own components.
/// </summary>
public sealed class TigerController : Component, IAttackLock
{
    /// <summary>The animation layer the attacks play on.</summary>
    public const int AttackLayer = 1;

    public Animator? anim;

    /// <summary>Plays the footsteps.</summary>
    public AudioSource? myAudio;

    /// <summary>Entry 0: one foot, entry 1: the other.</summary>
    public AudioClip[] footAudio = [];

    /// <summary>The claw strike's hit volume.</summary>
    public GameObject? punchcollider;

    public GameObject? sparkparticle;

    /// <summary>Shown in the second part of a claw strike.</summary>
    public GameObject? attackeffect;

    /// <summary>Shown during both attacks.</summary>
    public GameObject? particleffect;

    /// <summary>The roar's (damaging) effect.</summary>
    public GameObject? roareffect;

    public GameObject? roareffectparticle;

    /// <summary>Locked while an attack plays.</summary>
    public Button[] attackbtn = [];

    public AudioSource? punchattack;

    public AudioClip? punchattacksound;

    public AudioSource? roaraudiosource;

    public AudioClip? roarsound;

    /// <summary>The movement joystick; its control rig is locked while an attack plays.</summary>
    public GameObject? joystick;

    [NonCloned]
    private double _unlockAt;

    [NonCloned]
    private float _lockLength;

    [NonCloned]
    private bool _locked;

    public bool IsLocked => _locked;

    public float LockRemaining => _locked && _lockLength > 0f ? Math.Clamp((float)((_unlockAt - Time.GameTimePrecise) / _lockLength), 0f, 1f) : 0f;

    /// <summary>The claw strike.</summary>
    public void Attack_1()
    {
        SetActive(sparkparticle, true);
        anim?.SetLayerWeight(AttackLayer, 1f);
        anim?.SetTrigger("attack1");
        SetActive(punchcollider, true);
        SetActive(particleffect, true);
        Schedule(nameof(AttackTrue), 1f);
        Schedule(nameof(AttackFalse), 2.2f);
        PlayOnce(punchattack, punchattacksound);
        Schedule(nameof(StopLayerWeight), 2.2f);
        OnBtnInteractible(2.3f);
        LockJoystick();
    }

    /// <summary>The roaring strike (its roar comes from its animation).</summary>
    public void Attack_2_roar()
    {
        SetActive(sparkparticle, true);
        anim?.SetLayerWeight(AttackLayer, 1f);
        anim?.SetTrigger("attack2");
        Schedule(nameof(StopLayerWeight), 2.5f);
        SetActive(particleffect, true);
        Schedule(nameof(falseparticle), 2.5f);
        OnBtnInteractible(3f);
        LockJoystick();
    }

    /// <summary>The roar: its sound now, its damaging effect from 0.7 s to 1.5 s.</summary>
    public void DragonRoar()
    {
        if (roaraudiosource.Exists())
        {
            roaraudiosource.GameObject.GetComponent<AudioSource>()?.PlayOneShot(roarsound);
        }

        Schedule(nameof(roartrue), 0.7f);
        SetActive(roareffectparticle, true);
        SetActive(sparkparticle, true);
        Schedule(nameof(roarfalse), 1.5f);
    }

    public void RoarSound() => PlayOnce(roaraudiosource, roarsound);

    public void FR() => PlayOnce(myAudio, Foot(0));

    public void FL() => PlayOnce(myAudio, Foot(1));

    public void AttackTrue() => SetActive(attackeffect, true);

    public void AttackFalse()
    {
        SetActive(punchcollider, false);
        SetActive(sparkparticle, false);
        SetActive(attackeffect, false);
        SetActive(particleffect, false);
    }

    public void falseparticle() => SetActive(particleffect, false);

    public void StopLayerWeight() => anim?.SetLayerWeight(AttackLayer, 0f);

    /// <summary>Locks the attack buttons now and frees them (and the joystick) after <paramref name="time"/> seconds.</summary>
    public void OnBtnInteractible(float time)
    {
        foreach (Button button in attackbtn)
        {
            if (button.Exists())
            {
                button.Interactable = false;
            }
        }

        Schedule(nameof(OffBtnInteractible), time);
        _locked = true;
        _lockLength = time;
        _unlockAt = Time.GameTimePrecise + time;
    }

    public void OffBtnInteractible()
    {
        _locked = false;
        foreach (Button button in attackbtn)
        {
            if (button.Exists())
            {
                button.Interactable = true;
            }
        }

        if (Rig is { } rig)
        {
            rig.Enabled = true;
        }
    }

    public void roartrue() => SetActive(roareffect, true);

    public void roarfalse()
    {
        SetActive(roareffect, false);
        SetActive(roareffectparticle, false);
        SetActive(sparkparticle, false);
    }

    private ControlRig? Rig => joystick.Exists() ? joystick.GetComponent<ControlRig>() : null;

    private AudioClip? Foot(int index) => index < footAudio.Length ? footAudio[index] : null;

    private void LockJoystick()
    {
        if (Rig is { } rig)
        {
            rig.Enabled = false;
        }
    }

    private static void PlayOnce(AudioSource? source, AudioClip? clip)
    {
        if (source.Exists() && clip is not null)
        {
            source.PlayOneShot(clip);
        }
    }

    private static void SetActive(GameObject? obj, bool value)
    {
        if (obj.Exists())
        {
            obj.SetActive(value);
        }
    }
}
