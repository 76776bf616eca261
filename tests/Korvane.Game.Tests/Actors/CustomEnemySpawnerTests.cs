/*
 * Checks when the route spawner takes enemies from their shared pool, how it picks a spawn point,
 * and which spawner is the current instance; a last test covers the one-shot Generate component.
 * Build makes a route, an enemy template and a spawner, and the tests then compare the spawner's
 * own counter with the pool's TakenCount as time passes. The two numbers can differ for a moment,
 * because a released enemy remains in the pool's count until later frames run. Build sets up the
 * spawner but runs no frame, so spawning starts when the test advances the rig.
 */
using System.Numerics;
using Korvane.Game.Actors;
using Korvane.Platform.Kits.Movement;
using Korvane.Platform.Objects;

namespace Korvane.Game.Tests.Actors;

/// <summary>The route spawner: its limit and spacing, replacements, its choice of spawn points, and which spawner hears deaths.</summary>
public sealed class CustomEnemySpawnerTests
{
    [Fact]
    public void It_spawns_one_at_once_a_second_three_seconds_later_then_only_replacements_for_its_own()
    {
        using var rig = new ActorRig(RunMode.Free);
        (CustomEnemySpawner spawner, GameObject template, PathManager route) = Build("Route", points: 2);
        rig.Frames(1);
        ObjectPool pool = ObjectPool.Shared(template);
        Assert.Equal((1, 1), (spawner.counter, pool.TakenCount));
        // 2.9 s is just short of the three-second spacing and the next 0.2 s passes it. The
        // further ten seconds show that the limit of 2, Build's default, holds.
        rig.Seconds(2.9);
        Assert.Equal(1, pool.TakenCount);
        rig.Seconds(0.2);
        Assert.Equal((2, 2), (spawner.counter, pool.TakenCount));
        rig.Seconds(10);
        Assert.Equal(2, pool.TakenCount);

        SplineMover mover = GameObject.FindObjectsOfType<SplineMover>()[0];
        Assert.Same(route, mover.pathContainer);
        Assert.True(mover.IsMoving && mover.moveToPath && mover.onStart);

        // A stranger's death asks for nothing; its own enemy's death is replaced at once.
        spawner.VehicleDied(new GameObject("StrangerCar"));
        Assert.Equal(2, pool.TakenCount);
        GameObject own = mover.GameObject;
        // The replacement is taken during this call, so the pool counts 2 + 1 = 3 while the
        // released enemy is still included. After two frames it is back to 2, which also shows
        // that a reported death followed by a release brings one replacement and not two.
        spawner.VehicleDied(own);
        ObjectPool.Release(own);
        Assert.Equal((2, 3), (spawner.counter, pool.TakenCount));
        rig.Frames(2);
        Assert.Equal((2, 2), (spawner.counter, pool.TakenCount));
    }

    [Fact]
    public void An_enemy_gone_another_way_is_replaced_too()
    {
        using var rig = new ActorRig(RunMode.Free);
        (CustomEnemySpawner spawner, GameObject template, _) = Build("Route", points: 2);
        rig.Seconds(4);
        ObjectPool pool = ObjectPool.Shared(template);
        Assert.Equal(2, pool.TakenCount);
        // No VehicleDied call here: the enemy just returns to its pool, and the spawner has to
        // notice the loss by itself within the next frames.
        ObjectPool.Release(GameObject.FindObjectsOfType<SplineMover>()[0].GameObject);
        rig.Frames(3);
        Assert.Equal((2, 2), (spawner.counter, pool.TakenCount));
    }

    [Fact]
    public void Low_spawn_points_are_likelier_and_the_last_of_several_is_never_chosen()
    {
        using var rig = new ActorRig(RunMode.Free);
        (CustomEnemySpawner spawner, _, _) = Build("Route", points: 4, limit: 0);
        var counts = new int[4];
        const int Draws = 36000;
        for (int i = 0; i < Draws; i++)
        {
            counts[Array.IndexOf(spawner.spawnPoints, spawner.GetRandomPoint())]++;
        }

        // The shares are those of two uniform draws, first a bound of 1, 2 or 3 and then an index
        // below it. Index 0 gets (1 + 1/2 + 1/3) / 3 = 11/18, index 1 gets (1/2 + 1/3) / 3 = 5/18
        // and index 2 gets (1/3) / 3 = 2/18. Index 3 is never below a bound.
        Assert.Equal(11f / 18f, counts[0] / (float)Draws, 2);
        Assert.Equal(5f / 18f, counts[1] / (float)Draws, 2);
        Assert.Equal(2f / 18f, counts[2] / (float)Draws, 2);
        Assert.Equal(0, counts[3]);

        (CustomEnemySpawner single, _, _) = Build("Single", points: 1, limit: 0);
        // A single point is the exception to the rule that the last is left out; otherwise there
        // would be nothing to choose.
        Assert.Same(single.spawnPoints[0], single.GetRandomPoint());
    }

    [Fact]
    public void Vehicle_deaths_report_to_the_spawner_created_last()
    {
        using var rig = new ActorRig(RunMode.Free);
        (CustomEnemySpawner first, _, _) = Build("First", points: 2);
        // The first spawner gets a frame of its own before the second exists, so the check is
        // about the later one taking over the shared instance.
        rig.Frames(1);
        (CustomEnemySpawner second, _, _) = Build("Second", points: 2);
        rig.Frames(1);
        Assert.Same(second, CustomEnemySpawner.instance);
        Assert.NotSame(first, CustomEnemySpawner.instance);
    }

    [Fact]
    public void Generate_clones_its_object_at_the_origin_when_it_is_created_and_nothing_without_one()
    {
        using var rig = new ActorRig(RunMode.Free);
        GameObject template = GameObject.NewTemplate("Spawned");
        var holder = new GameObject("Generator");
        // The holder stands away from the origin, so a clone placed at its holder would fail the
        // position check below.
        holder.Transform.Position = new Vector3(40f, 2f, 9f);
        holder.AddComponent<Generate>(g => g._gener = template);
        // A Generate with no object set must get through its start without an exception and
        // without adding a second "Spawned" root.
        new GameObject("Empty").AddComponent<Generate>();
        rig.Frames(1);

        GameObject made = GameObject.Find("Spawned")!;
        Assert.Single(rig.Engine.Scenes.Active.Roots, o => o.Name == "Spawned");
        Assert.Equal(Vector3.Zero, made.Transform.Position);
        Assert.Equal(Quaternion.Identity, made.Transform.Rotation);
    }

    /// <summary>
    /// Builds a route of three points 20 m apart, a pooled enemy template that moves along it, and
    /// the spawner that joins them. The names start with the given name, so two spawners in one
    /// test have separate templates and therefore separate pools.
    /// </summary>
    private static (CustomEnemySpawner Spawner, GameObject Template, PathManager Route) Build(string name, int points, int limit = 2)
    {
        var path = new GameObject(name + "Path");
        for (int i = 0; i < 3; i++)
        {
            new GameObject("P" + i, path).Transform.Position = new Vector3(0f, 0f, 20f * i);
        }

        PathManager route = path.AddComponent<PathManager>();
        GameObject template = GameObject.NewTemplate(name + "Enemy");
        template.AddComponent<SplineMover>(m => m.loopType = RouteEnd.PingPong);
        var spawnPoints = new Transform[points];
        for (int i = 0; i < points; i++)
        {
            var p = new GameObject("Spawn" + i);
            p.Transform.Position = new Vector3(5f * i, 0f, -10f);
            spawnPoints[i] = p.Transform;
        }

        CustomEnemySpawner spawner = new GameObject(name).AddComponent<CustomEnemySpawner>(s =>
        {
            s.Enemies = [template];
            s.spawnPoints = spawnPoints;
            s.path = route;
            s.maxEnemiesToSpawnAtaTime = limit;
        });
        return (spawner, template, route);
    }
}
