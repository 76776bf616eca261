using System.Numerics;
using Korvane.Platform.Objects;

namespace Korvane.Game.Weapons;

/// <summary>
/// The kit's pool of reusable objects: one warm stock per template that carries a
/// <see cref="PooledObject"/>. Spawning such a template takes a waiting copy (placed at the asked
/// pose with the template's scale) or clones one that joins the stock when it comes back; any other
/// template is simply cloned. Either way a lifetime ends the use by itself.
/// </summary>
public sealed class PoolManager
{
    /// <summary>How many copies of a template may wait in stock: enough for every bullet in flight.</summary>
    public const int StockLimit = 2048;

    private readonly Dictionary<GameObject, ObjectPool> _pools = new(ReferenceEqualityComparer.Instance);

    /// <summary>The pools made so far (one per pooled template).</summary>
    public int PoolCount => _pools.Count;

    /// <summary>Copies made by all the pools so far (warm and grown).</summary>
    public int CreatedTotal
    {
        get
        {
            int n = 0;
            foreach (ObjectPool pool in _pools.Values)
            {
                n += pool.IsDisposed ? 0 : pool.CreatedCount;
            }

            return n;
        }
    }

    /// <summary>
    /// A copy of <paramref name="template"/> at the pose, under <paramref name="parent"/> when given,
    /// that ends its use after <paramref name="lifeTime"/> seconds (0: the template's own
    /// <see cref="PooledObject.LifeTime"/>, else until released).
    /// </summary>
    public GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation, float lifeTime = 0f, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        PooledObject? entry = template.GetComponent<PooledObject>();
        if (entry is null)
        {
            GameObject clone = template.Clone(position, rotation, parent);
            if (lifeTime > 0f)
            {
                clone.Destroy(lifeTime);
            }

            return clone;
        }

        ObjectPool pool = PoolOf(template);
        GameObject obj = pool.Take(position, rotation, parent);
        obj.Transform.LocalScale = template.Transform.LocalScale;
        float life = lifeTime > 0f ? lifeTime : obj.GetComponent<PooledObject>()!.LifeTime;
        if (life > 0f)
        {
            pool.Return(obj, life);
        }

        return obj;
    }

    /// <summary>
    /// Makes sure the pool of a pooled template has <paramref name="count"/> copies, in stock or out,
    /// so shots never clone in play: guns that share a round (a street of riflemen) warm it once
    /// between them, not again for every gun that starts while others' rounds are in flight.
    /// </summary>
    public void Prewarm(GameObject? template, int count)
    {
        if (template is not null && template.GetComponent<PooledObject>() is not null)
        {
            ObjectPool pool = PoolOf(template);
            int wanted = Math.Min(count, StockLimit) - pool.TakenCount;
            if (pool.StockCount < wanted)
            {
                pool.Prewarm(wanted);
            }
        }
    }

    /// <summary>
    /// Grows every pool's stock so it could meet <paramref name="margin"/> times the most copies it
    /// has had out so far (its peak is what it made), and has every copy out at once for a moment:
    /// a later, bigger burst finds warm copies, and the engine's lists of what is active (the scene's
    /// index, the drawn and the sounding) already hold them all.
    /// </summary>
    public void WarmToPeaks(float margin)
    {
        var taken = new List<GameObject>();
        foreach (KeyValuePair<GameObject, ObjectPool> entry in _pools)
        {
            ObjectPool pool = entry.Value;
            if (pool.IsDisposed)
            {
                continue;
            }

            int peak = pool.CreatedCount;
            int wanted = (int)MathF.Ceiling(peak * margin) - pool.TakenCount;
            pool.Prewarm(Math.Min(Math.Max(wanted, 0), StockLimit));
            Vector3 away = new(0f, -1000f, 0f);
            while (pool.StockCount > 0)
            {
                taken.Add(pool.Take(away, Quaternion.Identity));
            }

            foreach (GameObject obj in taken)
            {
                pool.Return(obj);
            }

            taken.Clear();
        }
    }

    /// <summary>Copies of <paramref name="template"/> waiting in stock.</summary>
    public int StockOf(GameObject template) => _pools.TryGetValue(template, out ObjectPool? pool) && !pool.IsDisposed ? pool.StockCount : 0;

    /// <summary>Copies of <paramref name="template"/> made so far (warm and grown).</summary>
    public int CreatedOf(GameObject template) => _pools.TryGetValue(template, out ObjectPool? pool) && !pool.IsDisposed ? pool.CreatedCount : 0;

    private ObjectPool PoolOf(GameObject template)
    {
        if (!_pools.TryGetValue(template, out ObjectPool? pool) || pool.IsDisposed)
        {
            pool = new ObjectPool(template, StockLimit);
            _pools[template] = pool;
        }

        return pool;
    }
}
