using System.Numerics;
using Korvane.Platform.Input;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Game.Gallery;

/// <summary>
/// The city preview's camera: W/S/A/D move, Q/E sink and rise, the arrow keys turn, Shift runs;
/// 1 jumps to the street-level view and 2 to the view from above.
/// </summary>
public sealed class CityFlyCamera : Component
{
    public float Speed = 25f;

    public float TurnSpeed = 70f;

    public Vector3 StreetPosition;

    public Vector3 StreetAngles;

    public Vector3 AbovePosition = new(0f, 420f, -560f);

    public Vector3 AboveAngles = new(38f, 0f, 0f);

    private float _pitch;

    private float _yaw;

    /// <summary>Standing on a sidewalk, looking down a street.</summary>
    public void StreetView() => Place(StreetPosition, StreetAngles);

    /// <summary>High over the city's edge, looking across it.</summary>
    public void AboveView() => Place(AbovePosition, AboveAngles);

    protected override void Start() => StreetView();

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (Input.GetKeyDown(Key.Digit1))
        {
            StreetView();
        }

        if (Input.GetKeyDown(Key.Digit2))
        {
            AboveView();
        }

        _yaw += Axis(Key.Right, Key.Left) * TurnSpeed * dt;
        _pitch = Math.Clamp(_pitch + (Axis(Key.Down, Key.Up) * TurnSpeed * dt), -89f, 89f);
        Transform.Rotation = Orientation.Euler(_pitch, _yaw, 0f);
        float speed = Speed * (Input.GetKey(Key.LeftShift) ? 5f : 1f) * dt;
        Vector3 move = (Transform.Forward * Axis(Key.W, Key.S)) + (Transform.Right * Axis(Key.D, Key.A)) + (Vector3.UnitY * Axis(Key.E, Key.Q));
        Transform.Position += move * speed;
    }

    private void Place(Vector3 position, Vector3 angles)
    {
        _pitch = angles.X;
        _yaw = angles.Y;
        Transform.Position = position;
        Transform.Rotation = Orientation.Euler(_pitch, _yaw, 0f);
    }

    private static float Axis(Key positive, Key negative) => (Input.GetKey(positive) ? 1f : 0f) - (Input.GetKey(negative) ? 1f : 0f);
}
