using Korvane.Platform.Objects;

namespace Korvane.Platform.Scenes;

/// <summary>
/// What a scene's finds answer from: its objects that are active in the hierarchy by name and by
/// tag, and their components by class. Answers come in the order of a depth-first walk of the
/// scene, as a walk would find them.
/// </summary>
/// <remarks>
/// Each kind of entry is made on the first find that needs it in this scene (names, tags, and each
/// class asked for with its subclasses), by one walk; from then on the lifecycle keeps it up to date
/// as objects activate and deactivate (which covers creation, cloning, destruction and scene
/// switches), as components are added and destroyed, and as objects are renamed, retagged or moved
/// in the hierarchy. What no find asks for costs nothing to keep.
/// </remarks>
internal sealed class SceneIndex(Scene scene)
{
    private readonly Dictionary<string, ObjectBucket> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ObjectBucket> _byTag = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, ComponentBucket> _byClass = new();

    // The classes finds asked for, and for each the buckets of the classes that are one (cleared when a class appears).
    private readonly HashSet<Type> _asked = new();
    private readonly Dictionary<Type, ComponentBucket[]> _matching = new();
    private readonly List<Component> _gathered = new();
    private bool _names;
    private bool _tags;

    public GameObject? FirstByName(string name)
    {
        IndexNames();
        return _byName.TryGetValue(name, out ObjectBucket? b) ? b.First() : null;
    }

    public GameObject? FirstByTag(string tag)
    {
        IndexTags();
        return _byTag.TryGetValue(tag, out ObjectBucket? b) ? b.First() : null;
    }

    public void AllByTag(string tag, List<GameObject> results)
    {
        IndexTags();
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

        if (filled == 0)
        {
            return;
        }

        if (filled == 1)
        {
            foreach (Component c in only!.Ordered())
            {
                results.Add((T)(object)c);
            }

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
        if (_names)
        {
            AddName(obj);
        }

        if (_tags)
        {
            AddTag(obj);
        }

        if (_asked.Count > 0)
        {
            List<Component> components = obj.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                AddComponent(components[i]);
            }
        }
    }

    public void Remove(GameObject obj)
    {
        if (!ReferenceEquals(obj.IndexedIn, this))
        {
            return;
        }

        obj.IndexedIn = null;
        if (obj.NameSlot >= 0)
        {
            obj.NameBucket!.Remove(obj);
        }

        if (obj.TagSlot >= 0)
        {
            obj.TagBucket!.Remove(obj);
        }

        if (_asked.Count > 0)
        {
            List<Component> components = obj.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                RemoveComponent(components[i]);
            }
        }
    }

    /// <summary>A component of an object of this index was added, or its object joined.</summary>
    public void AddComponent(Component c)
    {
        if (c.IndexSlot >= 0 || c.IsDestroyed || _asked.Count == 0)
        {
            return;
        }

        // A component coming back (pooled, reactivated) keeps the bucket it had in this scene.
        ComponentBucket? bucket = c.IndexBucket;
        if (bucket is null || bucket.Owner != this)
        {
            bucket = ClassBucket(c.GetType());
            c.IndexBucket = bucket;
        }

        if (bucket.Tracked)
        {
            bucket.Add(c);
        }
    }

    public static void RemoveComponent(Component c)
    {
        if (c.IndexSlot >= 0)
        {
            c.IndexBucket!.Remove(c);
        }
    }

    public void Renamed(GameObject obj)
    {
        if (obj.NameSlot >= 0)
        {
            obj.NameBucket!.Remove(obj);
            AddName(obj);
        }
    }

    public void Retagged(GameObject obj)
    {
        if (obj.TagSlot >= 0)
        {
            obj.TagBucket!.Remove(obj);
            AddTag(obj);
        }
    }

    /// <summary>The object's subtree moved in the walk order (reparented or reordered among its siblings).</summary>
    public static void Moved(GameObject obj)
    {
        if (obj.IndexedIn is null)
        {
            return;
        }

        if (obj.NameSlot >= 0)
        {
            obj.NameBucket!.Unsort();
        }

        if (obj.TagSlot >= 0)
        {
            obj.TagBucket!.Unsort();
        }

        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i].IndexSlot >= 0)
            {
                components[i].IndexBucket!.Unsort();
            }
        }

        List<Transform> children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            Moved(children[i].GameObject);
        }
    }

    private void AddName(GameObject obj)
    {
        ObjectBucket bucket = Bucket(_byName, obj.NameBucket, obj.Name, byTag: false);
        obj.NameBucket = bucket;
        bucket.Add(obj);
    }

    private void AddTag(GameObject obj)
    {
        ObjectBucket bucket = Bucket(_byTag, obj.TagBucket, obj.Tag, byTag: true);
        obj.TagBucket = bucket;
        bucket.Add(obj);
    }

    private void IndexNames()
    {
        if (!_names)
        {
            _names = true;
            ForEachInScene(static (index, o) => index.ExpectName(o));
            ForEachIndexed(static (index, o) => index.AddName(o));
            foreach (ObjectBucket bucket in _byName.Values)
            {
                bucket.MakeRoom();
            }
        }
    }

    private void IndexTags()
    {
        if (!_tags)
        {
            _tags = true;
            ForEachInScene(static (index, o) => index.ExpectTag(o));
            ForEachIndexed(static (index, o) => index.AddTag(o));
            foreach (ObjectBucket bucket in _byTag.Values)
            {
                bucket.MakeRoom();
            }
        }
    }

    // An entry is made with room for every object of the scene that may join it, the inactive ones
    // too: a pool's stock waits inactive in the scene, and its members joining in play, more of them
    // at once than ever before, must not grow the entry then.
    private void ExpectName(GameObject obj)
    {
        ObjectBucket bucket = Bucket(_byName, obj.NameBucket, obj.Name, byTag: false);
        obj.NameBucket = bucket;
        bucket.Expect();
    }

    private void ExpectTag(GameObject obj)
    {
        ObjectBucket bucket = Bucket(_byTag, obj.TagBucket, obj.Tag, byTag: true);
        obj.TagBucket = bucket;
        bucket.Expect();
    }

    // Visits every object of the scene, active or not.
    private void ForEachInScene(Action<SceneIndex, GameObject> visit)
    {
        IReadOnlyList<GameObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            VisitAll(roots[i], visit);
        }
    }

    private void VisitAll(GameObject obj, Action<SceneIndex, GameObject> visit)
    {
        visit(this, obj);
        List<Transform> children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            VisitAll(children[i].GameObject, visit);
        }
    }

    // Visits the objects of this index in walk order (those of the scene active in the hierarchy).
    private void ForEachIndexed(Action<SceneIndex, GameObject> visit)
    {
        IReadOnlyList<GameObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Visit(roots[i], visit);
        }
    }

    private void Visit(GameObject obj, Action<SceneIndex, GameObject> visit)
    {
        if (!ReferenceEquals(obj.IndexedIn, this))
        {
            return;
        }

        visit(this, obj);
        List<Transform> children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(children[i].GameObject, visit);
        }
    }

    private ObjectBucket Bucket(Dictionary<string, ObjectBucket> buckets, ObjectBucket? cached, string key, bool byTag)
    {
        // An object coming back (a pooled one, a reactivated one) usually finds its bucket where it left it.
        if (cached is not null && cached.Owner == this && (ReferenceEquals(cached.Key, key) || string.Equals(cached.Key, key, StringComparison.Ordinal)))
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

    private ComponentBucket ClassBucket(Type type)
    {
        if (!_byClass.TryGetValue(type, out ComponentBucket? bucket))
        {
            bucket = new ComponentBucket(this, type);
            foreach (Type asked in _asked)
            {
                if (asked.IsAssignableFrom(type))
                {
                    bucket.Tracked = true;
                }
            }

            _byClass.Add(type, bucket);

            // The class joins the answers of the classes asked for that it is one of.
            _matching.Clear();
        }

        return bucket;
    }

    private ComponentBucket[] Matching(Type type)
    {
        if (_matching.TryGetValue(type, out ComponentBucket[]? found))
        {
            return found;
        }

        if (!_asked.Contains(type))
        {
            TrackClass(type);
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

    // The first find of a class in this scene: one walk files every component that is one (with room
    // for those of inactive objects too, as for names).
    private void TrackClass(Type type)
    {
        _asked.Add(type);
        ForEachInScene((index, o) =>
        {
            List<Component> components = o.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                Component c = components[i];
                if (c.IsDestroyed)
                {
                    continue;
                }

                ComponentBucket bucket = c.IndexBucket is { } cached && cached.Owner == index ? cached : index.ClassBucket(c.GetType());
                c.IndexBucket = bucket;
                if (type.IsAssignableFrom(bucket.Type))
                {
                    bucket.Tracked = true;
                    bucket.Expect();
                }
            }
        });
        ForEachIndexed((index, o) =>
        {
            List<Component> components = o.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                Component c = components[i];
                if (!c.IsDestroyed && c.IndexSlot < 0 && c.IndexBucket is { Tracked: true } bucket && type.IsAssignableFrom(bucket.Type))
                {
                    bucket.Add(c);
                }
            }
        });
        foreach (ComponentBucket bucket in _byClass.Values)
        {
            bucket.MakeRoom();
        }
    }
}
