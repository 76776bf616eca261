using System.Numerics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Platform.Navigation;

/// <summary>
/// Walks its object over the walkable area to a destination, turning towards each corner of its
/// path and stopping within <see cref="StoppingDistance"/>. Moves on the ground plane; the height
/// follows the walkable cells.
/// </summary>
public sealed class NavAgent : Component
{
    public float Speed = 3.5f;
    public float AngularSpeed = 360f;
    public float Acceleration = 8f;
    public float StoppingDistance;
    public float BaseOffset;

    /// <summary>While stopped the agent keeps its path but does not move.</summary>
    public bool IsStopped;

    [NonCloned]
    private List<Vector3>? _corners;

    [NonCloned]
    private int _next;

    [NonCloned]
    private float _speed;

    public bool HasPath => _corners is not null && _next < _corners.Count;

    public Vector3 Destination { get; private set; }

    public Vector3 Velocity { get; private set; }

    /// <summary>Distance left along the path; 0 without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath)
            {
                return 0f;
            }

            Vector3 p = Flat(Transform.Position);
            float total = 0f;
            for (int i = _next; i < _corners!.Count; i++)
            {
                Vector3 c = Flat(_corners[i]);
                total += Vector3.Distance(p, c);
                p = c;
            }

            return total;
        }
    }

    /// <summary>Plans a path to the destination; false when it cannot be reached.</summary>
    public bool SetDestination(Vector3 destination)
    {
        _corners ??= new List<Vector3>();
        Destination = destination;
        _next = 0;
        if (!NavMesh.CalculatePath(Transform.Position, destination, _corners))
        {
            _corners.Clear();
            return false;
        }

        return true;
    }

    public void ResetPath()
    {
        _corners?.Clear();
        _next = 0;
        Velocity = Vector3.Zero;
    }

    /// <summary>Moves the agent at once to a point (snapped onto the walkable area when close).</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        if (NavMesh.SamplePosition(position, out NavHit hit, 4f))
        {
            Transform.Position = hit.Position + new Vector3(0f, BaseOffset, 0f);
            return true;
        }

        Transform.Position = position;
        return false;
    }

    protected override void Update()
    {
        if (!HasPath || IsStopped)
        {
            _speed = 0f;
            Velocity = Vector3.Zero;
            return;
        }

        float dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        Vector3 position = Transform.Position;
        if (RemainingDistance <= Math.Max(StoppingDistance, 0.05f))
        {
            ResetPath();
            return;
        }

        Vector3 target = _corners![_next];
        Vector3 to = Flat(target) - Flat(position);
        float distance = to.Length();
        if (distance < 0.05f)
        {
            _next++;
            return;
        }

        _speed = Mathf.MoveTowards(_speed, Speed, Acceleration * dt);
        float step = MathF.Min(_speed * dt, distance);
        Vector3 direction = to / distance;
        Vector3 moved = position + (direction * step);
        float height = target.Y + BaseOffset;
        moved.Y = distance > 1e-3f ? Mathf.Lerp(position.Y, height, step / distance) : height;
        Transform.Position = moved;
        Velocity = direction * _speed;
        Quaternion facing = Orientation.LookRotation(direction);
        Transform.Rotation = Orientation.RotateTowards(Transform.Rotation, facing, AngularSpeed * dt);
        if (step >= distance - 1e-4f)
        {
            _next++;
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
