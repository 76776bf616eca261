using System.Numerics;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Timing;

namespace Korvane.Game.Actors;

/// <summary>
/// The blow an enemy vehicle deals when it rams the player: damage grows with how hard the two
/// close along the contact (<see cref="damagePerSpeed"/> per m/s from <see cref="minSpeed"/>),
/// through the character kit's damage record of the form it hits; at most one blow per
/// <see cref="cooldown"/> seconds.
/// </summary>
public sealed class EnemyRam : Component
{
    public float minSpeed = 4f;
    public float damagePerSpeed = 1.5f;
    public float cooldown = 1f;

    [NonCloned]
    private float _next;

    [NonCloned]
    private DamageRecord? _record;

    /// <summary>Blows dealt since the object was made.</summary>
    public int Blows { get; private set; }

    protected override void OnEnable() => _next = 0f;

    protected override void OnCollisionEnter(Collision collision)
    {
        GameObject other = collision.GameObject;
        if (!other.CompareTag("Player") || Time.GameTime < _next)
        {
            return;
        }

        float closing = MathF.Abs(Vector3.Dot(collision.RelativeVelocity, collision.Normal));
        if (closing < minSpeed || (other.GetComponent<HealthController>() ?? other.GetComponentInParent<HealthController>()) is not { } health)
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
    }
}
