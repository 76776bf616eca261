/*
 * Exercises WeaponLauncher and WeaponController: cadence, spread, magazine and reload, outlets,
 * gun switching and the projectile pool. Tests either hold the button with OnPointerDown and let
 * frames pass, or call Shoot for a single shot, and then read ShotCount, Ammo and the live
 * MoverBullet objects. Simulated time is advanced through the WeaponRig, and a gun accepts a new
 * shot after twice its FireRate, so the waits between calls decide which shots count. The pool
 * tests go through rig.Registry.Pool and compare how many copies were made with how many lie in
 * stock.
 */
using System.Numerics;
using Korvane.Game.Weapons;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Game.Tests.Weapons;

public class LauncherTests
{
    /// <summary>
    /// The spacing column is twice the fire rate. The run is sampled once per frame, and a changed
    /// ShotCount marks the time of a shot.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 2.0, 0.2f)]
    [InlineData(0.05f, 1.0, 0.1f)]
    [InlineData(0.25f, 3.0, 0.5f)]
    public void A_held_button_fires_at_most_once_every_two_fire_rates(float fireRate, double seconds, float spacing)
    {
        using var rig = new WeaponRig();
        var times = new List<float>();
        WeaponLauncher gun = WeaponRig.Gun(WeaponRig.BulletTemplate(), configure: l =>
        {
            l.FireRate = fireRate;
            l.InfinityAmmo = true;
        });
        gun.OnPointerDown();
        int last = 0;
        for (int f = 0; f < (int)(seconds * 60); f++)
        {
            rig.Frames(1);
            if (gun.ShotCount != last)
            {
                last = gun.ShotCount;
                times.Add(Time.GameTime);
            }
        }

        // With fewer than two shots the loop below would check nothing. For a fire rate of 0.1
        // over 2 s, the lower bound at the end is 2 / (0.2 + 1/60), cut to 9 shots.
        Assert.True(times.Count >= 2);
        for (int i = 1; i < times.Count; i++)
        {
            Assert.True(times[i] - times[i - 1] > spacing - 1e-4f, $"shots {i - 1} and {i}: {times[i] - times[i - 1]} s");
        }

        // The cadence is the spacing rounded up to the next frame, not slower.
        Assert.True(times.Count >= (int)(seconds / (spacing + (1f / 60f))), $"{times.Count} shots in {seconds} s");
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(5, 0f)]
    [InlineData(5, 20f)]
    [InlineData(12, 50f)]
    public void Each_shot_fires_its_number_of_projectiles_within_the_spread(int numBullet, float spread)
    {
        using var rig = new WeaponRig();
        WeaponLauncher gun = WeaponRig.Gun(WeaponRig.BulletTemplate(speed: 10f), new Vector3(0f, 1f, 0f), configure: l =>
        {
            l.NumBullet = numBullet;
            l.Spread = spread;
        });
        rig.Seconds(0.3);
        gun.Shoot();
        // A single frame is enough for the projectiles to exist, and at speed 10 they are still in
        // flight when their directions are read.
        rig.Frames(1);

        MoverBullet[] bullets = GameObject.FindObjectsOfType<MoverBullet>();
        Assert.Equal(numBullet, bullets.Length);
        float k = spread / 100f;
        // The bound allows a sideways offset of k on each of two axes, √2·k together, with the
        // forward part shortened to 1 − k. A spread of 20 gives atan(0.354), about 19.5 degrees,
        // and a spread of 50 about 54.7. The added 0.01 covers rounding.
        float limit = (MathF.Atan(MathF.Sqrt(2f) * k / (1f - k)) * Mathf.Rad2Deg) + 0.01f;
        // The set compares vectors exactly, so without spread the directions must match to the
        // last bit.
        var directions = new HashSet<Vector3>();
        foreach (MoverBullet b in bullets)
        {
            float off = Orientation.AngleBetween(Vector3.UnitZ, b.Transform.Forward);
            Assert.True(off <= limit, $"{off}° off the gun's forward with spread {spread}");
            directions.Add(b.Transform.Forward);
        }

        // Without spread every projectile goes the same way; with it, they scatter.
        Assert.Equal(spread == 0f || numBullet == 1 ? 1 : numBullet, directions.Count);
    }

    [Fact]
    public void A_magazine_empties_then_reloads_in_its_time_only_while_the_gun_is_current()
    {
        using var rig = new WeaponRig();
        WeaponLauncher gun = WeaponRig.Gun(WeaponRig.BulletTemplate(), configure: l =>
        {
            l.Ammo = 3;
            l.AmmoMax = 3;
            l.ReloadTime = 1f;
            l.FireRate = 0.05f;
        });
        // A fire rate of 0.05 spaces shots by about 0.1 s, so the three rounds are gone well
        // within the half second and the reload has begun.
        gun.OnPointerDown();
        rig.Seconds(0.5);
        Assert.Equal(3, gun.ShotCount);
        Assert.Equal(0, gun.Ammo);
        Assert.True(gun.Reloading);
        float started = gun.reloadTimeTemp;

        rig.Seconds(0.5);
        Assert.True(gun.Reloading);
        Assert.InRange(gun.ReloadingProcess, 0.05f, 0.6f);
        Assert.Equal(3, gun.ShotCount);

        // The button has been held for 1.3 s by now, which covers emptying the magazine and the
        // full second of reloading.
        rig.Seconds(0.3);
        Assert.False(gun.Reloading);
        Assert.True(Time.GameTime >= started + 1f);
        Assert.True(gun.ShotCount > 3, "the held button fires again from the fresh magazine");

        // A gun that is not current does not reload: its empty magazine stays empty.
        gun.OnPointerUp();
        gun.Ammo = 0;
        gun.OnActive = false;
        // Two seconds is twice the reload time, so a reload that had started would have filled the
        // magazine by now.
        rig.Seconds(2);
        Assert.False(gun.Reloading);
        Assert.Equal(0, gun.Ammo);
    }

    [Fact]
    public void Infinite_ammunition_is_one_round_before_each_shot_and_none_after_and_the_reload_never_stops_firing()
    {
        using var rig = new WeaponRig();
        WeaponLauncher gun = WeaponRig.Gun(WeaponRig.BulletTemplate(), configure: l =>
        {
            l.InfinityAmmo = true;
            l.Ammo = 0;
            l.AmmoMax = 30;
            l.FireRate = 0.1f;
        });
        // The magazine starts at 0 and the shot still goes off: a round is supplied for it and
        // spent again, which leaves 0.
        rig.Seconds(0.3);
        gun.Shoot();
        Assert.Equal(1, gun.ShotCount);
        Assert.Equal(0, gun.Ammo);
        gun.OnPointerDown();
        rig.Seconds(3);
        // Two fire rates make 0.2 s, plus up to one frame of rounding: 3 / 0.217 gives 13 shots. A
        // pause for reloading would push the count below that.
        Assert.True(gun.ShotCount >= 13, $"{gun.ShotCount} shots in 3 s");
    }

    [Fact]
    public void Outlets_fire_in_turn_and_a_shots_muzzle_flash_rides_on_the_next_outlet()
    {
        using var rig = new WeaponRig();
        GameObject flash = GameObject.NewTemplate("Flash");
        flash.AddComponent<PooledObject>();
        WeaponLauncher gun = WeaponRig.Gun(WeaponRig.BulletTemplate(speed: 1f), configure: l =>
        {
            l.InfinityAmmo = true;
            l.FireRate = 0.01f;
            l.Muzzle = flash;
        });
        var outlets = new Transform[3];
        for (int i = 0; i < 3; i++)
        {
            var o = new GameObject("Outlet" + i, gun.GameObject);
            // Outlets stand one unit apart on x, so a flash's x shows where it was lit. The first
            // shot's flash reads 0 although its parent stands at 1.
            o.Transform.LocalPosition = new Vector3(i, 0f, 0f);
            outlets[i] = o.Transform;
        }

        gun.MissileOuter = outlets;
        rig.Seconds(0.3);
        var seen = new List<int>();
        for (int shot = 0; shot < 4; shot++)
        {
            // Three frames, 0.05 s, outlast the 0.02 s spacing, so no call to Shoot is refused for
            // coming too soon.
            rig.Frames(3);
            // The outlet index is read before the shot because Shoot moves it on, wrapping from 2
            // to 0.
            int before = gun.currentOuter;
            gun.Shoot();
            seen.Add(before);
            Assert.Equal((before + 1) % 3, gun.currentOuter);
        }

        Assert.Equal([0, 1, 2, 0], seen);

        // The first shot left outlet 0; its flash hangs under outlet 1 (the outlet after the shot's).
        Assert.Contains(outlets[1].Children, c => c.GameObject.Name.StartsWith("Flash", StringComparison.Ordinal) && MathF.Abs(c.Position.X) < 1e-4f);
    }

    [Fact]
    public void A_gun_without_a_projectile_still_spends_its_rounds()
    {
        using var rig = new WeaponRig();
        // Without a projectile template a shot still counts and costs a round, but nothing is
        // spawned.
        WeaponLauncher gun = WeaponRig.Gun(null, configure: l =>
        {
            l.Ammo = 2;
            l.FireRate = 0.01f;
        });
        rig.Seconds(0.3);
        gun.Shoot();
        rig.Frames(3);
        gun.Shoot();
        Assert.Equal(0, gun.Ammo);
        Assert.Equal(2, gun.ShotCount);
        Assert.Empty(GameObject.FindObjectsOfType<MoverBullet>());
    }

    [Fact]
    public void A_controller_launches_its_current_gun_switches_in_turn_and_ignores_an_index_out_of_range()
    {
        using var rig = new WeaponRig();
        var root = new GameObject("Guns");
        var a = new GameObject("A", root).AddComponent<WeaponLauncher>(l => l.FireRate = 0.01f);
        var b = new GameObject("B", root).AddComponent<WeaponLauncher>(l => l.FireRate = 0.01f);
        WeaponController controller = root.AddComponent<WeaponController>(c =>
        {
            c.TargetTag = ["Robot"];
            c.HideNoUse = true;
        });
        // The controller needs frames to run before it has gathered the guns below it, handed them
        // its target tags and made the first one current.
        rig.Frames(2);
        Assert.Equal([a, b], controller.WeaponLists);
        Assert.Equal(["Robot"], b.TargetTag);
        Assert.True(a.OnActive);
        Assert.False(b.OnActive);

        controller.LaunchWeapon();
        // Index 5 fires nothing and leaves no current weapon, so the index is set back to 0 before
        // switching is tested.
        controller.LaunchWeapon(5);
        Assert.Equal(1, a.ShotCount);
        Assert.Null(controller.GetCurrentWeapon());

        controller.CurrentWeapon = 0;
        controller.SwitchWeapon();
        Assert.Same(b, controller.GetCurrentWeapon());
        controller.LaunchWeapon();
        Assert.Equal(1, b.ShotCount);
        // With two guns, switching on from the last one returns to the first.
        controller.SwitchWeapon();
        Assert.Same(a, controller.GetCurrentWeapon());
    }

    [Fact]
    public void Shots_take_warm_projectiles_from_the_pool_and_allocate_nothing_once_warm()
    {
        using var rig = new WeaponRig();
        GameObject bullet = WeaponRig.BulletTemplate(speed: 150f, lifetime: 1);
        WeaponLauncher gun = WeaponRig.Gun(bullet, new Vector3(0f, 1f, 0f), configure: l =>
        {
            l.InfinityAmmo = true;
            l.FireRate = 0.02f;
            l.NumBullet = 3;
        });
        HitLog wall = WeaponRig.Target("Wall", new Vector3(0f, 1f, 40f), new Vector3(20f, 10f, 0.2f), tag: "Untagged");
        // The first 3 s bring the pool up to the number of bullets in flight at once. The second 3
        // s are measured against that state.
        gun.OnPointerDown();
        rig.Seconds(3);
        int hits = wall.Packs;
        int created = rig.Registry!.Pool.CreatedOf(bullet);

        // The counter covers this thread alone. The difference is taken before the assertions,
        // whose own messages and arguments would otherwise be counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int shots = gun.ShotCount;
        rig.Seconds(3);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The spacing of 0.04 s rounds up to three frames, or 0.05 s, so about 60 shots with 180
        // bullets are due in 3 s. The limits of 50 and 100 leave room for those still in flight.
        Assert.True(gun.ShotCount - shots > 50);
        Assert.True(wall.Packs - hits > 100, "the bullets hit the wall all along");
        Assert.Equal(created, rig.Registry.Pool.CreatedOf(bullet));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Warming_the_pools_to_their_peaks_grows_each_by_the_margin_and_puts_every_copy_back()
    {
        using var rig = new WeaponRig();
        GameObject bullet = WeaponRig.BulletTemplate(lifetime: 1);
        // The ten copies stay out during the warming, so they set the peak and must not be taken
        // back or switched off.
        var taken = new List<GameObject>();
        for (int i = 0; i < 10; i++)
        {
            taken.Add(rig.Registry!.Pool.Spawn(bullet, new Vector3(i, 1f, 0f), Quaternion.Identity));
        }

        int made = rig.Registry!.Pool.CreatedOf(bullet);
        // A margin of 2 doubles the copies made. If ten exist, twenty do afterwards: ten still out
        // and ten in stock.
        rig.Registry.Pool.WarmToPeaks(2f);
        Assert.Equal(2 * made, rig.Registry.Pool.CreatedOf(bullet));
        Assert.Equal((2 * made) - taken.Count, rig.Registry.Pool.StockOf(bullet));
        Assert.All(taken, b => Assert.True(b.ActiveSelf));
    }
}
