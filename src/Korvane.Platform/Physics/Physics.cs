using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Physics;

/// <summary>
/// Queries and settings of the running engine's physics world. Queries see the poses of the last
/// fixed step (and static or kinematic objects moved since, after <see cref="SyncTransforms"/>). A
/// ray that starts inside a collider does not hit that collider, nor does a swept sphere or capsule
/// hit one it overlaps at its start.
/// </summary>
public static class Physics
{
    /// <summary>Layer 2, "Ignore Raycast".</summary>
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>Every layer but "Ignore Raycast": what ray and line casts use unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    public const int AllLayers = ~0;

    private static PhysicsWorld World => Engine.Current.GetSystem<PhysicsWorld>();

    /// <summary>Metres per second squared; (0, -9.81, 0) by default.</summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Whether queries report triggers when they do not say; true by default.</summary>
    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    /// <summary>The nearest collider along a ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The nearest collider along a ray that does not belong to <paramref name="excluded"/>: what a
    /// vehicle's wheel or a body's own sensor sees past its own colliders.
    /// </summary>
    public static bool RaycastExcluding(Rigidbody excluded, Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(excluded);
        return World.RaycastExcluding(excluded, origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);
    }

    /// <summary>Every collider along a ray, nearest first (a new array; see <see cref="RaycastNonAlloc"/>).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        PhysicsWorld world = World;
        int count = world.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out RaycastHit[] buffer);
        RaycastHit[] result = buffer.AsSpan(0, count).ToArray();
        world.ReleaseQueryBuffers(count, 0);
        return result;
    }

    /// <summary>The nearest hits along a ray, nearest first, into <paramref name="results"/>; returns how many were written.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        PhysicsWorld world = World;
        int count = world.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out RaycastHit[] buffer);
        int written = Math.Min(count, results.Length);
        buffer.AsSpan(0, written).CopyTo(results);
        world.ReleaseQueryBuffers(count, 0);
        return written;
    }

    /// <summary>The collider nearest to <paramref name="start"/> on the segment to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        Vector3 along = end - start;
        float length = along.Length();
        if (length < 1e-9f)
        {
            hitInfo = default;
            return false;
        }

        return World.Raycast(start, along, out hitInfo, length, layerMask, queryTriggerInteraction);
    }

    public static bool Linecast(Vector3 start, Vector3 end,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The nearest collider a sphere meets when moved from <paramref name="origin"/> along
    /// <paramref name="direction"/> for up to <paramref name="maxDistance"/>: <see cref="RaycastHit.Point"/>
    /// is where they touch, <see cref="RaycastHit.Distance"/> how far the sphere got. Colliders of
    /// <paramref name="ignore"/> and its children (the caster's own) are left out.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Transform? ignore = null)
        => World.SweepCapsule(origin, radius, 0f, Quaternion.Identity, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction, ignore);

    /// <summary>
    /// As <see cref="SphereCast"/>, for the capsule whose end spheres (of <paramref name="radius"/>)
    /// are centred on <paramref name="point1"/> and <paramref name="point2"/>.
    /// </summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Transform? ignore = null)
    {
        Vector3 axis = point2 - point1;
        float length = axis.Length();
        Vector3 centre = (point1 + point2) * 0.5f;
        if (length < 1e-6f)
        {
            return World.SweepCapsule(centre, radius, 0f, Quaternion.Identity, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction, ignore);
        }

        // A capsule's own axis is its Y.
        Quaternion upright = Orientation.FromToRotation(Vector3.UnitY, axis / length);
        return World.SweepCapsule(centre, radius, length * 0.5f, upright, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction, ignore);
    }

    /// <summary>The colliders touching or inside a sphere (a new array; see <see cref="OverlapSphereNonAlloc"/>).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        PhysicsWorld world = World;
        int count = world.OverlapSphere(position, radius, layerMask, queryTriggerInteraction, firstOnly: false, out Collider[] buffer);
        Collider[] result = buffer.AsSpan(0, count).ToArray();
        world.ReleaseQueryBuffers(0, count);
        return result;
    }

    /// <summary>Fills <paramref name="results"/> with colliders touching or inside a sphere; returns how many were written.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        PhysicsWorld world = World;
        int count = world.OverlapSphere(position, radius, layerMask, queryTriggerInteraction, firstOnly: false, out Collider[] buffer);
        int written = Math.Min(count, results.Length);
        buffer.AsSpan(0, written).CopyTo(results);
        world.ReleaseQueryBuffers(0, count);
        return written;
    }

    /// <summary>
    /// Clears <paramref name="results"/> and fills it with every collider touching or inside a sphere,
    /// in the same order as <see cref="OverlapSphere(Vector3, float, int, QueryTriggerInteraction)"/>;
    /// returns how many. The list grows as needed, so none is left out and a query allocates nothing
    /// once the list is big enough.
    /// </summary>
    public static int OverlapSphere(Vector3 position, float radius, List<Collider> results,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        PhysicsWorld world = World;
        int count = world.OverlapSphere(position, radius, layerMask, queryTriggerInteraction, firstOnly: false, out Collider[] buffer);
        results.Clear();
        if (results.Capacity < count)
        {
            results.Capacity = count;
        }

        for (int i = 0; i < count; i++)
        {
            results.Add(buffer[i]);
        }

        world.ReleaseQueryBuffers(0, count);
        return count;
    }

    /// <summary>Whether any collider touches or lies inside a sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        PhysicsWorld world = World;
        int count = world.OverlapSphere(position, radius, layerMask, queryTriggerInteraction, firstOnly: true, out _);
        world.ReleaseQueryBuffers(0, count);
        return count > 0;
    }

    /// <summary>Stops (or restarts) contacts between two colliders, while both stay in the world.</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
        => World.IgnoreCollision(collider1, collider2, ignore);

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) => World.IsIgnored(collider1, collider2);

    /// <summary>Stops (or restarts) contacts between every collider on two layers.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>
    /// Where <paramref name="transform"/> is drawn this frame: for an object carried by a moving body,
    /// between the body's last two fixed-step poses (see <see cref="Rigidbody.Interpolation"/>); else
    /// its own pose. Cameras follow this, so they move as smoothly as what they look at.
    /// </summary>
    public static void GetInterpolatedPose(Transform transform, out Vector3 position, out Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(transform);
        World.TryGetInterpolatedPose(transform, out position, out rotation);
    }

    /// <summary>Copies transforms moved since the last step into the world now.</summary>
    public static void SyncTransforms() => World.SyncTransforms();
}
