using Korvane.Game.Core;
using Korvane.Platform.Objects;

namespace Korvane.Game.Weapons;

/// <summary>
/// The road vehicle's weapon slot for the chosen vehicle gun: gun 0 is slot 0, gun 1 slot 2, gun 2
/// slot 3, read on its first frame and whenever the vehicle comes back; another value keeps the slot.
/// The vehicle's fire button (<see cref="fireButton"/>) then fires the gun of that slot
/// (<see cref="guns"/>), so the gun chosen in the shop is the one that shoots.
/// </summary>
public sealed class CarShoot : Component
{
    /// <summary>The gun's trail effect object (held for the scene).</summary>
    public GameObject? trails;

    /// <summary>The gun's emission effect object (held for the scene).</summary>
    public GameObject? particlesEmmission;

    public int CurrentWeapon;

    /// <summary>The vehicle's guns by weapon slot (a slot may be empty).</summary>
    public WeaponController?[] guns = [];

    /// <summary>The vehicle's fire button, pointed at the slot's gun.</summary>
    public QWeaponShooter? fireButton;

    /// <summary>The gun of the current slot, if the slot has one.</summary>
    public WeaponController? CurrentGun => CurrentWeapon >= 0 && CurrentWeapon < guns.Length ? guns[CurrentWeapon] : null;

    protected override void OnEnable() => ReadSlot();

    protected override void Start() => ReadSlot();

    private void ReadSlot()
    {
        switch (StoredSettingsManager.GetCarCurrentGun())
        {
            case 0:
                CurrentWeapon = 0;
                break;
            case 1:
                CurrentWeapon = 2;
                break;
            case 2:
                CurrentWeapon = 3;
                break;
        }

        if (fireButton is not null && CurrentGun is { } gun)
        {
            fireButton.weapon = gun;
        }
    }
}
