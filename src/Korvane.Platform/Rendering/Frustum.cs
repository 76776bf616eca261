/*
 * Builds a camera's view volume and tests points and boxes against it. FromView turns the view
 * into six planes, and both tests require every plane to accept, stopping at the first that
 * refuses. The signs rely on normals pointing inward, so a flipped normal would reject what is
 * visible.
 */
using System.Numerics;
using Korvane.Platform.Mathematics;

namespace Korvane.Platform.Rendering;

/// <summary>A view volume as six inward-facing planes (n·p + d ≥ 0 inside), in the game's frame.</summary>
public readonly struct Frustum
{
    private readonly Plane _near;
    private readonly Plane _far;
    private readonly Plane _left;
    private readonly Plane _right;
    private readonly Plane _bottom;
    private readonly Plane _top;

    private Frustum(Plane near, Plane far, Plane left, Plane right, Plane bottom, Plane top)
    {
        _near = near;
        _far = far;
        _left = left;
        _right = right;
        _bottom = bottom;
        _top = top;
    }

    /// <summary>The volume seen from <paramref name="position"/> looking along the rotation's +Z.</summary>
    public static Frustum FromView(Vector3 position, Quaternion rotation, float verticalFovDegrees, float aspect, float near, float far)
    {
        Vector3 f = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 r = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 u = Vector3.Transform(Vector3.UnitY, rotation);
        float tv = verticalFovDegrees * 0.5f * Mathf.Deg2Rad;
        // Aspect scales the tangent, not the angle: 90 degrees vertical at aspect 2 gives a
        // half-angle of atan(2), about 63 degrees.
        float th = MathF.Atan(MathF.Tan(tv) * aspect);
        static Plane Through(Vector3 normal, Vector3 point)
        {
            Vector3 n = Vector3.Normalize(normal);
            // Chosen so that the given point lies on the plane, where the signed distance is zero.
            return new Plane(n, -Vector3.Dot(n, point));
        }

        return new Frustum(
            Through(f, position + (f * near)),
            Through(-f, position + (f * far)),
            Through((r * MathF.Cos(th)) + (f * MathF.Sin(th)), position),
            Through((-r * MathF.Cos(th)) + (f * MathF.Sin(th)), position),
            Through((u * MathF.Cos(tv)) + (f * MathF.Sin(tv)), position),
            Through((-u * MathF.Cos(tv)) + (f * MathF.Sin(tv)), position));
    }

    /// <summary>True unless the box lies wholly outside one of the planes (conservative).</summary>
    public bool Intersects(in Bounds b)
        => Inside(_near, b) && Inside(_far, b) && Inside(_left, b) && Inside(_right, b) && Inside(_bottom, b) && Inside(_top, b);

    /// <summary>
    /// Points exactly on a plane count as inside.
    /// </summary>
    public bool Contains(Vector3 p)
        => Side(_near, p) >= 0 && Side(_far, p) >= 0 && Side(_left, p) >= 0 && Side(_right, p) >= 0 && Side(_bottom, p) >= 0 && Side(_top, p) >= 0;

    private static float Side(in Plane pl, Vector3 p) => Vector3.Dot(pl.Normal, p) + pl.D;

    private static bool Inside(in Plane pl, in Bounds b)
    {
        Vector3 n = pl.Normal;
        // The box's half-size measured along the normal: extents of 1 and normal (0.6, 0, 0.8)
        // give 1.4, so a centre 1.3 outside the plane still passes and one 1.5 outside fails.
        float radius = (MathF.Abs(n.X) * b.Extents.X) + (MathF.Abs(n.Y) * b.Extents.Y) + (MathF.Abs(n.Z) * b.Extents.Z);
        return Vector3.Dot(n, b.Center) + pl.D >= -radius;
    }
}
