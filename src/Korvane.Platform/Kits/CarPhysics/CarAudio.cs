using Korvane.Platform.Audio;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Kits.CarPhysics;

/// <summary>
/// The engine of a <see cref="CarController"/> on the same object, on a looping
/// <see cref="engineSource"/> (its clip is the game's): the pitch climbs with the road speed through
/// <see cref="Gears"/> gears, dropping back a little at each change, and the note is louder under
/// throttle. It is silent while the controller is switched off (a vehicle that flies has its own
/// sound then) and when this component is.
/// </summary>
public sealed class CarAudio : Component
{
    public AudioSource? engineSource;

    public int Gears = 5;

    public float IdlePitch = 0.55f;

    public float TopPitch = 1.5f;

    public float IdleVolume = 0.25f;

    public float FullVolume = 0.8f;

    [NonCloned]
    private CarController? _car;

    /// <summary>The gear the sound is in (0 at a standstill).</summary>
    public int Gear { get; private set; }

    protected override void Awake() => _car = GetComponent<CarController>();

    protected override void OnDisable() => Silence();

    protected override void Update()
    {
        AudioSource? source = engineSource;
        if (!source.Exists() || !source.IsActiveAndEnabled)
        {
            return;
        }

        if (_car is null || !_car.IsActiveAndEnabled)
        {
            Silence();
            return;
        }

        int gears = Math.Max(1, Gears);
        float share = Math.Clamp(MathF.Abs(_car.ForwardSpeed) * CarController.KmhPerMetrePerSecond / MathF.Max(1f, _car.maxSpeed), 0f, 1.2f);
        float through = MathF.Min(share * gears, gears - 0.001f);
        Gear = (int)through;
        float inGear = through - Gear;
        float load = MathF.Max(MathF.Abs(_car.Drive), _car.Braking * 0.3f);
        source.Pitch = IdlePitch + ((TopPitch - IdlePitch) * ((0.6f * share) + (0.4f * inGear))) + (0.08f * load);
        source.Volume = IdleVolume + ((FullVolume - IdleVolume) * MathF.Max(load, 0.4f * share));
        if (!source.IsPlaying)
        {
            source.Loop = true;
            source.Play();
        }
    }

    private void Silence()
    {
        if (engineSource.Exists() && engineSource.IsPlaying)
        {
            engineSource.Stop();
        }
    }
}
