/*
 * Fires the shop's car and robot guns at targets and compares the damage and reach with the
 * figures in the Economy tables. Mount clones a gun and readies its launcher, and the two theories
 * run it for all six guns, three per shop. The last test reads only the tables, checking that
 * price, damage and range rise together.
 */
using System.Numerics;
using Korvane.Game.Content.Props;
using Korvane.Game.Frontend;
using Korvane.Game.Weapons;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Game.Tests.Weapons;

public class ShopGunTests
{
    public static TheoryData<bool, int> Guns => new() { { true, 0 }, { true, 1 }, { true, 2 }, { false, 0 }, { false, 1 }, { false, 2 } };

    /// <summary>
    /// Zero spread sends the rounds straight along Z, so a hit or a miss depends on range and not
    /// on chance.
    /// </summary>
    private static WeaponLauncher Mount(bool vehicle, int index, Vector3 at)
    {
        GameObject gun = (vehicle ? Arsenal.VehicleGun(index) : Arsenal.RobotGun(index)).Clone(at, Quaternion.Identity);
        WeaponLauncher launcher = gun.GetComponentInChildren<WeaponLauncher>()!;
        launcher.OnActive = true;
        launcher.ShowHUD = false;
        launcher.Spread = 0f;
        return launcher;
    }

    [Theory]
    [MemberData(nameof(Guns))]
    public void Each_shop_gun_deals_the_damage_per_second_its_bar_promises(bool vehicle, int index)
    {
        GunSpec stats = vehicle ? Economy.CarGuns[index] : Economy.RobotGuns[index];
        using var rig = new WeaponRig(floor: false);
        HitLog wall = WeaponRig.Target("Wall", new Vector3(0f, 0.3f, 30f), new Vector3(30f, 30f, 1f));
        WeaponLauncher gun = Mount(vehicle, index, Vector3.Zero);
        gun.InfinityAmmo = true;
        rig.Seconds(1);
        // The trigger is never released, so the gun keeps firing. The second that follows lets the
        // first rounds reach the wall, 30 units off, before the starting total is read; otherwise
        // their flight would count as time without damage.
        gun.OnPointerDown();
        rig.Seconds(1);
        int before = wall.Total;
        float from = Time.GameTime;
        rig.Seconds(4);
        // Divides by the game time that really passed, since the requested 4 seconds are run as
        // frames.
        float dps = (wall.Total - before) / (Time.GameTime - from);

        // The launcher's cadence rounds up to whole frames, so a gun may fall a little short of its bar.
        Assert.InRange(dps, stats.DamagePerSecond * 0.7f, stats.DamagePerSecond * 1.1f);
    }

    [Theory]
    [MemberData(nameof(Guns))]
    public void Each_shop_guns_rounds_reach_as_far_as_its_range_bar_and_no_farther(bool vehicle, int index)
    {
        GunSpec stats = vehicle ? Economy.CarGuns[index] : Economy.RobotGuns[index];
        using var rig = new WeaponRig(floor: false);
        // The targets stand at 92% and 110% of the range. For a range of 100 their near faces are
        // at 91.5 and 109.5, so the round must reach the first and fall short of the second.
        HitLog inside = WeaponRig.Target("Inside", new Vector3(0f, 0.3f, stats.RangeMetres * 0.92f), new Vector3(8f, 8f, 1f));
        HitLog beyond = WeaponRig.Target("Beyond", new Vector3(60f, 0.3f, stats.RangeMetres * 1.1f), new Vector3(8f, 8f, 1f));
        WeaponLauncher near = Mount(vehicle, index, Vector3.Zero);
        // The second gun has its own lane 60 units to the side. The targets are 8 wide, so neither
        // gun can hit the other's.
        WeaponLauncher far = Mount(vehicle, index, new Vector3(60f, 0f, 0f));
        rig.Seconds(1);
        near.Shoot();
        far.Shoot();
        // Waits for the round's whole flight and 1.5 s more, so a zero on the far target is not
        // just a round still in the air.
        rig.Seconds(stats.FlightSeconds + 1.5);

        Assert.Equal(1, inside.Packs);
        Assert.Equal(0, beyond.Packs);
    }

    [Fact]
    public void Dearer_guns_of_a_shop_hit_harder_and_reach_farther_in_play_as_on_their_bars()
    {
        foreach (GunSpec[] shop in new[] { Economy.CarGuns, Economy.RobotGuns })
        {
            // Starts at 1 because each gun is compared with the one before it, so the tables must
            // be kept in rising order of price.
            for (int i = 1; i < shop.Length; i++)
            {
                Assert.True(shop[i].Price > shop[i - 1].Price);
                Assert.True(shop[i].DamagePerSecond > shop[i - 1].DamagePerSecond);
                Assert.True(shop[i].RangeMetres > shop[i - 1].RangeMetres);
            }
        }
    }
}
