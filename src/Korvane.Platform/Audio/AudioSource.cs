using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Audio;

/// <summary>
/// Plays clips from an object. <see cref="Play"/> plays <see cref="Clip"/> on the source's own
/// voice (restarting it); <see cref="PlayOneShot"/> layers extra plays on top that overlap freely.
/// Playback state (playing, time) advances with real time whether or not there is an audio device,
/// so headless runs see the same states as windowed ones. Disabling the source stops it; enabling
/// it with <see cref="PlayOnAwake"/> starts <see cref="Clip"/> again.
/// </summary>
public sealed class AudioSource : Component
{
    private const float MaxPitch = 3f;

    [NonCloned]
    private Voice _main;

    [NonCloned]
    private Voice[]? _shots;

    [NonCloned]
    private AudioSystem? _system;

    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback rate and pitch together (1 = as recorded; 0..3).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxPitch) : 1f;
    }

    public bool Loop { get; set; }

    /// <summary>Silences the source; it keeps playing (and its time keeps running).</summary>
    public bool Mute { get; set; }

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0: heard the same everywhere; 1: fades with distance from the listener.</summary>
    public float SpatialBlend { get; set; }

    /// <summary>Full volume within this distance (metres).</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>Silent beyond this distance.</summary>
    public float MaxDistance { get; set; } = 500f;

    /// <summary>The source's own voice, or any one-shot, is playing (paused counts as not playing).</summary>
    public bool IsPlaying
    {
        get
        {
            if (_main.Active && !_main.Paused)
            {
                return true;
            }

            if (_shots is not null)
            {
                foreach (ref readonly Voice v in _shots.AsSpan())
                {
                    if (v.Active && !v.Paused)
                    {
                        return true;
                    }
                }
            }

            return false;
        }
    }

    public bool IsPaused => _main.Active && _main.Paused;

    /// <summary>Seconds into <see cref="Clip"/> of the source's own voice.</summary>
    public float Time
    {
        get => _main.Active ? (float)_main.Time : 0f;
        set
        {
            if (_main.Active && _main.Clip is not null)
            {
                _main.Time = Math.Clamp(value, 0f, _main.Clip.Length);
            }
        }
    }

    /// <summary>One-shots currently sounding.</summary>
    public int OneShotCount
    {
        get
        {
            int n = 0;
            if (_shots is not null)
            {
                foreach (ref readonly Voice v in _shots.AsSpan())
                {
                    n += v.Active ? 1 : 0;
                }
            }

            return n;
        }
    }

    /// <summary>What the source's own voice is heard at: its volume, muting, distance, the listener volume and focus.</summary>
    public float EffectiveVolume => VoiceVolume(1f) * (_system?.MasterVolume ?? AudioListener.Volume);

    /// <summary>Plays <see cref="Clip"/> from the start on the source's own voice.</summary>
    public void Play()
    {
        // A disabled source cannot play, so it can never be left 'playing' with nothing advancing it.
        if (Clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        _main.Start(Clip, 1f, oneShot: false);
        EnsureRegistered();
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever plays; overlapping plays are fine.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        _shots ??= new Voice[4];
        int free = -1;
        for (int i = 0; i < _shots.Length; i++)
        {
            if (!_shots[i].Active && _shots[i].Native is null)
            {
                free = i;
                break;
            }
        }

        if (free < 0)
        {
            free = _shots.Length;
            Array.Resize(ref _shots, _shots.Length * 2);
        }

        _shots[free].Start(clip, Math.Clamp(volumeScale, 0f, 4f), oneShot: true);
        EnsureRegistered();
    }

    /// <summary>Stops the own voice and every one-shot.</summary>
    public void Stop()
    {
        _main.Active = false;
        if (_shots is not null)
        {
            foreach (ref Voice v in _shots.AsSpan())
            {
                v.Active = false;
            }
        }
    }

    public void Pause() => SetPaused(true);

    public void UnPause() => SetPaused(false);

    internal ref Voice MainVoice => ref _main;

    internal Span<Voice> Shots => _shots;

    internal AudioSystem? System
    {
        get => _system;
        set => _system = value;
    }

    /// <summary>The source's part of a voice's volume (the listener and focus are the device's master volume).</summary>
    internal float VoiceVolume(float scale)
    {
        if (Mute)
        {
            return 0f;
        }

        float v = _volume * scale;
        if (SpatialBlend > 0f && AudioListener.Active is { } listener && listener.Exists())
        {
            float d = Vector3.Distance(listener.Transform.Position, Transform.Position);
            v *= 1f + ((Attenuation(d) - 1f) * Math.Clamp(SpatialBlend, 0f, 1f));
        }

        return v;
    }

    /// <summary>Moves every playing voice on by <paramref name="seconds"/> of real time.</summary>
    internal void Advance(float seconds)
    {
        _main.Advance(seconds * _pitch, Loop);
        if (_shots is not null)
        {
            foreach (ref Voice v in _shots.AsSpan())
            {
                v.Advance(seconds * _pitch, loop: false);
            }
        }
    }

    // The one-shot voices are made with the source (while its scene loads, or as a pooled copy is
    // made), not at its first shot in play.
    protected override void Awake() => _shots ??= new Voice[4];

    protected internal override void OnCloned(Component original) => _shots = new Voice[4];

    protected override void OnEnable()
    {
        EnsureRegistered();
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        Stop();
        _system?.Unregister(this);
    }

    private float Attenuation(float distance)
    {
        float min = MathF.Max(MinDistance, 0.01f);
        if (distance >= MaxDistance)
        {
            return 0f;
        }

        return distance <= min ? 1f : min / distance;
    }

    private void SetPaused(bool paused)
    {
        _main.Paused = paused && _main.Active;
        if (_shots is not null)
        {
            foreach (ref Voice v in _shots.AsSpan())
            {
                v.Paused = paused && v.Active;
            }
        }
    }

    private void EnsureRegistered()
    {
        if (_system is null && IsActiveAndEnabled && Engine.CurrentOrNull is { } engine)
        {
            engine.GetSystem<AudioSystem>().Register(this);
        }
    }
}

/// <summary>One play of a clip: its logical position, and the device sound it holds while it sounds.</summary>
internal struct Voice
{
    public AudioClip? Clip;
    public double Time;
    public float Scale;
    public bool Active;
    public bool Paused;
    public bool OneShot;

    /// <summary>Set by a (re)start; the device sound starts from the top at the next sync.</summary>
    public bool Restart;

    // Device side, owned by the audio system.
    public NativeClip? Native;
    public int Slot;
    public float PushedVolume;
    public float PushedPitch;
    public bool NativePaused;

    public void Start(AudioClip clip, float scale, bool oneShot)
    {
        Clip = clip;
        Time = 0;
        Scale = scale;
        Active = true;
        Paused = false;
        OneShot = oneShot;
        Restart = true;
    }

    public void Advance(double seconds, bool loop)
    {
        if (!Active || Paused || Clip is null)
        {
            return;
        }

        Time += seconds;
        double length = Clip.Length;
        if (Time < length)
        {
            return;
        }

        if (loop && length > 0)
        {
            Time %= length;
        }
        else
        {
            Time = length;
            Active = false;
        }
    }
}
