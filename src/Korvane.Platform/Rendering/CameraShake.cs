using System.Numerics;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Platform.Rendering;

/// <summary>
/// Shakes and zooms the <see cref="Camera"/> on its object for a moment, on top of whatever drives
/// it: impacts add trauma (0..1) that fades at <see cref="Recovery"/> per second, and the shake grows
/// with the square of the trauma, so small knocks stay small and big ones jolt. A zoom narrows the
/// view and eases back. Both move only the drawn view (<see cref="Camera.ViewOffset"/>,
/// <see cref="Camera.ViewRoll"/>, <see cref="Camera.ViewZoom"/>), never the camera's object, so
/// followers and orbit cameras are undisturbed. Game time: a paused game holds still.
/// </summary>
public sealed class CameraShake : Component
{
    /// <summary>Metres of sideways and vertical shake at full trauma.</summary>
    public float MaxOffset = 0.45f;

    /// <summary>Degrees of roll at full trauma.</summary>
    public float MaxRoll = 2.5f;

    /// <summary>Trauma lost per second.</summary>
    public float Recovery = 1.4f;

    /// <summary>How fast the shake wobbles (cycles per second, roughly).</summary>
    public float Frequency = 17f;

    [NonCloned]
    private Camera? _camera;

    [NonCloned]
    private float _time;

    [NonCloned]
    private float _zoomAmount;

    [NonCloned]
    private float _zoomSeconds;

    [NonCloned]
    private float _zoomAge;

    public float Trauma { get; private set; }

    /// <summary>Adds trauma (clamped so the total stays within 0..1).</summary>
    public void Shake(float trauma)
    {
        if (float.IsFinite(trauma) && trauma > 0f)
        {
            Trauma = Math.Clamp(Trauma + trauma, 0f, 1f);
        }
    }

    /// <summary>The shake of the camera drawing the frame, when it has one.</summary>
    public static CameraShake? OnMainCamera() => Camera.Main is { } main && main.GetComponent<CameraShake>() is { IsActiveAndEnabled: true } shake ? shake : null;

    /// <summary>
    /// Adds <paramref name="trauma"/> from something that happened at <paramref name="at"/>: the
    /// nearer to the camera, the more of it; nothing from <paramref name="reach"/> metres on.
    /// Returns the share felt (0..1), for a response of the caller's own (a zoom, say).
    /// </summary>
    public float ShakeFrom(Vector3 at, float trauma, float reach)
    {
        float distance = Vector3.Distance(Transform.Position, at);
        float near = 1f - Math.Clamp(distance / MathF.Max(reach, 0.01f), 0f, 1f);
        Shake(trauma * near);
        return near;
    }

    /// <summary>Narrows the view by <paramref name="amount"/> (0.1 = a tenth) and eases back over <paramref name="seconds"/>.</summary>
    public void Zoom(float amount, float seconds)
    {
        if (float.IsFinite(amount) && float.IsFinite(seconds) && seconds > 0f)
        {
            _zoomAmount = Math.Clamp(amount, -0.5f, 0.5f);
            _zoomSeconds = seconds;
            _zoomAge = 0f;
        }
    }

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void OnDisable()
    {
        Trauma = 0f;
        _zoomSeconds = 0f;
        Apply(Vector3.Zero, 0f, 1f);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _time += dt;
        Trauma = MathF.Max(0f, Trauma - (Recovery * dt));
        float shake = Trauma * Trauma;
        float f = Frequency * MathF.Tau;
        var offset = new Vector3(
            Wobble(_time * f, 0f),
            Wobble(_time * f * 1.13f, 1.7f),
            0f) * (shake * MaxOffset);
        float roll = Wobble(_time * f * 0.87f, 3.1f) * shake * MaxRoll;

        float zoom = 1f;
        if (_zoomSeconds > 0f)
        {
            _zoomAge += dt;
            float u = _zoomAge / _zoomSeconds;
            if (u >= 1f)
            {
                _zoomSeconds = 0f;
            }
            else
            {
                // Quickly in, slowly out.
                float envelope = u < 0.2f ? u / 0.2f : 1f - ((u - 0.2f) / 0.8f);
                zoom = 1f - (_zoomAmount * envelope * envelope * (3f - (2f * envelope)));
            }
        }

        Apply(offset, roll, zoom);
    }

    // Two detuned sines: smooth, never quite repeating, within -1..1.
    private static float Wobble(float phase, float seed) => (0.6f * MathF.Sin(phase + seed)) + (0.4f * MathF.Sin((phase * 2.31f) + (seed * 3f)));

    private void Apply(Vector3 offset, float roll, float zoom)
    {
        if (_camera.Exists())
        {
            _camera.ViewOffset = offset;
            _camera.ViewRoll = roll;
            _camera.ViewZoom = zoom;
        }
    }
}
