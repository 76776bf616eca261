/*
 * Checks what a death pays, how the population counts follow it, and how enemies, records, hazards
 * and blasts leave the world. A table crosses kinds of victim with run modes, and Kill turns each
 * row into the matching object and a lethal hit; the other tests take one rule at a time, such as
 * double hits, pooled reuse or distance. Tests that depend on the mode or the score call Begin
 * first, so that the game manager has read the mode. Results that depend on removal are read after
 * a frame or more, since destruction and the counts settle there and not inside the damage call.
 */
using System.Numerics;
using Korvane.Game.Actors;
using Korvane.Game.Core;
using Korvane.Game.Weapons;
using Korvane.Platform.Kits.MiniMap;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Tests.Actors;

/// <summary>What a defeat pays in each mode, once per death, and how enemy humans end.</summary>
public sealed class DefeatTests
{
    /// <summary>
    /// The kinds differ in which components and flags the victim carries, because those decide
    /// which payouts it triggers. Kill maps a value to an object, so a new value needs a case
    /// there: one without a case falls to the default and becomes a car.
    /// </summary>
    public enum Victim
    {
        /// <summary>An enemy human with an enemy's hit-point record and its end.</summary>
        EnemyHuman,

        /// <summary>The same, an objective enemy.</summary>
        ObjectiveEnemyHuman,

        /// <summary>An enemy human whose record is not marked as an enemy's.</summary>
        EnemyHumanWithoutRecord,

        /// <summary>An objective enemy human whose record is not marked as an enemy's.</summary>
        ObjectiveEnemyHumanWithoutRecord,

        /// <summary>A hit-point record marked as an enemy's, nothing else.</summary>
        RecordAlone,

        /// <summary>
        /// A car with a DestroySceneObject and no DamageManager, so it is destroyed through
        /// ReduceHealth and earns a vehicle's score.
        /// </summary>
        Vehicle,
        /// <summary>
        /// The same car with its objective flag set, which adds an objective step.
        /// </summary>
        ObjectiveVehicle,
    }

    /// <summary>
    /// An enemy human's score is a sum of two payouts: 200 for the human's end plus the record's
    /// 300 in free mode or 400 in survival, hence 500 and 600. RecordAlone shows the second part by
    /// itself. Kills rise with the human's end, outside career, and the streak in survival alone.
    /// In career nothing scores, and a marked record or an objective flag gives a step; a victim
    /// with both still gives one.
    /// </summary>
    public static TheoryData<Victim, RunMode, int, int, int, int> Table => new()
    {
        // victim, mode: score, objective steps, kills towards the ad countdown, streak
        { Victim.EnemyHuman, RunMode.Free, 500, 0, 1, 0 },
        { Victim.EnemyHuman, RunMode.Survival, 600, 0, 1, 1 },
        { Victim.EnemyHuman, RunMode.Career, 0, 1, 0, 0 },
        { Victim.ObjectiveEnemyHuman, RunMode.Free, 500, 1, 1, 0 },
        { Victim.ObjectiveEnemyHuman, RunMode.Survival, 600, 1, 1, 1 },
        { Victim.ObjectiveEnemyHuman, RunMode.Career, 0, 1, 0, 0 },
        { Victim.EnemyHumanWithoutRecord, RunMode.Free, 200, 0, 1, 0 },
        { Victim.EnemyHumanWithoutRecord, RunMode.Survival, 200, 0, 1, 1 },
        { Victim.EnemyHumanWithoutRecord, RunMode.Career, 0, 0, 0, 0 },
        { Victim.ObjectiveEnemyHumanWithoutRecord, RunMode.Career, 0, 1, 0, 0 },
        { Victim.RecordAlone, RunMode.Free, 300, 0, 0, 0 },
        { Victim.RecordAlone, RunMode.Survival, 400, 0, 0, 0 },
        { Victim.RecordAlone, RunMode.Career, 0, 1, 0, 0 },
        { Victim.Vehicle, RunMode.Free, 100, 0, 0, 0 },
        { Victim.Vehicle, RunMode.Survival, 250, 0, 0, 0 },
        { Victim.Vehicle, RunMode.Career, 0, 0, 0, 0 },
        { Victim.ObjectiveVehicle, RunMode.Free, 100, 1, 0, 0 },
        { Victim.ObjectiveVehicle, RunMode.Career, 0, 1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_defeat_pays_by_its_path_and_the_mode_once(Victim victim, RunMode mode, int score, int steps, int kills, int streak)
    {
        using var rig = new ActorRig(mode);
        rig.Begin();
        GameObject wreck = GameObject.NewTemplate("wreck");
        GameObject pickup = GameObject.NewTemplate("pickup");
        Kill(rig, victim, wreck, pickup);
        rig.Frames(2);

        Assert.Equal(score, rig.Game.totalScore);
        Assert.Equal(steps, rig.Game.objectiveCount);
        Assert.Equal(kills, rig.Game.temp);
        Assert.Equal(streak, rig.Game.killCounter);
        // The victims that were counted in have been given back by whichever path removed them.
        // RecordAlone was never counted, so for it the sum must simply stay at zero.
        Assert.Equal(0, rig.Ai.currentHumanEnemies + rig.Ai.currentVehicles);
    }

    [Fact]
    public void A_second_lethal_hit_in_the_same_step_pays_and_counts_nothing_more()
    {
        using var rig = new ActorRig(RunMode.Career);
        rig.Begin();
        GameObject enemy = rig.Enemy(Vector3.Zero, objective: true);
        var record = enemy.GetComponent<DamageManager>()!;
        // The record starts at 100 hit points, so 150 leaves -50. The second hit must be ignored
        // entirely; were it subtracted, the value would be -200.
        record.ApplyDamage(150);
        Assert.Equal(-50, record.HP);
        record.ApplyDamage(150);
        Assert.Equal(-50, record.HP);

        // A record at exactly zero is dead too: a hit then is no second death.
        GameObject other = rig.Enemy(Vector3.One, objective: true);
        var exact = other.GetComponent<DamageManager>()!;
        exact.ApplyDamage(100);
        // Uses the DamagePack form of the hit, so both forms are shown to ignore a record that is
        // already dead.
        exact.ApplyDamage(new DamagePack(10, rig.Robot));
        rig.Frames(2);

        // Four hits on two enemies give two objective steps and two defeats, one for each death.
        Assert.Equal(2, rig.Game.objectiveCount);
        Assert.Equal(0, rig.Ai.currentHumanEnemies);
        Assert.Equal(2, rig.Ai.defeatedHumanEnemies);
        Assert.True(enemy.IsDestroyed && other.IsDestroyed);
    }

    [Fact]
    public void A_record_dies_at_zero_hides_its_marker_leaves_its_effect_and_tells_its_object()
    {
        using var rig = new ActorRig(RunMode.Free);
        rig.Begin();
        GameObject effect = GameObject.NewTemplate("spark");
        var target = new GameObject("Barrel");
        MiniMapMarker marker = target.AddComponent<MiniMapMarker>();
        var record = target.AddComponent<DamageManager>(d =>
        {
            d.isEnemy = true;
            d.Effect = effect;
        });
        var heard = target.AddComponent<DeathListener>();
        // 100 - 99 leaves 1, the last value at which the record lives. The pack's second part is
        // who dealt the hit, and the record keeps it as LatestHit.
        record.ApplyDamage(new DamagePack(99, rig.Robot));
        Assert.Equal(1, record.HP);
        Assert.Same(rig.Robot, record.LatestHit);
        Assert.Equal(0, heard.Deaths);

        record.ApplyDamage(1);
        // The message, the hidden marker and the effect are checked before a frame runs, so they
        // belong to the lethal call itself; the object is destroyed a frame later.
        Assert.Equal(1, heard.Deaths);
        Assert.True(marker.Hidden);
        Assert.Equal(1, ObjectPool.Shared(effect).TakenCount);
        rig.Frames(1);
        Assert.True(target.IsDestroyed);
    }

    [Fact]
    public void A_pooled_enemy_comes_back_with_full_hit_points_and_its_template_flags()
    {
        using var rig = new ActorRig(RunMode.Free);
        rig.Begin();
        GameObject template = GameObject.NewTemplate("Soldier");
        template.Tag = "Enemy";
        // 80 differs from the 100 a fresh record has, so the check after reuse shows that the
        // template's value is restored and not a fixed default.
        template.AddComponent<DamageManager>(d => (d.isEnemy, d.HP) = (true, 80));
        template.AddComponent<EnemyDestroyer>();
        ObjectPool pool = ObjectPool.Shared(template);
        GameObject first = pool.Take(Vector3.Zero, Quaternion.Identity);
        // Changed on the copy, not on the template. It has to be false again on the next Take, or
        // an ordinary soldier would count as an objective.
        first.GetComponent<EnemyDestroyer>()!.isObjectiveEnemy = true;
        first.GetComponent<DamageManager>()!.ApplyDamage(500);
        // The frame lets the dead soldier return to the pool, so that the next Take hands out the
        // same object.
        rig.Frames(1);

        GameObject again = pool.Take(Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, again);
        Assert.Equal(80, again.GetComponent<DamageManager>()!.HP);
        Assert.False(again.GetComponent<EnemyDestroyer>()!.isObjectiveEnemy);
        Assert.Same(again.GetComponent<PoolMember>(), again.GetComponent<DamageManager>()!.objPool);
    }

    [Fact]
    public void Only_the_tenth_kill_starts_the_countdown_and_its_end_resets_the_kills()
    {
        using var rig = new ActorRig(RunMode.Free);
        var requested = new List<int>();
        // Captures the requests in a list, so the test can see how many were made and with what
        // argument.
        Interstitials.Request = requested.Add;
        rig.Begin();
        for (int i = 0; i < 12; i++)
        {
            // With its record not marked as an enemy's, an enemy human pays just the 200 of its
            // end and counts one kill, which keeps the total at the bottom a plain multiple of
            // KillPoints.
            rig.Enemy(Vector3.Zero, record: false).GetComponent<DamageManager>()!.ApplyDamage(1000);
            rig.Frames(1);
            // i starts at 0, so the panel must be closed through the ninth kill (i = 8) and open
            // from the tenth (i = 9).
            Assert.Equal(i >= 9, rig.Gameplay.Pannel.ActiveSelf);
        }

        // Kills eleven and twelve still add to the count while the countdown runs. Its end then
        // resets the count to 0 and makes a single request, so they did not start another one.
        Assert.Equal(12, rig.Game.temp);
        rig.Seconds(3.6);
        Assert.Equal(0, rig.Game.temp);
        Assert.False(rig.Gameplay.Pannel.ActiveSelf);
        Assert.Equal([1], requested);
        Assert.Equal(12 * KillPayout.KillPoints, rig.Game.totalScore);
    }

    [Fact]
    public void An_enemy_left_behind_goes_without_score_and_an_objective_enemy_stays_at_any_distance()
    {
        using var rig = new ActorRig(RunMode.Free);
        rig.Begin();
        rig.Robot.Transform.Position = Vector3.Zero;
        // 149.5 m and 150.5 m from the robot at the origin enclose the 150 m limit. The objective
        // enemy, at 5000 m, shows that its flag overrides distance.
        GameObject near = rig.Enemy(new Vector3(149.5f, 0f, 0f));
        GameObject far = rig.Enemy(new Vector3(150.5f, 0f, 0f));
        GameObject objective = rig.Enemy(new Vector3(0f, 0f, 5000f), objective: true);
        rig.Frames(2);

        Assert.True(far.IsDestroyed);
        Assert.False(near.IsDestroyed || objective.IsDestroyed);
        Assert.Equal(2, rig.Ai.currentHumanEnemies);
        // A kill would have raised the score or the kill count, so a zero sum shows that removal
        // by distance is not treated as a defeat.
        Assert.Equal(0, rig.Game.totalScore + rig.Game.temp);
    }

    [Fact]
    public void A_member_removed_twice_gives_its_count_back_once_and_counts_never_go_below_zero()
    {
        using var rig = new ActorRig(RunMode.Free);
        rig.Begin();
        rig.Robot.Transform.Position = Vector3.Zero;

        // Killed in the same frame that it is left behind.
        GameObject enemy = rig.Enemy(new Vector3(160f, 0f, 0f));
        GameObject stays = rig.Enemy(Vector3.Zero);
        // At 160 m the enemy is past the distance limit as well as dead, so two reasons to remove
        // it meet. Had both given a count back, the two enemies would leave 0 and not 1.
        enemy.GetComponent<DamageManager>()!.ApplyDamage(1000);
        rig.Frames(2);
        Assert.Equal(1, rig.Ai.currentHumanEnemies);

        // A stranger the spawner never counted dies: nothing to give back.
        rig.Enemy(Vector3.Zero, counted: false).GetComponent<DamageManager>()!.ApplyDamage(1000);
        rig.Frames(2);
        Assert.Equal(1, rig.Ai.currentHumanEnemies);
        Assert.Same(stays.GetComponent<PopulationMember>(), Assert.Single(rig.Ai.Members(PopulationKind.EnemyHuman)));

        // Puts the count out of step with the member still alive. Its death would take 0 to -1 if
        // the count had no floor.
        rig.Ai.currentHumanEnemies = 0;
        stays.GetComponent<DamageManager>()!.ApplyDamage(1000);
        rig.Frames(1);
        Assert.Equal(0, rig.Ai.currentHumanEnemies);
    }

    [Fact]
    public void A_hazard_removes_enemies_and_pedestrians_without_score_and_refreshes_the_players_health()
    {
        using var rig = new ActorRig(RunMode.Free);
        rig.Begin();
        var hazard = new GameObject("Hazard");
        hazard.Transform.Position = new Vector3(0f, 0f, 40f);
        // The trigger reaches from z = 35 to z = 45, so the enemy and the walker at z = 40 stand
        // inside it, as does the robot once it is moved to z = 41.
        hazard.AddComponent<BoxCollider>(c => (c.Size, c.IsTrigger) = (new Vector3(10f, 4f, 10f), true));
        hazard.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        hazard.AddComponent<DestroyEnemyAndPlayer>();
        GameObject enemy = rig.Enemy(new Vector3(1f, 0.5f, 40f));
        enemy.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        var walker = new GameObject("Walker") { Tag = "Human" };
        walker.Transform.Position = new Vector3(-1f, 0.5f, 40f);
        walker.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        rig.Ai.CountIn(walker.AddComponent<PopulationMember>(), PopulationKind.Pedestrian);
        rig.Gameplay.RobotHealth.CurrentHealth = 90f;
        rig.Frames(1);
        // Differs from the 90 on the robot's own health, so finding 90 at the end shows that the
        // manager's value was refreshed from the robot after this point.
        rig.Game.playerHealth = 150f;

        rig.Robot.Transform.Position = new Vector3(0f, 0f, 41f);
        rig.Frames(3);

        Assert.True(enemy.IsDestroyed && walker.IsDestroyed);
        Assert.Equal((0, 0), (rig.Ai.currentHumanEnemies, rig.Ai.currentHumans));
        Assert.Equal(0, rig.Game.totalScore);
        Assert.Equal(90f, rig.Game.playerHealth);
        Assert.False(hazard.IsDestroyed);
    }

    [Fact]
    public void A_blast_goes_one_and_a_half_seconds_after_it_appears()
    {
        using var rig = new ActorRig(RunMode.Free);
        GameObject template = GameObject.NewTemplate("Blast");
        template.AddComponent<DestroyBlastEnemies>();
        GameObject blast = ObjectPool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // Checks at 1.45 s and 1.55 s, 0.05 s either side of the end. A pooled blast goes by being
        // deactivated, so ActiveSelf is what tells.
        rig.Seconds(1.45);
        Assert.True(blast.ActiveSelf);
        rig.Seconds(0.1);
        Assert.False(blast.ActiveSelf);
    }

    /// <summary>
    /// Makes the victim and deals it at least one lethal hit through the component that holds its
    /// hit points. The templates are used for cars alone, and the caller still has to run frames
    /// before reading the counts.
    /// </summary>
    private static void Kill(ActorRig rig, Victim victim, GameObject wreck, GameObject pickup)
    {
        switch (victim)
        {
            case Victim.EnemyHuman:
            case Victim.ObjectiveEnemyHuman:
            case Victim.EnemyHumanWithoutRecord:
            case Victim.ObjectiveEnemyHumanWithoutRecord:
                bool objective = victim is Victim.ObjectiveEnemyHuman or Victim.ObjectiveEnemyHumanWithoutRecord;
                bool record = victim is Victim.EnemyHuman or Victim.ObjectiveEnemyHuman;
                rig.Enemy(Vector3.Zero, objective, record).GetComponent<DamageManager>()!.ApplyDamage(1000);
                break;
            case Victim.RecordAlone:
                // No tag, no EnemyDestroyer and no population member, so whatever is paid comes
                // from the record itself.
                new GameObject("Target").AddComponent<DamageManager>(d => d.isEnemy = true).ApplyDamage(1000);
                break;
            default:
                DestroySceneObject car = rig.Vehicle(Vector3.Zero, wreck, pickup, objective: victim == Victim.ObjectiveVehicle);
                // Two lethal hits in a row: the table expects the pay of one, so the second must
                // add neither score nor an objective step.
                car.ReduceHealth(1000);
                car.ReduceHealth(1000);
                break;
        }
    }
}

/// <summary>Counts the "OnDead" messages its object hears.</summary>
internal sealed class DeathListener : Component
{
    public int Deaths;

    /// <summary>
    /// Reached by its name, since nothing here overrides or implements a member; renaming it would
    /// leave Deaths at 0.
    /// </summary>
    public void OnDead() => Deaths++;
}
