using Korvane.Platform.Objects;
using Korvane.Platform.Settings;

namespace Korvane.Game.Core;

/// <summary>
/// Static accessors for the most used stored settings; it holds no state and needs no instance.
/// Each accessor reads or writes exactly one key of <see cref="StoredKeys"/>. Ownership flags
/// count as owned only when the stored int is exactly 1, and can never be cleared: setting one
/// to false writes nothing.
/// </summary>
public sealed class StoredSettingsManager : Component
{
    public static float GetPlayerCoins() => StoredSettings.GetFloat(StoredKeys.PlayerCoins);

    public static void SetPlayerCoins(float value) => StoredSettings.SetFloat(StoredKeys.PlayerCoins, value);

    public static int GetCurrentLevel() => StoredSettings.GetInt(StoredKeys.CurrentLevel);

    public static void SetCurrentLevel(int value) => StoredSettings.SetInt(StoredKeys.CurrentLevel, value);

    public static int GetCurrentPlayer() => StoredSettings.GetInt(StoredKeys.CurrentPlayer);

    public static void SetCurrentPlayer(int value) => StoredSettings.SetInt(StoredKeys.CurrentPlayer, value);

    public static int GetCarCurrentGun() => StoredSettings.GetInt(StoredKeys.CarCurrentGun);

    public static void SetCarCurrentGun(int value) => StoredSettings.SetInt(StoredKeys.CarCurrentGun, value);

    public static int GetRobotGun() => StoredSettings.GetInt(StoredKeys.CurrentRobotGun);

    public static void SetRobotGun(int value) => StoredSettings.SetInt(StoredKeys.CurrentRobotGun, value);

    public static bool GetRobotStatus(int robotnumber) => IsOwned(StoredKeys.RobotStatus, robotnumber);

    public static void SetRobotStatus(int robotNumber, bool value) => MarkOwned(StoredKeys.RobotStatus, robotNumber, value);

    public static bool GetCarGunStatus(int gunNumber) => IsOwned(StoredKeys.CarGun, gunNumber);

    public static void SetCarGunStatus(int gunNumber, bool value) => MarkOwned(StoredKeys.CarGun, gunNumber, value);

    public static bool GetRobotGunStatus(int roboGunNumber) => IsOwned(StoredKeys.RobotGun, roboGunNumber);

    public static void SetRobotGunStatus(int roboGunNumber, bool value) => MarkOwned(StoredKeys.RobotGun, roboGunNumber, value);

    private static bool IsOwned(string prefix, int index) => StoredSettings.GetInt(StoredKeys.Indexed(prefix, index)) == 1;

    private static void MarkOwned(string prefix, int index, bool value)
    {
        // Ownership is only ever granted; false leaves whatever is stored.
        if (value)
        {
            StoredSettings.SetInt(StoredKeys.Indexed(prefix, index), 1);
        }
    }
}
