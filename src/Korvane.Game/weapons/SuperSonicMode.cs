using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Weapons;

/// <summary>
/// The shock wave's damage: the first "Enemy", "Vehicle" or "Human" with its own hit-point record
/// that enters the wave's trigger volume takes <see cref="Damage"/>, and the wave ends at once; a
/// wave that hits nothing ends after <see cref="Lifetime"/> seconds. Other objects pass through.
/// </summary>
public sealed class SuperSonicMode : Component
{
    public const int Damage = 150;

    public const float Lifetime = 4f;

    [NonCloned]
    private bool _spent;

    // Each use of a pooled wave is a wave of its own: its clock starts when it is sent off.
    protected override void OnEnable()
    {
        _spent = false;
        Schedule(nameof(End), Lifetime);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_spent)
        {
            return;
        }

        GameObject hit = other.GameObject;
        if (HitReceivers.IsCityTarget(hit) && HitReceivers.DamageManagerOn(hit) is { } record)
        {
            HitReceivers.ApplyDamage(record, Damage);
            End();
        }
    }

    private void End()
    {
        if (_spent)
        {
            return;
        }

        _spent = true;
        CancelScheduled(nameof(End));
        ObjectPool.Release(GameObject);
    }
}
