using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvane.Platform.Physics;

/// <summary>A Jitter shape that knows the collider it stands for, so contacts and queries map back without a lookup.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }

    /// <summary>
    /// Whether a sphere at <paramref name="centre"/> (in the shape's own frame) touches or holds the
    /// shape: an exact closest-point test, several times faster than the generic support-map search.
    /// </summary>
    bool LocalOverlapsSphere(in JVector centre, float radius);
}

// One subclass per primitive keeps centred colliders on Jitter's own fast support maps;
// only offset or turned colliders pay for the transformed wrapper.
internal sealed class BoxColliderShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;

    public bool LocalOverlapsSphere(in JVector centre, float radius)
    {
        JVector half = Size * 0.5f;
        float dx = MathF.Max(MathF.Abs(centre.X) - half.X, 0f);
        float dy = MathF.Max(MathF.Abs(centre.Y) - half.Y, 0f);
        float dz = MathF.Max(MathF.Abs(centre.Z) - half.Z, 0f);
        return (dx * dx) + (dy * dy) + (dz * dz) <= radius * radius;
    }
}

internal sealed class SphereColliderShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;

    public bool LocalOverlapsSphere(in JVector centre, float radius)
    {
        float reach = Radius + radius;
        return centre.LengthSquared() <= reach * reach;
    }
}

internal sealed class CapsuleColliderShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;

    public bool LocalOverlapsSphere(in JVector centre, float radius)
    {
        // The capsule is the points within its radius of the segment along Y.
        float half = Length * 0.5f;
        float dy = MathF.Max(MathF.Abs(centre.Y) - half, 0f);
        float reach = Radius + radius;
        return (centre.X * centre.X) + (dy * dy) + (centre.Z * centre.Z) <= reach * reach;
    }
}

internal sealed class OffsetColliderShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    private readonly RigidBodyShape _inner = inner;
    private JVector _translation = translation;
    private JMatrix _rotation = rotation;

    public Collider Owner { get; } = owner;

    public RigidBodyShape Inner => _inner;

    /// <summary>Places the primitive anew (only while the wrapper is in no body).</summary>
    public void Move(JVector translation, JMatrix rotation)
    {
        _translation = translation;
        _rotation = rotation;
        Translation = translation;
        Transformation = rotation;
    }

    public bool LocalOverlapsSphere(in JVector centre, float radius)
    {
        JVector inner = JVector.TransposedTransform(centre - _translation, _rotation);
        return ((IColliderShape)_inner).LocalOverlapsSphere(in inner, radius);
    }

    // Jitter's wrapper casts rays by the generic support-map search; the inner primitive's own
    // test in its frame is exact and several times faster (most static colliders are offset).
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        JVector from = JVector.TransposedTransform(origin - _translation, _rotation);
        JVector along = JVector.TransposedTransform(direction, _rotation);
        if (!_inner.LocalRayCast(in from, in along, out JVector innerNormal, out lambda))
        {
            normal = JVector.Zero;
            return false;
        }

        normal = JVector.Transform(innerNormal, _rotation);
        return true;
    }
}
