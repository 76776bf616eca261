using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Korvane.Platform.Physics;

// Contact pairs and their events. Jitter's narrow phase reports every touching pair that involves
// an awake dynamic body; a pass of our own finds trigger overlaps between non-dynamic bodies (which
// Jitter never tests); pairs of sleeping or static bodies that nothing moved keep their state.
public sealed partial class PhysicsWorld
{
    /// <summary>Speculative (swept) contacts closer than this count as touching.</summary>
    private const float TouchSlop = 0.005f;

    // Bodies that met stay touching while the solver holds them this close (a stopped body rests a
    // little short of what stopped it).
    private const float StaySlop = 0.05f;

    private readonly Dictionary<long, int> _pairIndex = new(256);
    private readonly HashSet<long> _ignoredPairs = new(256);

    // The same pairs, for forgetting a collider's own: pooled rounds come and go by the thousand,
    // and a list the world keeps (not one per collider) grows only to the most ever ignored at once.
    private readonly List<(Collider A, Collider B)> _ignoredList = new(256);
    private readonly uint[] _layerCollides = CreateLayerMatrix();
    private static readonly Comparison<ContactEvent> EventOrder = static (x, y) =>
    {
        int byKind = ((int)x.Kind).CompareTo((int)y.Kind);
        return byKind != 0 ? byKind : x.Key.CompareTo(y.Key);
    };

    private readonly Collision _collision = new();
    private readonly List<IDynamicTreeProxy> _proxies = new(64);
    private PairEntry[] _pairs = new PairEntry[256];
    private int _pairCount;
    private ContactEvent[] _events = new ContactEvent[64];
    private int _eventCount;
    private bool _layerMatrixChanged;

    private enum EventKind : byte
    {
        // Ends sort before starts, so a handler counting occupants never sees one twice.
        CollisionExit,
        TriggerExit,
        CollisionEnter,
        TriggerEnter,
    }

    /// <summary>Pairs currently touching or overlapping (for tests and diagnostics).</summary>
    public int ContactPairCount => _pairCount;

    internal void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        if (ReferenceEquals(a, b))
        {
            // A collider never meets itself.
            return;
        }

        EnsureId(a);
        EnsureId(b);
        long key = PairKey(a, b);
        if (!ignore)
        {
            if (_ignoredPairs.Remove(key))
            {
                for (int i = _ignoredList.Count - 1; i >= 0; i--)
                {
                    (Collider x, Collider y) = _ignoredList[i];
                    if ((ReferenceEquals(x, a) && ReferenceEquals(y, b)) || (ReferenceEquals(x, b) && ReferenceEquals(y, a)))
                    {
                        RemoveIgnoredAt(i);
                        break;
                    }
                }

                a.IgnoreCount--;
                b.IgnoreCount--;
            }

            return;
        }

        if (!_ignoredPairs.Add(key))
        {
            return;
        }

        _ignoredList.Add((a, b));
        a.IgnoreCount++;
        b.IgnoreCount++;

        // Drop the solver's contact at once, so the two separate from this step on.
        if (a.Shape is not null && b.Shape is not null)
        {
            ulong ia = Math.Min(a.Shape.ShapeId, b.Shape.ShapeId);
            ulong ib = Math.Max(a.Shape.ShapeId, b.Shape.ShapeId);
            if (_world.GetArbiter(ia, ib, out Arbiter? arbiter))
            {
                _world.Remove(arbiter);
            }
        }
    }

    internal bool IsIgnored(Collider a, Collider b) => a.Id != 0 && b.Id != 0 && _ignoredPairs.Contains(PairKey(a, b));

    internal void IgnoreLayerCollision(int layer1, int layer2, bool ignore)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer1, 31);
        ArgumentOutOfRangeException.ThrowIfNegative(layer2);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer2, 31);
        if (ignore)
        {
            _layerCollides[layer1] &= ~(1u << layer2);
            _layerCollides[layer2] &= ~(1u << layer1);
        }
        else
        {
            _layerCollides[layer1] |= 1u << layer2;
            _layerCollides[layer2] |= 1u << layer1;
        }

        _layerMatrixChanged = true;
        WakeAll();
    }

    internal bool GetIgnoreLayerCollision(int layer1, int layer2) => (_layerCollides[layer1 & 31] & (1u << (layer2 & 31))) == 0;

    private static uint[] CreateLayerMatrix()
    {
        var matrix = new uint[32];
        Array.Fill(matrix, uint.MaxValue);
        return matrix;
    }

    private static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.Id, b.Id);
        int hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    private bool CanCollide(Collider a, Collider b)
    {
        if (_layerMatrixChanged && (_layerCollides[a.GameObject.Layer] & (1u << b.GameObject.Layer)) == 0)
        {
            return false;
        }

        return _ignoredPairs.Count == 0 || !_ignoredPairs.Contains(PairKey(a, b));
    }

    private void ForgetIgnores(Collider c)
    {
        // Ignoring lasts while both colliders stay in the world.
        if (c.IgnoreCount == 0)
        {
            return;
        }

        int left = c.IgnoreCount;
        for (int i = _ignoredList.Count - 1; i >= 0 && left > 0; i--)
        {
            (Collider x, Collider y) = _ignoredList[i];
            Collider? other = ReferenceEquals(x, c) ? y : ReferenceEquals(y, c) ? x : null;
            if (other is not null)
            {
                _ignoredPairs.Remove(PairKey(c, other));
                other.IgnoreCount--;
                RemoveIgnoredAt(i);
                left--;
            }
        }

        c.IgnoreCount = 0;
    }

    private void RemoveIgnoredAt(int i)
    {
        int last = _ignoredList.Count - 1;
        _ignoredList[i] = _ignoredList[last];
        _ignoredList.RemoveAt(last);
    }

    /// <summary>Called by Jitter's narrow phase for each colliding shape pair; false drops the contact.</summary>
    private bool OnNarrowPhase(Collider a, Collider b, in JVector pointA, in JVector pointB, in JVector normal, float penetration)
    {
        if (!CanCollide(a, b))
        {
            return false;
        }

        if (a.IsTrigger || b.IsTrigger)
        {
            if (penetration >= 0f)
            {
                Touch(a, b, trigger: true, pointA, pointB, normal);
            }

            return false;
        }

        // A contact the solver uses to stop two bodies before they overlap (a speculative one) is a
        // meeting too: without this, a body without gravity that is stopped dead never touches.
        if (penetration >= -TouchSlop || Closes(a, b, normal, -penetration) || (penetration >= -StaySlop && Touching(a, b)))
        {
            Touch(a, b, trigger: false, pointA, pointB, normal);
        }

        return true;
    }

    /// <summary>Whether two colliders touched in the last step (a solid pair, in their current stay in the world).</summary>
    private bool Touching(Collider a, Collider b)
    {
        if (!_pairIndex.TryGetValue(PairKey(a, b), out int index))
        {
            return false;
        }

        ref PairEntry e = ref _pairs[index];
        return !e.Trigger && e.Stamp >= _step - 1 && IsCurrent(e.A, e.GenerationA) && IsCurrent(e.B, e.GenerationB);
    }

    /// <summary>Whether two colliders <paramref name="gap"/> apart close it within this step (<paramref name="normal"/> from a to b).</summary>
    private bool Closes(Collider a, Collider b, in JVector normal, float gap)
    {
        float closing = Vector3.Dot(VelocityOf(a) - VelocityOf(b), normal.ToV());
        return closing > 0f && closing * _stepLength >= gap;
    }

    /// <summary>Records that two colliders touch in this step; <paramref name="normal"/> points from <paramref name="x"/> to <paramref name="y"/>.</summary>
    private void Touch(Collider x, Collider y, bool trigger, in JVector pointX, in JVector pointY, in JVector normal)
    {
        Collider a = x;
        Collider b = y;
        Vector3 n = normal.ToV();
        if (x.Id > y.Id)
        {
            a = y;
            b = x;
            n = -n;
        }

        Vector3 point = (pointX.ToV() + pointY.ToV()) * 0.5f;
        long key = ((long)a.Id << 32) | (uint)b.Id;
        if (_pairIndex.TryGetValue(key, out int index))
        {
            ref PairEntry e = ref _pairs[index];
            if (e.GenerationA == a.Generation && e.GenerationB == b.Generation && e.Trigger == trigger)
            {
                e.Stamp = _step;
                return;
            }

            // A record from an earlier stay in the world: this is a new contact.
            e = NewPair(a, b, key, trigger, point, n);
            return;
        }

        if (_pairCount == _pairs.Length)
        {
            Array.Resize(ref _pairs, _pairs.Length * 2);
        }

        _pairIndex.Add(key, _pairCount);
        _pairs[_pairCount++] = NewPair(a, b, key, trigger, point, n);
    }

    private PairEntry NewPair(Collider a, Collider b, long key, bool trigger, Vector3 point, Vector3 normal) => new()
    {
        A = a,
        B = b,
        GenerationA = a.Generation,
        GenerationB = b.Generation,
        Key = key,
        Stamp = _step,
        Trigger = trigger,
        Fresh = true,
        Point = point,
        Normal = normal,
        RelativeVelocity = VelocityOf(b) - VelocityOf(a),
    };

    private static Vector3 VelocityOf(Collider c) => c.Body?.JBody is { } body ? body.Velocity.ToV() : Vector3.Zero;

    /// <summary>Trigger overlaps Jitter does not test: kinematic bodies and moved statics against non-dynamic or sleeping bodies.</summary>
    private void FindMoverTriggerPairs()
    {
        List<Rigidbody> bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            if (!rb.IsKinematic)
            {
                continue;
            }

            List<Collider> colliders = rb.Colliders!;
            for (int c = 0; c < colliders.Count; c++)
            {
                TestMover(colliders[c]);
            }
        }

        for (int i = 0; i < _movedStatics.Count; i++)
        {
            Collider c = _movedStatics[i];
            if (c.InWorld && c.StaticBody is not null)
            {
                TestMover(c);
            }
        }
    }

    private void TestMover(Collider mover)
    {
        RigidBodyShape? moverShape = mover.Shape;
        JRigidBody? moverBody = mover.JBody;
        if (moverShape is null || moverBody is null)
        {
            return;
        }

        JBoundingBox box = moverShape.WorldBoundingBox;
        _proxies.Clear();
        var sink = new ProxySink(_proxies);
        _world.DynamicTree.Query(ref sink, in box);
        bool moverStatic = moverBody.MotionType == MotionType.Static;
        for (int i = 0; i < _proxies.Count; i++)
        {
            if (_proxies[i] is not IColliderShape { Owner: var other } || ReferenceEquals(other, mover) || (!mover.IsTrigger && !other.IsTrigger))
            {
                continue;
            }

            RigidBodyShape otherShape = (RigidBodyShape)_proxies[i];
            JRigidBody otherBody = otherShape.RigidBody;
            if (ReferenceEquals(otherBody, moverBody))
            {
                continue;
            }

            MotionType otherMotion = otherBody.MotionType;
            if ((moverStatic && otherMotion == MotionType.Static) || (otherMotion == MotionType.Dynamic && otherBody.IsActive) || !CanCollide(mover, other))
            {
                // Static pairs never touch; awake dynamic pairs were tested by the step.
                continue;
            }

            JQuaternion moverTurn = moverBody.Orientation;
            JQuaternion otherTurn = otherBody.Orientation;
            JVector moverAt = moverBody.Position;
            JVector otherAt = otherBody.Position;
            if (NarrowPhase.Overlap(in moverShape, in otherShape, in moverTurn, in otherTurn, in moverAt, in otherAt))
            {
                JVector between = otherAt - moverAt;
                Touch(mover, other, trigger: true, moverAt, otherAt, JVector.NormalizeSafe(between, 1e-9f));
            }
        }

        _proxies.Clear();
    }

    /// <summary>Ends the pairs not seen this step (unless nothing could have separated them) and queues the step's events.</summary>
    private void FinishPairs()
    {
        _eventCount = 0;
        for (int i = 0; i < _pairCount; i++)
        {
            ref PairEntry e = ref _pairs[i];
            if (!IsCurrent(e.A, e.GenerationA) || !IsCurrent(e.B, e.GenerationB))
            {
                // A collider left the world: its pairs end without an event.
                RemovePairAt(i--);
                continue;
            }

            if (e.Stamp == _step)
            {
                if (e.Fresh)
                {
                    e.Fresh = false;
                    Queue(in e, e.Trigger ? EventKind.TriggerEnter : EventKind.CollisionEnter);
                }

                continue;
            }

            if (StillTouching(in e))
            {
                continue;
            }

            Queue(in e, e.Trigger ? EventKind.TriggerExit : EventKind.CollisionExit);
            RemovePairAt(i--);
        }

        if (_eventCount > 1)
        {
            // A cached comparison: Array.Sort with a comparer object wraps it in a new delegate each call.
            _events.AsSpan(0, _eventCount).Sort(EventOrder);
        }
    }

    private static bool IsCurrent(Collider c, int generation) => c.InWorld && c.Generation == generation;

    private bool StillTouching(in PairEntry e)
    {
        if (!e.Trigger)
        {
            // Solid pairs last while the solver keeps a contact for them, asleep or not; this also
            // gives touching a little hysteresis, so resting and sliding contacts do not flicker.
            RigidBodyShape? sa = e.A.Shape;
            RigidBodyShape? sb = e.B.Shape;
            if (sa is null || sb is null)
            {
                return false;
            }

            ulong lo = Math.Min(sa.ShapeId, sb.ShapeId);
            ulong hi = Math.Max(sa.ShapeId, sb.ShapeId);
            return _world.GetArbiter(lo, hi, out _) || WithinStay(sa, sb);
        }

        // A trigger pair the step (or the mover pass) tested and did not report has come apart;
        // one between bodies nothing tested (asleep, static, or woken only by this step) stays.
        return !WasTested(e.A) && !WasTested(e.B);
    }

    /// <summary>
    /// Whether two shapes rest within <see cref="StaySlop"/> of each other: a body the solver
    /// stopped short of another stays in touch with it, though the solver keeps no contact there.
    /// </summary>
    private static bool WithinStay(RigidBodyShape sa, RigidBodyShape sb)
    {
        Jitter2.Dynamics.RigidBody ba = sa.RigidBody;
        Jitter2.Dynamics.RigidBody bb = sb.RigidBody;
        JQuaternion qa = ba.Orientation;
        JQuaternion qb = bb.Orientation;
        JVector pa = ba.Position;
        JVector pb = bb.Position;
        return !NarrowPhase.Distance(in sa, in sb, in qa, in qb, in pa, in pb, out _, out _, out _, out float distance) || distance <= StaySlop;
    }

    /// <summary>Whether this step's narrow phase or mover pass looked at the collider's pairs.</summary>
    private bool WasTested(Collider c)
    {
        if (c.Body is { } rb)
        {
            return rb.IsKinematic || (rb.AwakeBeforeStep && rb.JBody is { IsActive: true });
        }

        return c.MovedStep == _step;
    }

    private void RemovePairAt(int index)
    {
        _pairIndex.Remove(_pairs[index].Key);
        int last = --_pairCount;
        if (index != last)
        {
            _pairs[index] = _pairs[last];
            _pairIndex[_pairs[index].Key] = index;
        }

        _pairs[last] = default;
    }

    private void Queue(in PairEntry e, EventKind kind)
    {
        if (_eventCount == _events.Length)
        {
            Array.Resize(ref _events, _events.Length * 2);
        }

        _events[_eventCount++] = new ContactEvent
        {
            A = e.A,
            B = e.B,
            GenerationA = e.GenerationA,
            GenerationB = e.GenerationB,
            Key = e.Key,
            Kind = kind,
            Point = e.Point,
            Normal = e.Normal,
            RelativeVelocity = e.RelativeVelocity,
        };
    }

    private void DeliverEvents()
    {
        for (int i = 0; i < _eventCount; i++)
        {
            ContactEvent ev = _events[i];
            if (!IsCurrent(ev.A, ev.GenerationA) || !IsCurrent(ev.B, ev.GenerationB))
            {
                continue;
            }

            DeliverSide(ev.A, ev.B, in ev, ev.Normal * -1f, ev.RelativeVelocity);
            if (IsCurrent(ev.A, ev.GenerationA) && IsCurrent(ev.B, ev.GenerationB))
            {
                DeliverSide(ev.B, ev.A, in ev, ev.Normal, -ev.RelativeVelocity);
            }
        }

        // Keep no colliders alive through the event buffer.
        Array.Clear(_events, 0, _eventCount);
        _eventCount = 0;
    }

    /// <summary>One side of an event: the collider's object first, then its body's object.</summary>
    private void DeliverSide(Collider self, Collider other, in ContactEvent ev, Vector3 normal, Vector3 relativeVelocity)
    {
        GameObject own = self.GameObject;
        GameObject? bodyObject = self.Body?.GameObject;
        DeliverTo(own, self, other, in ev, normal, relativeVelocity);
        if (bodyObject is not null && !ReferenceEquals(bodyObject, own) && IsCurrent(self, ev.A == self ? ev.GenerationA : ev.GenerationB))
        {
            DeliverTo(bodyObject, self, other, in ev, normal, relativeVelocity);
        }
    }

    private void DeliverTo(GameObject target, Collider self, Collider other, in ContactEvent ev, Vector3 normal, Vector3 relativeVelocity)
    {
        if (!target.ActiveInHierarchy)
        {
            return;
        }

        Component.ContactHandlers wanted = ev.Kind switch
        {
            EventKind.TriggerEnter => Component.ContactHandlers.TriggerEnter,
            EventKind.TriggerExit => Component.ContactHandlers.TriggerExit,
            EventKind.CollisionEnter => Component.ContactHandlers.CollisionEnter,
            _ => Component.ContactHandlers.CollisionExit,
        };

        // Components added by a handler wait for the next event.
        List<Component> components = target.ComponentList;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            Component c = components[i];
            if (c.IsDestroyed || (c.ContactHandlerMask & wanted) == 0)
            {
                continue;
            }

            try
            {
                switch (ev.Kind)
                {
                    case EventKind.TriggerEnter:
                        c.InvokeTriggerEnter(other);
                        break;
                    case EventKind.TriggerExit:
                        c.InvokeTriggerExit(other);
                        break;
                    case EventKind.CollisionEnter:
                        _collision.Set(self, other, ev.Point, normal, relativeVelocity);
                        c.InvokeCollisionEnter(_collision);
                        break;
                    default:
                        _collision.Set(self, other, ev.Point, normal, relativeVelocity);
                        c.InvokeCollisionExit(_collision);
                        break;
                }
            }
            catch (Exception e) when (!Engine.RethrowComponentExceptions)
            {
                Engine.ReportComponentException(c, ev.Kind.ToString(), e);
            }

            if (!target.ActiveInHierarchy)
            {
                return;
            }
        }
    }

    private struct PairEntry
    {
        public Collider A;
        public Collider B;
        public int GenerationA;
        public int GenerationB;
        public long Key;
        public int Stamp;
        public bool Trigger;
        public bool Fresh;
        public Vector3 Point;
        public Vector3 Normal;
        public Vector3 RelativeVelocity;
    }

    private struct ContactEvent
    {
        public Collider A;
        public Collider B;
        public int GenerationA;
        public int GenerationB;
        public long Key;
        public EventKind Kind;
        public Vector3 Point;
        public Vector3 Normal;
        public Vector3 RelativeVelocity;
    }

    private readonly struct ProxySink(List<IDynamicTreeProxy> items) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => items.Add(item);
    }

    private sealed class ContactFilter(PhysicsWorld owner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
            => shapeA is not IColliderShape a || shapeB is not IColliderShape b
                || owner.OnNarrowPhase(a.Owner, b.Owner, in pointA, in pointB, in normal, penetration);
    }
}
