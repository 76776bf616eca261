using Korvane.Game.Weapons;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.MiniMap;
using Korvane.Platform.Objects;

namespace Korvane.Game.Actors;

/// <summary>
/// The hit-point record of enemy humans and other damageable things of the city. Hits lower
/// <see cref="HP"/>; at zero the object dies once: an enemy's defeat is reported
/// (<see cref="EnemyDefeated"/>) and its mini-map marker hidden, the death effect is left, the
/// object goes back to its pool (or is destroyed) and its components hear "OnDead". Each use of a
/// pooled object starts with the configured hit points.
/// </summary>
public sealed class DamageManager : Component
{
    /// <summary>Death effect, left at the object's pose.</summary>
    public GameObject? Effect;

    public int HP = 100;

    /// <summary>The object's pool entry, when it came from a pool; death then hands it back.</summary>
    [NonCloned]
    public PoolMember? objPool;

    /// <summary>Who dealt the last hit that came with a damage pack.</summary>
    [NonCloned]
    public GameObject? LatestHit;

    /// <summary>Its death pays out a kill and hides its mini-map marker.</summary>
    public bool isEnemy;

    [NonCloned]
    private int _fullHp;

    [NonCloned]
    private bool _dead;

    public bool IsDead => _dead;

    /// <summary>This use starts with <paramref name="factor"/> times the configured hit points (a survival wave's tougher enemies).</summary>
    public void Strengthen(float factor) => HP = Math.Max(1, (int)MathF.Round(_fullHp * factor));

    public void ApplyDamage(DamagePack damage)
    {
        LatestHit = damage.Owner;
        ApplyDamage(damage.Damage);
    }

    public void ApplyDamage(int damage)
    {
        // One death per life: a record already at or below zero takes no more hits.
        if (HP < 0 || _dead)
        {
            return;
        }

        HP -= damage;
        if (HP <= 0)
        {
            Dead();
        }
    }

    /// <summary>The death step: payout, marker, effect, removal, then "OnDead" to the object's components.</summary>
    public void Dead()
    {
        if (_dead)
        {
            return;
        }

        _dead = true;
        if (isEnemy)
        {
            Engine.Current.Events.Publish(new EnemyDefeated(GameObject, DefeatKind.HitPointRecord, Objective: false));
            GetComponent<MiniMapMarker>()?.hide();
        }

        if (Effect is not null)
        {
            ObjectPool.Spawn(Effect, Transform.Position, Transform.Rotation);
        }

        ObjectPool.Release(GameObject);
        SendMessage("OnDead");
    }

    protected override void Awake()
    {
        objPool = GetComponent<PoolMember>();
        _fullHp = HP;
        Messaging.PrepareMessage(GameObject, "OnDead");
    }

    protected override void OnEnable()
    {
        HP = _fullHp;
        _dead = false;
        LatestHit = null;
        GetComponent<MiniMapMarker>()?.show();
    }
}
