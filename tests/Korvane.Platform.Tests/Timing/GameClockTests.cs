/*
 * Pins down how the engine clock treats its time scale and the length of a frame. Scales above the
 * maximum are clamped with a warning, while negative and non-finite ones throw and leave the old
 * scale in place. Frame lengths are scaled, capped, and then compared with real time and with the
 * time handed to the fixed steps.
 */
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Timing;

namespace Korvane.Platform.Tests.Timing;

public class GameClockTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(10f, 10f)]
    [InlineData(10.5f, 10f)]
    [InlineData(1e30f, 10f)]
    [InlineData(float.MaxValue, 10f)]
    public void The_time_scale_takes_0_to_10_and_larger_values_as_10(float asked, float kept)
    {
        using var engine = TestEngine.Create();
        var warnings = new List<string>();
        void Sink(LogLevel level, string message)
        {
            if (level == LogLevel.Warning)
            {
                warnings.Add(message);
            }
        }

        // Log is static and outlives the engine, so the sink comes off in the finally block even
        // when the setter throws; otherwise it would go on collecting messages from later tests.
        Log.AddSink(Sink);
        try
        {
            engine.Clock.TimeScale = asked;
        }
        finally
        {
            Log.RemoveSink(Sink);
        }

        Assert.Equal(kept, engine.Clock.TimeScale);
        Assert.Equal(asked > GameClock.MaximumTimeScale ? 1 : 0, warnings.Count(w => w.Contains("time scale", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-1f)]
    public void A_time_scale_that_is_not_a_number_from_0_up_is_refused_and_the_old_one_kept(float asked)
    {
        using var engine = TestEngine.Create();
        engine.Clock.TimeScale = 2f;

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => engine.Clock.TimeScale = asked);

        Assert.Contains("from 0 to 10", e.Message, StringComparison.Ordinal);
        Assert.Equal(2f, engine.Clock.TimeScale);
    }

    /// <summary>
    /// The cap applies after scaling: 0.5 s at scale 0.1 gives 0.05 s, where capping first would
    /// give 0.01 s. Likewise 1/60 s at scale 10 would be 0.167 s and is cut to 0.1 s. A frame time
    /// that is not finite advances nothing.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 1f, 1.0 / 60)]
    [InlineData(0.15, 1f, 0.1)]
    [InlineData(5.0, 1f, 0.1)]
    [InlineData(1.0 / 60, 10f, 0.1)]
    [InlineData(1.0 / 60, 5f, 5.0 / 60)]
    [InlineData(0.5, 0.1f, 0.05)]
    [InlineData(double.PositiveInfinity, 1f, 0.0)]
    [InlineData(double.NaN, 1f, 0.0)]
    public void A_frame_advances_its_real_time_scaled_and_at_most_a_tenth_of_a_second_of_game_time(double real, float scale, double game)
    {
        using var engine = TestEngine.Create();
        engine.Clock.TimeScale = scale;

        engine.RunFrame(real);

        Assert.Equal(game, engine.Clock.FrameDeltaTime, 1e-6);
        // Real time is neither scaled nor capped: the 5 s frame adds all 5 s here but only 0.1 s
        // of game time.
        Assert.Equal(double.IsFinite(real) ? real : 0.0, engine.Clock.RealTime, 1e-9);

        // Physics covers the same game time, so nothing moves further than one frame's worth of steps.
        Assert.Equal(engine.Clock.FrameGameTime, engine.Clock.FixedTime + engine.Clock.Accumulator, 1e-6);
    }
}
