using System.Numerics;
using Korvane.Game.Actors;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Weapons;

/// <summary>
/// The player's rocket: pushed once along its forward on its first frame, it flies under physics
/// for <see cref="Lifetime"/> seconds; the first collision leaves its explosion for 2 s and, when
/// it struck an enemy gunner, takes <see cref="damage"/> from it, then ends the rocket.
/// </summary>
public sealed class BazookaMissileMover : Component
{
    public const float EffectLifetime = 2f;

    public int Lifetime;

    public float Speed = 80f;

    public float damage = 100f;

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
        if (collisionEffect is not null)
        {
            ObjectPool.Release(ObjectPool.Spawn(collisionEffect, Transform.Position, Transform.Rotation), EffectLifetime);
        }

        CameraShaker.ShakeAt(new Vector3(0f, Damage.ExplosionShake, Damage.ExplosionShake * 0.5f), Transform.Position);
        if (collision.GameObject.CompareTag("Enemy"))
        {
            collision.GameObject.GetComponent<EnemyFireGrounded>()?.ReduceEnemyHealth(damage);
        }

        Destroy(GameObject);
    }
}
