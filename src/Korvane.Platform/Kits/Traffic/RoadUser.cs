using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Platform.Kits.Traffic;

/// <summary>
/// Makes an object that traffic does not drive (the player's robot or vehicle, a runaway cart)
/// visible to the traffic kit: self-driving vehicles slow and stop for it like for any vehicle
/// ahead, and, when <see cref="scaresPedestrians"/>, walkers run from it when it comes at them
/// fast. Its velocity is its body's, or how far it moved in the last step.
/// </summary>
public sealed class RoadUser : Component
{
    /// <summary>Half its length and width in metres; 0 takes them from its box or capsule colliders.</summary>
    public float halfLength;

    public float halfWidth;

    public bool scaresPedestrians = true;

    [NonCloned]
    private TrafficSystem? _system;

    [NonCloned]
    private Rigidbody? _body;

    [NonCloned]
    private Vector3 _last;

    [NonCloned]
    private bool _hasLast;

    [NonCloned]
    private Vector2 _size;

    /// <summary>Its velocity as traffic saw it in the last step.</summary>
    public Vector3 Velocity { get; private set; }

    internal void Describe(ref TrafficMover m, float dt)
    {
        Transform t = Transform;
        Vector3 p = t.Position;
        Vector3 v = _body is { } b ? b.Velocity : (_hasLast && dt > 0f ? (p - _last) / dt : Vector3.Zero);
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Z))
        {
            v = Vector3.Zero;
        }

        _last = p;
        _hasLast = true;
        Velocity = v;
        Vector3 f = t.Forward;
        var forward = new Vector2(f.X, f.Z);
        m.Position = new Vector2(p.X, p.Z);
        m.Velocity = new Vector2(v.X, v.Z);
        m.Forward = forward.LengthSquared() > 1e-6f ? Vector2.Normalize(forward) : Vector2.UnitY;
        m.HalfLength = halfLength > 0f ? halfLength : _size.Y;
        m.HalfWidth = halfWidth > 0f ? halfWidth : _size.X;
        m.Vehicle = null;
        m.User = this;
        m.ScaresPedestrians = scaresPedestrians;
    }

    protected override void OnEnable()
    {
        _body = GetComponent<Rigidbody>();
        _size = VehicleSize.Of(GameObject, new Vector2(0.4f, 0.4f));
        _hasLast = false;
        _system = Engine.Current.GetSystem<TrafficSystem>();
        _system.Add(this);
    }

    protected override void OnDisable() => _system?.Remove(this);
}
