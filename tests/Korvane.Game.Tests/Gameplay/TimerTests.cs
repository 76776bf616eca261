/*
 * Steps the level countdown frame by frame at 60 frames a second and checks the label, the stop
 * flag and what follows when time runs out. The countdown rests until the mission box is confirmed
 * or StartTimer is called.
 */
namespace Korvane.Game.Tests.Gameplay;

/// <summary>The level countdown's label and its time-out.</summary>
public sealed class TimerTests
{
    /// <summary>
    /// Fractions are cut off, not rounded: 125 s less one frame is 124.98 and shows 02:04. The
    /// added 1/60 makes up for the one frame that is run, so 600 s is read exactly at 10:00.
    /// </summary>
    [Theory]
    [InlineData(125f, 1, "02:04")]
    [InlineData(599.5f + (1f / 60f), 1, "09:59")]
    [InlineData(600f + (1f / 60f), 1, "10:00")]
    [InlineData(0.9f, 1, "00:00")]
    [InlineData(61f, 60, "01:00")]
    public void The_label_shows_whole_minutes_and_seconds_left(float from, int frames, string expected)
    {
        using var rig = new GameplayRig(settings: s => GameplayRig.Career(s, 1));
        rig.Frames(1);

        rig.Timer.StartTimer(from);
        rig.Frames(frames);

        Assert.Equal(expected, rig.TimerLabel.Text);
        Assert.False(rig.Timer.stop);
    }

    [Fact]
    public void Running_out_stops_the_countdown_and_shows_the_loss_screen_on_the_next_frame()
    {
        using var rig = new GameplayRig(settings: s => GameplayRig.Career(s, 1));
        rig.Frames(1);
        rig.Timer.StartTimer(125f);
        int frames = 0;
        while (!rig.Timer.stop)
        {
            // Below one second the label must already read 00:00, and it may not go negative.
            Assert.True(rig.Timer.timeLeft >= 1f || rig.TimerLabel.Text == "00:00", rig.TimerLabel.Text);
            rig.Frames(1);
            frames++;
        }

        // 125 seconds at 60 frames each.
        Assert.Equal(7500, frames);
        Assert.Equal("00:00", rig.TimerLabel.Text);
        Assert.True(rig.Game.gameOver);
        // The run is over in the frame that stops the timer, but the loss screen needs one more.
        Assert.False(rig.Lose.ActiveSelf);
        rig.Frames(1);
        Assert.True(rig.Lose.ActiveSelf);
        Assert.Equal(1, rig.Events("Level 1 Lost"));
        rig.Frames(5);
        Assert.Equal("00:00", rig.TimerLabel.Text);
    }

    [Fact]
    public void The_mission_box_OK_starts_the_level_time_and_reports_the_start()
    {
        using var rig = new GameplayRig(settings: s => GameplayRig.Career(s, 3));
        rig.Frames(1);
        Assert.True(rig.Timer.stop);

        rig.Game.DeactiveMissionDialog();

        Assert.False(rig.Timer.stop);
        Assert.Equal(120f, rig.Timer.totalTime);
        Assert.Equal(1, rig.Events("Level 3 Start"));
        Assert.False(rig.MissionBox.ActiveSelf);
    }
}
