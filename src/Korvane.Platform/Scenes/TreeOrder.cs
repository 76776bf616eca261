using Korvane.Platform.Objects;

namespace Korvane.Platform.Scenes;

/// <summary>
/// The order of a depth-first walk of a scene (roots in order, each object before its children,
/// children in order), worked out from two objects' ancestries instead of by walking. Siblings
/// compare by <see cref="Transform.SiblingKey"/>, which grows as children and roots are appended.
/// </summary>
internal sealed class TreeOrder : IComparer<GameObject>, IComparer<Component>
{
    public static readonly TreeOrder Instance = new();

    public static int Compare(Transform a, Transform b)
    {
        if (ReferenceEquals(a, b))
        {
            return 0;
        }

        int da = Depth(a);
        int db = Depth(b);
        for (; da > db; da--)
        {
            a = a.Parent!;
            if (ReferenceEquals(a, b))
            {
                // b is an ancestor of a: visited first.
                return 1;
            }
        }

        for (; db > da; db--)
        {
            b = b.Parent!;
            if (ReferenceEquals(a, b))
            {
                return -1;
            }
        }

        while (!ReferenceEquals(a.Parent, b.Parent))
        {
            a = a.Parent!;
            b = b.Parent!;
        }

        return a.SiblingKey.CompareTo(b.SiblingKey);
    }

    public int Compare(GameObject? x, GameObject? y) => Compare(x!.Transform, y!.Transform);

    /// <summary>Components by their objects' order, then by their place on the object.</summary>
    public int Compare(Component? x, Component? y)
    {
        if (ReferenceEquals(x, y))
        {
            return 0;
        }

        GameObject ox = x!.GameObject;
        GameObject oy = y!.GameObject;
        if (!ReferenceEquals(ox, oy))
        {
            return Compare(ox.Transform, oy.Transform);
        }

        List<Component> components = ox.ComponentList;
        return components.IndexOf(x).CompareTo(components.IndexOf(y));
    }

    private static int Depth(Transform t)
    {
        int depth = 0;
        for (Transform? p = t.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }

        return depth;
    }
}
