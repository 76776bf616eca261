using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Physics;

// Ray casts, shape sweeps and overlaps straight on Jitter's broad-phase tree, filtered by layer and trigger flag.
public sealed partial class PhysicsWorld
{
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepPost = null!;
    private int _queryMask;
    private bool _queryTriggers;
    private Transform? _queryIgnore;
    private Rigidbody? _queryExcluded;
    private RaycastHit[] _hits = new RaycastHit[32];
    private Collider[] _overlaps = new Collider[32];
    private int[] _overlapIds = new int[32];

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        float length = direction.Length();
        if (_disposed || length < 1e-12f || !(maxDistance > 0f))
        {
            return false;
        }

        JVector from = origin.ToJ();
        JVector along = (direction / length).ToJ();
        BeginQuery(layerMask, triggers);
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(from, along, _rayPre, _rayPost, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            : _world.DynamicTree.RayCast(from, along, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape)
        {
            return false;
        }

        hit = MakeHit(shape.Owner, origin, direction / length, lambda, normal);
        return true;
    }

    /// <summary>
    /// The nearest collider a sphere (<paramref name="halfLength"/> 0) or an upright-in-its-own-frame
    /// capsule meets when swept from <paramref name="centre"/> along <paramref name="direction"/>.
    /// Colliders the shape already overlaps at the start are not reported, nor those of
    /// <paramref name="ignore"/> and its children (the caster's own body).
    /// </summary>
    internal bool SweepCapsule(Vector3 centre, float radius, float halfLength, Quaternion orientation, Vector3 direction, out RaycastHit hit,
        float maxDistance, int layerMask, QueryTriggerInteraction triggers, Transform? ignore)
    {
        hit = default;
        float length = direction.Length();
        if (_disposed || length < 1e-12f || !(maxDistance > 0f) || !(radius >= 0f) || !float.IsFinite(radius) || !(halfLength >= 0f))
        {
            return false;
        }

        Vector3 unit = direction / length;
        JVector from = centre.ToJ();
        JVector along = unit.ToJ();
        JQuaternion turn = orientation.ToJ();
        float r = MathF.Max(radius, MinimumExtent);
        BeginQuery(layerMask, triggers);
        _queryIgnore = ignore;
        try
        {
            bool found;
            IDynamicTreeProxy? proxy;
            JVector pointA;
            JVector normal;
            float lambda;
            if (halfLength <= 0f)
            {
                found = float.IsPositiveInfinity(maxDistance)
                    ? _world.DynamicTree.SweepCastSphere(r, in from, in along, _sweepPre, _sweepPost, out proxy, out pointA, out _, out normal, out lambda)
                    : _world.DynamicTree.SweepCastSphere(r, in from, in along, maxDistance, _sweepPre, _sweepPost, out proxy, out pointA, out _, out normal, out lambda);
            }
            else
            {
                found = float.IsPositiveInfinity(maxDistance)
                    ? _world.DynamicTree.SweepCastCapsule(r, halfLength, in turn, in from, in along, _sweepPre, _sweepPost, out proxy, out pointA, out _, out normal, out lambda)
                    : _world.DynamicTree.SweepCastCapsule(r, halfLength, in turn, in from, in along, maxDistance, _sweepPre, _sweepPost, out proxy, out pointA, out _, out normal, out lambda);
            }

            if (!found || proxy is not IColliderShape shape)
            {
                return false;
            }

            // Jitter gives the contact on the swept shape at its start and the normal towards the
            // target; a hit reports the point of impact and the surface facing the caster.
            Vector3 n = -normal.ToV();
            float nl = n.LengthSquared();
            hit = new RaycastHit
            {
                Collider = shape.Owner,
                Distance = lambda,
                Point = pointA.ToV() + (unit * lambda),
                Normal = nl > 1e-12f ? n / MathF.Sqrt(nl) : -unit,
            };
            return true;
        }
        finally
        {
            _queryIgnore = null;
        }
    }

    /// <summary>The nearest hit that is not one of <paramref name="excluded"/>'s own colliders (a wheel looking past its hull).</summary>
    internal bool RaycastExcluding(Rigidbody excluded, Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        _queryExcluded = excluded;
        try
        {
            return Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);
        }
        finally
        {
            _queryExcluded = null;
        }
    }

    /// <summary>Every hit along the ray, nearest first, into the world's buffer; returns how many.</summary>
    internal int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, out RaycastHit[] buffer)
    {
        buffer = _hits;
        float length = direction.Length();
        if (_disposed || length < 1e-12f || !(maxDistance > 0f))
        {
            return 0;
        }

        Vector3 unit = direction / length;
        JVector from = origin.ToJ();
        JVector along = unit.ToJ();
        BeginQuery(layerMask, triggers);
        _proxies.Clear();
        var sink = new ProxySink(_proxies);
        _world.DynamicTree.Query(ref sink, in from, in along);
        int count = 0;
        for (int i = 0; i < _proxies.Count; i++)
        {
            if (_proxies[i] is not IColliderShape { Owner: var c } || !Accepts(c))
            {
                continue;
            }

            var shape = (RigidBodyShape)_proxies[i];
            if (!shape.RayCast(in from, in along, out JVector normal, out float lambda) || lambda <= 0f || lambda > maxDistance)
            {
                continue;
            }

            if (count == _hits.Length)
            {
                Array.Resize(ref _hits, _hits.Length * 2);
            }

            // Insertion keeps the buffer nearest first; hits per ray are few.
            RaycastHit h = MakeHit(c, origin, unit, lambda, normal);
            int at = count++;
            while (at > 0 && _hits[at - 1].Distance > h.Distance)
            {
                _hits[at] = _hits[at - 1];
                at--;
            }

            _hits[at] = h;
        }

        _proxies.Clear();
        buffer = _hits;
        return count;
    }

    /// <summary>The colliders overlapping a sphere, in the order they entered the world, into the world's buffer.</summary>
    internal int OverlapSphere(Vector3 position, float radius, int layerMask, QueryTriggerInteraction triggers, bool firstOnly, out Collider[] buffer)
    {
        buffer = _overlaps;
        if (_disposed || !(radius >= 0f))
        {
            return 0;
        }

        radius = MathF.Max(radius, MinimumExtent);
        JVector centre = position.ToJ();
        var box = new JBoundingBox(centre - new JVector(radius), centre + new JVector(radius));
        BeginQuery(layerMask, triggers);
        _proxies.Clear();
        var sink = new ProxySink(_proxies);
        _world.DynamicTree.Query(ref sink, in box);
        int count = 0;
        for (int i = 0; i < _proxies.Count; i++)
        {
            if (_proxies[i] is not IColliderShape { Owner: var c } || !Accepts(c))
            {
                continue;
            }

            var shape = (RigidBodyShape)_proxies[i];
            Jitter2.Dynamics.RigidBody body = shape.RigidBody;
            JQuaternion turn = body.Orientation;
            JVector at = body.Position;
            JVector local = JVector.ConjugatedTransform(centre - at, turn);
            if (!((IColliderShape)shape).LocalOverlapsSphere(in local, radius))
            {
                continue;
            }

            if (count == _overlaps.Length)
            {
                Array.Resize(ref _overlaps, _overlaps.Length * 2);
                Array.Resize(ref _overlapIds, _overlaps.Length);
            }

            _overlapIds[count] = c.Id;
            _overlaps[count++] = c;
            if (firstOnly)
            {
                break;
            }
        }

        // In the order the colliders came into the world, whatever the tree's; sorted on their ids
        // alone, so a crowded query does not chase every collider for each comparison.
        Array.Sort(_overlapIds, _overlaps, 0, count);
        _proxies.Clear();
        buffer = _overlaps;
        return count;
    }

    /// <summary>Lets go of the collider references a query left in the shared buffers.</summary>
    internal void ReleaseQueryBuffers(int hits, int overlaps)
    {
        Array.Clear(_hits, 0, Math.Min(hits, _hits.Length));
        Array.Clear(_overlaps, 0, Math.Min(overlaps, _overlaps.Length));
    }

    private void InitialiseQueries()
    {
        // Made once: the tree calls these per candidate, and a fresh delegate per query would allocate.
        _rayPre = proxy => proxy is IColliderShape shape && Accepts(shape.Owner);
        _rayPost = result => result.Lambda > 0f;
        _sweepPre = proxy => proxy is IColliderShape shape && Accepts(shape.Owner) && (_queryIgnore is null || !shape.Owner.Transform.IsChildOf(_queryIgnore));
        _sweepPost = result => result.Lambda > 0f;
    }

    private void BeginQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        _queryMask = layerMask;
        _queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => QueriesHitTriggers,
        };
    }

    private bool Accepts(Collider c) => (_queryTriggers || !c.IsTrigger) && (_queryMask == ~0 || (_queryMask & (1 << c.GameObject.Layer)) != 0)
        && (_queryExcluded is null || !ReferenceEquals(c.Body, _queryExcluded));

    private static RaycastHit MakeHit(Collider c, Vector3 origin, Vector3 unit, float distance, JVector normal)
    {
        Vector3 n = normal.ToV();
        float nl = n.LengthSquared();
        return new RaycastHit
        {
            Collider = c,
            Distance = distance,
            Point = origin + (unit * distance),
            Normal = nl > 1e-12f ? n / MathF.Sqrt(nl) : -unit,
        };
    }
}
