/*
 * Covers guns mounted on a vehicle: which models and weapon slot the stored setting selects, how
 * the turret turns, how the fire button paces shots, and how the minigun's sound is limited. The
 * choice travels through the CarCurrentGun setting, which EnableWeapon and CarShoot turn into
 * visible models and a slot, and CarShoot hands the chosen gun's controller to the fire button.
 * The setting is therefore written before the vehicle is built or switched back on. The last test
 * runs that whole chain on the gun set from Arsenal.
 */
using System.Numerics;
using Korvane.Game.Content.Props;
using Korvane.Game.Weapons;
using Korvane.Platform.Audio;
using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Game.Tests.Weapons;

public class MountedGunTests
{
    /// <summary>
    /// Nothing stored acts like 0. The slot is not the stored number: 0 gives slot 0, but 1 gives 2
    /// and 2 gives 3. Gun 1 needs two models. An unknown value such as 7 shows nothing and leaves
    /// the slot as it was.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { 3 }, 0)]
    [InlineData(0, new[] { 3 }, 0)]
    [InlineData(1, new[] { 0, 1 }, 2)]
    [InlineData(2, new[] { 2 }, 3)]
    [InlineData(7, new int[0], -1)]
    public void The_stored_vehicle_gun_shows_its_models_and_picks_its_weapon_slot(int? stored, int[] shown, int slot)
    {
        using var rig = new WeaponRig();
        if (stored is { } gun)
        {
            rig.Engine.Settings.SetInt("CarCurrentGun", gun);
        }

        var vehicle = new GameObject("Vehicle");
        var models = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            models[i] = new GameObject("Gun" + i, vehicle);
            // The models start hidden, so those found active afterwards were switched on by
            // EnableWeapon.
            models[i].SetActive(false);
        }

        vehicle.AddComponent<EnableWeapon>(e => e.weapons = models);
        // No stored gun maps to -1, so an unchanged -1 proves that no slot was picked, which the
        // default value could not show.
        CarShoot shoot = vehicle.AddComponent<CarShoot>(c => c.CurrentWeapon = -1);
        rig.Frames(2);

        Assert.Equal(shown, Enumerable.Range(0, 4).Where(i => models[i].ActiveSelf).ToArray());
        Assert.Equal(slot, shoot.CurrentWeapon);
    }

    [Fact]
    public void The_weapon_slot_is_read_again_each_time_the_vehicle_comes_back()
    {
        using var rig = new WeaponRig();
        var vehicle = new GameObject("Vehicle");
        CarShoot shoot = vehicle.AddComponent<CarShoot>();
        rig.Frames(1);
        vehicle.SetActive(false);
        rig.Engine.Settings.SetInt("CarCurrentGun", 2);
        // No frame runs between this and the assertion, so the slot has to be read as the object
        // is enabled, not in a later update.
        vehicle.SetActive(true);
        Assert.Equal(3, shoot.CurrentWeapon);
    }

    [Fact]
    public void The_turret_turns_with_look_input_up_to_its_bounds_and_back_at_once()
    {
        using var rig = new WeaponRig();
        var mount = new GameObject("Mount");
        var follower = new GameObject("Fire", mount);
        follower.Transform.LocalPosition = new Vector3(0f, 0f, 4f);
        GunRotation turret = new GameObject("Turret", mount).AddComponent<GunRotation>(g =>
        {
            g._fire = follower;
            g.minX = -2f;
            g.maxX = 2f;
        });
        InputSystem input = rig.Engine.GetSystem<InputSystem>();
        input.InjectAxis("Mouse X", 1f, 10.0);
        // Six seconds of full input push well past the bound, and the yaw rests at 60. The
        // follower's X ends at maxX, while its Y and Z keep their starting values.
        rig.Seconds(6);
        Assert.Equal(60f, turret.Yaw, 3);
        Assert.Equal(60f, turret.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(new Vector3(2f, 0f, 4f), follower.Transform.LocalPosition);

        // The first injection still has four seconds to run, so this one must replace it. If the
        // turret had summed input beyond its bound, it would stay at 60 for a while before turning
        // back.
        input.InjectAxis("Mouse X", -1f, 0.5);
        rig.Frames(1);
        Assert.True(turret.Yaw < 60f, "turns back at once, with no stored overshoot");
        Assert.Equal(0f, turret.Transform.LocalEulerAngles.X, 3);
        Assert.Equal(0f, turret.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void A_press_launches_once_even_released_in_the_same_frame_and_a_held_button_fires_at_the_guns_cadence()
    {
        using var rig = new WeaponRig();
        var root = new GameObject("Vehicle");
        WeaponLauncher gun = new GameObject("Gun", root).AddComponent<WeaponLauncher>(l =>
        {
            l.FireRate = 0.1f;
            l.InfinityAmmo = true;
            l.ShowHUD = false;
        });
        WeaponController controller = root.AddComponent<WeaponController>();
        QWeaponShooter button = new GameObject("FireButton").AddComponent<QWeaponShooter>(q => q.weapon = controller);
        rig.Seconds(0.5);

        button.OnPointerDown();
        // Pressed and released with no frame between them: the press must be remembered until the
        // next update, or a quick tap would fire nothing.
        button.OnPointerUp();
        rig.Seconds(1);
        Assert.Equal(1, gun.ShotCount);

        button.OnPointerDown();
        rig.Seconds(2);
        button.OnPointerUp();
        int held = gun.ShotCount - 1;
        // Shots come at twice FireRate, so 0.1 means one every 0.2 seconds and about ten in the
        // two seconds held. The range allows one either way for where the frames fall.
        Assert.InRange(held, 9, 11);
        rig.Seconds(1);
        Assert.Equal(held + 1, gun.ShotCount);
    }

    [Fact]
    public void The_shot_sound_plays_at_most_every_twice_its_spacing_and_turns_the_minigun_only_then()
    {
        using var rig = new WeaponRig();
        var gun = new GameObject("Minigun");
        var barrels = new GameObject("Barrels", gun);
        AudioSource source = gun.AddComponent<AudioSource>(a => a.PlayOnAwake = false);
        GunsClipSoundManager manager = gun.AddComponent<GunsClipSoundManager>(m =>
        {
            m.sound = source;
            m.gunSound = new AudioClip("shot", new float[441]);
            m.frontRotater = barrels;
            m.isMiniGun = true;
        });
        rig.Frames(1);
        Assert.Same(manager, GunsClipSoundManager.instance);
        var plays = new List<float>();
        float yaw = 0f;
        for (int f = 0; f < 240; f++)
        {
            int before = manager.Plays;
            // Asked for a sound every frame, the manager decides by itself when to play. The
            // barrels' yaw is compared exactly, because between plays nothing may turn them.
            manager.soundPlay();
            float turned = barrels.Transform.LocalEulerAngles.Y;
            if (manager.Plays != before)
            {
                plays.Add(Time.GameTime);
                Assert.NotEqual(yaw, turned);
            }
            else
            {
                Assert.Equal(yaw, turned);
            }

            yaw = turned;
            rig.Frames(1);
        }

        for (int i = 1; i < plays.Count; i++)
        {
            // The small allowance covers rounding in the difference of two float times.
            Assert.True(plays[i] - plays[i - 1] > 0.4f - 1e-4f);
        }

        // 240 frames are four seconds at 60 a second, so with 0.4 seconds between plays ten fit at
        // most. Nine is accepted because each wait ends on a whole frame.
        Assert.InRange(plays.Count, 9, 10);
    }

    [Theory]
    [InlineData(0, "VehicleGun0", "Tracer")]
    [InlineData(1, "VehicleGun1", "Tracer")]
    [InlineData(2, "VehicleGun2", "CannonShell")]
    public void The_vehicles_fire_button_fires_the_gun_chosen_in_the_shop(int stored, string gunName, string round)
    {
        using var rig = new WeaponRig();
        rig.Engine.Settings.SetInt("CarCurrentGun", stored);
        var vehicle = new GameObject("Vehicle") { Tag = "Player" };
        var mount = new GameObject("GunMount", vehicle);
        mount.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        GameObject guns = Arsenal.VehicleGunSet().Clone(mount.Transform);
        QWeaponShooter button = new GameObject("FireButton").AddComponent<QWeaponShooter>();
        // The button is assigned before any frame runs, since CarShoot later sets the button's
        // weapon to the shown gun's controller, checked below.
        guns.GetComponent<CarShoot>()!.fireButton = button;
        rig.Seconds(0.5);

        // The name filter leaves out the minigun's drum, a separate child that shows with gun 1
        // and would otherwise make two active objects.
        GameObject shown = Assert.Single(guns.Transform.Children.Select(c => c.GameObject), g => g.ActiveSelf && g.Name.StartsWith("VehicleGun", StringComparison.Ordinal));
        Assert.StartsWith(gunName, shown.Name, StringComparison.Ordinal);
        Assert.Equal(stored == 1, guns.Transform.Find("MinigunDrum")!.GameObject.ActiveSelf);
        Assert.Same(shown.GetComponent<WeaponController>(), button.weapon);

        button.OnPointerDown();
        rig.Seconds(1);
        button.OnPointerUp();
        WeaponLauncher launcher = shown.GetComponentInChildren<WeaponLauncher>()!;
        // The cannon fires slowly, so one shot in the second is enough, while the other two guns
        // must manage at least five.
        Assert.True(launcher.ShotCount > (stored == 2 ? 0 : 4), $"{launcher.ShotCount} shots");
        Assert.Contains(GameObject.FindObjectsOfType<MoverBullet>(), b => b.GameObject.Name.StartsWith(round, StringComparison.Ordinal));
        if (stored == 1)
        {
            Assert.True(shown.GetComponent<GunsClipSoundManager>()!.Plays > 0, "the minigun's capped sound plays with its shots");
        }
    }
}
