namespace Korvane.Game.Frontend;

/// <summary>Something a shop sells: the name on its card and its price in coins.</summary>
public interface IShopItem
{
    string Name { get; }

    float Price { get; }
}

/// <summary>A robot of the robot shop.</summary>
public sealed record RobotSpec(string Name, float Price) : IShopItem;

/// <summary>What a gun fires.</summary>
public enum GunRound
{
    /// <summary>A glowing tracer bullet.</summary>
    Tracer,

    /// <summary>An explosive cannon shell.</summary>
    Shell,

    /// <summary>An explosive homing rocket.</summary>
    Rocket,

    /// <summary>A plasma bolt.</summary>
    Bolt,

    /// <summary>A fast laser dart.</summary>
    Laser,
}

/// <summary>
/// A gun of a gun shop: its card (name, price), its stat bars (0..1; vehicle guns show no recoil)
/// and how it fires. The bars are the gun's real figures on a fixed scale, so a gun hits, reaches
/// and kicks as its bars promise: the damage bar is its damage per second (of
/// <see cref="FullDamagePerSecond"/>), the range bar how far its rounds fly (of
/// <see cref="FullRange"/> metres), the recoil bar its kick (of <see cref="FullRecoil"/> degrees).
/// </summary>
public sealed record GunSpec(string Name, float Price, float Damage, float Range, float Recoil = 0f) : IShopItem
{
    public const float FullDamagePerSecond = 400f;
    public const float FullRange = 200f;
    public const float FullRecoil = 12f;

    public GunRound Round { get; init; }

    /// <summary>The launcher's spacing unit: shots come at least twice this apart.</summary>
    public float FireRate { get; init; } = 0.1f;

    public int NumBullet { get; init; } = 1;

    /// <summary>Spread of the shot direction, in hundredths of a unit per axis.</summary>
    public float Spread { get; init; } = 1f;

    /// <summary>Outlets fired in turn (barrels).</summary>
    public int Outlets { get; init; } = 1;

    public int AmmoMax { get; init; } = 30;

    public float ReloadTime { get; init; } = 1.5f;

    /// <summary>How fast a round would like to fly (m/s); see <see cref="FlightSpeed"/>.</summary>
    public float ProjectileSpeed { get; init; } = 120f;

    /// <summary>The blast radius of an explosive round (0: none).</summary>
    public float ExplosionRadius { get; init; }

    /// <summary>Locks on targets and fires homing rounds.</summary>
    public bool Seeker { get; init; }

    /// <summary>The name of the gun's shot sound.</summary>
    public string Sound { get; init; } = "Gunshot0";

    public float DamagePerSecond => Damage * FullDamagePerSecond;

    public float RangeMetres => Range * FullRange;

    public float RecoilDegrees => Recoil * FullRecoil;

    /// <summary>Damage of one round: the damage per second spread over the rounds of a second of fire.</summary>
    public int DamagePerHit => Math.Max(1, (int)MathF.Round(DamagePerSecond * 2f * FireRate / NumBullet));

    /// <summary>Whole seconds a round flies (a projectile's lifetime).</summary>
    public int FlightSeconds => Math.Max(1, (int)MathF.Round(RangeMetres / ProjectileSpeed));

    /// <summary>The speed at which a round covers the range in its flight time.</summary>
    public float FlightSpeed => RangeMetres / FlightSeconds;
}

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
        new("TWIN MG", 0f, Damage: 0.35f, Range: 0.5f)
        {
            Round = GunRound.Tracer, FireRate = 0.055f, Outlets = 2, Spread = 1f, AmmoMax = 60, ReloadTime = 1.5f, ProjectileSpeed = 110f, Sound = "Gunshot0",
        },
        new("MINIGUN", 1000f, Damage: 0.6f, Range: 0.65f)
        {
            Round = GunRound.Tracer, FireRate = 0.03f, Spread = 2.5f, AmmoMax = 150, ReloadTime = 2.5f, ProjectileSpeed = 130f, Sound = "Minigun",
        },
        new("CANNON", 2000f, Damage: 0.9f, Range: 0.85f)
        {
            Round = GunRound.Shell, FireRate = 0.3f, Spread = 0.5f, AmmoMax = 8, ReloadTime = 2f, ProjectileSpeed = 85f, ExplosionRadius = 4f, Sound = "Gunshot1",
        },
    ];

    public static readonly GunSpec[] RobotGuns =
    [
        new("BLASTER", 0f, Damage: 0.3f, Range: 0.55f, Recoil: 0.25f)
        {
            Round = GunRound.Bolt, FireRate = 0.1f, Spread = 0.8f, AmmoMax = 24, ReloadTime = 1.2f, ProjectileSpeed = 110f, Sound = "Gunshot2",
        },
        new("ROCKETS", 1200f, Damage: 0.7f, Range: 0.8f, Recoil: 0.75f)
        {
            Round = GunRound.Rocket, FireRate = 0.4f, Spread = 0.5f, AmmoMax = 6, ReloadTime = 2.5f, ProjectileSpeed = 80f, ExplosionRadius = 5f, Seeker = true, Sound = "RocketLaunch",
        },
        new("LASER", 2500f, Damage: 0.9f, Range: 0.95f, Recoil: 0.4f)
        {
            Round = GunRound.Laser, FireRate = 0.045f, Spread = 0.3f, AmmoMax = 40, ReloadTime = 2f, ProjectileSpeed = 190f, Sound = "Laser",
        },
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
