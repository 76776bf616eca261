using Korvane.Platform.Objects;

namespace Korvane.Platform.Scenes;

/// <summary>
/// What a scene's finds answer from: its objects that are active in the hierarchy by name and by
/// tag, and their components by class. The lifecycle keeps it up to date as objects activate and
/// deactivate (which covers creation, cloning, destruction and scene switches), as components are
/// added and destroyed, and as objects are renamed, retagged or moved in the hierarchy. Answers
/// come in the order of a depth-first walk of the scene, as a walk would find them.
/// </summary>
internal sealed class SceneIndex
{
    private readonly Dictionary<string, ObjectBucket> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ObjectBucket> _byTag = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, ComponentBucket> _byClass = new();

    // For each class asked for, the buckets of the classes that are one; rebuilt when a class appears.
    private readonly Dictionary<Type, ComponentBucket[]> _matching = new();
    private readonly List<Component> _gathered = new();

    public int ObjectCount { get; private set; }

    public GameObject? FirstByName(string name) => _byName.TryGetValue(name, out ObjectBucket? b) ? b.First() : null;

    public GameObject? FirstByTag(string tag) => _byTag.TryGetValue(tag, out ObjectBucket? b) ? b.First() : null;

    public void AllByTag(string tag, List<GameObject> results)
    {
        if (_byTag.TryGetValue(tag, out ObjectBucket? b))
        {
            results.AddRange(b.Ordered());
        }
    }

    public T? FirstOfType<T>()
        where T : class
    {
        ComponentBucket[] buckets = Matching(typeof(T));
        Component? best = null;
        for (int i = 0; i < buckets.Length; i++)
        {
            Component? first = buckets[i].First();
            if (first is not null && (best is null || TreeOrder.Instance.Compare(first, best) < 0))
            {
                best = first;
            }
        }

        return best as T;
    }

    public void AllOfType<T>(List<T> results)
        where T : class
    {
        ComponentBucket[] buckets = Matching(typeof(T));
        ComponentBucket? only = null;
        int filled = 0;
        foreach (ComponentBucket b in buckets)
        {
            if (b.Count > 0)
            {
                only = b;
                filled++;
            }
        }

        if (filled == 1)
        {
            foreach (Component c in only!.Ordered())
            {
                results.Add((T)(object)c);
            }

            return;
        }

        if (filled == 0)
        {
            return;
        }

        // Several classes: merge them into walk order.
        _gathered.Clear();
        foreach (ComponentBucket b in buckets)
        {
            _gathered.AddRange(b.Ordered());
        }

        _gathered.Sort(TreeOrder.Instance);
        foreach (Component c in _gathered)
        {
            results.Add((T)(object)c);
        }

        _gathered.Clear();
    }

    /// <summary>The object became active in the hierarchy of this (live) scene.</summary>
    public void Add(GameObject obj)
    {
        if (obj.IndexedIn is not null)
        {
            return;
        }

        obj.IndexedIn = this;
        ObjectCount++;
        obj.NameBucket = Bucket(_byName, obj.NameBucket, obj.Name, byTag: false);
        obj.NameBucket.Add(obj);
        obj.TagBucket = Bucket(_byTag, obj.TagBucket, obj.Tag, byTag: true);
        obj.TagBucket.Add(obj);
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            AddComponent(components[i]);
        }
    }

    public void Remove(GameObject obj)
    {
        if (!ReferenceEquals(obj.IndexedIn, this))
        {
            return;
        }

        obj.IndexedIn = null;
        ObjectCount--;
        obj.NameBucket!.Remove(obj);
        obj.TagBucket!.Remove(obj);
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            RemoveComponent(components[i]);
        }
    }

    public void AddComponent(Component c)
    {
        if (c.IndexBucket is not null || c.IsDestroyed)
        {
            return;
        }

        Type type = c.GetType();
        if (!_byClass.TryGetValue(type, out ComponentBucket? bucket))
        {
            bucket = new ComponentBucket(type);
            _byClass.Add(type, bucket);
            _matching.Clear();
        }

        c.IndexBucket = bucket;
        bucket.Add(c);
    }

    public static void RemoveComponent(Component c)
    {
        if (c.IndexBucket is { } bucket)
        {
            bucket.Remove(c);
            c.IndexBucket = null;
        }
    }

    public void Renamed(GameObject obj)
    {
        obj.NameBucket!.Remove(obj);
        obj.NameBucket = Bucket(_byName, null, obj.Name, byTag: false);
        obj.NameBucket.Add(obj);
    }

    public void Retagged(GameObject obj)
    {
        obj.TagBucket!.Remove(obj);
        obj.TagBucket = Bucket(_byTag, null, obj.Tag, byTag: true);
        obj.TagBucket.Add(obj);
    }

    /// <summary>The object's subtree moved in the walk order (reparented or reordered among its siblings).</summary>
    public static void Moved(GameObject obj)
    {
        if (obj.IndexedIn is null)
        {
            return;
        }

        obj.NameBucket!.Unsort();
        obj.TagBucket!.Unsort();
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            components[i].IndexBucket?.Unsort();
        }

        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Moved(children[i].GameObject);
        }
    }

    private ObjectBucket Bucket(Dictionary<string, ObjectBucket> buckets, ObjectBucket? cached, string key, bool byTag)
    {
        // An object coming back (a pooled one, a reactivated one) usually finds its bucket where it left it.
        if (cached is not null && cached.Owner == this && string.Equals(cached.Key, key, StringComparison.Ordinal))
        {
            return cached;
        }

        if (!buckets.TryGetValue(key, out ObjectBucket? bucket))
        {
            bucket = new ObjectBucket(this, key, byTag);
            buckets.Add(key, bucket);
        }

        return bucket;
    }

    private ComponentBucket[] Matching(Type type)
    {
        if (_matching.TryGetValue(type, out ComponentBucket[]? found))
        {
            return found;
        }

        var list = new List<ComponentBucket>();
        foreach (ComponentBucket b in _byClass.Values)
        {
            if (type.IsAssignableFrom(b.Type))
            {
                list.Add(b);
            }
        }

        found = list.ToArray();
        _matching.Add(type, found);
        return found;
    }
}
