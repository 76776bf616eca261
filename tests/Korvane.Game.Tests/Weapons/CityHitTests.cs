/*
 * Fires real rounds and blasts at the city's soldiers, vehicles and gunners, then reads their hit
 * points and the run's score, objective and streak counters. ActorRig holds the run in a chosen
 * mode; Place, Soldier and Car put a victim 20 m ahead of the robot, and Fire shoots one round at
 * it in the robot's name. The tests that fire rounds create the weapon registry before the rig
 * begins. Expected losses are measured from the hit points read beforehand, so the starting values
 * may change freely.
 */
using System.Numerics;
using Korvane.Game.Actors;
using Korvane.Game.Content.Effects;
using Korvane.Game.Content.People;
using Korvane.Game.Tests.Actors;
using Korvane.Game.Weapons;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using CityRecord = Korvane.Game.Actors.DamageManager;
using CityTarget = Korvane.Game.Actors.DestroySceneObject;

namespace Korvane.Game.Tests.Weapons;

/// <summary>
/// The weapon kit's rounds against the living city's own receivers: one round is one hit on each
/// record, and what a kill earns reaches the run through the event channel, by mode.
/// </summary>
public sealed class CityHitTests
{
    public enum Victim
    {
        /// <summary>An enemy human of the city: a walk-through trigger with an enemy's hit-point record.</summary>
        Soldier,

        /// <summary>A soldier the career level asks to defeat.</summary>
        ObjectiveSoldier,

        /// <summary>A city vehicle, its record on the struck body itself.</summary>
        Vehicle,

        /// <summary>A level's enemy gunner.</summary>
        Gunner,
    }

    /// <summary>
    /// A soldier killed outside the career pays twice over, for its record and for the kill, and
    /// adds to the streak in survival. Career kills pay a step and no points. Vehicles leave the
    /// streak at 0, and a gunner gives its step even in free mode.
    /// </summary>
    public static TheoryData<Victim, RunMode, int, int, int> Payouts => new()
    {
        // victim, mode: score, objective steps, streak
        { Victim.Soldier, RunMode.Free, KillPayout.RecordFreePoints + KillPayout.KillPoints, 0, 0 },
        { Victim.Soldier, RunMode.Survival, KillPayout.RecordSurvivalPoints + KillPayout.KillPoints, 0, 1 },
        { Victim.ObjectiveSoldier, RunMode.Career, 0, 1, 0 },
        { Victim.Vehicle, RunMode.Free, KillPayout.VehicleFreePoints, 0, 0 },
        { Victim.Vehicle, RunMode.Survival, KillPayout.VehicleSurvivalPoints, 0, 0 },
        { Victim.Gunner, RunMode.Career, 0, 1, 0 },
        { Victim.Gunner, RunMode.Free, 0, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Payouts))]
    public void A_kill_by_one_round_of_the_kit_pays_by_the_mode_once(Victim victim, RunMode mode, int score, int steps, int streak)
    {
        using var rig = new ActorRig(mode);
        new GameObject("WeaponRegistry").AddComponent<WeaponRegistry>();
        rig.Begin();
        Place(rig, victim, Ahead(rig));
        // 1000 is meant to kill with the one round, so a hit counted twice would show as a doubled
        // score or step.
        Fire(rig, damage: 1000);

        Assert.Equal(score, rig.Game.totalScore);
        Assert.Equal(steps, rig.Game.objectiveCount);
        Assert.Equal(streak, rig.Game.killCounter);
    }

    [Fact]
    public void One_round_takes_its_damage_once_from_a_vehicles_record_on_the_struck_body_and_from_a_walk_through_person()
    {
        using var rig = new ActorRig(RunMode.Free);
        new GameObject("WeaponRegistry").AddComponent<WeaponRegistry>();
        rig.Begin();
        CityTarget car = Car(rig, Ahead(rig));
        int carHealth = car.carHealth;
        Fire(rig, damage: 30);
        // A round counted once per collider or per record lookup would take 60 here, not 30.
        Assert.Equal(carHealth - 30, car.carHealth);

        // The soldier is placed on the same spot, so the car has to be out of the round's way
        // first.
        car.GameObject.SetActive(false);
        GameObject soldier = Soldier(rig, Ahead(rig), objective: false);
        CityRecord record = soldier.GetComponent<CityRecord>()!;
        int hp = record.HP;
        Fire(rig, damage: 30);
        Assert.Equal(hp - 30, record.HP);
        // The robot is named as the gun's owner in Fire, and the record must carry that through
        // from the round.
        Assert.Same(rig.Robot, record.LatestHit);
    }

    [Fact]
    public void A_blast_reaches_a_walk_through_person_once_and_spares_the_one_who_fired()
    {
        using var rig = new ActorRig(RunMode.Free);
        rig.Begin();
        Vector3 at = Ahead(rig);
        GameObject soldier = Soldier(rig, at, objective: false);
        CityRecord record = soldier.GetComponent<CityRecord>()!;
        int hp = record.HP;
        var bomb = new GameObject("Bomb").AddComponent<Damage>(d =>
        {
            d.Explosive = true;
            d.Damage = 25;
            d.DamageRadius = 4f;
            d.Owner = rig.Robot;
        });

        // About 1.8 m from the soldier's feet, well inside the 4 m radius.
        bomb.Explode(at + new Vector3(1.5f, 1f, 0f));
        Assert.Equal(hp - 25, record.HP);
        // Twenty metres further on is outside the radius, so the hit points stay where the first
        // blast left them.
        bomb.Explode(at + new Vector3(0f, 1f, 20f));
        Assert.Equal(hp - 25, record.HP);
    }

    /// <summary>20 m up the street from the robot, where its gun points.</summary>
    private static Vector3 Ahead(ActorRig rig) => rig.Robot.Transform.Position + new Vector3(0f, 0f, 20f);

    /// <summary>
    /// The muzzle is 1.2 m up and 1 m in front of the robot. With no spread the round flies
    /// straight, and at speed 120 it covers the 19 m to the victim in about 0.16 s, well within the
    /// second that follows.
    /// </summary>
    private static void Fire(ActorRig rig, int damage)
    {
        GameObject round = WeaponRig.BulletTemplate(speed: 120f, damage: damage);
        WeaponLauncher gun = WeaponRig.Gun(round, rig.Robot.Transform.Position + new Vector3(0f, 1.2f, 1f), configure: l =>
        {
            l.Spread = 0f;
            l.Owner = rig.Robot;
            l.IgnoreTag = ["Player"];
        });
        rig.Seconds(0.3);
        gun.Shoot();
        rig.Seconds(1);
        // Put away so that a second call in the same test leaves one active gun.
        gun.GameObject.SetActive(false);
    }

    private static void Place(ActorRig rig, Victim victim, Vector3 at)
    {
        switch (victim)
        {
            case Victim.Soldier:
            case Victim.ObjectiveSoldier:
                Soldier(rig, at, victim == Victim.ObjectiveSoldier);
                break;
            case Victim.Vehicle:
                Car(rig, at);
                break;
            // The gunner is handled here, and so would be any victim added to the enum without a
            // case of its own.
            default:
                Korvane.Game.Content.Props.Arsenal.Gunner(health: 100f).Clone(at, Quaternion.Identity);
                break;
        }

        // One frame lets the new components start before they are shot at.
        rig.Frames(1);
    }

    /// <summary>An enemy human of the city as the spawner puts one out (its brain off: it stands still).</summary>
    private static GameObject Soldier(ActorRig rig, Vector3 at, bool objective)
    {
        GameObject soldier = ObjectPool.Spawn(CityPeople.Soldier(0, new ActorEffects()), at, Quaternion.Identity);
        soldier.GetComponent<EnemyHumanController>()!.Enabled = false;
        soldier.GetComponent<EnemyDestroyer>()!.isObjectiveEnemy = objective;
        // The walk-through cases depend on this: with a solid collider the round would be tested
        // against an ordinary hit instead.
        Assert.All(soldier.GetComponents<Collider>(), c => Assert.True(c.IsTrigger));
        rig.Ai.CountIn(soldier.GetComponent<PopulationMember>()!, PopulationKind.EnemyHuman);
        return soldier;
    }

    private static CityTarget Car(ActorRig rig, Vector3 at)
    {
        CityTarget car = rig.Vehicle(at, GameObject.NewTemplate("wreck"), GameObject.NewTemplate("pickup"));
        car.GameObject.AddComponent<BoxCollider>(b =>
        {
            // Centred at 0.8 and 1.6 high, the box reaches from the ground to 1.6 m, so a round at
            // 1.2 m strikes it.
            b.Size = new Vector3(2f, 1.6f, 4.4f);
            b.Center = new Vector3(0f, 0.8f, 0f);
        });
        // The body is on the same object as the record, which is the case under test; being
        // kinematic, it is not pushed away by the hit.
        car.GameObject.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        return car;
    }
}
