using Korvane.Platform.Objects;

namespace Korvane.Platform.Scenes;

/// <summary>
/// The members of one index entry (the objects of one name or tag, the components of one class).
/// Removal is constant time (the last member takes the hole), which can break the walk order; the
/// bucket then sorts itself again on the next query that needs the order. Members added in walk
/// order, as a scene builds, keep it sorted at no cost.
/// </summary>
internal abstract class IndexBucket<T>
    where T : class
{
    private readonly List<T> _items = new();
    private bool _sorted = true;

    public int Count => _items.Count;

    public void Add(T item)
    {
        if (_sorted && _items.Count > 0 && Compare(_items[^1], item) > 0)
        {
            _sorted = false;
        }

        SetSlot(item, _items.Count);
        _items.Add(item);
    }

    public void Remove(T item)
    {
        int slot = GetSlot(item);
        int last = _items.Count - 1;
        if (slot != last)
        {
            T moved = _items[last];
            _items[slot] = moved;
            SetSlot(moved, slot);
            _sorted = false;
        }

        _items.RemoveAt(last);
        SetSlot(item, -1);
    }

    /// <summary>A member moved in the hierarchy: the order has to be checked again.</summary>
    public void Unsort() => _sorted = _items.Count <= 1;

    /// <summary>The first member in walk order, or null.</summary>
    public T? First()
    {
        if (_items.Count == 0)
        {
            return null;
        }

        EnsureSorted();
        return _items[0];
    }

    /// <summary>The members in walk order (valid until the scene changes).</summary>
    public List<T> Ordered()
    {
        EnsureSorted();
        return _items;
    }

    protected abstract int GetSlot(T item);

    protected abstract void SetSlot(T item, int slot);

    protected abstract int Compare(T a, T b);

    private void EnsureSorted()
    {
        if (_sorted)
        {
            return;
        }

        SortItems(_items);
        for (int i = 0; i < _items.Count; i++)
        {
            SetSlot(_items[i], i);
        }

        _sorted = true;
    }

    protected abstract void SortItems(List<T> items);
}

/// <summary>The objects of one name or of one tag.</summary>
internal sealed class ObjectBucket(SceneIndex owner, string key, bool byTag) : IndexBucket<GameObject>
{
    public SceneIndex Owner { get; } = owner;

    public string Key { get; } = key;

    protected override int GetSlot(GameObject item) => byTag ? item.TagSlot : item.NameSlot;

    protected override void SetSlot(GameObject item, int slot)
    {
        if (byTag)
        {
            item.TagSlot = slot;
        }
        else
        {
            item.NameSlot = slot;
        }
    }

    protected override int Compare(GameObject a, GameObject b) => TreeOrder.Compare(a.Transform, b.Transform);

    protected override void SortItems(List<GameObject> items) => items.Sort(TreeOrder.Instance);
}

/// <summary>The components of one exact class.</summary>
internal sealed class ComponentBucket(Type type) : IndexBucket<Component>
{
    public Type Type { get; } = type;

    protected override int GetSlot(Component item) => item.IndexSlot;

    protected override void SetSlot(Component item, int slot) => item.IndexSlot = slot;

    protected override int Compare(Component a, Component b) => TreeOrder.Instance.Compare(a, b);

    protected override void SortItems(List<Component> items) => items.Sort(TreeOrder.Instance);
}
