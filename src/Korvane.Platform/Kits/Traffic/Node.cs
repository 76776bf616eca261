using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Kits.Traffic;

/// <summary>
/// A path node of the traffic kit: a point on a road's centre line linked to the node before and
/// after it. Self-driving vehicles go from node to node; spawners place them beside a node, in the
/// lane <see cref="widthDistance"/> to the side. Nodes that share a spot (within the same metre)
/// make a junction, which vehicles cross one conflicting way at a time. The field names are the
/// ones scene data and the population spawner use.
/// </summary>
public sealed class Node : Component
{
    /// <summary>Mode of a node that carries a lane in each direction.</summary>
    public const string TwoWay = "TwoWay";

    /// <summary>Mode of a node with one lane, driven towards <see cref="nextNode"/> only.</summary>
    public const string OneWay = "OneWay";

    public Transform? previousNode;

    public Transform? nextNode;

    /// <summary>Lane half-width: how far beside the centre line a vehicle drives, in metres.</summary>
    public float widthDistance = 1.75f;

    /// <summary><see cref="TwoWay"/> for a node with two lanes, else <see cref="OneWay"/>.</summary>
    public string mode = OneWay;

    [NonCloned]
    internal Junction? Spot;

    /// <summary>Height of the ground under it, found once.</summary>
    [NonCloned]
    internal float Ground;

    [NonCloned]
    internal bool HasGround;

    [NonCloned]
    private TrafficSystem? _system;

    protected override void OnEnable()
    {
        _system = Engine.Current.GetSystem<TrafficSystem>();
        _system.AddNode(this);
    }

    protected override void OnDisable() => _system?.RemoveNode(this);
}
