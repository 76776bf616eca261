using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Korvane.Platform.Physics;

/// <summary>A box collider of <see cref="Size"/> around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Edge lengths in the object's local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 lossyScale)
    {
        Vector3 size = Vector3.Max(Vector3.Abs(_size * lossyScale), new Vector3(PhysicsWorld.MinimumExtent));
        return new BoxColliderShape(this, size.ToJ());
    }
}
