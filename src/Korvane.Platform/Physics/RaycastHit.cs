using System.Numerics;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Physics;

/// <summary>Where a ray or a swept shape met a collider.</summary>
public struct RaycastHit
{
    /// <summary>The hit point in world space.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>The surface normal at the hit point, facing back along the ray.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Metres from the ray origin to <see cref="Point"/>; for a swept shape, how far it moved before touching.</summary>
    public float Distance { get; internal set; }

    public Collider? Collider { get; internal set; }

    /// <summary>The body the hit collider belongs to; null for a static collider.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The transform of the hit body when there is one, else of the hit collider.</summary>
    public readonly Transform? Transform => Rigidbody is { } body ? body.Transform : Collider?.Transform;

    /// <summary>The object of the hit collider.</summary>
    public readonly GameObject? GameObject => Collider?.GameObject;

    public override readonly string ToString() => $"RaycastHit({Collider}, {Distance:0.###} m at {Point})";
}
