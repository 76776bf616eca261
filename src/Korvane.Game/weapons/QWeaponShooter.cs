using System.Collections;
using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Game.Weapons;

/// <summary>
/// An on-screen fire button for a <see cref="WeaponController"/>: a press launches once, at the
/// moment of the press (a press and release in one frame still fires); while it stays held it asks
/// again every frame, so the gun fires at its own cadence until its magazine runs dry; the release
/// stops it. Holding the input's <see cref="FireButton"/> (the mouse's left button, Left Ctrl, a
/// pad's trigger) presses it too.
/// </summary>
public sealed class QWeaponShooter : Component
{
    public WeaponController? weapon;

    /// <summary>The virtual button that presses this one while held ("" for none).</summary>
    public string FireButton = "Fire1";

    [NonCloned]
    private bool _byInput;

    private bool shoot;

    [NonCloned]
    private Sequence? cor;

    /// <summary>The button is held.</summary>
    public bool Held { get; private set; }

    public void OnPointerDown()
    {
        shoot = true;
        Held = true;
        StopSequence(cor);
        cor = StartSequence(Press());
    }

    public void OnPointerUp()
    {
        shoot = false;
        Held = false;
        StopSequence(cor);
        cor = null;
    }

    protected override void Update()
    {
        if (FireButton.Length == 0)
        {
            return;
        }

        bool down = Input.GetButton(FireButton);
        if (down && !Held)
        {
            _byInput = true;
            OnPointerDown();
        }
        else if (!down && _byInput)
        {
            _byInput = false;
            OnPointerUp();
        }
    }

    protected override void OnDisable()
    {
        _byInput = false;
        Held = false;
        shoot = false;
    }

    private IEnumerator Press()
    {
        while (true)
        {
            if (shoot)
            {
                weapon?.LaunchWeapon();
                shoot = false;
            }

            yield return null;

            // Holding on re-arms the button: a held gun fires as fast as it can.
            shoot = Held;
        }
    }
}
