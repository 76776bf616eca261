using Korvane.Game.Freemode;
using Korvane.Game.Scenes.Gameplay;
using Korvane.Game.Weapons;
using Korvane.Platform.Objects;
using static Korvane.Platform.Ui.UiPlace;

namespace Korvane.Game.Scenes.Freemode;

/// <summary>
/// Free roam's weapons: the weapon kit's registry and HUD, the robot's hand guns (the gun of the
/// robot-gun shop, fought with on foot as in play) with their FIRE button, a camera shake on every form's camera, and the
/// car's mounted guns with their FIRE button, both put away until a gun pickup brings them out
/// for 15 s (the manager's <c>weapons</c>).
/// </summary>
internal static class FreeRoamWeapons
{
    public static void Build(FreeModeManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        WeaponsBuilder.BuildKit();
        GameObject robot = manager.players[0];
        WeaponsBuilder.ArmRobot(robot, manager.playerCameras[0]);
        FormControls.RobotFireButton(manager.controlsCanvas[0]);
        WeaponsBuilder.ShakeCameras(manager.playerCameras);

        GameObject car = manager.players[2];
        GameObject canvas = manager.controlsCanvas[2];
        GameObject fire = WeaponsBuilder.FireButton(canvas, At(1f, 0f, -310f, 190f, 150f, 70f));
        GameObject? guns = WeaponsBuilder.MountGuns(car, fire.GetComponent<QWeaponShooter>());
        fire.SetActive(false);
        guns?.SetActive(false);
        manager.weapons = guns is null ? [fire] : [guns, fire];
    }
}
