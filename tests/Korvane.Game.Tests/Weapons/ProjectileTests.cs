/*
 * Fires enemy bullets, missiles and rockets at the player, a wall, an enemy gunner, the ground or
 * empty air, and checks damage, explosions and how long the shots live. A test gets a started
 * level from Range, builds a template with EnemyBullet or Rocket, clones it at a chosen position
 * and rotation, and lets the rig run long enough for the flight. Shots travel along their own
 * forward axis, which is +Z for an identity rotation, so the clone's pose alone decides what it
 * meets.
 */
using System.Numerics;
using Korvane.Game.Actors;
using Korvane.Game.Tests.Gameplay;
using Korvane.Game.Weapons;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Timing;

namespace Korvane.Game.Tests.Weapons;

public class ProjectileTests
{
    /// <summary>
    /// Starts a level and adds a 300 by 300 floor whose top is at height 0, then runs half a second
    /// before handing over the rig. The caller owns the rig and must dispose it.
    /// </summary>
    private static GameplayRig Range()
    {
        var rig = new GameplayRig(settings: s => GameplayRig.Career(s, 1));
        rig.StartLevel();
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(300f, 1f, 300f));
        rig.Seconds(0.5);
        return rig;
    }

    /// <summary>
    /// Builds a template, not a live bullet, so tests must Clone it. The collider is a trigger
    /// lying along Z (Direction 2), the line of flight, and gravity is off so the path stays level.
    /// </summary>
    private static GameObject EnemyBullet(GameObject impact)
    {
        GameObject t = GameObject.NewTemplate("EnemyBullet");
        t.Tag = "Bullet";
        t.AddComponent<Rigidbody>(b => b.UseGravity = false);
        t.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.1f;
            c.Height = 0.9f;
            c.Direction = 2;
            c.IsTrigger = true;
        });
        t.AddComponent<MoverBullet>(m =>
        {
            m.Speed = 35f;
            m.SpeedMax = 35f;
            m.Lifetime = 4;
        });
        t.AddComponent<Bullet>(b => b.hitImpact = impact);
        return t;
    }

    /// <summary>
    /// Builds a rocket template around the mover type under test, with the values that configure
    /// sets on it. Unlike the enemy bullet it has a solid collider, and continuous detection keeps
    /// the small, fast sphere from passing through a target between two physics steps.
    /// </summary>
    private static GameObject Rocket<T>(Action<T> configure)
        where T : Component, new()
    {
        GameObject t = GameObject.NewTemplate("Rocket");
        t.Tag = "Bullet";
        t.AddComponent<Rigidbody>(b =>
        {
            b.UseGravity = false;
            b.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        });
        t.AddComponent<SphereCollider>(s => s.Radius = 0.2f);
        t.AddComponent(configure);
        return t;
    }

    [Fact]
    public void An_enemy_bullet_costs_the_player_two_once_and_leaves_its_impact()
    {
        using GameplayRig rig = Range();
        GameObject impact = GameObject.NewTemplate("Impact");
        Vector3 chest = rig.Robot.Transform.Position + new Vector3(0f, 1.5f, 0f);
        float before = rig.Game.playerHealth;
        // The bullet starts 8 units behind the chest and flies at 35 units a second, so it arrives
        // after about 0.23 s. The rest of the second would show up a second hit as more than 2
        // points lost.
        EnemyBullet(impact).Clone(chest + new Vector3(0f, 0f, -8f), Quaternion.Identity);
        rig.Seconds(1);

        Assert.Equal(before - 2f, rig.Game.playerHealth);
        // Single also requires that the template itself is not found by the tag search, only the
        // clone left by the hit.
        Assert.Single(GameObject.FindGameObjectsWithTag("Untagged"), o => o.Name.StartsWith("Impact", StringComparison.Ordinal));
        Assert.Empty(GameObject.FindObjectsOfType<Bullet>());
    }

    [Fact]
    public void An_enemy_bullet_that_meets_a_wall_vanishes_there_hurting_nobody_and_one_meeting_nothing_goes_after_a_second_and_a_half()
    {
        using GameplayRig rig = Range();
        GameObject impact = GameObject.NewTemplate("Impact");
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(50f, 1.5f, 10f);
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(6f, 4f, 0.5f));
        float before = rig.Game.playerHealth;
        Bullet toWall = EnemyBullet(impact).Clone(new Vector3(50f, 1.5f, 0f), Quaternion.Identity).GetComponent<Bullet>()!;
        Bullet toNothing = EnemyBullet(impact).Clone(new Vector3(-60f, 40f, 0f), Quaternion.Identity).GetComponent<Bullet>()!;
        // The wall's near face is at Z 9.75, which the bullet reaches in about 0.28 s, so half a
        // second is enough. The other bullet is 40 units up and well to the side, with nothing in
        // its way.
        rig.Seconds(0.5);
        Assert.False(toWall.Exists());
        Assert.True(toNothing.Exists());
        Assert.Equal(before, rig.Game.playerHealth);
        // This brings the total to 1.55 s. The free bullet must be gone by then even though its
        // mover was given a Lifetime of 4.
        rig.Seconds(1.05);
        Assert.False(toNothing.Exists());
    }

    [Fact]
    public void An_enemy_missile_hurts_the_player_by_its_damage_once_with_its_explosion_at_the_contact()
    {
        using GameplayRig rig = Range();
        GameObject boom = GameObject.NewTemplate("Boom");
        Vector3 chest = rig.Robot.Transform.Position + new Vector3(0f, 1.5f, 0f);
        float before = rig.Game.playerHealth;
        GameObject missile = Rocket<MissileMover>(m =>
        {
            m.Lifetime = 5;
            m.Speed = 30f;
            m.collisionEffect = boom;
        }).Clone(chest + new Vector3(0f, 0f, -10f), Quaternion.Identity);
        // Ten units at 30 a second take about a third of a second. The test sets no damage, so the
        // 10 points checked below are the mover's own default.
        rig.Seconds(1);

        Assert.False(missile.Exists());
        Assert.Equal(before - 10f, rig.Game.playerHealth);
        GameObject effect = Assert.Single(GameObject.FindGameObjectsWithTag("Untagged"), o => o.Name.StartsWith("Boom", StringComparison.Ordinal));
        Assert.True(Vector3.Distance(effect.Transform.Position, chest) < 1.5f);
        rig.Seconds(2.1);
        // After 3.1 s in all the explosion only has to be inactive; the test does not ask for it
        // to be destroyed.
        Assert.False(effect.ActiveInHierarchy);
    }

    [Fact]
    public void A_rocket_hurts_an_enemy_gunner_and_against_the_ground_only_explodes()
    {
        using GameplayRig rig = Range();
        GameObject boom = GameObject.NewTemplate("Boom");
        var gunnerObject = new GameObject("Gunner") { Tag = "Enemy" };
        gunnerObject.Transform.Position = new Vector3(-40f, 0f, 20f);
        gunnerObject.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(1f, 2f, 1f);
            b.Center = new Vector3(0f, 1f, 0f);
        });
        EnemyFireGrounded gunner = gunnerObject.AddComponent<EnemyFireGrounded>(g => g.enemyHealth = 250f);
        GameObject rocket = Rocket<BazookaMissileMover>(m =>
        {
            m.Lifetime = 5;
            m.Speed = 40f;
            m.collisionEffect = boom;
        });
        // The first rocket flies 10 units along Z into the gunner and takes 100 of its 250 health.
        // The second is pitched 90 degrees to point straight down from height 3, so it meets only
        // the floor. Both explode, hence two effects.
        rocket.Clone(new Vector3(-40f, 1f, 10f), Quaternion.Identity);
        rocket.Clone(new Vector3(-20f, 3f, 0f), Korvane.Platform.Mathematics.Orientation.Euler(90f, 0f, 0f));
        rig.Seconds(1);

        Assert.Equal(150f, gunner.enemyHealth);
        Assert.Empty(GameObject.FindObjectsOfType<BazookaMissileMover>());
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Untagged").Count(o => o.Name.StartsWith("Boom", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A lifetime of 0 must remove the missile by the end of the first frame, while 2 must keep it
    /// alive past that frame and remove it by about 2.05 s. The second value is the same lifetime
    /// as a waiting time.
    /// </summary>
    [Theory]
    [InlineData(0, 0.0)]
    [InlineData(2, 2.0)]
    public void Projectiles_that_meet_nothing_go_after_their_lifetime_without_an_effect(int lifetime, double seconds)
    {
        using GameplayRig rig = Range();
        GameObject boom = GameObject.NewTemplate("Boom");
        // A pitch of -90 degrees points both shots straight up from height 80, away from the
        // floor.
        GameObject missile = Rocket<MissileMover>(m =>
        {
            m.Lifetime = lifetime;
            m.collisionEffect = boom;
        }).Clone(new Vector3(0f, 80f, 0f), Korvane.Platform.Mathematics.Orientation.Euler(-90f, 0f, 0f));
        GameObject plain = Rocket<PlayerBulletMover>(_ => { }).Clone(new Vector3(10f, 80f, 0f), Korvane.Platform.Mathematics.Orientation.Euler(-90f, 0f, 0f));
        rig.Frames(1);
        Assert.Equal(lifetime > 0, missile.Exists());
        rig.Seconds(seconds + 0.05);
        Assert.False(missile.Exists());
        // Tops the wait up to about 1.05 s for the plain shot, which keeps its default lifetime.
        // With 0 seconds this adds 1.0; with 2 the sum is negative, so Max turns it into no wait.
        rig.Seconds(Math.Max(0.0, 1.05 - seconds - 0.05));
        Assert.False(plain.Exists());
        Assert.DoesNotContain(GameObject.FindGameObjectsWithTag("Untagged"), o => o.Name.StartsWith("Boom", StringComparison.Ordinal));
    }

    [Fact]
    public void A_rocket_is_pushed_once_by_its_speed_over_its_mass()
    {
        using GameplayRig rig = Range();
        GameObject template = Rocket<PlayerBulletMover>(p => p.Speed = 40f);
        // The mass is set on the template before cloning, so the shot already has it when it is
        // pushed: speed 40 over mass 4 gives 10 units a second.
        template.GetComponent<Rigidbody>()!.Mass = 4f;
        GameObject shot = template.Clone(new Vector3(0f, 80f, 0f), Quaternion.Identity);
        rig.Frames(3);
        Assert.Equal(10f, shot.GetComponent<Rigidbody>()!.Velocity.Z, 2);
        // The same speed half a second later shows that the push is not repeated and nothing slows
        // the shot.
        rig.Seconds(0.5);
        Assert.Equal(10f, shot.GetComponent<Rigidbody>()!.Velocity.Z, 2);
        _ = Time.GameTime;
    }
}
