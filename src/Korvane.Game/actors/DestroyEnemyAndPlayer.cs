using Korvane.Game.Core;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Actors;

/// <summary>
/// A hazard volume: enemies and pedestrians that touch it are removed (no score, no effects; their
/// live counts go back), and the player who touches it has the health bar refreshed from the
/// active form. The hazard itself stays.
/// </summary>
public sealed class DestroyEnemyAndPlayer : Component
{
    protected override void OnCollisionEnter(Collision collision) => Touch(collision.GameObject);

    protected override void OnTriggerEnter(Collider other) => Touch(other.AttachedRigidbody?.GameObject ?? other.GameObject);

    private static void Touch(GameObject other)
    {
        if (other.CompareTag("Enemy"))
        {
            ObjectPool.Release(other);
        }

        if (other.CompareTag("Human"))
        {
            ObjectPool.Release(other);
        }

        if (other.CompareTag("Player"))
        {
            // TODO(free-roam): first FreeModeManager.ReducePlayerHealth(100) when the free-mode manager is in the scene.
            if (GameManager.instance.Exists())
            {
                GameManager.instance.UpdateHealth();
            }
        }
    }
}
