using Korvane.Platform.Objects;

namespace Korvane.Platform.Kits.Movement;

/// <summary>
/// A route for <see cref="SplineMover"/>s: the ordered <see cref="waypoints"/>, or, when none are
/// configured, the object's children in order.
/// </summary>
public sealed class PathManager : Component
{
    public Transform[] waypoints = [];

    /// <summary>The last point joins back to the first (for movers that loop).</summary>
    public bool closed;

    public int Count => waypoints.Length > 0 ? waypoints.Length : Transform.ChildCount;

    public Transform GetWaypoint(int index) => waypoints.Length > 0 ? waypoints[index] : Transform.GetChild(index);
}
