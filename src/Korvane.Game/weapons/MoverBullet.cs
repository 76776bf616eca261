using System.Numerics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Timing;

namespace Korvane.Game.Weapons;

/// <summary>
/// Flies a launched bullet straight along its forward at <see cref="Speed"/>, gaining
/// <see cref="SpeedMult"/> per second up to <see cref="SpeedMax"/>. A bullet with a physics body
/// flies by the body (its velocity is set each physics step, or, pushed by its launcher, it only
/// turns to face where it goes); one without moves its transform by that velocity each frame, which
/// is how a pooled bullet costs no body. It lives <see cref="Lifetime"/> seconds from each take of
/// the pool, or from its first frame when it was cloned.
/// </summary>
public sealed class MoverBullet : WeaponBase
{
    public int Lifetime;
    public float Speed = 80f;
    public float SpeedMax = 80f;

    /// <summary>Speed gained per second.</summary>
    public float SpeedMult = 1f;

    public float speedTemp;

    [NonCloned]
    public Rigidbody? rigidBody;

    [NonCloned]
    private Vector3 _velocity;

    /// <summary>Where the bullet is going (m/s).</summary>
    public Vector3 Velocity => rigidBody is not null ? rigidBody.Velocity : _velocity;

    protected override void Awake()
    {
        base.Awake();
        speedTemp = Speed;
        rigidBody = GetComponent<Rigidbody>();
        if (objectPool is not null)
        {
            objectPool.LifeTime = Math.Max(Lifetime, 0.001f);
        }
    }

    protected override void OnEnable()
    {
        Speed = speedTemp;
        _velocity = Transform.Forward * Speed;
    }

    protected override void Start()
    {
        if (objectPool is not { IsPooled: true })
        {
            Destroy(GameObject, Lifetime);
        }
    }

    protected override void FixedUpdate()
    {
        if (!RigidbodyProjectile)
        {
            Vector3 velocity = Transform.Forward * Speed;
            if (rigidBody is not null)
            {
                rigidBody.Velocity = velocity;
            }
            else
            {
                _velocity = velocity;
            }
        }
        else if (rigidBody is not null && rigidBody.Velocity.LengthSquared() > 1e-12f)
        {
            Transform.Rotation = Orientation.LookRotation(Vector3.Normalize(rigidBody.Velocity), Transform.Up);
        }

        if (Speed < SpeedMax)
        {
            Speed += SpeedMult * Time.DeltaTime;
        }
    }

    protected override void Update()
    {
        if (rigidBody is null)
        {
            Transform.Position += _velocity * Time.DeltaTime;
        }
    }
}
