/*
 * Plays out a fight between one rifleman and the robot and checks the distance he keeps, the
 * rounds he fires, the health they cost and the reuse of pooled rounds. The weapon registry is
 * created before the level begins, and its pool supplies the rounds that the test counts. All the
 * figures come from one continuous run, so later checks build on the state left by earlier ones.
 */
using System.Numerics;
using Korvane.Game.Actors;
using Korvane.Game.Content.Effects;
using Korvane.Game.Content.People;
using Korvane.Game.Content.Props;
using Korvane.Game.Tests.Actors;
using Korvane.Game.Weapons;
using Korvane.Platform.Objects;

namespace Korvane.Game.Tests.Weapons;

/// <summary>The city's riflemen fight with guns of the weapon kit.</summary>
public sealed class RiflemanTests
{
    [Fact]
    public void A_rifleman_who_sees_the_player_stops_within_his_rifles_reach_and_fires_bursts_that_cost_it_health()
    {
        using var rig = new ActorRig(RunMode.Free);
        WeaponRegistry registry = new GameObject("WeaponRegistry").AddComponent<WeaponRegistry>();
        rig.Begin();
        rig.Robot.Transform.Position = Vector3.Zero;
        GameObject rifleman = ObjectPool.Spawn(CityPeople.Rifleman(1, new ActorEffects()), new Vector3(4f, 0f, 45f), Quaternion.Identity);
        EnemyGunAttack rifle = rifleman.GetComponent<EnemyGunAttack>()!;
        Assert.True(rifle.Range > rifleman.GetComponent<EnemyMeleeAttack>()!.range);

        // He starts about 45 units away, so the 16 seconds cover the walk into range as well as at
        // least two full bursts.
        rig.Seconds(16);
        Vector3 to = rig.Robot.Transform.Position - rifleman.Transform.Position;
        // Height is dropped so that only the distance along the ground is compared with the range.
        to.Y = 0f;
        Assert.InRange(to.Length(), rifle.range - 6f, rifle.range + 0.5f);
        Assert.Equal(0, rifleman.GetComponent<EnemyMeleeAttack>()!.Landed);
        int fired = rifle.Fired;
        Assert.True(fired >= rifle.burst * 2, $"{fired} rounds fired");

        // Every round that strikes costs the robot the rifle's damage once; some go wide.
        float lost = 150f - rig.Gameplay.RobotHealth.CurrentHealth;
        Assert.True(lost > 0f && lost <= fired * Arsenal.EnemyRifleDamage, $"lost {lost} to {fired} rounds");
        // A remainder of zero means the loss is a whole number of rifle hits, with no other damage
        // mixed in.
        Assert.Equal(0f, lost % Arsenal.EnemyRifleDamage);

        // The rounds come from the kit's pool: another minute of fire makes no new copies.
        GameObject round = rifleman.GetComponentInChildren<WeaponLauncher>()!.Missile!;
        int made = registry.Pool.CreatedOf(round);
        Assert.True(made > 0);
        // Health goes back to 150 so that the robot does not enter the next ten seconds of fire
        // already worn down.
        rig.Gameplay.RobotHealth.CurrentHealth = 150f;
        rig.Seconds(10);
        Assert.True(rifle.Fired > fired);
        Assert.Equal(made, registry.Pool.CreatedOf(round));
    }
}
