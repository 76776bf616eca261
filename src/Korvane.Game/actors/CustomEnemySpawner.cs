using System.Numerics;
using Korvane.Platform.Kits.Movement;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;

namespace Korvane.Game.Actors;

/// <summary>
/// Keeps a small, fixed number of enemies (<see cref="maxEnemiesToSpawnAtaTime"/>) driving one
/// route: each is cloned at a random spawn point and started on <see cref="path"/> with the
/// path-follow kit's mover, the first ones 3 s apart. When one of its enemies dies (the city's
/// vehicles report every death) or is otherwise gone, a replacement comes at once.
/// </summary>
public sealed class CustomEnemySpawner : Component
{
    public const float SpawnSpacing = 3f;

    /// <summary>The spawner created last; vehicle deaths report to it.</summary>
    [ThreadStatic]
    public static CustomEnemySpawner? instance;

    public Transform[] spawnPoints = [];

    /// <summary>Enemy templates, each with a path-follow mover.</summary>
    public GameObject[] Enemies = [];

    public int maxEnemiesToSpawnAtaTime = 2;

    /// <summary>Enemies of this spawner alive now.</summary>
    public int counter;

    /// <summary>The route every enemy follows.</summary>
    public PathManager? path;

    // Its own enemies with the pool use they were spawned in (a pooled object may serve someone else later).
    [NonCloned]
    private List<(GameObject Enemy, int Use)>? _spawned;

    private List<(GameObject Enemy, int Use)> Live => _spawned ??= new List<(GameObject Enemy, int Use)>();

    /// <summary>Spawns one enemy when below the limit, and schedules the next while still below it.</summary>
    public void SpawnEnemy()
    {
        if (counter >= maxEnemiesToSpawnAtaTime || spawnPoints.Length == 0 || Enemies.Length == 0)
        {
            return;
        }

        counter++;
        GameObject template = Enemies.Length > 1 ? Enemies[GameRandom.Range(0, Enemies.Length)] : Enemies[0];
        GameObject enemy = ObjectPool.Spawn(template, GetRandomPoint().Position, Quaternion.Identity);
        Live.Add((enemy, UseOf(enemy)));
        Assign(enemy);
        if (counter < maxEnemiesToSpawnAtaTime)
        {
            Schedule(nameof(SpawnEnemy), SpawnSpacing);
        }
    }

    /// <summary>One enemy fewer, then a replacement.</summary>
    public void EnemyDestroyed()
    {
        counter = Math.Max(0, counter - 1);
        SpawnEnemy();
    }

    /// <summary>A spawn point, low indices likelier; with two or more the last is never chosen.</summary>
    public Transform GetRandomPoint()
    {
        int count = spawnPoints.Length;
        if (count == 1)
        {
            return spawnPoints[0];
        }

        int k = GameRandom.Range(1, count);
        return spawnPoints[GameRandom.Range(0, k)];
    }

    /// <summary>Starts <paramref name="enemy"/> on the route: it travels to the route's start, then along it.</summary>
    public void Assign(GameObject enemy)
    {
        if (enemy.GetComponent<SplineMover>() is not { } mover || path is null)
        {
            return;
        }

        mover.SetPath(path);
        mover.onStart = true;
        mover.moveToPath = true;
        mover.StartMove();
    }

    /// <summary>A vehicle of the city died: when it was one of these enemies, it is replaced.</summary>
    public void VehicleDied(GameObject vehicle)
    {
        for (int i = 0; i < Live.Count; i++)
        {
            if (ReferenceEquals(Live[i].Enemy, vehicle))
            {
                Live.RemoveAt(i);
                EnemyDestroyed();
                return;
            }
        }
    }

    protected override void Awake() => instance = this;

    /// <summary>Its enemies' pools wake together first, so the route's first enemies cost no more than later ones.</summary>
    protected override void Start()
    {
        var pools = new List<ObjectPool>(Enemies.Length);
        foreach (GameObject template in Enemies)
        {
            if (template is not null)
            {
                pools.Add(ObjectPool.Shared(template));
            }
        }

        ObjectPool.WakeTogether(pools);
        SpawnEnemy();
    }

    protected override void Update()
    {
        // An enemy that went another way (cleared away, or by a hazard) is replaced too.
        for (int i = Live.Count - 1; i >= 0; i--)
        {
            (GameObject enemy, int use) = Live[i];
            if (!enemy.Exists() || !enemy.ActiveInHierarchy || UseOf(enemy) != use)
            {
                Live.RemoveAt(i);
                EnemyDestroyed();
            }
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    private static int UseOf(GameObject enemy) => enemy.GetComponent<PoolMember>()?.Use ?? 0;
}
