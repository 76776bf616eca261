using Korvane.Platform.Audio;
using Korvane.Platform.Kits.CarPhysics;
using Korvane.Platform.Objects;

namespace Korvane.Game.Vehicles;

/// <summary>
/// The road vehicle's nitro button: held, it holds the gas pedal down, lights both flames, plays
/// the nitro sound and gives the car harder acceleration, stronger brakes, a higher top speed and
/// a wider view; let go, it puts the car's normal values back, whatever they were meanwhile. The
/// car is the one <see cref="_tarmacCamera"/> follows.
/// </summary>
public sealed class nosController : Component
{
    /// <summary>The car's normal top speed (km/h), restored on release.</summary>
    public const float NormalTopSpeed = 210f;

    public const float NitroBrakeTorque = 10000f;
    public const float NormalBrakeTorque = 8000f;
    public const float NitroEngineTorque = 4000f;
    public const float NormalEngineTorque = 3000f;
    public const float NitroMinFov = 70f;
    public const float NitroMaxFov = 100f;
    public const float NormalMinFov = 50f;
    public const float NormalMaxFov = 70f;

    /// <summary>The on-screen gas pedal (it carries the car kit's pedal).</summary>
    public GameObject? gas;

    /// <summary>Nitro sound; the button's own audio source takes its place when it has one.</summary>
    public AudioSource? _nos;

    public CarCamera? _tarmacCamera;

    public GameObject? nos_particles;

    public GameObject? nos_particles2;

    /// <summary>Top speed (km/h) while the nitro burns: above the normal one, so nitro is faster as well as harder.</summary>
    public float nitroTopSpeed = 260f;

    /// <summary>Whether the button is held.</summary>
    public bool IsOn { get; private set; }

    public void _mouseDown()
    {
        IsOn = true;
        Apply(true, nitroTopSpeed, NitroBrakeTorque, NitroEngineTorque, NitroMinFov, NitroMaxFov);
    }

    public void _mouseUp()
    {
        IsOn = false;
        Apply(false, NormalTopSpeed, NormalBrakeTorque, NormalEngineTorque, NormalMinFov, NormalMaxFov);
    }

    protected override void Start()
    {
        if (GetComponent<AudioSource>() is { } own)
        {
            _nos = own;
        }
    }

    private void Apply(bool on, float topSpeed, float brake, float engine, float minFov, float maxFov)
    {
        if (gas?.GetComponent<CarPedal>() is { } pedal)
        {
            pedal.pressed = on;
        }

        nos_particles?.SetActive(on);
        nos_particles2?.SetActive(on);
        if (_nos.Exists())
        {
            if (on && !_nos.IsPlaying)
            {
                _nos.Play();
            }
            else if (!on && _nos.IsPlaying)
            {
                _nos.Stop();
            }
        }

        if (_tarmacCamera.Exists())
        {
            if (_tarmacCamera.target is { } car && car.Exists())
            {
                car.maxSpeed = topSpeed;
                car.brakeTorque = brake;
                car.engineTorque = engine;
            }

            _tarmacCamera.minFov = minFov;
            _tarmacCamera.maxFov = maxFov;
        }
    }
}
