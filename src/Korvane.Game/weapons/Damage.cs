using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Timing;

namespace Korvane.Game.Weapons;

/// <summary>
/// The hit of a launched projectile: by contact, by a ray swept over the way it moved each frame
/// (so a fast bullet cannot pass a thin wall or a small target between frames), or by a timer; it
/// then detonates once — its effect, the explosion of an explosive projectile — and goes back to
/// its pool or is destroyed. One projectile hits one target once, however many contacts, colliders
/// and sweeps report it in a step.
/// </summary>
public sealed class Damage : DamageBase
{
    /// <summary>Seconds the impact effect of a contact stays.</summary>
    public const float ContactEffectLifeTime = 1f;

    /// <summary>Seconds the effect of a detonation stays.</summary>
    public const float DetonationEffectLifeTime = 3f;

    /// <summary>The upward modifier of every explosion's push.</summary>
    public const float ExplosionLift = 3f;

    /// <summary>How hard an explosion shakes a camera at its centre (less farther away).</summary>
    public const float ExplosionShake = 6f;

    public bool Explosive;
    public float DamageRadius = 20f;

    /// <summary>Sweep a ray over the way moved each frame.</summary>
    public bool RayChecker;

    public float ExplosionRadius = 20f;
    public float ExplosionForce = 1000f;

    /// <summary>The projectile reacts to contact.</summary>
    public bool HitedActive = true;

    /// <summary>Seconds after which the projectile detonates by itself (timed detonation).</summary>
    public float TimeActive;

    /// <summary>Layers the sweep and the explosion see.</summary>
    public int HitMask = Physics.DefaultRaycastLayers;

    public float timetemp;

    [NonCloned]
    public PooledObject? objPool;

    public Vector3 prevpos;

    // Shared by every projectile of the thread: queries run one at a time on the game's thread.
    [ThreadStatic]
    private static Collider[]? _overlaps;

    [ThreadStatic]
    private static GameObject?[]? _reached;

    [NonCloned]
    private DamageRecord? _record;

    [NonCloned]
    private bool _detonated;

    /// <summary>This use of the projectile has detonated (it is on its way back to the pool or out).</summary>
    public bool Detonated => _detonated;

    /// <summary>Detonates now, at the projectile's position.</summary>
    public void Detonate() => Detonate(Transform.Position);

    /// <summary>
    /// Detonates once per use at <paramref name="at"/>: the effect (kept 3 s), the explosion when
    /// explosive, then back to the pool or destroyed.
    /// </summary>
    public void Detonate(Vector3 at)
    {
        if (_detonated)
        {
            return;
        }

        _detonated = true;
        if (Effect is not null)
        {
            WeaponRegistry.Spawn(Effect, at, Transform.Rotation, DetonationEffectLifeTime);
        }

        if (Explosive)
        {
            Explode(at);
        }

        ObjectPool.Release(GameObject);
    }

    /// <summary>
    /// Pushes every body within <see cref="ExplosionRadius"/> (falling off to nothing at its edge) and
    /// sends "ApplyDamage" to every object within <see cref="DamageRadius"/> that is neither spared by
    /// its tag nor the one who fired. A body or a target with several colliders is reached once.
    /// </summary>
    public void Explode(Vector3 at)
    {
        Collider[] overlaps = _overlaps ??= new Collider[256];
        GameObject?[] reached = _reached ??= new GameObject?[256];
        int count = Physics.OverlapSphereNonAlloc(at, ExplosionRadius, overlaps, HitMask, QueryTriggerInteraction.Ignore);
        int pushed = 0;
        for (int i = 0; i < count; i++)
        {
            if (overlaps[i].AttachedRigidbody is { IsKinematic: false } body && Once(reached, ref pushed, body.GameObject))
            {
                body.AddExplosionForce(ExplosionForce, at, ExplosionRadius, ExplosionLift);
            }
        }

        Array.Clear(overlaps, 0, count);

        // The people of the city are walk-through triggers: a blast reaches them too.
        count = Physics.OverlapSphereNonAlloc(at, DamageRadius, overlaps, HitMask, QueryTriggerInteraction.Collide);
        int hurt = 0;
        for (int i = 0; i < count; i++)
        {
            GameObject struck = HitRules.StruckObject(overlaps[i]);
            if (!HitRules.Reaches(overlaps[i]) || ReferenceEquals(struck, Owner) || HasTag(IgnoreTag, struck.Tag) || !Once(reached, ref hurt, struck))
            {
                continue;
            }

            struck.SendMessage(HitRules.ApplyDamage, new DamagePack(Damage, Owner));
            if (HitRules.Receives(struck, HitRules.ApplyDamage))
            {
                Engine.Current.Events.Publish(new WeaponHit(Owner, struck, Damage, at, Explosion: true));
            }
        }

        Array.Clear(overlaps, 0, count);
        Array.Clear(reached);
        CameraShaker.ShakeAt(new Vector3(0f, ExplosionShake, ExplosionShake * 0.5f), at);
    }

    protected override void Awake()
    {
        objectPool = GetComponent<PooledObject>();
        objPool = objectPool;

        _record ??= new DamageRecord(Damage, true);
    }

    // Made with the copy (while its scene loads), so a warm projectile's first take and hit allocate nothing.
    protected override void OnCloned(Component original) => _record = new DamageRecord(Damage, true);

    protected override void OnEnable()
    {
        _detonated = false;
        prevpos = Transform.Position - Transform.Forward;
        timetemp = Time.GameTime;
    }

    protected override void Update()
    {
        if (_detonated)
        {
            return;
        }

        Vector3 position = Transform.Position;
        if (RayChecker && Sweep(prevpos, position, out GameObject? struck, out Vector3 point))
        {
            if (!Explosive)
            {
                HitRules.NormalHit(struck, Damage, Owner, _record ??= new DamageRecord(Damage, true), point);
            }

            Detonate(point);
            return;
        }

        prevpos = position;
        if (HitedActive && TimeActive <= 0f)
        {
            return;
        }

        if (Time.GameTime >= timetemp + TimeActive)
        {
            Detonate(position);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_detonated || !HitedActive)
        {
            return;
        }

        Vector3 position = Transform.Position;
        if (Effect is not null)
        {
            WeaponRegistry.Spawn(Effect, position, Transform.Rotation, ContactEffectLifeTime);
        }

        GameObject struck = collision.GameObject;
        if (Spares(struck))
        {
            return;
        }

        if (!Explosive)
        {
            HitRules.NormalHit(struck, Damage, Owner, _record ??= new DamageRecord(Damage, true), collision.Point);
        }

        Detonate(position);
    }

    private static bool HasTag(string[] tags, string tag) => WeaponBase.HasTag(tags, tag);

    private static bool Once(GameObject?[] reached, ref int count, GameObject obj)
    {
        for (int i = 0; i < count; i++)
        {
            if (ReferenceEquals(reached[i], obj))
            {
                return false;
            }
        }

        if (count < reached.Length)
        {
            reached[count++] = obj;
        }

        return true;
    }

    /// <summary>Objects of the projectile's own tag and of a spared tag take no hit and let it fly on.</summary>
    private bool Spares(GameObject struck) => HasTag(IgnoreTag, struck.Tag) || struck.CompareTag(Tag);

    /// <summary>
    /// The first thing on the way from <paramref name="from"/> to <paramref name="to"/> that is neither
    /// part of this projectile, nor of whoever fired it, nor spared: the sweep looks past those.
    /// A trigger stops it only when it stands for something that takes hits (a person of the city).
    /// </summary>
    private bool Sweep(Vector3 from, Vector3 to, out GameObject struck, out Vector3 point)
    {
        struck = null!;
        point = default;
        Vector3 along = to - from;
        float length = along.Length();
        if (length < 1e-5f)
        {
            return false;
        }

        Vector3 direction = along / length;
        Transform self = Transform.Root;
        Transform? owner = Owner is { } o && o.Exists() ? o.Transform.Root : null;
        float travelled = 0f;
        for (int tries = 0; tries < 8 && travelled < length; tries++)
        {
            Vector3 start = from + (direction * travelled);
            if (!Physics.Raycast(start, direction, out RaycastHit hit, length - travelled, HitMask, QueryTriggerInteraction.Collide))
            {
                return false;
            }

            Transform hitTransform = hit.Collider!.Transform;
            GameObject candidate = HitRules.StruckObject(hit.Collider);
            if (HitRules.Reaches(hit.Collider) && !hitTransform.IsChildOf(self) && (owner is null || !hitTransform.IsChildOf(owner)) && !Spares(candidate))
            {
                struck = candidate;
                point = hit.Point;
                return true;
            }

            travelled += hit.Distance + 0.01f;
        }

        return false;
    }
}
