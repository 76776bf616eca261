using System.Numerics;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Timing;

namespace Korvane.Game.Actors;

/// <summary>
/// The blow an enemy vehicle deals when it rams the player: damage grows with how hard the two
/// close (<see cref="damagePerSpeed"/> per m/s, from <see cref="minSpeed"/>), through the character
/// kit's damage record of the form it hits; at most one blow per <see cref="cooldown"/> seconds.
/// Where neither has a dynamic body (a patrol on its route, a form on foot) there is no collision,
/// so a trigger around the vehicle feels the contact and the vehicle's own motion measures it.
/// After a blow its object hears "Rammed" (the driver draws back).
/// </summary>
public sealed class EnemyRam : Component
{
    public float minSpeed = 4f;
    public float damagePerSpeed = 0.8f;
    public float cooldown = 2f;

    [NonCloned]
    private float _next;

    [NonCloned]
    private DamageRecord? _record;

    [NonCloned]
    private Rigidbody? _body;

    [NonCloned]
    private Vector3 _last;

    [NonCloned]
    private bool _hasLast;

    [NonCloned]
    private Vector3 _velocity;

    /// <summary>Blows dealt since the object was made.</summary>
    public int Blows { get; private set; }

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        _record = new DamageRecord(0, hitReaction: true);
        Messaging.PrepareMessage(GameObject, "Rammed");
    }

    protected override void OnEnable()
    {
        _next = 0f;
        _hasLast = false;
        _velocity = Vector3.Zero;
    }

    protected override void FixedUpdate()
    {
        // How it moves, whoever moves it (a route mover, the traffic kit or its own physics).
        Vector3 p = Transform.Position;
        float dt = Time.FixedDeltaTime;
        _velocity = _hasLast && dt > 0f ? (p - _last) / dt : Vector3.Zero;
        _last = p;
        _hasLast = true;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        GameObject other = collision.GameObject;
        if (other.CompareTag("Player"))
        {
            Vector3 mine = _body is { IsKinematic: false } ? Vector3.Zero : _velocity;
            float closing = MathF.Max(MathF.Abs(Vector3.Dot(collision.RelativeVelocity, collision.Normal)), MathF.Abs(Vector3.Dot(mine, collision.Normal)));
            Strike(other, closing);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        GameObject target = other.AttachedRigidbody?.GameObject ?? other.GameObject;
        if (!target.CompareTag("Player") || other.AttachedRigidbody is { IsKinematic: false } || _body is { IsKinematic: false })
        {
            return;
        }

        Vector3 towards = target.Transform.Position - Transform.Position;
        towards.Y = 0f;
        float closing = towards.LengthSquared() > 1e-4f ? Vector3.Dot(_velocity, Vector3.Normalize(towards)) : _velocity.Length();
        Strike(target, closing);
    }

    private void Strike(GameObject target, float closing)
    {
        if (Time.GameTime < _next || closing < minSpeed || (target.GetComponent<HealthController>() ?? target.GetComponentInParent<HealthController>()) is not { } health)
        {
            return;
        }

        _next = Time.GameTime + cooldown;
        _record ??= new DamageRecord(0, hitReaction: true);
        _record.damageValue = (int)MathF.Round(closing * damagePerSpeed);
        _record.hitReaction = true;
        _record.sender = GameObject;
        health.TakeDamage(_record);
        Blows++;

        // Having rammed, it draws back before it charges again.
        SendMessage("Rammed");
    }
}
