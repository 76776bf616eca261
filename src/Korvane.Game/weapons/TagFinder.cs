using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;

namespace Korvane.Game.Weapons;

/// <summary>
/// The kit's finder of objects by tag, for lock-on and seeking. The first request for a tag
/// registers it and answers nothing; later requests answer its list and mark it wanted. Once a
/// frame the lists of the tags wanted since the last refresh are found afresh; the others keep what
/// they last held. Entries can go stale within a frame: callers test that an object still exists
/// and is active.
/// </summary>
public sealed class TagFinder
{
    private static readonly List<GameObject> Nothing = new();

    private readonly Dictionary<string, Entry> _tags = new(StringComparer.Ordinal);
    private readonly List<Entry> _entries = new();

    /// <summary>The objects carrying <paramref name="tag"/> as of the last refresh (nothing on the first request).</summary>
    public IReadOnlyList<GameObject> FindTag(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        if (!_tags.TryGetValue(tag, out Entry? entry))
        {
            entry = new Entry(tag);
            Engine.Current.Scenes.FindAllWithTag(tag, entry.Objects);
            _tags.Add(tag, entry);
            _entries.Add(entry);
            return Nothing;
        }

        entry.Wanted = true;
        return entry.Objects;
    }

    /// <summary>Finds again the lists of the tags asked for since the last refresh.</summary>
    public void Refresh()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            Entry entry = _entries[i];
            if (entry.Wanted)
            {
                entry.Wanted = false;
                entry.Objects.Clear();
                Engine.Current.Scenes.FindAllWithTag(entry.Tag, entry.Objects);
            }
        }
    }

    private sealed class Entry(string tag)
    {
        public string Tag { get; } = tag;

        public List<GameObject> Objects { get; } = new();

        public bool Wanted { get; set; }
    }
}
