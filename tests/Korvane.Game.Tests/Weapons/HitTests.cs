/*
 * Checks what shots, timed projectiles and explosions do to the objects they strike. A test builds
 * a WeaponRig, or a GameplayRig when the player is the victim, places targets that carry a HitLog
 * and steps simulated time with rig.Seconds or rig.Frames. It then fires a WeaponLauncher, or
 * calls Explode on a Damage component directly, and steps on until the effect has arrived. The
 * verdict comes from the counters in the log: Packs for damage packs received, Reductions for
 * health reductions, with their amounts beside them. Guns fire along +Z unless they are given a
 * yaw, so targets stand down that axis at the gun's height.
 */
using System.Numerics;
using Korvane.Game.Tests.Gameplay;
using Korvane.Game.Weapons;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Timing;

namespace Korvane.Game.Tests.Weapons;

public class HitTests
{
    [Fact]
    public void A_bullet_reaches_each_receiver_of_its_target_once()
    {
        using var rig = new WeaponRig();
        HitLog target = WeaponRig.Target("Car", new Vector3(0f, 1f, 20f), new Vector3(2f, 2f, 2f));
        // The health component sits beside the log on the same object, so one hit has to serve two
        // receivers: 100 − 15 leaves 85, while a double delivery would leave 70.
        HealthComponent health = target.GameObject.AddComponent<HealthComponent>(h => h.MaxHealth = 100f);
        WeaponLauncher gun = WeaponRig.Gun(WeaponRig.BulletTemplate(damage: 15), new Vector3(0f, 1f, 0f));
        rig.Seconds(0.3);
        gun.Shoot();
        rig.Seconds(1);

        Assert.Equal(1, target.Packs);
        Assert.Equal(15, target.Last.Damage);
        Assert.Same(gun.GameObject, target.Last.Owner);

        // The record on the struck object itself hears "ReduceHealth" once, not twice.
        Assert.Equal(1, target.Reductions);
        Assert.Equal(15, target.Reduced);
        Assert.Equal(85f, health.CurrentHealth);
        // The bullet must be out of flight after the hit, otherwise it could strike again later.
        Assert.Equal(0, WeaponRig.Flying<MoverBullet>());
    }

    [Fact]
    public void A_bullet_that_meets_a_target_by_contact_and_by_its_sweep_in_one_step_hits_it_once()
    {
        using var rig = new WeaponRig();
        HitLog target = WeaponRig.Target("Dummy", new Vector3(0f, 1f, 3f), new Vector3(2f, 2f, 1f));
        // The template's own sweep and the physics contact of the body and collider added below
        // are two separate ways to find the same target. The counts of one at the end show that
        // they share a single hit.
        GameObject bullet = WeaponRig.BulletTemplate(speed: 40f, damage: 10, pooled: false);
        bullet.AddComponent<Rigidbody>(b =>
        {
            b.UseGravity = false;
            // Continuous detection looks for contacts along the body's path, so a slug at 40 units
            // per second does not skip the contact that this test needs.
            b.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        });
        bullet.AddComponent<SphereCollider>(s => s.Radius = 0.2f);
        WeaponLauncher gun = WeaponRig.Gun(bullet, new Vector3(0f, 1f, 0f));
        rig.Seconds(0.3);
        gun.Shoot();
        rig.Seconds(1);

        Assert.Equal(1, target.Packs);
        Assert.Equal(1, target.Reductions);
    }

    [Fact]
    public void A_hit_on_a_part_of_a_vehicle_reaches_the_vehicles_record_once()
    {
        using var rig = new WeaponRig();
        // The vehicle root has a record but no collider, and the door has both. A shot can
        // therefore strike the door alone, and the root can hear of it only through the hierarchy.
        var car = new GameObject("Car") { Tag = "Vehicle" };
        car.Transform.Position = new Vector3(0f, 0f, 15f);
        HitLog record = car.AddComponent<HitLog>();
        var door = new GameObject("Door", car);
        door.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        door.AddComponent<BoxCollider>(b => b.Size = new Vector3(2f, 1.5f, 1f));
        HitLog doorLog = door.AddComponent<HitLog>();
        WeaponLauncher gun = WeaponRig.Gun(WeaponRig.BulletTemplate(damage: 30), new Vector3(0f, 1f, 0f));
        rig.Seconds(0.3);
        gun.Shoot();
        rig.Seconds(1);

        // The door is the struck object: it gets the damage pack; the record nearest above it (the door's own) the reduction.
        Assert.Equal(1, doorLog.Packs);
        Assert.Equal(1, doorLog.Reductions);
        Assert.Equal(0, record.Reductions);

        // With the door's log gone, the search upward from the struck door ends at the car's log.
        // That log stood at 0 before, so the 1 and the 30 below come from the second shot alone.
        Component.Destroy(doorLog);
        rig.Seconds(0.3);
        gun.Shoot();
        rig.Seconds(1);
        Assert.Equal(1, record.Reductions);
        Assert.Equal(30, record.Reduced);
    }

    /// <summary>
    /// Two separate rules let a shot pass: the tag is on the gun's ignore list, or the object
    /// carries the bullets' own tag. The second row runs with an empty list, so the pass there
    /// cannot come from the list.
    /// </summary>
    [Theory]
    [InlineData("Spared", true)]
    [InlineData("Bullet", false)]
    public void A_spared_or_kindred_object_lets_the_shot_through_to_what_lies_behind(string tag, bool byIgnoreTag)
    {
        using var rig = new WeaponRig();
        // The shield covers the whole line of fire at half the distance, so a pack on the target
        // proves that the bullet went through it.
        HitLog shield = WeaponRig.Target("Shield", new Vector3(0f, 1f, 10f), new Vector3(4f, 4f, 0.5f), tag);
        HitLog target = WeaponRig.Target("Target", new Vector3(0f, 1f, 20f), new Vector3(4f, 4f, 1f));
        WeaponLauncher gun = WeaponRig.Gun(WeaponRig.BulletTemplate(), new Vector3(0f, 1f, 0f), configure: l => l.IgnoreTag = byIgnoreTag ? ["Spared"] : []);
        rig.Seconds(0.3);
        gun.Shoot();
        rig.Seconds(1);

        Assert.Equal(0, shield.Packs);
        Assert.Equal(1, target.Packs);
    }

    /// <summary>
    /// The slug is built by hand with a body, a collider and an impact effect. It meets the friend
    /// by touch, and the effect must appear although no damage is dealt.
    /// </summary>
    [Fact]
    public void A_spared_object_touched_by_a_projectile_shows_the_impact_takes_nothing_and_the_projectile_flies_on()
    {
        using var rig = new WeaponRig();
        var effect = GameObject.NewTemplate("Spark");
        HitLog friend = WeaponRig.Target("Friend", new Vector3(0f, 1f, 2f), new Vector3(3f, 3f, 0.4f), "Enemy");
        var bullet = GameObject.NewTemplate("Slug");
        bullet.Tag = "Bullet";
        bullet.AddComponent<Rigidbody>(b => b.UseGravity = false);
        bullet.AddComponent<SphereCollider>(s => s.Radius = 0.25f);
        // At 5 units per second the slug of radius 0.25 touches the front face at z 1.8 after
        // about 0.3 s and has its centre near z 2.5 after 0.5 s, beyond the back face at 2.2. The
        // lifetime of 3 leaves it alive for the check that it has not detonated.
        bullet.AddComponent<MoverBullet>(m =>
        {
            m.Speed = 5f;
            m.SpeedMax = 5f;
            m.Lifetime = 3;
        });
        Damage damage = bullet.AddComponent<Damage>(d => d.Effect = effect);
        WeaponLauncher gun = WeaponRig.Gun(bullet, new Vector3(0f, 1f, 0f), configure: l => l.IgnoreTag = ["Enemy"]);
        rig.Seconds(0.3);
        gun.Shoot();
        rig.Seconds(0.5);

        Assert.Equal(0, friend.Packs);
        Assert.Contains(GameObject.FindObjectsOfType<Damage>(), d => !d.Detonated);
        Assert.NotNull(GameObject.Find("Spark(Clone)") ?? GameObject.Find("Spark"));
    }

    [Fact]
    public void A_shot_that_strikes_the_player_costs_the_robot_and_the_health_bar_its_damage()
    {
        using var rig = new GameplayRig(settings: s => GameplayRig.Career(s, 1));
        rig.StartLevel();
        rig.Frames(2);
        float before = rig.RobotHealth.CurrentHealth;
        var floor = new GameObject("Floor");
        // The box is 1 thick and centred at −0.5, so its top lies at y 0.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(200f, 1f, 200f));
        rig.Seconds(0.5);
        // The aim point is read after the half second on the floor, because a position taken
        // earlier could differ from where the robot stands when the gun fires.
        Vector3 chest = rig.Robot.Transform.Position + new Vector3(0f, 1.5f, 0f);
        WeaponLauncher gun = WeaponRig.Gun(WeaponRig.BulletTemplate(damage: 12), chest + new Vector3(0f, 0f, -15f));
        rig.Seconds(0.3);
        gun.Shoot();
        rig.Seconds(1);

        Assert.Equal(before - 12f, rig.RobotHealth.CurrentHealth);
        // The robot's health and the game's own figure are stored separately, and both must drop
        // by the same 12 from the same starting value.
        Assert.Equal(before - 12f, rig.Game.playerHealth);
    }

    [Fact]
    public void A_timed_projectile_detonates_by_itself_after_its_time()
    {
        using var rig = new WeaponRig();
        // The grenade stays where it is fired, and its lifetime of 5 exceeds the 2 s limit of the
        // loop below. An end near half a second can then come only from TimeActive.
        GameObject grenade = WeaponRig.BulletTemplate(speed: 0f, lifetime: 5);
        grenade.GetComponent<Damage>()!.HitedActive = false;
        grenade.GetComponent<Damage>()!.TimeActive = 0.5f;
        WeaponLauncher gun = WeaponRig.Gun(grenade, new Vector3(0f, 1f, 0f));
        rig.Seconds(0.3);
        gun.Shoot();
        float fired = Time.GameTime;
        // The 2 s limit makes a grenade that never goes off fail the range check instead of
        // hanging the test.
        while (WeaponRig.Flying<MoverBullet>() > 0 && Time.GameTime < fired + 2f)
        {
            rig.Frames(1);
        }

        // Detonation may not come early and may lag by at most two frames of a sixtieth, which
        // gives 0.5 to about 0.533 s.
        Assert.InRange(Time.GameTime - fired, 0.5f, 0.5f + (2f / 60f));
    }

    [Fact]
    public void An_explosion_pushes_bodies_less_the_farther_they_are_and_hurts_each_target_in_reach_once()
    {
        using var rig = new WeaponRig(floor: false);
        // Without gravity and floor the blast is the sole source of motion, so the body out of
        // reach can be compared with a speed of exactly 0.
        Physics.Gravity = Vector3.Zero;
        // Crates are unit cubes of equal mass on the x axis, so their speeds compare as the forces
        // do. Their nearest faces lie half a unit closer than the centres: 2, 7 and 12.5 from the
        // blast, the last beyond the radius of 10.
        Rigidbody Crate(string name, float x)
        {
            var go = new GameObject(name) { Tag = "Vehicle" };
            go.Transform.Position = new Vector3(x, 0f, 0f);
            go.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
            go.AddComponent<HitLog>();
            return go.AddComponent<Rigidbody>(b => b.Mass = 10f);
        }

        Rigidbody near = Crate("Near", 2.5f);
        Rigidbody far = Crate("Far", 7.5f);
        Rigidbody beyond = Crate("Beyond", 13f);

        // A target with two colliders, one spared target and the one who fired.
        HitLog twin = WeaponRig.Target("Twin", new Vector3(0f, 0f, 3f), Vector3.One);
        // The second collider spans z 3.7 to 4.7 and the first 2.5 to 3.5, so the blast reaches
        // both. One pack and a total of 40, not 80, show that colliders of one target are merged.
        var second = new GameObject("TwinPart", twin.GameObject);
        second.Transform.LocalPosition = new Vector3(0f, 0f, 1.2f);
        second.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
        twin.GameObject.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        HitLog spared = WeaponRig.Target("Spared", new Vector3(0f, 0f, -3f), Vector3.One, "Friend");
        HitLog shooter = WeaponRig.Target("Shooter", new Vector3(-3f, 0f, 0f), Vector3.One);
        rig.Frames(2);

        // No launcher is involved, so the ignore list and the owner are set by hand here.
        var bomb = new GameObject("Bomb");
        Damage damage = bomb.AddComponent<Damage>(d =>
        {
            d.Explosive = true;
            d.ExplosionRadius = 10f;
            d.DamageRadius = 10f;
            d.ExplosionForce = 400f;
            d.Damage = 40;
            d.IgnoreTag = ["Friend"];
            d.Owner = shooter.GameObject;
        });
        damage.Explode(Vector3.Zero);
        rig.Frames(2);

        float nearSpeed = near.Velocity.Length();
        float farSpeed = far.Velocity.Length();
        // Both speeds must be above zero before their ratio means anything. The expected ratio is
        // 0.8 / 0.3, about 2.7, compared to one decimal.
        Assert.True(nearSpeed > 0f && farSpeed > 0f);
        Assert.Equal(0f, beyond.Velocity.Length());

        // Linear fall-off to the nearest point of each body: 1 − 2/10 near, 1 − 7/10 far.
        Assert.Equal(0.8f / 0.3f, nearSpeed / farSpeed, 1);
        Assert.True(near.Velocity.X > 0f && near.Velocity.Y > 0f, "pushed away and lifted");

        Assert.Equal(1, near.GetComponent<HitLog>()!.Packs);
        Assert.Equal(1, far.GetComponent<HitLog>()!.Packs);
        Assert.Equal(0, beyond.GetComponent<HitLog>()!.Packs);
        Assert.Equal(1, twin.Packs);
        Assert.Equal(40, twin.Total);
        Assert.Equal(0, spared.Packs);
        Assert.Equal(0, shooter.Packs);
        // An explosion delivers damage packs but no separate health reduction, unlike a bullet's
        // hit.
        Assert.Equal(0, near.GetComponent<HitLog>()!.Reductions);
    }

    [Fact]
    public void Fast_bullets_hit_thin_walls_and_small_targets_at_every_angle()
    {
        // At a step of 1/60 s a bullet of speed 300 covers 5 units per step, far more than the 0.2
        // of a thin wall. Testing positions alone would jump over it, so the path between them has
        // to be checked.
        using var rig = new WeaponRig(fixedDelta: 1f / 60f, floor: false);
        var walls = new List<HitLog>();
        var guns = new List<WeaponLauncher>();
        GameObject bullet = WeaponRig.BulletTemplate(speed: 300f, lifetime: 1);
        // Lanes lie 1000 units apart, and a bullet lives 1 s at speed 300, so no shot can reach a
        // neighbour's wall.
        for (int i = 0; i < 12; i++)
        {
            float yaw = i * 15f;
            Quaternion turn = Orientation.Euler(0f, yaw, 0f);
            Vector3 origin = new Vector3(i * 1000f, 0f, 0f);
            // Distances run from 37.3 to 48.3 in whole units, so walls fall at different points
            // within the 5-unit step. Each wall is also turned by −40 to 37 degrees against its
            // line of fire.
            Vector3 wallAt = origin + Vector3.Transform(new Vector3(0f, 0f, 37.3f + i), turn);
            var wall = new GameObject("Wall" + i);
            wall.Transform.SetPositionAndRotation(wallAt, Orientation.Euler(0f, yaw + (i * 7f) - 40f, 0f));
            wall.AddComponent<BoxCollider>(b => b.Size = i % 2 == 0 ? new Vector3(3f, 3f, 0.2f) : new Vector3(0.5f, 0.5f, 0.5f));
            walls.Add(wall.AddComponent<HitLog>());
            // Zero spread aims each gun at the centre of its wall; a scattered shot could miss the
            // half-unit cubes.
            guns.Add(WeaponRig.Gun(bullet, origin, yaw, l => l.Spread = 0f));
        }

        rig.Seconds(0.3);
        foreach (WeaponLauncher gun in guns)
        {
            gun.Shoot();
        }

        rig.Seconds(1);
        Assert.All(walls, w => Assert.Equal(1, w.Packs));
    }
}
