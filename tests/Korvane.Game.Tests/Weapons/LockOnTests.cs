/*
 * Checks how a gun comes by its target, from the tag finder that lists candidates to the lock or
 * the aimed object a shot goes to. Each test builds its own WeaponRig, places targets and a gun
 * set up in a callback, then steps game time in frames or seconds before it reads the gun's
 * fields. Positions matter: the gun stands at the origin looking along +Z, so a target's X and Z
 * decide both its distance and how far off the aim it lies.
 */
using System.Numerics;
using Korvane.Game.Weapons;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Game.Tests.Weapons;

public class LockOnTests
{
    [Fact]
    public void The_finder_answers_nothing_on_a_tags_first_request_and_its_objects_after_a_refresh()
    {
        using var rig = new WeaponRig();
        WeaponRig.Target("A", new Vector3(0f, 1f, 10f), Vector3.One);
        rig.Frames(1);
        TagFinder finder = rig.Registry!.Finder;
        Assert.Empty(finder.FindTag("Enemy"));
        // The same frame's second request already sees A. It also counts as the request that lets
        // the next frame refresh the list, which is how B is in it below.
        Assert.Single(finder.FindTag("Enemy"));
        WeaponRig.Target("B", new Vector3(0f, 1f, 12f), Vector3.One);
        rig.Frames(1);
        Assert.Equal(2, finder.FindTag("Enemy").Count);
        rig.Frames(1);

        // A list not asked for keeps its last content.
        WeaponRig.Target("C", new Vector3(0f, 1f, 14f), Vector3.One);
        // The frame before C was placed used up the last request, so these three frames leave the
        // list at two. The stale read that follows asks again, and one more frame brings C in.
        rig.Frames(3);
        Assert.Equal(2, finder.FindTag("Enemy").Count);
        rig.Frames(1);
        Assert.Equal(3, finder.FindTag("Enemy").Count);
    }

    [Fact]
    public void A_seeker_locks_the_nearest_target_in_its_cone_once_the_lock_time_has_passed()
    {
        using var rig = new WeaponRig();
        HitLog near = WeaponRig.Target("Near", new Vector3(3f, 1f, 30f), Vector3.One);
        WeaponRig.Target("Far", new Vector3(-3f, 1f, 60f), Vector3.One);
        // Aside is about as far off as Near, 30 units, but roughly 80 degrees off the aim, so it
        // tests the cone. TooFar lies almost straight ahead at 260 units and tests the range.
        WeaponRig.Target("Aside", new Vector3(-30f, 1f, 5f), Vector3.One);
        WeaponRig.Target("TooFar", new Vector3(8f, 1f, 260f), Vector3.One);
        WeaponLauncher gun = WeaponRig.Gun(null, new Vector3(0f, 1f, 0f), configure: l =>
        {
            l.Seeker = true;
            l.TimeToLock = 2f;
        });

        rig.Seconds(1.5);
        Assert.Null(gun.target);
        Assert.Same(near.GameObject, gun.LockCandidate);
        rig.Seconds(0.6);
        Assert.Same(near.GameObject, gun.target);

        // Turned away, the gun drops the lock and times it again from then.
        gun.Transform.Rotation = Korvane.Platform.Mathematics.Orientation.Euler(0f, 90f, 0f);
        rig.Frames(1);
        Assert.Null(gun.target);
        // The counter restarts at the moment the lock drops, so after turning back the full two
        // seconds must pass again: still nothing at 1.5, locked by 2.1.
        float dropped = gun.timetolockcount;
        Assert.Equal(Time.GameTime, dropped, 3);
        gun.Transform.Rotation = System.Numerics.Quaternion.Identity;
        rig.Seconds(1.5);
        Assert.Null(gun.target);
        rig.Seconds(0.6);
        Assert.Same(near.GameObject, gun.target);
    }

    [Fact]
    public void An_object_under_the_aiming_ray_is_locked_before_any_other_and_a_gun_that_is_not_current_does_not_lock()
    {
        using var rig = new WeaponRig();
        WeaponRig.Target("Near", new Vector3(4f, 1f, 20f), Vector3.One);
        HitLog aimed = WeaponRig.Target("Aimed", new Vector3(0f, 1f, 80f), new Vector3(3f, 3f, 3f));
        WeaponLauncher gun = WeaponRig.Gun(null, new Vector3(0f, 1f, 0f), configure: l =>
        {
            l.Seeker = true;
            l.TimeToLock = 0.5f;
            l.OnActive = false;
        });
        // One second is twice the lock time, so a missing target here comes from OnActive and not
        // from too short a wait.
        rig.Seconds(1);
        Assert.Null(gun.target);

        gun.OnActive = true;
        rig.Frames(2);
        Assert.Same(aimed.GameObject, gun.AimObject);
        Assert.Same(aimed.GameObject, gun.target);
        // The aim point is on the near face of the box: centre at 80, less half its depth of 3,
        // gives 78.5.
        Assert.Equal(78.5f, gun.AimPoint.Z, 2);
    }

    [Fact]
    public void A_gun_aiming_through_the_screen_fires_at_what_lies_under_the_pointer()
    {
        using var rig = new WeaponRig();
        var cam = new GameObject("Camera");
        cam.Transform.Position = new Vector3(0f, 5f, -10f);
        var camera = cam.AddComponent<Korvane.Platform.Rendering.Camera>();
        HitLog left = WeaponRig.Target("Left", new Vector3(-12f, 2f, 30f), new Vector3(3f, 3f, 1f));
        HitLog right = WeaponRig.Target("Right", new Vector3(12f, 2f, 30f), new Vector3(3f, 3f, 1f));
        WeaponLauncher gun = WeaponRig.Gun(WeaponRig.BulletTemplate(speed: 200f), new Vector3(0f, 1f, 0f), configure: l =>
        {
            l.OnScreenAiming = true;
            l.CurrentCamera = camera;
            l.Spread = 0f;
        });
        // The pointer is put where the camera, set behind and above the gun, sees the right
        // target. Gun and camera look from different places, so a hit proves the shot goes to the
        // world point under the pointer.
        Vector3 screen = camera.WorldToScreenPoint(right.Transform.Position);
        rig.Engine.GetSystem<Korvane.Platform.Input.InputSystem>().MousePosition = new System.Numerics.Vector2(screen.X, screen.Y);
        rig.Seconds(0.3);
        Assert.Same(right.GameObject, gun.AimObject);
        gun.Shoot();
        rig.Seconds(0.5);
        Assert.Equal(1, right.Packs);
        Assert.Equal(0, left.Packs);
    }
}
