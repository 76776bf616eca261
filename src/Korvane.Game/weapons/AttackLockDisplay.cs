using Korvane.Platform.Objects;
using Korvane.Platform.Ui;

namespace Korvane.Game.Weapons;

/// <summary>
/// Shows a form's attack lock on its buttons: while the lock holds, a dark clock wipe over each
/// button empties as the lock runs out. With <see cref="lockButtons"/> it also keeps the buttons
/// (and their keys and pad buttons) from being pressed meanwhile; otherwise the lock's owner does.
/// </summary>
public sealed class AttackLockDisplay : Component
{
    /// <summary>The <see cref="IAttackLock"/> shown.</summary>
    public Component? source;

    public Button[] buttons = [];

    /// <summary>One radial-fill image per button, over it.</summary>
    public Image[] wipes = [];

    public bool lockButtons;

    [NonCloned]
    private bool _wasLocked = true;

    protected override void Update()
    {
        if (source is not IAttackLock attackLock || !source.Exists())
        {
            return;
        }

        bool locked = attackLock.IsLocked;
        float remaining = locked ? attackLock.LockRemaining : 0f;
        for (int i = 0; i < wipes.Length; i++)
        {
            Image wipe = wipes[i];
            if (wipe.Exists())
            {
                wipe.FillAmount = remaining;
            }
        }

        if (lockButtons && locked != _wasLocked)
        {
            for (int i = 0; i < buttons.Length; i++)
            {
                if (buttons[i].Exists())
                {
                    buttons[i].Interactable = !locked;
                }
            }
        }

        _wasLocked = locked;
    }
}
