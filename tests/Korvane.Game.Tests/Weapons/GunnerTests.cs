/*
 * Tests the standing enemy gunner: when it sees and shoots the player, how it dies, where its
 * rounds come from and when its patrol pauses. Gunner builds one with a capsule, a muzzle and a
 * health canvas, and each test runs it in a started career level from GameplayRig. Killing it goes
 * from ReduceEnemyHealth, or from a bullet that hits it, through the event channel to the
 * objective count, so that count is read after a further frame. Tests where it should not shoot
 * give it a tiny range.
 */
using System.Numerics;
using Korvane.Game.Actors;
using Korvane.Game.Tests.Gameplay;
using Korvane.Game.Weapons;
using Korvane.Platform.Kits.Movement;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Timing;

namespace Korvane.Game.Tests.Weapons;

public class GunnerTests
{
    /// <summary>
    /// The range is a squared distance, so the default 900 means 30 m. At 20 m along and 8 m up the
    /// gunner sees the robot, since 400 + 64 = 464; at 120 m along, 14464 is too far, although the
    /// plain distance of about 120 is below 900.
    /// </summary>
    private static EnemyFireGrounded Gunner(Vector3 at, float health = 100f, float fireRate = 1f, float range = 900f, GameObject? bullet = null, GameObject? blast = null)
    {
        var go = new GameObject("Gunner") { Tag = "Enemy" };
        go.Transform.Position = at;
        go.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.5f;
            c.Height = 2f;
            c.Center = new Vector3(0f, 1f, 0f);
        });
        var muzzle = new GameObject("Muzzle", go);
        muzzle.Transform.LocalPosition = new Vector3(0f, 1.4f, 1f);
        var canvas = new GameObject("HealthCanvas", go);
        return go.AddComponent<EnemyFireGrounded>(g =>
        {
            g.bullet = bullet ?? GameObject.NewTemplate("Shot");
            g.bulletSpawnLocation = muzzle.Transform;
            g.fireRate = fireRate;
            g.fireRateSound = 0.5f;
            g.maxRange = range;
            g.enemyHealth = health;
            g.mainCanvas = canvas;
            g.blast = blast;
            // Passing a blast template is what switches the blast on death on.
            g.useBlastOnDeath = blast is not null;
        });
    }

    [Fact]
    public void A_gunner_sees_the_player_in_range_turns_upright_to_it_and_fires_every_two_fire_rates()
    {
        using var rig = new GameplayRig(settings: s => GameplayRig.Career(s, 1));
        rig.StartLevel();
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(300f, 1f, 300f));
        rig.Robot.Transform.Position = new Vector3(10f, 0f, 0f);
        // Placed 8 m above the robot, so that a gunner aiming its whole body would tilt; the
        // checks below want yaw and no pitch or roll.
        EnemyFireGrounded gunner = Gunner(new Vector3(10f, 8f, 20f), fireRate: 1f, range: 30f * 30f);
        var shots = new List<float>();
        int seen = 0;
        // Six seconds hold the three shots indexed below, at about 1, 3 and 5 s. The time is noted
        // in the frame where the counter changes, hence the tolerance of a frame and a half.
        for (int f = 0; f < 6 * 60; f++)
        {
            rig.Frames(1);
            if (gunner.shotsFired != seen)
            {
                seen = gunner.shotsFired;
                shots.Add(Time.GameTime);
            }
        }

        Assert.True(gunner.isInRange);
        // The robot is on the gunner's -Z side, which is a yaw of 180.
        Assert.Equal(180f, gunner.Transform.EulerAngles.Y, 1);
        Assert.Equal(0f, gunner.Transform.EulerAngles.X, 3);
        Assert.Equal(0f, gunner.Transform.EulerAngles.Z, 3);
        // Timers start at 0: the first shot once game time passes 1 s, then every 2 s.
        Assert.InRange(shots[0], 1f, 1f + (1.5f / 60f));
        Assert.InRange(shots[1] - shots[0], 2f, 2f + (1.5f / 60f));
        Assert.InRange(shots[2] - shots[1], 2f - (1.5f / 60f), 2f + (1.5f / 60f));

        // Out of range it holds fire.
        rig.Robot.Transform.Position = new Vector3(10f, 0f, -100f);
        rig.Frames(2);
        int fired = gunner.shotsFired;
        rig.Seconds(3);
        Assert.False(gunner.isInRange);
        Assert.Equal(fired, gunner.shotsFired);
    }

    /// <summary>
    /// Reaching exactly zero is death: 100 - 100 kills, while 100 - 99 leaves 1 and the gunner
    /// lives.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, true)]
    [InlineData(100f, 99f, false)]
    public void Damage_that_brings_a_gunner_to_zero_kills_it_once_as_an_objective(float health, float damage, bool dies)
    {
        using var rig = new GameplayRig(settings: s => GameplayRig.Career(s, 1));
        rig.StartLevel();
        GameObject blast = GameObject.NewTemplate("GunnerBlast");
        // Gives the gunner a parent, so that its detaching on death can be seen.
        var parent = new GameObject("Post");
        EnemyFireGrounded gunner = Gunner(new Vector3(0f, 0f, 40f), health, blast: blast);
        gunner.Transform.SetParent(parent.Transform);
        rig.Frames(2);

        gunner.ReduceEnemyHealth(damage);
        Assert.Equal(dies, gunner.dead);

        // The objective step is paid on the event channel's next delivery.
        rig.Frames(1);
        Assert.Equal(dies ? 1 : 0, rig.Game.objectiveCount);
        if (!dies)
        {
            return;
        }

        Assert.False(gunner.mainCanvas!.ActiveSelf);
        Assert.False(gunner.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.Null(gunner.Transform.Parent);

        // A second lethal hit only lowers the hit points.
        gunner.ReduceEnemyHealth(50f);
        rig.Frames(1);
        // Hit points are not held at zero: 100 - 100 - 50 gives -50.
        Assert.Equal(health - damage - 50f, gunner.enemyHealth);
        Assert.Equal(1, rig.Game.objectiveCount);
        // One blast for two lethal hits. Matching the start of the name allows for a suffix on the
        // copy.
        Assert.Single(GameObject.FindGameObjectsWithTag("Untagged"), o => o.Name.StartsWith("GunnerBlast", StringComparison.Ordinal));
        rig.Seconds(0.7);
        // The body stays for a little over 0.7 s after death and is gone a tenth of a second
        // later.
        Assert.True(gunner.Exists());
        rig.Seconds(0.1);
        Assert.False(gunner.Exists());
    }

    [Fact]
    public void A_gunners_rounds_and_their_impacts_come_from_pools_warmed_when_it_starts()
    {
        using var rig = new GameplayRig(settings: s => GameplayRig.Career(s, 1));
        rig.StartLevel();
        WeaponRegistry registry = new GameObject("WeaponRegistry").AddComponent<WeaponRegistry>();
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(300f, 1f, 300f));
        rig.Robot.Transform.Position = new Vector3(10f, 0f, 0f);
        GameObject round = Korvane.Game.Content.Props.Arsenal.EnemyBullet();
        GameObject impact = round.GetComponent<Bullet>()!.hitImpact!;
        Vector3 robot = rig.Robot.Transform.Position;
        EnemyFireGrounded gunner = Gunner(robot + new Vector3(0f, 0f, 20f), fireRate: 0.25f, range: 30f * 30f, bullet: round);
        float before = rig.Game.playerHealth;
        // The pools are filled in these first frames, and the counts taken next are the baseline
        // for the rest of the test.
        rig.Frames(2);
        int rounds = registry.Pool.CreatedOf(round);
        int impacts = ObjectPool.Shared(impact).CreatedCount;
        rig.Seconds(12);

        // A fire rate of 0.25 gives a shot every 0.5 s, so about 24 in 12 s.
        Assert.InRange(gunner.shotsFired, 20, 26);
        Assert.True(rig.Game.playerHealth < before - 20f, $"the rounds reached the robot: {before} -> {rig.Game.playerHealth}");
        Assert.True(rounds > 0);
        // Unchanged counts after some twenty shots mean the rounds were reused and none was
        // created in play.
        Assert.Equal(rounds, registry.Pool.CreatedOf(round));
        Assert.Equal(impacts, ObjectPool.Shared(impact).CreatedCount);
    }

    [Fact]
    public void The_kits_bullets_bring_a_gunner_down_as_an_objective()
    {
        using var rig = new GameplayRig(settings: s => GameplayRig.Career(s, 1));
        rig.StartLevel();
        new GameObject("WeaponRegistry").AddComponent<WeaponRegistry>();
        // 60 hit points fall to 35, 10 and -15, so the third bullet of 25 kills. With a range of 1
        // the gunner, 30 m from the gun, is there to be shot at.
        EnemyFireGrounded gunner = Gunner(new Vector3(0f, 0f, 30f), health: 60f, range: 1f);
        WeaponLauncher gun = WeaponRig.Gun(WeaponRig.BulletTemplate(damage: 25), new Vector3(0f, 1f, 0f), configure: l =>
        {
            l.FireRate = 0.05f;
            l.InfinityAmmo = true;
            l.Spread = 0f;
        });
        // The trigger is pressed and not released, so the gun keeps firing for the two seconds;
        // hits after the death must not pay another step.
        gun.OnPointerDown();
        rig.Seconds(2);

        Assert.True(gunner.dead);
        Assert.Equal(1, rig.Game.objectiveCount);
    }

    [Fact]
    public void Touching_the_player_pauses_a_patrol_and_parting_resumes_it()
    {
        using var rig = new GameplayRig(settings: s => GameplayRig.Career(s, 1));
        rig.StartLevel();
        EnemyFireGrounded gunner = Gunner(new Vector3(0f, 0f, 30f), range: 1f);
        WaypointMover patrol = gunner.GameObject.AddComponent<WaypointMover>();
        var crate = new GameObject("PlayerCrate") { Tag = "Player" };
        // The capsule's top is at 2 m and the crate's underside at 2.75 m, so it drops onto the
        // gunner's head within the second.
        crate.Transform.Position = new Vector3(0f, 3f, 30f);
        crate.AddComponent<BoxCollider>(b => b.Size = new Vector3(1f, 0.5f, 1f));
        crate.AddComponent<Rigidbody>();
        rig.Seconds(1);
        Assert.False(patrol.Enabled);

        // Moved 20 m aside in one go; the short run after it lets the physics report that the
        // contact has ended.
        crate.Transform.Position = new Vector3(20f, 3f, 30f);
        rig.Seconds(0.2);
        Assert.True(patrol.Enabled);
    }
}
