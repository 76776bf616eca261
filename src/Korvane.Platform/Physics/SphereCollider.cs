/*
 * Builds the sphere shape for physics from a local radius and the object's scale, and setting the
 * radius calls ShapeChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Korvane.Platform.Physics;

/// <summary>A sphere collider; the largest axis of the lossy scale scales its radius.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 lossyScale)
    {
        Vector3 s = Vector3.Abs(lossyScale);
        // Signs are dropped, so mirroring is harmless: radius 0.5 at scale (1, -3, 2) gives 1.5.
        float radius = MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return new SphereColliderShape(this, MathF.Max(radius, PhysicsWorld.MinimumExtent));
    }
}
