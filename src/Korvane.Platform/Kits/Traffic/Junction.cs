using System.Numerics;

namespace Korvane.Platform.Kits.Traffic;

/// <summary>
/// Where path nodes share a spot, routes cross or merge: an intersection. A vehicle enters its zone
/// only with a claim granted. Claims are granted in the order they were asked, to any vehicle
/// whose way through does not come near the way of a vehicle granted before it or asking before
/// it; a vehicle that stops asking (it turned away, it waits for room beyond) drops out of the
/// order, and a granted one that never leaves is let go after a while. Every granted vehicle
/// leaves the zone, so the first in line is always served next: no two wait for each other.
/// </summary>
internal sealed class Junction
{
    public const int PathSamples = 10;

    /// <summary>A claim not asked again for this long is dropped (seconds).</summary>
    private const float ForgetWaitingAfter = 0.5f;

    /// <summary>A granted claim whose vehicle is still inside after this long is let go (seconds).</summary>
    private const float ForgetGrantedAfter = 30f;

    private readonly List<Claim> _claims = new(16);
    private readonly Stack<Claim> _spare = new(16);
    private long _order;

    public Junction(Vector2 centre, float radius)
    {
        Centre = centre;
        Radius = radius;

        // Made with the scene, so the first cars through in play allocate nothing.
        for (int i = 0; i < 8; i++)
        {
            _spare.Push(new Claim());
        }
    }

    public Vector2 Centre { get; }

    /// <summary>The conflict zone's radius round the centre.</summary>
    public float Radius { get; }

    /// <summary>When it last let a vehicle in (game time): a junction that does is making progress.</summary>
    public float LastGrantAt { get; private set; } = float.MinValue;

    /// <summary>How many path nodes lie here; one node alone is no junction.</summary>
    public int NodeCount { get; set; }

    public int GrantedCount
    {
        get
        {
            int n = 0;
            foreach (Claim c in _claims)
            {
                n += c.Granted ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>
    /// Asks (again) to enter along <paramref name="path"/> (points and directions through the zone);
    /// true once granted. <paramref name="halfWidth"/> and <paramref name="halfLength"/> are the
    /// vehicle's, for how near two ways may pass.
    /// </summary>
    public bool Request(AIVehicle vehicle, Vector2[] path, Vector2[] directions, float[] distances, float halfWidth, float halfLength, float now, bool force)
    {
        Forget(now);
        int mine = -1;
        for (int i = 0; i < _claims.Count; i++)
        {
            if (ReferenceEquals(_claims[i].Vehicle, vehicle))
            {
                mine = i;
                break;
            }
        }

        if (mine < 0)
        {
            Claim fresh = _spare.Count > 0 ? _spare.Pop() : new Claim();
            fresh.Vehicle = vehicle;
            fresh.Order = ++_order;
            fresh.Granted = false;
            _claims.Add(fresh);
            mine = _claims.Count - 1;
        }

        Claim claim = _claims[mine];
        claim.AskedAt = now;
        claim.Path = path;
        claim.Directions = directions;
        claim.Distances = distances;
        claim.HalfWidth = halfWidth;
        claim.HalfLength = halfLength;
        if (!claim.Granted)
        {
            bool free = true;
            if (!force)
            {
                foreach (Claim other in _claims)
                {
                    if (!ReferenceEquals(other, claim) && (other.Granted || other.Order < claim.Order) && Conflict(claim, other))
                    {
                        free = false;
                        break;
                    }
                }
            }

            if (free)
            {
                claim.Granted = true;
                claim.GrantedAt = now;
                LastGrantAt = now;
            }
        }

        return claim.Granted;
    }

    public bool Holds(AIVehicle vehicle)
    {
        foreach (Claim c in _claims)
        {
            if (ReferenceEquals(c.Vehicle, vehicle))
            {
                return c.Granted;
            }
        }

        return false;
    }

    public void Release(AIVehicle vehicle)
    {
        for (int i = _claims.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_claims[i].Vehicle, vehicle))
            {
                Drop(i);
            }
        }
    }

    private void Drop(int index)
    {
        Claim c = _claims[index];
        _claims.RemoveAt(index);
        c.Vehicle = null!;
        c.Path = null;
        c.Directions = null;
        c.Distances = null;
        _spare.Push(c);
    }

    private void Forget(float now)
    {
        for (int i = _claims.Count - 1; i >= 0; i--)
        {
            Claim c = _claims[i];
            bool gone = !c.Vehicle.IsActiveAndEnabled || c.Vehicle.IsCrashed;
            bool stale = c.Granted ? now - c.GrantedAt > ForgetGrantedAfter : now - c.AskedAt > ForgetWaitingAfter;
            if (gone || stale)
            {
                Drop(i);
            }
        }
    }

    /// <summary>
    /// Whether <paramref name="a"/>'s way conflicts with <paramref name="b"/>'s: they come nearer
    /// than the two bodies' half widths and a margin (they cross, merge or share a lane), and
    /// <paramref name="b"/>, when granted, has not yet left the stretch of its way that comes near
    /// (its rear past it, the way is clear for <paramref name="a"/> behind it). Vehicles entering
    /// from the same lane follow one another and never conflict.
    /// </summary>
    private static bool Conflict(Claim a, Claim b)
    {
        if (a.Path is null || b.Path is null)
        {
            return true;
        }

        if (Vector2.DistanceSquared(a.Path[0], b.Path[0]) < 1.5f * 1.5f && Vector2.Dot(a.Directions![0], b.Directions![0]) > 0.9f)
        {
            return false;
        }

        // Bodies reach half their width to the side of their ways; their length along it is what
        // the rear having passed accounts for.
        float near = a.HalfWidth + b.HalfWidth + 0.8f;
        float near2 = near * near;
        int lastNearOnB = -1;
        for (int j = PathSamples - 1; j >= 0 && lastNearOnB < 0; j--)
        {
            for (int i = 0; i < PathSamples; i++)
            {
                if (Vector2.DistanceSquared(a.Path[i], b.Path[j]) < near2)
                {
                    lastNearOnB = j;
                    break;
                }
            }
        }

        if (lastNearOnB < 0)
        {
            return false;
        }

        return !(b.Granted && b.Distances is not null && b.Vehicle.RearS > b.Distances[lastNearOnB] + 0.5f);
    }

    private sealed class Claim
    {
        public AIVehicle Vehicle = null!;
        public long Order;
        public float AskedAt;
        public float GrantedAt;
        public bool Granted;
        public Vector2[]? Path;
        public Vector2[]? Directions;

        /// <summary>Where each path point lies along its vehicle's rail.</summary>
        public float[]? Distances;
        public float HalfWidth;
        public float HalfLength;
    }
}
