using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform.Audio;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Game.Actors;

/// <summary>
/// An enemy human's blow: the "Melee" swing starts, and <see cref="windUp"/> seconds later it lands
/// on the target's health (through the character kit's damage record, with a flinch) if the target
/// is still within reach — a player who steps back in time is missed. One swing every
/// <see cref="cadence"/> seconds.
/// </summary>
public sealed class EnemyMeleeAttack : Component, IEnemyAttack
{
    public int damage = 6;
    public float range = 1.9f;
    public float cadence = 1.3f;
    public float windUp = 0.3f;

    /// <summary>How much farther than <see cref="range"/> the target may be when the blow lands.</summary>
    public float reachSlack = 0.6f;

    public AudioClip? hitSound;

    [NonCloned]
    private float _next;

    [NonCloned]
    private int _configuredDamage = -1;

    [NonCloned]
    private Transform? _target;

    [NonCloned]
    private DamageRecord? _record;

    [NonCloned]
    private Animator? _animator;

    /// <summary>Blows that landed, since the object was made.</summary>
    public int Landed { get; private set; }

    public float Range => range;

    public bool Ready => Time.GameTime >= _next;

    /// <summary>This use's blows deal <paramref name="factor"/> times the configured damage (a survival wave's harder hitters).</summary>
    public void Strengthen(float factor) => damage = Math.Max(1, (int)MathF.Round(ConfiguredDamage * factor));

    public void Attack(Transform target)
    {
        if (!Ready)
        {
            return;
        }

        _next = Time.GameTime + cadence;
        _target = target;
        _animator?.SetTrigger("Melee");
        Schedule(nameof(Strike), windUp);
    }

    /// <summary>The blow lands (when the target is still in reach).</summary>
    public void Strike()
    {
        Transform? target = _target;
        _target = null;
        if (target is null || !target.GameObject.ActiveInHierarchy)
        {
            return;
        }

        Vector3 d = target.Position - Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() > (range + reachSlack) * (range + reachSlack) || target.GameObject.GetComponent<HealthController>() is not { } health)
        {
            return;
        }

        _record ??= new DamageRecord(damage, hitReaction: true);
        _record.damageValue = damage;
        _record.hitReaction = true;
        _record.sender = GameObject;
        health.TakeDamage(_record);
        Landed++;
        if (hitSound is not null)
        {
            GetComponent<AudioSource>()?.PlayOneShot(hitSound);
        }
    }

    protected override void Awake()
    {
        _animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        _record = new DamageRecord(damage, hitReaction: true);
        Messaging.PrepareCall(this, nameof(Strike));
    }

    private int ConfiguredDamage => _configuredDamage < 0 ? _configuredDamage = damage : _configuredDamage;

    protected override void OnEnable()
    {
        // Each use starts with the configured blow; a wave may strengthen it after the spawn.
        damage = ConfiguredDamage;
        _next = 0f;
        _target = null;
    }
}
