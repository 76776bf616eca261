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

    // A copy (a pooled effect, made while its scene loads) gets its voice then, not at its first start in play.
    protected override void OnCloned(Component original)
    {
        _source = GetComponent<AudioSource>();
        if (Clip is not null)
        {
            Engine.CurrentOrNull?.GetService<Budget>().Prepare(Clip);
        }
    }

    protected override void Awake()
    {
        if (_source is not null)
        {
            return;
        }

        _source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>(Configure);
    }

    /// <summary>How an effect's voice sounds: placed in the world, heard up to 220 m away.</summary>
    public static void Configure(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        source.PlayOnAwake = false;
        source.SpatialBlend = 1f;
        source.MinDistance = 6f;
        source.MaxDistance = 220f;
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

        /// <summary>Makes room for <paramref name="clip"/>'s window before its first start.</summary>
        public void Prepare(AudioClip clip) => _windows.TryAdd(clip, (float.NegativeInfinity, 0));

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
