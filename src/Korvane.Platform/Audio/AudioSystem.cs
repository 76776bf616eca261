using Korvane.Platform.Diagnostics;
using Korvane.Platform.Hosting;

namespace Korvane.Platform.Audio;

/// <summary>
/// Runs the sound of one engine. At the start of each frame every playing voice moves on by the
/// real frame time (a device plays in real time, whatever the game's time scale); at the end of the
/// frame the voices are mirrored onto the audio device, when one is open. Only a window host opens
/// the device (<see cref="TryOpenDevice"/>); without one the game runs silent with the same states.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioSource?> _sources = new();
    private readonly Dictionary<AudioSource, int> _slots = new(ReferenceEqualityComparer.Instance);
    private RaylibAudio? _device;
    private float _listenerVolume = 1f;
    private float _focus = 1f;
    private bool _warned;
    private bool _holes;

    public override int Order => 900;

    /// <summary>The global volume (see <see cref="AudioListener.Volume"/>).</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Lowered by the window host while the window is in the background (1 = focused).</summary>
    public float FocusVolumeFactor
    {
        get => _focus;
        set => _focus = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>What every voice is scaled by: the listener volume and the focus factor.</summary>
    public float MasterVolume => _listenerVolume * _focus;

    public bool DeviceOpen => _device is not null;

    /// <summary>Enabled sources the system keeps track of.</summary>
    public int SourceCount => _slots.Count;

    /// <summary>Device sounds playing after the last frame's sync (0 without a device).</summary>
    public int DeviceVoiceCount { get; private set; }

    internal AudioListener? Listener { get; set; }

    /// <summary>
    /// Opens the audio device (window hosts only). Without a device the game runs silent: one
    /// warning, and false; asking again does not warn again.
    /// </summary>
    public bool TryOpenDevice()
    {
        if (_device is not null)
        {
            return true;
        }

        if (_warned)
        {
            // Asked and failed before: the device will not appear; do not probe (and log) again.
            return false;
        }

        if (RaylibAudio.TryOpen(out string reason))
        {
            _device = new RaylibAudio();
            return true;
        }

        _warned = true;
        Log.Warn($"no audio device ({reason}); running silent");
        return false;
    }

    internal void Register(AudioSource source)
    {
        if (_slots.ContainsKey(source))
        {
            return;
        }

        source.System = this;
        _slots[source] = _sources.Count;
        _sources.Add(source);
    }

    internal void Unregister(AudioSource source)
    {
        if (!_slots.Remove(source, out int slot))
        {
            return;
        }

        ReleaseVoices(source);
        source.System = null;
        _sources[slot] = null;
        _holes = true;
    }

    protected internal override void BeginFrame()
    {
        float dt = Engine.Clock.RealDeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        List<AudioSource?> sources = _sources;
        for (int i = 0; i < sources.Count; i++)
        {
            sources[i]?.Advance(dt);
        }
    }

    protected internal override void EndFrame()
    {
        if (_holes)
        {
            Compact();
        }

        if (_device is null)
        {
            return;
        }

        _device.SetMasterVolume(MasterVolume);
        DeviceVoiceCount = 0;
        List<AudioSource?> sources = _sources;
        for (int i = 0; i < sources.Count; i++)
        {
            AudioSource? source = sources[i];
            if (source is null)
            {
                continue;
            }

            Sync(source, ref source.MainVoice, loop: source.Loop);
            Span<Voice> shots = source.Shots;
            for (int j = 0; j < shots.Length; j++)
            {
                Sync(source, ref shots[j], loop: false);
            }
        }
    }

    protected internal override void Shutdown()
    {
        for (int i = 0; i < _sources.Count; i++)
        {
            if (_sources[i] is { } s)
            {
                ReleaseVoices(s);
                s.System = null;
            }
        }

        _sources.Clear();
        _slots.Clear();
        _device?.Close();
        _device = null;
    }

    private static void Release(ref Voice voice)
    {
        if (voice.Native is not null)
        {
            RaylibAudio.Release(voice.Native, voice.Slot);
            voice.Native = null;
        }
    }

    private void Sync(AudioSource source, ref Voice voice, bool loop)
    {
        if (!voice.Active)
        {
            Release(ref voice);
            return;
        }

        if (voice.Native is not null && voice.Restart && !ReferenceEquals(voice.Native, _device!.Upload(voice.Clip!)))
        {
            // Restarted with another clip: give back the old clip's sound.
            Release(ref voice);
        }

        float volume = source.VoiceVolume(voice.Scale);
        float pitch = source.Pitch;
        bool paused = voice.Paused || pitch < 0.01f;
        if (voice.Native is null)
        {
            NativeClip? native = _device!.Upload(voice.Clip!);
            if (native is null)
            {
                return;
            }

            voice.Native = native;
            voice.Slot = RaylibAudio.Acquire(native);
            voice.Restart = true;
        }

        if (voice.Restart)
        {
            voice.Restart = false;
            RaylibAudio.Play(voice.Native, voice.Slot, volume, pitch);
            voice.PushedVolume = volume;
            voice.PushedPitch = pitch;
            voice.NativePaused = false;
        }

        if (volume != voice.PushedVolume)
        {
            voice.PushedVolume = volume;
            RaylibAudio.SetVolume(voice.Native, voice.Slot, volume);
        }

        if (pitch != voice.PushedPitch)
        {
            voice.PushedPitch = pitch;
            RaylibAudio.SetPitch(voice.Native, voice.Slot, pitch);
        }

        if (paused != voice.NativePaused)
        {
            voice.NativePaused = paused;
            RaylibAudio.SetPaused(voice.Native, voice.Slot, paused);
        }

        if (!paused)
        {
            bool playing = RaylibAudio.IsPlaying(voice.Native, voice.Slot);
            if (loop && !playing)
            {
                // Device sounds do not loop by themselves: start the next round.
                RaylibAudio.Play(voice.Native, voice.Slot, volume, pitch);
                playing = true;
            }

            DeviceVoiceCount += playing ? 1 : 0;
        }
    }

    private void ReleaseVoices(AudioSource source)
    {
        if (_device is null)
        {
            return;
        }

        Release(ref source.MainVoice);
        Span<Voice> shots = source.Shots;
        for (int j = 0; j < shots.Length; j++)
        {
            Release(ref shots[j]);
        }
    }

    private void Compact()
    {
        _holes = false;
        int w = 0;
        for (int r = 0; r < _sources.Count; r++)
        {
            AudioSource? s = _sources[r];
            if (s is null)
            {
                continue;
            }

            _sources[w] = s;
            _slots[s] = w;
            w++;
        }

        _sources.RemoveRange(w, _sources.Count - w);
    }
}
