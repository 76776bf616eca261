using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Korvane.Platform.Hosting;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Objects;

/// <summary>
/// Copies an object tree with every component and field. References that point inside the
/// original tree are remapped to the copy; references outside stay. Collections are copied, so a
/// clone never shares a list with its original; delegates start empty, and
/// <see cref="NonClonedAttribute"/> fields start as a new instance of the component starts them
/// (their initializers: a sentinel of -1, a flag set, a list of its own). The clone's lifecycle
/// starts once the whole tree is in place.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, ClonePlan> Plans = new();
    private static readonly ConcurrentDictionary<Type, bool> ByValueTypes = new();
    private static readonly Func<object, object> ShallowCopy = CreateShallowCopy();

    [ThreadStatic]
    private static Dictionary<object, object>? _map;

    public static GameObject Clone(GameObject original, Vector3 position, Quaternion rotation, Transform? parent, bool keepLocalPose)
    {
        GameObject root = CopyDetached(original);
        Place(root, original, position, rotation, parent, keepLocalPose);
        return root;
    }

    /// <summary>
    /// A copy whose root is inactive, made a root of <paramref name="scene"/>: nothing of its lifecycle
    /// runs until it is first activated (an object pool's stock).
    /// </summary>
    public static GameObject CloneInactive(GameObject original, Scene scene)
    {
        GameObject root = CopyDetached(original);
        root.SetActiveSelfSilently(false);
        scene.Adopt(root);
        return root;
    }

    // The copy, remapped and told it was cloned, still outside every scene.
    private static GameObject CopyDetached(GameObject original)
    {
        Dictionary<object, object> map = _map ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        map.Clear();
        try
        {
            var pending = new List<(Component Copy, Component Original)>();
            GameObject root = CopyTree(original, null, map, pending);
            foreach (var (copy, source) in pending)
            {
                ClonePlan.For(copy.GetType()).Remap(copy, map);
            }

            foreach (var (copy, source) in pending)
            {
                copy.OnCloned(source);
            }

            return root;
        }
        finally
        {
            map.Clear();
        }
    }

    // One walk copies the objects and their components, in the order the components' OnCloned steps later run.
    private static GameObject CopyTree(GameObject source, GameObject? parent, Dictionary<object, object> map, List<(Component, Component)> pending)
    {
        GameObject copy = parent is null ? GameObject.NewTemplate(source.Name) : new GameObject(source.Name, parent);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.SetActiveSelfSilently(source.ActiveSelf);
        Transform st = source.Transform;
        Transform ct = copy.Transform;
        ct.LocalPosition = st.LocalPosition;
        ct.LocalRotation = st.LocalRotation;
        ct.LocalScale = st.LocalScale;
        map[source] = copy;
        map[st] = ct;
        List<Component> components = source.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            Component cc = c.CopyForClone();
            cc.AttachTo(copy);
            copy.ComponentList.Add(cc);
            map[c] = cc;
            pending.Add((cc, c));
        }

        IReadOnlyList<Transform> children = st.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CopyTree(children[i].GameObject, copy, map, pending);
        }

        return copy;
    }

    private static void Place(GameObject root, GameObject original, Vector3 position, Quaternion rotation, Transform? parent, bool keepLocalPose)
    {
        if (parent is null)
        {
            // Clones of templates and of scene objects alike land in the scene being built, else the active one.
            var scene = Engine.CurrentOrNull?.Scenes.CreationScene;
            if (!keepLocalPose)
            {
                root.Transform.LocalPosition = position;
                root.Transform.LocalRotation = rotation;
            }
            else if (!original.IsTemplate)
            {
                root.Transform.LocalPosition = original.Transform.Position;
                root.Transform.LocalRotation = original.Transform.Rotation;
            }

            if (scene is not null)
            {
                scene.Adopt(root);
                Lifecycle.RefreshActivation(root);
            }

            return;
        }

        root.Transform.SetParent(parent, worldPositionStays: false);
        if (!keepLocalPose)
        {
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
    }

    private static Func<object, object> CreateShallowCopy()
    {
        MethodInfo m = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
        return (Func<object, object>)Delegate.CreateDelegate(typeof(Func<object, object>), m);
    }

    private static bool IsObjectReference(Type t) => typeof(GameObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    // Asked for every reference that leads outside the tree; reading attributes each time would dominate a clone.
    private static bool IsByValue(Type t) => ByValueTypes.GetOrAdd(t, static x => x.IsClass && x.GetCustomAttribute<CloneByValueAttribute>() is not null);

    private static object? RemapValue(object? value, Dictionary<object, object> map)
    {
        if (value is null)
        {
            return null;
        }

        if (map.TryGetValue(value, out object? mapped))
        {
            return mapped;
        }

        Type t = value.GetType();
        if (IsByValue(t))
        {
            object copy = ShallowCopy(value);
            map[value] = copy;
            ClonePlan.For(t).Remap(copy, map);
            return copy;
        }

        return value;
    }

    /// <summary>How to fix up the fields of one class after a shallow copy.</summary>
    private sealed class ClonePlan
    {
        private readonly FieldFix[] _fixes;
        private readonly bool _hasReset;

        private ClonePlan(Type type)
        {
            var fixes = new List<FieldFix>();
            for (Type? t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    FieldKind kind = Classify(f);
                    if (kind != FieldKind.Shared)
                    {
                        fixes.Add(new FieldFix(f, kind));
                    }
                }
            }

            _fixes = fixes.ToArray();
            // A class without a parameterless constructor (a record copied by value) resets to defaults.
            _hasReset = fixes.Exists(f => f.Resets) && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
        }

        public static ClonePlan For(Type type) => Plans.GetOrAdd(type, static t => new ClonePlan(t));

        public void Remap(object copy, Dictionary<object, object> map)
        {
            // Fields that are not copied take what a new instance's initializers give them.
            object? fresh = _hasReset ? Activator.CreateInstance(copy.GetType(), nonPublic: true) : null;
            foreach (var fix in _fixes)
            {
                fix.Apply(copy, fresh, map);
            }
        }

        private static FieldKind Classify(FieldInfo f)
        {
            Type t = f.FieldType;
            if (f.GetCustomAttribute<NonClonedAttribute>() is not null || typeof(Delegate).IsAssignableFrom(t))
            {
                return FieldKind.Reset;
            }

            if (t.IsValueType || t == typeof(string))
            {
                return FieldKind.Shared;
            }

            if (IsObjectReference(t) || IsByValue(t) || t == typeof(object))
            {
                return FieldKind.Reference;
            }

            if (t.IsArray)
            {
                return FieldKind.Array;
            }

            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                return FieldKind.List;
            }

            if (typeof(IEnumerable).IsAssignableFrom(t) && t.IsGenericType && t.GetConstructor([t]) is not null)
            {
                return FieldKind.CopyConstructed;
            }

            if (t.IsAbstract || t.IsInterface)
            {
                return FieldKind.Reference;
            }

            return FieldKind.Shared;
        }

        private enum FieldKind
        {
            Shared,
            Reset,
            Reference,
            Array,
            List,
            CopyConstructed,
        }

        private sealed class FieldFix
        {
            private readonly Func<object, object?> _get;
            private readonly Action<object, object?> _set;
            private readonly Func<object, int>? _capacity;
            private readonly FieldKind _kind;
            private readonly Type _type;

            public FieldFix(FieldInfo field, FieldKind kind)
            {
                _kind = kind;
                _type = field.FieldType;
                ParameterExpression target = Expression.Parameter(typeof(object), "target");
                ParameterExpression value = Expression.Parameter(typeof(object), "value");
                Expression typed = Expression.Convert(target, field.DeclaringType!);
                _get = Expression.Lambda<Func<object, object?>>(Expression.Convert(Expression.Field(typed, field), typeof(object)), target).Compile();
                if (field.IsInitOnly)
                {
                    // Readonly fields can only be written through reflection.
                    _set = field.SetValue;
                }
                else
                {
                    _set = Expression.Lambda<Action<object, object?>>(
                        Expression.Assign(Expression.Field(typed, field), Expression.Convert(value, field.FieldType)), target, value).Compile();
                }

                if (kind == FieldKind.List)
                {
                    ParameterExpression list = Expression.Parameter(typeof(object), "list");
                    _capacity = Expression.Lambda<Func<object, int>>(
                        Expression.Property(Expression.Convert(list, field.FieldType), nameof(List<int>.Capacity)), list).Compile();
                }
            }

            public bool Resets => _kind == FieldKind.Reset;

            public void Apply(object copy, object? fresh, Dictionary<object, object> map)
            {
                object? value = _get(copy);
                switch (_kind)
                {
                    case FieldKind.Reset:
                        _set(copy, fresh is null ? (_type.IsValueType ? Activator.CreateInstance(_type) : null) : _get(fresh));
                        break;
                    case FieldKind.Reference:
                        _set(copy, RemapValue(value, map));
                        break;
                    case FieldKind.Array when value is Array array:
                        var newArray = (Array)array.Clone();
                        if (newArray is object?[] items)
                        {
                            // Every one-dimensional array of references casts to object[]; this avoids reflection per element.
                            for (int i = 0; i < items.Length; i++)
                            {
                                items[i] = RemapValue(items[i], map);
                            }
                        }
                        else if (!array.GetType().GetElementType()!.IsValueType)
                        {
                            for (int i = 0; i < newArray.Length; i++)
                            {
                                newArray.SetValue(RemapValue(newArray.GetValue(i), map), i);
                            }
                        }

                        _set(copy, newArray);
                        break;
                    case FieldKind.List when value is IList list:
                        // The copy gets the original's room: a list sized up front for its working load
                        // (a path's corners) must not grow in a pooled clone's first frames of play.
                        var newList = (IList)Activator.CreateInstance(_type, Math.Max(list.Count, _capacity!(list)))!;
                        foreach (var item in list)
                        {
                            newList.Add(RemapValue(item, map));
                        }

                        _set(copy, newList);
                        break;
                    case FieldKind.CopyConstructed when value is not null:
                        _set(copy, Activator.CreateInstance(_type, value));
                        break;
                }
            }
        }
    }
}
