namespace Korvane.Game.Frontend;

/// <summary>Something a shop sells: the name on its card and its price in coins.</summary>
public interface IShopItem
{
    string Name { get; }

    float Price { get; }
}

/// <summary>A robot of the robot shop.</summary>
public sealed record RobotSpec(string Name, float Price) : IShopItem;

/// <summary>A gun of a gun shop; its stats are bar fills (0..1). Vehicle guns show no recoil.</summary>
public sealed record GunSpec(string Name, float Price, float Damage, float Range, float Recoil = 0f) : IShopItem;

/// <summary>
/// Prices and shop stat values in one place. A career win pays the level's reward (500 by default),
/// so the second robot (1500) takes about three won levels; a watched coin video pays 500.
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

    public static readonly RobotSpec[] Robots =
    [
        new("BUSBOT", 0f),
        new("RACER", 1500f),
        new("HAULER", 3000f),
        new("ENFORCER", 5000f),
    ];

    public static readonly GunSpec[] CarGuns =
    [
        new("TWIN MG", 0f, Damage: 0.35f, Range: 0.5f),
        new("MINIGUN", 1000f, Damage: 0.6f, Range: 0.65f),
        new("CANNON", 2000f, Damage: 0.9f, Range: 0.85f),
    ];

    public static readonly GunSpec[] RobotGuns =
    [
        new("BLASTER", 0f, Damage: 0.3f, Range: 0.55f, Recoil: 0.25f),
        new("ROCKETS", 1200f, Damage: 0.7f, Range: 0.8f, Recoil: 0.75f),
        new("LASER", 2500f, Damage: 0.9f, Range: 0.95f, Recoil: 0.4f),
    ];

    /// <summary>The items' prices in shop order (a shop's configured <c>coinPrices</c>).</summary>
    public static float[] Prices(IReadOnlyList<IShopItem> items) => Column(items, i => i.Price);

    public static string[] Names(IReadOnlyList<IShopItem> items)
    {
        var names = new string[items.Count];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = items[i].Name;
        }

        return names;
    }

    /// <summary>One value of every item in shop order (a stat's bar fills).</summary>
    public static float[] Column<T>(IReadOnlyList<T> items, Func<T, float> value)
    {
        var column = new float[items.Count];
        for (int i = 0; i < column.Length; i++)
        {
            column[i] = value(items[i]);
        }

        return column;
    }
}
