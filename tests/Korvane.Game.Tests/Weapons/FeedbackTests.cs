/*
 * Checks what the player sees, hears and feels of the shooting: crosshair and magazine, hit marks,
 * direction arrows, camera shake, impact sounds, pooled effects and the robot's gun recoil. Each
 * test builds its own WeaponRig and sets off a shot, an explosion, a spawn or a published event.
 * It then steps frames until the feedback appears and, where it is short-lived, until it has gone
 * again. Hud adds a camera and a WeaponHud for the tests that look at the screen.
 */
using System.Numerics;
using Korvane.Game.Content.Props;
using Korvane.Game.Effects;
using Korvane.Game.Weapons;
using Korvane.Platform.Audio;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;

namespace Korvane.Game.Tests.Weapons;

public class FeedbackTests
{
    private static (WeaponHud Hud, Camera Camera) Hud(WeaponRig rig)
    {
        var cam = new GameObject("Camera");
        Camera camera = cam.AddComponent<Camera>();
        var canvas = new GameObject("HudCanvas");
        canvas.AddComponent<Canvas>();
        WeaponHud hud = canvas.AddComponent<WeaponHud>();
        // The frame lets the HUD start, so it is already running when a test fires or publishes
        // something.
        rig.Frames(1);
        return (hud, camera);
    }

    [Fact]
    public void The_hud_shows_the_current_guns_crosshair_and_magazine_and_hides_them_for_a_gun_put_away()
    {
        using var rig = new WeaponRig();
        (WeaponHud hud, Camera camera) = Hud(rig);
        WeaponRig.Target("Wall", new Vector3(0f, 1f, 20f), new Vector3(10f, 10f, 1f));
        WeaponLauncher gun = WeaponRig.Gun(WeaponRig.BulletTemplate(), new Vector3(0f, 1f, 0f), configure: l =>
        {
            l.ShowHUD = true;
            l.Ammo = 7;
            l.AmmoMax = 12;
            l.CurrentCamera = camera;
        });
        rig.Frames(3);
        Assert.Same(gun, hud.MagazineOf);
        Assert.Equal(1, hud.CrosshairsShown);
        Assert.Equal("7", hud.GetComponentsInChildren<Text>().First(t => t.Name == "Ammo").Text);
        Assert.Equal("/ 12", hud.GetComponentsInChildren<Text>().First(t => t.Name == "AmmoMax").Text);

        // The crosshair sits where the gun's aim meets the wall, straight ahead of the camera.
        float scale = hud.GetComponent<Canvas>()!.Scale;
        // Screen pixels are divided by the canvas scale to get canvas units: on a screen 1920 wide
        // at scale 2 the middle is 960 / 2 = 480. Precision 0 compares to the nearest whole unit.
        Assert.Equal(Graphics.ScreenWidth * 0.5f / scale, hud.FirstCrosshair.X, 0);

        gun.OnActive = false;
        gun.GameObject.SetActive(false);
        rig.Frames(2);
        Assert.Null(hud.MagazineOf);
        Assert.Equal(0, hud.CrosshairsShown);
    }

    [Fact]
    public void A_players_shot_landing_on_a_target_shows_a_hit_mark_and_a_wall_does_not()
    {
        using var rig = new WeaponRig();
        (WeaponHud hud, _) = Hud(rig);
        // The player's tag is on the parent, not on the gun, so the shot has to be traced up to
        // the robot to count as the player's.
        var player = new GameObject("Robot") { Tag = "Player" };
        WeaponLauncher gun = new GameObject("Gun", player).AddComponent<WeaponLauncher>(l =>
        {
            l.Missile = WeaponRig.BulletTemplate();
            l.ShowHUD = false;
            l.OnActive = true;
            l.Spread = 0f;
        });
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 15f);
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(4f, 4f, 1f));
        rig.Seconds(0.3);
        gun.Shoot();
        rig.Seconds(0.5);
        Assert.Equal(0, hud.HitMarks);

        // The enemy takes the wall's place, 15 m ahead, so the wall must be gone before the second
        // shot.
        wall.Destroy();
        WeaponRig.Target("Enemy", new Vector3(0f, 0f, 15f), new Vector3(2f, 2f, 1f));
        rig.Seconds(0.5);
        gun.Shoot();
        // The mark is shown for under a third of a second, so the wait goes frame by frame and
        // stops as soon as the hit is counted; a fixed wait could miss it.
        for (int f = 0; f < 60 && hud.HitMarks == 0; f++)
        {
            rig.Frames(1);
        }

        Assert.Equal(1, hud.HitMarks);
        rig.Frames(1);
        Assert.True(hud.HitMarkShown);
        rig.Seconds(0.3);
        Assert.False(hud.HitMarkShown);
    }

    /// <summary>
    /// The camera stands unturned at the origin, so a shot from +Z came from ahead and points up,
    /// and one from +X came from the right.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, UiIcon.ArrowUp)]
    [InlineData(30f, 0f, UiIcon.ArrowRight)]
    [InlineData(-30f, 0f, UiIcon.ArrowLeft)]
    [InlineData(0f, -30f, UiIcon.ArrowDown)]
    public void A_shot_at_the_player_shows_a_red_arrow_towards_where_it_came_from_for_a_moment(float x, float z, UiIcon expected)
    {
        using var rig = new WeaponRig();
        (WeaponHud hud, _) = Hud(rig);
        rig.Engine.Events.Publish(new PlayerHit(new Vector3(x, 0f, z), 2f));
        rig.Frames(2);
        Assert.Equal(1, hud.ArrowsShown);
        Assert.Equal(expected, hud.FirstArrow);
        rig.Seconds(WeaponHud.ArrowSeconds + 0.1);
        Assert.Equal(0, hud.ArrowsShown);
    }

    [Fact]
    public void An_explosion_shakes_a_camera_near_it_and_not_one_far_away_and_the_view_comes_back_to_rest()
    {
        using var rig = new WeaponRig();
        var cam = new GameObject("Camera");
        Camera camera = cam.AddComponent<Camera>();
        CameraShake shake = cam.AddComponent<CameraShake>();
        rig.Frames(1);
        var bomb = new GameObject("Bomb").AddComponent<Damage>(d => d.Explosive = true);

        // The camera is at the origin, so these are distances: 200 m must add nothing at all, and
        // 8 m below more than 0.3.
        bomb.Explode(new Vector3(0f, 0f, 200f));
        rig.Frames(1);
        Assert.Equal(0f, shake.Trauma);

        bomb.Explode(new Vector3(0f, 0f, 8f));
        rig.Frames(2);
        Assert.True(shake.Trauma > 0.3f, shake.Trauma.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.NotEqual(Vector3.Zero, camera.ViewOffset);
        // The shake goes into the view offset and leaves the transform alone, so it cannot add up
        // in the camera's real position.
        Assert.Equal(Vector3.Zero, cam.Transform.Position);
        rig.Seconds(1.5);
        Assert.Equal(Vector3.Zero, camera.ViewOffset);
    }

    [Fact]
    public void A_burst_of_impacts_sounds_a_few_times_not_once_per_impact()
    {
        using var rig = new WeaponRig();
        GameObject impact = Arsenal.ImpactEffect();
        var sounds = new List<EffectSound>();
        // No frame runs between these spawns, so all thirty fall in the same instant; four may
        // sound and the rest stay silent.
        for (int i = 0; i < 30; i++)
        {
            sounds.Add(rig.Registry!.Pool.Spawn(impact, new Vector3(i, 0f, 0f), Quaternion.Identity).GetComponent<EffectSound>()!);
        }

        Assert.Equal(4, sounds.Count(s => s.Played));
        // The limit is one of time: after a pause of 0.2 s an impact is heard again.
        rig.Seconds(0.2);
        Assert.True(rig.Registry!.Pool.Spawn(impact, Vector3.Zero, Quaternion.Identity).GetComponent<EffectSound>()!.Played);
    }

    [Fact]
    public void A_pooled_effect_goes_back_to_its_pool_once_its_particles_are_done()
    {
        using var rig = new WeaponRig();
        GameObject impact = Arsenal.ImpactEffect();
        // The lifetime of 3 s is far off when the effect is checked at 0.6 s, so its return must
        // come from the particles ending.
        GameObject one = rig.Registry!.Pool.Spawn(impact, Vector3.Zero, Quaternion.Identity, lifeTime: 3f);
        rig.Seconds(0.6);
        Assert.False(one.ActiveSelf);
        Assert.True(one.Exists());
        // Getting the very same object back shows it was returned to the pool and not merely
        // hidden.
        Assert.Same(one, rig.Registry.Pool.Spawn(impact, Vector3.One, Quaternion.Identity));
        Assert.True(one.ActiveSelf);
    }

    /// <summary>
    /// A stored number past the last gun falls back to the last one: 9 gives gun 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(9, 2)]
    public void The_robot_holds_the_stored_gun_and_each_shot_kicks_by_its_recoil(int stored, int held)
    {
        using var rig = new WeaponRig();
        // Stored before RobotGuns is added, so the value is there when the component picks its
        // gun.
        rig.Engine.Settings.SetInt("currentRobotGun", stored);
        var robot = new GameObject("Robot") { Tag = "Player" };
        ThirdPersonShooter shooter = robot.AddComponent<ThirdPersonShooter>();
        var hand = new GameObject("GunPoint", robot);
        var guns = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            guns[i] = Arsenal.RobotGun(i).Clone(hand.Transform);
        }

        WeaponController controller = hand.AddComponent<WeaponController>();
        RobotGuns hold = robot.AddComponent<RobotGuns>(r =>
        {
            r.guns = guns;
            r.controller = controller;
            r.shooter = shooter;
            r.recoil = [3f, 9f, 4.8f];
        });
        rig.Seconds(1);
        Assert.Equal(held, hold.currentGun);
        Assert.Equal([held], Enumerable.Range(0, 3).Where(i => guns[i].ActiveSelf));
        Assert.Same(guns[held].GetComponentInChildren<WeaponLauncher>(), hold.Launcher);

        hold.Fire();
        Assert.Equal(1, hold.Launcher!.ShotCount);
        Assert.Equal(hold.recoil[held], shooter.CurrentKick, 3);
        // Firing again with no frame between must not stack the kick: for gun 1 it stays at 9 and
        // does not become 18.
        hold.Fire();
        Assert.Equal(hold.recoil[held], shooter.CurrentKick, 3);
    }
}
