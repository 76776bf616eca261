using System.Diagnostics;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Scenes;

/// <summary>
/// Owns the active scene and scene switching. A load by build index is built in full at the end of
/// the frame; a load by name builds over the following frames (its progress rising as the builder
/// yields) and the switch happens at the end of the frame in which building completes. The old
/// scene's objects are disabled and destroyed before the new scene goes live.
/// </summary>
public sealed class SceneDirector
{
    private readonly Engine _engine;
    private SceneLoad? _pending;
    private bool _pendingIsSync;
    private Scene? _building;
    private readonly List<GameObject> _buildTemplates = new();

    internal SceneDirector(Engine engine, SceneCatalog catalog)
    {
        _engine = engine;
        Catalog = catalog;
        Active = new Scene("Untitled", -1) { IsLive = true };
    }

    public SceneCatalog Catalog { get; }

    public Scene Active { get; private set; }

    /// <summary>Where new objects go: the scene being built, else the active scene.</summary>
    public Scene CreationScene => _building ?? Active;

    /// <summary>The load in progress, if any.</summary>
    public SceneLoad? Pending => _pending;

    /// <summary>Real seconds of building per frame for asynchronous loads; 0 builds one chunk a frame (deterministic).</summary>
    public double BuildBudgetSeconds { get; set; }

    public event Action<Scene, Scene>? Switched;

    public void Load(int buildIndex)
    {
        SceneCatalog.Entry entry = Catalog.Find(buildIndex)
            ?? throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene has build index {buildIndex} (there are {Catalog.Entries.Count}).");
        Begin(entry, sync: true);
    }

    public void Load(string name) => Begin(Require(name), sync: true);

    public SceneLoad LoadAsync(string name) => Begin(Require(name), sync: false);

    /// <summary>The first object named <paramref name="name"/> that is active in the hierarchy, in walk order.</summary>
    /// <remarks>
    /// The finds answer from the active scene's index (by name, tag and component class), not by
    /// walking: their cost follows the number of matches, not the size of the scene. They answer as a
    /// depth-first walk of the objects active in the hierarchy would (see <see cref="Walk"/>),
    /// including objects destroyed this frame, which leave at its end.
    /// </remarks>
    public GameObject? FindObject(string name) => Active.Index.FirstByName(name);

    /// <summary>The first object with the tag that is active in the hierarchy, in walk order.</summary>
    public GameObject? FindWithTag(string tag) => Active.Index.FirstByTag(tag);

    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        Active.Index.AllByTag(tag, list);
        return list.ToArray();
    }

    /// <summary>Adds the objects with the tag to <paramref name="results"/>, in walk order, without allocating.</summary>
    public void FindAllWithTag(string tag, List<GameObject> results) => Active.Index.AllByTag(tag, results);

    /// <summary>The first component of the class (enabled or not) on an object active in the hierarchy, in walk order.</summary>
    public T? FindComponent<T>()
        where T : class => Active.Index.FirstOfType<T>();

    public T[] FindComponents<T>()
        where T : class
    {
        var list = new List<T>();
        Active.Index.AllOfType(list);
        return list.ToArray();
    }

    /// <summary>Adds the components of the class to <paramref name="results"/>, in walk order, without allocating.</summary>
    public void FindComponents<T>(List<T> results)
        where T : class => Active.Index.AllOfType(results);

    /// <summary>Visits every object of the active scene that is active in the hierarchy, depth-first.</summary>
    public void Walk(Action<GameObject> visit)
    {
        // Copy the roots: a visitor may create objects.
        foreach (var root in Active.Roots.ToArray())
        {
            WalkActive(root, visit);
        }
    }

    /// <summary>Keeps a template made during a scene's building, to check it with the scene.</summary>
    internal void NoteTemplate(GameObject template)
    {
        if (_building is not null)
        {
            _buildTemplates.Add(template);
        }
    }

    internal void EndOfFrame()
    {
        SceneLoad? load = _pending;
        if (load is null)
        {
            return;
        }

        if (!load.Built)
        {
            BuildSome(load, _pendingIsSync);
        }

        if (load.Built && ReferenceEquals(load, _pending))
        {
            _pending = null;
            Switch(load);
        }
    }

    internal void UnloadAll()
    {
        _engine.Pools.SceneEnding(Active);
        DestroyScene(Active);
    }

    private static void WalkActive(GameObject obj, Action<GameObject> visit)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        visit(obj);
        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            WalkActive(children[i].GameObject, visit);
        }
    }

    private SceneCatalog.Entry Require(string name)
        => Catalog.Find(name) ?? throw new ArgumentException($"No scene is named '{name}'.", nameof(name));

    private SceneLoad Begin(SceneCatalog.Entry entry, bool sync)
    {
        if (_pending is not null)
        {
            // The newest request wins; what the earlier one built never went live.
            _pending.IsCancelled = true;
            _buildTemplates.Clear();
        }

        var scene = new Scene(entry.Name, entry.BuildIndex);
        IEnumerator<float> steps;
        _building = scene;
        try
        {
            steps = entry.Builder(scene).GetEnumerator();
        }
        finally
        {
            _building = null;
        }

        _pending = new SceneLoad(scene, steps);
        _pendingIsSync = sync;
        return _pending;
    }

    private void BuildSome(SceneLoad load, bool all)
    {
        var watch = Stopwatch.StartNew();
        _building = load.Scene;
        try
        {
            while (true)
            {
                if (!load.Steps.MoveNext())
                {
                    // Wrong scene data stops the build here rather than doing nothing when a player presses a button.
                    BindingCheck.Check(load.SceneName, load.Scene.Roots);
                    BindingCheck.Check(load.SceneName, _buildTemplates);
                    _buildTemplates.Clear();
                    load.Built = true;
                    load.Progress = 1f;
                    return;
                }

                // Never report 1 before the last chunk is built.
                load.Progress = Math.Clamp(load.Steps.Current, load.Progress, 0.99f);
                if (!all && (BuildBudgetSeconds <= 0 || watch.Elapsed.TotalSeconds >= BuildBudgetSeconds))
                {
                    return;
                }
            }
        }
        catch (Exception e) when (!_engine.RethrowComponentExceptions)
        {
            _buildTemplates.Clear();
            _engine.CountComponentError();
            Log.Error($"Building scene '{load.SceneName}' failed; staying in '{Active.Name}'", e);
            load.IsCancelled = true;
            _pending = null;
        }
        finally
        {
            _building = null;
        }
    }

    private void Switch(SceneLoad load)
    {
        Scene previous = Active;
        _engine.Pools.SceneEnding(previous);
        DestroyScene(previous);
        Scene next = load.Scene;
        Active = next;
        _engine.Pools.SceneStarted(next, previous);
        next.IsLive = true;
        foreach (var root in next.Roots.ToArray())
        {
            Lifecycle.RefreshActivation(root);
        }

        load.IsDone = true;
        Log.Info($"Scene '{next.Name}' is active.");
        _engine.OnSceneSwitched(previous, next);
        Switched?.Invoke(previous, next);
    }

    private static void DestroyScene(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray())
        {
            Lifecycle.DestroyNow(root);
        }

        scene.IsLive = false;
        scene.IsUnloaded = true;
    }
}
