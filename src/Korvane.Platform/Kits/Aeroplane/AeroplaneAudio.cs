using Korvane.Platform.Audio;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Kits.Aeroplane;

/// <summary>
/// The sound of an <see cref="AeroplaneController"/> on the same object: an engine loop whose
/// pitch and loudness rise with the throttle and the speed, and a wind loop that swells with the
/// speed. Each plays on its own source (<see cref="engineSoundSource"/>, <see cref="windSoundSource"/>;
/// made on child objects when not given), from the kit's own clips unless the sources bring theirs.
/// A source that is switched off stays silent; disabling this component stops both.
/// </summary>
public sealed class AeroplaneAudio : Component
{
    public AudioSource? engineSoundSource;

    public AudioSource? windSoundSource;

    public float EngineMinPitch = 0.6f;

    public float EngineMaxPitch = 1.7f;

    public float EngineMinVolume = 0.3f;

    public float EngineMaxVolume = 0.9f;

    public float WindMinPitch = 0.6f;

    public float WindMaxPitch = 1.5f;

    public float WindMaxVolume = 0.8f;

    [NonCloned]
    private AeroplaneController? _craft;

    protected override void Awake()
    {
        _craft = GetComponent<AeroplaneController>();
        engineSoundSource ??= MakeSource("Engine sound");
        windSoundSource ??= MakeSource("Wind sound");
        engineSoundSource.Clip ??= AeroplaneSounds.Engine;
        windSoundSource.Clip ??= AeroplaneSounds.Wind;
        engineSoundSource.Loop = true;
        windSoundSource.Loop = true;
    }

    protected override void OnEnable() => Follow();

    protected override void Update() => Follow();

    protected override void OnDisable()
    {
        if (engineSoundSource.Exists())
        {
            engineSoundSource.Stop();
        }

        if (windSoundSource.Exists())
        {
            windSoundSource.Stop();
        }
    }

    private AudioSource MakeSource(string name)
    {
        var child = new GameObject(name, GameObject);
        return child.AddComponent<AudioSource>(a =>
        {
            a.PlayOnAwake = false;
            a.SpatialBlend = 1f;
            a.MinDistance = 8f;
            a.MaxDistance = 400f;
        });
    }

    private void Follow()
    {
        float throttle = _craft?.Throttle ?? 0f;
        float top = _craft is null ? 1f : MathF.Max(1f, _craft.MaxSpeed * 3.6f);
        float speedShare = _craft is null ? 0f : Math.Clamp(_craft.Speed / top, 0f, 1.2f);
        float revs = Math.Clamp(MathF.Max(throttle, speedShare), 0f, 1.2f);
        Loop(engineSoundSource, EngineMinPitch + ((EngineMaxPitch - EngineMinPitch) * revs), EngineMinVolume + ((EngineMaxVolume - EngineMinVolume) * throttle));
        Loop(windSoundSource, WindMinPitch + ((WindMaxPitch - WindMinPitch) * speedShare), WindMaxVolume * speedShare * speedShare);
    }

    private static void Loop(AudioSource? source, float pitch, float volume)
    {
        if (!source.Exists() || !source.IsActiveAndEnabled)
        {
            return;
        }

        source.Pitch = pitch;
        source.Volume = volume;
        if (!source.IsPlaying)
        {
            source.Loop = true;
            source.Play();
        }
    }
}
