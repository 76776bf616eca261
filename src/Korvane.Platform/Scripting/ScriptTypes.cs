using System.Reflection;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Scripting;

/// <summary>Finds classes by their short name across the loaded Korvane assemblies (the game, the platform, tests).</summary>
internal static class ScriptTypes
{
    private static readonly object Gate = new();
    private static Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);
    private static int _assembliesSeen = -1;

    /// <summary>The class of that name, preferring component classes; null when there is none.</summary>
    /// <exception cref="ScriptException">Several classes share the name and none is preferred.</exception>
    public static Type? Find(string name)
    {
        List<Type>? candidates;
        lock (Gate)
        {
            if (!_byName.TryGetValue(name, out candidates))
            {
                // Assemblies load lazily; a name we have not seen may live in one loaded since.
                Rebuild();
                _byName.TryGetValue(name, out candidates);
            }
        }

        if (candidates is null || candidates.Count == 0)
        {
            return null;
        }

        if (candidates.Count == 1)
        {
            return candidates[0];
        }

        Type[] components = candidates.Where(t => typeof(Component).IsAssignableFrom(t)).ToArray();
        if (components.Length == 1)
        {
            return components[0];
        }

        throw new ScriptException($"several classes are named {name}: {string.Join(", ", candidates.Select(t => t.FullName))}");
    }

    private static void Rebuild()
    {
        Assembly[] assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (assemblies.Length == _assembliesSeen)
        {
            return;
        }

        var byName = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (Assembly assembly in assemblies)
        {
            if (assembly.IsDynamic || assembly.GetName().Name?.StartsWith("Korvane", StringComparison.Ordinal) != true)
            {
                continue;
            }

            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }

            foreach (Type? t in types)
            {
                if (t is null || t.IsGenericTypeDefinition || t.Name.Contains('<', StringComparison.Ordinal))
                {
                    continue;
                }

                if (!byName.TryGetValue(t.Name, out List<Type>? list))
                {
                    byName[t.Name] = list = [];
                }

                list.Add(t);
            }
        }

        _byName = byName;
        _assembliesSeen = assemblies.Length;
    }
}
