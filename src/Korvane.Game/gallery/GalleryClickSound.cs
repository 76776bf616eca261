using Korvane.Platform.Audio;
using Korvane.Platform.Objects;

namespace Korvane.Game.Gallery;

/// <summary>Plays the interface click through the object's audio source (bound to the panel's buttons).</summary>
public sealed class GalleryClickSound : Component
{
    public AudioClip? Clip;

    public int Plays { get; private set; }

    public void PlayClick()
    {
        Plays++;
        GetComponent<AudioSource>()?.PlayOneShot(Clip);
    }
}
