/*
 * Checks the main menu, the shops and the level screen through what they store and show. A test
 * usually prepares stored settings, enters a scene through FrontendRig, calls the screen's methods
 * or invokes its buttons, runs frames, and reads labels and settings back. Settings go in before
 * the scene is entered, because the screens take their starting state from them. Stored settings
 * are also how a screen hands its choice to the gameplay scene. The last tests run the
 * PowerPanelAnimate sequences on a bare object and check the guns shown on vehicles.
 */
using Korvane.Game.Core;
using Korvane.Game.Frontend;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.Ads;
using Korvane.Platform.Objects;
using Korvane.Platform.Settings;
using Korvane.Platform.Timing;
using Korvane.Platform.Ui;

namespace Korvane.Game.Tests.Frontend;

public sealed class FrontendTests
{
    [Fact]
    public void One_visit_to_the_main_menu_owns_robot_0_and_gun_0_of_each_shop_and_nothing_else()
    {
        using Engine engine = FrontendRig.Create();
        StoredSettings.DeleteAll();
        // A stopped clock stands for arriving from a paused game; the menu has to set it running
        // again.
        Time.TimeScale = 0f;

        engine.Enter("MainMenu");

        Assert.Equal(1f, Time.TimeScale);
        // Settings were emptied above, so ownership found now was given by this one visit. Index 0
        // must be owned and the other three robots must not.
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(i == 0, StoredSettingsManager.GetRobotStatus(i));
        }

        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i == 0, StoredSettingsManager.GetCarGunStatus(i));
            Assert.Equal(i == 0, StoredSettingsManager.GetRobotGunStatus(i));
        }
    }

    /// <summary>
    /// The number of open levels is the stored value plus one, capped at 14: 0 opens 1, 13 opens
    /// 14, and 40 still opens 14.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(13, 14)]
    [InlineData(40, 14)]
    public void Unlocked_levels_enable_their_buttons_and_hide_their_locks_and_every_button_shows_its_number(int unlocked, int open)
    {
        using Engine engine = FrontendRig.Create();
        StoredSettings.SetInt(StoredKeys.UnlockedLevels, unlocked);

        engine.Enter("LevelSelection");

        LevelSelection screen = FrontendRig.Find<LevelSelection>();
        Assert.Equal(Economy.LevelCount, screen.LevelButtons.Length);
        for (int i = 0; i < screen.LevelButtons.Length; i++)
        {
            GameObject b = screen.LevelButtons[i]!;
            Assert.Equal(i < open, b.GetComponent<Button>()!.Interactable);
            // The order of a button's children matters: the first is the lock, the second the
            // label with its number, counted from 1.
            Assert.Equal(i >= open, b.Transform.GetChild(0).GameObject.ActiveSelf);
            Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), b.Transform.GetChild(1).GameObject.GetComponent<Text>()!.Text);
        }
    }

    /// <summary>
    /// Levels are counted from 0 here. With 2 unlocked, indexes 0 to 2 are open, so a last choice
    /// of 6 is closed and nothing is highlighted, which reads as -1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(5, 4, 4)]
    [InlineData(5, 1, 1)]
    [InlineData(2, 6, -1)]
    public void The_level_last_chosen_pulses_when_it_is_open(int unlocked, int current, int highlighted)
    {
        using Engine engine = FrontendRig.Create();
        StoredSettings.SetInt(StoredKeys.UnlockedLevels, unlocked);
        StoredSettingsManager.SetCurrentLevel(current);

        engine.Enter("LevelSelection");

        LevelSelection screen = FrontendRig.Find<LevelSelection>();
        Assert.Equal(highlighted, screen.highlighted);
        for (int i = 0; i < screen.LevelButtons.Length; i++)
        {
            Assert.Equal(i == highlighted, screen.LevelButtons[i]!.GetComponent<UiPulse>()!.Enabled);
        }
    }

    /// <summary>
    /// Only the first choice counts. "level 5" stores index 4; the mode choices leave the level at
    /// the 7 set beforehand.
    /// </summary>
    [Theory]
    [InlineData("level 5", "level 9", 4, 0, 0)]
    [InlineData("level 5", "free", 4, 0, 0)]
    [InlineData("free", "survival", 7, 1, 0)]
    [InlineData("survival", "level 2", 7, 0, 1)]
    public void A_second_choice_while_the_level_screen_is_leaving_stores_nothing(string first, string second, int level, int free, int survival)
    {
        using Engine engine = FrontendRig.Create();
        StoredSettingsManager.SetCurrentLevel(7);
        StoredSettings.SetInt(StoredKeys.FreeMode, 0);
        StoredSettings.SetInt(StoredKeys.SurvivalMode, 0);
        engine.Enter("LevelSelection");
        LevelSelection screen = FrontendRig.Find<LevelSelection>();

        Press(screen, first);
        // No frame runs between the two presses, so the second meets a screen that has begun to
        // leave but is still alive.
        Press(screen, second);
        engine.Frames(10);

        Assert.Equal("GamePlay", engine.Scenes.Active.Name);
        Assert.Equal(level, StoredSettingsManager.GetCurrentLevel());
        Assert.Equal(free, StoredSettings.GetInt(StoredKeys.FreeMode));
        Assert.Equal(survival, StoredSettings.GetInt(StoredKeys.SurvivalMode));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_gun_chosen_while_its_shop_is_leaving_is_not_stored(bool robotGuns)
    {
        using Engine engine = FrontendRig.Create();
        // Gun 1 is made owned in both shops. Otherwise the second choice could be refused for lack
        // of ownership and the test would prove nothing about leaving.
        StoredSettingsManager.SetCarGunStatus(1, true);
        StoredSettingsManager.SetRobotGunStatus(1, true);
        engine.Enter("BusSelection");
        Transform canvas = FrontendRig.Find<CarSelection>().Transform.Parent!.Parent!;
        GunShop shop = canvas.FindDeep(robotGuns ? "RobotGunSelection" : "CarGunSelectionManager")!.GameObject.GetComponent<GunShop>()!;
        // The shop's panel is switched on directly instead of walking through the buttons; the two
        // frames let its components start.
        shop.Transform.Parent!.GameObject.SetActive(true);
        engine.Frames(2);

        // The first choice takes gun 0 and starts the change of scene. Next then moves on to gun
        // 1, and choosing again must leave the stored gun at 0.
        Choose(shop);
        shop.SendMessage("Next");
        Choose(shop);
        engine.Frames(10);

        Assert.Equal("LevelSelection", engine.Scenes.Active.Name);
        Assert.Equal(0, robotGuns ? StoredSettingsManager.GetRobotGun() : StoredSettingsManager.GetCarCurrentGun());
    }

    /// <summary>
    /// The method is called by name, so the same helper works for the car-gun and the robot-gun
    /// shop.
    /// </summary>
    private static void Choose(GunShop shop) => shop.SendMessage("SelectGun");

    private static void Press(LevelSelection screen, string button)
    {
        switch (button)
        {
            case "free": screen.FreeModeClick(); break;
            case "survival": screen.SurvivalModeClick(); break;
            case "play": screen.SelectLevel(); break;
            // Skips the six characters of "level " and parses the rest, so "level 9" calls
            // SelectLevel(9), counted from 1.
            default: screen.SelectLevel(int.Parse(button[6..], System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>
    /// The "play" row changes nothing: it keeps the stored level 7 and the stored free mode.
    /// </summary>
    [Theory]
    [InlineData("level 5", 4, 0, 0)]
    [InlineData("free", 7, 1, 0)]
    [InlineData("survival", 7, 0, 1)]
    [InlineData("play", 7, 1, 0)]
    public void Each_play_button_hands_its_mode_to_the_gameplay_scene_through_stored_settings(string button, int level, int free, int survival)
    {
        using Engine engine = FrontendRig.Create();
        StoredSettingsManager.SetCurrentLevel(7);
        // Free mode starts switched on, so the level and survival rows have to clear it and not
        // merely leave it alone.
        StoredSettings.SetInt(StoredKeys.FreeMode, 1);
        StoredSettings.SetInt(StoredKeys.SurvivalMode, 0);
        engine.Enter("LevelSelection");
        LevelSelection screen = FrontendRig.Find<LevelSelection>();

        switch (button)
        {
            case "level 5": screen.SelectLevel(5); break;
            case "free": screen.FreeModeClick(); break;
            case "survival": screen.SurvivalModeClick(); break;
            default: screen.SelectLevel(); break;
        }

        // Checked before any frame runs: the loading dialog must appear within the press itself.
        Assert.True(screen.LoadingDailog!.ActiveSelf);
        engine.Frames(10);
        Assert.Equal("GamePlay", engine.Scenes.Active.Name);
        Assert.Equal(level, StoredSettingsManager.GetCurrentLevel());
        Assert.Equal(free, StoredSettings.GetInt(StoredKeys.FreeMode));
        Assert.Equal(survival, StoredSettings.GetInt(StoredKeys.SurvivalMode));
    }

    [Theory]
    [InlineData("robot shop")]
    [InlineData("robot-gun shop")]
    [InlineData("level selection")]
    public void Without_a_video_the_notice_shows_for_one_and_a_half_seconds_and_a_new_press_restarts_it(string screen)
    {
        using Engine engine = FrontendRig.Create(adsFill: false);
        engine.Enter(screen == "level selection" ? "LevelSelection" : "BusSelection");
        Action press;
        // Held as a function so that each check reads the screen's field anew.
        Func<GameObject> notice;
        if (screen == "robot shop")
        {
            CarSelection shop = FrontendRig.Find<CarSelection>();
            shop.NotEnoughCoins!.SetActive(true);
            press = () => shop.RewaredVideo(0);
            notice = () => shop.notAvailable!;
        }
        else if (screen == "robot-gun shop")
        {
            // Opens the robot-gun shop by switching its panel and its stage directly, with the
            // robot shop put away first, since both belong to the same scene.
            GameObject.Find("RobotShop")!.SetActive(false);
            GameObject.Find("Showroom")!.Transform.Find("RobotGunStage")!.GameObject.SetActive(true);
            engine.Scenes.Active.Roots.First(r => r.Name == "ShopCanvas").Transform.Find("RobotGunShop")!.GameObject.SetActive(true);
            engine.Frames(2);
            RobotGunSelection shop = FrontendRig.Find<RobotGunSelection>();
            press = () => shop.RewaredVideo(0);
            notice = () => shop.notAvailable!;
        }
        else
        {
            LevelSelection level = FrontendRig.Find<LevelSelection>();
            press = () => level.RewaredVideo(0);
            notice = () => level.notAvailable!;
        }

        // Entering the scene may already have asked for videos, so the press is measured as one
        // request more than before.
        int loadsBefore = AdMediation.Requests.Count(r => r.Kind == AdRequestKind.RewardedVideoLoad);
        press();
        Assert.True(notice().ActiveSelf);
        Assert.Equal(loadsBefore + 1, AdMediation.Requests.Count(r => r.Kind == AdRequestKind.RewardedVideoLoad));
        // Only the robot shop was given an open "not enough coins" dialog, and pressing for a
        // video must close it.
        if (screen == "robot shop")
        {
            Assert.False(FrontendRig.Find<CarSelection>().NotEnoughCoins!.ActiveSelf);
        }

        // Presses fall at 0 and 1.0 s. At 2.0 s the first press's 1.5 s are over, yet the notice
        // is still up; at 2.6 s the second's are over too and it is gone.
        engine.Seconds(1.0);
        press();
        engine.Seconds(1.0);
        Assert.True(notice().ActiveSelf);
        engine.Seconds(0.6);
        Assert.False(notice().ActiveSelf);
    }

    [Fact]
    public void A_coin_video_pays_500_once_though_every_shop_of_the_scene_listens()
    {
        using Engine engine = FrontendRig.Create();
        engine.Enter("BusSelection");
        CarSelection robots = FrontendRig.Find<CarSelection>();

        // Visit the robot-gun shop and come back, so both coin handlers are registered.
        robots.GameObject.Transform.Parent!.Find("SelectRobot")!.GameObject.GetComponent<Button>()!.OnClick.ForEach(b => b.Invoke());
        engine.Frames(2);
        FrontendRig.Find<CarGunSelectionManager>().GameObject.Transform.Parent!.Find("ToRobotGuns")!.GameObject.GetComponent<Button>()!.OnClick.ForEach(b => b.Invoke());
        engine.Frames(2);
        FrontendRig.Find<RobotGunSelection>().GameObject.Transform.Parent!.Find("BackToCarGuns")!.GameObject.GetComponent<Button>()!.OnClick.ForEach(b => b.Invoke());
        engine.Frames(2);
        FrontendRig.Find<CarGunSelectionManager>().GameObject.Transform.Parent!.Find("BackToRobots")!.GameObject.GetComponent<Button>()!.OnClick.ForEach(b => b.Invoke());
        engine.Frames(2);
        // Moving between the shops may have brought up an ad. It is closed and the balance zeroed,
        // so that the final amount comes only from the video below.
        AdMediation.ForceClose();
        engine.Frames(2);
        StoredSettingsManager.SetPlayerCoins(0f);
        AdMediation.LoadRewardedVideo();
        engine.Frames(2);

        robots.RewaredVideo(0);
        Assert.Equal(27, AdMediation.ShowingPlacement);
        engine.WatchToTheEnd();
        // With more than one coin handler registered, a payment by each would give 1000 or more;
        // 500 shows that one claim is paid once.
        Assert.Equal(500f, StoredSettingsManager.GetPlayerCoins());
        Assert.Equal("500", robots.playerCoinsText!.Text);

        // A video closed before its end pays nothing, and leaves no claim for the next one.
        AdMediation.LoadRewardedVideo();
        engine.Frames(2);
        robots.RewaredVideo(0);
        engine.Seconds(1.0);
        AdMediation.Close();
        engine.Frames(2);
        AdMediation.LoadRewardedVideo();
        engine.Frames(2);
        // This video is shown without going through a shop, so no shop has claimed it. Had the
        // video closed early left its claim behind, this one would pay and the balance would be
        // 1000.
        AdMediation.ShowRewardedVideo(0);
        engine.WatchToTheEnd();
        Assert.Equal(500f, StoredSettingsManager.GetPlayerCoins());
    }

    [Fact]
    public void A_finished_video_on_the_level_screen_updates_the_first_coin_label_only()
    {
        using Engine engine = FrontendRig.Create();
        StoredSettingsManager.SetPlayerCoins(250f);
        engine.Enter("LevelSelection");
        AdMediation.LoadRewardedVideo();
        engine.Frames(2);
        LevelSelection screen = FrontendRig.Find<LevelSelection>();

        screen.RewaredVideo(0);
        engine.WatchToTheEnd();

        Assert.Equal(750f, StoredSettingsManager.GetPlayerCoins());
        Assert.Equal("750", screen.coinstext!.Text);
        // The second label keeps the 250 read on entry, while the stored balance and the first
        // label move to 750.
        Assert.Equal("250", screen.coinstext2!.Text);
    }

    [Theory]
    [InlineData(PowerPanelAnimate.CarGunStep, PowerPanelAnimate.CarGunStepTime, 0.6f)]
    [InlineData(PowerPanelAnimate.RobotGunStep, PowerPanelAnimate.RobotGunStepTime, 0.6f)]
    public void A_stat_bar_drops_to_zero_then_climbs_one_step_per_wait_until_it_reaches_its_target(float step, float stepTime, float target)
    {
        using Engine engine = FrontendRig.Create();
        var host = new GameObject("Bars");
        // The bar starts full, so that the drop to zero is visible.
        Image bar = host.AddComponent<Image>(i => i.FillAmount = 1f);
        Marker marker = host.AddComponent<Marker>();
        engine.Frames(1);

        // The sequence runs up to its first wait inside StartSequence, which is why the bar
        // already reads 0 with no frame run.
        marker.StartSequence(PowerPanelAnimate.Fill(bar, target, step, stepTime));
        Assert.Equal(0f, bar.FillAmount);

        // A frame (1/60 s) is longer than either step time: one step each frame.
        engine.Frames(5);
        Assert.Equal(5 * step, bar.FillAmount, 4);
        engine.Seconds(2.0);
        // The bar climbs in whole steps, so it may pass its target by up to one step; the small
        // extra allows for float rounding.
        Assert.InRange(bar.FillAmount, target, target + step + 1e-4f);
    }

    [Fact]
    public void A_restarted_bar_resets_and_the_earlier_sequence_keeps_adding_until_its_own_target()
    {
        using Engine engine = FrontendRig.Create();
        var host = new GameObject("Bars");
        Image bar = host.AddComponent<Image>();
        Marker marker = host.AddComponent<Marker>();
        engine.Frames(1);

        // Twenty frames at one step of 0.01 each leave this sequence far from its 0.8 when the
        // second one starts.
        marker.StartSequence(PowerPanelAnimate.Fill(bar, 0.8f, 0.01f, 0.01f));
        engine.Frames(20);
        marker.StartSequence(PowerPanelAnimate.Fill(bar, 0.3f, 0.01f, 0.01f));
        Assert.Equal(0f, bar.FillAmount);
        engine.Frames(5);
        // Both sequences now add to the same bar: 5 frames x 2 sequences x 0.01 = 0.1, twice the
        // speed of one.
        Assert.Equal(0.1f, bar.FillAmount, 4);
        engine.Seconds(3.0);
        // The second sequence ends at about 0.3 and the first carries on alone to 0.8. The upper
        // bound leaves room for a last step and rounding.
        Assert.InRange(bar.FillAmount, 0.8f, 0.82f);
    }

    [Fact]
    public void The_vehicle_gun_shop_shows_the_gun_on_the_chosen_robots_vehicle()
    {
        using Engine engine = FrontendRig.Create();
        // Robot and gun are stored before the scene is entered, because the shops open on the
        // stored choice and keep it in temp.
        StoredSettingsManager.SetCurrentPlayer(2);
        StoredSettingsManager.SetCarCurrentGun(1);
        engine.Enter("BusSelection");
        CarSelection robots = FrontendRig.Find<CarSelection>();
        Assert.Equal(2, robots.temp);
        robots.GameObject.Transform.Parent!.Find("SelectRobot")!.GameObject.GetComponent<Button>()!.OnClick.ForEach(b => b.Invoke());
        engine.Frames(2);

        CarGunSelectionManager guns = FrontendRig.Find<CarGunSelectionManager>();
        Assert.Equal(1, guns.temp);
        for (int i = 0; i < 4; i++)
        {
            // The vehicles are matched to robots by index, so robot 2 shows vehicle 2 and hides
            // the other three.
            Assert.Equal(i == 2, guns.carsWithWeapons[i]!.ActiveInHierarchy);
        }

        // ActiveInHierarchy also needs the parents to be shown, so this proves that the gun is
        // really visible on vehicle 2, not just switched on.
        Assert.True(guns.weaponParent[2]!.Transform.GetChild(1).GameObject.ActiveInHierarchy);
        Assert.False(guns.weaponParent[2]!.Transform.GetChild(0).GameObject.ActiveInHierarchy);
        // Gun 1 is the current gun in the settings but was not marked as owned, so the shop still
        // offers it for coins or for a video.
        Assert.True(guns.buyButton!.ActiveSelf);
        Assert.True(guns.rewardedButtons[1]!.ActiveSelf);
    }

    /// <summary>
    /// An empty component whose only use is to have an object on which StartSequence can run the
    /// bar animations.
    /// </summary>
    private sealed class Marker : Component
    {
    }
}
