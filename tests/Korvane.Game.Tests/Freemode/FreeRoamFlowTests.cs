/*
 * Follows a free-roam run through its endings and checks what is stored, muted, frozen and loaded
 * at each step. FreeModeRig seeds the settings, the manager holds the score and health, and the
 * flow object turns them into dialogs, banked points and scene loads. Losing waits about two
 * seconds before its dialog freezes time, while leaving restores the time scale and needs a few
 * frames to reach the next scene. Several tests call an exit twice to prove that the second call
 * changes nothing.
 */
using Korvane.Game.Freemode;
using Korvane.Platform.Audio;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Game.Tests.Freemode;

/// <summary>The free-roam flow: losing, banking the points, pausing, leaving.</summary>
public sealed class FreeRoamFlowTests
{
    [Fact]
    public void Losing_with_2300_points_and_500_banked_banks_2800_and_restart_banks_the_run_again_before_reloading()
    {
        using var rig = new FreeModeRig(settings: s => s.SetInt("Reward", 500));
        rig.Frames(1);
        rig.Manager.totalScore = 2300;

        // From 200 health, 150 damage leaves 50, a quarter of the bar; the next 80 takes it to -30
        // and loses the run. The dialog is still closed at 1.9 s and open at 2.1 s.
        rig.Manager.ReducePlayerHealth(150f);
        Assert.Equal(0.25f, rig.HealthBar.FillAmount, 1e-4f);
        rig.Manager.ReducePlayerHealth(80f);
        Assert.False(rig.Manager.deadOnce);
        rig.Seconds(1.9);
        Assert.False(rig.Lose.ActiveSelf);
        rig.Seconds(0.2);

        Assert.True(rig.Lose.ActiveSelf);
        Assert.Equal("You have Earned 2300 pts", rig.LostLine.Text);
        Assert.Equal(2800, rig.Settings.GetInt("Reward"));
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(rig.ManagerAudio.OneShotCount > 0 && !rig.ManagerAudio.Mute, "the lose sound is heard");

        // The lost run has already been banked as 500 + 2300 = 2800, and Restart adds the score
        // once more for 5100. Had the second call counted, the total would be 7400.
        rig.Flow.Restart();
        rig.Flow.Restart();
        Assert.True(rig.Loading.ActiveSelf);
        Assert.Equal(5100, rig.Settings.GetInt("Reward"));
        Assert.Equal(1f, Time.TimeScale);
        rig.Frames(4);
        Assert.Equal(UIManagerFreeMode.SceneName, rig.Scene);
        // Checked again after the reload, to show that loading the scene banks nothing more.
        Assert.Equal(5100, rig.Settings.GetInt("Reward"));
    }

    [Fact]
    public void The_menu_from_the_pause_dialog_banks_into_level_points_only()
    {
        using var rig = new FreeModeRig(settings: s =>
        {
            s.SetInt("Reward", 40);
            s.SetInt("LevelPoints", 7);
        });
        rig.Frames(1);
        rig.Manager.totalScore = 300;
        rig.Flow.Pause();
        Assert.True(rig.Pause.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);

        // One banking gives 7 + 300 = 307, so the repeated call adds nothing. Reward keeps its 40,
        // as this way out pays into LevelPoints alone.
        rig.Flow.Menu();
        rig.Flow.Menu();
        rig.Frames(3);

        Assert.Equal(307, rig.Settings.GetInt("LevelPoints"));
        Assert.Equal(40, rig.Settings.GetInt("Reward"));
        Assert.Equal("MainMenu", rig.Scene);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_second_lose_sequence_after_the_dialog_only_mutes_again()
    {
        using var rig = new FreeModeRig();
        rig.Frames(1);
        rig.Manager.totalScore = 900;
        rig.Manager.ReducePlayerHealth(500f);
        rig.Seconds(2.1);
        Assert.Equal(900, rig.Settings.GetInt("Reward"));
        // The dialog has stopped time, so the scale is set back by hand; otherwise the second
        // sequence's delays could not pass.
        Time.TimeScale = 1f;
        // This source is created after the first sequence has run, so finding it muted later
        // proves that the second one did the muting.
        var music = new GameObject("Music").AddComponent<AudioSource>(a => a.PlayOnAwake = false);
        rig.Frames(1);

        rig.Manager.StartSequence(rig.Flow.GameOverUI(false, 0f));
        rig.Manager.ReducePlayerHealth(500f);
        rig.Seconds(3);

        Assert.True(music.Mute);
        Assert.True(rig.Extra.Mute);
        // A second banking would have made this 1800. The time scale staying at 1 shows likewise
        // that the dialog step was not repeated.
        Assert.Equal(900, rig.Settings.GetInt("Reward"));
        Assert.True(rig.Lose.ActiveSelf);
        Assert.False(rig.Win.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Pause_mutes_the_extra_sources_even_inactive_and_resume_unmutes_them()
    {
        using var rig = new FreeModeRig();
        rig.Frames(1);
        Assert.False(rig.Extra.GameObject.ActiveSelf);

        rig.Flow.Pause();
        Assert.True(rig.Extra.Mute);
        Assert.True(rig.ManagerAudio.Mute);
        float frozen = Time.GameTime;
        // Frames keep running while paused, but game time must not move.
        rig.Seconds(1);
        Assert.Equal(frozen, Time.GameTime);

        rig.Flow.Resume();
        Assert.False(rig.Pause.ActiveSelf);
        Assert.False(rig.Extra.Mute || rig.ManagerAudio.Mute);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Once_the_run_is_lost_the_pause_dialog_cannot_open_over_it_nor_resume_the_game_behind_it()
    {
        using var rig = new FreeModeRig();
        rig.Frames(1);
        rig.Manager.ReducePlayerHealth(500f);
        rig.Seconds(2.1);

        // Both calls must do nothing here: Pause must not cover the lose dialog, and Resume must
        // not set the time scale back to 1 behind it.
        rig.Flow.Pause();
        Assert.False(rig.Pause.ActiveSelf);
        rig.Flow.Resume();

        Assert.Equal(0f, Time.TimeScale);
        Assert.True(rig.Lose.ActiveSelf);
    }

    /// <summary>
    /// Level 3 becomes 4 and not 5, although NextLevel is called twice. Level 13 is the last, so it
    /// stays put and the gameplay scene loads all the same.
    /// </summary>
    [Theory]
    [InlineData(3, 4)]
    [InlineData(13, 13)]
    public void Next_level_advances_the_stored_level_up_to_the_last_and_loads_the_gameplay(int from, int expected)
    {
        using var rig = new FreeModeRig(settings: s => s.SetInt("CurrentLevel", from));
        rig.Frames(1);

        rig.Flow.NextLevel();
        rig.Flow.NextLevel();
        rig.Frames(3);

        Assert.Equal(expected, rig.Settings.GetInt("CurrentLevel"));
        Assert.Equal("GamePlay", rig.Scene);
    }

    [Fact]
    public void The_loading_bar_follows_the_load_into_a_new_free_roam_run()
    {
        using var rig = new FreeModeRig();
        rig.Frames(1);
        rig.LoadingBar.FillAmount = 0f;

        rig.Flow.Restart();
        var seen = new List<float>();
        // Sampling stops once the new scene is in, or after six frames. The bar can vanish with
        // the old scene, hence the Exists check before it is read.
        for (int i = 0; i < 6 && rig.Scene != UIManagerFreeMode.SceneName; i++)
        {
            rig.Frames(1);
            if (rig.LoadingBar.Exists())
            {
                seen.Add(rig.LoadingBar.FillAmount);
            }
        }

        // The bar was emptied before the restart, so a half-full reading can come only from the
        // load's progress.
        Assert.Contains(0.5f, seen);
        Assert.Equal(UIManagerFreeMode.SceneName, rig.Scene);
    }

    [Fact]
    public void Banked_points_stop_at_the_largest_number_instead_of_turning_negative()
    {
        // Only 10 points of room remain below int.MaxValue, so adding 2000 in plain int arithmetic
        // would wrap to a negative number; the stored total has to stop at the maximum.
        using var rig = new FreeModeRig(settings: s => s.SetInt("Reward", int.MaxValue - 10));
        rig.Frames(1);
        rig.Manager.totalScore = 2000;

        rig.Flow.Restart();

        Assert.Equal(int.MaxValue, rig.Settings.GetInt("Reward"));
    }
}
