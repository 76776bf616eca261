using System.Numerics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Platform.Physics;

/// <summary>Drives a kinematic body to and fro along an axis and spins it, through its fixed steps.</summary>
public sealed class PhysicsLabMover : Component
{
    /// <summary>Direction of travel (world space).</summary>
    public Vector3 Axis = Vector3.UnitX;

    /// <summary>Metres either side of the start position.</summary>
    public float Amplitude = 3f;

    /// <summary>Seconds for one round trip.</summary>
    public float Period = 4f;

    /// <summary>Degrees per second about the world up axis.</summary>
    public float Spin;

    [NonCloned]
    private Rigidbody? _body;

    [NonCloned]
    private Vector3 _origin;

    [NonCloned]
    private Quaternion _start;

    [NonCloned]
    private float _startTime;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        _origin = Transform.Position;
        _start = Transform.Rotation;
        _startTime = Time.GameTime;
    }

    protected override void FixedUpdate()
    {
        if (_body is null)
        {
            return;
        }

        float t = Time.GameTime - _startTime;
        float phase = Period > 0f ? MathF.Sin(2f * MathF.PI * t / Period) : 0f;
        Vector3 axis = Axis.LengthSquared() > 0f ? Vector3.Normalize(Axis) : Vector3.Zero;
        _body.MovePosition(_origin + (axis * (Amplitude * phase)));
        if (Spin != 0f)
        {
            _body.MoveRotation(Orientation.AngleAxis(Spin * t, Vector3.UnitY) * _start);
        }
    }
}
