using System.Numerics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Timing;

namespace Korvane.Platform.Kits.Aeroplane;

/// <summary>
/// Puts a craft back in the air when it cannot go on: when it leaves <see cref="Area"/> it comes
/// back inside at once, turned towards the middle; when it has been stuck for
/// <see cref="StuckTime"/> seconds (slower than <see cref="StuckSpeed"/> with the throttle open,
/// or upside down) it is set upright where it is. Either way it ends <see cref="ResetHeight"/>
/// metres above the ground below, level, and still.
/// </summary>
public sealed class AeroplaneReset : Component
{
    /// <summary>Where the craft may fly; an empty area (no size) is everywhere.</summary>
    public Bounds Area;

    /// <summary>How far inside the area's edge a craft that left it comes back.</summary>
    public float EdgeMargin = 20f;

    public float StuckTime = 3f;

    /// <summary>m/s; slower than this with the throttle open counts as stuck.</summary>
    public float StuckSpeed = 2f;

    /// <summary>Metres above the ground the craft is put back at.</summary>
    public float ResetHeight = 15f;

    public int GroundMask = Physics.Physics.DefaultRaycastLayers;

    [NonCloned]
    private Rigidbody? _body;

    [NonCloned]
    private AeroplaneController? _craft;

    [NonCloned]
    private float _stuckFor;

    /// <summary>How often the craft has been put back.</summary>
    public int Resets { get; private set; }

    /// <summary>Seconds the craft has been stuck so far.</summary>
    public float StuckFor => _stuckFor;

    /// <summary>Puts the craft back above the ground at once: inside the area, upright, still.</summary>
    public void ResetCraft()
    {
        Vector3 position = Transform.Position;
        Vector3 forward = Transform.Forward;
        bool outside = HasArea && !Area.Contains(position);
        if (outside)
        {
            Vector3 min = Area.Min + new Vector3(EdgeMargin);
            Vector3 max = Area.Max - new Vector3(EdgeMargin);
            Vector3 inside = Vector3.Clamp(position, Vector3.Min(min, Area.Center), Vector3.Max(max, Area.Center));
            forward = Area.Center - inside;
            position = inside;
        }

        forward.Y = 0f;
        Quaternion level = forward.LengthSquared() > 1e-6f ? Orientation.LookRotation(Vector3.Normalize(forward)) : Quaternion.Identity;
        position.Y = GroundBelow(position) + ResetHeight;
        if (_body is not null)
        {
            _body.Velocity = Vector3.Zero;
            _body.AngularVelocity = Vector3.Zero;
        }

        Transform.SetPositionAndRotation(position, level);
        _stuckFor = 0f;
        Resets++;
    }

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        _craft = GetComponent<AeroplaneController>();
    }

    protected override void OnEnable() => _stuckFor = 0f;

    protected override void FixedUpdate()
    {
        Vector3 position = Transform.Position;
        if (HasArea && !Area.Contains(position))
        {
            ResetCraft();
            return;
        }

        float speed = _body?.Velocity.Length() ?? 0f;
        bool pushing = (_craft?.throttleInput ?? 0f) > 0.1f;
        bool upsideDown = Transform.Up.Y < 0f;
        _stuckFor = (pushing && speed < StuckSpeed) || upsideDown ? _stuckFor + Time.DeltaTime : 0f;
        if (_stuckFor >= StuckTime)
        {
            ResetCraft();
        }
    }

    private bool HasArea => Area.Extents.X > 0f && Area.Extents.Y > 0f && Area.Extents.Z > 0f;

    /// <summary>The height of whatever is under <paramref name="at"/>, looking down from above the area (or the craft).</summary>
    private float GroundBelow(Vector3 at)
    {
        float from = HasArea ? Area.Max.Y : at.Y + 200f;
        var origin = new Vector3(at.X, from, at.Z);
        float reach = HasArea ? Area.Size.Y + 400f : 600f;
        bool found = _body is not null
            ? Physics.Physics.RaycastExcluding(_body, origin, -Vector3.UnitY, out RaycastHit hit, reach, GroundMask, QueryTriggerInteraction.Ignore)
            : Physics.Physics.Raycast(origin, -Vector3.UnitY, out hit, reach, GroundMask, QueryTriggerInteraction.Ignore);
        return found ? hit.Point.Y : HasArea ? Area.Min.Y : at.Y - ResetHeight;
    }
}
