using System.Collections;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Game.Freemode;

/// <summary>
/// Enemies at the spawn points. <see cref="randomPoints"/> holds the point each slot used; a new
/// enemy never takes a point a slot holds, and no point is used twice in a round: only when every
/// point has had its enemy does a new round begin (never a search without end). Enemies come warm
/// from the shared pool of their template, which the scene warms while it loads.
/// </summary>
public sealed partial class FreeModeManager
{
    public const float RespawnSeconds = 7f;

    [NonCloned]
    private bool[] _slotWritten = [];

    [NonCloned]
    private bool[] _usedInRound = [];

    [NonCloned]
    private ObjectPool?[] _enemyPools = [];

    [NonCloned]
    private WaitForSeconds? _respawnWait;

    [NonCloned]
    private bool _toldNoPoints;

    private int SpawnPointCount => spawnPoints?.ChildCount ?? 0;

    /// <summary>False when a slot already holds <paramref name="randspawn"/>; slots not yet used hold none.</summary>
    public bool CheckSpawnRand(int randspawn)
    {
        int n = Math.Min(randomPoints.Length, _slotWritten.Length);
        for (int i = 0; i < n; i++)
        {
            if (_slotWritten[i] && randomPoints[i] == randspawn)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The first call fills every slot (<see cref="alwaysActiveEnemies"/>); each later call spawns one more into slot 0.</summary>
    public void SpawnEnemy()
    {
        if (spawnOnce)
        {
            spawnOnce = false;
        }
        else
        {
            alwaysActiveEnemies = 1;
        }

        EnsureSlots(alwaysActiveEnemies);
        for (int i = 0; i < alwaysActiveEnemies; i++)
        {
            if (!TryDrawPoint(out int point))
            {
                return;
            }

            randomPoints[i] = point;
            _slotWritten[i] = true;
            _usedInRound[point] = true;
            spawnedEnemy[i] = SpawnAt(randomEnemy, point);
            randomEnemy = GameRandom.Range(0, counterEnemy);
        }
    }

    /// <summary>One enemy at the next point in order (from <paramref name="spawnValue"/> when it is not 0), once per respawn.</summary>
    public void SpawnEnemyOnce(int spawnValue)
    {
        if (spOnce)
        {
            return;
        }

        if (spawnValue != 0)
        {
            spawnCounter = spawnValue;
        }

        randomEnemy = GameRandom.Range(0, counterEnemy);
        if (num < alwaysActiveEnemies && SpawnPointCount > 0)
        {
            // The count runs on past the last point; it goes round the points again.
            int point = ((spawnCounter % SpawnPointCount) + SpawnPointCount) % SpawnPointCount;
            EnsureSlots(randomEnemy + 1);
            spawnedEnemy[randomEnemy] = SpawnAt(randomEnemy, point);
            spawnCounter++;
        }

        spOnce = true;
    }

    /// <summary>An enemy of <paramref name="spawnvalue"/>'s point went: another comes 7 s later.</summary>
    public void AddToReward(int spawnvalue) => StartSequence(Respawn(spawnvalue));

    private IEnumerator Respawn(int spawnvalue)
    {
        yield return _respawnWait ??= new WaitForSeconds(RespawnSeconds);
        if (num < alwaysActiveEnemies)
        {
            spOnce = false;
            SpawnEnemyOnce(spawnvalue);
        }
    }

    private void PrepareSpawning()
    {
        _usedInRound = new bool[SpawnPointCount];
        EnsureSlots(Math.Max(alwaysActiveEnemies, counterEnemy));
        _enemyPools = new ObjectPool?[enemies.Length];
        for (int i = 0; i < enemies.Length; i++)
        {
            if (enemies[i] is { } template)
            {
                ObjectPool pool = ObjectPool.Shared(template.GameObject, capacity: Math.Max(4, alwaysActiveEnemies * 2));
                pool.Prewarm(Math.Max(1, alwaysActiveEnemies));
                _enemyPools[i] = pool;
            }
        }
    }

    /// <summary>
    /// A point no slot holds and not yet used in this round, drawn evenly. With none left a new round
    /// begins (the points the slots hold still wait their turn); with every point held, any point will do.
    /// </summary>
    private bool TryDrawPoint(out int point)
    {
        point = -1;
        int count = SpawnPointCount;
        if (count == 0)
        {
            if (!_toldNoPoints)
            {
                _toldNoPoints = true;
                Log.Warn("The free-roam scene has no enemy spawn points; no enemies are spawned.");
            }

            return false;
        }

        if (_usedInRound.Length != count)
        {
            Array.Resize(ref _usedInRound, count);
        }

        int free = CountFree();
        if (free == 0)
        {
            Array.Clear(_usedInRound);
            for (int i = 0; i < randomPoints.Length; i++)
            {
                if (_slotWritten[i] && (uint)randomPoints[i] < (uint)count)
                {
                    _usedInRound[randomPoints[i]] = true;
                }
            }

            free = CountFree();
            if (free == 0)
            {
                Array.Clear(_usedInRound);
                free = count;
            }
        }

        int pick = GameRandom.Range(0, free);
        for (int p = 0; p < count; p++)
        {
            if (IsFree(p, free == count) && pick-- == 0)
            {
                point = p;
                return true;
            }
        }

        return false;
    }

    private int CountFree()
    {
        int free = 0;
        for (int p = 0; p < _usedInRound.Length; p++)
        {
            if (IsFree(p, false))
            {
                free++;
            }
        }

        return free;
    }

    private bool IsFree(int point, bool anyPoint) => anyPoint || (!_usedInRound[point] && CheckSpawnRand(point));

    private Transform? SpawnAt(int templateIndex, int point)
    {
        Transform at = spawnPoints!.GetChild(point);
        if (_enemyPools.Length != enemies.Length)
        {
            // Asked before the first frame.
            PrepareSpawning();
        }

        if ((uint)templateIndex >= (uint)_enemyPools.Length || _enemyPools[templateIndex] is not { IsDisposed: false } pool)
        {
            Log.Warn($"No enemy template {templateIndex} among the {enemies.Length} of the free-roam scene; spawn point {point} stays empty.");
            return null;
        }

        GameObject enemy = pool.Take(at.Position, at.Rotation);
        enemy.GetComponent<SpawnLocation>()?.SetIndex(point);
        return enemy.Transform;
    }

    /// <summary>The slots the scene sized hold at least <paramref name="slots"/> entries.</summary>
    private void EnsureSlots(int slots)
    {
        if (spawnedEnemy.Length < slots)
        {
            Array.Resize(ref spawnedEnemy, slots);
        }

        if (randomPoints.Length < slots)
        {
            Array.Resize(ref randomPoints, slots);
        }

        if (_slotWritten.Length < randomPoints.Length)
        {
            Array.Resize(ref _slotWritten, randomPoints.Length);
        }
    }
}
