using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Korvane.Platform.Physics;

/// <summary>
/// The engine's physics: one Jitter world per engine, created when the first collider or body is
/// enabled (<c>engine.GetSystem&lt;PhysicsWorld&gt;()</c>). Each fixed step it copies moved static and
/// kinematic transforms into their bodies, applies the forces added since the last step, steps the
/// world once by the fixed step, writes dynamic poses back to their transforms and then delivers the
/// trigger and collision events of the step (see <see cref="Component"/>'s contact handlers).
/// </summary>
/// <remarks>
/// <para>The world steps on the engine's thread, single-threaded, in Jitter's deterministic solve
/// mode: the engine itself is single-threaded; a game scene holds a few hundred bodies, below the
/// size where Jitter's worker pool pays for its hand-offs; contact filters can then record pairs
/// without locks; several headless engines (tests) step side by side without Jitter serialising
/// multithreaded steps process-wide; and a seeded run repeats exactly. Jitter's regular mode does
/// not repeat from one process to the next even on one thread (measured: a 200-box pile lands
/// differently every run), which scenario scripts and pinned outcomes cannot live with; the
/// deterministic mode costs about a third more solver time.</para>
/// <para>Solver: Jitter's default 6 velocity iterations and 4 relaxation iterations with one substep.
/// At the engine's 50 Hz fixed step this keeps twelve-box stacks standing and asleep within seconds;
/// (4, 2) lets them topple; two substeps of (4, 2) also hold but cost as much. Raise
/// <see cref="Substeps"/> for stiff contacts between very unequal masses.</para>
/// <para>Inside an event handler a component may do anything game code may do (queries, forces,
/// spawning, destroying); structural changes take effect at once, but a collider removed by a
/// handler gets no further events from this step.</para>
/// </remarks>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The engine ends its systems through Shutdown, which disposes the world.")]
public sealed partial class PhysicsWorld : Hosting.EngineSystem, IRenderPoseSource
{
    /// <summary>Smallest box edge, radius or capsule length a scaled collider is given, so Jitter never sees a degenerate shape.</summary>
    internal const float MinimumExtent = 1e-3f;

    /// <summary>Sliding friction of every body: a component engine's default material, grippier than Jitter's 0.2.</summary>
    internal const float DefaultFriction = 0.6f;

    /// <summary>Static colliders per shared static body (see <see cref="BuildStatic"/>).</summary>
    private const int StaticShapesPerBody = 32;

    /// <summary>
    /// Touching pairs a body of its own has room for from the start, and pairs the whole world has:
    /// a city's worth of traffic, people and props in contact at once, with room to spare. Jitter
    /// grows both from nothing as contacts come, which would allocate in play.
    /// </summary>
    private const int ContactsPerBody = 8;
    private const int ContactsInWorld = 1024;

    /// <summary>Islands (bodies resting on or pushing each other) a world keeps ready, each with room for a queue of cars.</summary>
    private const int IslandsInWorld = 128;
    private const int BodiesPerIsland = 64;

    private readonly World _world;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly List<Collider> _orphans = new();
    private readonly List<Collider> _rehome = new();
    private readonly List<Collider> _movedStatics = new();
    private readonly List<Transform> _changedStatics = new();
    private readonly List<Collider> _freshStatics = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<RigidBodyShape> _scratchPrimitives = new();
    private JRigidBody? _openStatic;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _nextColliderId;
    private int _triggerCount;
    private bool _disposed;
    private bool _offeredPoses;

    public PhysicsWorld()
    {
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 1,
            SolverIterations = (6, 4),
            AllowDeactivation = true,
        };
        _world.NarrowPhaseFilter = new ContactFilter(this);
        JitterInternals.ReserveWorld(_world, ContactsInWorld, IslandsInWorld, BodiesPerIsland);
        WarmNarrowPhase();
        InitialiseQueries();
    }

    /// <summary>
    /// Jitter's deep-contact solver makes its working buffers (some 35 KB, once per thread) the first
    /// time two shapes sink well into each other: two boxes half inside each other make them now.
    /// </summary>
    private static void WarmNarrowPhase()
    {
        SupportPrimitives.Box box = SupportPrimitives.CreateBox(new JVector(0.5f));
        JQuaternion turn = JQuaternion.Identity;
        JVector near = new(0.5f, 0f, 0f);
        NarrowPhase.MprEpa(in box, in box, in turn, in near, out _, out _, out _, out _, epaThreshold: 0f);
    }

    /// <summary>Runs before other systems' fixed steps, so they see this step's poses.</summary>
    public override int Order => -100;

    /// <summary>Metres per second squared; (0, -9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            WakeAll();
        }
    }

    /// <summary>Whether queries that say <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Solver iterations per substep (velocity, relaxation).</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => _world.SolverIterations;
        set => _world.SolverIterations = value;
    }

    public int Substeps
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = value;
    }

    /// <summary>Bodies in the world (dynamic and kinematic).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Colliders without a body.</summary>
    public int StaticColliderCount => _statics.Count;

    /// <summary>Fixed steps taken so far.</summary>
    public int StepCount => _step;

    // ---- Colliders ----

    internal void AddCollider(Collider c)
    {
        if (_disposed || c.InWorld)
        {
            return;
        }

        EnsureId(c);
        c.Generation++;
        c.InWorld = true;
        if (c.IsTrigger)
        {
            _triggerCount++;
        }

        Home(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.InWorld)
        {
            return;
        }

        c.InWorld = false;
        c.Generation++;
        if (c.IsTrigger)
        {
            _triggerCount--;
        }

        ForgetIgnores(c);
        if (!_disposed)
        {
            Unhome(c, rebuild: true);
        }
    }

    internal void ColliderShapeChanged(Collider c)
    {
        if (c.InWorld && !_disposed)
        {
            Rehome(c);
        }
    }

    internal void ColliderMovesChanged(Collider c)
    {
        if (c.InWorld && !_disposed && c.SharesStatic)
        {
            Rehome(c);
        }
    }

    internal void ColliderTriggerChanged(Collider c)
    {
        if (!c.InWorld || _disposed)
        {
            return;
        }

        _triggerCount += c.IsTrigger ? 1 : -1;

        // Its pairs change kind: the old ones end quietly and the step finds the new ones.
        c.Generation++;
        Rehome(c);
    }

    internal void EnsureId(Collider c)
    {
        if (c.Id == 0)
        {
            c.Id = ++_nextColliderId;
        }
    }

    /// <summary>The nearest enabled body on the collider's object or an ancestor.</summary>
    private static Rigidbody? FindBody(Collider c)
    {
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
        {
            List<Component> components = t.GameObject.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { InWorld: true } body)
                {
                    return body;
                }
            }
        }

        return null;
    }

    /// <summary>Gives a collider in the world (with no shape yet) its place: in its body, or as a static body of its own.</summary>
    private void Home(Collider c)
    {
        Rigidbody? body = FindBody(c);
        if (body is not null)
        {
            c.Body = body;
            body.Colliders!.Add(c);
            RebuildBody(body);
        }
        else
        {
            BuildStatic(c);
        }
    }

    private void Unhome(Collider c, bool rebuild)
    {
        if (c.Body is { } body)
        {
            body.Colliders!.Remove(c);
            if (body.JBody is not null && c.Shape is not null)
            {
                body.JBody.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            }

            c.Body = null;
            c.Shape = null;
            if (rebuild && body.JBody is not null)
            {
                RebuildBody(body);
            }
        }
        else if (c.StaticBody is not null)
        {
            int slot = c.Slot;
            int last = _statics.Count - 1;
            Collider moved = _statics[last];
            _statics[slot] = moved;
            moved.Slot = slot;
            _statics.RemoveAt(last);
            ReleaseStatic(c);
        }
    }

    private void Rehome(Collider c)
    {
        Rigidbody? previous = c.Body;
        Unhome(c, rebuild: false);
        Rigidbody? body = FindBody(c);
        if (body is not null)
        {
            c.Body = body;
            body.Colliders!.Add(c);
            RebuildBody(body);
        }
        else
        {
            BuildStatic(c);
        }

        if (previous is { JBody: not null } && !ReferenceEquals(previous, body))
        {
            RebuildBody(previous);
        }
    }

    /// <summary>
    /// A new static collider's shape joins a shared static body at the origin, carrying its whole
    /// world pose: one Jitter body per collider costs a body's creation, island and removal each,
    /// about a fifth of the time a city takes to register. Bodies hold a few dozen shapes each, so taking
    /// one out (a list search) stays cheap. A collider that moves (<see cref="Collider.Moves"/>), moved
    /// in an earlier stay, or belongs to a pooled object (which comes and goes, and mostly moves) gets a
    /// body of its own at once: its use then neither makes a body when it first moves nor churns the
    /// shared ones.
    /// </summary>
    private void BuildStatic(Collider c)
    {
        Transform t = c.Transform;
        Vector3 scale = t.LossyScale;
        Vector3 position = t.Position;
        Quaternion rotation = t.Rotation;
        c.BuiltScale = scale;
        if (c.Moves || c.ParkedBody is not null || IsPooled(t))
        {
            BuildOwnStatic(c, position, rotation);
        }
        else
        {
            RigidBodyShape primitive = c.Primitive(scale);
            RigidBodyShape shape = Place(c, primitive, position + Vector3.Transform(c.Center * scale, rotation), rotation * c.PrimitiveRotation);
            if (_openStatic is null || _openStatic.Shapes.Count >= StaticShapesPerBody)
            {
                _openStatic = NewStaticBody(StaticShapesPerBody);
            }

            _openStatic.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.StaticBody = _openStatic;
            c.SharesStatic = true;
            c.Shape = shape;
            c.BuiltPosition = position;
            c.BuiltRotation = rotation;
        }

        c.Slot = _statics.Count;
        _statics.Add(c);
        _freshStatics.Add(c);

        // Every static may move in one step (a new scene's all read as moved in its first): the step's
        // lists of them grow here, as colliders join while their scene loads, not in that step.
        _changedStatics.EnsureCapacity(_statics.Count);
        _movedStatics.EnsureCapacity(_statics.Count);
    }

    /// <summary>A static collider that moved gets a body of its own, so its later moves only set that body's pose.</summary>
    private void BuildMovedStatic(Collider c, Vector3 position, Quaternion rotation)
    {
        ReleaseStatic(c);
        BuildOwnStatic(c, position, rotation);
    }

    private void BuildOwnStatic(Collider c, Vector3 position, Quaternion rotation)
    {
        RigidBodyShape shape = Place(c, c.Primitive(c.BuiltScale), c.Center * c.BuiltScale, c.PrimitiveRotation);

        // Posed before the shape goes in, so the shape enters the broadphase once, where it belongs.
        JRigidBody? body = c.ParkedBody;
        c.ParkedBody = null;
        if (body is null)
        {
            body = NewStaticBody(ContactsPerBody);
        }

        body.Position = position.ToJ();
        body.Orientation = rotation.ToJ();
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.StaticBody = body;
        c.Shape = shape;
        c.BuiltPosition = position;
        c.BuiltRotation = rotation;
    }

    private static bool IsPooled(Transform t)
    {
        Transform root = t;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        return root.GameObject.GetComponent<PoolMember>() is not null;
    }

    private JRigidBody NewStaticBody(int contacts)
    {
        JRigidBody body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Friction = DefaultFriction;
        JitterInternals.ReserveContacts(body, contacts, 1);
        return body;
    }

    /// <summary>Takes a static collider's shape out of the world; Jitter wakes the sleeping bodies that rested on it.</summary>
    private void ReleaseStatic(Collider c)
    {
        JRigidBody body = c.StaticBody!;
        if (c.SharesStatic)
        {
            body.RemoveShape(c.Shape!, MassInertiaUpdateMode.Preserve);
        }
        else
        {
            // A body of its own stays in the world, empty, for the collider's next stay (a pooled object's next use).
            body.RemoveShape(c.Shape!, MassInertiaUpdateMode.Preserve);
            c.ParkedBody = body;
        }

        // An emptied shared body goes, unless it is the one taking new shapes (static colliders that
        // come and go, pooled ones, would otherwise make and drop a body each time).
        if (c.SharesStatic && body.Shapes.Count == 0 && !ReferenceEquals(body, _openStatic))
        {
            _world.Remove(body);
        }

        c.StaticBody = null;
        c.SharesStatic = false;
        c.Shape = null;
    }

    /// <summary>A collider or body that goes for good takes its parked Jitter body with it.</summary>
    internal void Unpark(Collider c)
    {
        if (c.ParkedBody is { } body && !_disposed)
        {
            _world.Remove(body);
        }

        c.ParkedBody = null;
    }

    internal void Unpark(Rigidbody rb)
    {
        if (rb.ParkedBody is { } body && !_disposed)
        {
            _world.Remove(body);
        }

        rb.ParkedBody = null;
    }

    /// <summary>A primitive where it sits in its body's frame; centred, unturned ones go in bare (the wrapper made last is reused when free).</summary>
    private static RigidBodyShape Place(Collider c, RigidBodyShape primitive, Vector3 translation, Quaternion rotation)
    {
        bool centred = translation.LengthSquared() < 1e-12f;
        bool unturned = MathF.Abs(rotation.W) > 1f - 1e-7f;
        if (centred && unturned)
        {
            return primitive;
        }

        if (c.KeptOffset is { RigidBody: null } kept && ReferenceEquals(kept.Inner, primitive) && !ReferenceEquals(c.Shape, kept))
        {
            kept.Move(translation.ToJ(), rotation.ToJMatrix());
            return kept;
        }

        return c.KeptOffset = new OffsetColliderShape(c, primitive, translation.ToJ(), rotation.ToJMatrix());
    }

    // ---- Bodies ----

    internal void AddBody(Rigidbody rb)
    {
        if (_disposed || rb.InWorld)
        {
            return;
        }

        rb.InWorld = true;
        rb.Slot = _bodies.Count;
        _bodies.Add(rb);
        rb.Colliders ??= new List<Collider>();

        // The Jitter body of the component's last stay, parked empty in the world, serves again,
        // with the time it spent still forgotten (else it could fall asleep the moment it is back).
        JRigidBody? body = rb.ParkedBody;
        if (body is not null)
        {
            JitterInternals.ForgetStillTime(body);
        }
        else
        {
            body = _world.CreateRigidBody();
            JitterInternals.ReserveContacts(body, ContactsPerBody, BodiesPerIsland);
        }

        rb.ParkedBody = null;
        body.Tag = rb;
        body.MotionType = rb.MotionType;
        if (rb.MotionType != MotionType.Static)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        body.AffectedByGravity = false;
        body.EnableCcd = rb.CollisionDetectionMode != CollisionDetectionMode.Discrete;
        body.AllowedMotion = ToAxes(rb.Constraints);
        body.Friction = DefaultFriction;
        rb.JBody = body;
        rb.DampingStep = -1f;
        rb.HasPending = false;
        rb.PendingLinear = default;
        rb.PendingAngular = default;
        rb.HasMoveTarget = false;
        rb.HasRotateTarget = false;

        // Colliders below that now have this as their nearest body move over from wherever they were.
        _scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(_scratchColliders);
        foreach (Collider c in _scratchColliders)
        {
            if (c.InWorld && !ReferenceEquals(c.Body, rb) && ReferenceEquals(FindBody(c), rb))
            {
                Unhome(c, rebuild: true);
                c.Body = rb;
                rb.Colliders.Add(c);
            }
        }

        _scratchColliders.Clear();
        RebuildBody(rb);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (!rb.InWorld)
        {
            return;
        }

        rb.InWorld = false;
        int slot = rb.Slot;
        int last = _bodies.Count - 1;
        Rigidbody moved = _bodies[last];
        _bodies[slot] = moved;
        moved.Slot = slot;
        _bodies.RemoveAt(last);

        List<Collider> colliders = rb.Colliders!;
        JRigidBody? parked = _disposed ? null : rb.JBody;
        foreach (Collider c in colliders)
        {
            if (parked is not null && c.Shape is not null)
            {
                parked.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            }

            c.Body = null;
            c.Shape = null;
        }

        if (parked is not null)
        {
            // Empty and still, it waits in the world for the component's next stay (left to fall
            // asleep by itself, with its motion type: Jitter does not bring a body made static, or
            // sent to sleep by hand, back to life cleanly).
            if (parked.MotionType != MotionType.Static)
            {
                parked.Velocity = JVector.Zero;
                parked.AngularVelocity = JVector.Zero;
            }

            parked.Tag = null;
            rb.ParkedBody = parked;
        }

        rb.JBody = null;

        // Alone, the component's colliders fall to the next body up or become static; when the whole
        // object is going inactive they are about to leave anyway, so they wait for the next step.
        bool goingDown = !rb.GameObject.ActiveInHierarchy;
        _scratchColliders.Clear();
        _scratchColliders.AddRange(colliders);
        colliders.Clear();
        foreach (Collider c in _scratchColliders)
        {
            if (!c.InWorld || _disposed)
            {
                continue;
            }

            if (goingDown)
            {
                _orphans.Add(c);
            }
            else
            {
                Home(c);
            }
        }

        _scratchColliders.Clear();
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A body reaches the world it is in; one outside every world calls nothing.")]
    internal void BodyMassChanged(Rigidbody rb)
    {
        if (rb.JBody is not null)
        {
            ApplyMass(rb);
            rb.RequestWake();
        }
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A body reaches the world it is in; one outside every world calls nothing.")]
    internal void BodyMotionChanged(Rigidbody rb)
    {
        JRigidBody? body = rb.JBody;
        if (body is null)
        {
            return;
        }

        body.MotionType = rb.MotionType;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        rb.HasPending = false;
        rb.PendingLinear = default;
        rb.PendingAngular = default;
        rb.HasMoveTarget = false;
        rb.HasRotateTarget = false;
        ApplyMass(rb);
        rb.RequestWake();
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A body reaches the world it is in; one outside every world calls nothing.")]
    internal void BodyConstraintsChanged(Rigidbody rb)
    {
        if (rb.JBody is not null)
        {
            rb.JBody.AllowedMotion = ToAxes(rb.Constraints);
        }
    }

    internal void BodyShapesChanged(Rigidbody rb)
    {
        if (rb.JBody is not null && !_disposed)
        {
            RebuildBody(rb);
        }
    }

    /// <summary>
    /// Rebuilds a body's compound shape from its colliders' current poses. Jitter turns a body about
    /// its origin, so the origin is put at the centre of mass and the shapes are offset from it; the
    /// transform's origin is that point minus <see cref="Rigidbody.ComOffset"/>.
    /// </summary>
    private void RebuildBody(Rigidbody rb)
    {
        JRigidBody body = rb.JBody!;
        List<Collider> colliders = rb.Colliders!;
        foreach (Collider c in colliders)
        {
            if (c.Shape is not null)
            {
                body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                c.Shape = null;
            }
        }

        Transform bt = rb.Transform;
        Vector3 origin = bt.Position;
        Quaternion turn = bt.Rotation;
        Quaternion inverse = Quaternion.Conjugate(turn);

        // Poses relative to the body's origin, and the solid colliders' unit-density centre of mass.
        _scratchPrimitives.Clear();
        Vector3 weighted = Vector3.Zero;
        float solidMass = 0f;
        foreach (Collider c in colliders)
        {
            Transform ct = c.Transform;
            Vector3 scale = ct.LossyScale;
            c.BuiltScale = scale;
            c.BuiltPosition = Vector3.Transform(ct.TransformPoint(c.Center) - origin, inverse);
            c.BuiltRotation = Quaternion.Normalize(inverse * ct.Rotation);
            RigidBodyShape primitive = c.Primitive(scale);
            _scratchPrimitives.Add(primitive);
            if (!c.IsTrigger)
            {
                primitive.CalculateMassInertia(out _, out _, out float m);
                weighted += c.BuiltPosition * m;
                solidMass += m;
            }
        }

        rb.AutoCenterOfMass = solidMass > 0f ? weighted / solidMass : Vector3.Zero;
        Vector3 com = rb.CenterOfMassSet ? rb.CenterOfMass : rb.AutoCenterOfMass;
        rb.ComOffset = com;

        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float unitMass = 0f;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            RigidBodyShape shape = Place(c, _scratchPrimitives[i], c.BuiltPosition - com, c.BuiltRotation * c.PrimitiveRotation);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Shape = shape;
            if (!c.IsTrigger)
            {
                // About the body's origin, which is now the centre of mass.
                shape.CalculateMassInertia(out JSymmetricMatrix shapeInertia, out _, out float m);
                inertia += shapeInertia;
                unitMass += m;
            }
        }

        _scratchPrimitives.Clear();
        if (unitMass <= 0f)
        {
            // No solid collider: a body still needs an invertible inertia (that of a unit cube).
            inertia = JSymmetricMatrix.Identity * (1f / 6f);
            unitMass = 1f;
        }

        rb.UnitInertia = inertia;
        rb.UnitMass = unitMass;
        rb.BuiltScale = bt.LossyScale;
        ApplyMass(rb);

        body.Position = (origin + Vector3.Transform(com, turn)).ToJ();
        body.Orientation = turn.ToJ();
        rb.RequestWake();

        ResetInterpolation(rb, origin, turn);
    }

    private static void ApplyMass(Rigidbody rb)
    {
        JSymmetricMatrix inertia = rb.UnitInertia * (rb.Mass / rb.UnitMass);
        rb.JBody!.SetMassInertia(in inertia, rb.Mass, setAsInverse: false);
    }

    private static MotionAxes ToAxes(RigidbodyConstraints frozen)
    {
        MotionAxes axes = MotionAxes.All;
        if ((frozen & RigidbodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }

        if ((frozen & RigidbodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }

        if ((frozen & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }

        if ((frozen & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }

        if ((frozen & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }

        if ((frozen & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }

        return axes;
    }

    /// <summary>Offers the drawn poses to the renderer, whichever of the two systems came first.</summary>
    protected internal override void BeginFrame()
    {
        if (!_offeredPoses && Engine.TryGetSystem<RenderSystem>() is { } renderer)
        {
            renderer.PoseSource ??= this;
            _offeredPoses = true;
        }
    }

    private void WakeAll()
    {
        foreach (Rigidbody rb in _bodies)
        {
            rb.RequestWake();
        }
    }

    protected internal override void Shutdown()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _world.Dispose();
    }
}
