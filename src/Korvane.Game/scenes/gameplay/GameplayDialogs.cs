using Korvane.Game.Core;
using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;
using static Korvane.Game.Scenes.Gameplay.HudKit;

namespace Korvane.Game.Scenes.Gameplay;

/// <summary>The dialogs of "GamePlay" on a canvas above the HUD: pause, the victory band, win, loss, survival loss and loading.</summary>
internal static class GameplayDialogs
{
    public static void Build(GameManager game, UIManager flow)
    {
        GameObject canvas = new("Dialogs");
        canvas.AddComponent<Canvas>(c => c.SortingOrder = 10);

        flow.PauseDialouge = Pause(canvas, game, flow);
        (flow.victory_band_bg, flow.victory_band) = VictoryBand(canvas);
        flow.WinDialouge = Win(canvas, flow);
        flow.LoseDialouge = Lose(canvas, flow);
        flow.LoseDialougeSurvival = SurvivalLose(canvas, game, flow);

        GameObject loadingCanvas = new("LoadingCanvas");
        loadingCanvas.AddComponent<Canvas>(c => c.SortingOrder = 30);
        (flow.LoadingDialouge, flow.LoadingFiller) = Loading(loadingCanvas);
    }

    private static GameObject Dialog(GameObject canvas, string name, float width, float height, Color accent, UiIcon icon, string title, out GameObject panel)
    {
        GameObject root = Dim(canvas, name, Shade);
        panel = Panel(root, "Panel", 0.5f, 0.5f, 0f, 0f, width, height, PanelColor, radius: 26f);
        panel.GetComponent<Image>()!.OutlineColor = accent;
        panel.GetComponent<Image>()!.OutlineWidth = 3f;
        Icon(panel, "Badge", icon, 0.5f, 1f, 0f, 44f, 96f, Ink, accent, 0.56f).GetComponent<Image>()!.OutlineWidth = 0f;
        Text t = Label(panel, "Title", title, 40f, Ink, 0.5f, 1f, 0f, -58f, width - 60f, 54f);
        t.Effect = TextEffect.Shadow;
        return root;
    }

    private static GameObject Pause(GameObject canvas, GameManager game, UIManager flow)
    {
        GameObject root = Dialog(canvas, "PauseDialouge", 520f, 470f, Cyan, UiIcon.Pause, "PAUSED", out GameObject panel);
        Button(panel, "ResumeButton", "Resume", UiIcon.Play, 0.5f, 1f, 0f, -136f, 320f, 62f, ButtonGreen, Key.Escape, flow, nameof(UIManager.Resume));
        Button(panel, "RestartButton", "Restart", UiIcon.Restart, 0.5f, 1f, 0f, -210f, 320f, 62f, ButtonBlue, Key.R, flow, nameof(UIManager.Restart));
        Button(panel, "MenuButton", "Menu", UiIcon.Home, 0.5f, 1f, 0f, -284f, 320f, 62f, ButtonGrey, Key.M, flow, nameof(UIManager.Menu));
        Label(panel, "SensitivityTitle", "LOOK SENSITIVITY", 15f, Muted, 0.5f, 0f, 0f, 74f, 320f, 22f);
        GameObject sliderNode = Node(panel, "Sensitivity", 0.5f, 0f, 0f, 36f, 320f, 30f);
        sliderNode.AddComponent<Slider>(s =>
        {
            s.Min = 1f;
            s.Max = 8f;
            s.SetValueWithoutNotify(4f);
            s.FillColor = Cyan;
            s.TrackColor = Track;
            s.OnValueChanged.Add(ActionBinding.WithValue(game, nameof(GameManager.ChangeSenstivity)));
        });
        return root;
    }

    private static (GameObject Background, GameObject Band) VictoryBand(GameObject canvas)
    {
        GameObject bg = Dim(canvas, "victory_band_bg", new Color(0.02f, 0.05f, 0.14f, 0.55f));
        GameObject band = Node(canvas, "victory_band", 0.5f, 0.5f, 0f, 20f, 1280f, 170f, active: false);
        band.GetComponent<UiRect>()!.AnchorMin = new System.Numerics.Vector2(0f, 0.5f);
        band.GetComponent<UiRect>()!.AnchorMax = new System.Numerics.Vector2(1f, 0.5f);
        band.GetComponent<UiRect>()!.SizeDelta = new System.Numerics.Vector2(0f, 170f);
        band.AddComponent<Image>(i => i.Color = Gold);
        GameObject inner = Fill(band, "Inner", 10f);
        inner.AddComponent<Image>(i => i.Color = Color.FromHex("#FF9A1F"));
        Text title = Label(band, "Title", "VICTORY!", 96f, Ink, 0.5f, 0.5f, 0f, 0f, 700f, 130f);
        title.Effect = TextEffect.Outline;
        title.EffectColor = Color.FromHex("#7A3A00");
        title.EffectDistance = 4f;
        Icon(band, "TrophyL", UiIcon.Trophy, 0.5f, 0.5f, -420f, 0f, 120f, Ink, Color.FromHex("#7A3A00").WithAlpha(0.5f), 0.62f);
        Icon(band, "TrophyR", UiIcon.Trophy, 0.5f, 0.5f, 420f, 0f, 120f, Ink, Color.FromHex("#7A3A00").WithAlpha(0.5f), 0.62f);
        for (int i = 0; i < 3; i++)
        {
            Icon(band, "Star" + i, UiIcon.Star, 0.5f, 0.5f, (i - 1) * 70f, 100f + (i == 1 ? 14f : 0f), 64f, Gold, Deep, 0.72f);
        }

        return (bg, band);
    }

    private static GameObject Win(GameObject canvas, UIManager flow)
    {
        GameObject root = Dialog(canvas, "WinDialouge", 600f, 450f, Gold, UiIcon.Trophy, "LEVEL COMPLETE", out GameObject panel);
        GameObject reward = Panel(panel, "Reward", 0.5f, 1f, 0f, -124f, 300f, 64f, Deep, radius: 32f);
        Icon(reward, "Coin", UiIcon.Coin, 0f, 0.5f, 10f, 0f, 48f, Gold, null, 0.95f);
        Text rewardText = Label(reward, "RewardText", "+500", 34f, Gold, 0f, 0.5f, 66f, 0f, 220f, 50f, TextAlignment.MiddleLeft);
        reward.AddComponent<RewardLabel>(r => r.label = rewardText);
        GameObject balance = Node(panel, "Balance", 0.5f, 1f, 0f, -196f, 300f, 30f);
        Label(balance, "Caption", "COINS", 16f, Muted, 0f, 0.5f, 40f, 0f, 80f, 26f, TextAlignment.MiddleLeft);
        Text coins = Label(balance, "Coins", "0", 20f, Ink, 1f, 0.5f, -40f, 0f, 150f, 26f, TextAlignment.MiddleRight);
        balance.AddComponent<CoinCounter>(c => c.label = coins);
        Button(panel, "NextButton", "Next level", UiIcon.ArrowRight, 0.5f, 0f, 0f, 110f, 360f, 64f, ButtonGreen, Key.Enter, flow, nameof(UIManager.NextLevel));
        Button(panel, "RestartButton", "Replay", UiIcon.Restart, 0.5f, 0f, -92f, 30f, 172f, 58f, ButtonBlue, Key.R, flow, nameof(UIManager.Restart));
        Button(panel, "MenuButton", "Menu", UiIcon.Home, 0.5f, 0f, 92f, 30f, 172f, 58f, ButtonGrey, Key.M, flow, nameof(UIManager.Menu));
        return root;
    }

    private static GameObject Lose(GameObject canvas, UIManager flow)
    {
        GameObject root = Dialog(canvas, "LoseDialouge", 600f, 430f, Danger, UiIcon.Cross, "MISSION OVER", out GameObject panel);
        Text body = Label(panel, "Message", "The aliens got away this time. Regroup and try again, pilot!", 22f, Muted, 0.5f, 1f, 0f, -128f, 500f, 70f, TextAlignment.MiddleCenter, FontWeight.Regular);
        body.Wrap = true;
        Button(panel, "RestartButton", "Try again", UiIcon.Restart, 0.5f, 0f, 0f, 110f, 360f, 64f, ButtonOrange, Key.R, flow, nameof(UIManager.Restart));
        Button(panel, "NextButton", "Next", UiIcon.ArrowRight, 0.5f, 0f, -92f, 30f, 172f, 58f, ButtonBlue, Key.N, flow, nameof(UIManager.NextLevel));
        Button(panel, "MenuButton", "Menu", UiIcon.Home, 0.5f, 0f, 92f, 30f, 172f, 58f, ButtonGrey, Key.M, flow, nameof(UIManager.Menu));
        return root;
    }

    private static GameObject SurvivalLose(GameObject canvas, GameManager game, UIManager flow)
    {
        GameObject root = Dialog(canvas, "LoseDialougeSurvival", 600f, 430f, Danger, UiIcon.Lightning, "GAME OVER", out GameObject panel);
        GameObject score = Panel(panel, "Score", 0.5f, 1f, 0f, -128f, 320f, 70f, Deep, radius: 35f);
        Icon(score, "Star", UiIcon.Star, 0f, 0.5f, 12f, 0f, 50f, Gold, null, 0.9f);
        Label(score, "Caption", "SCORE", 16f, Muted, 0f, 0.5f, 72f, 0f, 80f, 26f, TextAlignment.MiddleLeft);
        game.totalCountScore2 = Label(score, "TotalScore", "0", 34f, Gold, 1f, 0.5f, -24f, 0f, 150f, 50f, TextAlignment.MiddleRight);
        Label(panel, "Hint", "Your score is added to your coins.", 18f, Muted, 0.5f, 1f, 0f, -186f, 480f, 30f, TextAlignment.MiddleCenter, FontWeight.Regular);
        Button(panel, "RestartButton", "Play again", UiIcon.Restart, 0.5f, 0f, 0f, 110f, 360f, 64f, ButtonOrange, Key.R, flow, nameof(UIManager.Restart));
        Button(panel, "MenuButton", "Menu", UiIcon.Home, 0.5f, 0f, 0f, 30f, 360f, 58f, ButtonGrey, Key.M, flow, nameof(UIManager.Menu));
        return root;
    }

    private static (GameObject Dialog, Image Filler) Loading(GameObject canvas)
    {
        GameObject root = Fill(canvas, "LoadingDialouge", active: false);
        root.AddComponent<Image>(i => i.Color = Color.FromHex("#081022"));
        Text title = Label(root, "Title", "LOADING", 48f, Ink, 0.5f, 0.5f, 0f, 60f, 600f, 70f);
        title.Effect = TextEffect.Shadow;
        Icon(root, "Gear", UiIcon.Gear, 0.5f, 0.5f, 0f, 150f, 80f, Cyan, null, 0.9f);
        GameObject track = Node(root, "Track", 0.5f, 0.5f, 0f, -20f, 640f, 28f);
        Box(track, Track, 14f);
        GameObject fill = Fill(track, "LoadingFiller", 4f);
        Image filler = fill.AddComponent<Image>(i =>
        {
            i.Color = Gold;
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 10f;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 0f;
            i.RaycastTarget = false;
        });
        Label(root, "Tip", "Tip: hold SHIFT to run between checkpoints.", 20f, Muted, 0.5f, 0.5f, 0f, -80f, 700f, 30f, TextAlignment.MiddleCenter, FontWeight.Regular);
        return (root, filler);
    }
}
