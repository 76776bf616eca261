using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Korvane.Platform.Diagnostics;
using Raylib_cs;

namespace Korvane.Platform.Audio;

/// <summary>A clip uploaded to the device: its sound and a pool of aliases that share its samples, one per overlapping play.</summary>
internal sealed class NativeClip
{
    public Sound Master;
    public Sound[] Aliases = new Sound[2];
    public bool[] Busy = new bool[2];
    public int Count;
}

/// <summary>
/// The one place that talks to the audio library. Clips become sounds on first play; each voice
/// borrows one alias of its clip's sound for as long as it sounds, so plays of one clip overlap.
/// </summary>
internal sealed unsafe class RaylibAudio
{
    private readonly Dictionary<AudioClip, NativeClip> _clips = new(ReferenceEqualityComparer.Instance);
    private float _master = -1f;

    public static bool TryOpen(out string reason)
    {
        reason = "";
        try
        {
            QuietAlsa();
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
            {
                return true;
            }

            reason = "the audio library found no output device";
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = e.Message;
            return false;
        }
    }

    // Without a sound card, ALSA prints a screenful of its own errors on standard error while the
    // audio library probes; the one warning we log says it better. Silence ALSA's error hook.
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out IntPtr alsa))
        {
            return;
        }

        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out IntPtr setHandler))
        {
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setHandler)(&IgnoreAlsaError);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }

    public void SetMasterVolume(float volume)
    {
        if (volume != _master)
        {
            _master = volume;
            Raylib.SetMasterVolume(volume);
        }
    }

    public NativeClip? Upload(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out NativeClip? native))
        {
            return native;
        }

        if (clip.Frames == 0)
        {
            return null;
        }

        Sound sound;
        unsafe
        {
            fixed (float* data = clip.SampleArray)
            {
                // The library copies the samples into its own buffer while loading.
                var wave = new Wave
                {
                    SampleCount = (uint)clip.Frames,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = data,
                };
                sound = Raylib.LoadSoundFromWave(wave);
            }
        }

        if (!Raylib.IsSoundValid(sound))
        {
            Log.Warn($"sound '{clip.Name}' could not be loaded into the audio device; it plays silent");
            return null;
        }

        native = new NativeClip { Master = sound };
        _clips.Add(clip, native);
        return native;
    }

    public static int Acquire(NativeClip native)
    {
        for (int i = 0; i < native.Count; i++)
        {
            if (!native.Busy[i])
            {
                native.Busy[i] = true;
                return i;
            }
        }

        if (native.Count == native.Aliases.Length)
        {
            Array.Resize(ref native.Aliases, native.Count * 2);
            Array.Resize(ref native.Busy, native.Count * 2);
        }

        int slot = native.Count++;
        native.Aliases[slot] = Raylib.LoadSoundAlias(native.Master);
        native.Busy[slot] = true;
        return slot;
    }

    public static void Release(NativeClip native, int slot)
    {
        Raylib.StopSound(native.Aliases[slot]);
        native.Busy[slot] = false;
    }

    public static void Play(NativeClip native, int slot, float volume, float pitch)
    {
        Sound s = native.Aliases[slot];
        Raylib.StopSound(s);
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, DevicePitch(pitch));
        Raylib.PlaySound(s);
    }

    public static void SetVolume(NativeClip native, int slot, float volume) => Raylib.SetSoundVolume(native.Aliases[slot], volume);

    public static void SetPitch(NativeClip native, int slot, float pitch) => Raylib.SetSoundPitch(native.Aliases[slot], DevicePitch(pitch));

    public static void SetPaused(NativeClip native, int slot, bool paused)
    {
        if (paused)
        {
            Raylib.PauseSound(native.Aliases[slot]);
        }
        else
        {
            Raylib.ResumeSound(native.Aliases[slot]);
        }
    }

    public static bool IsPlaying(NativeClip native, int slot) => Raylib.IsSoundPlaying(native.Aliases[slot]);

    public void Close()
    {
        foreach (NativeClip native in _clips.Values)
        {
            for (int i = 0; i < native.Count; i++)
            {
                Raylib.StopSound(native.Aliases[i]);
                Raylib.UnloadSoundAlias(native.Aliases[i]);
            }

            Raylib.UnloadSound(native.Master);
        }

        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    // The device cannot play at rate 0; a frozen source is held paused instead.
    private static float DevicePitch(float pitch) => MathF.Max(pitch, 0.01f);
}
