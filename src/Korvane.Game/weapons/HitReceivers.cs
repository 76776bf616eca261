using System.Collections.Concurrent;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;

namespace Korvane.Game.Weapons;

/// <summary>
/// The three kinds of things a power can hurt, each reached by its own operation: a hit-point record
/// (<c>DamageManager.ApplyDamage(int)</c>), a destructible target or vehicle
/// (<c>DestroySceneObject.ReduceHealth(int)</c>) and a character of the character kit (a damage
/// record). The first two are the city's components, found by their class names and called by
/// operation name, so a hit lands on whichever components of those names the scene carries.
/// Nothing here allocates once a receiver class has been seen.
/// </summary>
public static class HitReceivers
{
    public const string DamageManagerClass = "DamageManager";

    public const string DestroySceneObjectClass = "DestroySceneObject";

    public const string ApplyDamageOperation = "ApplyDamage";

    public const string ReduceHealthOperation = "ReduceHealth";

    [ThreadStatic]
    private static Dictionary<Type, Kind>? _kinds;

    // Boxed once per amount: an operation called by name takes its argument as an object.
    private static readonly ConcurrentDictionary<int, object> Amounts = new();

    private enum Kind
    {
        None,
        DamageManager,
        DestroySceneObject,
        Character,
    }

    /// <summary>The hit-point record on the object itself, if any.</summary>
    public static Component? DamageManagerOn(GameObject obj) => First(obj, Kind.DamageManager);

    /// <summary>The nearest destructible-target record on the object or its ancestors.</summary>
    public static Component? DestroySceneObjectInParents(GameObject obj)
    {
        Find(obj, out _, out Component? target, out _);
        return target;
    }

    /// <summary>
    /// What a hit on <paramref name="obj"/> reaches, found in one walk up the tree: the nearest
    /// hit-point record and the nearest destructible-target record on it or its ancestors, and the
    /// character-kit health on the object itself.
    /// </summary>
    public static void Find(GameObject obj, out Component? damageManager, out Component? destroySceneObject, out HealthController? health)
    {
        damageManager = null;
        destroySceneObject = null;
        health = null;
        bool own = true;
        for (Transform? t = obj.Transform; t is not null && (damageManager is null || destroySceneObject is null); t = t.Parent)
        {
            IReadOnlyList<Component> components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                Component c = components[i];
                Kind kind = KindOf(c.GetType());
                if (kind == Kind.None || c.IsDestroyed)
                {
                    continue;
                }

                switch (kind)
                {
                    case Kind.DamageManager:
                        damageManager ??= c;
                        break;
                    case Kind.DestroySceneObject:
                        destroySceneObject ??= c;
                        break;
                    default:
                        if (own)
                        {
                            health ??= (HealthController)c;
                        }

                        break;
                }
            }

            own = false;
        }
    }

    /// <summary><c>ApplyDamage(damage)</c> on a hit-point record.</summary>
    public static void ApplyDamage(Component damageManager, int damage) => Messaging.Call(damageManager, ApplyDamageOperation, Amount(damage));

    /// <summary><c>ReduceHealth(damage)</c> on a destructible target.</summary>
    public static void ReduceHealth(Component destroySceneObject, int damage) => Messaging.Call(destroySceneObject, ReduceHealthOperation, Amount(damage));

    /// <summary>
    /// Hands a character the damage <paramref name="record"/>, filled afresh with the amount and a hit
    /// reaction; the hitter keeps one record and refills it for every hit, so receivers read it
    /// during the call and do not keep it.
    /// </summary>
    public static void DamageCharacter(HealthController health, DamageRecord record, int damage, GameObject? sender)
    {
        record.damageValue = damage;
        record.hitReaction = true;
        record.sender = sender;
        health.TakeDamage(record);
    }

    /// <summary>A tag that the powers' hit volumes and the shock wave hurt: "Enemy", "Vehicle" or "Human".</summary>
    public static bool IsCityTarget(GameObject obj) => obj.CompareTag("Enemy") || obj.CompareTag("Vehicle") || obj.CompareTag("Human");

    private static Component? First(GameObject obj, Kind kind)
    {
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (KindOf(c.GetType()) == kind && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    private static Kind KindOf(Type type)
    {
        // Each thread runs its own engine; a plain table per thread is read without locks.
        Dictionary<Type, Kind> kinds = _kinds ??= new Dictionary<Type, Kind>();
        if (!kinds.TryGetValue(type, out Kind kind))
        {
            kind = type.Name switch
            {
                DamageManagerClass => Kind.DamageManager,
                DestroySceneObjectClass => Kind.DestroySceneObject,
                _ => typeof(HealthController).IsAssignableFrom(type) ? Kind.Character : Kind.None,
            };
            kinds.Add(type, kind);
        }

        return kind;
    }

    private static object Amount(int damage) => Amounts.GetOrAdd(damage, static d => d);
}
