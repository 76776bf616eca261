/*
 * Exercises FreeModeManager from a mission's offer at a marker to its acceptance, countdown and
 * result. Tests build a FreeModeRig, step it with Frames or Seconds, move the robot with Place,
 * and then read the panels and the manager's fields. Simple missions are accepted by calling the
 * manager after one frame has run, coin missions through the rig's AcceptCoinMissionAtMarker. The
 * state that links the steps is isMissionAssigned, stop, timeLeft, enemyCount and
 * currentCointController, where -1 stands for no coin marker.
 */
using System.Numerics;
using Korvane.Game.Freemode;
using Korvane.Platform.Kits.MiniMap;
using Korvane.Platform.Objects;

namespace Korvane.Game.Tests.Freemode;

/// <summary>Offers, answers, countdowns and results of both kinds of free-roam mission.</summary>
public sealed class MissionCycleTests
{
    [Fact]
    public void Reaching_a_marker_offers_its_mission_and_leaving_it_takes_the_offer_back()
    {
        using var rig = new FreeModeRig();
        rig.Frames(1);

        rig.Place(rig.Robot, rig.MissionMarker.Transform.Position);
        Assert.True(rig.MissionPanel.ActiveSelf);
        rig.Place(rig.Robot, Vector3.Zero);
        Assert.False(rig.MissionPanel.ActiveSelf);

        rig.Place(rig.Robot, rig.CoinMarker.Transform.Position);
        Assert.True(rig.CoinPanel.ActiveSelf);
        // Entering the coin marker stores that mission's index, 0 here, before anything is
        // accepted. Leaving must put back -1, or a later step would still take the robot to be at
        // a coin marker.
        Assert.Equal(0, rig.Manager.currentCointController);
        rig.Place(rig.Robot, Vector3.Zero);
        Assert.False(rig.CoinPanel.ActiveSelf);
        Assert.Equal(-1, rig.Manager.currentCointController);
        Assert.False(rig.Manager.isMissionAssigned);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Accepting_starts_a_whole_second_countdown_in_its_kind_s_range_and_hides_the_markers(bool coins)
    {
        // The countdown length is random, so forty seeds, each with a fresh rig, sample the range.
        // Seeding comes before the acceptance because that is when the length is drawn.
        for (int seed = 0; seed < 40; seed++)
        {
            using var rig = new FreeModeRig();
            rig.Engine.Random.Seed(seed);
            if (coins)
            {
                rig.AcceptCoinMissionAtMarker();
            }
            else
            {
                rig.Frames(1);
                rig.Manager.EnableMissionPanel();
                rig.Manager.AcceptMission();
            }

            float t = rig.Manager.timeLeft;
            // A whole number here also shows that no frame has yet taken time off the countdown; a
            // single frame of 1/60 s would leave a fraction.
            Assert.Equal(MathF.Floor(t), t);
            Assert.InRange(t, coins ? 60f : 120f, coins ? 119f : 239f);
            Assert.True(rig.Manager.isMissionAssigned);
            Assert.False(rig.Manager.stop);
            Assert.False(rig.MissionPanel.ActiveSelf || rig.CoinPanel.ActiveSelf);
            Assert.True(rig.TimerPanel.ActiveSelf && rig.CounterPanel.ActiveSelf);
            Assert.Equal(coins ? "4" : "10", rig.Counter.Text);
            Assert.False(rig.MissionMarker.ActiveSelf || rig.CoinMarker.ActiveSelf);
            // A hidden marker object is not enough: its mini-map icon has a flag of its own, which
            // has to be set as well.
            Assert.True(rig.MissionMarker.GetComponent<MiniMapMarker>()!.Hidden);
        }
    }

    [Theory]
    [InlineData("decline simple")]
    [InlineData("decline coin")]
    [InlineData("reject simple")]
    [InlineData("reject coin")]
    public void Declining_closes_both_offers_and_rejecting_closes_only_its_own(string answer)
    {
        using var rig = new FreeModeRig();
        rig.Frames(1);
        // Both offers are opened by hand, which walking could not do at one marker, so the asserts
        // can tell which panel an answer closes.
        rig.Manager.EnableMissionPanel();
        rig.Manager.EnableCoinMissionPanel();

        switch (answer)
        {
            case "reject simple":
                rig.Manager.RejectSimpleMission();
                break;
            case "reject coin":
                rig.Manager.RejectCoinMission();
                break;
            // Both decline answers end in the same DeclineMission call, so the expected result is
            // the same for the two kinds.
            default:
                rig.Manager.DeclineMission();
                break;
        }

        // Each panel survives only the other kind's rejection: "reject coin" leaves the simple
        // offer up, "reject simple" leaves the coin offer up, and for the decline rows both
        // comparisons are false.
        Assert.Equal(answer == "reject coin", rig.MissionPanel.ActiveSelf);
        Assert.Equal(answer == "reject simple", rig.CoinPanel.ActiveSelf);
        Assert.False(rig.Manager.isMissionAssigned);
        Assert.True(rig.MissionMarker.ActiveSelf && rig.CoinMarker.ActiveSelf);
        Assert.False(rig.TimerPanel.ActiveSelf);
        Assert.Equal(0, rig.Manager.totalScore);
    }

    [Theory]
    [InlineData(65.4f, "01:05")]
    [InlineData(9.99f, "00:09")]
    [InlineData(124.5f, "02:04")]
    [InlineData(0.01f, "00:00")]
    public void The_countdown_shows_minutes_and_seconds_with_two_digits(float from, string shown)
    {
        using var rig = new FreeModeRig();
        rig.Frames(1);
        // The flag is set by hand because AcceptMission would draw a random length, and this test
        // needs an exact one.
        rig.Manager.isMissionAssigned = true;
        // One frame's time is added because the frame run below takes it off again before the
        // label is read. Fractions are cut, not rounded: 65.4 s reads 01:05 and 9.99 s reads
        // 00:09.
        rig.Manager.StartTimer(from + (float)FreeModeRig.Frame);

        rig.Frames(1);

        Assert.Equal(shown, rig.TimerLabel.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_mission_that_runs_out_shows_00_00_and_mission_over_until_closed(bool coins)
    {
        using var rig = new FreeModeRig();
        if (coins)
        {
            rig.AcceptCoinMissionAtMarker();
        }
        else
        {
            rig.Frames(1);
            rig.Manager.AcceptMission();
        }

        // Stops half a second before the end to show that the result is not up early; the 0.6 s
        // that follow pass zero with 0.1 s to spare.
        rig.Seconds(rig.Manager.timeLeft - 0.5);
        Assert.False(rig.Over.ActiveSelf);
        rig.Seconds(0.6);

        Assert.Equal("00:00", rig.TimerLabel.Text);
        Assert.True(rig.Manager.stop);
        Assert.True(rig.Over.ActiveSelf);
        Assert.False(rig.TimerPanel.ActiveSelf);
        Assert.True(rig.CounterPanel.ActiveSelf);
        // Running out does not end the assignment. The mission stays assigned, with its counter on
        // screen, until MissionFailedClickClose clears both.
        Assert.True(rig.Manager.isMissionAssigned);
        float frozen = rig.Manager.timeLeft;
        rig.Seconds(1);
        // Exact equality is intended: once stop is set, a further second of frames must not change
        // timeLeft at all.
        Assert.Equal(frozen, rig.Manager.timeLeft);

        rig.Manager.MissionFailedClickClose();
        Assert.False(rig.Over.ActiveSelf || rig.CounterPanel.ActiveSelf || rig.TimerPanel.ActiveSelf);
        Assert.False(rig.Manager.isMissionAssigned);
        Assert.Equal(10, rig.Manager.enemyCount);
        Assert.True(rig.MissionMarker.ActiveSelf && rig.CoinMarker.ActiveSelf);
        Assert.False(rig.MissionMarker.GetComponent<MiniMapMarker>()!.Hidden, "the marker is back on the mini-map");
        Assert.Equal(0, rig.Manager.totalScore);
    }

    [Fact]
    public void A_simple_mission_counts_down_its_kills_and_the_tenth_pays_exactly_300()
    {
        using var rig = new FreeModeRig();
        rig.Frames(1);
        rig.Manager.totalScore = 40;
        // With no mission assigned a kill is not counted, so enemyCount stays at its full 10.
        rig.Manager.CountMissionKill();
        Assert.Equal(10, rig.Manager.enemyCount);

        rig.Manager.AcceptMission();
        // Nine kills take the counter from 10 to 1 and leave the mission running, so that the
        // single call after the loop is the one that completes it.
        for (int i = 0; i < 9; i++)
        {
            rig.Manager.CountMissionKill();
        }

        Assert.Equal("1", rig.Counter.Text);
        Assert.True(rig.Manager.isMissionAssigned);
        rig.Manager.CountMissionKill();

        // The 40 points held before the mission are kept: 40 + 300 = 340.
        Assert.Equal(340, rig.Manager.totalScore);
        Assert.Equal("340", rig.Score.Text);
        Assert.True(rig.Complete.ActiveSelf);
        Assert.False(rig.Manager.isMissionAssigned);
        Assert.False(rig.TimerPanel.ActiveSelf || rig.CounterPanel.ActiveSelf);
        Assert.Equal(10, rig.Manager.enemyCount);
        Assert.True(rig.MissionMarker.ActiveSelf);
        // Completion has reset enemyCount to 10 and cleared the assignment, so one more kill must
        // neither count nor pay again.
        rig.Manager.CountMissionKill();
        Assert.Equal(340, rig.Manager.totalScore);
    }

    [Theory]
    [InlineData(0, 80f, 119f, "4")]
    [InlineData(-1, 80f, 139f, "10")]
    public void A_watched_video_restarts_the_countdown_of_the_current_kind(int current, float low, float high, string counter)
    {
        using var rig = new FreeModeRig();
        rig.AcceptCoinMissionAtMarker();
        // Both rows accept a coin mission and then overwrite the index. With -1 the restart gives
        // a counter of 10, so the kind is chosen by currentCointController and not by the mission
        // that was accepted.
        rig.Manager.currentCointController = current;
        rig.Seconds(3);

        rig.Manager.rewardVideoComplete();

        Assert.InRange(rig.Manager.timeLeft, low, high);
        Assert.Equal(MathF.Floor(rig.Manager.timeLeft), rig.Manager.timeLeft);
        Assert.Equal(counter, rig.Counter.Text);
        Assert.False(rig.Manager.stop);
    }

    [Fact]
    public void A_marker_reached_while_a_mission_runs_shows_the_notice_for_2_s_after_the_last_entry_and_offers_nothing()
    {
        using var rig = new FreeModeRig();
        rig.AcceptCoinMissionAtMarker();
        // The robot steps away first, so that the move back onto a marker below counts as a new
        // entry.
        rig.Place(rig.Robot, Vector3.Zero);

        // Markers hide while a mission runs; one the scene shows anyway still refuses.
        rig.MissionMarker.SetActive(true);
        rig.Place(rig.Robot, rig.MissionMarker.Transform.Position);
        Assert.True(rig.AlreadyAssigned.ActiveSelf);
        // The second entry comes about 1 s after the first. At 1.8 s after it the first entry's 2
        // s are long over, yet the notice is still up; at 2.1 s it has gone, so the time runs from
        // the last entry.
        rig.Seconds(1);
        rig.Place(rig.Robot, Vector3.Zero);
        rig.Place(rig.Robot, rig.MissionMarker.Transform.Position);
        rig.Seconds(1.8);
        Assert.True(rig.AlreadyAssigned.ActiveSelf);
        rig.Seconds(0.3);

        Assert.False(rig.AlreadyAssigned.ActiveSelf);
        Assert.False(rig.MissionPanel.ActiveSelf);
    }

    [Fact]
    public void Leaving_a_coin_marker_while_its_mission_runs_forgets_the_marker_but_not_the_mission()
    {
        using var rig = new FreeModeRig();
        rig.AcceptCoinMissionAtMarker();
        rig.CoinMarker.SetActive(true);
        // Half a unit off centre is still within the marker's reach, so the index stays 0 and no
        // offer opens during the mission.
        rig.Place(rig.Robot, rig.CoinMarker.Transform.Position + new Vector3(0.5f, 0f, 0f));
        Assert.False(rig.CoinPanel.ActiveSelf);
        Assert.Equal(0, rig.Manager.currentCointController);

        rig.Place(rig.Robot, Vector3.Zero);

        Assert.Equal(-1, rig.Manager.currentCointController);
        // The running coin mission is remembered apart from currentCointController, which is why
        // it survives the index going back to -1.
        Assert.True(rig.Manager.IsCoinMissionRunning(rig.CoinMission));
    }
}
