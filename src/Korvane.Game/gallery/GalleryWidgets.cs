/*
 * Computes the fills from game time every frame, so they need no stored state, and skips each
 * widget left null.
 */
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;
using Korvane.Platform.Ui;

namespace Korvane.Game.Gallery;

/// <summary>Animates the panel's fills and keeps its value labels current (no allocation per frame).</summary>
public sealed class GalleryWidgets : Component
{
    public Image? Dial;

    public Image? Bar;

    public Text? BarValue;

    public Slider? Slider;

    public Text? SliderValue;

    protected override void Update()
    {
        float t = Time.GameTime;
        if (Dial is not null)
        {
            Dial.FillAmount = (t * 0.3f) % 1f;
        }

        if (Bar is not null)
        {
            // Swings between 0.05 and 0.95, so the bar is never quite empty or full; at t = 0 it
            // is 0.5, labelled 50%.
            float v = 0.5f + (0.45f * MathF.Sin(t * 1.1f));
            Bar.FillAmount = v;
            BarValue?.SetText(v, "0%");
        }

        if (Slider is not null)
        {
            SliderValue?.SetText(Slider.NormalizedValue, "0%");
        }
    }
}
