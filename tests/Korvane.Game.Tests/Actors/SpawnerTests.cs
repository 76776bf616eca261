/*
 * Runs the population spawner in a simulated game and checks where, when and how many walkers,
 * enemies and cars it brings in. A test builds a rig, sets the limits on rig.Ai, fills the
 * template lists with Templates, adds the spawner with Spawner, then calls rig.Begin and lets
 * simulated time pass. Tests about vehicle positions lay nodes first, since vehicles are expected
 * to stand at them. Results come from the counters and member lists of rig.Ai and from objects
 * found in the scene.
 */
using System.Numerics;
using Korvane.Game.Actors;
using Korvane.Game.Core;
using Korvane.Platform.Kits.Traffic;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Tests.Actors;

/// <summary>The population spawner: what it spawns where, when, how many, and for which mode.</summary>
public sealed class SpawnerTests
{
    /// <summary>
    /// Node puts this layer on each node and Spawner turns it into the mask bit 1 &lt;&lt; 10 =
    /// 1024, so both have to use the same number.
    /// </summary>
    private const int NodeLayer = 10;

    [Fact]
    public void Nodes_nearer_than_20_never_get_an_enemy_vehicle_nor_nearer_than_50_a_civilian()
    {
        using var rig = new ActorRig(RunMode.Free);
        // Fifty is far above the ten nodes laid below, so distance decides which nodes stay empty,
        // not the maximum.
        rig.Ai.maxVehicles = rig.Ai.maxVehiclesEnemies = 50;
        Templates(rig);

        // Each node in its own direction, far enough from the others not to block them.
        float[] distances = [10f, 19.5f, 22f, 28f, 35f, 49f, 55f, 120f, 240f, 265f];
        // Bearings pair with distances by index, and so do the nodes built from them; the lookup
        // below relies on that shared order.
        float[] bearings = [0f, 90f, 180f, 270f, 45f, 135f, 225f, 315f, 60f, 200f];
        Node[] nodes = distances.Select((d, i) => Node(Around(d, bearings[i]))).ToArray();
        CreateAI spawner = Spawner();
        rig.Begin();
        rig.Seconds(40);

        // Keyed by distance, so two vehicles at one node would collapse into one entry; the
        // counter check of 3 + 2 at the end would then not match the five entries.
        var got = new Dictionary<float, string>();
        foreach (DestroySceneObject v in GameObject.FindObjectsOfType<DestroySceneObject>().Where(d => d.vehicle))
        {
            Vector3 p = v.Transform.Position;
            int nearest = Array.FindIndex(nodes, n => Vector2.Distance(Flat(n.Transform.Position), Flat(p)) < 0.1f);
            Assert.True(nearest >= 0, $"a vehicle stands at {p}, at no node");
            // Nodes lie at height 0.3, so a vehicle is expected 0.2 above its node.
            Assert.Equal(0.5f, p.Y, 3);
            got[distances[nearest]] = v.GameObject.Name;
        }

        // The nodes at 10 and 19.5 are too near for either kind. Those at 35 and 49 get no enemy
        // and are still under the civilian limit of 50, and the one at 265 stays empty too. The
        // names differ from the template's "Car", so they are given at the spawn.
        Assert.Equal(
            new Dictionary<float, string> { [22f] = "AIVehicleEnemy", [28f] = "AIVehicleEnemy", [55f] = "AIVehicle", [120f] = "AIVehicle", [240f] = "AIVehicle" },
            got);
        Assert.Equal((3, 2), (rig.Ai.currentVehicles, rig.Ai.currentVehiclesEnemies));
        Assert.NotNull(spawner.AiVehicleCreated);
    }

    [Fact]
    public void A_civilian_vehicle_never_appears_in_the_players_view_nearer_than_150()
    {
        using var rig = new ActorRig(RunMode.Free);
        rig.Ai.maxVehicles = 50;
        // With no enemy vehicles allowed, each vehicle found is a civilian one.
        rig.Ai.maxVehiclesEnemies = 0;
        Templates(rig);
        // The camera stands at the origin unrotated and looks along bearing 0. That puts the spots
        // at bearings 0 and 20 in view and those at 180 and 90 out of it.
        var eye = new GameObject("Eye");
        eye.Transform.Position = new Vector3(0f, 2f, 0f);
        eye.AddComponent<Korvane.Platform.Rendering.Camera>();

        // Ahead (in view) near and far, behind and to the side.
        (float Distance, float Bearing)[] spots = [(60f, 0f), (120f, 20f), (200f, 0f), (60f, 180f), (60f, 90f)];
        Node[] nodes = spots.Select(s => Node(Around(s.Distance, s.Bearing))).ToArray();
        Spawner();
        rig.Begin();
        rig.Seconds(30);

        var got = new List<(float, float)>();
        foreach (DestroySceneObject v in GameObject.FindObjectsOfType<DestroySceneObject>().Where(d => d.vehicle))
        {
            // A vehicle at no node gives -1, and indexing spots with that throws, which also fails
            // the test.
            int at = Array.FindIndex(nodes, n => Vector2.Distance(Flat(n.Transform.Position), Flat(v.Transform.Position)) < 0.1f);
            got.Add(spots[at]);
        }

        // The sort makes the result independent of the order in which objects are found: bearing 0
        // first, then the rest by falling bearing. A vehicle at (60, 0) or (120, 20) would be an
        // extra element and fail the comparison.
        Assert.Equal([(200f, 0f), (60f, 180f), (60f, 90f)], got.OrderBy(g => g.Item2 == 0f ? 0 : 1).ThenByDescending(g => g.Item2));
    }

    [Fact]
    public void The_tutorial_level_gets_civilian_vehicles_until_the_enemies_are_on_and_none_after()
    {
        using var rig = new ActorRig(RunMode.Career, level: 0);
        rig.Ai.maxVehicles = 50;
        Templates(rig);
        for (int i = 0; i < 6; i++)
        {
            // The nodes lie at 60, 90, 120, 150, 180 and 210, each 60 degrees on from the last,
            // all between the 55 and 240 at which the first test finds civilian vehicles.
            Node(Around(60f + (i * 30f), i * 60f));
        }

        Spawner();
        rig.Begin();
        rig.Seconds(4.5);
        Assert.True(rig.Ai.currentVehicles > 0);

        rig.Seconds(1);
        // Release takes a member out of the count, so the loop walks a copy of the list. Clearing
        // the vehicles frees the nodes, and a spawner still at work would fill them again within
        // the 20 seconds that follow.
        foreach (PopulationMember m in rig.Ai.Members(PopulationKind.Vehicle).ToArray())
        {
            ObjectPool.Release(m.GameObject);
        }

        rig.Seconds(20);
        Assert.Equal(0, rig.Ai.currentVehicles + rig.Ai.currentVehiclesEnemies);
    }

    [Theory]
    [InlineData(RunMode.Career, true)]
    [InlineData(RunMode.Free, false)]
    [InlineData(RunMode.Survival, false)]
    public void Enemy_humans_are_objective_enemies_in_a_career_level_only(RunMode mode, bool objective)
    {
        using var rig = new ActorRig(mode);
        rig.Gameplay.Levels.Transform.GetChild(1).GameObject.GetComponent<LevelStats>()!.objectiveEnemies = 3;
        Templates(rig);
        Spawner();
        rig.Begin();
        // The first enemy is due between 4.5 and 5.5 seconds: none may be there at the first look
        // and exactly one at the second.
        rig.Seconds(4.5);
        Assert.Equal(0, rig.Ai.currentHumanEnemies);
        rig.Seconds(1);
        PopulationMember enemy = Assert.Single(rig.Ai.Members(PopulationKind.EnemyHuman));
        Assert.Equal(objective, enemy.GetComponent<EnemyDestroyer>()!.isObjectiveEnemy);

        // An enemy is made with 100 HP, so 1000 kills it outright. Two frames later the kill must
        // have reached the objective count, and only if the enemy was marked for it.
        enemy.GetComponent<DamageManager>()!.ApplyDamage(1000);
        rig.Frames(2);
        Assert.Equal(objective ? 1 : 0, rig.Game.objectiveCount);
    }

    [Fact]
    public void Enemies_spawned_after_the_run_grew_stronger_are_that_strong_and_a_reused_one_starts_as_made()
    {
        using var rig = new ActorRig(RunMode.Survival);
        // A maximum of one lets Assert.Single pick out the current enemy and holds the next back
        // until that one is dead.
        rig.Ai.maxHumanEnemies = 1;
        Templates(rig);
        // The attack goes on the template before the run begins, so that each spawned enemy
        // carries a damage value to read.
        rig.Ai.humansEnemyTemplates[0].AddComponent<EnemyMeleeAttack>();
        Spawner();
        rig.Begin();
        rig.Seconds(5.5);

        // Each enemy as it came, then the run's strength for the next one: as made, doubled, as made again.
        var seen = new List<(int Hp, int Blow)>();
        // The strength set in one pass shows in the next: the first enemy is read before any
        // change, the second after 2 and the third after 1. The last value affects no enemy that
        // is read.
        foreach (float next in (ReadOnlySpan<float>)[2f, 1f, 1f])
        {
            PopulationMember enemy = Assert.Single(rig.Ai.Members(PopulationKind.EnemyHuman));
            seen.Add((enemy.GetComponent<DamageManager>()!.HP, enemy.GetComponent<EnemyMeleeAttack>()!.damage));
            rig.Ai.enemyStrength = next;
            enemy.GetComponent<DamageManager>()!.ApplyDamage(10000);
            rig.Seconds(2.5);
        }

        // Doubling gives 200 HP and a blow of 12. Had the third enemy kept the values of the
        // second, it would read (200, 12) instead of (100, 6).
        Assert.Equal([(100, 6), (200, 12), (100, 6)], seen);
    }

    [Fact]
    public void A_career_level_brings_in_as_many_enemy_humans_as_its_objective_asks_for()
    {
        using var rig = new ActorRig(RunMode.Career);
        rig.Gameplay.Levels.Transform.GetChild(1).GameObject.GetComponent<LevelStats>()!.objectiveEnemies = 3;
        // The maximum is below the objective of 3, so the third enemy has to wait for a death.
        rig.Ai.maxHumanEnemies = 2;
        Templates(rig);
        Spawner();
        rig.Begin();
        rig.Seconds(12);
        Assert.Equal(2, rig.Ai.currentHumanEnemies);

        // After the first kill the third enemy fills the gap, leaving two alive; the second kill
        // leaves one and the third none. An enemy missing too early would make the index [0]
        // throw.
        for (int kill = 0; kill < 3; kill++)
        {
            rig.Ai.Members(PopulationKind.EnemyHuman)[0].GetComponent<DamageManager>()!.ApplyDamage(1000);
            rig.Seconds(5);
        }

        Assert.Equal(0, rig.Ai.currentHumanEnemies);
        Assert.Equal(3, rig.Ai.defeatedHumanEnemies);
        Assert.Equal(3, rig.Game.objectiveCount);
        // Ten more seconds would reveal a fourth enemy, which the objective does not ask for.
        rig.Seconds(10);
        Assert.Equal(0, rig.Ai.currentHumanEnemies);
    }

    [Fact]
    public void With_the_default_maxima_at_most_two_enemy_humans_are_alive_until_one_goes()
    {
        using var rig = new ActorRig(RunMode.Survival);
        Templates(rig);
        Spawner();
        rig.Begin();
        for (int f = 0; f < 60 * 30; f++)
        {
            rig.Frames(1);
            Assert.InRange(rig.Ai.currentHumanEnemies, 0, 2);
            // Comparing with the tagged objects in each frame catches a counter that lags behind a
            // spawn or a removal, even for a single frame.
            Assert.Equal(rig.Ai.currentHumanEnemies, GameObject.FindGameObjectsWithTag("Enemy").Length);
        }

        Assert.Equal(2, rig.Ai.currentHumanEnemies);
        rig.Ai.Members(PopulationKind.EnemyHuman)[0].GetComponent<DamageManager>()!.ApplyDamage(1000);
        rig.Frames(2);
        Assert.Equal(1, rig.Ai.currentHumanEnemies);
        rig.Seconds(4);
        Assert.Equal(2, rig.Ai.currentHumanEnemies);
    }

    [Fact]
    public void Pedestrians_keep_25_units_from_people_and_vehicles_and_stop_at_their_maximum()
    {
        using var rig = new ActorRig(RunMode.Free);
        Templates(rig);
        Spawner();
        rig.Begin();
        rig.Seconds(60);

        Assert.Equal(rig.Ai.maxHumans, rig.Ai.currentHumans);
        PopulationMember[] people = [.. rig.Ai.Members(PopulationKind.Pedestrian)];
        // Starting j at i + 1 takes each pair once and avoids comparing a walker with itself,
        // whose distance of zero would fail.
        for (int i = 0; i < people.Length; i++)
        {
            for (int j = i + 1; j < people.Length; j++)
            {
                Assert.True(Vector3.Distance(people[i].Transform.Position, people[j].Transform.Position) >= 25f);
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Enemy_humans_spawned_beyond_their_clear_distance_churn_unless_the_spawner_keeps_them_in_reach(bool keepInReach)
    {
        using var rig = new ActorRig(RunMode.Free);
        Templates(rig);
        GameObject soldier = rig.Ai.humansEnemyTemplates[0];
        // Overrides the 1e6 set by Templates, so that distance from the robot can now remove an
        // enemy.
        soldier.GetComponent<EnemyDestroyer>()!.clearDistance = 150f;
        rig.Ai.humansTemplates = [];
        // A maximum this high keeps spawns coming for the whole run instead of stopping at a full
        // count.
        rig.Ai.maxHumanEnemies = 1000;
        CreateAI spawner = Spawner();
        spawner.keepEnemiesInReach = keepInReach;
        rig.Begin();
        rig.Robot.Transform.Position = Vector3.Zero;
        rig.Seconds(5);

        int spawned = 0;
        int churned = 0;
        var born = new Dictionary<PopulationMember, int>();
        for (int f = 0; f < 60 * 300; f++)
        {
            rig.Frames(1);
            foreach (PopulationMember m in rig.Ai.Members(PopulationKind.EnemyHuman))
            {
                // TryAdd succeeds the first time a member is seen and stores its frame. The entry
                // is dropped once the member is no longer counted, so a reused object counts as a
                // new spawn.
                if (born.TryAdd(m, f))
                {
                    spawned++;
                }
            }

            foreach ((PopulationMember m, int at) in born.ToArray())
            {
                if (!m.IsCounted)
                {
                    // Sixty frames are one second: a member born at frame 400 and gone by 430 is
                    // churn, one gone at 500 is not.
                    churned += f - at <= 60 ? 1 : 0;
                    born.Remove(m);
                }
            }
        }

        Console.WriteLine($"enemy humans: {spawned} spawned in 300 s, {churned} removed within a second of their spawn (keep in reach: {keepInReach})");
        // Requires enough spawns for a churn of zero to mean something.
        Assert.True(spawned > 100);
        if (keepInReach)
        {
            Assert.Equal(0, churned);
        }
        else
        {
            // About three spawns in ten land beyond 150 of the 200 units and go at once.
            Assert.True(churned > spawned / 5, $"{churned} of {spawned}");
        }
    }

    private static CreateAI Spawner() => new GameObject("Spawner").AddComponent<CreateAI>(c => c.nodeMask = 1 << NodeLayer);

    /// <summary>Bare members: a walker, an enemy human, a car and an enemy car that stand where they are placed.</summary>
    private static void Templates(ActorRig rig)
    {
        // The huge clear distance of 1e6 on each template keeps members from being removed for
        // being far away, so counts change through the spawner and the tests alone.
        GameObject walker = GameObject.NewTemplate("Walker");
        walker.Tag = "Human";
        walker.AddComponent<CapsuleCollider>(c => (c.Radius, c.Height, c.Center, c.IsTrigger) = (0.3f, 1.8f, new Vector3(0f, 0.9f, 0f), true));
        walker.AddComponent<DestroySceneObject>(d => (d.human, d.clearDistance) = (true, 1e6f));
        walker.AddComponent<PopulationMember>();
        GameObject soldier = GameObject.NewTemplate("Soldier");
        soldier.Tag = "Enemy";
        soldier.AddComponent<DamageManager>(d => d.isEnemy = true);
        soldier.AddComponent<EnemyDestroyer>(d => d.clearDistance = 1e6f);
        soldier.AddComponent<PopulationMember>();
        rig.Ai.humansTemplates = [walker];
        rig.Ai.humansEnemyTemplates = [soldier];
        rig.Ai.vehiclesTemplates = [Car("Vehicle"), Car("Vehicle"), Car("Vehicle")];
        rig.Ai.vehiclesEnemyTemplates = [Car("VehicleEnemy")];
    }

    private static GameObject Car(string tag)
    {
        GameObject car = GameObject.NewTemplate("Car");
        car.Tag = tag;
        car.AddComponent<BoxCollider>(c => (c.Size, c.Center) = (new Vector3(1.9f, 1.5f, 4.2f), new Vector3(0f, 0.85f, 0f)));
        // The tag decides the enemy flag too, so Car("VehicleEnemy") needs no second argument.
        car.AddComponent<DestroySceneObject>(d => (d.vehicle, d.isEnemyVehicle, d.clearDistance) = (true, tag == "VehicleEnemy", 1e6f));
        car.AddComponent<PopulationMember>();
        return car;
    }

    private static Node Node(Vector2 at)
    {
        var go = new GameObject("Node") { Layer = NodeLayer };
        // The Y of the flat vector becomes the world's Z.
        go.Transform.Position = new Vector3(at.X, 0.3f, at.Y);
        go.AddComponent<SphereCollider>(c => (c.Radius, c.IsTrigger) = (0.3f, true));
        return go.AddComponent<Node>();
    }

    /// <summary>
    /// Turns a bearing into a point on the ground around the origin, with 0 degrees along +Z and 90
    /// along +X; a distance of 28 at 270 degrees gives about (-28, 0).
    /// </summary>
    private static Vector2 Around(float distance, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(a), MathF.Cos(a)) * distance;
    }

    /// <summary>
    /// Drops the height, because a vehicle stands 0.2 above its node and would miss the 0.1
    /// tolerance in a three-dimensional comparison.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
