using Korvane.Game.Content.Robots;
using Korvane.Platform.Animation;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;

namespace Korvane.Game.Weapons;

/// <summary>
/// The robot's powers are one at a time: from the press (its trigger waiting) until the power's
/// animation has run out, the robot counts as attacking, and its attack buttons wait. Meanwhile it
/// stands its ground: the movement keys, like the hidden joystick, do not walk it out of a strike.
/// </summary>
public sealed class RobotAttackLock : Component, IAttackLock
{
    public Animator? animator;

    /// <summary>The robot's walking controller, held still while it attacks.</summary>
    public ThirdPersonController? walker;

    [NonCloned]
    private bool _holding;

    public bool IsLocked => Progress(out _);

    public float LockRemaining => Progress(out float remaining) ? remaining : 0f;

    protected override void Update()
    {
        bool locked = IsLocked;
        if (locked != _holding && walker.Exists())
        {
            walker.LockMovement = locked;
        }

        _holding = locked;
    }

    protected override void OnDisable()
    {
        if (_holding && walker.Exists())
        {
            walker.LockMovement = false;
        }

        _holding = false;
    }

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
