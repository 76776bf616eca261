using Korvane.Game.Core;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;

namespace Korvane.Game.Weapons;

/// <summary>
/// The robot's hand guns: the one bought and chosen in the robot-gun shop ("currentRobotGun":
/// blaster, rockets, laser) is in the robot's hand, the others are put away; the character kit's
/// shooter part aims it from the follow camera and holds its trigger, and each shot it fires kicks
/// the view by the gun's recoil.
/// </summary>
public sealed class RobotGuns : Component
{
    /// <summary>The guns in the hand, in shop order.</summary>
    public GameObject[] guns = [];

    /// <summary>The launchers of the guns (their controller, on the hand).</summary>
    public WeaponController? controller;

    public ThirdPersonShooter? shooter;

    /// <summary>Degrees of kick of one shot, per gun.</summary>
    public float[] recoil = [];

    [NonCloned]
    private int _shots;

    /// <summary>The gun in the hand.</summary>
    public int currentGun;

    /// <summary>The launcher of the gun in the hand.</summary>
    public WeaponLauncher? Launcher => controller?.GetCurrentWeapon();

    /// <summary>Fires the gun in the hand (its cadence and magazine permitting); a shot kicks the view.</summary>
    public void Fire()
    {
        WeaponLauncher? launcher = Launcher;
        if (launcher is null)
        {
            return;
        }

        controller!.LaunchWeapon();
        if (launcher.ShotCount != _shots)
        {
            _shots = launcher.ShotCount;
            if (currentGun < recoil.Length)
            {
                shooter?.Kick(recoil[currentGun]);
            }
        }
    }

    /// <summary>Puts gun <paramref name="index"/> (clamped to the guns there are) in the hand.</summary>
    public void Hold(int index)
    {
        if (guns.Length == 0)
        {
            return;
        }

        currentGun = Math.Clamp(index, 0, guns.Length - 1);
        for (int i = 0; i < guns.Length; i++)
        {
            guns[i].SetActive(i == currentGun);
        }

        if (controller is not null)
        {
            controller.CurrentWeapon = currentGun;
        }

        _shots = Launcher?.ShotCount ?? 0;
    }

    protected override void Start() => Hold(StoredSettingsManager.GetRobotGun());
}
