using Korvane.Platform.Audio;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Game.Effects;

/// <summary>
/// An effect's sound, played when the effect starts, unless that sound has already started
/// <see cref="MaxPerWindow"/> times in the last <see cref="Window"/> seconds: a hundred impacts in a
/// burst of fire sound like a burst, not like a hundred voices.
/// </summary>
public sealed class EffectSound : Component
{
    public AudioClip? Clip;

    public float Volume = 1f;

    public int MaxPerWindow = 4;

    public float Window = 0.1f;

    [NonCloned]
    private AudioSource? _source;

    /// <summary>This start played the sound.</summary>
    public bool Played { get; private set; }

    protected override void Awake()
    {
        _source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>(a =>
        {
            a.PlayOnAwake = false;
            a.SpatialBlend = 1f;
            a.MinDistance = 6f;
            a.MaxDistance = 220f;
        });
    }

    protected override void OnEnable()
    {
        Played = false;
        if (Clip is null || _source is null || !Engine.Current.GetService<Budget>().Allow(Clip, Time.GameTime, Window, MaxPerWindow))
        {
            return;
        }

        _source.Volume = Volume;
        _source.Clip = Clip;
        _source.Play();
        Played = true;
    }

    /// <summary>How many times each effect sound started in its current window.</summary>
    internal sealed class Budget
    {
        private readonly Dictionary<AudioClip, (float Start, int Count)> _windows = new(ReferenceEqualityComparer.Instance);

        public bool Allow(AudioClip clip, float now, float window, int max)
        {
            (float start, int count) = _windows.TryGetValue(clip, out var w) ? w : (float.NegativeInfinity, 0);
            if (now - start >= window)
            {
                start = now;
                count = 0;
            }

            if (count >= max)
            {
                return false;
            }

            _windows[clip] = (start, count + 1);
            return true;
        }
    }
}
