using Korvane.Game.Core;
using Korvane.Game.Freemode;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Actors;

/// <summary>
/// A hazard volume: enemies and pedestrians that touch it are removed (no score, no effects; their
/// live counts go back), and the player who touches it loses 100 of free roam's health (when free
/// roam's manager runs the scene) and has the gameplay scene's health bar refreshed from the active
/// form (when its game manager does). The hazard itself stays.
/// </summary>
public sealed class DestroyEnemyAndPlayer : Component
{
    public const float FreeRoamDamage = 100f;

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
            FreeModeManager? roam = FreeModeManager.instance;
            if (roam.Exists())
            {
                roam.ReducePlayerHealth(FreeRoamDamage);
            }

            GameManager? game = GameManager.instance;
            if (game.Exists())
            {
                game.UpdateHealth();
            }
        }
    }
}
