using System.Numerics;
using Korvane.Game.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Weapons;

/// <summary>
/// An enemy's missile: pushed once along its forward on its first frame, it then flies under
/// physics for <see cref="Lifetime"/> seconds; the first collision hurts the player by
/// <see cref="damage"/> (nothing else), leaves its explosion at the contact for 2 s and ends it.
/// </summary>
public sealed class MissileMover : Component
{
    public const float EffectLifetime = 2f;

    /// <summary>Seconds until it removes itself (above 0; 0 removes it at the end of its first frame).</summary>
    public int Lifetime;

    /// <summary>Size of the launch push.</summary>
    public float Speed = 80f;

    public float damage = 10f;

    public GameObject? collisionEffect;

    [NonCloned]
    private bool _ended;

    protected override void Start() => ProjectileLaunch.Push(this, Lifetime, Speed);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_ended)
        {
            return;
        }

        _ended = true;
        if (collision.GameObject.CompareTag("Player") && GameManager.instance.Exists())
        {
            GameManager.instance.ReducePlayerHealth(damage);
            Engine.Current.Events.Publish(new PlayerHit(Transform.Position - (Transform.Forward * 10f), damage));
        }

        CameraShaker.ShakeAt(new Vector3(0f, Damage.ExplosionShake, Damage.ExplosionShake * 0.5f), Transform.Position);

        if (collisionEffect is not null)
        {
            ObjectPool.Release(ObjectPool.Spawn(collisionEffect, collision.Point, Transform.Rotation), EffectLifetime);
        }

        Destroy(GameObject);
    }
}
