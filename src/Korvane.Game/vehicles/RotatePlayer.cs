using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Game.Vehicles;

/// <summary>Turns its object about its own vertical axis by the look axis: 15 degrees per second at full "Mouse X".</summary>
public sealed class RotatePlayer : Component
{
    public const float DegreesPerSecond = 15f;

    protected override void Update() => Transform.Rotate(0f, Input.GetAxis("Mouse X") * Time.DeltaTime * DegreesPerSecond, 0f);
}
