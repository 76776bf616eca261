using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Objects;

/// <summary>
/// A scene object: a name, one tag, a layer (0..31), an active flag, a transform and components.
/// An object belongs to a scene, or to none when it is a template (templates never run a lifecycle;
/// they are cloned). Objects are created into the scene being built, else the active scene.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;
    private string _name;
    private string _tag = "Untagged";

    /// <summary>Creates an object in the scene being built, else in the active scene (a template when no engine runs).</summary>
    public GameObject(string name = "GameObject")
        : this(name, Engine.CurrentOrNull?.Scenes.CreationScene)
    {
    }

    /// <summary>Creates an object as a child of <paramref name="parent"/>, in the parent's scene (or template).</summary>
    public GameObject(string name, GameObject parent)
        : this(name, parent.Scene, asRoot: false)
    {
        Transform.SetParent(parent.Transform, worldPositionStays: false);
    }

    private GameObject(string name, Scene? scene, bool asRoot = true)
    {
        _name = name;
        Transform = new Transform(this);
        Scene = scene;
        if (scene is not null && asRoot)
        {
            scene.AddRoot(this);
            Lifecycle.RefreshActivation(this);
        }
    }

    /// <summary>Creates the root of a template: an object outside every scene, to be cloned.</summary>
    public static GameObject NewTemplate(string name)
    {
        var template = new GameObject(name, (Scene?)null);

        // A template made while a scene is built is checked with that scene.
        Engine.CurrentOrNull?.Scenes.NoteTemplate(template);
        return template;
    }

    public string Name
    {
        get => _name;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (string.Equals(_name, value, StringComparison.Ordinal))
            {
                return;
            }

            _name = value;
            IndexedIn?.Renamed(this);
        }
    }

    public string Tag
    {
        get => _tag;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (string.Equals(_tag, value, StringComparison.Ordinal))
            {
                return;
            }

            _tag = value;
            IndexedIn?.Retagged(this);
        }
    }

    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0..31.");
    }

    public Transform Transform { get; }

    /// <summary>The scene the object lives in; null for a template.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsTemplate => Scene is null;

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active (templates are never active in a hierarchy).</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>Set at the end of the frame in which the object was destroyed; see <see cref="ObjectLiveness.Exists(GameObject?)"/>.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was called; the object goes at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    internal List<Component> ComponentList => _components;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        _activeSelf = value;
        Lifecycle.RefreshActivation(this);
    }

    public T AddComponent<T>()
        where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component; <paramref name="configure"/> sets its configured fields before its creation step runs.</summary>
    public T AddComponent<T>(Action<T>? configure)
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        configure?.Invoke(component);
        Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>Adds a component instance made elsewhere (for example by a cloner or a scene builder).</summary>
    public Component AddComponent(Component component)
    {
        Attach(component);
        Lifecycle.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>First component of the type on this object or a descendant (depth-first); inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        List<Transform> children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            T? found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return;
        }

        GetComponents(results);
        List<Transform> children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Calls the public operation named <paramref name="operation"/> on every component of this object
    /// that has one (with the argument, or none). An object with no receiver is not an error.
    /// </summary>
    public void SendMessage(string operation, object? argument = null) => Messaging.Send(this, operation, argument);

    /// <summary>As <see cref="SendMessage(string, object?)"/> with a value argument, which is not boxed on its way to a receiver of its type.</summary>
    public void SendMessage<T>(string operation, T argument)
        where T : struct => Messaging.Send(this, operation, argument);

    /// <summary>Marks the object and its subtree for destruction at the end of the frame, or after a delay of game time.</summary>
    public void Destroy(float delaySeconds = 0f) => Lifecycle.Destroy(this, delaySeconds);

    /// <summary>Clones this object (its whole hierarchy, components and configured fields) at a pose.</summary>
    public GameObject Clone(Vector3 position, Quaternion rotation, Transform? parent = null)
        => Cloner.Clone(this, position, rotation, parent, keepLocalPose: false);

    /// <summary>Clones this object keeping its pose (local to <paramref name="parent"/> when one is given).</summary>
    public GameObject Clone(Transform? parent = null)
        => Cloner.Clone(this, default, Quaternion.Identity, parent, keepLocalPose: true);

    /// <summary>The first object with this name that is active in the hierarchy, in walk order (answered from the scene's index).</summary>
    public static GameObject? Find(string name) => Engine.Current.Scenes.FindObject(name);

    public static GameObject? FindWithTag(string tag) => Engine.Current.Scenes.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => Engine.Current.Scenes.FindAllWithTag(tag);

    public static T? FindObjectOfType<T>()
        where T : class => Engine.Current.Scenes.FindComponent<T>();

    public static T[] FindObjectsOfType<T>()
        where T : class => Engine.Current.Scenes.FindComponents<T>();

    public override string ToString() => Name;

    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;

    internal bool IsSceneRoot { get; set; }

    // Where the scene's index keeps this object while it is active in the hierarchy (see SceneIndex).
    internal SceneIndex? IndexedIn { get; set; }

    internal ObjectBucket? NameBucket { get; set; }

    internal ObjectBucket? TagBucket { get; set; }

    internal int NameSlot { get; set; } = -1;

    internal int TagSlot { get; set; } = -1;

    internal void OnParentChanged()
    {
        bool wasIndexed = IndexedIn is not null;
        // An object lives in its root's scene: reparenting can move it between scenes and templates.
        Scene? target = Transform.Parent is null ? Scene : Transform.Parent.GameObject.Scene;
        if (!ReferenceEquals(target, Scene))
        {
            Scene?.RemoveRoot(this);
            SetSceneRecursive(this, target);
        }

        if (Transform.Parent is null)
        {
            target?.AddRoot(this);
        }
        else
        {
            target?.RemoveRoot(this);
        }

        Lifecycle.RefreshActivation(this);
        if (wasIndexed)
        {
            // Still active, somewhere else in the walk order (one that just activated was placed as it joined).
            SceneIndex.Moved(this);
        }
    }

    private static void SetSceneRecursive(GameObject o, Scene? scene)
    {
        o.Scene = scene;
        List<Transform> children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            SetSceneRecursive(children[i].GameObject, scene);
        }
    }

    private void Attach(Component component)
    {
        if (component.GameObjectOrNull is not null)
        {
            throw new InvalidOperationException($"Component {component.GetType().Name} is already on '{component.GameObjectOrNull.Name}'.");
        }

        component.AttachTo(this);
        _components.Add(component);
    }
}
