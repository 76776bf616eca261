using System.Numerics;
using Korvane.Game.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Game.Weapons;

/// <summary>
/// How one projectile's hit reaches what it struck (<see cref="Reaches"/> says what a shot can
/// strike at all). Every receiver hears of a projectile once: the
/// character kit's health takes one damage record (a walking character is a health holder too), the
/// nearest vehicle or pedestrian record in the struck object or above it is told "ReduceHealth"
/// once, the struck object is sent "ApplyDamage" with the <see cref="DamagePack"/>, and a struck
/// player form costs the player that much health.
/// </summary>
public static class HitRules
{
    public const string ApplyDamage = "ApplyDamage";

    public const string ReduceHealth = "ReduceHealth";

    /// <summary>
    /// Resolves the hit messages for every class in <paramref name="scene"/>: the first shot at a
    /// kind of object would otherwise look its operations up in play, kilobytes at a time.
    /// </summary>
    public static void PrepareHits(Scene scene)
    {
        Messaging.PrepareMessageInScene<DamagePack>(scene, ApplyDamage);
        Messaging.PrepareMessageInScene<int>(scene, ReduceHealth);
    }

    /// <summary>The object a collider stands for in a hit: its body's object, else its own.</summary>
    public static GameObject StruckObject(Collider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        return collider.AttachedRigidbody is { } body ? body.GameObject : collider.GameObject;
    }

    /// <summary>The direct hit of a projectile of <paramref name="damage"/> fired by <paramref name="owner"/>, at <paramref name="point"/>.</summary>
    /// <param name="record">A record the caller keeps for its hits, filled here (so a hit allocates nothing).</param>
    public static void NormalHit(GameObject struck, int damage, GameObject? owner, DamageRecord record, Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(struck);
        ArgumentNullException.ThrowIfNull(record);
        bool received = false;
        if (struck.GetComponent<HealthController>() is { } health)
        {
            record.damageValue = damage;
            record.hitReaction = true;
            record.sender = owner;
            health.TakeDamage(record);
            received = true;
        }

        if (NearestReceiver(struck, ReduceHealth) is { } destructible)
        {
            destructible.SendMessage(ReduceHealth, damage);
            received = true;
        }

        struck.SendMessage(ApplyDamage, new DamagePack(damage, owner));
        received |= Receives(struck, ApplyDamage);
        if (struck.CompareTag("Player") && GameManager.instance.Exists())
        {
            GameManager.instance.ReducePlayerHealth(damage);
            Engine.Current.Events.Publish(new PlayerHit(owner is { } o && o.Exists() ? o.Transform.Position : point, damage));
        }

        if (received)
        {
            Engine.Current.Events.Publish(new WeaponHit(owner, struck, damage, point, Explosion: false));
        }
    }

    /// <summary>
    /// Whether a shot at <paramref name="obj"/> lands on something that takes hits: a character-kit
    /// health, a hit-point record ("ApplyDamage") on it, or a destructible record ("ReduceHealth")
    /// on it or above it. People of the city are walk-through triggers and still take shots; other
    /// triggers (checkpoints, pickups, hit volumes) do not stop one.
    /// </summary>
    public static bool TakesHits(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<HealthController>() is not null || Receives(obj, ApplyDamage) || NearestReceiver(obj, ReduceHealth) is not null;
    }

    /// <summary>Whether a shot or a blast reaches <paramref name="collider"/>: any solid one, and a trigger of something that <see cref="TakesHits"/>.</summary>
    public static bool Reaches(Collider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        return !collider.IsTrigger || TakesHits(StruckObject(collider));
    }

    /// <summary>Whether some component of <paramref name="obj"/> takes <paramref name="operation"/> with a <see cref="DamagePack"/>.</summary>
    public static bool Receives(GameObject obj, string operation)
    {
        ArgumentNullException.ThrowIfNull(obj);
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (Messaging.Accepts(components[i].GetType(), operation, typeof(DamagePack)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The struck object or its nearest ancestor with a component that takes <paramref name="operation"/> with a whole number.</summary>
    public static GameObject? NearestReceiver(GameObject struck, string operation)
    {
        ArgumentNullException.ThrowIfNull(struck);
        for (Transform? t = struck.Transform; t is not null; t = t.Parent)
        {
            IReadOnlyList<Component> components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (Messaging.Accepts(components[i].GetType(), operation, typeof(int)))
                {
                    return t.GameObject;
                }
            }
        }

        return null;
    }
}
