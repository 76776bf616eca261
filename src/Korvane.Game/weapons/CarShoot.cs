using Korvane.Game.Core;
using Korvane.Platform.Objects;

namespace Korvane.Game.Weapons;

/// <summary>
/// The road vehicle's weapon slot for the chosen vehicle gun: gun 0 is slot 0, gun 1 slot 2, gun 2
/// slot 3, read on its first frame and whenever the vehicle comes back; another value keeps the slot.
/// </summary>
public sealed class CarShoot : Component
{
    /// <summary>The gun's trail effect object (held for the scene).</summary>
    public GameObject? trails;

    /// <summary>The gun's emission effect object (held for the scene).</summary>
    public GameObject? particlesEmmission;

    public int CurrentWeapon;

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
    }
}
