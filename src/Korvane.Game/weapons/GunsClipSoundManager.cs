using Korvane.Platform.Audio;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Game.Weapons;

/// <summary>
/// A vehicle gun's shot sound at a capped rate, and the minigun's barrels turning with it: plays
/// are more than 2 × <see cref="fireRateSound"/> apart (a play stores its time plus the spacing,
/// and the next must come later than that plus the spacing again). The most recently activated one
/// is the single instance.
/// </summary>
public sealed class GunsClipSoundManager : Component
{
    // One game runs per thread (tests run several side by side), like the engine itself.
    [ThreadStatic]
    public static GunsClipSoundManager? instance;

    private float nextFireTimeSound;

    public float fireRateSound = 0.2f;

    public AudioSource? sound;

    public AudioClip? gunSound;

    /// <summary>The minigun's barrel cluster.</summary>
    public GameObject? frontRotater;

    public bool isMiniGun;

    /// <summary>Times the shot sound played.</summary>
    public int Plays { get; private set; }

    public void soundPlay()
    {
        float now = Time.GameTime;
        if (!(now > nextFireTimeSound + fireRateSound))
        {
            return;
        }

        nextFireTimeSound = now;
        sound?.PlayOneShot(gunSound);
        Plays++;
        nextFireTimeSound += fireRateSound;
        if (isMiniGun && frontRotater is not null)
        {
            frontRotater.Transform.Rotate(0f, Time.DeltaTime * 360f * 5f, 0f, Space.Self);
        }
    }

    protected override void OnEnable() => instance = this;
}
