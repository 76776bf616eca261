/*
 * Creates the gameplay scene's dialogs once and hands their root objects to the UIManager, which
 * keeps them for later use. Build makes the canvases and then calls one builder per dialog. Pause,
 * Win, Lose and SurvivalLose share the shade, panel, badge and title made by Dialog and add their
 * own buttons, which reach UIManager through a method name passed to Call. The victory band has
 * its own layout, and the survival dialog also stores its score label in the GameManager.
 */
using Korvane.Game.Core;
using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;
using static Korvane.Game.Scenes.GameUi;
using static Korvane.Platform.Ui.UiPlace;

namespace Korvane.Game.Scenes.Gameplay;

/// <summary>The dialogs of "GamePlay" on a canvas above the HUD: pause, the victory band, win, loss, survival loss and loading.</summary>
internal static class GameplayDialogs
{
    /// <summary>
    /// Fills the UIManager's dialog fields, so it has to run before anything reads them. The
    /// canvases come first because each dialog is created as a child of one.
    /// </summary>
    public static void Build(GameManager game, UIManager flow)
    {
        // Above the HUD even when the helicopter's joystick lifts the HUD to 10.
        // Modal: while a dialog shows, the HUD and the control canvases below take neither keys nor clicks.
        GameObject canvas = UiBuilder.Canvas("Dialogs", 12, modal: true);

        // Pause and SurvivalLose also take the GameManager: one binds its slider to it, the other
        // stores a label in it. Win and Lose need only the UIManager.
        flow.PauseDialouge = Pause(canvas, game, flow);
        (flow.victory_band_bg, flow.victory_band) = VictoryBand(canvas);
        flow.WinDialouge = Win(canvas, flow);
        flow.LoseDialouge = Lose(canvas, flow);
        flow.LoseDialougeSurvival = SurvivalLose(canvas, game, flow);

        // Order 30 puts loading above the dialogs' 12, so it can cover a dialog that is still up
        // when a level change begins.
        GameObject loadingCanvas = UiBuilder.Canvas("LoadingCanvas", 30);
        (flow.LoadingDialouge, flow.LoadingFiller) = LoadingDialog(loadingCanvas, "LoadingDialouge", "Tip: hold SHIFT to run between checkpoints.");
    }

    /// <summary>
    /// Returns the full-screen shade as the dialog's root and gives the panel out separately:
    /// callers parent their content to the panel but return the root, so switching the root takes
    /// the dimming and the content with it.
    /// </summary>
    private static GameObject Dialog(GameObject canvas, string name, float width, float height, Color accent, UiIcon icon, string title, out GameObject panel)
    {
        GameObject root = Hidden(Ui.Shade(canvas, name, ShadeColor).GameObject);
        panel = Ui.Panel(root, "Panel", At(0.5f, 0.5f, 0f, 0f, width, height), HudPanel, 26f).GameObject;
        panel.GetComponent<Image>()!.OutlineColor = accent;
        panel.GetComponent<Image>()!.OutlineWidth = 3f;
        // The 96-unit badge starts 44 above the panel's top edge and so reaches 52 below it; the
        // title at -58 clears it by 6. Change the badge's size or offset together with the
        // title's.
        UiBuilder.Icon(panel, "Badge", At(0.5f, 1f, 0f, 44f, 96f, 96f), icon, Ink, accent, 0.56f).GetComponent<Image>()!.OutlineWidth = 0f;
        // The title is 60 narrower than the panel, 30 on each side: a 520 panel gives it 460.
        Text t = Ui.Label(panel, "Title", At(0.5f, 1f, 0f, -58f, width - 60f, 54f), title, 40f, Ink);
        t.Effect = TextEffect.Shadow;
        return root;
    }

    /// <summary>
    /// The three buttons are 62 high and 74 apart (-136, -210, -284), which leaves gaps of 12. The
    /// sensitivity controls are anchored to the bottom edge instead, so a change of panel height
    /// moves them relative to the buttons.
    /// </summary>
    private static GameObject Pause(GameObject canvas, GameManager game, UIManager flow)
    {
        GameObject root = Dialog(canvas, "PauseDialouge", 520f, 470f, Cyan, UiIcon.Pause, "PAUSED", out GameObject panel);
        // Escape and Start also press the HUD's pause button. The two don't clash because the
        // dialogs' canvas is modal and keeps input from the HUD while this one shows.
        Ui.Button(panel, "ResumeButton", At(0.5f, 1f, 0f, -136f, 320f, 62f), "Resume", Green, Key.Escape, UiIcon.Play, Call(flow, nameof(UIManager.Resume))).PadShortcut = PadButton.Start;
        Ui.Button(panel, "RestartButton", At(0.5f, 1f, 0f, -210f, 320f, 62f), "Restart", Blue, Key.R, UiIcon.Restart, Call(flow, nameof(UIManager.Restart)));
        Ui.Button(panel, "MenuButton", At(0.5f, 1f, 0f, -284f, 320f, 62f), "Menu", Slate, Key.M, UiIcon.Home, Call(flow, nameof(UIManager.Menu)));
        Ui.Label(panel, "SensitivityTitle", At(0.5f, 0f, 0f, 74f, 320f, 22f), "LOOK SENSITIVITY", 15f, Muted);
        GameObject sliderNode = UiBuilder.Node(panel, "Sensitivity", At(0.5f, 0f, 0f, 36f, 320f, 30f));
        // The limits are set before the value, so 4 already lies within 1 to 8. Setting it without
        // notification only places the handle: ChangeSenstivity is not called until the slider is
        // moved.
        sliderNode.AddComponent<Slider>(s =>
        {
            s.Min = 1f;
            s.Max = 8f;
            s.SetValueWithoutNotify(4f);
            s.FillColor = Cyan;
            s.TrackColor = Inset;
            s.OnValueChanged.Add(ActionBinding.WithValue(game, nameof(GameManager.ChangeSenstivity)));
        });
        return root;
    }

    /// <summary>
    /// Returns two sibling objects, neither inside the other, so each must be shown and hidden by
    /// itself. Both have the same type, so swapping them here or in Build would still compile.
    /// </summary>
    private static (GameObject Background, GameObject Band) VictoryBand(GameObject canvas)
    {
        GameObject bg = Hidden(Ui.Shade(canvas, "victory_band_bg", new Color(0.02f, 0.05f, 0.14f, 0.55f)).GameObject);
        GameObject band = Hidden(UiBuilder.Node(canvas, "victory_band", At(0.5f, 0.5f, 0f, 20f, 1280f, 170f)));
        // Replaces the fixed 1280 width from At: with anchors at 0 and 1 and a width delta of 0,
        // the band spans its parent at any screen width and stays 170 high.
        band.GetComponent<UiRect>()!.AnchorMin = new System.Numerics.Vector2(0f, 0.5f);
        band.GetComponent<UiRect>()!.AnchorMax = new System.Numerics.Vector2(1f, 0.5f);
        band.GetComponent<UiRect>()!.SizeDelta = new System.Numerics.Vector2(0f, 170f);
        band.AddComponent<Image>(i => i.Color = Gold);
        // The margin of 10 leaves the gold of the band visible as a rim around the orange fill.
        GameObject inner = UiBuilder.Node(band, "Inner", Fill(10f));
        inner.AddComponent<Image>(i => i.Color = Color.FromHex("#FF9A1F"));
        Text title = Ui.Label(band, "Title", At(0.5f, 0.5f, 0f, 0f, 700f, 130f), "VICTORY!", 96f, Ink);
        title.Effect = TextEffect.Outline;
        title.EffectColor = Color.FromHex("#7A3A00");
        title.EffectDistance = 4f;
        // At 420 from the centre a 120-wide trophy starts at 360, just outside the 700-wide title,
        // which ends at 350.
        UiBuilder.Icon(band, "TrophyL", At(0.5f, 0.5f, -420f, 0f, 120f, 120f), UiIcon.Trophy, Ink, Color.FromHex("#7A3A00").WithAlpha(0.5f), 0.62f);
        UiBuilder.Icon(band, "TrophyR", At(0.5f, 0.5f, 420f, 0f, 120f, 120f), UiIcon.Trophy, Ink, Color.FromHex("#7A3A00").WithAlpha(0.5f), 0.62f);
        for (int i = 0; i < 3; i++)
        {
            // The stars stand at x -70, 0 and 70 and y 100, 114 and 100, the middle one raised by
            // 14. The band's top edge is at 85 and an outer star reaches down to 68, so they
            // overlap the edge.
            UiBuilder.Icon(band, "Star" + i, At(0.5f, 0.5f, (i - 1) * 70f, 100f + (i == 1 ? 14f : 0f), 64f, 64f), UiIcon.Star, Gold, Night, 0.72f);
        }

        return (bg, band);
    }

    /// <summary>
    /// The reward and balance texts start with placeholder values and are handed to RewardLabel and
    /// CoinCounter through their label fields, so this dialog needs no reference to the
    /// GameManager.
    /// </summary>
    private static GameObject Win(GameObject canvas, UIManager flow)
    {
        GameObject root = Dialog(canvas, "WinDialouge", 600f, 450f, Gold, UiIcon.Trophy, "LEVEL COMPLETE", out GameObject panel);
        GameObject reward = Ui.Panel(panel, "Reward", At(0.5f, 1f, 0f, -124f, 300f, 64f), Night, 32f).GameObject;
        UiBuilder.Icon(reward, "Coin", At(0f, 0.5f, 10f, 0f, 48f, 48f), UiIcon.Coin, Gold, null, 0.95f);
        Text rewardText = Ui.Label(reward, "RewardText", At(0f, 0.5f, 66f, 0f, 220f, 50f), "+500", 34f, Gold, TextAlignment.MiddleLeft);
        reward.AddComponent<RewardLabel>(r => r.label = rewardText);
        GameObject balance = UiBuilder.Node(panel, "Balance", At(0.5f, 1f, 0f, -196f, 300f, 30f));
        Ui.Label(balance, "Caption", At(0f, 0.5f, 40f, 0f, 80f, 26f), "COINS", 16f, Muted, TextAlignment.MiddleLeft);
        Text coins = Ui.Label(balance, "Coins", At(1f, 0.5f, -40f, 0f, 150f, 26f), "0", 20f, Ink, TextAlignment.MiddleRight);
        balance.AddComponent<CoinCounter>(c => c.label = coins);
        Ui.Button(panel, "NextButton", At(0.5f, 0f, 0f, 110f, 360f, 64f), "Next level", Green, Key.Enter, UiIcon.ArrowRight, Call(flow, nameof(UIManager.NextLevel)));
        // Replay and Menu are 172 wide at -92 and 92, leaving 12 between them; together they span
        // 356, close to the 360 of the button above.
        Ui.Button(panel, "RestartButton", At(0.5f, 0f, -92f, 30f, 172f, 58f), "Replay", Blue, Key.R, UiIcon.Restart, Call(flow, nameof(UIManager.Restart)));
        Ui.Button(panel, "MenuButton", At(0.5f, 0f, 92f, 30f, 172f, 58f), "Menu", Slate, Key.M, UiIcon.Home, Call(flow, nameof(UIManager.Menu)));
        return root;
    }

    /// <summary>
    /// Differs from the win dialog in its emphasis: the wide button restarts, while NextLevel gets
    /// a smaller one with the key N instead of Enter.
    /// </summary>
    private static GameObject Lose(GameObject canvas, UIManager flow)
    {
        GameObject root = Dialog(canvas, "LoseDialouge", 600f, 430f, Red, UiIcon.Cross, "MISSION OVER", out GameObject panel);
        Text body = Ui.Label(panel, "Message", At(0.5f, 1f, 0f, -128f, 500f, 70f), "The aliens got away this time. Regroup and try again, pilot!", 22f, Muted, TextAlignment.MiddleCenter, FontWeight.Regular);
        body.Wrap = true;
        Ui.Button(panel, "RestartButton", At(0.5f, 0f, 0f, 110f, 360f, 64f), "Try again", Orange, Key.R, UiIcon.Restart, Call(flow, nameof(UIManager.Restart)));
        Ui.Button(panel, "NextButton", At(0.5f, 0f, -92f, 30f, 172f, 58f), "Next", Blue, Key.N, UiIcon.ArrowRight, Call(flow, nameof(UIManager.NextLevel)));
        Ui.Button(panel, "MenuButton", At(0.5f, 0f, 92f, 30f, 172f, 58f), "Menu", Slate, Key.M, UiIcon.Home, Call(flow, nameof(UIManager.Menu)));
        return root;
    }

    /// <summary>
    /// Besides building the dialog, this sets totalCountScore2, a second score label next to the
    /// HUD's totalCountScore; each has to be written for its own display to change.
    /// </summary>
    private static GameObject SurvivalLose(GameObject canvas, GameManager game, UIManager flow)
    {
        GameObject root = Dialog(canvas, "LoseDialougeSurvival", 600f, 430f, Red, UiIcon.Lightning, "GAME OVER", out GameObject panel);
        GameObject score = Ui.Panel(panel, "Score", At(0.5f, 1f, 0f, -128f, 320f, 70f), Night, 35f).GameObject;
        UiBuilder.Icon(score, "Star", At(0f, 0.5f, 12f, 0f, 50f, 50f), UiIcon.Star, Gold, null, 0.9f);
        Ui.Label(score, "Caption", At(0f, 0.5f, 72f, 0f, 80f, 26f), "SCORE", 16f, Muted, TextAlignment.MiddleLeft);
        game.totalCountScore2 = Ui.Label(score, "TotalScore", At(1f, 0.5f, -24f, 0f, 150f, 50f), "0", 34f, Gold, TextAlignment.MiddleRight);
        Ui.Label(panel, "Hint", At(0.5f, 1f, 0f, -186f, 480f, 30f), "Your score is added to your coins.", 18f, Muted, TextAlignment.MiddleCenter, FontWeight.Regular);
        Ui.Button(panel, "RestartButton", At(0.5f, 0f, 0f, 110f, 360f, 64f), "Play again", Orange, Key.R, UiIcon.Restart, Call(flow, nameof(UIManager.Restart)));
        // Menu takes the full 360 width here because this dialog has no next-level button to share
        // the row with.
        Ui.Button(panel, "MenuButton", At(0.5f, 0f, 0f, 30f, 360f, 58f), "Menu", Slate, Key.M, UiIcon.Home, Call(flow, nameof(UIManager.Menu)));
        return root;
    }
}
