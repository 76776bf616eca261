/*
 * Lays out the free-roam HUD and stores the parts that change during play on the manager and the
 * flow. Build works through the screen area by area, using Offer for the two mission offers and
 * Result for the two outcome panels. Panels that belong to a passing event are built once and
 * start hidden, so later code only has to switch them on. Clicks and keys go the other way,
 * through bindings that name a method on the manager or the flow. Build must run before either
 * object uses those fields.
 */
using Korvane.Game.Freemode;
using Korvane.Game.Frontend;
using Korvane.Platform.Input;
using Korvane.Platform.Kits.MiniMap;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;
using static Korvane.Game.Scenes.GameUi;
using static Korvane.Platform.Ui.UiPlace;

namespace Korvane.Game.Scenes.Freemode;

/// <summary>
/// The HUD of free roam: health and score at the top left, the mission's countdown and what is left
/// to do at the top centre, pause and the mini-map at the top right, the movement stick at the
/// bottom left, the mission offers and results in the lower middle, and the short notices, wired
/// into the free-roam manager's and flow's configured fields.
/// </summary>
internal static class FreeRoamHud
{
    /// <summary>
    /// The 10 is plain text, as is the counter's starting "10" in Build; a different number of
    /// enemies means changing the wording here by hand.
    /// </summary>
    public const string SimpleOffer = "Enemy troops are gathering in the streets. Take down 10 of them before the clock runs out!";

    /// <summary>
    /// Names no number of coins, so it stays true if the length of a route changes.
    /// </summary>
    public const string CoinOffer = "A trail of coins runs down the streets from here. Grab every one before the clock runs out!";

    /// <summary>Declines an offer (X is the robot's laser).</summary>
    public const Key DeclineKey = Key.Backspace;

    /// <summary>Builds the HUD; returns the notice a marker shows while a mission runs.</summary>
    public static GameObject Build(FreeModeManager manager, UIManagerFreeMode flow)
    {
        // Order 0 is the lowest in free roam: the forms' control canvases use 1, the dialogs 10
        // and the loading screen 30.
        GameObject canvas = UiBuilder.Canvas("FreeRoamHUD", 0);
        GameObject main = UiBuilder.Node(canvas, "MainCanvas", Fill());

        GameObject health = Ui.Panel(main, "HealthPanel", At(0f, 1f, 20f, -20f, 320f, 58f), HudPanel, 16f).GameObject;
        UiBuilder.Icon(health, "Heart", At(0f, 0.5f, 8f, 0f, 42f, 42f), UiIcon.Heart, Ink, Red, 0.58f);
        manager.healthSlider = Ui.Bar(health, "HealthTrack", At(0f, 0.5f, 60f, 0f, 244f, 22f), Green);
        // A full bar is the starting state, matching a player who has not been hurt yet.
        manager.healthSlider.FillAmount = 1f;

        GameObject score = Ui.Panel(main, "ScorePanel", At(0f, 1f, 20f, -88f, 220f, 56f), HudPanel, 16f).GameObject;
        UiBuilder.Icon(score, "ScoreIcon", At(0f, 0.5f, 8f, 0f, 40f, 40f), UiIcon.Star, Gold, null, 0.85f);
        manager.totalScoreText = Ui.Label(score, "TotalScore", At(0f, 0.5f, 56f, 0f, 150f, 40f), "0", 26f, Ink, TextAlignment.MiddleLeft);
        manager.coinAnim = Hidden(UiBuilder.Icon(score, "CoinAnim", At(1f, 0.5f, 34f, 0f, 46f, 46f), UiIcon.Coin, Gold, Night, 0.9f).GameObject);
        manager.coinAnim.AddComponent<UiPulse>(p => p.Amount = 0.2f);

        // Top centre: the countdown, and under it what is left to take down or collect.
        GameObject timer = Hidden(Ui.Panel(main, "TimerPanel", At(0.5f, 1f, 0f, -18f, 200f, 60f), HudPanel, 16f).GameObject);
        timer.GetComponent<Image>()!.OutlineColor = Gold;
        UiBuilder.Icon(timer, "Clock", At(0f, 0.5f, 10f, 0f, 36f, 36f), UiIcon.Lightning, Gold, null, 0.8f);
        // The manager is given the label alone, but the panel around it is what starts hidden, so
        // showing the countdown means switching on the panel too. The text is a placeholder until
        // the first update.
        manager.timerText = Ui.Label(timer, "Timer", At(0f, 0.5f, 50f, 0f, 136f, 46f), "00:00", 34f, Ink);
        GameObject counter = Hidden(Ui.Panel(main, "CounterPanel", At(0.5f, 1f, 0f, -84f, 200f, 40f), Gold.WithAlpha(0.95f), 20f).GameObject);
        counter.GetComponent<Image>()!.OutlineWidth = 0f;
        Ui.Label(counter, "Caption", At(0f, 0.5f, 18f, 0f, 90f, 26f), "TO GO", 18f, Night, TextAlignment.MiddleLeft, shadow: false);
        // Placed like the countdown: the label is stored, and its hidden parent panel has to be
        // shown for it to appear.
        manager.enemyCounter = Ui.Label(counter, "Counter", At(1f, 0.5f, -18f, 0f, 80f, 32f), "10", 26f, Night, TextAlignment.MiddleRight, shadow: false);

        // Shares Escape with the pause dialog's Resume button, so one key opens and closes the
        // pause.
        Ui.Button(main, "PauseButton", At(1f, 1f, -20f, -20f, 58f, 56f), "", Blue, Key.Escape, UiIcon.Pause, Call(flow, nameof(UIManagerFreeMode.Pause)));
        manager.minimap = UiBuilder.Node(main, "MiniMap", At(1f, 1f, -20f, -90f, 200f, 200f)).AddComponent<MiniMap>(m =>
        {
            m.Range = 220f;
            m.Color = Night.WithAlpha(0.78f);
        });

        // The stick's parent is the canvas, not MainCanvas, so switching MainCanvas off leaves the
        // stick as it is.
        GameObject stick = UiBuilder.Node(canvas, "Joystick", At(0f, 0f, 30f, 30f, 190f, 190f));
        stick.AddComponent<Joystick>();
        flow.joyStick = stick;
        // Holds the same object as joyStick, so a change made through either field is seen through
        // both.
        flow.Controls = [stick];

        // Popups beside the player.
        GameObject popup = Hidden(UiBuilder.Node(main, "ScoreText", At(0.5f, 0.5f, 250f, 40f, 260f, 70f)));
        popup.AddComponent<Text>(t =>
        {
            t.Text = "+0";
            t.FontSize = 52f;
            t.Color = Gold;
            t.Effect = TextEffect.Outline;
            t.EffectColor = Night;
            t.EffectDistance = 3f;
        });
        // The field takes the object, not its Text, so the code that shows a gain has to fetch the
        // component to replace "+0".
        manager.scoreText = popup;
        manager.healthText = Notice(main, "HealthText", "+100 HEALTH", Green, 150f, UiIcon.Heart);
        manager.civilianDeath = Notice(main, "CivilianDeath", "A CIVILIAN WAS HIT!", Red, 150f, UiIcon.Cross);
        manager.rewardedUnable = Notice(main, "RewardedUnable", "NO VIDEO READY \u2014 TRY AGAIN SOON", Purple, 60f, UiIcon.Play);
        // Not stored on the manager like the other notices but returned, so the caller must pass
        // it to the markers that show it.
        GameObject already = Notice(main, "MissionAlreadyAssigned", "FINISH YOUR MISSION FIRST!", Orange, 60f, UiIcon.Lightning);

        // The two offers differ in their accept method but share DeclineMission, so that method
        // has to cope with either kind of mission.
        manager.missionPanel = Offer(main, "MissionPanel", "MISSION", SimpleOffer, Red, UiIcon.Crosshair, manager, nameof(FreeModeManager.AcceptMission), nameof(FreeModeManager.DeclineMission));
        manager.missionCoinPanel = Offer(main, "MissionCoinPanel", "COIN RUN", CoinOffer, Gold, UiIcon.Coin, manager, nameof(FreeModeManager.AcceptCoinMission), nameof(FreeModeManager.DeclineMission));
        // One OK button carries two bindings, DisableMission listed before OkButtonCoinMission, so
        // both methods are called whichever mission was finished.
        manager.missionComplete = Result(main, "MissionComplete", "MISSION COMPLETE!", "Points added to your score.", Green, UiIcon.Trophy,
            ("OkButton", "OK", Green, Key.Enter, UiIcon.Check, [Call(manager, nameof(FreeModeManager.DisableMission)), Call(manager, nameof(FreeModeManager.OkButtonCoinMission))]));
        // Two buttons here, so Result places CLOSE left of the centre and MORE TIME right of it,
        // each with its own key.
        manager.missionOver = Result(main, "MissionOver", "TIME IS UP!", "The mission is over. Find another marker.", Red, UiIcon.Cross,
            ("CloseButton", "CLOSE", Slate, Key.Enter, UiIcon.Check, [Call(manager, nameof(FreeModeManager.MissionFailedClickClose))]),
            ("MoreTime", "MORE TIME", Purple, Key.V, UiIcon.Play, [Call(manager, nameof(FreeModeManager.ShowRewardedVideo))]));
        return already;
    }

    /// <summary>A mission offer: its title and text, accept (Enter) and decline (Backspace); above the robot's power buttons.</summary>
    private static GameObject Offer(GameObject main, string name, string title, string text, Color accent, UiIcon icon, FreeModeManager manager, string accept, string decline)
    {
        // Sits 150 above the bottom edge to clear the controls there. The accept and decline
        // arguments are method names on the manager; callers pass them with nameof, so a rename is
        // caught when compiling.
        GameObject panel = Hidden(Ui.Panel(main, name, At(0.5f, 0f, 0f, 150f, 760f, 170f), HudPanel, 20f).GameObject);
        panel.GetComponent<Image>()!.OutlineColor = accent;
        UiBuilder.Icon(panel, "Icon", At(0f, 0.5f, 26f, 0f, 86f, 86f), icon, Night, accent, 0.6f);
        Ui.Label(panel, "Title", At(0f, 1f, 130f, -16f, 380f, 38f), title, 30f, accent, TextAlignment.MiddleLeft);
        Text body = Ui.Label(panel, "Text", At(0f, 0f, 130f, 18f, 400f, 92f), text, 20f, Ink, TextAlignment.UpperLeft, FontWeight.Regular);
        body.Wrap = true;
        // With best fit off and wrapping on, the text keeps size 20 and breaks into lines within
        // its 400 by 92 box; a longer offer needs a larger box, as it will not shrink.
        body.BestFit = false;
        // Enter also answers OK and CLOSE on the result panels, so an offer and a result shown
        // together would compete for the key.
        Ui.Button(panel, "AcceptButton", At(1f, 1f, -22f, -22f, 170f, 58f), "ACCEPT", Green, Key.Enter, UiIcon.Check, Call(manager, accept));
        Ui.Button(panel, "DeclineButton", At(1f, 0f, -22f, 22f, 170f, 52f), "DECLINE", Slate, DeclineKey, UiIcon.Cross, Call(manager, decline));
        return panel;
    }

    /// <summary>A mission's result: a title, a line and its buttons.</summary>
    private static GameObject Result(GameObject main, string name, string title, string line, Color accent, UiIcon icon, params (string Name, string Caption, Color Color, Key Key, UiIcon Icon, ActionBinding[] OnClick)[] buttons)
    {
        GameObject panel = Hidden(Ui.Panel(main, name, At(0.5f, 0.5f, 0f, 20f, 560f, 230f), HudPanel, 24f).GameObject);
        panel.GetComponent<Image>()!.OutlineColor = accent;
        panel.GetComponent<Image>()!.OutlineWidth = 3f;
        UiBuilder.Icon(panel, "Badge", At(0.5f, 1f, 0f, 36f, 80f, 80f), icon, Ink, accent, 0.56f);
        Ui.Label(panel, "Title", At(0.5f, 1f, 0f, -64f, 500f, 46f), title, 36f, Ink);
        Ui.Label(panel, "Line", At(0.5f, 1f, 0f, -110f, 500f, 28f), line, 19f, Muted, weight: FontWeight.Regular);
        float width = 200f;
        // Centres the row: each button takes 200 plus a gap of 20, and left is the first one's
        // offset from the middle. One button gives 0; two give -110 and then 110. Three would span
        // 640, wider than the 560 panel.
        float left = -((buttons.Length - 1) * (width + 20f)) * 0.5f;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            Ui.Button(panel, b.Name, At(0.5f, 0f, left + (i * (width + 20f)), 28f, width, 58f), b.Caption, b.Color, b.Key, b.Icon, b.OnClick);
        }

        return panel;
    }
}
