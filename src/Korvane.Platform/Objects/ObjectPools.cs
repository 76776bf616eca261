using Korvane.Platform.Scenes;

namespace Korvane.Platform.Objects;

/// <summary>An engine's live pools: what they need from the frame (delayed returns) and from scene switches.</summary>
internal sealed class ObjectPools
{
    private readonly List<ObjectPool> _pools = new();
    private readonly List<(ObjectPool Pool, GameObject Obj, int Use, double Due)> _later = new();
    private readonly Dictionary<GameObject, ObjectPool> _shared = new(ReferenceEqualityComparer.Instance);

    // What the pools keep in stock at most: the delayed returns have room for all of it, so a crowd
    // released together (a scene's members cleared at once) does not grow the list in play.
    private int _stockRoom;

    public int Count => _pools.Count;

    public void Add(ObjectPool pool)
    {
        _pools.Add(pool);
        _stockRoom += pool.Capacity;
        _later.EnsureCapacity(_stockRoom);
    }

    public void Remove(ObjectPool pool)
    {
        if (_pools.Remove(pool))
        {
            _stockRoom -= pool.Capacity;
        }
    }

    public ObjectPool? SharedOf(GameObject template) => _shared.TryGetValue(template, out ObjectPool? pool) && !pool.IsDisposed ? pool : null;

    public ObjectPool AddShared(ObjectPool pool)
    {
        _shared[pool.Template] = pool;
        return pool;
    }

    public void DropShared(ObjectPool pool)
    {
        if (_shared.TryGetValue(pool.Template, out ObjectPool? shared) && ReferenceEquals(shared, pool))
        {
            _shared.Remove(pool.Template);
        }
    }

    public void ReturnLater(ObjectPool pool, GameObject obj, int use, double due) => _later.Add((pool, obj, use, due));

    /// <summary>Runs the delayed returns that are due at <paramref name="gameTime"/>.</summary>
    public void EndOfFrame(double gameTime)
    {
        for (int i = _later.Count - 1; i >= 0; i--)
        {
            if (i >= _later.Count)
            {
                continue;
            }

            (ObjectPool pool, GameObject obj, int use, double due) = _later[i];
            if (due <= gameTime + 1e-9)
            {
                _later.RemoveAt(i);
                pool.ReturnIfStillOut(obj, use);
            }
        }
    }

    public void SceneEnding(Scene ending)
    {
        _later.Clear();
        for (int i = _pools.Count - 1; i >= 0; i--)
        {
            if (i < _pools.Count)
            {
                _pools[i].SceneEnding(ending);
            }
        }
    }

    public void SceneStarted(Scene next, Scene ended)
    {
        foreach (ObjectPool pool in _pools)
        {
            pool.SceneStarted(next, ended);
        }
    }
}
