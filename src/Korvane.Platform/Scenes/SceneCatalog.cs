namespace Korvane.Platform.Scenes;

/// <summary>
/// Builds a scene's objects into <paramref name="scene"/>. It yields its progress (0..1) between
/// chunks of work, so an asynchronous load can spread the building over several frames.
/// </summary>
public delegate IEnumerable<float> SceneBuilder(Scene scene);

/// <summary>The scenes a game has, by name and build index (the order of registration).</summary>
public sealed class SceneCatalog
{
    private readonly List<Entry> _entries = new();

    public IReadOnlyList<Entry> Entries => _entries;

    public SceneCatalog Add(string name, SceneBuilder builder)
    {
        if (Find(name) is not null)
        {
            throw new ArgumentException($"A scene named '{name}' is already registered.", nameof(name));
        }

        _entries.Add(new Entry(name, _entries.Count, builder));
        return this;
    }

    public Entry? Find(string name)
    {
        foreach (var e in _entries)
        {
            if (e.Name == name)
            {
                return e;
            }
        }

        return null;
    }

    public Entry? Find(int buildIndex) => buildIndex >= 0 && buildIndex < _entries.Count ? _entries[buildIndex] : null;

    public sealed record Entry(string Name, int BuildIndex, SceneBuilder Builder);
}
