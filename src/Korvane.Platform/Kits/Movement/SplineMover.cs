using System.Numerics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Kits.Movement;

/// <summary>
/// The path-follow kit's mover: glides its object along a smooth curve (Catmull-Rom) through the
/// points of <see cref="pathContainer"/> at <see cref="speed"/> units per second of game time,
/// facing along the curve. With <see cref="moveToPath"/> it first travels in a straight line from
/// where it stands to the route's start; with <see cref="onStart"/> it starts by itself on its first
/// frame. At the end it stops, loops or turns back (<see cref="loopType"/>), raising
/// <see cref="PathEnded"/> and running <see cref="onPathEnd"/> each time.
/// <para>The curve is measured once when a move starts (the route's points are read then), so
/// following it costs a lookup per frame and allocates nothing.</para>
/// </summary>
public sealed class SplineMover : Component
{
    private const int SamplesPerSegment = 16;

    public PathManager? pathContainer;

    public float speed = 10f;

    /// <summary>Start moving on the first frame.</summary>
    public bool onStart;

    /// <summary>Travel from the current position to the route's start first.</summary>
    public bool moveToPath;

    public RouteEnd loopType = RouteEnd.Stop;

    /// <summary>Face along the curve while moving.</summary>
    public bool orientToPath = true;

    /// <summary>Keep the object upright (turn about the vertical axis only).</summary>
    public bool yawOnly;

    public List<ActionBinding> onPathEnd = new();

    [NonCloned]
    private Vector3[] _samples = [];

    [NonCloned]
    private float[] _lengths = [];

    [NonCloned]
    private int _count;

    [NonCloned]
    private int _routeStart;

    private float _distance;
    private int _direction = 1;

    public event Action<SplineMover>? PathEnded;

    public bool IsMoving { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Distance travelled along the current curve (approach included).</summary>
    public float Distance => _distance;

    /// <summary>Length of the curve being followed (approach included).</summary>
    public float Length => _count > 0 ? _lengths[_count - 1] : 0f;

    /// <summary>Times the end of the route was reached since the move started.</summary>
    public int EndsReached { get; private set; }

    public void SetPath(PathManager path) => pathContainer = path;

    /// <summary>Starts following the route from its beginning (or from here, with <see cref="moveToPath"/>).</summary>
    public void StartMove()
    {
        if (!pathContainer.Exists() || pathContainer.Count == 0)
        {
            IsMoving = false;
            return;
        }

        Build(moveToPath ? Transform.Position : (Vector3?)null);
        _distance = 0f;
        _direction = 1;
        EndsReached = 0;
        IsMoving = true;
        IsPaused = false;
        if (!moveToPath)
        {
            Place();
        }
    }

    public void Stop()
    {
        IsMoving = false;
        IsPaused = false;
    }

    public void Pause() => IsPaused = true;

    public void Resume() => IsPaused = false;

    public void ChangeSpeed(float value) => speed = value;

    /// <summary>The point at <paramref name="distance"/> along the measured curve.</summary>
    public Vector3 PointAt(float distance)
    {
        if (_count == 0)
        {
            return Transform.Position;
        }

        int i = Locate(distance);
        if (i <= 0)
        {
            return _samples[0];
        }

        float span = _lengths[i] - _lengths[i - 1];
        float t = span > 1e-6f ? (distance - _lengths[i - 1]) / span : 1f;
        return Vector3.Lerp(_samples[i - 1], _samples[i], Math.Clamp(t, 0f, 1f));
    }

    protected internal override void OnCloned(Component original)
    {
        PathEnded = null;
        IsMoving = false;
    }

    protected override void Start()
    {
        if (onStart && !IsMoving)
        {
            StartMove();
        }
    }

    protected override void Update()
    {
        if (!IsMoving || IsPaused || _count < 2)
        {
            return;
        }

        _distance += _direction * MathF.Max(0f, speed) * Time.DeltaTime;
        float end = Length;
        float start = _direction < 0 ? _lengths[_routeStart] : 0f;
        if (_direction > 0 && _distance >= end)
        {
            ReachEnd(end);
        }
        else if (_direction < 0 && _distance <= start)
        {
            // Back at the route's start after turning: head out again.
            _distance = start + (start - _distance);
            _direction = 1;
        }

        Place();
    }

    private void ReachEnd(float end)
    {
        EndsReached++;
        float over = _distance - end;
        switch (loopType)
        {
            case RouteEnd.Loop:
                // Laps after the first skip the approach.
                float lap = end - _lengths[_routeStart];
                _distance = _lengths[_routeStart] + (lap > 1e-4f ? over % lap : 0f);
                break;
            case RouteEnd.PingPong:
                _distance = end - over;
                _direction = -1;
                break;
            default:
                _distance = end;
                IsMoving = false;
                break;
        }

        PathEnded?.Invoke(this);
        ActionBinding.InvokeAll(onPathEnd);
    }

    private void Place()
    {
        Transform self = Transform;
        Vector3 p = PointAt(_distance);
        if (orientToPath)
        {
            float ahead = MathF.Max(0.05f, Length * 0.002f) * _direction;
            Vector3 d = PointAt(_distance + ahead) - p;
            if (yawOnly)
            {
                d.Y = 0f;
            }

            if (d.LengthSquared() > 1e-10f)
            {
                self.Rotation = Orientation.LookRotation(Vector3.Normalize(d));
            }
        }

        self.Position = p;
    }

    private int Locate(float distance)
    {
        int lo = 0, hi = _count - 1;
        if (distance >= _lengths[hi])
        {
            return hi;
        }

        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] < distance)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private void Build(Vector3? approachFrom)
    {
        PathManager path = pathContainer!;
        int n = path.Count;
        bool closed = path.closed || loopType == RouteEnd.Loop;
        int segments = n < 2 ? 0 : closed ? n : n - 1;
        int needed = 2 + (segments * SamplesPerSegment) + 1;
        // A clone starts without the buffers (they are per instance, not copied).
        if (_samples is null || _samples.Length < needed)
        {
            _samples = new Vector3[needed];
            _lengths = new float[needed];
        }

        _count = 0;
        if (approachFrom is { } from)
        {
            Add(from);
        }

        _routeStart = _count;
        Add(P(path, 0));
        for (int s = 0; s < segments; s++)
        {
            Vector3 p0 = P(path, Wrap(s - 1, n, closed));
            Vector3 p1 = P(path, s);
            Vector3 p2 = P(path, Wrap(s + 1, n, closed));
            Vector3 p3 = P(path, Wrap(s + 2, n, closed));
            for (int k = 1; k <= SamplesPerSegment; k++)
            {
                Add(CatmullRom(p0, p1, p2, p3, k / (float)SamplesPerSegment));
            }
        }
    }

    private void Add(Vector3 p)
    {
        _lengths[_count] = _count == 0 ? 0f : _lengths[_count - 1] + Vector3.Distance(_samples[_count - 1], p);
        _samples[_count++] = p;
    }

    private static Vector3 P(PathManager path, int i)
    {
        Transform t = path.GetWaypoint(i);
        return t.Exists() ? t.Position : path.Transform.Position;
    }

    private static int Wrap(int i, int n, bool closed) => closed ? ((i % n) + n) % n : Math.Clamp(i, 0, n - 1);

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + (((3f * p1) - p0 - (3f * p2) + p3) * t3));
    }
}
