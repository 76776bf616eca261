/*
 * Exercises enemies, cars, hazards and spawn points against the free-roam manager, which keeps the
 * score, the mission count and the player's health. FreeModeRig supplies that manager with its
 * forms and dialogs, and Frames or Seconds moves the simulation on. Components under test are
 * added to the rig first, then a frame runs, and only then are damage, movement or spawning
 * triggered. The Soldier and Car helpers build fresh targets, so each defeat is counted on its own
 * object.
 */
using System.Numerics;
using Korvane.Game.Actors;
using Korvane.Game.Freemode;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Tests.Freemode;

/// <summary>The city's actors in free roam, where no game manager runs: who they hunt, what a defeat pays, what a hit costs.</summary>
public sealed class FreeRoamCityTests
{
    [Fact]
    public void The_city_hunts_free_roams_active_form_and_counts_its_run_as_no_career()
    {
        using var rig = new FreeModeRig();
        rig.Frames(1);

        Assert.Same(rig.Robot.Transform, ActivePlayer.Current);
        Assert.False(CityRun.InCareer);
        // Changing form takes time: no player is current right after the call, so the city has
        // nobody to hunt until the car takes over, which has happened by 2.6 s.
        rig.Manager.TransformCurrentPlayer(2);
        Assert.Null(ActivePlayer.Current);
        rig.Seconds(2.6);
        Assert.Same(rig.Car.Transform, ActivePlayer.Current);
    }

    [Fact]
    public void Defeats_pay_free_modes_points_and_each_enemy_counts_once_towards_the_simple_mission_which_the_tenth_completes()
    {
        using var rig = new FreeModeRig();
        rig.Manager.GameObject.AddComponent<KillPayout>();
        rig.Frames(1);
        rig.Manager.AcceptMission();

        // (what is defeated, points it pays, enemies left to take down after it)
        (Action Defeat, int Points, int Left)[] cases =
        [
            (() => Soldier().ApplyDamage(1000), 300 + 200, 9),
            (() => Car(enemy: true).ReduceHealth(1000), 100, 8),
            (() => Car(enemy: false).ReduceHealth(1000), 100, 8),
            (() => Soldier(record: false).ApplyDamage(1000), 200, 7),
        ];
        foreach (var c in cases)
        {
            int before = rig.Manager.totalScore;
            c.Defeat();
            rig.Frames(1);
            Assert.Equal((c.Points, c.Left), (rig.Manager.totalScore - before, rig.Manager.enemyCount));
            Assert.Equal(c.Left.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Counter.Text);
        }

        // Seven are left after the cases, so six more soldiers bring the count to one with the
        // mission still running. The next defeat is the tenth and completes it.
        for (int i = 0; i < 6; i++)
        {
            Soldier().ApplyDamage(1000);
            rig.Frames(1);
        }

        Assert.True(rig.Manager.IsSimpleMissionRunning);
        int score = rig.Manager.totalScore;
        Soldier().ApplyDamage(1000);
        rig.Frames(1);
        Assert.False(rig.Manager.isMissionAssigned);
        Assert.True(rig.Complete.ActiveSelf);
        // The final soldier's own 500 points come on top of the mission pay, both within the same
        // frame.
        Assert.Equal(500 + FreeModeManager.SimpleMissionPay, rig.Manager.totalScore - score);

        // No mission running: a defeat still pays, and counts nothing.
        Soldier().ApplyDamage(1000);
        rig.Frames(1);
        // The count is back at its full starting value after completion, and the extra defeat does
        // not lower it.
        Assert.Equal(FreeModeManager.SimpleMissionEnemies, rig.Manager.enemyCount);
    }

    [Fact]
    public void A_blow_on_any_form_lowers_free_roams_health_the_kit_stays_whole_and_zero_loses_once()
    {
        using var rig = new FreeModeRig();
        // The kit's own maximum of 150 differs from free roam's 200, so the two health values can
        // be told apart: a blow of 50 gives 200 - 50 = 150 and a bar of 150 / 200 = 0.75, while
        // the kit stays at its maximum.
        foreach (GameObject form in rig.Forms)
        {
            form.AddComponent<HealthComponent>(h => h.MaxHealth = 150f);
            form.AddComponent<FreeRoamHits>();
        }

        rig.Frames(1);
        HealthController robot = rig.Robot.GetComponent<HealthController>()!;
        robot.TakeDamage(new DamageRecord(50, hitReaction: true));

        Assert.Equal(150f, rig.Manager.playerHealth);
        Assert.Equal(150f, robot.CurrentHealth);
        Assert.Equal(0.75f, rig.HealthBar.FillAmount, 3);

        rig.Manager.TransformCurrentPlayer(2);
        rig.Seconds(2.6);
        HealthController car = rig.Car.GetComponent<HealthController>()!;
        // Health carries over between forms: 150 falls to 110, 70, 30 and then -10. It is not held
        // at zero, and the fourth blow is the one that loses the run.
        for (int i = 0; i < 4; i++)
        {
            car.TakeDamage(new DamageRecord(40, hitReaction: true));
        }

        Assert.Equal(-10f, rig.Manager.playerHealth);
        Assert.False(rig.Manager.deadOnce);
        rig.Seconds(2.1);
        Assert.True(rig.Lose.ActiveSelf);
    }

    [Fact]
    public void The_hazard_takes_100_of_free_roams_health_per_contact_and_removes_enemies_without_pay()
    {
        using var rig = new FreeModeRig();
        rig.Manager.GameObject.AddComponent<KillPayout>();
        var hazard = new GameObject("Hazard");
        hazard.Transform.Position = new Vector3(0f, 0f, 30f);
        // The box is a trigger reaching 3 units either side of its centre along Z, so a robot at
        // the origin is 27 units clear of it.
        hazard.AddComponent<BoxCollider>(c => (c.Size, c.IsTrigger) = (new Vector3(6f, 4f, 6f), true));
        hazard.AddComponent<DestroyEnemyAndPlayer>();
        GameObject soldier = Soldier().GameObject;
        soldier.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        soldier.AddComponent<CapsuleCollider>();
        rig.Frames(1);

        rig.Robot.Transform.Position = hazard.Transform.Position;
        soldier.Transform.Position = hazard.Transform.Position;
        // Three frames inside cost 100 once, not 100 per frame. The enemy may be destroyed or
        // merely deactivated, and the score stays at 0 even though KillPayout is present.
        rig.Frames(3);
        Assert.Equal(100f, rig.Manager.playerHealth);
        Assert.False(soldier.Exists() && soldier.ActiveSelf);
        Assert.Equal(0, rig.Manager.totalScore);

        // Leaving the box first is what makes the return a new contact; health then goes from 100
        // to 0.
        rig.Robot.Transform.Position = Vector3.Zero;
        rig.Frames(3);
        rig.Robot.Transform.Position = hazard.Transform.Position;
        rig.Frames(3);
        Assert.Equal(0f, rig.Manager.playerHealth);
    }

    [Fact]
    public void A_spawn_points_enemy_that_dies_is_replaced_at_its_point_7_s_later()
    {
        using var rig = new FreeModeRig(spawnPoints: 6, alwaysActive: 2);
        // The component goes on the template before spawning, so the spawned enemies carry the
        // DamageManager that is used to kill one below.
        rig.EnemyTemplate.AddComponent<DamageManager>(d => d.isEnemy = true);
        rig.Frames(1);
        rig.Manager.SpawnEnemy();
        Transform first = rig.Manager.spawnedEnemy[1]!;
        // Index and position are read while the enemy is alive, because its object may be gone
        // after the kill.
        int point = first.GameObject.GetComponent<SpawnLocation>()!.GetIndex();
        Vector3 at = first.Position;

        first.GameObject.GetComponent<DamageManager>()!.ApplyDamage(1000);
        // The two waits bracket the delay: at 6.9 s only the other enemy remains, and by 7.1 s the
        // replacement has arrived.
        rig.Seconds(6.9);
        Assert.Equal(1, Alive());
        rig.Seconds(0.2);
        Assert.Equal(2, Alive());
        if (point != 0)
        {
            Assert.Contains(GameObject.FindObjectsOfType<SpawnLocation>(), s => s.GetIndex() == point && s.Transform.Position == at);
        }

        static int Alive() => GameObject.FindObjectsOfType<SpawnLocation>().Length;
    }

    /// <summary>
    /// The record flag sets isEnemy only; the tag and the EnemyDestroyer are present either way,
    /// which lets a test separate the two parts of the payout.
    /// </summary>
    private static DamageManager Soldier(bool record = true)
    {
        var enemy = new GameObject("Soldier") { Tag = "Enemy" };
        DamageManager hp = enemy.AddComponent<DamageManager>(d => d.isEnemy = record);
        enemy.AddComponent<EnemyDestroyer>(d => d.clearDistance = 1e6f);
        return hp;
    }

    /// <summary>
    /// The flag sets both the tag and isEnemyVehicle, so the two agree, and the car serves as its
    /// own root.
    /// </summary>
    private static DestroySceneObject Car(bool enemy)
    {
        var car = new GameObject("Car") { Tag = enemy ? "VehicleEnemy" : "Vehicle" };
        return car.AddComponent<DestroySceneObject>(d => (d.vehicle, d.isEnemyVehicle, d.myRoot, d.clearDistance) = (true, enemy, car, 1e6f));
    }
}
