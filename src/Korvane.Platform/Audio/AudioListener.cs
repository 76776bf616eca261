using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Audio;

/// <summary>
/// The ears of the scene (usually on the camera): spatial sources fade with their distance from
/// the most recently enabled listener. <see cref="Volume"/> is the global volume of all sound; it
/// belongs to the running engine, so it survives scene switches.
/// </summary>
public sealed class AudioListener : Component
{
    private static float _volumeWithoutEngine = 1f;

    /// <summary>Global volume 0..1 applied to every source.</summary>
    public static float Volume
    {
        get => Engine.CurrentOrNull is { } e ? e.GetSystem<AudioSystem>().ListenerVolume : _volumeWithoutEngine;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (Engine.CurrentOrNull is { } e)
            {
                e.GetSystem<AudioSystem>().ListenerVolume = v;
            }
            else
            {
                _volumeWithoutEngine = v;
            }
        }
    }

    /// <summary>The listener that spatial sources are heard from, if any.</summary>
    public static AudioListener? Active => Engine.CurrentOrNull?.TryGetSystem<AudioSystem>()?.Listener;

    protected override void OnEnable() => Engine.Current.GetSystem<AudioSystem>().Listener = this;

    protected override void OnDisable()
    {
        AudioSystem? system = Engine.CurrentOrNull?.TryGetSystem<AudioSystem>();
        if (system is not null && ReferenceEquals(system.Listener, this))
        {
            system.Listener = null;
        }
    }
}
