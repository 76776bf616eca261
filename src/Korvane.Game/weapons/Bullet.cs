using Korvane.Game.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Weapons;

/// <summary>
/// An enemy's bullet: it flies by whatever moves its template (a mover, a push), vanishes 1.5 s
/// after it is fired, and ends at the first thing its trigger volume meets, leaving an impact
/// there; only the player is hurt, by 2. One contact ends it, so it hurts at most once. Fired from
/// the weapon kit's pool it goes back there, and its impact comes from a pool too.
/// </summary>
public sealed class Bullet : Component
{
    public const float Lifetime = 1.5f;

    public const float PlayerDamage = 2f;

    /// <summary>Impact effect cloned where the bullet ends.</summary>
    public GameObject? hitImpact;

    [NonCloned]
    private bool _ended;

    protected override void OnEnable()
    {
        _ended = false;
        ObjectPool.Release(GameObject, Lifetime);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_ended)
        {
            return;
        }

        _ended = true;
        if (HitRules.StruckObject(other).CompareTag("Player") && GameManager.instance.Exists())
        {
            GameManager.instance.ReducePlayerHealth(PlayerDamage);
            Engine.Current.Events.Publish(new PlayerHit(Transform.Position - (Transform.Forward * 10f), PlayerDamage));
        }

        if (hitImpact is not null)
        {
            // The impact ends itself (back to its pool) once its sparks are out.
            ObjectPool.Spawn(hitImpact, Transform.Position, System.Numerics.Quaternion.Identity);
        }

        ObjectPool.Release(GameObject);
    }
}
