/*
 * Checks how long the free-roam notices and power-ups stay up, and how score and health reach
 * their displays. The tests call FreeModeManager directly after one frame, then advance the rig to
 * just before and just after an expected end, usually with 0.05 s on either side. Two timing rules
 * are told apart: the score popup keeps the end time set by its first call, while the notices and
 * power-ups listed in Renewed start their full time again with each call.
 */
using Korvane.Game.Freemode;
using Korvane.Game.Vehicles;
using Korvane.Platform.Kits.CarPhysics;
using Korvane.Platform.Objects;

namespace Korvane.Game.Tests.Freemode;

/// <summary>Score, short notices and timed power-ups: when each shows and when it goes.</summary>
public sealed class NoticeAndPowerUpTests
{
    [Fact]
    public void Two_scores_half_a_second_apart_show_the_second_amount_and_go_a_second_after_the_first()
    {
        using var rig = new FreeModeRig();
        rig.Frames(1);
        rig.Manager.HealthText();

        rig.Manager.ScoreText(200);
        Assert.False(rig.HealthNotice.ActiveSelf);
        rig.Seconds(0.5);
        rig.Manager.ScoreText(50);
        Assert.Equal("+50", rig.ScorePopupLabel.Text);
        Assert.Equal("250", rig.Score.Text);
        // At 0.95 s after the first score the popup is still up, and at 1.05 s it is gone,
        // although the second amount has then been shown for only 0.55 s.
        rig.Seconds(0.45);
        Assert.True(rig.ScorePopup.ActiveSelf);
        rig.Seconds(0.1);

        Assert.False(rig.ScorePopup.ActiveSelf);
        Assert.Equal(250, rig.Manager.totalScore);
    }

    /// <summary>
    /// Pairs a manager method with the seconds its object stays up. The names go to SendMessage as
    /// text, and nameof makes a renamed method a build error here.
    /// </summary>
    public static TheoryData<string, float> Renewed => new()
    {
        { nameof(FreeModeManager.HealthText), 1.5f },
        { nameof(FreeModeManager.CivilianText), 1.5f },
        { nameof(FreeModeManager.EnableoinAnim), 0.75f },
        { nameof(FreeModeManager.ShowRewardedVideo), 2f },
        { nameof(FreeModeManager.EnableGuns), 15f },
        { nameof(FreeModeManager.EnableNOS), 10f },
    };

    [Theory]
    [MemberData(nameof(Renewed))]
    public void A_renewed_notice_or_power_up_stays_its_full_time_after_the_last_call(string operation, float seconds)
    {
        using var rig = new FreeModeRig();
        rig.Frames(1);
        GameObject shown = operation switch
        {
            nameof(FreeModeManager.HealthText) => rig.HealthNotice,
            nameof(FreeModeManager.CivilianText) => rig.CivilianNotice,
            nameof(FreeModeManager.EnableoinAnim) => rig.CoinAnim,
            nameof(FreeModeManager.ShowRewardedVideo) => rig.RewardedUnable,
            nameof(FreeModeManager.EnableGuns) => rig.Gun,
            _ => rig.NosButton,
        };

        rig.Manager.SendMessage(operation);
        // The second call comes at 60% of the time, so the first call's end falls inside the
        // second wait. For 1.5 s: calls at 0 and 0.9, still up at 2.35, gone by 2.45.
        rig.Seconds(seconds * 0.6);
        rig.Manager.SendMessage(operation);
        rig.Seconds(seconds - 0.05);
        Assert.True(shown.ActiveSelf, $"{operation} still up just before its time after the second call");
        rig.Seconds(0.1);

        Assert.False(shown.ActiveSelf);
    }

    [Fact]
    public void Guns_taken_at_0_s_and_again_at_10_s_stay_on_until_25_s()
    {
        using var rig = new FreeModeRig();
        rig.Frames(1);
        rig.Manager.EnableGuns();
        rig.Seconds(10);
        rig.Manager.EnableGuns();

        rig.Seconds(14.95);
        Assert.True(rig.Gun.ActiveSelf);
        rig.Seconds(0.1);
        Assert.False(rig.Gun.ActiveSelf);
    }

    [Fact]
    public void Taking_the_nitro_button_away_releases_a_held_nitro()
    {
        using var rig = new FreeModeRig();
        rig.Frames(1);
        rig.Manager.EnableNOS();
        // The button is pressed and never released, so only the loss of the button can end the
        // nitro and restore the car's speed and torque.
        rig.Nitro._mouseDown();
        CarController car = rig.Car.GetComponent<CarController>()!;
        Assert.Equal(rig.Nitro.nitroTopSpeed, car.maxSpeed);

        rig.Seconds(10.05);

        Assert.False(rig.Nitro.IsOn);
        Assert.Equal(nosController.NormalTopSpeed, car.maxSpeed);
        Assert.Equal(nosController.NormalEngineTorque, car.engineTorque);
        Assert.False(rig.NosButton.ActiveSelf);
    }

    [Fact]
    public void Health_past_full_keeps_counting_while_the_bar_stops_at_full_and_the_first_zero_loses_once()
    {
        using var rig = new FreeModeRig();
        rig.Frames(1);

        rig.Manager.AddHealth(100f);
        Assert.Equal(300f, rig.Manager.playerHealth);
        Assert.Equal(1f, rig.HealthBar.FillAmount);
        // Health above full is really held: 300 - 250 leaves 50, a quarter of the full 200. Had
        // the value been capped at 200, the bar would be empty.
        rig.Manager.ReducePlayerHealth(250f);
        Assert.Equal(0.25f, rig.HealthBar.FillAmount, 1e-4f);

        // The first call takes 50 below zero and the second arrives when the player has already
        // lost. The bar must stop at 0, not go negative.
        rig.Manager.ReducePlayerHealth(100f);
        rig.Manager.ReducePlayerHealth(100f);
        rig.Seconds(2.1);

        Assert.True(rig.Lose.ActiveSelf);
        Assert.False(rig.Manager.deadOnce);
        Assert.Equal(0f, rig.HealthBar.FillAmount);
    }
}
