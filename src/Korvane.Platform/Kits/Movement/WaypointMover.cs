using System.Numerics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Kits.Movement;

/// <summary>What a mover does when it reaches the last point of its route.</summary>
public enum RouteEnd
{
    /// <summary>Stays at the last point.</summary>
    Stop,

    /// <summary>Goes on to the first point again.</summary>
    Loop,

    /// <summary>Turns back along the route.</summary>
    PingPong,
}

/// <summary>
/// Walks its object through <see cref="waypoints"/> in order at <see cref="movementSpeed"/> (units
/// per second of game time), turning to face the point it heads for. At the last point it stops,
/// loops or turns back (<see cref="endAction"/>); each time it gets there it sets
/// <see cref="ArrivedAtLast"/>, raises <see cref="Arrived"/> and runs <see cref="onArrivedAtLast"/>.
/// Disabling the component pauses it where it is. It moves in the frame update, so a kinematic
/// body on the object follows.
/// </summary>
public sealed class WaypointMover : Component
{
    public Transform[] waypoints = [];

    /// <summary>Units per second; may be changed while moving.</summary>
    public float movementSpeed = 10f;

    /// <summary>Degrees per second of turning towards the next point; 0 faces it at once.</summary>
    public float rotationSpeed = 180f;

    /// <summary>Turn only about the vertical axis (ground vehicles); false also pitches (aircraft).</summary>
    public bool yawOnly;

    public RouteEnd endAction = RouteEnd.Stop;

    /// <summary>A point counts as reached within this distance.</summary>
    public float reachDistance = 0.05f;

    /// <summary>Operations called when the last point is reached.</summary>
    public List<ActionBinding> onArrivedAtLast = new();

    /// <summary>The waypoint it is heading for.</summary>
    public int currentIndex;

    private int _direction = 1;

    public event Action<WaypointMover>? Arrived;

    /// <summary>It reached the last point at least once (cleared by <see cref="Restart"/>).</summary>
    public bool ArrivedAtLast { get; private set; }

    /// <summary>Stopped at the end of a <see cref="RouteEnd.Stop"/> route.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Goes back to heading for the first waypoint.</summary>
    public void Restart()
    {
        currentIndex = 0;
        _direction = 1;
        ArrivedAtLast = false;
        IsFinished = false;
    }

    protected internal override void OnCloned(Component original) => Arrived = null;

    protected override void Update()
    {
        if (IsFinished || waypoints.Length == 0)
        {
            return;
        }

        currentIndex = Math.Clamp(currentIndex, 0, waypoints.Length - 1);
        float step = MathF.Max(0f, movementSpeed) * Time.DeltaTime;
        Transform self = Transform;
        Vector3 position = self.Position;

        // A fast mover may pass several close points in one frame.
        for (int guard = 0; guard < waypoints.Length + 1; guard++)
        {
            Transform? target = waypoints[currentIndex];
            if (!target.Exists())
            {
                if (!Advance())
                {
                    break;
                }

                continue;
            }

            Vector3 to = target.Position - position;
            float distance = to.Length();
            if (distance > step + reachDistance)
            {
                position += to * (step / distance);
                Face(self, to);
                break;
            }

            position = target.Position;
            step -= distance;
            if (!Advance())
            {
                break;
            }
        }

        self.Position = position;
    }

    private void Face(Transform self, Vector3 direction)
    {
        if (yawOnly)
        {
            direction.Y = 0f;
        }

        if (direction.LengthSquared() < 1e-8f)
        {
            return;
        }

        Quaternion look = Orientation.LookRotation(Vector3.Normalize(direction));
        self.Rotation = rotationSpeed <= 0f ? look : Orientation.RotateTowards(self.Rotation, look, rotationSpeed * Time.DeltaTime);
    }

    /// <summary>Moves on to the next point; false when the route ended here.</summary>
    private bool Advance()
    {
        int last = waypoints.Length - 1;
        bool atEnd = _direction > 0 ? currentIndex >= last : currentIndex <= 0;
        if (!atEnd)
        {
            currentIndex += _direction;
            return true;
        }

        if (_direction > 0)
        {
            ReachedLast();
        }

        switch (endAction)
        {
            case RouteEnd.Loop:
                currentIndex = 0;
                return last > 0;
            case RouteEnd.PingPong:
                _direction = -_direction;
                currentIndex = Math.Clamp(currentIndex + _direction, 0, last);
                return last > 0;
            default:
                IsFinished = true;
                return false;
        }
    }

    private void ReachedLast()
    {
        ArrivedAtLast = true;
        Arrived?.Invoke(this);
        ActionBinding.InvokeAll(onArrivedAtLast);
    }
}
