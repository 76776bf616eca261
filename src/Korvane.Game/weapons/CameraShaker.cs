using System.Numerics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Timing;

namespace Korvane.Game.Weapons;

/// <summary>
/// The weapon kit's camera shaker, on a camera: shots and explosions shake the view (never the
/// camera's transform, which its follow logic owns) by their force, less the farther they are from
/// the camera, dying away within <see cref="Duration"/>. Only the camera drawing the frame shakes.
/// </summary>
public sealed class CameraShaker : Component
{
    /// <summary>Metres of view displacement per unit of shake force at the camera.</summary>
    public float MetresPerForce = 0.06f;

    /// <summary>Beyond this distance from the camera a shake is not felt.</summary>
    public float Range = 60f;

    /// <summary>Seconds a shake takes to die away.</summary>
    public float Duration = 0.35f;

    /// <summary>The largest view displacement, however many shakes add up.</summary>
    public float MaxOffset = 0.6f;

    [NonCloned]
    private Camera? _camera;

    [NonCloned]
    private Vector3 _strength;

    [NonCloned]
    private float _phase;

    /// <summary>The view displacement now, in the camera's axes.</summary>
    public Vector3 Offset => _camera?.ViewOffset ?? Vector3.Zero;

    /// <summary>How strong the shake is now (metres before it dies away).</summary>
    public float Strength => _strength.Length();

    /// <summary>Shakes the camera that draws the frame, when it has a shaker.</summary>
    public static void ShakeAt(Vector3 force, Vector3 position)
    {
        if (Camera.Main is { } main && main.GetComponent<CameraShaker>() is { IsActiveAndEnabled: true } shaker)
        {
            shaker.Shake(force, position);
        }
    }

    /// <summary>Adds a shake of <paramref name="force"/> (per camera axis) from <paramref name="position"/>.</summary>
    public void Shake(Vector3 force, Vector3 position)
    {
        float distance = Vector3.Distance(position, Transform.Position);
        float reach = Range <= 0f ? 1f : Mathf.Clamp01(1f - (distance / Range));
        _strength += new Vector3(MathF.Abs(force.X), MathF.Abs(force.Y), MathF.Abs(force.Z)) * (MetresPerForce * reach);
        float length = _strength.Length();
        if (length > MaxOffset)
        {
            _strength *= MaxOffset / length;
        }
    }

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void OnDisable()
    {
        _strength = Vector3.Zero;
        if (_camera is not null)
        {
            _camera.ViewOffset = Vector3.Zero;
        }
    }

    protected override void LateUpdate()
    {
        if (_camera is null)
        {
            return;
        }

        float dt = Time.DeltaTime;
        if (_strength == Vector3.Zero || dt <= 0f)
        {
            _camera.ViewOffset = Vector3.Zero;
            return;
        }

        // Dies away exponentially; tiny remainders stop at once so the view comes to rest exactly.
        _strength *= MathF.Exp(-dt * 4.6f / MathF.Max(Duration, 0.01f));
        if (_strength.LengthSquared() < 1e-8f)
        {
            _strength = Vector3.Zero;
        }

        // A fixed wobble of incommensurate frequencies: shakes look alike every time and draw nothing from the game's generator.
        _phase += dt;
        var wobble = new Vector3(MathF.Sin(_phase * 71f), MathF.Sin((_phase * 83f) + 1.3f), MathF.Sin((_phase * 59f) + 2.1f));
        _camera.ViewOffset = _strength * wobble;
    }
}
