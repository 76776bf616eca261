/*
 * Checks the factor by which a quality tier shrinks the world's render target, and how a stored
 * percentage replaces it. Sizes are computed by ScaledSize from the window size, without an engine
 * or a window.
 */
using Korvane.Platform.Rendering;
using Korvane.Platform.Settings;

namespace Korvane.Platform.Tests.Rendering;

public class RenderScaleTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 19.1.7, 256 bits)", RenderQualityChoice.Auto, true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", RenderQualityChoice.Auto, false)]
    [InlineData("llvmpipe (LLVM 19.1.7, 256 bits)", RenderQualityChoice.High, false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", RenderQualityChoice.Low, true)]
    public void Only_the_low_tier_draws_the_world_below_the_window_size(string renderer, RenderQualityChoice choice, bool scaled)
    {
        RenderQuality q = RenderQuality.For(choice, renderer);
        if (scaled)
        {
            Assert.InRange(q.RenderScale, 0.5f, 0.9f);
        }
        else
        {
            Assert.Equal(1f, q.RenderScale);
            Assert.Equal((1280, 720), q.ScaledSize(1280, 720));
        }
    }

    /// <summary>
    /// Stored values of 10 and 250 are ignored, so 1280 by 720 falls back to the tier's 0.5 and
    /// gives 640 by 360. Half of a 1 by 1 window is held at one pixel.
    /// </summary>
    [Theory]
    [InlineData(0, 1280, 720, 0.5f, 640, 360)]
    [InlineData(0, 1, 1, 0.5f, 1, 1)] // a minimised window still gets a target
    [InlineData(75, 1920, 1080, 0.75f, 1440, 810)]
    [InlineData(100, 1280, 720, 1f, 1280, 720)]
    [InlineData(10, 1280, 720, 0.5f, 640, 360)] // out of range: the tier's own scale
    [InlineData(250, 1280, 720, 0.5f, 640, 360)]
    public void The_stored_scale_overrides_the_tier_within_range(int storedPercent, int w, int h, float tierScale, int expectW, int expectH)
    {
        using SettingsStore settings = SettingsStore.InMemory();
        settings.SetInt(RenderQuality.ScaleSettingKey, storedPercent);
        // The with expression makes a copy, so the shared Low tier keeps its own scale for other
        // tests.
        RenderQuality q = (RenderQuality.Low with { RenderScale = tierScale }).WithStoredScale(settings);
        Assert.Equal((expectW, expectH), q.ScaledSize(w, h));
    }
}
