using System.Numerics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Timing;

namespace Korvane.Game.Weapons;

/// <summary>
/// Flies a homing missile: each physics step its velocity is its forward × <see cref="Speed"/> ×
/// the step length, shaken by up to <see cref="Noise"/> per axis; each frame it turns towards its
/// <see cref="Target"/> (handed over by a locked launcher, or found by its own seeker every
/// <see cref="DurationLock"/> + 2 frames), lets go of a target that leaves its cone, and detonates
/// by itself half a second before its <see cref="LifeTime"/> is up. Like a bullet, a missile
/// without a physics body moves its transform by that velocity each frame.
/// </summary>
public sealed class MoverMissile : WeaponBase
{
    /// <summary>Turn rate towards the target.</summary>
    public float Damping = 3f;

    public float Speed = 80f;
    public float SpeedMax = 80f;
    public float SpeedMult = 1f;

    /// <summary>Random velocity added per physics step, per axis within ±this.</summary>
    public Vector3 Noise = new(20f, 20f, 20f);

    /// <summary>Least cosine between the forward and a target to keep or take it.</summary>
    public float TargetLockDirection = 0.5f;

    public int DistanceLock = 70;

    /// <summary>Frames before the missile starts searching.</summary>
    public int DurationLock = 40;

    public bool Seeker;
    public float LifeTime = 5f;
    public bool locked;
    public int timetorock;
    public float timeCount;
    public float speedTemp;

    [NonCloned]
    public Rigidbody? rigidBody;

    [NonCloned]
    private Damage? _damage;

    [NonCloned]
    private Vector3 _velocity;

    // The target last aimed at and the collider whose centre the missile steers for.
    [NonCloned]
    private GameObject? _aimed;

    [NonCloned]
    private Collider? _aimedCollider;

    public Vector3 Velocity => rigidBody is not null ? rigidBody.Velocity : _velocity;

    protected override void Awake()
    {
        base.Awake();
        speedTemp = Speed;
        rigidBody = GetComponent<Rigidbody>();
        _damage = GetComponent<Damage>();
        if (objectPool is not null)
        {
            objectPool.LifeTime = Math.Max(LifeTime, 0.001f);
        }
    }

    protected override void OnEnable()
    {
        Speed = speedTemp;
        Target = null;
        locked = false;
        timetorock = 0;
        timeCount = Time.GameTime;
        _velocity = Transform.Forward * (Speed * Time.FixedDeltaTime);
    }

    protected override void Start()
    {
        if (objectPool is not { IsPooled: true })
        {
            Destroy(GameObject, LifeTime);
        }
    }

    protected override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        Vector3 velocity = Transform.Forward * (Speed * dt);
        velocity += new Vector3(GameRandom.Range(-Noise.X, Noise.X), GameRandom.Range(-Noise.Y, Noise.Y), GameRandom.Range(-Noise.Z, Noise.Z));
        if (rigidBody is not null)
        {
            rigidBody.Velocity = velocity;
        }
        else
        {
            _velocity = velocity;
        }

        if (Speed < SpeedMax)
        {
            Speed += SpeedMult * dt;
        }
    }

    protected override void Update()
    {
        float now = Time.GameTime;
        if (now >= timeCount + LifeTime - 0.5f && _damage is not null)
        {
            _damage.Detonate();
            timeCount = now;
            if (_damage.Detonated)
            {
                return;
            }
        }

        Vector3 position = Transform.Position;
        if (Target is not null)
        {
            if (!Target.Exists() || !Target.ActiveInHierarchy)
            {
                Target = null;
            }
            else
            {
                Vector3 to = AimPointOf(Target) - position;
                if (to.LengthSquared() > 1e-8f)
                {
                    Vector3 direction = Vector3.Normalize(to);
                    Quaternion look = Orientation.LookRotation(direction);
                    Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, Mathf.Clamp01(Time.DeltaTime * Damping));
                    if (Vector3.Dot(Transform.Forward, direction) < TargetLockDirection)
                    {
                        Target = null;
                    }
                }
            }
        }

        if (Seeker)
        {
            if (timetorock <= DurationLock)
            {
                timetorock++;
            }
            else
            {
                timetorock = 0;
                if (!locked && Target is null)
                {
                    Search(position);
                }
            }
        }

        if (Target is null)
        {
            locked = false;
        }

        if (rigidBody is null)
        {
            Transform.Position += _velocity * Time.DeltaTime;
        }
    }

    /// <summary>The middle of the target's body (its collider's), not its feet.</summary>
    private Vector3 AimPointOf(GameObject target)
    {
        if (!ReferenceEquals(target, _aimed))
        {
            _aimed = target;
            _aimedCollider = target.GetComponentInChildren<Collider>();
        }

        return _aimedCollider is { IsActiveAndEnabled: true } c && c.Bounds.Size != Vector3.Zero ? c.Bounds.Center : target.Transform.Position;
    }

    private void Search(Vector3 position)
    {
        TagFinder? finder = WeaponRegistry.Current?.Finder;
        if (finder is null)
        {
            return;
        }

        Vector3 forward = Transform.Forward;
        float best = 2147483648f;
        for (int t = 0; t < TargetTag.Length; t++)
        {
            IReadOnlyList<GameObject> found = finder.FindTag(TargetTag[t]);
            for (int i = 0; i < found.Count; i++)
            {
                GameObject candidate = found[i];
                if (!candidate.Exists() || !candidate.ActiveInHierarchy)
                {
                    continue;
                }

                Vector3 to = candidate.Transform.Position - position;
                float distance = to.Length();
                if (distance < 1e-4f)
                {
                    continue;
                }

                float cosine = Vector3.Dot(forward, to / distance);
                if (cosine >= TargetLockDirection && distance < DistanceLock)
                {
                    locked = true;
                    if (distance < best)
                    {
                        best = distance;
                        Target = candidate;
                    }
                }
            }
        }
    }
}
