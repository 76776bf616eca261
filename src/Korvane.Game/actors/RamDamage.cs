using System.Numerics;
using Korvane.Game.Weapons;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Actors;

/// <summary>
/// What a member of the city takes when the player's vehicle rams it: damage grows with how hard
/// they close along the contact (<see cref="damagePerSpeed"/> per m/s, from <see cref="minSpeed"/>)
/// and goes where a weapon's hit would — the hit-point record, the vehicle's or the pedestrian's
/// health — and an animal takes it as a hit. A form on foot pushing past does nothing.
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

    protected override void Awake()
    {
        _record = GetComponent<DamageManager>();
        _health = GetComponent<DestroySceneObject>();
        _animal = GetComponent<MyAnimalController>();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        GameObject other = collision.GameObject;
        if (!other.CompareTag("Player") || collision.Rigidbody is not { IsKinematic: false })
        {
            return;
        }

        float closing = MathF.Abs(Vector3.Dot(collision.RelativeVelocity, collision.Normal));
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
