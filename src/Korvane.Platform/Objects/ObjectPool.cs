using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Objects;

/// <summary>
/// Keeps warm clones of a template to hand out and take back, so a frame that plays never pays for
/// a cold clone or a destruction: projectiles, effects, city members.
/// </summary>
/// <remarks>
/// <para><b>Lifecycle.</b> The pool's stock are inactive clones in the pool's scene. Taking one places
/// it and activates it; returning deactivates it. So its components get <c>Awake</c> once, at the
/// object's first take; <c>OnEnable</c> at every take; <c>OnDisable</c> at every return; <c>Start</c>
/// once, before its first frame. Components reset their per-use state in <c>OnEnable</c> or
/// <c>OnDisable</c>.</para>
/// <para><b>What a returned object still holds.</b> Returning stops the timed sequences hosted on its
/// components, cancels their scheduled calls and any delayed destruction of the object, and takes
/// it off its parent (it waits as an inactive root of the pool's scene). Everything else stays as
/// the last user left it: field values, the name, tag and layer, children made or deactivated and
/// components added during the use. Nothing is copied back from the template. A taker sets what it
/// needs; whoever returned an object drops its references to it, because the next take hands the
/// same object to someone else.</para>
/// <para><b>The cap.</b> <see cref="Capacity"/> bounds the stock the pool keeps. Taking never fails:
/// with no stock left it clones the template at once (counted in <see cref="CreatedCount"/>;
/// pre-warm to the peak to avoid that). Returning to a full stock destroys the object instead.</para>
/// <para><b>Shared pools and release.</b> Every clone carries a <see cref="PoolMember"/> naming its
/// pool. <see cref="Shared"/> gives the engine's one pool of a template (for effects and city
/// members spawned from many places); <see cref="Release"/> ends a use of any object: a pooled one
/// goes back to its pool, anything else is destroyed, so callers need not know which it is.</para>
/// <para><b>Scope.</b> A pool belongs to the engine it was made on and to the scene being built or
/// active then; it is disposed with that scene (its stock and what it had out go with the scene's
/// objects). A persistent pool (of a template, not a scene object) keeps its stock across scene
/// switches; what it had out still goes with the old scene. Destroying a taken object instead of
/// returning it is allowed: the pool forgets it.</para>
/// </remarks>
public sealed class ObjectPool : IDisposable
{
    private readonly Engine _engine;
    private readonly List<GameObject> _stock = new();

    // What is out, with the number of its current use, so a delayed return of an earlier use cannot take back a later one.
    private readonly Dictionary<GameObject, int> _taken = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameObject> _gone = new();
    private int _uses;

    /// <summary>Makes an empty pool on the running engine; see <see cref="Prewarm"/>.</summary>
    public ObjectPool(GameObject template, int capacity = 32, bool persistent = false)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        if (!template.Exists())
        {
            throw new ArgumentException($"The template '{template.Name}' is destroyed.", nameof(template));
        }

        if (persistent && !template.IsTemplate)
        {
            throw new ArgumentException($"A persistent pool needs a template; '{template.Name}' is an object of scene '{template.Scene}', which goes with it.", nameof(template));
        }

        _engine = Engine.Current;
        Template = template;
        Capacity = capacity;
        Persistent = persistent;
        Scene = _engine.Scenes.CreationScene;
        _engine.Pools.Add(this);
    }

    public GameObject Template { get; }

    /// <summary>The most objects the pool keeps in stock.</summary>
    public int Capacity { get; }

    /// <summary>Keeps its stock across scene switches.</summary>
    public bool Persistent { get; }

    /// <summary>The scene the stock waits in.</summary>
    public Scene Scene { get; private set; }

    public int StockCount => _stock.Count;

    /// <summary>Objects taken and neither returned nor destroyed.</summary>
    public int TakenCount
    {
        get
        {
            ForgetDestroyed();
            return _taken.Count;
        }
    }

    /// <summary>Clones made so far (pre-warmed and grown).</summary>
    public int CreatedCount { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>Clones the template until <paramref name="count"/> objects (at most <see cref="Capacity"/>) are in stock.</summary>
    public void Prewarm(int count)
    {
        ThrowIfDisposed();
        int target = Math.Min(count, Capacity);
        while (_stock.Count < target)
        {
            _stock.Add(MakeClone());
        }
    }

    /// <summary>
    /// Wakes the stock that never ran: each such object is taken and returned at once, so its
    /// creation step (and what its components make then) happens now — on a scene's first frame,
    /// say — and not in the frame that first needs it. Objects whose components do something audible
    /// or lasting when enabled (a sound that plays on enable) are better left to wake on their first use.
    /// </summary>
    public void Wake()
    {
        ThrowIfDisposed();
        for (int i = _stock.Count - 1; i >= 0; i--)
        {
            GameObject obj = _stock[i];
            if (obj.IsDestroyed || obj.IsDestroying || obj.GetComponent<PoolMember>() is not { Uses: 0, Woke: false } member)
            {
                continue;
            }

            member.Woke = true;
            _stock.RemoveAt(i);
            _taken[obj] = ++_uses;
            obj.SetActive(true);
            Return(obj);
        }
    }

    /// <summary>
    /// Wakes the stock of several pools as <see cref="Wake"/> does, but with every object that never
    /// ran out at once before they all go back. What grows with the number of live objects (the
    /// pools' records of what is out, the scene's finds by name, tag and class, the systems' lists of
    /// bodies, agents and animators) then grows to that number now, on a scene's first frame, and not
    /// in a frame that plays when the members first crowd round the player together.
    /// </summary>
    public static void WakeTogether(IReadOnlyList<ObjectPool> pools)
    {
        ArgumentNullException.ThrowIfNull(pools);
        var woken = new List<(ObjectPool Pool, GameObject Obj)>();
        foreach (ObjectPool pool in pools)
        {
            pool.ThrowIfDisposed();
            for (int i = pool._stock.Count - 1; i >= 0; i--)
            {
                GameObject obj = pool._stock[i];
                if (obj.IsDestroyed || obj.IsDestroying || obj.GetComponent<PoolMember>() is not { Uses: 0, Woke: false } member)
                {
                    continue;
                }

                member.Woke = true;
                pool._stock.RemoveAt(i);
                pool._taken[obj] = ++pool._uses;
                woken.Add((pool, obj));
            }
        }

        foreach ((_, GameObject obj) in woken)
        {
            obj.SetActive(true);
        }

        foreach ((ObjectPool pool, GameObject obj) in woken)
        {
            if (!pool.IsDisposed && pool._taken.ContainsKey(obj))
            {
                pool.Return(obj);
            }
        }
    }

    /// <summary>An object from the stock (or a fresh clone), at the world pose, under <paramref name="parent"/> if given, active.</summary>
    public GameObject Take(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ThrowIfDisposed();
        GameObject? obj = null;
        while (obj is null && _stock.Count > 0)
        {
            obj = _stock[^1];
            _stock.RemoveAt(_stock.Count - 1);
            if (obj.IsDestroyed || obj.IsDestroying)
            {
                // Destroyed while waiting (a destroy of its scene's objects, say): it is simply gone.
                obj = null;
            }
        }

        if (obj is null)
        {
            ForgetDestroyed();
            obj = MakeClone();
        }

        _taken[obj] = ++_uses;
        if (obj.GetComponent<PoolMember>() is { } member)
        {
            member.Uses++;
        }

        Transform t = obj.Transform;
        if (parent is not null)
        {
            t.SetParent(parent, worldPositionStays: false);
        }

        t.SetPositionAndRotation(position, rotation);
        obj.SetActive(true);
        return obj;
    }

    /// <summary>Takes an object and gives its root's component of type <typeparamref name="T"/>.</summary>
    public T Take<T>(Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : class
    {
        GameObject obj = Take(position, rotation, parent);
        return obj.GetComponent<T>() ?? throw new InvalidOperationException($"The pooled '{Template.Name}' has no {typeof(T).Name} on its root.");
    }

    /// <summary>Takes back an object this pool handed out: it is deactivated and kept in stock, or destroyed when the stock is full.</summary>
    public void Return(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ThrowIfDisposed();
        if (!_taken.Remove(obj))
        {
            throw new InvalidOperationException(_stock.Contains(obj)
                ? $"'{obj.Name}' was already returned to the pool of '{Template.Name}'."
                : $"'{obj.Name}' was not taken from the pool of '{Template.Name}'.");
        }

        if (obj.IsDestroyed || obj.IsDestroying)
        {
            return;
        }

        // Deactivating stops the subtree's sequences (none can run on an inactive object); its calls and delays go too.
        Lifecycle.DeactivateForPool(obj);
        _engine.CancelDelayedDestroy(obj);
        if (obj.Transform.Parent is not null)
        {
            obj.Transform.SetParent(null, worldPositionStays: true);
        }

        if (!ReferenceEquals(obj.Scene, Scene))
        {
            obj.Scene?.RemoveRoot(obj);
            Scene.Adopt(obj);
        }

        if (_stock.Count >= Capacity)
        {
            obj.Destroy();
            return;
        }

        _stock.Add(obj);
    }

    /// <summary>Returns the object after <paramref name="delaySeconds"/> of game time, unless it came back or went before then.</summary>
    public void Return(GameObject obj, float delaySeconds)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ThrowIfDisposed();
        if (!_taken.TryGetValue(obj, out int use))
        {
            throw new InvalidOperationException($"'{obj.Name}' was not taken from the pool of '{Template.Name}'.");
        }

        if (delaySeconds <= 0f)
        {
            Return(obj);
            return;
        }

        _engine.Pools.ReturnLater(this, obj, use, _engine.Clock.FrameGameTime + delaySeconds);
    }

    /// <summary>
    /// The engine's shared pool of <paramref name="template"/> (made on the first ask, in the scene
    /// being built or active then, with <paramref name="capacity"/>; later asks get the same pool
    /// whatever capacity they give). Pre-warm it while the scene is built.
    /// </summary>
    public static ObjectPool Shared(GameObject template, int capacity = 32)
    {
        ArgumentNullException.ThrowIfNull(template);
        ObjectPools pools = Engine.Current.Pools;
        return pools.SharedOf(template) ?? pools.AddShared(new ObjectPool(template, capacity));
    }

    /// <summary>An object of the shared pool of <paramref name="template"/>, placed and active.</summary>
    public static GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation) => Shared(template).Take(position, rotation);

    /// <summary>
    /// Ends an object's use as a destruction would, whoever made it, at the end of the frame or after
    /// <paramref name="delaySeconds"/> of game time: an object out of one of the running engine's
    /// pools goes back to that pool (released again before then, it still goes back once), any other
    /// is destroyed — so an effect or a city member that ends itself need not know whether it was
    /// taken or cloned. One already back in its pool's stock stays there: a second release is harmless.
    /// </summary>
    public static void Release(GameObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        if (obj.GetComponent<PoolMember>() is { Pool: { } pool })
        {
            if (pool._taken.TryGetValue(obj, out int use))
            {
                pool._engine.Pools.ReturnLater(pool, obj, use, pool._engine.Clock.FrameGameTime + Math.Max(0f, delaySeconds));
                return;
            }

            if (pool._stock.Contains(obj))
            {
                return;
            }
        }

        obj.Destroy(delaySeconds);
    }

    /// <summary>True while <paramref name="obj"/> is out of this pool.</summary>
    public bool IsTaken(GameObject obj) => _taken.ContainsKey(obj) && !obj.IsDestroyed;

    /// <summary>Destroys the stock; objects still out stay as ordinary objects of their scene.</summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        foreach (GameObject obj in _stock)
        {
            obj.Destroy();
        }

        Close();
    }

    internal void ReturnIfStillOut(GameObject obj, int use)
    {
        if (!IsDisposed && _taken.TryGetValue(obj, out int current) && current == use)
        {
            Return(obj);
        }
    }

    /// <summary>The pool's scene is about to go: a persistent pool takes its stock out of it, others end.</summary>
    internal void SceneEnding(Scene ending)
    {
        if (!ReferenceEquals(ending, Scene))
        {
            return;
        }

        if (!Persistent)
        {
            // The stock goes with the scene's objects.
            Close();
            return;
        }

        _taken.Clear();
        foreach (GameObject obj in _stock)
        {
            ending.Release(obj);
        }
    }

    internal void SceneStarted(Scene next, Scene ended)
    {
        if (IsDisposed || !ReferenceEquals(ended, Scene))
        {
            return;
        }

        Scene = next;
        foreach (GameObject obj in _stock)
        {
            next.Adopt(obj);
        }
    }

    private GameObject MakeClone()
    {
        if (!Template.Exists())
        {
            throw new InvalidOperationException($"The template '{Template.Name}' of this pool is destroyed.");
        }

        CreatedCount++;

        // The stock can always take back every copy made, so a return never grows it, and the
        // record of what is out can hold them all, so a take never grows it.
        _stock.EnsureCapacity(CreatedCount);
        if (_taken.EnsureCapacity(0) < CreatedCount)
        {
            _taken.EnsureCapacity(CreatedCount * 2);
        }

        GameObject clone = Cloner.CloneInactive(Template, Scene);
        (clone.GetComponent<PoolMember>() ?? clone.AddComponent<PoolMember>()).Owner = this;
        return clone;
    }

    private void ForgetDestroyed()
    {
        foreach (GameObject obj in _taken.Keys)
        {
            if (obj.IsDestroyed)
            {
                _gone.Add(obj);
            }
        }

        foreach (GameObject obj in _gone)
        {
            _taken.Remove(obj);
        }

        _gone.Clear();
    }

    private void Close()
    {
        IsDisposed = true;
        _stock.Clear();
        _taken.Clear();
        _engine.Pools.Remove(this);
        _engine.Pools.DropShared(this);
    }

    private void ThrowIfDisposed()
    {
        if (IsDisposed)
        {
            throw new ObjectDisposedException(nameof(ObjectPool), $"The pool of '{Template.Name}' is disposed (its scene '{Scene}' is gone, or it was disposed).");
        }
    }
}
