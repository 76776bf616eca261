using Korvane.Game.Core;
using Korvane.Platform.Objects;

namespace Korvane.Game.Weapons;

/// <summary>
/// Shows the vehicle gun chosen in the shop ("CarCurrentGun") on the road vehicle, on its first
/// frame: gun 0 is model 3, gun 1 models 0 and 1, gun 2 model 2. It only activates; models not
/// chosen keep the state the scene gave them, and any other stored value shows none.
/// </summary>
public sealed class EnableWeapon : Component
{
    /// <summary>The gun models on the vehicle (at least 4).</summary>
    public GameObject[] weapons = [];

    public int currentWeapon;

    public void EnableWeapons()
    {
        switch (currentWeapon)
        {
            case 0:
                Show(3);
                break;
            case 1:
                Show(0);
                Show(1);
                break;
            case 2:
                Show(2);
                break;
        }
    }

    protected override void Start()
    {
        currentWeapon = StoredSettingsManager.GetCarCurrentGun();
        EnableWeapons();
    }

    private void Show(int index)
    {
        if (index < weapons.Length)
        {
            weapons[index]?.SetActive(true);
        }
    }
}
