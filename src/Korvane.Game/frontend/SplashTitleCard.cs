using System.Numerics;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;
using Korvane.Platform.Ui;

namespace Korvane.Game.Frontend;

/// <summary>
/// The splash's title card in motion, on game time like the splash's own wait: the title pops in,
/// the tagline fades up, a light band sweeps across the card and the ring fills over the splash's
/// length.
/// </summary>
public sealed class SplashTitleCard : Component
{
    public UiRect? title;
    public Text? tagline;
    public UiRect? sweep;
    public Image? ring;

    /// <summary>Seconds the ring takes to fill (the splash's wait).</summary>
    public float seconds = 6f;

    [NonCloned]
    private Vector2 _titleSize;

    [NonCloned]
    private float _started;

    [NonCloned]
    private Vector2 _sweepFrom;

    protected override void Start()
    {
        _started = Time.GameTime;
        if (title is not null)
        {
            _titleSize = title.SizeDelta;
        }

        if (sweep is not null)
        {
            _sweepFrom = sweep.AnchoredPosition;
        }

        Apply(0f);
    }

    protected override void Update() => Apply(Time.GameTime - _started);

    private void Apply(float t)
    {
        if (title is not null)
        {
            // Ease out with a small overshoot, settled by 0.7 s.
            float p = Math.Clamp(t / 0.7f, 0f, 1f);
            float s = 1f + (2.2f * MathF.Pow(p - 1f, 3f)) + (1.2f * MathF.Pow(p - 1f, 2f));
            title.SizeDelta = _titleSize * MathF.Max(0.05f, s);
        }

        if (tagline is not null)
        {
            tagline.Color = tagline.Color.WithAlpha(Math.Clamp((t - 0.6f) / 0.8f, 0f, 1f));
        }

        if (sweep is not null)
        {
            float cycle = (t % 2.4f) / 2.4f;
            sweep.AnchoredPosition = _sweepFrom + new Vector2(cycle * 1700f, 0f);
        }

        if (ring is not null)
        {
            ring.FillAmount = seconds > 0f ? t / seconds : 1f;
        }
    }
}
