using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvane.Platform.Physics;

/// <summary>A Jitter shape that knows the collider it stands for, so contacts and queries map back without a lookup.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

// One subclass per primitive keeps centred colliders on Jitter's own fast support maps;
// only offset or turned colliders pay for the transformed wrapper.
internal sealed class BoxColliderShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class SphereColliderShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class CapsuleColliderShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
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
