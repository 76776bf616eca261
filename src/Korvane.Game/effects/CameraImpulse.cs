using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;

namespace Korvane.Game.Effects;

/// <summary>
/// Jolts the camera that draws the frame when its effect appears: trauma for its
/// <see cref="CameraShake"/>, falling off with distance to nothing at <see cref="Reach"/>, and
/// optionally a short zoom. A camera without a shake is left alone.
/// </summary>
public sealed class CameraImpulse : Component
{
    /// <summary>Trauma (0..1) added at the effect itself.</summary>
    public float Strength = 0.5f;

    /// <summary>Metres at which the jolt has faded out.</summary>
    public float Reach = 60f;

    /// <summary>How much the view narrows for a moment (0: no zoom).</summary>
    public float ZoomAmount;

    public float ZoomSeconds = 0.6f;

    protected override void OnEnable()
    {
        if (CameraShake.OnMainCamera() is not { } shake)
        {
            return;
        }

        float near = shake.ShakeFrom(Transform.Position, Strength, Reach);
        if (ZoomAmount != 0f && near > 0f)
        {
            shake.Zoom(ZoomAmount * near, ZoomSeconds);
        }
    }
}
