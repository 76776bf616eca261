using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Timing;

namespace Korvane.Platform.Kits.CarPhysics;

/// <summary>
/// Follows a <see cref="CarController"/> from behind and above: <see cref="distance"/> back and
/// <see cref="height"/> up from the car, looking at a point above it that leads ahead with speed.
/// Its heading swings round behind the car's with a little lag, the field of view widens from
/// <see cref="minFov"/> at a standstill to <see cref="maxFov"/> at the car's top speed, and a wall
/// between the car and the camera pulls it in. It moves in the late update, on the pose the car is
/// drawn at this frame, so it is smooth at any frame rate. Distance and height are never eased:
/// setting them takes effect on the next frame.
/// </summary>
public sealed class CarCamera : Component
{
    public CarController? target;

    public float distance = 8f;

    public float height = 3f;

    /// <summary>Minimum field of view (degrees), at a standstill.</summary>
    public float minFov = 50f;

    /// <summary>Maximum field of view (degrees), at the car's top speed.</summary>
    public float maxFov = 70f;

    /// <summary>Height above the car's origin the camera looks at.</summary>
    public float LookHeight = 1.5f;

    /// <summary>Metres ahead of the car the view leads by at top speed (in proportion below it).</summary>
    public float LookAhead = 6f;

    /// <summary>How quickly the camera swings round behind the car (1/s).</summary>
    public float RotationSharpness = 5f;

    /// <summary>How quickly the field of view follows the speed (1/s).</summary>
    public float FovSharpness = 3f;

    /// <summary>Closest the camera comes to the car when a wall pulls it in.</summary>
    public float MinDistance = 1.5f;

    public int CollisionMask = Physics.Physics.DefaultRaycastLayers;

    [NonCloned]
    private Camera? _camera;

    [NonCloned]
    private PhysicsWorld? _world;

    [NonCloned]
    private float _yaw;

    [NonCloned]
    private float _fov;

    [NonCloned]
    private bool _placed;

    /// <summary>The field of view the camera is at (degrees).</summary>
    public float FieldOfView => _fov;

    /// <summary>How far back the camera actually is this frame (less than <see cref="distance"/> when a wall is in the way).</summary>
    public float CurrentDistance { get; private set; }

    /// <summary>Puts the camera straight behind the car at its standstill field of view on the next frame.</summary>
    public void SnapBehindTarget() => _placed = false;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        _world = Engine.Current.GetSystem<PhysicsWorld>();
    }

    protected override void OnEnable() => _placed = false;

    protected override void LateUpdate()
    {
        CarController? car = target;
        if (!car.Exists() || _world is null)
        {
            return;
        }

        Transform carTransform = car.Transform;
        _world.TryGetInterpolatedPose(carTransform, out Vector3 position, out Quaternion rotation);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        forward.Y = 0f;
        float heading = forward.LengthSquared() > 1e-6f ? MathF.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg : _yaw;
        float top = MathF.Max(1f, car.maxSpeed);
        float speedShare = Math.Clamp(car.speed / top, 0f, 1f);
        float wideness = minFov + ((maxFov - minFov) * speedShare);
        float dt = Time.DeltaTime;
        if (!_placed)
        {
            _yaw = heading;
            _fov = minFov;
            _placed = true;
        }
        else if (dt > 0f)
        {
            _yaw = Mathf.LerpAngle(_yaw, heading, 1f - MathF.Exp(-RotationSharpness * dt));
            _fov += (wideness - _fov) * (1f - MathF.Exp(-FovSharpness * dt));
        }

        float yaw = _yaw * Mathf.Deg2Rad;
        var behind = new Vector3(-MathF.Sin(yaw), 0f, -MathF.Cos(yaw));
        Vector3 pivot = position + new Vector3(0f, LookHeight, 0f);
        Vector3 desired = position + (behind * distance) + new Vector3(0f, height, 0f);
        Vector3 offset = desired - pivot;
        float length = offset.Length();
        float clear = length;
        if (length > 1e-3f && car.Body is { } body
            && Physics.Physics.RaycastExcluding(body, pivot, offset / length, out RaycastHit hit, length, CollisionMask, QueryTriggerInteraction.Ignore))
        {
            clear = MathF.Max(MathF.Min(MinDistance, length), hit.Distance - 0.3f);
        }

        Vector3 eye = length > 1e-3f ? pivot + (offset * (clear / length)) : desired;
        Vector3 ahead = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) * (LookAhead * speedShare) : Vector3.Zero;
        CurrentDistance = new Vector2(eye.X - position.X, eye.Z - position.Z).Length();
        Transform.Position = eye;
        Transform.LookAt(pivot + ahead);
        if (_camera is not null)
        {
            _camera.FieldOfView = _fov;
        }
    }
}
