/*
 * Plays runs in a GameplayRig and checks what the player is left with: the screen, the coins, the
 * logged events, the unlocked level and the time scale. Settings go in while the rig is built; a
 * test then triggers an ending through the game, the timer or the robot's health, lets seconds
 * pass and reads the state. The waits follow the endings: a win shows its band after 2 seconds and
 * its dialog by about 7, a loss comes after 1 second, a time-out at once. Other tests press the
 * UI's buttons and follow the scene load. Time.TimeScale, AudioListener.Volume and
 * Interstitials.Request are static, so they are not tied to one rig.
 */
using Korvane.Game.Core;
using Korvane.Platform.Audio;
using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;
using Korvane.Platform.Timing;

namespace Korvane.Game.Tests.Gameplay;

/// <summary>How a career run ends: exactly one end screen, the coins and the unlocked level.</summary>
public sealed class LevelFlowTests
{
    [Fact]
    public void The_last_objective_shows_the_band_then_the_win_dialog_and_credits_the_reward()
    {
        using var rig = new GameplayRig(settings: s => GameplayRig.Career(s, 2));
        rig.StartLevel();

        rig.CompleteAllObjectives();
        Assert.Equal("3/3", rig.ObjectiveLabel.Text);
        Assert.True(rig.Game.gameOver);
        // The two waits bracket the 2 second win delay: nothing shows at 1.95 s, the band's
        // background is up at 2.05 s.
        rig.Seconds(1.95);
        Assert.False(rig.BandBg.ActiveSelf);
        rig.Seconds(0.1);
        Assert.True(rig.BandBg.ActiveSelf);
        Assert.False(rig.Robot.ActiveSelf);
        // This makes 3.55 s since the last objective; the next wait makes 7.05 s, by which time
        // the dialog has replaced the band.
        rig.Seconds(1.5);
        Assert.True(rig.Band.ActiveSelf);
        rig.Seconds(3.5);

        Assert.True(rig.Win.ActiveSelf);
        Assert.False(rig.Band.ActiveSelf || rig.BandBg.ActiveSelf);
        // The 500 coins a career rig starts with plus 100 times the level: 500 + 200 = 700.
        Assert.Equal(700f, rig.Settings.GetFloat("player_coins"));
        Assert.Equal(1, rig.Events("Level 2 Won"));
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(rig.GameAudio.IsPlaying, "the win clip plays although the scene is muted");
    }

    /// <summary>
    /// The last value is the delay that the RunEnded event must carry: 2 s for a win, 1 s for a
    /// death, none for a time-out.
    /// </summary>
    [Theory]
    [InlineData("last objective", true, 2f)]
    [InlineData("damage", false, 1f)]
    [InlineData("time up", false, 0f)]
    [InlineData("kit health", false, 1f)]
    public void Every_ending_goes_out_once_on_the_event_channel_and_the_level_flow_shows_it(string ending, bool won, float delay)
    {
        using var rig = new GameplayRig(settings: s => GameplayRig.Career(s, 1));
        rig.StartLevel();
        var endings = new List<RunEnded>();
        int deaths = 0;
        // Subscribed before the ending is triggered, so a duplicate event would show up as a
        // second entry in the list.
        rig.Engine.Events.Subscribe<RunEnded>(endings.Add);
        rig.Engine.Events.Subscribe<PlayerDied>(_ => deaths++);

        switch (ending)
        {
            case "last objective": rig.CompleteAllObjectives(); break;
            case "damage": rig.Game.ReducePlayerHealth(1000f); break;
            case "time up": rig.Timer.StartTimer(0.05f); break;
            // Writes the character kit's health directly instead of going through
            // ReducePlayerHealth. This is the one ending here that must also publish PlayerDied
            // and leave the controls hidden.
            default: rig.RobotHealth.CurrentHealth = 0f; break;
        }

        // Longer than the slowest ending, the win with its 7 seconds, so a late second event or
        // screen would be caught too.
        rig.Seconds(10);
        Assert.Equal([new RunEnded(won, delay)], endings);
        Assert.Equal(ending == "kit health" ? 1 : 0, deaths);
        Assert.True(rig.Game.gameOver);
        Assert.Equal(1, rig.EndScreens);
        Assert.Equal(ending == "kit health", !rig.Controls.ActiveSelf);
    }

    [Fact]
    public void A_death_during_the_win_delay_shows_the_loss_screen_and_pays_nothing()
    {
        using var rig = new GameplayRig(settings: s => GameplayRig.Career(s, 1));
        rig.StartLevel();
        rig.CompleteAllObjectives();
        // Still inside the 2 second win delay, so the win is decided but nothing of it has been
        // shown or paid.
        rig.Seconds(0.5);

        rig.Game.ReducePlayerHealth(500f);
        // Enough time for both the loss and the pending win to play out; the win must have been
        // dropped, not just overtaken.
        rig.Seconds(10);

        Assert.True(rig.Lose.ActiveSelf);
        Assert.Equal(1, rig.EndScreens);
        Assert.False(rig.BandBg.ActiveSelf);
        Assert.Equal(0f, rig.Settings.GetFloat("player_coins"));
        Assert.Equal(1, rig.Events("Level 1 Lost"));
        Assert.Equal(0, rig.Events("Level 1 Won"));
    }

    [Fact]
    public void A_second_end_of_run_after_the_screen_changes_nothing()
    {
        using var rig = new GameplayRig(settings: s => GameplayRig.Career(s, 1));
        rig.StartLevel();
        rig.Game.ReducePlayerHealth(500f);
        // Just past the 1 second loss delay, so the loss screen is already up when the second
        // ending arrives.
        rig.Seconds(1.1);
        Assert.True(rig.Lose.ActiveSelf);

        // Starts a win sequence by hand with no delay, then reports one more objective, so both
        // ways into a win are tried after the loss.
        rig.Game.StartSequence(rig.Ui.GameOverUI(true, 0f));
        rig.Game.UpdateObjective();
        // A win needs about 7 seconds to reach its dialog, so a shorter wait could miss one that
        // was wrongly let through.
        rig.Seconds(8);

        Assert.Equal(1, rig.EndScreens);
        Assert.False(rig.BandBg.ActiveSelf);
        Assert.Equal(0f, rig.Settings.GetFloat("player_coins"));
        Assert.Equal(1, rig.Events("Level 1 Lost"));
    }

    /// <summary>
    /// The unlocked value rises only when the level equals unlocked + 1. Level 4 with 3 unlocked
    /// gives 4; with 4 unlocked it is a replay and stays 4; with 2 unlocked it is too far ahead and
    /// stays 2.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 4)]
    [InlineData(4, 4, 4)]
    [InlineData(4, 2, 2)]
    [InlineData(1, 0, 1)]
    public void A_win_unlocks_the_next_level_only_from_the_level_just_past_the_unlocked_one(int level, int unlocked, int expected)
    {
        using var rig = new GameplayRig(settings: s =>
        {
            GameplayRig.Career(s, level);
            s.SetInt("UnlockedLevels", unlocked);
        });
        rig.StartLevel();
        rig.CompleteAllObjectives();
        rig.Seconds(7.2);

        Assert.True(rig.Win.ActiveSelf);
        Assert.Equal(expected, rig.Settings.GetInt("UnlockedLevels"));
        // The reward does not depend on the unlock: level 4 ends at 500 + 400 = 900 coins in each
        // of its three cases.
        Assert.Equal(500f + (100 * level), rig.Settings.GetFloat("player_coins"));
        Assert.Equal(1, rig.Events($"Level {level} Won"));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(12, 13)]
    [InlineData(13, 13)]
    public void Next_level_advances_the_stored_level_up_to_13_and_reloads_the_gameplay(int from, int expected)
    {
        // With 14 levels counted from 0, level 13 is the last, which is why the stored level stays
        // at 13 in the third case.
        using var rig = new GameplayRig(levels: 14, settings: s => GameplayRig.Career(s, from));
        var requested = new List<int>();
        Korvane.Game.Core.Interstitials.Request = requested.Add;
        rig.Frames(1);
        // Time stands still on an end screen, so the button has to work from a frozen clock and
        // set it running again.
        Time.TimeScale = 0f;

        rig.Ui.NextLevel();
        rig.Frames(4);

        Assert.Equal(expected, rig.Settings.GetInt("CurrentLevel"));
        Assert.Equal([3], requested);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal("GamePlay", rig.Engine.Scenes.Active.Name);
    }

    [Fact]
    public void The_loading_bar_follows_the_real_load_progress()
    {
        using var rig = new GameplayRig(settings: s => GameplayRig.Career(s, 1));
        rig.Frames(1);
        // Emptied first, so that a value read later can only come from the load that Restart
        // begins.
        rig.LoadingBar.FillAmount = 0f;

        rig.Ui.Restart();
        Assert.True(rig.Loading.ActiveSelf);
        var seen = new List<float>();
        // Ends when the new scene is active or after six frames, so a load that hangs fails the
        // assertion below instead of looping forever.
        for (int i = 0; i < 6 && rig.Engine.Scenes.Active.Name != "GamePlay"; i++)
        {
            rig.Frames(1);
            // The bar belongs to the scene being left and can be gone after a frame, so it is
            // checked before it is read.
            if (rig.LoadingBar.Exists())
            {
                seen.Add(rig.LoadingBar.FillAmount);
            }
        }

        Assert.Equal("GamePlay", rig.Engine.Scenes.Active.Name);
        Assert.Contains(0.5f, seen);
    }

    [Fact]
    public void Pause_hides_the_player_mutes_every_sound_and_stops_time_and_resume_restores_them()
    {
        using var rig = new GameplayRig(settings: s => GameplayRig.Career(s, 1));
        var ambience = new Korvane.Platform.Objects.GameObject("Ambience").AddComponent<AudioSource>();
        var extra = new Korvane.Platform.Objects.GameObject("Extra").AddComponent<AudioSource>();
        // The two sources cover different cases: one is active and not listed anywhere, the other
        // is inactive but listed in stopAudios. Pause must mute both.
        extra.GameObject.SetActive(false);
        rig.Ui.stopAudios = [extra];
        rig.StartLevel();
        rig.Seconds(1);
        float before = rig.Timer.timeLeft;

        rig.Ui.Pause();
        rig.Seconds(2);

        Assert.True(rig.Pause.ActiveSelf);
        Assert.False(rig.Robot.ActiveSelf);
        Assert.True(ambience.Mute && extra.Mute && rig.GameAudio.Mute);
        Assert.Equal(0f, Time.TimeScale);
        // Exact equality is meant: two seconds under pause may not take even one tick off the
        // countdown.
        Assert.Equal(before, rig.Timer.timeLeft);

        rig.Ui.Resume();
        rig.Frames(1);
        Assert.False(rig.Pause.ActiveSelf);
        Assert.True(rig.Robot.ActiveSelf);
        Assert.False(ambience.Mute || extra.Mute || rig.GameAudio.Mute);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(rig.Timer.timeLeft < before);
    }

    /// <summary>
    /// The times place the pause at different stages: after the win dialog (7.2), while the band is
    /// up (3.0), after the loss screen (1.2), inside the loss delay (0.5) and just after the
    /// time-out (0.1).
    /// </summary>
    [Theory]
    [InlineData("won", 7.2)]
    [InlineData("won", 3.0)]
    [InlineData("lost", 1.2)]
    [InlineData("lost", 0.5)]
    [InlineData("timed out", 0.1)]
    [InlineData("survival", 1.2)]
    public void Once_the_run_is_over_pause_is_refused_and_resume_does_not_set_time_running(string ending, double after)
    {
        using var rig = new GameplayRig(settings: s =>
        {
            GameplayRig.Career(s, 2);
            s.SetInt("SurvivalMode", ending == "survival" ? 1 : 0);
        });
        rig.StartLevel();
        switch (ending)
        {
            case "won": rig.CompleteAllObjectives(); break;
            case "timed out": rig.Timer.StartTimer(0.05f); break;
            // Serves both "lost" and "survival", which differ only in the SurvivalMode setting
            // made above.
            default: rig.Game.ReducePlayerHealth(1000f); break;
        }

        rig.Seconds(after);

        rig.Ui.Pause();
        rig.Frames(2);
        Assert.False(rig.Pause.ActiveSelf);
        // Resume is called although no pause took hold; if it set the time scale to 1 regardless,
        // the finished run would move again.
        rig.Ui.Resume();
        rig.Seconds(8);

        // Whatever stage the ending was at, it runs on to its one screen and stays frozen there.
        Assert.Equal(1, rig.EndScreens);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(rig.Pause.ActiveSelf);
        Assert.False(rig.Robot.ActiveSelf);
    }

    [Fact]
    public void A_survival_death_credits_the_score_once_and_restart_does_not_credit_it_again()
    {
        using var rig = new GameplayRig(settings: s =>
        {
            s.SetInt("SurvivalMode", 1);
            s.SetFloat("player_coins", 100f);
        });
        rig.Frames(1);
        rig.Game.ScoreText(1200);

        rig.Game.ReducePlayerHealth(1000f);
        rig.Seconds(1.1);

        Assert.True(rig.LoseSurvival.ActiveSelf);
        Assert.False(rig.Lose.ActiveSelf);
        // 100 coins to begin with plus the score of 1200, paid by the time the loss screen is up.
        Assert.Equal(1300f, rig.Settings.GetFloat("player_coins"));
        Assert.Equal(1, rig.Events("Level 0 Lost"));

        // Restart can pay out a score as well, as it does for a free run, so a second payment here
        // would give 2500.
        rig.Ui.Restart();
        Assert.Equal(1300f, rig.Settings.GetFloat("player_coins"));
    }

    [Theory]
    [InlineData(nameof(UIManager.NextLevel), 0)]
    [InlineData(nameof(UIManager.NextLevel), 1)]
    [InlineData(nameof(UIManager.Restart), 0)]
    [InlineData(nameof(UIManager.Restart), 1)]
    [InlineData(nameof(UIManager.Menu), 0)]
    [InlineData(nameof(UIManager.Menu), 1)]
    public void A_second_press_of_a_leaving_button_in_the_same_or_the_next_frame_changes_nothing(string first, int framesBetween)
    {
        using var rig = new GameplayRig(levels: 14, settings: s =>
        {
            s.SetInt("CurrentLevel", 3);
            s.SetInt("FreeMode", 1);
            s.SetFloat("player_coins", 100f);
        });
        var requested = new List<int>();
        Interstitials.Request = requested.Add;
        rig.Frames(1);
        rig.Game.ScoreText(250);
        int loads = 0;
        // Counts completed scene switches, so a second load would be seen even if it ended in the
        // same scene.
        rig.Engine.Scenes.Switched += (_, _) => loads++;

        Messaging.Call(rig.Ui, first);
        // Kept to prove by identity that the later presses neither replaced nor cancelled the
        // first load.
        SceneLoad? load = rig.Ui.asyncLevelLoad;
        rig.Frames(framesBetween);
        // Presses all three buttons, the first one included, so a repeat and a change of mind are
        // both covered.
        foreach (string second in (string[])[nameof(UIManager.NextLevel), nameof(UIManager.Restart), nameof(UIManager.Menu)])
        {
            Messaging.Call(rig.Ui, second);
        }

        rig.Frames(4);
        Assert.Same(load, rig.Ui.asyncLevelLoad);
        Assert.False(load!.IsCancelled);
        Assert.Equal(1, loads);
        Assert.Equal(first == nameof(UIManager.Menu) ? "MainMenu" : "GamePlay", rig.Engine.Scenes.Active.Name);
        Assert.Equal(first == nameof(UIManager.NextLevel) ? 4 : 3, rig.Settings.GetInt("CurrentLevel"));
        // Restart and Menu pay the free run's score, 100 + 250 = 350; NextLevel leaves the coins
        // at 100.
        Assert.Equal(first == nameof(UIManager.NextLevel) ? 100f : 350f, rig.Settings.GetFloat("player_coins"));
        Assert.Equal(first switch { nameof(UIManager.NextLevel) => [3], nameof(UIManager.Restart) => [4], _ => Array.Empty<int>() }, requested);
    }

    [Fact]
    public void The_menu_credits_a_free_run_and_loads_the_main_menu_at_full_volume()
    {
        using var rig = new GameplayRig(settings: s => s.SetInt("FreeMode", 1));
        rig.Frames(1);
        rig.Game.ScoreText(200);
        AudioListener.Volume = 0.3f;
        // The load must finish while time is stopped, as it is when the menu is chosen from a
        // pause or an end screen.
        Time.TimeScale = 0f;

        rig.Ui.Menu();
        rig.Frames(3);

        Assert.Equal(200f, rig.Settings.GetFloat("player_coins"));
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal("MainMenu", rig.Engine.Scenes.Active.Name);
    }
}
