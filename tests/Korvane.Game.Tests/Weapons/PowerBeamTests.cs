/*
 * Fires the robot's two beams through the calls its animation events make and checks damage,
 * pooling and growth. The method names do not match the beams: EnableStomachBeam launches the
 * chest beam held by laserBeam, and Exploder launches the one held by laserStomachBeam. Each test
 * starts from Rig, and the damage tests add enemies whose DamageManager lists the amount of every
 * hit, so comparing the whole list checks both damage and number of strikes.
 */
using System.Numerics;
using Korvane.Game.Content.Props;
using Korvane.Game.Weapons;
using Korvane.Platform.Objects;

namespace Korvane.Game.Tests.Weapons;

/// <summary>The powers' beams are the weapon kit's: launched by the animation events, taken from the kit's pool, hitting through its one way.</summary>
public sealed class PowerBeamTests
{
    [Fact]
    public void The_chest_beam_strikes_the_first_enemy_ahead_once_and_leaves_one_behind_it_alone()
    {
        using var rig = Rig();
        DamageManager near = Enemy(rig, "Near", new Vector3(0f, 0f, 15f));
        DamageManager behind = Enemy(rig, "Behind", new Vector3(0f, 0f, 22f));

        rig.Shooting.EnableStomachBeam();
        Assert.True(rig.RunUntil(() => near.Hits.Count > 0, 1.0));
        // The extra time outlasts the hit, so a second strike, or one on the enemy seven units
        // further back, would show in the lists.
        rig.Seconds(1.2);

        Assert.Equal([Arsenal.ChestBeamDamage], near.Hits);
        Assert.Empty(behind.Hits);
    }

    [Fact]
    public void The_stomach_beam_explodes_where_it_strikes_and_hurts_everyone_near_there_once()
    {
        using var rig = Rig();
        DamageManager struck = Enemy(rig, "Struck", new Vector3(0f, 0f, 15f));
        DamageManager beside = Enemy(rig, "Beside", new Vector3(3f, 0f, 15f));
        // Six units beyond the blast radius from the struck enemy leaves room for the impact point
        // not being exactly at its centre.
        DamageManager far = Enemy(rig, "Far", new Vector3(Arsenal.StomachBeamRadius + 6f, 0f, 15f));

        rig.Shooting.Exploder();
        Assert.True(rig.RunUntil(() => struck.Hits.Count > 0, 1.0));
        rig.Seconds(1.2);

        Assert.Equal([Arsenal.StomachBeamDamage], struck.Hits);
        Assert.Equal([Arsenal.StomachBeamDamage], beside.Hits);
        Assert.Empty(far.Hits);
    }

    [Fact]
    public void Beams_come_warm_from_the_kits_pool_and_go_back_so_repeated_powers_make_no_new_copies()
    {
        using var rig = Rig();
        GameObject chest = rig.Shooting.laserBeam!.GetCurrentWeapon()!.Missile!;
        GameObject stomach = rig.Shooting.laserStomachBeam!.GetCurrentWeapon()!.Missile!;
        // Stock before any shot means the copies were made ahead of time.
        Assert.True(rig.Registry.Pool.StockOf(chest) > 0);

        rig.Shooting.EnableStomachBeam();
        rig.Shooting.Exploder();
        rig.Seconds(1.5);
        // The count is taken after one full round and not at the start, so copies needed for the
        // first use are allowed and later ones are not.
        int made = rig.Registry.Pool.CreatedOf(chest) + rig.Registry.Pool.CreatedOf(stomach);
        for (int i = 0; i < 4; i++)
        {
            rig.Shooting.EnableStomachBeam();
            rig.Shooting.Exploder();
            rig.Seconds(1.5);
        }

        Assert.Equal(made, rig.Registry.Pool.CreatedOf(chest) + rig.Registry.Pool.CreatedOf(stomach));
        // Made and in stock being equal means that no chest beam is still out after its last use.
        Assert.Equal(rig.Registry.Pool.CreatedOf(chest), rig.Registry.Pool.StockOf(chest));
    }

    [Fact]
    public void A_beam_grows_out_of_the_robot_to_its_length_rather_than_starting_through_it()
    {
        using var rig = Rig();
        rig.Shooting.EnableStomachBeam();
        BeamStretch beam = Assert.Single(GameObject.FindObjectsOfType<BeamStretch>());
        // Read before any frame has run, so the beam must already be at zero when it is launched.
        Assert.Equal(0f, beam.CurrentLength);

        rig.Frames(2);
        Assert.InRange(beam.CurrentLength, 1f, beam.Length - 1f);
        Assert.True(beam.Column!.Position.Z >= rig.Shooting.laserBeam!.Transform.Position.Z - 0.01f, "the tail stays at the muzzle while it grows");
        rig.Seconds(0.2);
        Assert.Equal(beam.Length, beam.CurrentLength);
    }

    /// <summary>The robot a moment after the scene starts (a launcher's first shot waits for its cadence).</summary>
    private static PowerRig Rig()
    {
        var rig = new PowerRig(walking: false);
        rig.Seconds(0.2);
        return rig;
    }

    private static DamageManager Enemy(PowerRig rig, string name, Vector3 at)
    {
        GameObject target = PowerRig.Target(name, "Enemy", at);
        return target.AddComponent<DamageManager>();
    }
}
