using System.Collections.Concurrent;
using System.Reflection;
using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Ui;

/// <summary>
/// Checks every binding of a freshly built scene (buttons, sliders, toggles, the kits' event lists;
/// on active and inactive objects and on the templates the scene made) against the operation it
/// names: a binding to no operation, or to one with no overload for what it passes, stops the build
/// with a <see cref="SceneDataException"/> instead of doing nothing when a player presses it.
/// </summary>
public static class BindingCheck
{
    private static readonly ConcurrentDictionary<Type, BindingField[]> Fields = new();

    /// <summary>Throws <see cref="SceneDataException"/> for the first wrong binding under <paramref name="roots"/>.</summary>
    public static void Check(string sceneName, IEnumerable<GameObject> roots)
    {
        foreach (GameObject root in roots)
        {
            CheckTree(sceneName, root);
        }
    }

    private static void CheckTree(string sceneName, GameObject obj)
    {
        IReadOnlyList<Component> components = obj.Components;
        for (int c = 0; c < components.Count; c++)
        {
            Component component = components[c];
            foreach (BindingField field in FieldsOf(component.GetType()))
            {
                CheckField(sceneName, obj, component, field);
            }
        }

        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CheckTree(sceneName, children[i].GameObject);
        }
    }

    private static void CheckField(string sceneName, GameObject obj, Component component, BindingField field)
    {
        object? value = field.Field.GetValue(component);
        if (value is ActionBinding single)
        {
            CheckOne(sceneName, obj, component, field, single, -1);
        }
        else if (value is List<ActionBinding> list)
        {
            for (int i = 0; i < list.Count; i++)
            {
                CheckOne(sceneName, obj, component, field, list[i], i);
            }
        }
    }

    private static void CheckOne(string sceneName, GameObject obj, Component component, BindingField field, ActionBinding binding, int index)
    {
        string? problem = binding.Problem(field.ValueType);
        if (problem is null)
        {
            return;
        }

        string where = index < 0 ? field.Field.Name : $"{field.Field.Name}[{index}]";
        throw new SceneDataException(sceneName, PathOf(obj), binding.Operation, $"the binding {component.GetType().Name}.{where} {problem}");
    }

    private static BindingField[] FieldsOf(Type type) => Fields.GetOrAdd(type, static t =>
    {
        var found = new List<BindingField>();
        for (Type? k = t; k is not null && k != typeof(Component); k = k.BaseType)
        {
            foreach (FieldInfo f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType == typeof(ActionBinding) || f.FieldType == typeof(List<ActionBinding>))
                {
                    found.Add(new BindingField(f, f.GetCustomAttribute<BoundValueAttribute>()?.ValueType));
                }
            }
        }

        return found.ToArray();
    });

    private static string PathOf(GameObject obj)
    {
        string path = obj.Name;
        for (Transform? t = obj.Transform.Parent; t is not null; t = t.Parent)
        {
            path = t.GameObject.Name + "/" + path;
        }

        return obj.IsTemplate ? path + " (template)" : path;
    }

    private sealed record BindingField(FieldInfo Field, Type? ValueType);
}
