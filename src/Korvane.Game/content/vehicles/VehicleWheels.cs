using System.Numerics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;

namespace Korvane.Game.Content.Vehicles;

/// <summary>
/// Turns a vehicle's wheels: each wheel rolls by the distance its vehicle moved along its heading,
/// and the front wheels steer by <see cref="SteerAngle"/> (set by whatever drives the vehicle).
/// </summary>
public sealed class VehicleWheels : Component
{
    /// <summary>Pivots that yaw to steer (the front wheels).</summary>
    public Transform[] Steering { get; set; } = [];

    /// <summary>Pivots that roll about their X axis (every wheel).</summary>
    public Transform[] Rolling { get; set; } = [];

    public float Radius { get; set; } = 0.5f;

    /// <summary>Degrees; positive steers right.</summary>
    public float SteerAngle { get; set; }

    [NonCloned]
    private Vector3 _lastPosition;

    [NonCloned]
    private bool _hasLast;

    [NonCloned]
    private float _rollDegrees;

    public float RollDegrees => _rollDegrees;

    protected override void OnEnable() => _hasLast = false;

    protected override void LateUpdate()
    {
        Vector3 p = Transform.Position;
        if (_hasLast)
        {
            float along = Vector3.Dot(p - _lastPosition, Transform.Forward);
            _rollDegrees = Mathf.Repeat360(_rollDegrees + (along / MathF.Max(0.05f, Radius) * Mathf.Rad2Deg));
        }

        _lastPosition = p;
        _hasLast = true;
        Quaternion roll = Orientation.Euler(_rollDegrees, 0f, 0f);
        foreach (var t in Rolling)
        {
            t.LocalRotation = roll;
        }

        Quaternion steer = Orientation.Euler(0f, SteerAngle, 0f);
        foreach (var t in Steering)
        {
            t.LocalRotation = steer;
        }
    }
}
