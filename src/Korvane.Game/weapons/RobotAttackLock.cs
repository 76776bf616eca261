using Korvane.Game.Content.Robots;
using Korvane.Platform.Animation;
using Korvane.Platform.Objects;

namespace Korvane.Game.Weapons;

/// <summary>
/// The robot's powers are one at a time: from the press (its trigger waiting) until the power's
/// animation has run out, the robot counts as attacking, and its attack buttons wait.
/// </summary>
public sealed class RobotAttackLock : Component, IAttackLock
{
    public Animator? animator;

    public bool IsLocked => Progress(out _);

    public float LockRemaining => Progress(out float remaining) ? remaining : 0f;

    private bool Progress(out float remaining)
    {
        remaining = 0f;
        if (!animator.Exists() || !animator.IsActiveAndEnabled)
        {
            return false;
        }

        string[] powers = RobotAnimations.MeleeTriggers;
        for (int i = 0; i < powers.Length; i++)
        {
            if (animator.IsTriggerSet(powers[i]))
            {
                remaining = 1f;
                return true;
            }

            if (animator.IsInState(powers[i]))
            {
                remaining = Math.Clamp(1f - animator.GetCurrentStateNormalizedTime(), 0f, 1f);
                return remaining > 0f;
            }
        }

        return false;
    }
}
