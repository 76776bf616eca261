using System.Numerics;
using Korvane.Platform.Input;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Game.Weapons;

/// <summary>
/// The vehicle gun's turret: "Mouse X" turns it about its parent's vertical axis, clamped to
/// [<see cref="minimumX"/>, <see cref="maximumX"/>] (the stored yaw itself is clamped, so it turns
/// back at once when the input reverses); <see cref="_fire"/> follows the aim sideways.
/// </summary>
public sealed class GunRotation : Component
{
    public float speed = 1f;

    /// <summary>Degrees per second per unit of look input.</summary>
    public float sensitivityX = 15f;

    public float minimumX = -60f;
    public float maximumX = 60f;

    /// <summary>Bounds of the sideways offset of <see cref="_fire"/>.</summary>
    public float minX;

    public float maxX;

    /// <summary>An object that follows the turret's aim sideways.</summary>
    public GameObject? _fire;

    private float _moveX;
    private float rotationX;

    /// <summary>The turret's yaw, degrees.</summary>
    public float Yaw => rotationX;

    /// <summary>The sideways offset given to <see cref="_fire"/>.</summary>
    public float MoveX => _moveX;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        rotationX += Input.GetAxis("Mouse X") * sensitivityX * dt * speed;
        rotationX = Math.Clamp(rotationX, minimumX, maximumX);
        if (_fire is not null)
        {
            // The follower is placed at the offset (its own forward coordinate kept), not pushed by it each frame.
            _moveX = Math.Clamp(rotationX, minX, maxX);
            Vector3 local = _fire.Transform.LocalPosition;
            _fire.Transform.LocalPosition = new Vector3(_moveX, 0f, local.Z);
        }

        Transform.LocalRotation = Orientation.Euler(0f, rotationX, 0f);
    }
}
