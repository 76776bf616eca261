namespace Korvane.Game.Frontend;

/// <summary>
/// Prices and shop stat values in one place. A career win pays the level's reward (500 by default),
/// so the second robot (1500) takes about three won levels; a watched coin video pays 500.
/// Stat values are bar fills (0..1).
/// </summary>
public static class Economy
{
    /// <summary>Coins a won career level pays when its level has no reward of its own.</summary>
    public const float DefaultLevelReward = 500f;

    /// <summary>Coins one rewarded coin video pays.</summary>
    public const float VideoCoins = 500f;

    /// <summary>Completed videos a watch-videos-to-unlock button asks for.</summary>
    public const int VideosToUnlock = 3;

    /// <summary>Story levels on the level screen.</summary>
    public const int LevelCount = 14;

    public static readonly string[] RobotNames = ["BUSBOT", "RACER", "HAULER", "ENFORCER"];

    public static readonly float[] RobotPrices = [0f, 1500f, 3000f, 5000f];

    public static readonly string[] CarGunNames = ["TWIN MG", "MINIGUN", "CANNON"];

    public static readonly float[] CarGunPrices = [0f, 1000f, 2000f];

    public static readonly float[] CarGunDamage = [0.35f, 0.6f, 0.9f];

    public static readonly float[] CarGunRange = [0.5f, 0.65f, 0.85f];

    public static readonly string[] RobotGunNames = ["BLASTER", "ROCKETS", "LASER"];

    public static readonly float[] RobotGunPrices = [0f, 1200f, 2500f];

    public static readonly float[] RobotGunDamage = [0.3f, 0.7f, 0.9f];

    public static readonly float[] RobotGunRange = [0.55f, 0.8f, 0.95f];

    public static readonly float[] RobotGunRecoil = [0.25f, 0.75f, 0.4f];
}
