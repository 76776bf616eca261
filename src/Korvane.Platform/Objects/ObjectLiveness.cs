using System.Diagnostics.CodeAnalysis;

namespace Korvane.Platform.Objects;

/// <summary>
/// The one liveness test: a destroyed object (or a component of one) reads as absent, so a
/// reference to a destroyed manager behaves like an empty reference everywhere.
/// </summary>
public static class ObjectLiveness
{
    public static bool Exists([NotNullWhen(true)] this GameObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool Exists([NotNullWhen(true)] this Component? component)
        => component is not null && !component.IsDestroyed && component.GameObjectOrNull is { IsDestroyed: false };

    public static bool Exists([NotNullWhen(true)] this Transform? transform) => transform is not null && !transform.GameObject.IsDestroyed;
}
