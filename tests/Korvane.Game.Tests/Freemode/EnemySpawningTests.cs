/*
 * Drives the manager's enemy spawning on rigs with chosen numbers of spawn points and slots.
 * SpawnEnemy() is called directly: the first call fills the slots, and each later one puts a new
 * enemy in slot 0. The tests compare randomPoints, the point index per slot, with the index that
 * each spawned enemy carries in its SpawnLocation. The last test goes through AddToReward()
 * instead, where the enemy arrives after a delay.
 */
using Korvane.Game.Freemode;
using Korvane.Platform.Objects;

namespace Korvane.Game.Tests.Freemode;

/// <summary>Enemies at the spawn points: distinct points, rounds without repeats, and no endless search.</summary>
public sealed class EnemySpawningTests
{
    /// <summary>
    /// Reads the point from the enemy itself, so it can be compared with what the manager recorded;
    /// a null slot throws and fails the test.
    /// </summary>
    private static int PointOf(Transform? enemy) => enemy!.GameObject.GetComponent<SpawnLocation>()!.GetIndex();

    [Fact]
    public void The_first_call_fills_every_slot_at_distinct_points_and_the_second_adds_one_at_a_point_no_slot_holds()
    {
        using var rig = new FreeModeRig(spawnPoints: 6, alwaysActive: 3);
        rig.Frames(1);

        rig.Manager.SpawnEnemy();
        // A range on an array copies it, so the next SpawnEnemy() cannot change these values.
        int[] first = rig.Manager.randomPoints[..3];
        Assert.Equal(3, first.Distinct().Count());
        for (int i = 0; i < 3; i++)
        {
            Transform enemy = rig.Manager.spawnedEnemy[i]!;
            Assert.Equal(first[i], PointOf(enemy));
            Assert.Equal(rig.SpawnPoints.Transform.GetChild(first[i]).Position, enemy.Position);
        }

        Transform? old = rig.Manager.spawnedEnemy[0];
        rig.Manager.SpawnEnemy();

        // The number to spawn has dropped from 3 to 1, which is why later calls add a single
        // enemy.
        Assert.Equal(1, rig.Manager.alwaysActiveEnemies);
        Assert.DoesNotContain(rig.Manager.randomPoints[0], first);
        Assert.NotSame(old, rig.Manager.spawnedEnemy[0]);
        Assert.Equal(rig.Manager.randomPoints[0], PointOf(rig.Manager.spawnedEnemy[0]));
        Assert.Equal(first[1..], rig.Manager.randomPoints[1..3]);
        // Three from the first call and one from the second: the enemy pushed out of slot 0 stays
        // in the scene.
        Assert.Equal(4, GameObject.FindObjectsOfType<SpawnLocation>().Length);
    }

    [Theory]
    [InlineData(6, 1)]
    [InlineData(6, 3)]
    [InlineData(5, 2)]
    public void No_point_is_used_twice_until_every_point_has_had_its_enemy_and_none_a_slot_holds_is_taken(int points, int slots)
    {
        // Twenty seeds, because one lucky random order could hide a repeated point.
        for (int seed = 0; seed < 20; seed++)
        {
            using var rig = new FreeModeRig(spawnPoints: points, alwaysActive: slots);
            rig.Engine.Random.Seed(seed);
            rig.Frames(1);
            var used = new List<int>();
            rig.Manager.SpawnEnemy();
            used.AddRange(rig.Manager.randomPoints[..slots]);
            for (int call = 0; call < points * 4; call++)
            {
                // Copied before the call, since the call overwrites slot 0; the new point must
                // also differ from the one slot 0 held until then.
                int[] held = rig.Manager.randomPoints[..slots];
                rig.Manager.SpawnEnemy();
                int point = rig.Manager.randomPoints[0];
                Assert.DoesNotContain(point, held);
                used.Add(point);
            }

            // Sorted, the first round must be each index once. With 6 points and 3 slots that is
            // the 3 points of the first call and those of the next 3 calls.
            Assert.Equal(Enumerable.Range(0, points), used.Take(points).Order());
        }
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(2, 4)]
    [InlineData(1, 1)]
    [InlineData(0, 2)]
    public void More_enemies_than_free_points_never_hangs(int points, int slots)
    {
        using var rig = new FreeModeRig(spawnPoints: points, alwaysActive: slots);
        rig.Frames(1);

        for (int call = 0; call < 10; call++)
        {
            rig.Manager.SpawnEnemy();
        }

        int spawned = GameObject.FindObjectsOfType<SpawnLocation>().Length;
        // Ten calls give the filled slots plus nine: 2 points and 4 slots make 13 enemies, so
        // points are shared when they run out. Without points nothing spawns.
        Assert.Equal(points == 0 ? 0 : slots + 9, spawned);
    }

    [Fact]
    public void A_respawn_comes_7_s_after_its_report_at_the_next_point_in_order_and_goes_round_past_the_last()
    {
        using var rig = new FreeModeRig(spawnPoints: 4, alwaysActive: 3);
        rig.Frames(1);
        rig.Manager.spOnce = true;

        rig.Manager.AddToReward(3);
        rig.Seconds(6.9);
        Assert.Empty(GameObject.FindObjectsOfType<SpawnLocation>());
        // Takes the wait from 6.9 s to 7.1 s, so the two checks close in on the 7 s delay from
        // both sides.
        rig.Seconds(0.2);
        // randomEnemy is the slot that took the respawned enemy. Point 3 is the last of the four,
        // and the next respawn is expected at 0.
        Assert.Equal(3, PointOf(rig.Manager.spawnedEnemy[rig.Manager.randomEnemy]));

        rig.Manager.AddToReward(0);
        rig.Seconds(7.1);

        Assert.Equal(0, PointOf(rig.Manager.spawnedEnemy[rig.Manager.randomEnemy]));
        Assert.Equal(2, GameObject.FindObjectsOfType<SpawnLocation>().Length);
        rig.Manager.SpawnEnemyOnce(1);
        // The direct call for point 1 adds nothing here, so the count stays at the two respawned
        // enemies.
        Assert.Equal(2, GameObject.FindObjectsOfType<SpawnLocation>().Length);
    }
}
