using System.Numerics;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Physics;

/// <summary>One contact between two colliders: where, and which way the other pushes.</summary>
public readonly struct ContactPoint(Vector3 point, Vector3 normal, Collider thisCollider, Collider otherCollider)
{
    public Vector3 Point { get; } = point;

    /// <summary>Points from the other collider towards this one.</summary>
    public Vector3 Normal { get; } = normal;

    public Collider ThisCollider { get; } = thisCollider;

    public Collider OtherCollider { get; } = otherCollider;
}

/// <summary>
/// What a collision start or end handler learns about the other side. The physics world reuses one
/// instance for every handler call, so it is only valid during the call: copy the values you need,
/// or keep <see cref="Clone"/>.
/// </summary>
public sealed class Collision
{
    internal Collision()
    {
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The other collider's body; null when it is static.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    /// <summary>The other body's object when there is a body, else the other collider's object.</summary>
    public GameObject GameObject => Rigidbody is { } body ? body.GameObject : Collider.GameObject;

    /// <summary>The transform of <see cref="GameObject"/>.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>This side's collider.</summary>
    public Collider ThisCollider { get; private set; } = null!;

    /// <summary>The first contact point, in world space.</summary>
    public Vector3 Point { get; private set; }

    /// <summary>The contact normal, pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; private set; }

    /// <summary>The other side's velocity minus this side's, when the contact began (m/s).</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>Contacts reported; the engine keeps the first one.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Part of a collision, as its contacts are; one today.")]
    public int ContactCount => 1;

    public ContactPoint GetContact(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(index, 0);
        return new ContactPoint(Point, Normal, ThisCollider, Collider);
    }

    /// <summary>A copy that the engine will not reuse.</summary>
    public Collision Clone() => (Collision)MemberwiseClone();

    public override string ToString() => $"Collision({ThisCollider} with {Collider} at {Point})";

    internal void Set(Collider thisCollider, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        ThisCollider = thisCollider;
        Collider = other;
        Rigidbody = other.AttachedRigidbody;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }
}
