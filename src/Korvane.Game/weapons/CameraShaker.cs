using System.Numerics;
using Korvane.Platform.Rendering;

namespace Korvane.Game.Weapons;

/// <summary>
/// The weapon kit's camera shaker: shots and explosions jolt the camera drawing the frame through
/// its platform <see cref="CameraShake"/> (the game's one camera shake), by their force and less
/// the farther they are from it. A camera without a shake is left alone.
/// </summary>
public static class CameraShaker
{
    /// <summary>Trauma (0..1) per unit of shake force at the camera.</summary>
    public const float TraumaPerForce = 0.1f;

    /// <summary>Beyond this distance from the camera a shake is not felt.</summary>
    public const float Range = 60f;

    /// <summary>Shakes the camera that draws the frame with <paramref name="force"/> from <paramref name="position"/>.</summary>
    public static void ShakeAt(Vector3 force, Vector3 position) => CameraShake.OnMainCamera()?.ShakeFrom(position, force.Length() * TraumaPerForce, Range);
}
