using Korvane.Platform.Objects;

namespace Korvane.Platform.Scenes;

/// <summary>
/// A set of objects built from one scene builder. A scene is live once it is the active scene:
/// only then do its objects run their lifecycle.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private long _nextRootKey;

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
        Index = new SceneIndex(this);
    }

    public string Name { get; }

    public int BuildIndex { get; }

    /// <summary>The active scene, whose objects run.</summary>
    public bool IsLive { get; internal set; }

    public bool IsUnloaded { get; internal set; }

    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>The objects active in the hierarchy, by name, tag and component class (what the finds answer from).</summary>
    internal SceneIndex Index { get; }

    public GameObject[] GetRootObjects() => _roots.ToArray();

    public override string ToString() => Name;

    internal void AddRoot(GameObject obj)
    {
        if (obj.IsSceneRoot)
        {
            return;
        }

        obj.IsSceneRoot = true;
        obj.Transform.SiblingKey = _nextRootKey++;
        _roots.Add(obj);
    }

    internal void RemoveRoot(GameObject obj)
    {
        if (!obj.IsSceneRoot)
        {
            return;
        }

        obj.IsSceneRoot = false;
        _roots.Remove(obj);
    }

    /// <summary>Lets a root tree out of this scene, to no scene (a persistent pool's stock across a switch).</summary>
    internal void Release(GameObject root)
    {
        RemoveRoot(root);
        SetScene(root, null);
    }

    /// <summary>Takes in a scene-less object tree (a fresh clone) as a root of this scene.</summary>
    internal void Adopt(GameObject root)
    {
        SetScene(root, this);
        AddRoot(root);
    }

    private static void SetScene(GameObject obj, Scene? scene)
    {
        obj.Scene = scene;
        List<Transform> children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            SetScene(children[i].GameObject, scene);
        }
    }
}
