using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Navigation;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Kits.Traffic;

/// <summary>
/// What the traffic kit shares between vehicles: the path nodes and the junctions where several
/// lie together, the ground under each node, and every mover on the road (self-driving vehicles
/// and registered <see cref="RoadUser"/>s such as the player) in a spatial hash rebuilt after
/// each physics step, so a vehicle finds what is ahead of it, and a pedestrian what comes at it,
/// without looking at everything. Vehicles that give up or crash are announced here too.
/// </summary>
public sealed class TrafficSystem : EngineSystem
{
    private const float NodeCell = 16f;

    private readonly List<AIVehicle> _vehicles = new();
    private readonly List<RoadUser> _users = new();
    private readonly Dictionary<Transform, Node> _nodeOf = new();
    private readonly Dictionary<long, Junction> _spots = new();
    private readonly Dictionary<long, List<Node>> _nodeCells = new();
    private readonly SpatialHash _hash = new(12f, 64);
    private readonly RaycastHit[] _hits = new RaycastHit[8];
    private readonly int[] _found = new int[64];
    private TrafficMover[] _movers = new TrafficMover[64];
    private int _moverCount;
    private int _vehicleIds;

    /// <summary>After the physics step, so movers are seen where the step left them.</summary>
    public override int Order => 50;

    /// <summary>Radius of the zone round a junction's centre that vehicles enter one conflicting way at a time.</summary>
    public float JunctionRadius { get; set; } = 6.5f;

    /// <summary>Layers the ground under the path nodes is found on.</summary>
    public int GroundMask { get; set; } = Physics.Physics.DefaultRaycastLayers;

    public int VehicleCount => _vehicles.Count;

    public int NodeCount => _nodeOf.Count;

    /// <summary>A vehicle stayed blocked too long (the spawner may take it away; left alone, it turns round).</summary>
    public event Action<AIVehicle>? VehicleGaveUp;

    /// <summary>A vehicle was rammed or wrecked and no longer drives.</summary>
    public event Action<AIVehicle>? VehicleCrashed;

    public static TrafficSystem Current => Engine.Current.GetSystem<TrafficSystem>();

    /// <summary>The junction at a node, or null where the node lies alone.</summary>
    public bool IsJunction(Node node) => JunctionOf(node) is not null;

    /// <summary>
    /// The nearest mover that scares pedestrians, within <paramref name="radius"/> of
    /// <paramref name="position"/>, going faster than <paramref name="minSpeed"/> and coming
    /// towards it (it would pass within a few metres in the next three seconds).
    /// </summary>
    public bool FindThreat(Vector3 position, float radius, float minSpeed, out Vector3 threatPosition, out Vector3 threatVelocity)
    {
        var p = new Vector2(position.X, position.Z);
        int found = _hash.Query(p, radius, _found);
        float best = float.MaxValue;
        threatPosition = default;
        threatVelocity = default;
        for (int k = 0; k < found; k++)
        {
            ref TrafficMover m = ref _movers[_found[k]];
            float speed = m.Velocity.Length();
            if (!m.ScaresPedestrians || speed < minSpeed)
            {
                continue;
            }

            // Closest approach of the straight course over the next 3 s.
            Vector2 rel = p - m.Position;
            float t = Math.Clamp(Vector2.Dot(rel, m.Velocity) / (speed * speed), 0f, 3f);
            float miss = Vector2.Distance(rel, m.Velocity * t);
            if (t <= 0f || miss > m.HalfWidth + 4f)
            {
                continue;
            }

            float d = rel.LengthSquared();
            if (d < best)
            {
                best = d;
                threatPosition = new Vector3(m.Position.X, position.Y, m.Position.Y);
                threatVelocity = new Vector3(m.Velocity.X, 0f, m.Velocity.Y);
            }
        }

        return best < float.MaxValue;
    }

    /// <summary>Whether a vehicle faster than <paramref name="minSpeed"/> will reach the point's neighbourhood within <paramref name="seconds"/>.</summary>
    public bool IsVehicleApproaching(Vector3 point, float radius, float minSpeed, float seconds)
    {
        var p = new Vector2(point.X, point.Z);
        // As far out as a fast car comes in that time.
        int found = _hash.Query(p, radius + (20f * seconds), _found);
        for (int k = 0; k < found; k++)
        {
            ref TrafficMover m = ref _movers[_found[k]];
            float speed = m.Velocity.Length();
            if (speed < minSpeed)
            {
                continue;
            }

            Vector2 rel = p - m.Position;
            float t = Vector2.Dot(rel, m.Velocity) / (speed * speed);
            if (t < 0f && rel.Length() > radius + m.HalfLength)
            {
                continue;
            }

            t = Math.Clamp(t, 0f, seconds);
            if (Vector2.Distance(rel, m.Velocity * t) < radius + m.HalfWidth)
            {
                return true;
            }
        }

        return false;
    }

    internal int MoverCount => _moverCount;

    internal ref TrafficMover Mover(int index) => ref _movers[index];

    /// <summary>Movers within <paramref name="radius"/> of a point as of the last step (indices for <see cref="Mover"/>).</summary>
    internal int QueryMovers(Vector2 centre, float radius, Span<int> results) => _hash.Query(centre, radius, results);

    internal int NextVehicleId() => ++_vehicleIds;

    internal void Add(AIVehicle vehicle)
    {
        if (!_vehicles.Contains(vehicle))
        {
            _vehicles.Add(vehicle);
        }
    }

    internal void Remove(AIVehicle vehicle) => _vehicles.Remove(vehicle);

    internal void Add(RoadUser user)
    {
        if (!_users.Contains(user))
        {
            _users.Add(user);
        }
    }

    internal void Remove(RoadUser user) => _users.Remove(user);

    internal void AddNode(Node node)
    {
        _nodeOf[node.Transform] = node;
        Vector3 p = node.Transform.Position;
        long spot = Key((int)MathF.Round(p.X), (int)MathF.Round(p.Z));
        if (!_spots.TryGetValue(spot, out Junction? junction))
        {
            junction = new Junction(new Vector2(MathF.Round(p.X), MathF.Round(p.Z)), JunctionRadius);
            _spots[spot] = junction;
        }

        junction.NodeCount++;
        node.Spot = junction;
        long cell = Key((int)MathF.Floor(p.X / NodeCell), (int)MathF.Floor(p.Z / NodeCell));
        if (!_nodeCells.TryGetValue(cell, out List<Node>? list))
        {
            list = new List<Node>();
            _nodeCells[cell] = list;
        }

        list.Add(node);
    }

    internal void RemoveNode(Node node)
    {
        _nodeOf.Remove(node.Transform);
        node.HasGround = false;
        if (node.Spot is { } spot)
        {
            spot.NodeCount--;
            node.Spot = null;
        }

        foreach (List<Node> list in _nodeCells.Values)
        {
            if (list.Remove(node))
            {
                break;
            }
        }
    }

    internal Node? NodeOf(Transform? t)
    {
        if (t is null)
        {
            return null;
        }

        if (_nodeOf.TryGetValue(t, out Node? node))
        {
            return node;
        }

        return t.GameObject.GetComponent<Node>();
    }

    /// <summary>The node after <paramref name="node"/> going <paramref name="way"/> (2 towards next links, 3 towards previous links).</summary>
    internal Node? Link(Node node, int way) => NodeOf(way == AIVehicle.TowardsPrevious ? node.previousNode : node.nextNode);

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A junction is asked of the traffic system whose nodes it links.")]
    internal Junction? JunctionOf(Node node) => node.Spot is { NodeCount: >= 2 } j ? j : null;

    /// <summary>Height of the ground under a node (the node itself where nothing solid lies below it).</summary>
    internal float GroundUnder(Node node)
    {
        if (node.HasGround)
        {
            return node.Ground;
        }

        Vector3 p = node.Transform.Position;
        float y = p.Y;
        int n = Physics.Physics.RaycastNonAlloc(p + new Vector3(0f, 1f, 0f), -Vector3.UnitY, _hits, 6f, GroundMask, QueryTriggerInteraction.Ignore);
        float nearest = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            // Only what stays put is ground: a car standing on the node is not.
            if (_hits[i].Collider is { } c && c.AttachedRigidbody is null && _hits[i].Distance < nearest)
            {
                nearest = _hits[i].Distance;
                y = _hits[i].Point.Y;
            }
        }

        node.Ground = y;
        node.HasGround = true;
        return y;
    }

    /// <summary>The node nearest a point within <paramref name="radius"/>.</summary>
    internal Node? NearestNode(Vector3 position, float radius)
    {
        Node? best = null;
        float bestDistance = radius * radius;
        int x0 = (int)MathF.Floor((position.X - radius) / NodeCell);
        int x1 = (int)MathF.Floor((position.X + radius) / NodeCell);
        int z0 = (int)MathF.Floor((position.Z - radius) / NodeCell);
        int z1 = (int)MathF.Floor((position.Z + radius) / NodeCell);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                if (!_nodeCells.TryGetValue(Key(x, z), out List<Node>? list))
                {
                    continue;
                }

                foreach (Node node in list)
                {
                    Vector3 d = node.Transform.Position - position;
                    float d2 = (d.X * d.X) + (d.Z * d.Z);
                    if (d2 <= bestDistance)
                    {
                        bestDistance = d2;
                        best = node;
                    }
                }
            }
        }

        return best;
    }

    internal void RaiseGaveUp(AIVehicle vehicle) => VehicleGaveUp?.Invoke(vehicle);

    internal void RaiseCrashed(AIVehicle vehicle) => VehicleCrashed?.Invoke(vehicle);

    protected internal override void FixedStep(float deltaTime)
    {
        int count = _vehicles.Count + _users.Count;
        if (_movers.Length < count)
        {
            Array.Resize(ref _movers, Math.Max(count, _movers.Length * 2));
        }

        _hash.Clear();
        _moverCount = 0;
        foreach (AIVehicle v in _vehicles)
        {
            ref TrafficMover m = ref _movers[_moverCount];
            v.Describe(ref m);
            _hash.Add(_moverCount++, m.Position);
        }

        foreach (RoadUser u in _users)
        {
            ref TrafficMover m = ref _movers[_moverCount];
            u.Describe(ref m, deltaTime);
            _hash.Add(_moverCount++, m.Position);
        }
    }

    protected internal override void SceneSwitched(Scene previous, Scene current)
    {
        _moverCount = 0;
        _hash.Clear();
    }

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;
}
