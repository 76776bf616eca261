/*
 * Sizes an object by scanning its colliders and keeping the one with the largest ground area, not
 * their union; RoadUser stores the result when enabled, so later collider changes don't show until
 * it is enabled again.
 */
using System.Numerics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Platform.Kits.Traffic;

/// <summary>Half width and half length (x, y) of a body on the ground, from its largest solid box or capsule.</summary>
internal static class VehicleSize
{
    /// <summary>
    /// Filled lazily in Of, since an initializer on a thread-static field runs for one thread only.
    /// </summary>
    [ThreadStatic]
    private static List<Collider>? _colliders;

    public static Vector2 Of(GameObject root, Vector2 fallback)
    {
        List<Collider> colliders = _colliders ??= new List<Collider>();
        colliders.Clear();
        root.GetComponentsInChildren(colliders);
        Vector2 best = Vector2.Zero;
        foreach (Collider c in colliders)
        {
            if (c.IsTrigger)
            {
                continue;
            }

            Vector3 scale = c.Transform.LossyScale;
            // A 2 by 4 box at scale 1 gives (1, 2); unlisted shapes give zero, which never wins
            // below.
            Vector2 half = c switch
            {
                BoxCollider box => new Vector2(box.Size.X * MathF.Abs(scale.X), box.Size.Z * MathF.Abs(scale.Z)) * 0.5f,
                CapsuleCollider cap => new Vector2(cap.Radius * MathF.Abs(scale.X), cap.Radius * MathF.Abs(scale.Z)),
                SphereCollider sphere => new Vector2(sphere.Radius * MathF.Abs(scale.X), sphere.Radius * MathF.Abs(scale.Z)),
                _ => Vector2.Zero,
            };
            if (half.X * half.Y > best.X * best.Y)
            {
                best = half;
            }
        }

        // Keeps the static list from holding the colliders alive between calls.
        colliders.Clear();
        return best.X > 0f ? best : fallback;
    }
}
