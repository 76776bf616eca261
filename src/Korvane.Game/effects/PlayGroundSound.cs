using Korvane.Platform.Audio;
using Korvane.Platform.Objects;

namespace Korvane.Game.Effects;

/// <summary>Plays its sound when asked (<see cref="PlaySound"/>).</summary>
public sealed class PlayGroundSound : Component
{
    public AudioSource? audioSource;

    public void PlaySound() => audioSource?.Play();
}
