using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Platform.Navigation;

/// <summary>
/// Walks its object over the walkable area to a destination among the other agents. It plans a
/// path with its <see cref="Filter"/> (through the navigation system's time-sliced planner: a
/// request made while the frame's budget lasts is answered at once, later ones within a few
/// frames), follows it at up to <see cref="Speed"/> with <see cref="Acceleration"/>, gives way to
/// nearby agents (reciprocal velocity obstacles) and slows to stop within
/// <see cref="StoppingDistance"/>. It keeps to the walkable cells and stands on their height.
/// The movement itself is the navigation system's, after the frame update and before animation.
/// </summary>
public sealed class NavAgent : Component
{
    public float Speed = 3.5f;
    public float AngularSpeed = 360f;
    public float Acceleration = 8f;
    public float StoppingDistance;
    public float BaseOffset;

    /// <summary>Radius other agents keep clear of, in metres.</summary>
    public float Radius = 0.4f;

    /// <summary>Gives way to other agents; without, it walks its path and others give way to it.</summary>
    public bool AvoidOthers = true;

    /// <summary>While stopped the agent keeps its path but does not move.</summary>
    public bool IsStopped;

    /// <summary>The areas it walks and their costs (shared; a kit keeps one per kind of walker).</summary>
    public NavFilter Filter = NavFilter.Default;

    // Lists are copied for a clone (never shared), so these need no reset.
    // Room for the corners of most paths from the start, so planning rarely grows them.
    internal List<Vector3> Corners = new(32);

    /// <summary>Length of the path from each corner to the end.</summary>
    internal List<float> Tail = new(32);

    [NonCloned]
    internal int Next;

    [NonCloned]
    internal int Slot = -1;

    [NonCloned]
    internal int Ticket;

    [NonCloned]
    internal bool Queued;

    [NonCloned]
    internal Vector2 Velocity2;

    [NonCloned]
    internal Vector2 Chosen;

    [NonCloned]
    internal Vector2 Preferred;

    [NonCloned]
    internal float RepathTimer;

    /// <summary>Standing still on its ground at <see cref="SettledAt"/>, height <see cref="SettledY"/>.</summary>
    [NonCloned]
    internal bool Settled;

    [NonCloned]
    internal Vector2 SettledAt;

    [NonCloned]
    internal float SettledY;

    [NonCloned]
    private NavigationSystem? _system;

    public bool HasPath => Corners.Count > 0 && Next < Corners.Count;

    /// <summary>A path has been asked for and not yet planned.</summary>
    public bool PathPending { get; internal set; }

    public NavPathStatus PathStatus { get; internal set; }

    public Vector3 Destination { get; private set; }

    public Vector3 Velocity => new(Velocity2.X, 0f, Velocity2.Y);

    /// <summary>The velocity its path asks for, before giving way to others.</summary>
    public Vector3 DesiredVelocity => new(Preferred.X, 0f, Preferred.Y);

    /// <summary>The corner it walks towards; its position when it has no path.</summary>
    public Vector3 SteeringTarget => HasPath ? Corners[Next] : Transform.Position;

    /// <summary>
    /// Distance left along the path; while the path is being planned, the straight distance to the
    /// destination (so an agent is never taken to have arrived before it set off); 0 without either.
    /// </summary>
    public float RemainingDistance
    {
        get
        {
            Vector3 p = Transform.Position;
            if (HasPath)
            {
                Vector3 c = Corners[Next];
                return Flat(c - p) + Tail[Next];
            }

            return PathPending ? Flat(Destination - p) : 0f;
        }
    }

    private NavigationSystem System => _system ??= Engine.Current.GetSystem<NavigationSystem>();

    /// <summary>
    /// Asks for a path to <paramref name="destination"/>; false when there is no walkable ground of
    /// its areas near it. The path may take a few frames (<see cref="PathPending"/>); the agent keeps
    /// its old path meanwhile. Asking again for the same point keeps the path it has.
    /// </summary>
    public bool SetDestination(Vector3 destination)
    {
        if (!float.IsFinite(destination.X) || !float.IsFinite(destination.Y) || !float.IsFinite(destination.Z))
        {
            return false;
        }

        NavigationSystem system = System;
        if ((HasPath || PathPending) && Flat(destination - Destination) < 0.05f)
        {
            return true;
        }

        Destination = destination;
        if (!system.CanReach(this, destination))
        {
            PathPending = false;
            PathStatus = NavPathStatus.Invalid;
            return false;
        }

        // A destination that moved a little along a straight last leg only moves the path's end.
        if (HasPath && !PathPending && system.TryMoveEnd(this, destination))
        {
            return true;
        }

        Ticket++;
        PathPending = true;
        system.RequestPath(this);
        return true;
    }

    public void ResetPath()
    {
        Corners.Clear();
        Tail.Clear();
        Next = 0;
        Ticket++;
        PathPending = false;
        Velocity2 = Vector2.Zero;
        Chosen = Vector2.Zero;
        Preferred = Vector2.Zero;
    }

    /// <summary>Moves the agent at once to a point (snapped onto its walkable areas when within 4 m).</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        if (NavMesh.SamplePosition(position, out NavHit hit, 4f, Filter.AreaMask))
        {
            Transform.Position = hit.Position + new Vector3(0f, BaseOffset, 0f);
            return true;
        }

        Transform.Position = position;
        return false;
    }

    /// <summary>Takes a planned path (corners after the start, end last).</summary>
    internal void TakePath(NavPathStatus status)
    {
        PathPending = false;
        PathStatus = status;
        Next = 0;
        Tail.Clear();
        if (status == NavPathStatus.Invalid)
        {
            Corners.Clear();
            return;
        }

        for (int i = 0; i < Corners.Count; i++)
        {
            Tail.Add(0f);
        }

        RebuildTail();
    }

    internal void RebuildTail()
    {
        float sum = 0f;
        for (int i = Corners.Count - 1; i >= 0; i--)
        {
            Tail[i] = sum;
            if (i > 0)
            {
                sum += Flat(Corners[i] - Corners[i - 1]);
            }
        }
    }

    // The agent carries its object about: the static colliders on it move with it.
    protected override void Awake()
    {
        List<Component> components = GameObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c)
            {
                c.Moves = true;
            }
        }
    }

    protected override void OnEnable()
    {
        _system = Engine.Current.GetSystem<NavigationSystem>();
        _system.Crowd.Add(this);
    }

    protected override void OnDisable()
    {
        _system?.Crowd.Remove(this);
        ResetPath();
    }

    internal static float Flat(Vector3 v) => MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));
}
