using System.Globalization;

namespace Korvane.Game.Core;

/// <summary>
/// Every stored-settings key the game uses, letter for letter: the odd spellings and mixed case
/// ("currentPlayer" next to "CurrentLevel", "Senstivity") are the keys players' saves already hold.
/// Every key reads 0 when absent.
/// </summary>
public static class StoredKeys
{
    /// <summary>Float: the coin balance.</summary>
    public const string PlayerCoins = "player_coins";

    /// <summary>Int: index of the level to play, from 0.</summary>
    public const string CurrentLevel = "CurrentLevel";

    /// <summary>Int: index of the highest level the level screen offers.</summary>
    public const string UnlockedLevels = "UnlockedLevels";

    /// <summary>Int 0/1: the next gameplay run is in free mode.</summary>
    public const string FreeMode = "FreeMode";

    /// <summary>Int 0/1: the next gameplay run is in survival mode.</summary>
    public const string SurvivalMode = "SurvivalMode";

    /// <summary>Int 0/1: the gameplay scene has started at least once.</summary>
    public const string FirstSkip = "FirstSkip";

    /// <summary>Int 0–3: the chosen robot. Lower-case c, unlike <see cref="CurrentLevel"/>.</summary>
    public const string CurrentPlayer = "currentPlayer";

    /// <summary>Prefix of the robot ownership flags (robotStatus0 … robotStatus3).</summary>
    public const string RobotStatus = "robotStatus";

    /// <summary>Prefix of the vehicle-gun ownership flags (CarGun0 … CarGun2).</summary>
    public const string CarGun = "CarGun";

    /// <summary>Prefix of the robot-gun ownership flags (robotGun0 … robotGun2); robotGun1 also arms the rocket launchers.</summary>
    public const string RobotGun = "robotGun";

    /// <summary>Int 0–2: the equipped vehicle gun.</summary>
    public const string CarCurrentGun = "CarCurrentGun";

    /// <summary>Int 0–2: the equipped robot gun.</summary>
    public const string CurrentRobotGun = "currentRobotGun";

    /// <summary>Int: the best survival kill streak.</summary>
    public const string BestKillStreak = "BestKillStreak";

    /// <summary>Int: running total of free-mode points.</summary>
    public const string Reward = "Reward";

    /// <summary>Int: free-mode points banked on return to the menu.</summary>
    public const string LevelPoints = "LevelPoints";

    /// <summary>Float: the last look-sensitivity slider value.</summary>
    public const string Senstivity = "Senstivity";

    // Shops ask for these every frame; the usual indices come from a table instead of a new string.
    private const int CachedIndices = 16;
    private static readonly string[] RobotStatusKeys = Build(RobotStatus);
    private static readonly string[] CarGunKeys = Build(CarGun);
    private static readonly string[] RobotGunKeys = Build(RobotGun);

    /// <summary>A composite key: the prefix followed by the index in plain decimal (robotStatus2, CarGun0, robotGun10).</summary>
    public static string Indexed(string prefix, int index)
    {
        var cache = prefix switch
        {
            RobotStatus => RobotStatusKeys,
            CarGun => CarGunKeys,
            RobotGun => RobotGunKeys,
            _ => null,
        };
        return cache is not null && (uint)index < (uint)cache.Length
            ? cache[index]
            : prefix + index.ToString(CultureInfo.InvariantCulture);
    }

    private static string[] Build(string prefix)
    {
        var keys = new string[CachedIndices];
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = prefix + i.ToString(CultureInfo.InvariantCulture);
        }

        return keys;
    }
}
