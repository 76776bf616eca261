/*
 * Checks what rewarded videos pay out: steps towards unlocking a robot through MyReward, and coins
 * through the two selection screens and GiveCoins. Button builds an unlock button that needs three
 * videos and keeps its progress in the stored settings under Left and State. The tests start a
 * video, let it run or cut it short, and then compare the settings, the coins and the label.
 */
using Korvane.Game.Ads;
using Korvane.Game.Core;
using Korvane.Game.Frontend;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.Ads;
using Korvane.Platform.Objects;
using Korvane.Platform.Settings;
using Korvane.Platform.Ui;

namespace Korvane.Game.Tests.Ads;

public class RewardTests
{
    /// <summary>
    /// Left holds how many videos remain. State reads 1 while a series runs and 2 once the robot is
    /// unlocked.
    /// </summary>
    private const string Left = "test.unlock.left";
    private const string State = "test.unlock.state";

    [Fact]
    public void A_series_of_three_counts_down_unlocks_the_shown_robot_once_and_stays_hidden()
    {
        using Engine engine = AdsTestRig.Create();
        // The robot is chosen before the shop's first frame, and the shop shows it from then on as
        // temp.
        StoredSettingsManager.SetCurrentPlayer(2);
        CarSelection shop = new GameObject("Shop").AddComponent<CarSelection>();
        MyReward reward = Button(shop);
        engine.RunFrame(AdsTestRig.Frame);
        Assert.Equal(2, shop.temp);
        Assert.Equal("3", Label(reward));
        Assert.Equal(1, StoredSettings.GetInt(State));

        string[] shown = new string[3];
        for (int i = 0; i < 3; i++)
        {
            // Checked before each video, so an unlock after the first or second would fail here.
            Assert.False(StoredSettingsManager.GetRobotStatus(2));
            reward.CallReward();
            engine.WatchToTheEnd();
            shown[i] = Label(reward);
        }

        Assert.Equal(["2", "1", "0"], shown);
        Assert.True(StoredSettingsManager.GetRobotStatus(2));
        // A neighbour that is still locked shows that the unlock went to the displayed robot
        // alone.
        Assert.False(StoredSettingsManager.GetRobotStatus(3));
        Assert.False(reward.GameObject.ActiveSelf);
        Assert.Equal(2, StoredSettings.GetInt(State));
        Assert.Equal(0, StoredSettings.GetInt(Left));

        // The next visit: the button hides itself as soon as it is shown.
        reward.GameObject.SetActive(true);
        engine.RunFrame(AdsTestRig.Frame);
        Assert.False(reward.GameObject.ActiveSelf);
        // A finished series must not start again at 3.
        Assert.Equal(0, StoredSettings.GetInt(Left));
    }

    [Fact]
    public void The_count_survives_a_restart_of_the_game()
    {
        var settings = SettingsStore.InMemory();
        // State 1 marks a series already under way. The button is made with a Counter of 3, so a
        // label of "2" can come from nowhere but the stored count.
        settings.SetInt(State, 1);
        settings.SetInt(Left, 2);
        using Engine engine = new(new EngineOptions { RethrowComponentExceptions = true, Settings = settings });
        MyReward reward = Button(null);
        engine.RunFrame(AdsTestRig.Frame);

        Assert.Equal("2", Label(reward));
    }

    [Theory]
    [InlineData(true, false, 3)]
    [InlineData(false, true, 3)]
    [InlineData(false, false, 2)]
    public void Only_a_video_it_started_and_that_ran_to_the_end_takes_a_step(bool closeEarly, bool hideBeforeTheEnd, int left)
    {
        using Engine engine = AdsTestRig.Create();
        MyReward reward = Button(null);
        engine.RunFrame(AdsTestRig.Frame);

        reward.CallReward();
        // One second in, the video is still running, so closing or hiding happens before its end.
        engine.Seconds(1);
        if (closeEarly)
        {
            Assert.True(AdMediation.Close());
        }

        if (hideBeforeTheEnd)
        {
            // The video still runs to its end, but a hidden button must not take the step.
            reward.GameObject.SetActive(false);
        }

        engine.WatchToTheEnd();
        Assert.Equal(left, StoredSettings.GetInt(Left));

        // A coin video started elsewhere is not this button's.
        reward.GameObject.SetActive(true);
        // The button is visible again and this video completes, so what keeps the count unchanged
        // is that the button did not start it.
        AdMediation.ShowRewardedVideo(0);
        engine.WatchToTheEnd();
        Assert.Equal(left, StoredSettings.GetInt(Left));
    }

    [Fact]
    public void Each_coin_handler_pays_once_per_completed_video_of_its_own()
    {
        using Engine engine = AdsTestRig.Create();
        CarSelection robots = new GameObject("Robots").AddComponent<CarSelection>();
        RobotGunSelection guns = new GameObject("Guns").AddComponent<RobotGunSelection>();
        MyReward unlock = Button(null);
        engine.RunFrame(AdsTestRig.Frame);
        // Starting from zero makes each payment of 500 readable in the total.
        StoredSettingsManager.SetPlayerCoins(0f);

        robots.RewaredVideo(0);
        engine.WatchToTheEnd();
        Assert.Equal(500f, StoredSettingsManager.GetPlayerCoins());
        // The coin video leaves the unlock series at 3.
        Assert.Equal(3, StoredSettings.GetInt(Left));

        robots.RewaredVideo(0);
        engine.Seconds(2);
        // Closed after two seconds, the video must pay nothing, so the total stays at 500.
        AdMediation.Close();
        engine.WatchToTheEnd();
        Assert.Equal(500f, StoredSettingsManager.GetPlayerCoins());

        guns.RewaredVideo(0);
        engine.WatchToTheEnd();
        unlock.CallReward();
        engine.WatchToTheEnd();
        // The weapon screen adds one 500. If the robot screen had answered as well, the total
        // would be 1500, and the unlock video pays no coins.
        Assert.Equal(1000f, StoredSettingsManager.GetPlayerCoins());
        Assert.Equal(2, StoredSettings.GetInt(Left));
    }

    [Fact]
    public void Give_coins_adds_five_hundred_and_enables_its_button()
    {
        using Engine engine = AdsTestRig.Create(withManager: false);
        var go = new GameObject("Coins");
        // The button starts disabled, so finding it enabled later proves that GiveReward did it.
        Button button = go.AddComponent<Button>(b => b.Enabled = false);
        GiveCoins coins = go.AddComponent<GiveCoins>();
        engine.RunFrame(AdsTestRig.Frame);
        StoredSettingsManager.SetPlayerCoins(20f);

        coins.GiveReward();

        Assert.True(button.Enabled);
        // 20 + 500 = 520 shows that the reward is added to the balance rather than replacing it.
        Assert.Equal(520f, StoredSettingsManager.GetPlayerCoins());
    }

    private static MyReward Button(CarSelection? shop)
    {
        var go = new GameObject("WatchToUnlock");
        go.AddComponent<UiRect>();
        // The count text has to be the first child, because Label reads child 0.
        var label = new GameObject("Count", go);
        label.AddComponent<Text>();
        return go.AddComponent<MyReward>(r =>
        {
            r.Counter = 3;
            r._playerpref = Left;
            r._counter = State;
            r.carSelection = shop;
        });
    }

    private static string Label(MyReward reward) => reward.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Text;
}
