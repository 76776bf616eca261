using System.Numerics;
using Korvane.Platform.Input;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Timing;

namespace Korvane.Platform.Kits.Character;

/// <summary>
/// Follows a target from behind and above; "Mouse X" and "Mouse Y" orbit it. The camera is pulled
/// in when a building stands between it and the target, so the player is never hidden. It follows
/// the target where it is drawn (between fixed steps, for a body), so the two move together. With
/// <see cref="FollowHeading"/> it also swings round behind the target's heading, as a chase camera
/// does for something steered by its own nose (a look movement still orbits, and eases back).
/// </summary>
public sealed class ThirdPersonCamera : Component
{
    public Transform? Target;
    public float Distance = 9f;
    public float Height = 3.2f;

    /// <summary>Where on the target the camera looks (above its feet).</summary>
    public float LookHeight = 2.4f;

    /// <summary>Degrees of orbit per unit of look input.</summary>
    public float Sensitivity = 4f;

    public float MinPitch = -20f;
    public float MaxPitch = 60f;

    /// <summary>How quickly the camera catches up with the target (1/s); 0 snaps.</summary>
    public float FollowSharpness = 12f;

    /// <summary>How quickly the orbit swings back behind the target's heading (1/s); 0 leaves it where the look input put it.</summary>
    public float FollowHeading;

    public int CollisionMask = Physics.Physics.DefaultRaycastLayers;

    /// <summary>Degrees the view is raised above its orbit (a gun's recoil); whoever sets it lets it settle.</summary>
    public float Kick;

    /// <summary>
    /// Metres ahead of the target along the orbit that the camera looks at (0: at the target). An
    /// armed character aims where the middle of the view points, so its camera looks ahead of it.
    /// </summary>
    public float AimAhead;

    /// <summary>
    /// Metres the camera sits to the right of the target (over the shoulder), so the view's middle
    /// is clear of it; with <see cref="AimAhead"/> the view still meets the target's line that far ahead.
    /// </summary>
    public float Shoulder;

    /// <summary>The orbit's pitch when the camera starts, degrees (positive looks down).</summary>
    public float StartPitch = 12f;

    private readonly RaycastHit[] _hits = new RaycastHit[8];

    private float _yaw;
    private float _pitch = float.NaN;
    private bool _placed;

    public float Yaw => _yaw;

    public float Pitch => float.IsNaN(_pitch) ? StartPitch : _pitch;

    /// <summary>Puts the camera straight behind the target at once.</summary>
    public void SnapBehindTarget()
    {
        if (Target is not null)
        {
            _yaw = Target.EulerAngles.Y;
        }

        _placed = false;
    }

    protected override void OnEnable()
    {
        if (float.IsNaN(_pitch))
        {
            _pitch = Math.Clamp(StartPitch, MinPitch, MaxPitch);
        }

        SnapBehindTarget();
    }

    protected override void LateUpdate()
    {
        if (!Target.Exists())
        {
            return;
        }

        _yaw = Mathf.Repeat360(_yaw + (Input.Input.GetAxis("Mouse X") * Sensitivity));
        _pitch = Math.Clamp((float.IsNaN(_pitch) ? StartPitch : _pitch) - (Input.Input.GetAxis("Mouse Y") * Sensitivity), MinPitch, MaxPitch);
        float dt = Time.DeltaTime;

        Physics.Physics.GetInterpolatedPose(Target, out Vector3 drawn, out Quaternion drawnRotation);
        if (FollowHeading > 0f && dt > 0f)
        {
            Vector3 nose = Vector3.Transform(Vector3.UnitZ, drawnRotation);
            if ((nose.X * nose.X) + (nose.Z * nose.Z) > 1e-6f)
            {
                float heading = MathF.Atan2(nose.X, nose.Z) * Mathf.Rad2Deg;
                _yaw = Mathf.Repeat360(Mathf.LerpAngle(_yaw, heading, 1f - MathF.Exp(-FollowHeading * dt)));
            }
        }

        Quaternion orbit = Orientation.Euler(_pitch + (Kick * 0.35f), _yaw, 0f);
        Vector3 target = drawn + new Vector3(0f, LookHeight, 0f);
        Vector3 focus = target + (Vector3.Transform(Vector3.UnitX, Orientation.Euler(0f, _yaw, 0f)) * Shoulder);
        Vector3 back = Vector3.Transform(-Vector3.UnitZ, orbit);
        Vector3 desired = focus + (back * Distance) + new Vector3(0f, Height - LookHeight, 0f);
        Vector3 toCamera = desired - focus;
        float length = toCamera.Length();
        if (length > 1e-3f)
        {
            float clear = ClearDistance(focus, toCamera / length, length);
            desired = focus + (toCamera / length * clear);
        }

        Vector3 position = !_placed || FollowSharpness <= 0f || dt <= 0f
            ? desired
            : Vector3.Lerp(Transform.Position, desired, 1f - MathF.Exp(-FollowSharpness * dt));
        _placed = true;
        Transform.Position = position;
        Transform.LookAt(AimAhead > 0f ? target + (Vector3.Transform(Vector3.UnitZ, orbit) * AimAhead) : focus);
        if (Kick != 0f)
        {
            // The camera sits a little lower and tips up: the kick reads as the view jumping, not the robot.
            Transform.Rotate(-Kick * 0.65f, 0f, 0f, Objects.Space.Self);
        }
    }

    private float ClearDistance(Vector3 from, Vector3 direction, float length)
    {
        int count = Physics.Physics.RaycastNonAlloc(from, direction, _hits, length, CollisionMask, QueryTriggerInteraction.Ignore);
        float clear = length;
        for (int i = 0; i < count; i++)
        {
            Physics.Collider? c = _hits[i].Collider;
            if (c is null || (Target is not null && c.Transform.IsChildOf(Target.Root)))
            {
                continue;
            }

            clear = MathF.Min(clear, MathF.Max(0.5f, _hits[i].Distance - 0.3f));
        }

        return clear;
    }
}
