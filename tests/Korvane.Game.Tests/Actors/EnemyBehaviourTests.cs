/*
 * Runs enemy people and an enemy car against the player's robot and checks when a hunt starts,
 * when a blow lands and when the hunt ends. Each test begins its own rig, places the robot, spawns
 * an enemy from a content template and advances simulated time before reading the enemy's
 * components and the robot's health. Time limits and reach come from the components' own fields
 * (range, cadence, loseAfter, giveUpAfter), while the robot's starting health of 150 is written
 * out. The car test also needs a lane to leave and rejoin, which Road builds as a chain of linked
 * nodes.
 */
using System.Numerics;
using Korvane.Game.Actors;
using Korvane.Game.Content.Effects;
using Korvane.Game.Content.People;
using Korvane.Game.Content.Vehicles;
using Korvane.Platform.Kits.Traffic;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Tests.Actors;

/// <summary>Enemy humans hunt the player's active form and strike; enemy vehicles chase and ram; both give up when they lose it.</summary>
public sealed class EnemyBehaviourTests
{
    [Fact]
    public void A_soldier_that_sees_the_player_runs_to_it_faces_it_and_strikes_at_its_cadence()
    {
        using var rig = new ActorRig(RunMode.Free);
        rig.Begin();
        rig.Robot.Transform.Position = Vector3.Zero;
        GameObject soldier = ObjectPool.Spawn(CityPeople.Soldier(0, new ActorEffects()), new Vector3(5f, 0f, 40f), Quaternion.Identity);
        var mind = soldier.GetComponent<EnemyHumanController>()!;
        var blow = soldier.GetComponent<EnemyMeleeAttack>()!;
        rig.Seconds(1);
        Assert.True(mind.IsHunting);

        // The soldier starts about 40 m away, so this stretch has to cover both the run and at
        // least three blows.
        rig.Seconds(14);
        Vector3 to = rig.Robot.Transform.Position - soldier.Transform.Position;
        // Height is dropped so that both the reach and the facing are measured along the ground.
        to.Y = 0f;
        Assert.InRange(to.Length(), 0.5f, blow.range + 0.3f);
        // A dot product above 0.85 allows the soldier to be about 32 degrees off the line to the
        // robot.
        Assert.True(Vector3.Dot(Vector3.Normalize(to), soldier.Transform.Forward) > 0.85f, "it faces the player");
        int landed = blow.Landed;
        Assert.InRange(landed, 3, 15);
        // Ties health to the blow count: each landed blow must take its damage exactly once, and
        // nothing else may hurt the robot.
        Assert.Equal(150f - (landed * blow.damage), rig.Gameplay.RobotHealth.CurrentHealth, 3);

        // The window may open anywhere in a swing cycle, so four cadences may hold one blow more
        // or fewer than four.
        rig.Seconds(blow.cadence * 4);
        Assert.InRange(blow.Landed - landed, 3, 5);
    }

    [Fact]
    public void A_player_who_steps_out_of_reach_during_the_swing_is_missed()
    {
        using var rig = new ActorRig(RunMode.Free);
        rig.Begin();
        GameObject soldier = ObjectPool.Spawn(CityPeople.Soldier(1, new ActorEffects()), new Vector3(0f, 0f, 1.5f), Quaternion.Identity);
        var blow = soldier.GetComponent<EnemyMeleeAttack>()!;
        // With its controller off the soldier neither moves nor strikes by itself, so the only
        // swings are the ones called below.
        soldier.GetComponent<EnemyHumanController>()!.Enabled = false;
        rig.Robot.Transform.Position = Vector3.Zero;
        rig.Frames(1);

        blow.Attack(rig.Robot.Transform);
        Assert.False(blow.Ready);
        // The robot leaves after the swing has begun. Zero blows landed shows that reach is judged
        // when the blow falls, not when Attack is called.
        rig.Robot.Transform.Position = new Vector3(0f, 0f, -6f);
        rig.Seconds(0.5);
        Assert.Equal(0, blow.Landed);

        rig.Robot.Transform.Position = Vector3.Zero;
        // The first swing left the attack not ready, so a full cadence must pass before Attack can
        // start another.
        rig.Seconds(blow.cadence);
        blow.Attack(rig.Robot.Transform);
        rig.Seconds(0.5);
        Assert.Equal(1, blow.Landed);
        Assert.Equal(150f - blow.damage, rig.Gameplay.RobotHealth.CurrentHealth);
    }

    [Fact]
    public void A_soldier_gives_up_when_it_loses_the_player_and_hunts_again_when_it_sees_it()
    {
        using var rig = new ActorRig(RunMode.Free);
        rig.Begin();
        rig.Robot.Transform.Position = Vector3.Zero;
        GameObject soldier = ObjectPool.Spawn(CityPeople.Soldier(0, new ActorEffects()), new Vector3(0f, 0f, 60f), Quaternion.Identity);
        var mind = soldier.GetComponent<EnemyHumanController>()!;
        rig.Seconds(1);
        Assert.True(mind.IsHunting);

        // Out of sight, but not so far that it is cleared away.
        rig.Robot.Transform.Position = new Vector3(0f, 0f, -75f);
        // The two waits straddle the limit: one second before loseAfter the hunt still holds, and
        // half a second past it the soldier has given up once.
        rig.Seconds(mind.loseAfter - 1);
        Assert.True(mind.IsHunting);
        rig.Seconds(1.5);
        Assert.False(mind.IsHunting);
        Assert.Equal(1, mind.GiveUps);

        rig.Robot.Transform.Position = soldier.Transform.Position + new Vector3(10f, 0f, 0f);
        rig.Seconds(0.5);
        Assert.True(mind.IsHunting);
    }

    [Fact]
    public void A_building_between_them_hides_the_player()
    {
        using var rig = new ActorRig(RunMode.Free);
        rig.Begin();
        rig.Robot.Transform.Position = Vector3.Zero;
        var building = new GameObject("Building") { Tag = "Buildings" };
        building.Transform.Position = new Vector3(0f, 0f, 20f);
        // The collider spans x -15 to 15, height 0 to 20 and z 15 to 25, so it cuts the straight
        // line between the robot at z 0 and the soldier at z 40.
        building.AddComponent<BoxCollider>(c => (c.Size, c.Center) = (new Vector3(30f, 20f, 10f), new Vector3(0f, 10f, 0f)));
        GameObject soldier = ObjectPool.Spawn(CityPeople.Soldier(0, new ActorEffects()), new Vector3(0f, 0f, 40f), Quaternion.Identity);
        rig.Seconds(3);
        Assert.False(soldier.GetComponent<EnemyHumanController>()!.IsHunting);
    }

    [Fact]
    public void An_enemy_car_leaves_its_lane_to_ram_the_player_and_rejoins_the_traffic_when_it_loses_it()
    {
        using var rig = new ActorRig(RunMode.Free);
        rig.Begin();
        Node[] road = Road(-160f, 160f);
        // Six metres to the side of the road, so a car that kept to its lane would drive past
        // without touching the robot.
        rig.Robot.Transform.Position = new Vector3(0f, 0f, 6f);
        GameObject car = ObjectPool.Spawn(CityTraffic.EnemyCar(0, new ActorEffects()), new Vector3(-130f, 0.5f, 0f), Quaternion.Identity);
        var driver = car.GetComponent<AIVehicle>()!;
        var chase = car.GetComponent<EnemyVehicleChase>()!;
        var ram = car.GetComponent<EnemyRam>()!;
        // The robot is later moved about 950 m away. The raised limit keeps the car from being
        // cleared before its return to traffic can be checked.
        car.GetComponent<DestroySceneObject>()!.clearDistance = 5000f;
        // The car stands at x -130, between road[1] at -140 and road[2] at -120, so it starts
        // mid-leg and faces the node it drives to.
        driver.currentNode = road[1].Transform;
        driver.wayMove = AIVehicle.TowardsNext;
        car.Transform.LookAt(road[2].Transform.Position);
        rig.Seconds(2);
        Assert.False(chase.IsChasing);
        Assert.True(driver.Speed > 3f);

        bool chased = false;
        // Runs for at most 20 s and stops at the first blow. The chase is sampled each frame, so
        // it is noticed even if it has ended by then.
        for (int f = 0; f < 60 * 20 && ram.Blows == 0; f++)
        {
            rig.Frames(1);
            chased |= chase.IsChasing;
        }

        Assert.True(chased);
        // The lane driver is off while the car hunts, and must be on again once the chase is given
        // up.
        Assert.False(driver.Enabled);
        Assert.True(ram.Blows >= 1, "the car rammed the player");
        Assert.True(rig.Gameplay.RobotHealth.CurrentHealth < 150f);

        rig.Robot.Transform.Position = new Vector3(0f, 0f, 950f);
        rig.Seconds(chase.giveUpAfter + 1);
        Assert.False(chase.IsChasing);
        Assert.Equal(1, chase.GiveUps);
        Assert.True(driver.IsActiveAndEnabled);
    }

    /// <summary>
    /// Lays nodes every 20 m with both ends included, so -160 to 160 gives 17. Linking takes a
    /// second pass because a node's next neighbour does not exist yet when it is made; the two ends
    /// keep a null link.
    /// </summary>
    private static Node[] Road(float from, float to)
    {
        var nodes = new List<Node>();
        for (float x = from; x <= to; x += 20f)
        {
            var go = new GameObject("Node") { Layer = 10 };
            go.Transform.Position = new Vector3(x, 0.3f, 0f);
            go.AddComponent<SphereCollider>(c => (c.Radius, c.IsTrigger) = (0.3f, true));
            nodes.Add(go.AddComponent<Node>(n => n.mode = Node.TwoWay));
        }

        for (int i = 0; i < nodes.Count; i++)
        {
            nodes[i].nextNode = i + 1 < nodes.Count ? nodes[i + 1].Transform : null;
            nodes[i].previousNode = i > 0 ? nodes[i - 1].Transform : null;
        }

        return [.. nodes];
    }
}
