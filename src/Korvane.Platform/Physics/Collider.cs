using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Korvane.Platform.Physics;

/// <summary>
/// A collision shape on an object. With a <see cref="Rigidbody"/> on the object or an ancestor, the
/// collider is part of that body (the nearest one); without, it is static. It joins the world when
/// enabled on an active object and leaves it when disabled, deactivated or destroyed. The object's
/// lossy scale scales the shape; the object's layer decides which queries and layers see it.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;
    private bool _moves;

    [NonCloned]
    private PhysicsWorld? _world;

    internal Collider()
    {
    }

    /// <summary>A trigger reports overlaps but does not push anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                _world?.ColliderTriggerChanged(this);
            }
        }
    }

    /// <summary>
    /// A static collider its object carries about (a walker's, an animal's): it gets a static body of
    /// its own from the start, so that moving it only sets that body's pose. Other static colliders
    /// share bodies, and the first move of one costs a body of its own then.
    /// </summary>
    public bool Moves
    {
        get => _moves;
        set
        {
            if (_moves != value)
            {
                _moves = value;
                _world?.ColliderMovesChanged(this);
            }
        }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The body this collider is part of; null for a static collider or one not in the world.</summary>
    public Rigidbody? AttachedRigidbody => Body;

    /// <summary>The world-space box around the shape; empty when the collider is not in the world.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shape is null || JBody is not { } body)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            Shape.CalculateBoundingBox(body.Orientation, body.Position, out JBoundingBox box);
            return Bounds.FromMinMax(box.Min.ToV(), box.Max.ToV());
        }
    }

    // ---- World bookkeeping (owned by PhysicsWorld) ----

    /// <summary>Stable id within the world; orders pairs and events.</summary>
    [NonCloned]
    internal int Id;

    /// <summary>Bumped on every join and leave, so pair records of an earlier membership read as stale.</summary>
    [NonCloned]
    internal int Generation;

    [NonCloned]
    internal int Slot;

    [NonCloned]
    internal bool InWorld;

    [NonCloned]
    internal Rigidbody? Body;

    [NonCloned]
    internal JRigidBody? StaticBody;

    [NonCloned]
    internal RigidBodyShape? Shape;

    /// <summary>Whether <see cref="StaticBody"/> is a shared one at the origin, the shape carrying the collider's world pose.</summary>
    [NonCloned]
    internal bool SharesStatic;

    /// <summary>Pose as last built: relative to the body's origin, or a static collider's world pose.</summary>
    [NonCloned]
    internal Vector3 BuiltPosition;

    [NonCloned]
    internal Quaternion BuiltRotation;

    [NonCloned]
    internal Vector3 BuiltScale;

    /// <summary>The fixed step in which a static collider was last moved by its transform.</summary>
    [NonCloned]
    internal int MovedStep;

    /// <summary>How many ignored pairs name this collider (so leaving the world can forget them).</summary>
    [NonCloned]
    internal int IgnoreCount;

    // What the collider's last stay in the world made, kept for its next one (a pooled object comes
    // back through a disable and an enable): its primitive at a scale, its offset wrapper, and the
    // static body of its own a moved static collider gets, parked empty in the world meanwhile.
    [NonCloned]
    internal RigidBodyShape? KeptPrimitive;

    [NonCloned]
    internal Vector3 KeptScale;

    [NonCloned]
    internal bool KeptStale = true;

    [NonCloned]
    internal OffsetColliderShape? KeptOffset;

    [NonCloned]
    internal JRigidBody? ParkedBody;

    /// <summary>The Jitter body that carries the shape.</summary>
    internal JRigidBody? JBody => Body is not null ? Body.JBody : StaticBody;

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (Shape is null || JBody is null)
        {
            return position;
        }

        // An attached shape tests against its body's current pose, in world space.
        SupportPrimitives.Point point = SupportPrimitives.CreatePoint();
        bool separated = Shape.Distance(in point, JQuaternion.Identity, position.ToJ(), out _, out JVector onShape, out _, out _);
        return separated ? onShape.ToV() : position;
    }

    /// <summary>The primitive for the given lossy scale, centred on the collider's origin.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 lossyScale);

    /// <summary>The primitive for a scale: the one made last when nothing about it changed and it is free, else a new one.</summary>
    internal RigidBodyShape Primitive(Vector3 lossyScale)
    {
        if (!KeptStale && KeptPrimitive is { RigidBody: null } kept && KeptScale == lossyScale && !Wraps(Shape, kept))
        {
            return kept;
        }

        KeptStale = false;
        KeptScale = lossyScale;
        KeptOffset = null;
        return KeptPrimitive = CreatePrimitive(lossyScale);
    }

    /// <summary>The primitive's turn within the collider's frame (a capsule's axis).</summary>
    internal virtual Quaternion PrimitiveRotation => Quaternion.Identity;

    protected sealed override void OnEnable()
    {
        _world = Engine.Current.GetSystem<PhysicsWorld>();
        _world.AddCollider(this);
    }

    protected sealed override void OnDisable() => _world?.RemoveCollider(this);

    protected sealed override void OnDestroy() => _world?.Unpark(this);

    /// <summary>A size, radius or centre changed: the shape is rebuilt at once.</summary>
    protected void ShapeChanged()
    {
        KeptStale = true;
        _world?.ColliderShapeChanged(this);
    }

    private static bool Wraps(RigidBodyShape? shape, RigidBodyShape primitive)
        => ReferenceEquals(shape, primitive) || (shape is OffsetColliderShape offset && ReferenceEquals(offset.Inner, primitive));
}
