using System.Numerics;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Timing;

namespace Korvane.Game.Weapons;

/// <summary>
/// The follow camera of the robot's powers: while enabled it eases its object to a point behind and
/// above <see cref="target"/> in the target's own frame and turns it towards the target; a wall
/// between the target and that point pulls the camera in front of the wall. The orbit camera on the
/// same object steps aside meanwhile and takes over again when this one is disabled. It moves after
/// the frame's update, on the target's drawn pose, so it is smooth at any frame rate.
/// </summary>
public sealed class CameraSmoothFollow : Component
{
    public Transform? target;

    public float distance = 3f;

    public float height = 3f;

    public float damping = 5f;

    public bool smoothRotation = true;

    public bool followBehind = true;

    public float rotationDamping = 10f;

    [NonCloned]
    public CamStats? followStats;

    [NonCloned]
    private ThirdPersonCamera? _orbit;

    /// <summary>Where the camera is heading: the point of the target's frame at the configured height and distance.</summary>
    public Vector3 WantedPosition
    {
        get
        {
            if (!target.Exists())
            {
                return Transform.Position;
            }

            Physics.GetInterpolatedPose(target, out Vector3 position, out Quaternion rotation);
            var offset = new Vector3(0f, height, followBehind ? -distance : distance);
            return position + Vector3.Transform(offset * target.LossyScale, rotation);
        }
    }

    protected override void OnEnable()
    {
        followStats = target.Exists() ? target.GameObject.GetComponent<CamStats>() : null;
        if (followStats is not null)
        {
            distance = followStats.distance;
            height = followStats.height;
            damping = followStats.heightDamping;
        }

        _orbit = GetComponent<ThirdPersonCamera>();
        if (_orbit is { Enabled: true })
        {
            _orbit.Enabled = false;
        }
        else
        {
            _orbit = null;
        }
    }

    protected override void OnDisable()
    {
        if (_orbit.Exists())
        {
            _orbit.Enabled = true;
        }

        _orbit = null;
    }

    protected override void LateUpdate()
    {
        if (!target.Exists())
        {
            return;
        }

        float dt = Time.DeltaTime;
        Physics.GetInterpolatedPose(target, out Vector3 focus, out Quaternion turn);
        Vector3 wanted = WantedPosition;
        Vector3 position = Vector3.Lerp(Transform.Position, wanted, Mathf.Clamp01(dt * damping));
        if (Physics.Linecast(focus, wanted, out RaycastHit hit, 1))
        {
            position = hit.Point;
        }

        Vector3 up = Vector3.Transform(Vector3.UnitY, turn);
        Vector3 look = focus - position;
        Quaternion rotation = Transform.Rotation;
        if (look.LengthSquared() > 1e-8f)
        {
            Quaternion facing = Orientation.LookRotation(look, up);
            rotation = smoothRotation ? Quaternion.Slerp(rotation, facing, Mathf.Clamp01(dt * rotationDamping)) : facing;
        }

        Transform.SetPositionAndRotation(position, rotation);
    }
}
