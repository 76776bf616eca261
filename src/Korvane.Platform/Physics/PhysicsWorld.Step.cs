using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Korvane.Platform.Objects;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Korvane.Platform.Physics;

// The fixed step: transforms in, one world step, poses out, then the step's contact events.
public sealed partial class PhysicsWorld
{
    /// <summary>Squared distance and rotation slack under which a child collider counts as unmoved relative to its body.</summary>
    private const float PoseSlack = 1e-10f;

    private int _step;

    // The length of the step being taken (contacts judge what closes within it).
    private float _stepLength;

    protected internal override void FixedStep(float deltaTime)
    {
        if (_disposed || deltaTime <= 0f)
        {
            return;
        }

        _step++;
        _stepLength = deltaTime;
        Sync(deltaTime, drive: true);
        _world.Step(deltaTime, multiThread: false);
        if (_triggerCount > 0)
        {
            FindMoverTriggerPairs();
        }

        _movedStatics.Clear();
        WriteBack();
        FinishPairs();
        DeliverEvents();
    }

    /// <summary>Copies transforms moved since the last step into their bodies now, so queries see them before the next step.</summary>
    public void SyncTransforms()
    {
        if (!_disposed)
        {
            Sync(Engine.Clock.FixedDeltaTime, drive: false);
        }
    }

    /// <summary>
    /// The pose a renderer should draw <paramref name="transform"/> at: for an object carried by a
    /// moving body, between the body's last two stepped poses by the clock's fixed-step fraction.
    /// False (with the stepped pose) for anything else, or for a body just moved by its transform.
    /// </summary>
    public bool TryGetInterpolatedPose(Transform transform, out Vector3 position, out Quaternion rotation)
    {
        Rigidbody? rb = null;
        for (Transform? t = _bodies.Count == 0 ? null : transform; t is not null && rb is null; t = t.Parent)
        {
            List<Component> components = t.GameObject.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { InWorld: true } found)
                {
                    rb = found;
                    break;
                }
            }
        }

        if (rb is null || rb.Interpolation == RigidbodyInterpolation.None || rb.Transform.HasChanged)
        {
            position = transform.Position;
            rotation = transform.Rotation;
            return false;
        }

        float f = Engine.Clock.FixedStepFraction;
        Vector3 bodyPosition = Vector3.Lerp(rb.PreviousPosition, rb.SteppedPosition, f);
        Quaternion bodyRotation = Quaternion.Slerp(rb.PreviousRotation, rb.SteppedRotation, f);
        if (ReferenceEquals(rb.Transform, transform))
        {
            position = bodyPosition;
            rotation = bodyRotation;
            return true;
        }

        // A child rides along: its pose relative to the body, placed on the drawn body pose.
        Quaternion inverse = Quaternion.Conjugate(rb.SteppedRotation);
        Vector3 local = Vector3.Transform(transform.Position - rb.SteppedPosition, inverse);
        position = bodyPosition + Vector3.Transform(local, bodyRotation);
        rotation = Quaternion.Normalize(bodyRotation * inverse * transform.Rotation);
        return true;
    }

    private static void ResetInterpolation(Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        rb.PreviousPosition = position;
        rb.SteppedPosition = position;
        rb.PreviousRotation = rotation;
        rb.SteppedRotation = rotation;
    }

    private void Sync(float dt, bool drive)
    {
        if (_orphans.Count > 0)
        {
            foreach (Collider c in _orphans)
            {
                if (c.InWorld && c.Shape is null && c.Body is null && c.StaticBody is null)
                {
                    Home(c);
                }
            }

            _orphans.Clear();
        }

        int movedStep = drive ? _step : _step + 1;
        bool sleeper = false;
        List<Rigidbody> bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            SyncBody(rb);
            JRigidBody body = rb.JBody!;
            sleeper |= !body.IsActive && body.MotionType == MotionType.Dynamic;
            if (drive)
            {
                rb.AwakeBeforeStep = body.IsActive;
                Drive(rb, dt, _gravity);
            }
        }

        if (_freshStatics.Count > 0)
        {
            // Jitter finds a new static's contacts with awake bodies itself; only sleeping ones need the mover pass.
            if (sleeper)
            {
                foreach (Collider c in _freshStatics)
                {
                    c.MovedStep = movedStep;
                    _movedStatics.Add(c);
                }
            }

            _freshStatics.Clear();
        }

        List<Collider> statics = _statics;
        for (int i = 0; i < statics.Count; i++)
        {
            Collider c = statics[i];
            Transform t = c.Transform;
            if (!t.HasChanged)
            {
                continue;
            }

            // Cleared after the loop: several colliders may share the transform.
            _changedStatics.Add(t);
            if (t.LossyScale != c.BuiltScale || t.Parent is not null && FindBody(c) is not null)
            {
                _rehome.Add(c);
                continue;
            }

            // A new object's transform reads as changed; one that has not moved since it was built costs nothing.
            Vector3 position = t.Position;
            Quaternion rotation = t.Rotation;
            if (position == c.BuiltPosition && rotation == c.BuiltRotation)
            {
                continue;
            }

            if (c.SharesStatic)
            {
                BuildMovedStatic(c, position, rotation);
            }
            else
            {
                c.BuiltPosition = position;
                c.BuiltRotation = rotation;
                JRigidBody body = c.StaticBody!;
                body.Position = position.ToJ();
                body.Orientation = rotation.ToJ();
            }

            c.MovedStep = movedStep;
            _movedStatics.Add(c);
        }

        if (_changedStatics.Count > 0)
        {
            foreach (Transform t in _changedStatics)
            {
                t.HasChanged = false;
            }

            _changedStatics.Clear();
        }

        if (_rehome.Count > 0)
        {
            foreach (Collider c in _rehome)
            {
                if (c.InWorld)
                {
                    Rehome(c);
                    c.MovedStep = movedStep;
                    if (c.StaticBody is not null)
                    {
                        _movedStatics.Add(c);
                    }
                }
            }

            _rehome.Clear();
        }
    }

    /// <summary>Teleports a body whose transform was moved, and refits it when its colliders moved within it.</summary>
    private void SyncBody(Rigidbody rb)
    {
        Transform t = rb.Transform;
        bool moved = t.HasChanged;
        bool refit = moved && t.LossyScale != rb.BuiltScale;
        List<Collider> colliders = rb.Colliders!;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            Transform ct = c.Transform;
            if (ReferenceEquals(ct, t) || !ct.HasChanged)
            {
                continue;
            }

            ct.HasChanged = false;
            if (!ReferenceEquals(FindBody(c), rb))
            {
                _rehome.Add(c);
                continue;
            }

            Quaternion inverse = Quaternion.Conjugate(t.Rotation);
            Vector3 position = Vector3.Transform(ct.TransformPoint(c.Center) - t.Position, inverse);
            Quaternion rotation = inverse * ct.Rotation;
            if (Vector3.DistanceSquared(position, c.BuiltPosition) > PoseSlack
                || 1f - MathF.Abs(Quaternion.Dot(rotation, c.BuiltRotation)) > PoseSlack
                || ct.LossyScale != c.BuiltScale)
            {
                refit = true;
            }
        }

        if (refit)
        {
            RebuildBody(rb);
        }
        else if (moved)
        {
            JRigidBody body = rb.JBody!;
            Vector3 p = t.Position;
            Quaternion q = t.Rotation;
            body.Position = (p + Vector3.Transform(rb.ComOffset, q)).ToJ();
            body.Orientation = q.ToJ();
            ResetInterpolation(rb, p, q);
        }

        t.HasChanged = false;
    }

    /// <summary>Velocity changes for the coming step: forces for dynamic bodies, move targets for kinematic ones.</summary>
    private static void Drive(Rigidbody rb, float dt, Vector3 gravity)
    {
        JRigidBody body = rb.JBody!;
        if (rb.IsKinematic)
        {
            if (!rb.HasMoveTarget && !rb.HasRotateTarget)
            {
                return;
            }

            Transform t = rb.Transform;
            Quaternion rotation = t.Rotation;
            Quaternion targetRotation = rb.HasRotateTarget ? rb.RotateTarget : rotation;
            Vector3 targetPosition = rb.HasMoveTarget ? rb.MoveTarget : t.Position;
            Vector3 targetCom = targetPosition + Vector3.Transform(rb.ComOffset, targetRotation);
            body.Velocity = ((targetCom - body.Position.ToV()) / dt).ToJ();
            body.AngularVelocity = (AngularStep(rotation, targetRotation) / dt).ToJ();
            rb.HasMoveTarget = false;
            rb.HasRotateTarget = false;
            rb.DrivenThisStep = true;
            return;
        }

        if (rb.HasPending)
        {
            body.Velocity += rb.PendingLinear.ToJ();
            body.AngularVelocity += rb.PendingAngular.ToJ();
            rb.PendingLinear = default;
            rb.PendingAngular = default;
            rb.HasPending = false;
            rb.RequestWake();
        }

        // Gravity is ours, not Jitter's: Jitter applies it a step late, so switching it (or a body's
        // first step) would lag. It goes straight into the body's data: the velocity property would
        // count as a push and keep resting bodies from ever falling asleep.
        if (rb.UseGravity && (body.IsActive || rb.WakingThisStep))
        {
            ref RigidBodyData data = ref body.Data;
            data.Velocity += (gravity * rb.LinearFreedom * dt).ToJ();
        }

        rb.WakingThisStep = false;

        float limit = rb.MaxAngularVelocity;
        JVector spin = body.AngularVelocity;
        float spinSquared = spin.LengthSquared();
        if (spinSquared > limit * limit)
        {
            body.AngularVelocity = spin * (limit / MathF.Sqrt(spinSquared));
        }

        if (rb.DampingStep != dt)
        {
            // Jitter damps by a factor per step; drag is per second.
            body.Damping = (Math.Clamp(rb.Drag * dt, 0f, 1f), Math.Clamp(rb.AngularDrag * dt, 0f, 1f));
            rb.DampingStep = dt;
        }
    }

    /// <summary>The rotation vector (axis times radians) that turns <paramref name="from"/> into <paramref name="to"/> the short way.</summary>
    private static Vector3 AngularStep(Quaternion from, Quaternion to)
    {
        Quaternion delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0f)
        {
            delta = Quaternion.Negate(delta);
        }

        Vector3 axis = new(delta.X, delta.Y, delta.Z);
        float sine = axis.Length();
        if (sine < 1e-7f)
        {
            return axis * 2f;
        }

        float angle = 2f * MathF.Atan2(sine, delta.W);
        return axis * (angle / sine);
    }

    private void WriteBack()
    {
        List<Rigidbody> bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            JRigidBody body = rb.JBody!;
            rb.PreviousPosition = rb.SteppedPosition;
            rb.PreviousRotation = rb.SteppedRotation;
            if (!body.IsActive)
            {
                if (rb.AwakeLastStep)
                {
                    // Jitter sleeps an island before solving it, so this step's gravity is still in
                    // the velocity: a body at rest reads (and later wakes) still.
                    rb.AwakeLastStep = false;
                    ref RigidBodyData data = ref body.Data;
                    data.Velocity = JVector.Zero;
                    data.AngularVelocity = JVector.Zero;
                }

                continue;
            }

            rb.AwakeLastStep = true;

            Quaternion q = body.Orientation.ToQ();
            Vector3 p = body.Position.ToV() - Vector3.Transform(rb.ComOffset, q);
            Transform t = rb.Transform;
            t.SetPositionAndRotation(p, q);
            t.HasChanged = false;
            List<Collider> colliders = rb.Colliders!;
            for (int c = 0; c < colliders.Count; c++)
            {
                colliders[c].Transform.HasChanged = false;
            }

            rb.SteppedPosition = p;
            rb.SteppedRotation = q;
            if (rb.DrivenThisStep)
            {
                // The move was for this step only: stop, but remember how fast it went.
                rb.DrivenThisStep = false;
                rb.KinematicVelocity = body.Velocity.ToV();
                rb.KinematicAngularVelocity = body.AngularVelocity.ToV();
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            else if (rb.IsKinematic)
            {
                rb.KinematicVelocity = Vector3.Zero;
                rb.KinematicAngularVelocity = Vector3.Zero;
            }
        }
    }
}
