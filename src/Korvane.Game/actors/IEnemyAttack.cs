using Korvane.Platform.Objects;

namespace Korvane.Game.Actors;

/// <summary>
/// How an enemy human hurts the player, as a component on the enemy: a melee blow
/// (<see cref="EnemyMeleeAttack"/>) now, a gun of the weapon kit later. The enemy's controller
/// (<see cref="EnemyHumanController"/>) picks the enabled attack with the longest reach, closes to
/// its <see cref="Range"/>, turns to face the target and calls <see cref="Attack"/> whenever it is
/// <see cref="Ready"/>; the attack keeps its own cadence, animation, sound and damage.
/// </summary>
public interface IEnemyAttack
{
    /// <summary>Distance in metres from which it can reach the target.</summary>
    float Range { get; }

    /// <summary>True when its cadence allows the next attack.</summary>
    bool Ready { get; }

    /// <summary>Whether the attack component is switched on.</summary>
    bool IsActiveAndEnabled { get; }

    /// <summary>Attacks <paramref name="target"/> (the player's active form).</summary>
    void Attack(Transform target);
}
