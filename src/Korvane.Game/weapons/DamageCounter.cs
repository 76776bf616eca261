using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Weapons;

/// <summary>
/// A hit volume that hurts once per activation: the first "Enemy", "Vehicle" or "Human" with its own
/// hit-point record to enter takes <see cref="Damage"/>; the volume re-arms when it is deactivated.
/// </summary>
public sealed class DamageCounter : Component
{
    public const int Damage = 150;

    /// <summary>It has dealt its damage since it was last activated.</summary>
    public bool once;

    protected override void OnTriggerEnter(Collider other)
    {
        if (once)
        {
            return;
        }

        GameObject hit = other.GameObject;
        if (HitReceivers.IsCityTarget(hit) && HitReceivers.DamageManagerOn(hit) is { } record)
        {
            HitReceivers.ApplyDamage(record, Damage);
            once = true;
        }
    }

    protected override void OnDisable() => once = false;
}
