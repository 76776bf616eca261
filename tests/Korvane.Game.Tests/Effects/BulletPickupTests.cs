/*
 * Walks a body into a bullet box and checks what follows: the robot makes the box vanish, spawns
 * the effect picked by the box's id, shows a panel for a moment and gives every replaceable gun a
 * new projectile. PickupRange builds the level, floor, effect templates and box, and each test
 * then moves something into the trigger and steps the rig. The steps of a test add up on one game
 * clock, so changing one wait shifts the checks after it. Each test owns the rig it gets back and
 * disposes it through using.
 */
using System.Numerics;
using Korvane.Game.Effects;
using Korvane.Game.Tests.Gameplay;
using Korvane.Game.Weapons;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Tests.Effects;

public class BulletPickupTests
{
    private static (GameplayRig Rig, Particle_Changer Box, GameObject Panel, GameObject[] Effects) PickupRange(int id)
    {
        var rig = new GameplayRig(settings: s => GameplayRig.Career(s, 1));
        var panel = new GameObject("PickPanel");
        panel.SetActive(false);
        rig.Game.Particle_Pick_pannel = panel;
        rig.StartLevel();
        var floor = new GameObject("Floor");
        // The box is 1 unit high and centred at -0.5, so the floor's upper face lies at y = 0.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(300f, 1f, 300f));
        var effects = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            effects[i] = GameObject.NewTemplate("PickupEffect" + i);
        }

        var box = new GameObject("BulletBox");
        box.Transform.Position = new Vector3(40f, 1f, 0f);
        box.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(1.5f, 1.5f, 1.5f);
            b.IsTrigger = true;
        });
        Particle_Changer changer = box.AddComponent<Particle_Changer>(c =>
        {
            c.id = id;
            c.Particle_changes = effects;
        });
        rig.Seconds(0.3);
        return (rig, changer, panel, effects);
    }

    /// <summary>
    /// Counts by name prefix among objects still tagged Untagged. Templates must not be found by
    /// this search: the unknown-id test expects 0 for all four names although the four templates
    /// exist.
    /// </summary>
    private static int Clones(string name) => GameObject.FindGameObjectsWithTag("Untagged").Count(o => o.Name.StartsWith(name, StringComparison.Ordinal));

    [Fact]
    public void The_player_takes_a_box_its_effect_plays_the_panel_shows_for_a_moment_and_the_box_is_gone()
    {
        (GameplayRig rig, Particle_Changer box, GameObject panel, _) = PickupRange(2);
        using (rig)
        {
            // The box is centred at y = 1, so the offset of -1 puts the robot's origin at y = 0,
            // on the floor and inside the trigger.
            rig.Robot.Transform.Position = box.Transform.Position + new Vector3(0f, -1f, 0f);
            rig.Frames(3);
            Assert.False(box.GameObject.ActiveSelf);
            Assert.True(panel.ActiveSelf);
            Assert.Equal(1, Clones("PickupEffect2"));
            Assert.Equal(0, Clones("PickupEffect1"));
            // The panel is still up 1.7 s after the three frames and down at 1.85 s, which
            // brackets its display time without fixing the exact frame.
            rig.Seconds(1.7);
            Assert.True(panel.ActiveSelf);
            rig.Seconds(0.15);
            Assert.False(panel.ActiveSelf);
        }
    }

    /// <summary>
    /// Id 5 lies beyond the four effects, whose indices run from 0 to 3. The box must still be
    /// consumed, with no clone made and no index error.
    /// </summary>
    [Fact]
    public void A_box_with_an_unknown_id_only_goes()
    {
        (GameplayRig rig, Particle_Changer box, GameObject panel, _) = PickupRange(5);
        using (rig)
        {
            rig.Robot.Transform.Position = box.Transform.Position + new Vector3(0f, -1f, 0f);
            rig.Frames(3);
            Assert.False(box.GameObject.ActiveSelf);
            for (int i = 0; i < 4; i++)
            {
                Assert.Equal(0, Clones("PickupEffect" + i));
            }
        }
    }

    [Fact]
    public void Something_that_is_not_the_player_passing_through_leaves_the_box()
    {
        (GameplayRig rig, Particle_Changer box, GameObject panel, _) = PickupRange(1);
        using (rig)
        {
            var car = new GameObject("Car") { Tag = "Vehicle" };
            // The car starts 6 units short of the box and covers 10 units/s × 1.5 s = 15 units,
            // ending about 9 units beyond it. Gravity is off so that it keeps the box's height.
            car.Transform.Position = box.Transform.Position + new Vector3(-6f, 0f, 0f);
            car.AddComponent<BoxCollider>(b => b.Size = new Vector3(2f, 1f, 2f));
            Rigidbody body = car.AddComponent<Rigidbody>(b => b.UseGravity = false);
            body.Velocity = new Vector3(10f, 0f, 0f);
            rig.Seconds(1.5);
            // Shows that the car really crossed the trigger; without this, an untouched box could
            // just mean the car never arrived.
            Assert.True(car.Transform.Position.X > box.Transform.Position.X + 3f, "the car went through");
            Assert.True(box.GameObject.ActiveSelf);
            Assert.False(panel.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_pickup_hands_its_projectile_to_every_replaceable_gun_of_the_scene(int id)
    {
        (GameplayRig rig, Particle_Changer box, _, _) = PickupRange(id);
        using (rig)
        {
            GameObject original = GameObject.NewTemplate("Tracer");
            var bullets = new GameObject[4];
            for (int i = 0; i < 4; i++)
            {
                bullets[i] = GameObject.NewTemplate("Bullet" + i);
            }

            rig.Game.DifferentBullets = bullets;
            // Builds a launcher that fires the original projectile. CanHaveBullets decides whether
            // a pickup may replace it, and the object is deactivated only after the component has
            // been added.
            WeaponLauncher Gun(string name, bool replaceable, bool active)
            {
                var go = new GameObject(name);
                WeaponLauncher l = go.AddComponent<WeaponLauncher>(w =>
                {
                    w.Missile = original;
                    w.CanHaveBullets = replaceable;
                });
                go.SetActive(active);
                return l;
            }

            WeaponLauncher robotGun = Gun("RobotGun", replaceable: true, active: true);
            // This gun is inactive at the moment of pickup and must get the projectile all the
            // same.
            WeaponLauncher carGun = Gun("CarGun", replaceable: true, active: false);
            WeaponLauncher turret = Gun("EnemyTurret", replaceable: false, active: true);
            rig.Frames(1);
            rig.Robot.Transform.Position = box.Transform.Position + new Vector3(0f, -1f, 0f);
            rig.Frames(3);

            // Ids 0 to 3 index the bullets directly; id 5 has no entry, so the replaceable guns
            // keep the original.
            GameObject expected = id < 4 ? bullets[id] : original;
            Assert.Same(expected, robotGun.Missile);
            Assert.Same(expected, carGun.Missile);
            Assert.Same(original, turret.Missile);
            // All three launchers are collected, the inactive gun and the fixed turret included,
            // so the turret is spared by its flag and not by being missed in the search.
            Assert.Equal(3, rig.Game._array.Length);
        }
    }
}
