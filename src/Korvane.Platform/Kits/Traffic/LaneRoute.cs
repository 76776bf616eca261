using System.Numerics;

namespace Korvane.Platform.Kits.Traffic;

/// <summary>
/// The lane a self-driving vehicle follows: its route through the path nodes ahead (by its
/// direction of travel) turned into a rail of straight pieces and circular arcs on the ground
/// plane, measured by distance along it. A two-way node's lane lies <see cref="Node.widthDistance"/>
/// to the right of the centre line (a one-way node's on it); the lanes of two stretches meet at
/// their intersection, rounded by an arc no wider than the stretches allow, and a route that turns
/// back on itself (a U-turn) sweeps a half circle round the node to the other lane. The rail is
/// built a little ahead of the vehicle as it drives and dropped behind it; nothing is allocated.
/// </summary>
internal sealed class LaneRoute
{
    private const int MaxPoints = 16;
    private const int MaxPieces = 32;

    private readonly RoutePoint[] _points = new RoutePoint[MaxPoints];
    private readonly Piece[] _pieces = new Piece[MaxPieces];
    private TrafficSystem? _system;
    private long _pointBase;
    private int _pointCount;
    private long _pieceBase;
    private int _pieceCount;
    private long _emitted;
    private Vector2 _tail;
    private float _tailY;
    private float _tailS;
    private int _way;
    private bool _deadEnd;

    /// <summary>Radius of the arc joining two stretches at an intersection, where room allows.</summary>
    public float CornerRadius { get; set; } = 4f;

    public bool IsValid => _pieceCount > 0;

    /// <summary>Distance along the rail where it begins (pieces behind the vehicle are dropped).</summary>
    public float StartS => _pieceCount > 0 ? PieceAt(_pieceBase).S0 : 0f;

    /// <summary>Distance along the rail where it ends so far.</summary>
    public float EndS => _tailS;

    /// <summary>The route stops here: a node without a link onward.</summary>
    public bool EndsAhead => _deadEnd;

    public int Way => _way;

    public long FirstPoint => _pointBase;

    public long PointEnd => _pointBase + _pointCount;

    /// <summary>Route points whose corner is on the rail (their pass distance known).</summary>
    public long EmittedEnd => _emitted;

    public ref RoutePoint Point(long index) => ref _points[(int)(index % MaxPoints)];

    /// <summary>Starts a route from node <paramref name="from"/> towards <paramref name="to"/>; returns the vehicle's sideways distance from its lane (right positive).</summary>
    public float Begin(TrafficSystem system, Vector3 position, Node from, Node to, int way)
    {
        Clear(system, way);
        AddPoint(from.Transform.Position, system.GroundUnder(from), from, LaneOffsetOf(from));
        AddPoint(to.Transform.Position, system.GroundUnder(to), to, LaneOffsetOf(to));
        return StartOnFirstStretch(position);
    }

    /// <summary>
    /// Starts a route that turns back where the vehicle is: a half circle from its lane to the other
    /// one, then on to <paramref name="behind"/> and beyond by links of <paramref name="way"/>.
    /// </summary>
    public float BeginTurnAround(TrafficSystem system, Vector3 position, Vector2 forward, float laneOffset, float groundY, Node behind, int way)
    {
        Clear(system, way);
        var p = new Vector2(position.X, position.Z);
        Vector2 centre = p - (Right(forward) * laneOffset);
        AddPoint(To3(centre - (forward * 6f), groundY), groundY, null, laneOffset);
        AddPoint(To3(centre + (forward * 0.5f), groundY), groundY, null, laneOffset);
        AddPoint(behind.Transform.Position, system.GroundUnder(behind), behind, LaneOffsetOf(behind));
        return StartOnFirstStretch(position);
    }

    public void Clear(TrafficSystem system, int way)
    {
        _system = system;
        _way = way;
        _pointBase = 0;
        _pointCount = 0;
        _pieceBase = 0;
        _pieceCount = 0;
        _emitted = 0;
        _tailS = 0f;
        _deadEnd = false;
    }

    /// <summary>Builds the rail on until it reaches <paramref name="untilS"/> (or the route's end).</summary>
    public void Extend(float untilS)
    {
        while (_tailS < untilS && !_deadEnd && _pointCount > 0)
        {
            long j = _emitted;
            while (PointEnd <= j + 1)
            {
                if (!AppendNext())
                {
                    // A dead end: the lane runs out at the last node.
                    ref RoutePoint last = ref Point(j);
                    ref RoutePoint before = ref Point(j - 1);
                    Vector2 d = Direction(before.P, last.P);
                    Vector2 end = last.P + (Right(d) * before.Offset);
                    AddLine(end, last.Y);
                    last.PassS = _tailS;
                    _emitted = j + 1;
                    _deadEnd = true;
                    return;
                }
            }

            EmitCorner(j);
            _emitted = j + 1;
        }
    }

    /// <summary>Drops the rail and route points wholly behind <paramref name="s"/>.</summary>
    public void Trim(float s)
    {
        while (_pieceCount > 1)
        {
            ref Piece first = ref PieceAt(_pieceBase);
            if (first.S0 + first.Length >= s)
            {
                break;
            }

            _pieceBase++;
            _pieceCount--;
        }

        // Keep one passed point (the node last passed) and every point still ahead.
        while (_pointCount > 2 && _pointBase + 1 < _emitted && Point(_pointBase + 1).PassS < s)
        {
            _pointBase++;
            _pointCount--;
        }
    }

    /// <summary>Shifts every distance by −<paramref name="by"/>, so distances stay small on a long drive.</summary>
    public void Rebase(float by)
    {
        for (long i = _pieceBase; i < _pieceBase + _pieceCount; i++)
        {
            PieceAt(i).S0 -= by;
        }

        for (long i = _pointBase; i < PointEnd; i++)
        {
            Point(i).PassS -= by;
        }

        _tailS -= by;
    }

    /// <summary>Position, unit direction, height and curvature (1/m, positive turning left) at <paramref name="s"/>.</summary>
    public void Sample(float s, out Vector2 position, out Vector2 direction, out float y, out float curvature)
    {
        if (_pieceCount == 0)
        {
            position = _tail;
            direction = _pointCount > 1 ? Direction(Point(_pointBase).P, Point(_pointBase + 1).P) : Vector2.UnitY;
            y = _tailY;
            curvature = 0f;
            return;
        }

        ref Piece piece = ref Find(s);
        float u = piece.Length > 1e-5f ? Math.Clamp((s - piece.S0) / piece.Length, 0f, 1f) : 0f;
        y = piece.Y0 + ((piece.Y1 - piece.Y0) * u);
        if (!piece.Arc)
        {
            position = Vector2.Lerp(piece.A, piece.B, u);
            direction = Direction(piece.A, piece.B);
            curvature = 0f;
            return;
        }

        float phi = piece.A0 + (piece.Sweep * u);
        (float sin, float cos) = MathF.SinCos(phi);
        position = piece.C + (new Vector2(cos, sin) * piece.R);
        float turn = MathF.Sign(piece.Sweep);
        direction = new Vector2(-sin, cos) * turn;
        curvature = turn / piece.R;
    }

    /// <summary>
    /// The rail point nearest <paramref name="point"/> between <paramref name="sMin"/> and
    /// <paramref name="sMax"/>: its distance along the rail, and the point's signed distance from it
    /// (right positive). False when the point lies before or beyond that span (or it is not built).
    /// </summary>
    public bool Project(Vector2 point, float sMin, float sMax, out float s, out float lateral)
    {
        s = 0f;
        lateral = float.MaxValue;
        float best = float.MaxValue;
        for (long i = _pieceBase; i < _pieceBase + _pieceCount; i++)
        {
            ref Piece piece = ref PieceAt(i);
            if (piece.S0 > sMax || piece.S0 + piece.Length < sMin)
            {
                continue;
            }

            // Only a foot inside the span counts: a point behind the span is not beside it.
            float u = Nearest(ref piece, point);
            float at = piece.S0 + (u * piece.Length);
            if (at < sMin || at > sMax)
            {
                continue;
            }

            Vector2 q = PointOn(ref piece, u, out Vector2 dir);
            if (MathF.Abs(Vector2.Dot(point - q, dir)) > 0.5f)
            {
                // Off this piece's end: its foot lies on another piece, or outside the rail.
                continue;
            }

            float d2 = Vector2.DistanceSquared(point, q);
            if (d2 < best)
            {
                best = d2;
                s = at;
                lateral = Vector2.Dot(point - q, Right(dir));
            }
        }

        return best < float.MaxValue;
    }

    /// <summary>The next arc wholly or partly after <paramref name="s"/>: where it starts and its radius.</summary>
    public bool NextArc(float s, float within, ref long cursor, out float start, out float radius)
    {
        for (long i = Math.Max(cursor, _pieceBase); i < _pieceBase + _pieceCount; i++)
        {
            ref Piece piece = ref PieceAt(i);
            if (piece.S0 > s + within)
            {
                break;
            }

            if (piece.Arc && piece.S0 + piece.Length > s)
            {
                cursor = i + 1;
                start = piece.S0;
                radius = piece.R;
                return true;
            }
        }

        start = 0f;
        radius = 0f;
        return false;
    }

    public long FirstPiece => _pieceBase;

    internal static Vector2 Right(Vector2 d) => new(d.Y, -d.X);

    internal static Vector2 Direction(Vector2 from, Vector2 to)
    {
        Vector2 d = to - from;
        float length = d.Length();
        return length > 1e-6f ? d / length : Vector2.UnitY;
    }

    private static Vector3 To3(Vector2 p, float y) => new(p.X, y, p.Y);

    private static float LaneOffsetOf(Node node) => node.mode == Node.TwoWay ? node.widthDistance : 0f;

    private float StartOnFirstStretch(Vector3 position)
    {
        ref RoutePoint a = ref Point(0);
        ref RoutePoint b = ref Point(1);
        Vector2 d = Direction(a.P, b.P);
        Vector2 n = Right(d);
        Vector2 laneStart = a.P + (n * a.Offset);
        float length = Vector2.Distance(a.P, b.P);
        var p = new Vector2(position.X, position.Z);
        float t = Math.Clamp(Vector2.Dot(p - laneStart, d), 0f, MathF.Max(0f, length - 0.05f));
        _tail = laneStart + (d * t);
        _tailY = a.Y + ((b.Y - a.Y) * (length > 1e-4f ? t / length : 0f));
        a.PassS = 0f;
        _emitted = 1;
        _tailS = 0f;
        float lateral = Vector2.Dot(p - _tail, n);
        Extend(1f);
        return lateral;
    }

    private void AddPoint(Vector3 position, float groundY, Node? node, float offset)
    {
        if (_pointCount == MaxPoints)
        {
            _pointBase++;
            _pointCount--;
        }

        ref RoutePoint p = ref Point(_pointBase + _pointCount);
        p.P = new Vector2(position.X, position.Z);
        p.Y = groundY;
        p.Node = node;
        p.Offset = offset;
        p.PassS = float.MaxValue;
        p.Junction = node is null ? null : _system!.JunctionOf(node);
        _pointCount++;
    }

    private bool AppendNext()
    {
        Node? last = Point(PointEnd - 1).Node;
        Node? next = last is null ? null : _system!.Link(last, _way);
        if (next is null)
        {
            return false;
        }

        AddPoint(next.Transform.Position, _system!.GroundUnder(next), next, LaneOffsetOf(next));
        return true;
    }

    private void EmitCorner(long j)
    {
        ref RoutePoint pa = ref Point(j - 1);
        ref RoutePoint pb = ref Point(j);
        ref RoutePoint pc = ref Point(j + 1);
        Vector2 da = Direction(pa.P, pb.P);
        Vector2 db = Direction(pb.P, pc.P);
        Vector2 na = Right(da);
        Vector2 nb = Right(db);
        float dot = Vector2.Dot(da, db);
        float cross = (da.X * db.Y) - (da.Y * db.X);
        if (dot > 0.9998f)
        {
            // Straight on (a lane that shifts sideways goes over in a short diagonal).
            AddLine(pb.P + (na * pa.Offset), pb.Y);
            pb.PassS = _tailS;
            AddLine(pb.P + (nb * pb.Offset), pb.Y);
            return;
        }

        if (dot < -0.985f)
        {
            // Back the way it came: a half circle round the node, turning left into the other lane.
            float r = MathF.Max(0.75f, pa.Offset);
            Vector2 t1 = pb.P + (na * r);
            AddLine(t1, pb.Y);
            AddArc(pb.P, r, MathF.Atan2(t1.Y - pb.P.Y, t1.X - pb.P.X), MathF.PI, pb.Y);
            pb.PassS = _tailS - (MathF.PI * r * 0.5f);
            return;
        }

        // Where the two lanes' lines meet, rounded by an arc tangent to both.
        Vector2 a0 = pa.P + (na * pa.Offset);
        Vector2 b0 = pb.P + (nb * pb.Offset);
        float t = ((b0 - a0).X * db.Y - ((b0 - a0).Y * db.X)) / cross;
        Vector2 m = a0 + (da * t);
        float theta = MathF.Acos(Math.Clamp(dot, -1f, 1f));
        float tanHalf = MathF.Tan(theta * 0.5f);
        float room = 0.45f * MathF.Min(Vector2.Distance(pa.P, pb.P), Vector2.Distance(pb.P, pc.P));
        float tangent = MathF.Min(CornerRadius * tanHalf, room);
        float radius = tangent / tanHalf;
        Vector2 t1a = m - (da * tangent);
        Vector2 side = cross > 0f ? new Vector2(-da.Y, da.X) : new Vector2(da.Y, -da.X);
        Vector2 c = t1a + (side * radius);
        AddLine(t1a, pb.Y);
        float sweep = MathF.Sign(cross) * theta;
        AddArc(c, radius, MathF.Atan2(t1a.Y - c.Y, t1a.X - c.X), sweep, pb.Y);
        pb.PassS = _tailS - (radius * theta * 0.5f);
    }

    private void AddLine(Vector2 to, float y)
    {
        float length = Vector2.Distance(_tail, to);
        if (length < 1e-4f)
        {
            _tail = to;
            _tailY = y;
            return;
        }

        ref Piece p = ref NewPiece();
        p.Arc = false;
        p.A = _tail;
        p.B = to;
        p.S0 = _tailS;
        p.Length = length;
        p.Y0 = _tailY;
        p.Y1 = y;
        _tail = to;
        _tailY = y;
        _tailS += length;
    }

    private void AddArc(Vector2 centre, float radius, float startAngle, float sweep, float y)
    {
        ref Piece p = ref NewPiece();
        p.Arc = true;
        p.C = centre;
        p.R = radius;
        p.A0 = startAngle;
        p.Sweep = sweep;
        p.S0 = _tailS;
        p.Length = MathF.Abs(sweep) * radius;
        p.Y0 = _tailY;
        p.Y1 = y;
        (float sin, float cos) = MathF.SinCos(startAngle + sweep);
        _tail = centre + (new Vector2(cos, sin) * radius);
        _tailY = y;
        _tailS += p.Length;
    }

    private ref Piece NewPiece()
    {
        if (_pieceCount == MaxPieces)
        {
            _pieceBase++;
            _pieceCount--;
        }

        ref Piece p = ref PieceAt(_pieceBase + _pieceCount);
        _pieceCount++;
        return ref p;
    }

    private ref Piece PieceAt(long index) => ref _pieces[(int)(index % MaxPieces)];

    private ref Piece Find(float s)
    {
        long last = _pieceBase + _pieceCount - 1;
        for (long i = _pieceBase; i < last; i++)
        {
            ref Piece p = ref PieceAt(i);
            if (s < p.S0 + p.Length)
            {
                return ref p;
            }
        }

        return ref PieceAt(last);
    }

    private static float Nearest(ref Piece piece, Vector2 point)
    {
        if (!piece.Arc)
        {
            Vector2 ab = piece.B - piece.A;
            float l2 = ab.LengthSquared();
            return l2 > 1e-10f ? Math.Clamp(Vector2.Dot(point - piece.A, ab) / l2, 0f, 1f) : 0f;
        }

        float phi = MathF.Atan2(point.Y - piece.C.Y, point.X - piece.C.X);
        float delta = piece.Sweep > 0f ? Wrap(phi - piece.A0) : -Wrap(piece.A0 - phi);
        float u = delta / piece.Sweep;
        if (u is >= 0f and <= 1f)
        {
            return u;
        }

        // Outside the arc's span: the nearer end.
        Vector2 start = PointOn(ref piece, 0f, out _);
        Vector2 end = PointOn(ref piece, 1f, out _);
        return Vector2.DistanceSquared(point, start) <= Vector2.DistanceSquared(point, end) ? 0f : 1f;
    }

    private static Vector2 PointOn(ref Piece piece, float u, out Vector2 direction)
    {
        if (!piece.Arc)
        {
            direction = Direction(piece.A, piece.B);
            return Vector2.Lerp(piece.A, piece.B, u);
        }

        float phi = piece.A0 + (piece.Sweep * u);
        (float sin, float cos) = MathF.SinCos(phi);
        direction = new Vector2(-sin, cos) * MathF.Sign(piece.Sweep);
        return piece.C + (new Vector2(cos, sin) * piece.R);
    }

    /// <summary>An angle in [0, 2π).</summary>
    private static float Wrap(float a)
    {
        a %= MathF.Tau;
        return a < 0f ? a + MathF.Tau : a;
    }

    /// <summary>One node of the route (or a point a turn-around made up).</summary>
    internal struct RoutePoint
    {
        public Vector2 P;
        public float Y;
        public Node? Node;

        /// <summary>Lane offset of the stretch that starts here.</summary>
        public float Offset;

        /// <summary>Distance along the rail where the vehicle passes this point (its corner's middle).</summary>
        public float PassS;

        public Junction? Junction;
    }

    private struct Piece
    {
        public bool Arc;
        public Vector2 A;
        public Vector2 B;
        public Vector2 C;
        public float R;
        public float A0;
        public float Sweep;
        public float S0;
        public float Length;
        public float Y0;
        public float Y1;
    }
}
