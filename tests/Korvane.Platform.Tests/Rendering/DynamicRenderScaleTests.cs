/*
 * Runs DynamicRenderScale in a closed loop: Run asks FakeFrames what a frame costs at the current
 * scale, passes that to Observe, and records the scale that results, which sets the next frame's
 * cost. The tests then study the recorded list for where it settles, how often it turns back, and
 * how large and how far apart its steps are. Others feed Observe odd times by hand and expect the
 * scale to stay put. The last two check how a stored setting and RenderSystem.ScalePin take the
 * place of adapting.
 */
using Korvane.Platform.Rendering;
using Korvane.Platform.Settings;

namespace Korvane.Platform.Tests.Rendering;

/// <summary>
/// The dynamic scale against a stand-in for the machine: a frame costs a fixed part plus a part
/// that grows with the pixels drawn (the square of the scale), with seeded noise on top.
/// </summary>
public class DynamicRenderScaleTests
{
    /// <summary>
    /// Time that passes per frame at 60 frames a second. Run passes it as the elapsed time whatever
    /// the frame cost.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Costs are set in milliseconds but handed out in seconds, as Observe takes them. The fixed
    /// seed repeats the same noise on each run, and the fields can be changed to swap the scene
    /// midway.
    /// </summary>
    private sealed class FakeFrames(float fixedMs, float fullPixelsMs, float noise, int seed = 7)
    {
        private readonly Random _random = new(seed);

        public float FixedMs = fixedMs;

        public float FullPixelsMs = fullPixelsMs;

        public float Cost(float scale)
        {
            // With 4 ms fixed and 40 ms for full pixels, a scale of 0.5 costs 4 + 40 × 0.25 = 14
            // ms. Noise of 0.3 then spreads that from 9.8 to 18.2 ms.
            float ms = FixedMs + (FullPixelsMs * scale * scale);
            return ms * (1f + (noise * ((_random.NextSingle() * 2f) - 1f))) / 1000f;
        }
    }

    /// <summary>Runs <paramref name="seconds"/> of frames; returns the scale after each frame.</summary>
    private static List<float> Run(DynamicRenderScale dyn, FakeFrames frames, float seconds)
    {
        var scales = new List<float>();
        for (int i = 0; i < (int)(seconds / Frame); i++)
        {
            // The cost is taken at the scale in force before Observe, so a change shows up in the
            // measurements from the next frame on.
            dyn.Observe(frames.Cost(dyn.Scale), Frame);
            scales.Add(dyn.Scale);
        }

        return scales;
    }

    /// <summary>
    /// Counts turns between up and down. Frames without a change are skipped but the last direction
    /// is remembered, so 1, 0.9, 0.9, 0.95 is one reversal. The first move is not one, because last
    /// is still 0.
    /// </summary>
    private static int Reversals(List<float> scales)
    {
        int reversals = 0;
        int last = 0;
        for (int i = 1; i < scales.Count; i++)
        {
            int dir = Math.Sign(scales[i] - scales[i - 1]);
            if (dir != 0)
            {
                reversals += last != 0 && dir != last ? 1 : 0;
                last = dir;
            }
        }

        return reversals;
    }

    /// <summary>
    /// The starts lie on both sides of the 16.7 ms budget: 4 + 40 costs 44 ms at scale 1 but only
    /// 8.9 ms at 0.35.
    /// </summary>
    public static TheoryData<float, float, float, float> Scenes => new()
    {
        // fixed ms, ms for the full window's pixels, noise (share of the frame, either way), starting scale
        { 4f, 40f, 0f, 1f },     // heavy on pixels: comes down well below 1
        { 4f, 40f, 0.3f, 1f },   // the same, measured through 30 % jitter
        { 4f, 40f, 0.3f, 0.35f }, // and from below
        { 6f, 14f, 0.2f, 0.5f },  // light: climbs to the whole window
        { 8f, 60f, 0.25f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_scale_settles_where_the_frame_fits_the_budget_and_then_rests(float fixedMs, float fullMs, float noise, float start)
    {
        var dyn = new DynamicRenderScale(start);
        var frames = new FakeFrames(fixedMs, fullMs, noise);
        List<float> scales = Run(dyn, frames, 60f);

        float settled = scales[^1];
        // The cost is worked out again without noise, so the two limits below judge the scale
        // itself and not one jittery frame.
        float settledMs = fixedMs + (fullMs * settled * settled);
        Assert.True(settledMs <= 1000f / 60f * DynamicRenderScale.LowerAbove * 1.05f, $"settled at {settled} costing {settledMs} ms");
        // A frame cheaper than the lower limit is accepted only at MaxScale, where there is
        // nothing left to raise. Both limits allow 5 % of slack.
        Assert.True(settled >= DynamicRenderScale.MaxScale - 1e-6f || settledMs >= 1000f / 60f * DynamicRenderScale.RaiseBelow * 0.95f, $"settled at {settled} with room to spare ({settledMs} ms)");

        // Settled within 15 s, and not a single change in the 45 s after it: no hunting, whatever the noise.
        int lastChange = scales.FindLastIndex(s => s != settled);
        // Fifteen seconds is about 900 frames. FindLastIndex gives -1 for a scale that never
        // moved, which would pass here; the NotEqual at the end rules that case out.
        Assert.True(lastChange < (int)(15f / Frame), $"still changing at {lastChange * Frame:0.0} s");
        // One reversal leaves room for a single overshoot and correction on the way.
        Assert.True(Reversals(scales) <= 1, $"{Reversals(scales)} reversals: {string.Join(' ', scales.Distinct())}");
        Assert.NotEqual(start, settled);
    }

    [Fact]
    public void Changes_are_small_steps_apart_in_whole_hundredths()
    {
        var dyn = new DynamicRenderScale(1f);
        var frames = new FakeFrames(5f, 90f, 0.3f);
        List<float> scales = Run(dyn, frames, 20f);
        // The same scaler carries on, so the list runs unbroken across the change of scene. The
        // whole window falls from about 95 ms to 9 ms.
        frames.FullPixelsMs = 4f;
        scales.AddRange(Run(dyn, frames, 30f));

        // Far enough back that the first change counts as at least 16 seconds after the previous
        // one and passes the hold check.
        int lastChange = -1000;
        for (int i = 1; i < scales.Count; i++)
        {
            // An exact test against zero works because an unchanged scale is the same float.
            float step = scales[i] - scales[i - 1];
            if (step == 0f)
            {
                continue;
            }

            Assert.InRange(step, -DynamicRenderScale.MaxStepDown - 1e-4f, DynamicRenderScale.MaxStepUp + 1e-4f);
            Assert.True((i - lastChange) * Frame >= DynamicRenderScale.HoldSeconds - 1e-3f, $"two changes {(i - lastChange) * Frame:0.00} s apart");
            // A scale of 0.57 gives 57 to within three decimals and passes, while 0.575 would
            // compare 58 with 57.5 and fail.
            Assert.Equal(MathF.Round(scales[i] * 100f), scales[i] * 100f, 3);
            lastChange = i;
        }

        // It went down for the heavy scene and back up to the whole window for the light one.
        Assert.True(scales.Min() < 0.6f);
        Assert.Equal(DynamicRenderScale.MaxScale, scales[^1]);
    }

    [Fact]
    public void A_frame_no_scale_can_save_rests_at_the_least_scale_and_a_bare_one_at_the_whole_window()
    {
        var cpuBound = new DynamicRenderScale(0.5f);
        // The fixed 25 ms alone is over the 16.7 ms budget, so no scale can fit. The range also
        // demands that the scale does not rise above its start on the way down.
        Assert.All(Run(cpuBound, new FakeFrames(25f, 10f, 0.2f), 30f), s => Assert.InRange(s, DynamicRenderScale.MinScale, 0.5f));
        Assert.Equal(DynamicRenderScale.MinScale, cpuBound.Scale);

        var bare = new DynamicRenderScale(0.5f);
        // At most 3 ms plus 20 % noise, even with the whole window drawn, so the scale may only
        // climb from 0.5.
        Assert.All(Run(bare, new FakeFrames(1f, 2f, 0.2f), 30f), s => Assert.InRange(s, 0.5f, DynamicRenderScale.MaxScale));
        Assert.Equal(DynamicRenderScale.MaxScale, bare.Scale);
    }

    [Theory]
    [InlineData(2f)] // a level loading
    [InlineData(float.NaN)]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Stalls_and_nonsense_times_are_not_measurements(float frameSeconds)
    {
        var dyn = new DynamicRenderScale(0.6f);
        var frames = new FakeFrames(4f, 20f, 0f);
        // Five seconds of real frames come first, so there is a filtered time that a bad value
        // could spoil.
        Run(dyn, frames, 5f);
        float before = dyn.Scale;
        float filtered = dyn.FilteredSeconds;
        for (int i = 0; i < 200; i++)
        {
            // NaN, zero and negative times fail the comparison and are paired with a normal
            // elapsed time, while a stall passes its own length. False means no change was
            // reported.
            Assert.False(dyn.Observe(frameSeconds, frameSeconds > 0f ? frameSeconds : Frame));
        }

        Assert.Equal(before, dyn.Scale);
        Assert.Equal(filtered, dyn.FilteredSeconds);
    }

    [Fact]
    public void A_burst_of_slow_frames_from_elsewhere_on_the_machine_moves_nothing()
    {
        var dyn = new DynamicRenderScale(0.5f);
        var frames = new FakeFrames(4f, 20f, 0.1f);
        Run(dyn, frames, 20f);
        float settled = dyn.Scale;
        for (int burst = 0; burst < 5; burst++)
        {
            // A third of a second of 30 ms frames, then two seconds of the scene's own.
            for (int i = 0; i < 11; i++)
            {
                // Observe is called directly so that the elapsed time matches the slow frame.
                // Eleven frames of 30 ms make 0.33 s, well over budget but brief.
                dyn.Observe(0.03f, 0.03f);
            }

            Run(dyn, frames, 2f);
        }

        Assert.Equal(settled, dyn.Scale);
    }

    [Fact]
    public void One_slow_frame_among_good_ones_moves_nothing()
    {
        var dyn = new DynamicRenderScale(0.5f);
        var frames = new FakeFrames(4f, 20f, 0f);
        Run(dyn, frames, 20f);
        float settled = dyn.Scale;
        for (int i = 0; i < 600; i++)
        {
            // Frames 0, 120, 240, 360 and 480 take 200 ms, two seconds apart. The others cost what
            // the settled scale gives.
            dyn.Observe(i % 120 == 0 ? 0.2f : frames.Cost(dyn.Scale), Frame);
        }

        Assert.Equal(settled, dyn.Scale);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(60, false)]
    [InlineData(100, false)]
    [InlineData(10, true)] // out of range: as if unset
    public void A_stored_scale_pins_the_low_tier_and_zero_leaves_it_to_adapt(int storedPercent, bool adapts)
    {
        using SettingsStore settings = SettingsStore.InMemory();
        settings.SetInt(RenderQuality.ScaleSettingKey, storedPercent);
        // The setting is a whole percentage: 60 becomes a scale of 0.6 and turns adapting off.
        // Both 0 and the out of range 10 keep the Low tier's own scale and leave adapting on.
        RenderQuality q = RenderQuality.Low.WithStoredScale(settings);
        Assert.Equal(adapts, q.AdaptiveScale);
        Assert.Equal(adapts ? RenderQuality.Low.RenderScale : storedPercent / 100f, q.RenderScale);
        // High does not adapt for these stored values, not even for 0.
        Assert.False(RenderQuality.High.WithStoredScale(settings).AdaptiveScale);
    }

    [Fact]
    public void A_pinned_scale_is_what_the_renderer_draws_at_and_a_pin_out_of_range_is_refused()
    {
        using var engine = TestEngine.Create();
        RenderSystem rs = engine.GetSystem<RenderSystem>();
        rs.ScalePin = 0.42f;
        engine.Frames(1);
        // Read after a frame has run with the pin in place. While it is pinned there is no
        // adaptive scaler at all.
        Assert.Equal(0.42f, rs.SceneScale);
        Assert.Null(rs.AdaptiveScale);
        rs.ScalePin = null;
        engine.Frames(1);
        Assert.Equal(rs.Quality.RenderScale, rs.SceneScale);
        // The setter itself throws, so no frame is needed. NaN is tried separately because it
        // compares false with both limits, and a plain check for too low or too high would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => rs.ScalePin = 0.1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => rs.ScalePin = float.NaN);
    }
}
