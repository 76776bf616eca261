/*
 * Follows missiles from launch to hit, loss of target or self-detonation. A launcher fires a copy
 * of a template from WeaponRig, the test picks up the flying MoverMissile, and frames are stepped
 * one at a time where the exact moment counts. A missile gets its target either from the gun at
 * launch or from its own search through the registry's tag finder. Loops that wait for an event
 * have a time or frame limit, so a missile that never arrives fails an assertion instead of
 * hanging the run.
 */
using System.Numerics;
using Korvane.Game.Weapons;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Timing;

namespace Korvane.Game.Tests.Weapons;

public class MissileTests
{
    [Fact]
    public void A_missile_fired_with_a_locked_target_homes_onto_it_while_it_moves()
    {
        using var rig = new WeaponRig();
        // The car starts about 67 units away and 27 degrees to the left, and moves right at 8
        // units a second, so a missile flying straight ahead from the gun would not follow it.
        HitLog car = WeaponRig.Target("Car", new Vector3(-30f, 1f, 60f), new Vector3(2f, 1.5f, 4f));
        car.GameObject.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        car.GameObject.AddComponent<Cruise>(c => c.Velocity = new Vector3(8f, 0f, 0f));
        WeaponLauncher gun = WeaponRig.Gun(WeaponRig.MissileTemplate(speed: 3000f, damping: 12f), new Vector3(0f, 1f, 0f), configure: l =>
        {
            l.Seeker = true;
            l.TimeToLock = 0.5f;
            l.AimDirection = 0.5f;
            l.DistanceLock = 150f;
        });
        rig.Seconds(1);
        Assert.Same(car.GameObject, gun.target);
        gun.Shoot();
        MoverMissile missile = GameObject.FindObjectsOfType<MoverMissile>()[0];
        Assert.Same(car.GameObject, missile.Target);

        float fired = Time.GameTime;
        while (car.Packs == 0 && Time.GameTime < fired + 5f)
        {
            rig.Frames(1);
        }

        Assert.Equal(1, car.Packs);
        // From -30 at 8 units a second the car passes -20 after 1.25 seconds, a quarter of a
        // second or more after the shot.
        Assert.True(car.Transform.Position.X > -20f, "the car had moved on well before the hit");
    }

    [Fact]
    public void A_seeking_missile_without_a_target_flies_straight_for_its_lock_delay_then_finds_the_nearest_in_its_cone()
    {
        using var rig = new WeaponRig();
        HitLog far = WeaponRig.Target("Far", new Vector3(6f, 1f, 55f), Vector3.One * 2f);
        HitLog near = WeaponRig.Target("Near", new Vector3(-5f, 1f, 40f), Vector3.One * 2f);
        // Behind is the closest of the three at 20 units, against about 40 for Near and 55 for
        // Far, so choosing Near shows that the cone is applied before distance.
        WeaponRig.Target("Behind", new Vector3(0f, 1f, -20f), Vector3.One * 2f);
        WeaponLauncher gun = WeaponRig.Gun(WeaponRig.MissileTemplate(speed: 1000f, seeker: true), new Vector3(0f, 1f, 0f), configure: l => l.Spread = 0f);
        // The finder answers a tag's first request with an empty list. Asking once here means the
        // missile's first search finds the enemies, and the frame count below stays exact.
        rig.Registry!.Finder.FindTag("Enemy");
        rig.Seconds(0.3);
        gun.Shoot();
        MoverMissile missile = GameObject.FindObjectsOfType<MoverMissile>()[0];

        int frames = 0;
        while (missile.Target is null && frames < 100)
        {
            rig.Frames(1);
            frames++;
            // The heading is checked on frames 1 to 41 and left free after that. The limit is a
            // fixed number while the count below follows DurationLock, so a change to that field's
            // default affects both.
            Assert.True(frames > 41 || missile.Transform.Forward.Z > 0.9999f, "straight until its first search");
        }

        Assert.Equal(missile.DurationLock + 2, frames);
        Assert.Same(near.GameObject, missile.Target);
        Assert.True(missile.locked);

        rig.Seconds(3);
        Assert.Equal(1, near.Packs);
        Assert.Equal(0, far.Packs);
    }

    [Fact]
    public void A_missile_detonates_by_itself_half_a_second_before_its_lifetime()
    {
        using var rig = new WeaponRig();
        var effect = GameObject.NewTemplate("Boom");
        effect.AddComponent<PooledObject>();
        effect.AddComponent<Marker>();
        GameObject template = WeaponRig.MissileTemplate(speed: 100f, lifeTime: 2f);
        template.GetComponent<Damage>()!.Effect = effect;
        WeaponLauncher gun = WeaponRig.Gun(template, new Vector3(0f, 20f, 0f));
        rig.Seconds(0.3);
        gun.Shoot();
        float fired = Time.GameTime;
        while (WeaponRig.Flying<MoverMissile>() > 0 && Time.GameTime < fired + 3f)
        {
            rig.Frames(1);
        }

        // A lifetime of 2 seconds less the half second gives 1.5. The two extra frames allow for
        // the step in which the missile goes off and the one in which the loop notices.
        Assert.InRange(Time.GameTime - fired, 1.5f, 1.5f + (2f / 60f));
        Assert.Equal(1, WeaponRig.Flying<Marker>());
    }

    [Fact]
    public void A_missile_lets_go_of_a_target_that_leaves_its_cone()
    {
        using var rig = new WeaponRig();
        HitLog target = WeaponRig.Target("Target", new Vector3(0f, 1f, 30f), Vector3.One);
        WeaponLauncher gun = WeaponRig.Gun(WeaponRig.MissileTemplate(speed: 400f, damping: 0f), new Vector3(0f, 1f, 0f));
        rig.Seconds(0.3);
        // The gun is no seeker here, so the target is set by hand and passes to the missile at
        // launch. The check one frame later shows that a target ahead is kept, so the loss that
        // follows comes from the jump.
        gun.target = target.GameObject;
        gun.Shoot();
        MoverMissile missile = GameObject.FindObjectsOfType<MoverMissile>()[0];
        rig.Frames(1);
        Assert.Same(target.GameObject, missile.Target);

        // Jumped to the side (faster than the missile can turn), the target falls out of the cone.
        target.Transform.Position = new Vector3(40f, 1f, 5f);
        rig.Frames(2);
        Assert.Null(missile.Target);
        Assert.False(missile.locked);
    }

    /// <summary>
    /// Carries no behaviour: it is put on the explosion template so that the test can count the
    /// effects in the scene by type.
    /// </summary>
    internal sealed class Marker : Component
    {
    }

    /// <summary>Drives a kinematic body along a straight line at a fixed velocity.</summary>
    internal sealed class Cruise : Component
    {
        public Vector3 Velocity;

        /// <summary>
        /// The body is looked up on the same object at each step, so a Rigidbody must be there
        /// before the first physics step.
        /// </summary>
        protected override void FixedUpdate() => GetComponent<Rigidbody>()!.MovePosition(Transform.Position + (Velocity * Time.DeltaTime));
    }
}
