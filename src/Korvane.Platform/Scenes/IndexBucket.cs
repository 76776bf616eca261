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
    // Entries rather than a T[]: storing into them needs no covariance check.
    private Entry[] _items = new Entry[4];
    private int _count;
    private bool _sorted = true;
    private readonly List<T> _ordered = new();
    private bool _orderedValid;
    private int _expected;

    public int Count => _count;

    /// <summary>Counts one more member to make room for (see <see cref="MakeRoom"/>).</summary>
    public void Expect() => _expected++;

    /// <summary>Grows the bucket once to hold every member counted by <see cref="Expect"/>.</summary>
    public void MakeRoom()
    {
        if (_expected > _items.Length)
        {
            Array.Resize(ref _items, _expected);
        }

        _ordered.EnsureCapacity(_expected);
        _expected = 0;
    }

    public void Add(T item)
    {
        if (_sorted && _count > 0 && Compare(_items[_count - 1].Item!, item) > 0)
        {
            _sorted = false;
        }

        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        SetSlot(item, _count);
        _items[_count++].Item = item;
        _orderedValid = false;
    }

    public void Remove(T item)
    {
        int slot = GetSlot(item);
        int last = _count - 1;
        if (slot != last)
        {
            T moved = _items[last].Item!;
            _items[slot].Item = moved;
            SetSlot(moved, slot);
            _sorted = false;
        }

        _items[last].Item = null;
        _count = last;
        SetSlot(item, -1);
        _orderedValid = false;
    }

    /// <summary>A member moved in the hierarchy: the order has to be checked again.</summary>
    public void Unsort()
    {
        _sorted = _count <= 1;
        _orderedValid = false;
    }

    /// <summary>The first member in walk order, or null.</summary>
    public T? First()
    {
        if (_count == 0)
        {
            return null;
        }

        EnsureSorted();
        return _items[0].Item;
    }

    /// <summary>The members in walk order (valid until the scene changes).</summary>
    public List<T> Ordered()
    {
        EnsureSorted();
        if (!_orderedValid)
        {
            _ordered.Clear();
            for (int i = 0; i < _count; i++)
            {
                _ordered.Add(_items[i].Item!);
            }

            _orderedValid = true;
        }

        return _ordered;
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

        _ordered.Clear();
        for (int i = 0; i < _count; i++)
        {
            _ordered.Add(_items[i].Item!);
        }

        SortItems(_ordered);
        for (int i = 0; i < _count; i++)
        {
            T item = _ordered[i];
            _items[i].Item = item;
            SetSlot(item, i);
        }

        _orderedValid = true;
        _sorted = true;
    }

    protected abstract void SortItems(List<T> items);

    private struct Entry
    {
        public T? Item;
    }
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
internal sealed class ComponentBucket(SceneIndex owner, Type type) : IndexBucket<Component>
{
    public SceneIndex Owner { get; } = owner;

    public Type Type { get; } = type;

    /// <summary>Some find asked for this class (or one it is): its components are kept. Until then the bucket only names the class.</summary>
    public bool Tracked { get; set; }

    protected override int GetSlot(Component item) => item.IndexSlot;

    protected override void SetSlot(Component item, int slot) => item.IndexSlot = slot;

    protected override int Compare(Component a, Component b) => TreeOrder.Instance.Compare(a, b);

    protected override void SortItems(List<Component> items) => items.Sort(TreeOrder.Instance);
}
