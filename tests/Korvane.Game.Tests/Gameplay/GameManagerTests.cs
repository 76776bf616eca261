/*
 * Drives a GameManager inside a GameplayRig and checks what it leaves on screen, in the stored
 * settings and in the recorded analytics. Each test builds its own rig, choosing settings in the
 * constructor because the manager reads them in its first frame, then steps time and reads the
 * rig's objects. Several delays are pinned from both sides, with one check shortly before the
 * expected moment and one shortly after. Career runs here start with 150 health, so the bar's fill
 * is health divided by 150.
 */
using Korvane.Game.Core;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Game.Tests.Gameplay;

/// <summary>The game manager's rules: level set-up, objectives, health and death, score and streaks.</summary>
public sealed class GameManagerTests
{
    [Fact]
    public void A_career_level_is_set_up_from_its_record_and_types_its_mission()
    {
        using var rig = new GameplayRig(settings: s => GameplayRig.Career(s, 2));
        rig.Frames(1);

        // The level number is the child index under Levels, so level 2 is the third child. Its
        // spawn lies at x = 2 * 10, which is the 20 expected of the robot below.
        Assert.Same(rig.Levels.Transform.GetChild(2).GameObject, rig.Game.activeLevel);
        Assert.True(rig.Game.activeLevel!.ActiveSelf);
        Assert.True(rig.Game.levelObj[0].ActiveSelf);
        Assert.False(rig.Game.levelObj[1].ActiveSelf);
        Assert.Equal("0/3", rig.ObjectiveLabel.Text);
        Assert.Equal("Level 2", rig.LevelLabel.GetComponentInChildren<Korvane.Platform.Ui.Text>()!.Text);
        Assert.Equal(20f, rig.Robot.Transform.Position.X, 3);
        Assert.Same(rig.RobotCanvas, rig.Game.activeCanvas);
        Assert.True(rig.RobotCanvas.ActiveSelf);
        Assert.Equal(1, rig.Settings.GetInt("FirstSkip"));

        // The mission box opens after a delay and its text is typed out, so both are checked half
        // a second later, when "Go!" is complete.
        rig.Seconds(0.5);
        Assert.True(rig.MissionBox.ActiveSelf);
        Assert.Equal("Go!", rig.MissionText.Text);
    }

    [Fact]
    public void Each_objective_shows_the_next_and_a_call_past_the_last_is_ignored_by_the_guard()
    {
        using var rig = new GameplayRig(settings: s => GameplayRig.Career(s, 1));
        rig.StartLevel();

        rig.Game.UpdateObjective();
        Assert.Equal("1/3", rig.ObjectiveLabel.Text);
        Assert.True(rig.Game.levelObj[1].ActiveSelf);
        Assert.Same(rig.Game.levelObj[1], rig.Game.activeObjective);
        // With three objectives, these calls take the count to 2, 3 and 4. The third completes the
        // level; the fourth still raises the counter but must not start a second ending, which the
        // single end screen and single event confirm.
        rig.Game.UpdateObjective();
        rig.Game.UpdateObjective();
        rig.Game.UpdateObjective();
        Assert.Equal(4, rig.Game.objectiveCount);
        rig.Seconds(8);

        Assert.True(rig.Win.ActiveSelf);
        Assert.Equal(1, rig.EndScreens);
        Assert.Equal(1, rig.Events("Level 1 Won"));
        // Level 1 pays the rig's reward of 500 + 100 * 1, once.
        Assert.Equal(600f, rig.Settings.GetFloat("player_coins"));
    }

    [Fact]
    public void Reduce_player_health_lowers_the_bar_and_handles_death_once()
    {
        using var rig = new GameplayRig(settings: s => GameplayRig.Career(s, 1));
        rig.StartLevel();

        rig.Game.ReducePlayerHealth(30f);
        // 150 - 30 leaves 120, and 120 / 150 gives the 0.8 on the bar.
        Assert.Equal(120f, rig.Game.playerHealth);
        Assert.Equal(0.8f, rig.HealthBar.FillAmount, 4);

        // This hit takes more than the 120 left, so the bar must stop at 0. The next one lands on
        // a player already dead and must not begin another loss.
        rig.Game.ReducePlayerHealth(200f);
        rig.Game.ReducePlayerHealth(50f);
        rig.Seconds(0.9);
        // The loss screen is still hidden 0.9 s after death and has to be up by the end. A further
        // hit at 1.1 s must not add a second "Lost" event.
        Assert.False(rig.Lose.ActiveSelf);
        rig.Seconds(0.2);
        rig.Game.ReducePlayerHealth(50f);
        rig.Seconds(3);

        Assert.True(rig.Lose.ActiveSelf);
        Assert.False(rig.Game.deadOnce);
        Assert.Equal(1, rig.Events("Level 1 Lost"));
        Assert.Equal(0f, rig.HealthBar.FillAmount);
    }

    [Fact]
    public void A_kit_health_change_updates_the_bar_and_a_death_hides_the_controls_then_shows_the_loss_once()
    {
        using var rig = new GameplayRig(settings: s => GameplayRig.Career(s, 1));
        rig.StartLevel();

        // Nothing calls the manager here: setting the health on the controller has to reach it
        // within a frame. 75 of 150 fills half the bar.
        rig.RobotHealth.CurrentHealth = 75f;
        rig.Frames(1);
        Assert.Equal(75f, rig.Game.playerHealth);
        Assert.Equal(0.5f, rig.HealthBar.FillAmount, 4);

        rig.RobotHealth.CurrentHealth = 0f;
        // A repeated zero and a direct UpdateHealth report the same death again, yet the event
        // count at the end must be 1.
        rig.RobotHealth.CurrentHealth = 0f;
        rig.Game.UpdateHealth();
        // The order after death is fixed: controls are still shown at 1.9 s and hidden at 2.1 s,
        // while the loss screen waits until after that and is up by 3.1 s.
        rig.Seconds(1.9);
        Assert.True(rig.Controls.ActiveSelf);
        rig.Seconds(0.2);
        Assert.False(rig.Controls.ActiveSelf);
        Assert.False(rig.Lose.ActiveSelf);
        rig.Seconds(1);

        Assert.True(rig.Lose.ActiveSelf);
        Assert.Equal(1, rig.Events("Level 1 Lost"));
    }

    [Fact]
    public void Update_health_reads_the_vehicle_when_no_walking_form_is_active()
    {
        using var rig = new GameplayRig(settings: s => GameplayRig.Career(s, 1));
        rig.StartLevel();
        // The rig leaves the lion inactive, so switching off the robot leaves no walking form. The
        // vehicle object is inactive as well, and its health must be read all the same.
        rig.Robot.SetActive(false);

        rig.VehicleHealth.CurrentHealth = 30f;
        rig.Frames(1);

        Assert.Equal(30f, rig.Game.playerHealth);
        Assert.Same(rig.VehicleHealth, rig.Game.Car);
    }

    [Theory]
    [InlineData("lion", true)]
    [InlineData("robot", false)]
    [InlineData("vehicle", false)]
    public void A_fatal_hit_leaves_a_blast_only_outside_the_robot_and_road_forms(string form, bool blast)
    {
        using var rig = new GameplayRig(settings: s => GameplayRig.Career(s, 1));
        rig.StartLevel();
        // The lion row leaves both flags false, which is the case that earns a blast. Just that
        // row moves its player, because the position is compared only when a clone exists.
        rig.Game.robotPlayerActive = form == "robot";
        rig.Game.vehiclePlayerActive = form == "vehicle";
        if (form == "lion")
        {
            rig.Lion.SetActive(true);
            rig.Lion.Transform.Position = new System.Numerics.Vector3(5f, 0f, 7f);
            rig.Game.activePlayer = rig.Lion;
        }

        // An earlier ending took the screen, so game time keeps running for the blast to go.
        rig.Ui.gameOverOnce = false;
        rig.Game.ReducePlayerHealth(500f);
        rig.Frames(1);

        // The clone is looked up by the template's own name. The robot and vehicle rows expect
        // null, so they also show that the template itself is not found this way.
        GameObject? clone = GameObject.Find("Blast");
        Assert.Equal(blast, clone is not null);
        if (clone is not null)
        {
            Assert.Equal(new System.Numerics.Vector3(5f, 0f, 7f), clone.Transform.Position);
            // The blast removes itself, and must be gone about 1.6 s after it appeared.
            rig.Seconds(1.6);
            Assert.False(clone.Exists());
        }
    }

    [Fact]
    public void A_free_run_hides_the_career_hud_ignores_objectives_and_pops_up_scores_for_a_second()
    {
        using var rig = new GameplayRig(settings: s => s.SetInt("FreeMode", 1));
        rig.Frames(1);

        Assert.True(rig.Game.isFreeMode);
        Assert.Equal(GameManager.FreeModeMission, rig.MissionText.Text);
        Assert.False(rig.Timer.Enabled);
        Assert.False(rig.LevelLabel.ActiveSelf);
        // Free mode has no objectives to advance, so the label must stay empty after this call.
        rig.Game.UpdateObjective();
        Assert.Equal("", rig.ObjectiveLabel.Text);

        // The second score comes 0.5 s after the first. The total adds up to 250, while the popup
        // shows the latest gain alone.
        rig.Game.ScoreText(200);
        rig.Seconds(0.5);
        rig.Game.ScoreText(50);
        Assert.Equal(250, rig.Game.totalScore);
        Assert.Equal("250", rig.Score.Text);
        Assert.Equal("+50", rig.ScorePopup.GetComponentInChildren<Korvane.Platform.Ui.Text>()!.Text);
        // This is about 1.05 s after the first score but 0.55 s after the second, so the hide seen
        // here can only be the first popup's.
        rig.Seconds(0.55);

        // The first popup's hide also hides the second.
        Assert.False(rig.ScorePopup.ActiveSelf);
    }

    [Fact]
    public void Survival_kills_show_the_streak_from_the_third_and_store_a_new_best()
    {
        using var rig = new GameplayRig(settings: s =>
        {
            s.SetInt("SurvivalMode", 1);
            s.SetInt("BestKillStreak", 5);
        });
        rig.Frames(1);
        Assert.True(rig.SurvivalBox.ActiveSelf);

        // No level intro runs in survival, so the pause button is shown at once.
        Assert.True(rig.PauseButton.ActiveSelf);

        // The first two kills leave the badge hidden and the count label at 0, while the best
        // label already shows the stored 5.
        rig.Game.SurvivalKill();
        rig.Game.SurvivalKill();
        Assert.False(rig.StreakBadge.ActiveSelf);
        Assert.Equal("0", rig.KillCount.Text);
        Assert.Equal("5", rig.BestKills.Text);

        rig.Game.SurvivalKill();
        Assert.True(rig.StreakBadge.ActiveSelf);
        rig.Game.SurvivalKill();
        // The fifth kill ties the stored best. A tie counts as well tried and leaves the record at
        // 5; the sixth kill beats it, so the two signs swap and 6 is stored.
        rig.Game.SurvivalKill();
        Assert.True(rig.WellTried.ActiveSelf);
        Assert.False(rig.NewRecord.ActiveSelf);
        Assert.Equal("5", rig.KillCount.Text);
        Assert.Equal(5, rig.Game.TotalKillCount);
        Assert.Equal(5, rig.Settings.GetInt("BestKillStreak"));

        rig.Game.SurvivalKill();
        Assert.True(rig.NewRecord.ActiveSelf);
        Assert.False(rig.WellTried.ActiveSelf);
        Assert.Equal("6", rig.KillCount.Text);
        Assert.Equal("6", rig.BestKills.Text);
        Assert.Equal("6", rig.TotalKills.Text);
        Assert.Equal(6, rig.Settings.GetInt("BestKillStreak"));

        rig.Seconds(6.4);
        Assert.False(rig.SurvivalBox.ActiveSelf);
    }

    [Fact]
    public void The_ad_countdown_shows_three_two_one_then_requests_the_ad_and_clears_the_kills()
    {
        using var rig = new GameplayRig(settings: s => s.SetInt("SurvivalMode", 1));
        var requested = new List<int>();
        rig.Frames(1);
        // A non-zero start makes the reset visible: it must still be 10 while the last digit shows
        // and 0 once the countdown ends.
        rig.Game.temp = 10;
        rig.Game.StartSequence(rig.Game.counter());

        // Checks fall at 0.6, 1.6, 2.6 and 3.6 s, away from the moments when the digit changes, so
        // a frame more or less does not matter.
        rig.Seconds(0.6);
        Assert.True(rig.Three.ActiveSelf);
        rig.Seconds(1);
        Assert.True(rig.Two.ActiveSelf && !rig.Three.ActiveSelf);
        rig.Seconds(1);
        Assert.True(rig.One.ActiveSelf && !rig.Two.ActiveSelf);
        Assert.Equal(10, rig.Game.temp);
        // The recorder is attached for the final second only, so the one expected request has to
        // fall after the last digit has been shown.
        Interstitials.Request = requested.Add;
        rig.Seconds(1);

        Assert.False(rig.Pannel.ActiveSelf || rig.One.ActiveSelf);
        Assert.Equal(0, rig.Game.temp);
        Assert.Equal([1], requested);
    }

    [Fact]
    public void Level_zero_plays_the_cut_scene_and_skipping_starts_the_tutorial_which_ends_in_the_loss_sequence()
    {
        using var rig = new GameplayRig(settings: s => GameplayRig.Career(s, 0));
        rig.Frames(1);

        Assert.False(rig.MainCanvas.ActiveSelf);
        // The manager keeps the clone it made from the template here. No level is active until the
        // scene is skipped, and the skip destroys the clone.
        GameObject cut = rig.Game.tempCutScene!;
        Assert.True(cut.Exists() && cut.ActiveInHierarchy);
        Assert.Null(rig.Game.activeLevel);

        rig.Game.SkipCutScenes();
        rig.Frames(1);
        Assert.False(cut.Exists());
        Assert.True(rig.MainCanvas.ActiveSelf);
        GameObject first = rig.Game.levelObj[0];
        Assert.Same(first.Transform.GetChild(0).GameObject, rig.Game.activeCanvas);

        // Moves from the first to the second canvas of the current objective, which are its
        // children 0 and 1 in the rig.
        rig.Game.ChangeCanvasLevelZero();
        Assert.Same(first.Transform.GetChild(1).GameObject, rig.Game.activeCanvas);
        Assert.True(rig.Game.activeCanvas!.ActiveSelf);

        rig.Game.DeactiveMissionDialog();
        // The first step shows the level's objective string. Two more calls finish the three
        // objectives, and in level 0 that leads to the loss screen, its event and a stopped time
        // scale instead of a win.
        rig.Game.UpdateObjective();
        Assert.False(first.ActiveSelf);
        Assert.Equal("Next step", rig.MissionText.Text);
        rig.Game.UpdateObjective();
        rig.Game.UpdateObjective();
        rig.Seconds(2.1);

        Assert.True(rig.Lose.ActiveSelf);
        Assert.False(rig.BandBg.ActiveSelf);
        Assert.Equal(1, rig.Events("Level 0 Lost"));
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void The_sensitivity_slider_is_stored_under_its_own_spelling()
    {
        using var rig = new GameplayRig(settings: s => GameplayRig.Career(s, 1));
        rig.Frames(1);

        rig.Game.ChangeSenstivity(2.5f);

        // The literal key pins the stored name: renaming it would cut players off from values
        // already saved under it.
        Assert.Equal(2.5f, rig.Settings.GetFloat("Senstivity"));
    }
}
