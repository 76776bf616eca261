using System.Numerics;
using Korvane.Game.Weapons;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Actors;

/// <summary>
/// What a member of the city takes when the player's vehicle rams it: damage grows with how hard
/// they close along the contact (<see cref="damagePerSpeed"/> per m/s, from <see cref="minSpeed"/>)
/// and goes where a weapon's hit would — the hit-point record, the vehicle's or the pedestrian's
/// health — and an animal takes it as a hit. A form on foot pushing past does nothing. People and
/// animals are triggers that vehicles pass through: for them the closing speed is the vehicle's
/// speed towards them as it enters.
/// </summary>
public sealed class RamDamage : Component
{
    public float minSpeed = 5f;
    public float damagePerSpeed = 4f;

    [NonCloned]
    private DamageManager? _record;

    [NonCloned]
    private DestroySceneObject? _health;

    [NonCloned]
    private MyAnimalController? _animal;

    [NonCloned]
    private bool _solid;

    protected override void Awake()
    {
        _record = GetComponent<DamageManager>();
        _health = GetComponent<DestroySceneObject>();
        _animal = GetComponent<MyAnimalController>();
        IReadOnlyList<Component> components = GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            _solid |= components[i] is Collider { IsTrigger: false };
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag("Player") && collision.Rigidbody is { IsKinematic: false })
        {
            Rammed(MathF.Abs(Vector3.Dot(collision.RelativeVelocity, collision.Normal)), collision.GameObject);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Something solid of its own meets the vehicle as a collision; the trigger would count it twice.
        if (_solid || other.AttachedRigidbody is not { IsKinematic: false } body || !body.GameObject.CompareTag("Player"))
        {
            return;
        }

        Vector3 towards = Transform.Position - body.Position;
        towards.Y = 0f;
        float length = towards.Length();
        if (length > 1e-4f)
        {
            Rammed(MathF.Max(0f, Vector3.Dot(body.Velocity, towards / length)), body.GameObject);
        }
    }

    private void Rammed(float closing, GameObject other)
    {
        if (closing < minSpeed)
        {
            return;
        }

        int damage = (int)MathF.Round(closing * damagePerSpeed);
        _record?.ApplyDamage(new DamagePack(damage, other));
        if (_health is not null)
        {
            _health.ReduceHealth(damage);
            _health.ReduceCivilianHelth(damage);
        }

        _animal?.AiHit();
    }
}
