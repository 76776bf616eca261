using System.Numerics;
using Jitter2.LinearMath;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using JMotionType = Jitter2.Dynamics.MotionType;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Korvane.Platform.Physics;

/// <summary>
/// Puts an object under physics. The colliders on the object and on its children (down to the next
/// body) form one compound shape whose centre of mass is worked out from the solid colliders. A
/// dynamic body moves by forces, gravity and contacts, and its pose is written to the transform
/// after every fixed step; a kinematic body moves only where it is told (<see cref="MovePosition"/>,
/// <see cref="MoveRotation"/> or its transform) and pushes dynamic bodies. Changes to mass, gravity
/// and kinematic state take effect on the next step. Forces added between steps are applied at the
/// start of the next step.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private float _drag;
    private float _angularDrag = 0.05f;
    private RigidbodyConstraints _constraints;
    private CollisionDetectionMode _collisionDetectionMode;
    private Vector3 _centerOfMass;
    private bool _centerOfMassSet;

    [NonCloned]
    private PhysicsWorld? _world;

    /// <summary>Kilograms (at least 1e-7); takes effect on the next step.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (float.IsNaN(value))
            {
                return;
            }

            _mass = Math.Clamp(value, 1e-7f, 1e9f);
            _world?.BodyMassChanged(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            RequestWake();
        }
    }

    /// <summary>A kinematic body ignores forces and contacts; switching keeps its pose and clears its velocity.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic != value)
            {
                _isKinematic = value;
                _world?.BodyMotionChanged(this);
            }
        }
    }

    /// <summary>Linear damping per second (0: none).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = Math.Max(0f, value);
            DampingStep = -1f;
        }
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = Math.Max(0f, value);
            DampingStep = -1f;
        }
    }

    /// <summary>Fastest spin in radians per second; faster spins are slowed to it.</summary>
    public float MaxAngularVelocity { get; set; } = 7f;

    /// <summary>World axes along or about which the body may not move (characters freeze rotation).</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            _world?.BodyConstraintsChanged(this);
        }
    }

    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Continuous modes sweep the body between steps so a fast projectile cannot pass through a thin wall.</summary>
    public CollisionDetectionMode CollisionDetectionMode
    {
        get => _collisionDetectionMode;
        set
        {
            _collisionDetectionMode = value;
            if (JBody is not null)
            {
                JBody.EnableCcd = value != CollisionDetectionMode.Discrete;
            }
        }
    }

    public RigidbodyInterpolation Interpolation { get; set; } = RigidbodyInterpolation.Interpolate;

    /// <summary>
    /// Velocity of the centre of mass in world space (m/s); for a kinematic body, the velocity its last
    /// move gave it. Setting it on a kinematic body has no effect.
    /// </summary>
    public Vector3 Velocity
    {
        get => JBody is null ? Vector3.Zero : _isKinematic ? KinematicVelocity : JBody.Velocity.ToV();
        set
        {
            if (JBody is not null && !_isKinematic)
            {
                JBody.Velocity = value.ToJ();
                RequestWake();
            }
        }
    }

    /// <summary>Angular velocity in world space, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => JBody is null ? Vector3.Zero : _isKinematic ? KinematicAngularVelocity : JBody.AngularVelocity.ToV();
        set
        {
            if (JBody is not null && !_isKinematic)
            {
                JBody.AngularVelocity = value.ToJ();
                RequestWake();
            }
        }
    }

    /// <summary>The stepped position of the object (its transform's origin); setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Centre of mass in the object's local space: from the solid colliders unless set.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMassSet ? _centerOfMass : AutoCenterOfMass;
        set
        {
            _centerOfMass = value;
            _centerOfMassSet = true;
            _world?.BodyShapesChanged(this);
        }
    }

    /// <summary>
    /// The centre of mass in world space. A transform moved since the last step (a teleport) counts
    /// at once, before the world catches up with it: forces applied at points before the next step
    /// turn the body about where it now is, not where it was.
    /// </summary>
    public Vector3 WorldCenterOfMass => JBody is null || Transform.HasChanged ? Transform.TransformPoint(CenterOfMass) : JBody.Position.ToV();

    public bool IsSleeping => JBody is null || !JBody.IsActive;

    // ---- World bookkeeping (owned by PhysicsWorld) ----

    [NonCloned]
    internal JRigidBody? JBody;

    /// <summary>The Jitter body of its last stay in the world, empty and static, kept for its next one.</summary>
    [NonCloned]
    internal JRigidBody? ParkedBody;

    [NonCloned]
    internal int Slot;

    [NonCloned]
    internal bool InWorld;

    [NonCloned]
    internal List<Collider>? Colliders;

    /// <summary>Centre of mass from the origin of the object, in the object's rotated frame, in metres.</summary>
    [NonCloned]
    internal Vector3 ComOffset;

    [NonCloned]
    internal Vector3 AutoCenterOfMass;

    [NonCloned]
    internal Vector3 BuiltScale;

    /// <summary>Unit-density inertia about the centre of mass and its mass, scaled to <see cref="Mass"/> when set.</summary>
    [NonCloned]
    internal JSymmetricMatrix UnitInertia;

    [NonCloned]
    internal float UnitMass;

    /// <summary>The fixed step length the damping factors were worked out for (-1: stale).</summary>
    [NonCloned]
    internal float DampingStep;

    [NonCloned]
    internal Vector3 PendingLinear;

    [NonCloned]
    internal Vector3 PendingAngular;

    [NonCloned]
    internal bool HasPending;

    [NonCloned]
    internal bool HasMoveTarget;

    [NonCloned]
    internal bool HasRotateTarget;

    [NonCloned]
    internal Vector3 MoveTarget;

    [NonCloned]
    internal Quaternion RotateTarget;

    /// <summary>Set when the world drove the kinematic velocity this step, so it is cleared afterwards.</summary>
    [NonCloned]
    internal bool DrivenThisStep;

    [NonCloned]
    internal bool WakingThisStep;

    [NonCloned]
    internal Vector3 KinematicVelocity;

    [NonCloned]
    internal Vector3 KinematicAngularVelocity;

    [NonCloned]
    internal bool AwakeLastStep;

    /// <summary>Awake when the step began, so the step's narrow phase saw all of its pairs.</summary>
    [NonCloned]
    internal bool AwakeBeforeStep;

    [NonCloned]
    internal Vector3 PreviousPosition;

    [NonCloned]
    internal Quaternion PreviousRotation;

    [NonCloned]
    internal Vector3 SteppedPosition;

    [NonCloned]
    internal Quaternion SteppedRotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CanTakeForces())
        {
            return;
        }

        PendingLinear += LinearChange(force, mode);
        HasPending = true;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>A world torque (N·m for <see cref="ForceMode.Force"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CanTakeForces())
        {
            return;
        }

        PendingAngular += AngularChange(torque, mode);
        HasPending = true;
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>A force at a world point: it pushes the centre of mass and turns the body about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CanTakeForces())
        {
            return;
        }

        PendingLinear += LinearChange(force, mode);
        PendingAngular += AngularChange(Vector3.Cross(position - WorldCenterOfMass, force), mode);
        HasPending = true;
    }

    /// <summary>
    /// An explosion at <paramref name="explosionPosition"/>: a force of <paramref name="explosionForce"/>
    /// that falls off linearly to nothing at <paramref name="explosionRadius"/> (0: no fall-off), measured
    /// to the nearest point of the body's colliders, and applied there along the direction from the
    /// explosion point lowered by <paramref name="upwardsModifier"/> (which lifts the body more).
    /// Bodies farther than the radius are untouched.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!CanTakeForces())
        {
            return;
        }

        Vector3 nearest = NearestPointTo(explosionPosition);
        float distance = Vector3.Distance(nearest, explosionPosition);
        if (explosionRadius > 0f && distance > explosionRadius)
        {
            return;
        }

        float falloff = explosionRadius > 0f ? 1f - (distance / explosionRadius) : 1f;
        Vector3 from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        Vector3 direction = nearest - from;
        if (direction.LengthSquared() < 1e-12f)
        {
            direction = WorldCenterOfMass - from;
        }

        direction = direction.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(direction);
        AddForceAtPosition(direction * (explosionForce * falloff), nearest, mode);
    }

    /// <summary>Moves a kinematic body to a pose over the next step, pushing what is in the way; teleports a dynamic one.</summary>
    public void MovePosition(Vector3 position)
    {
        if (_isKinematic && JBody is not null)
        {
            MoveTarget = position;
            HasMoveTarget = true;
        }
        else
        {
            Transform.Position = position;
        }
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (_isKinematic && JBody is not null)
        {
            RotateTarget = Quaternion.Normalize(rotation);
            HasRotateTarget = true;
        }
        else
        {
            Transform.Rotation = rotation;
        }
    }

    /// <summary>The velocity of a world point carried by the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Puts the body to sleep until something wakes it.</summary>
    public void Sleep() => JBody?.SetActivationState(false);

    public void WakeUp() => RequestWake();

    /// <summary>Forgets a centre of mass set by hand; it follows the colliders again.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMassSet = false;
        _world?.BodyShapesChanged(this);
    }

    internal bool CenterOfMassSet => _centerOfMassSet;

    /// <summary>1 along each world axis the body may move along, 0 along frozen ones.</summary>
    internal Vector3 LinearFreedom => new(
        (_constraints & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : 1f,
        (_constraints & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : 1f,
        (_constraints & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : 1f);

    /// <summary>Wakes the body at the start of the next step (and lets gravity act in that step).</summary>
    internal void RequestWake()
    {
        if (JBody is not null)
        {
            JBody.SetActivationState(true);
            WakingThisStep = true;
        }
    }

    protected override void OnEnable()
    {
        _world = Engine.Current.GetSystem<PhysicsWorld>();
        _world.AddBody(this);
    }

    protected override void OnDisable() => _world?.RemoveBody(this);

    protected override void OnDestroy() => _world?.Unpark(this);

    private bool CanTakeForces() => JBody is not null && !_isKinematic;

    private Vector3 LinearChange(Vector3 v, ForceMode mode) => mode switch
    {
        ForceMode.Force => v * (StepSeconds() / _mass),
        ForceMode.Acceleration => v * StepSeconds(),
        ForceMode.Impulse => v / _mass,
        _ => v,
    };

    private Vector3 AngularChange(Vector3 torque, ForceMode mode) => mode switch
    {
        ForceMode.Force => ApplyInverseInertia(torque) * StepSeconds(),
        ForceMode.Acceleration => torque * StepSeconds(),
        ForceMode.Impulse => ApplyInverseInertia(torque),
        _ => torque,
    };

    private static float StepSeconds() => Engine.Current.Clock.FixedDeltaTime;

    /// <summary>World inverse inertia times a vector: into the body frame, through the tensor, back out.</summary>
    private Vector3 ApplyInverseInertia(Vector3 v)
    {
        JRigidBody body = JBody!;
        JQuaternion q = body.Orientation;
        JVector local = JVector.ConjugatedTransform(v.ToJ(), q);
        JSymmetricMatrix inverse = body.InverseInertia;
        JVector turned = JVector.Transform(local, inverse);
        return JVector.Transform(turned, q).ToV();
    }

    private Vector3 NearestPointTo(Vector3 point)
    {
        Vector3 best = WorldCenterOfMass;
        float bestDistance = float.PositiveInfinity;
        if (Colliders is null)
        {
            return best;
        }

        foreach (Collider c in Colliders)
        {
            if (c.IsTrigger)
            {
                continue;
            }

            Vector3 p = c.ClosestPoint(point);
            float d = Vector3.DistanceSquared(p, point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }

        return best;
    }

    internal JMotionType MotionType => _isKinematic ? JMotionType.Kinematic : JMotionType.Dynamic;
}
