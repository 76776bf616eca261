using Korvane.Game.Core;
using Korvane.Platform.Audio;
using Korvane.Platform.Input;
using Korvane.Platform.Kits.MiniMap;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;
using static Korvane.Game.Scenes.Gameplay.HudKit;

namespace Korvane.Game.Scenes.Gameplay;

/// <summary>
/// The in-play HUD of "GamePlay": health, countdown, level label, objectives, coins, score, the
/// survival streak, the ad countdown, the pause button, the mission and survival boxes and the
/// mini-map, wired into the game manager's configured fields. Also the robot's control canvas.
/// </summary>
internal static class GameplayHud
{
    public static void Build(GameManager game, UIManager flow)
    {
        GameObject canvas = new("HUD");
        canvas.AddComponent<Canvas>(c => c.SortingOrder = 0);
        GameObject main = Fill(canvas, "MainCanvas");
        game.mainCanvas = main;

        // Top left: health, objectives, coins.
        GameObject health = Panel(main, "HealthPanel", 0f, 1f, 20f, -20f, 320f, 58f);
        Icon(health, "Heart", UiIcon.Heart, 0f, 0.5f, 8f, 0f, 42f, Ink, Danger, 0.58f);
        GameObject track = Node(health, "HealthTrack", 0f, 0.5f, 60f, 0f, 244f, 22f);
        Box(track, Track, 11f, outline: false);
        GameObject fill = Fill(track, "HealthFill", 3f);
        game.HealthSlider = fill.AddComponent<Image>(i =>
        {
            i.Color = Good;
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 8f;
            i.FillMethod = FillMethod.Horizontal;
            i.Origin = FillOrigin.Left;
            i.RaycastTarget = false;
        });

        GameObject objectives = Panel(main, "ObjectiveBar", 0f, 1f, 20f, -88f, 320f, 66f);
        game.objectivebar = objectives;
        Icon(objectives, "ObjectiveBase", UiIcon.Check, 0f, 0.5f, 10f, 0f, 46f, Ink, Cyan.WithAlpha(0.85f), 0.5f);
        UiIcon[] pictures = [UiIcon.Crosshair, UiIcon.Star, UiIcon.Trophy];
        game.objectiveImages = new GameObject[pictures.Length];
        for (int i = 0; i < pictures.Length; i++)
        {
            game.objectiveImages[i] = Icon(objectives, "ObjectiveImage" + (i + 1), pictures[i], 0f, 0.5f, 10f, 0f, 46f, Deep, Gold, 0.58f).GameObject;
            game.objectiveImages[i].SetActive(false);
        }

        Label(objectives, "ObjectiveTitle", "CHECKPOINTS", 15f, Muted, 0f, 0.5f, 68f, 14f, 150f, 22f, TextAlignment.MiddleLeft);
        game.objectCount = Label(objectives, "ObjectCount", "0/0", 28f, Ink, 0f, 0.5f, 68f, -10f, 150f, 34f, TextAlignment.MiddleLeft);

        GameObject coins = Panel(main, "CoinImage", 0f, 1f, 20f, -166f, 200f, 50f);
        game.coin_image = coins;
        Icon(coins, "Coin", UiIcon.Coin, 0f, 0.5f, 6f, 0f, 38f, Gold, null, 0.95f);
        Text coinText = Label(coins, "Coins", "0", 24f, Gold, 0f, 0.5f, 52f, 0f, 136f, 36f, TextAlignment.MiddleLeft);
        coins.AddComponent<CoinCounter>(c => c.label = coinText);

        // Top centre: countdown and level label.
        GameObject time = Panel(main, "TimeText", 0.5f, 1f, 0f, -18f, 190f, 60f);
        game.timeText = time;
        Icon(time, "Clock", UiIcon.Lightning, 0f, 0.5f, 10f, 0f, 36f, Gold, null, 0.8f);
        Text timerLabel = Label(time, "Timer", "--:--", 34f, Ink, 0f, 0.5f, 48f, 0f, 130f, 46f);
        game.GetComponent<Core.Timer>()!.timerText = timerLabel;

        GameObject level = Panel(main, "LevelNumber", 0.5f, 1f, 0f, -84f, 150f, 34f, Gold.WithAlpha(0.95f), radius: 17f);
        level.GetComponent<Image>()!.OutlineWidth = 0f;
        Label(level, "LevelText", "Level 1", 20f, Deep, 0.5f, 0.5f, 0f, 0f, 136f, 28f);
        game.levelNumber = level;

        // Top right: score, pause, mini-map.
        GameObject score = Panel(main, "ScorePanel", 1f, 1f, -92f, -20f, 170f, 56f);
        Icon(score, "ScoreIcon", UiIcon.Star, 0f, 0.5f, 8f, 0f, 40f, Gold, null, 0.85f);
        game.totalCountScore = Label(score, "TotalScore", "0", 26f, Ink, 0f, 0.5f, 52f, 0f, 108f, 40f, TextAlignment.MiddleLeft);

        GameObject pause = Button(main, "PauseButton", "", UiIcon.Pause, 1f, 1f, -20f, -20f, 58f, 56f, ButtonBlue, Key.Escape, flow, nameof(UIManager.Pause)).GameObject;
        pause.SetActive(false);
        game.pauseButton = pause;

        GameObject mapNode = Node(main, "MiniMap", 1f, 1f, -20f, -90f, 200f, 200f);
        game.Map = mapNode.AddComponent<MiniMap>(m =>
        {
            m.Range = 140f;
            m.Color = Deep.WithAlpha(0.78f);
        });

        // Middle: score popup, streak badge, ad countdown.
        // Beside the player, clear of the streak badge and its record pill above.
        GameObject popup = Node(main, "ScoreText", 0.5f, 0.5f, 250f, 40f, 260f, 70f, active: false);
        popup.AddComponent<Text>(t =>
        {
            t.Text = "+0";
            t.FontSize = 52f;
            t.Color = Gold;
            t.Effect = TextEffect.Outline;
            t.EffectColor = Deep;
            t.EffectDistance = 3f;
        });
        game.scoreText = popup;

        BuildStreak(game, main);
        BuildCountdown(game, main);
        BuildMissionBox(game, main);
        BuildSurvivalBox(game, main);
        BuildRobotControls(game, flow);
    }

    private static void BuildStreak(GameManager game, GameObject main)
    {
        GameObject badge = Panel(main, "StreakBadge", 0.5f, 1f, 0f, -128f, 360f, 96f, active: false);
        badge.GetComponent<Image>()!.OutlineColor = Gold;
        Icon(badge, "StreakIcon", UiIcon.Lightning, 0f, 0.5f, 12f, 0f, 66f, Deep, Gold, 0.62f);
        Label(badge, "StreakTitle", "KILL STREAK", 15f, Muted, 0f, 1f, 90f, -10f, 130f, 20f, TextAlignment.MiddleLeft);
        game.killCount = Label(badge, "KillCount", "0", 46f, Gold, 0f, 0f, 90f, 10f, 110f, 52f, TextAlignment.MiddleLeft);
        Label(badge, "BestTitle", "BEST", 14f, Muted, 1f, 1f, -96f, -12f, 60f, 20f);
        game.BestKillCountDesplay = Label(badge, "BestKillCount", "0", 26f, Ink, 1f, 0f, -96f, 12f, 60f, 36f);
        Label(badge, "TotalTitle", "NOW", 14f, Muted, 1f, 1f, -18f, -12f, 70f, 20f);
        game.TotalKillCountDesplay = Label(badge, "TotalKillCount", "0", 26f, Ink, 1f, 0f, -18f, 12f, 70f, 36f);

        GameObject record = Panel(badge, "Newrecord", 0.5f, 0f, 0f, -40f, 220f, 34f, Gold, active: false, radius: 17f);
        record.GetComponent<Image>()!.OutlineWidth = 0f;
        Label(record, "Text", "NEW RECORD!", 19f, Deep, 0.5f, 0.5f, 0f, 0f, 200f, 28f);
        game.Newrecord = record;
        GameObject tried = Panel(badge, "welltry", 0.5f, 0f, 0f, -40f, 220f, 34f, ButtonGrey, active: false, radius: 17f);
        Label(tried, "Text", "WELL TRIED", 19f, Ink, 0.5f, 0.5f, 0f, 0f, 200f, 28f);
        game.welltry = tried;
        game.StreakBadge = badge;
    }

    private static void BuildCountdown(GameManager game, GameObject main)
    {
        GameObject panel = Node(main, "Pannel", 0.5f, 0.5f, 0f, 40f, 240f, 240f, active: false);
        panel.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.Circle;
            i.Color = Deep;
            i.OutlineColor = Gold;
            i.OutlineWidth = 5f;
        });
        Label(panel, "Caption", "AD BREAK IN", 16f, Muted, 0.5f, 1f, 0f, -44f, 180f, 24f);
        game.Three = Digit(panel, "Three", "3");
        game.Two = Digit(panel, "Two", "2");
        game.One = Digit(panel, "One", "1");
        game.Pannel = panel;
    }

    private static GameObject Digit(GameObject panel, string name, string digit)
    {
        Text t = Label(panel, name, digit, 120f, Gold, 0.5f, 0.5f, 0f, -12f, 160f, 140f);
        t.Effect = TextEffect.Shadow;
        t.GameObject.SetActive(false);
        return t.GameObject;
    }

    private static void BuildMissionBox(GameManager game, GameObject main)
    {
        GameObject box = Panel(main, "MissionBox", 0.5f, 0f, 0f, 86f, 780f, 180f, PanelColor, active: false, radius: 20f);
        box.GetComponent<Image>()!.OutlineColor = Cyan;
        GameObject header = Panel(box, "Header", 0f, 1f, 24f, 18f, 190f, 40f, Cyan, radius: 20f);
        header.GetComponent<Image>()!.OutlineWidth = 0f;
        Icon(header, "Flag", UiIcon.Star, 0f, 0.5f, 6f, 0f, 30f, Deep, null, 0.8f);
        Label(header, "Title", "MISSION", 20f, Deep, 0f, 0.5f, 40f, 0f, 140f, 30f, TextAlignment.MiddleLeft);
        Text text = Label(box, "MissionText", "", 24f, Ink, 0f, 1f, 28f, -36f, 560f, 124f, TextAlignment.UpperLeft, FontWeight.Regular);
        text.BestFit = false;
        text.Wrap = true;
        text.GameObject.AddComponent<AudioSource>(a =>
        {
            a.PlayOnAwake = false;
            a.Clip = Content.Sounds.GameSounds.Get("Typing");
            a.Volume = 0.35f;
        });
        game.missionText = text;
        Button(box, "MissionOk", "OK", UiIcon.Check, 1f, 0f, -24f, 22f, 150f, 58f, ButtonGreen, Key.Enter, game, nameof(GameManager.DeactiveMissionDialog));
        game.missionInstructionBox = box;
    }

    private static void BuildSurvivalBox(GameManager game, GameObject main)
    {
        GameObject box = Panel(main, "SurvivalBox", 0.5f, 0.5f, 0f, -40f, 640f, 150f, PanelColor, active: false, radius: 20f);
        box.GetComponent<Image>()!.OutlineColor = Danger;
        Icon(box, "Icon", UiIcon.Crosshair, 0f, 0.5f, 22f, 0f, 84f, Ink, Danger, 0.6f);
        Label(box, "Title", "SURVIVAL", 30f, Ink, 0f, 1f, 124f, -16f, 480f, 40f, TextAlignment.MiddleLeft);
        Text body = Label(box, "Text", "Enemies are coming from every side. Stay alive, and from the third kill your streak goes on the board!", 21f, Muted, 0f, 0f, 124f, 16f, 490f, 76f, TextAlignment.UpperLeft, FontWeight.Regular);
        body.Wrap = true;
        game.missionInstructionBoxSurvival = box;
    }

    private static void BuildRobotControls(GameManager game, UIManager flow)
    {
        GameObject canvas = new("RobotControls");
        canvas.AddComponent<Canvas>(c => c.SortingOrder = 1);
        GameObject strip = Node(canvas, "KeyHints", 0f, 0f, 20f, 20f, 600f, 44f);
        (string Key, string Action)[] hints = [("W A S D", "move"), ("SHIFT", "run"), ("SPACE", "jump"), ("MOUSE", "look")];
        float x = 0f;
        foreach ((string key, string action) in hints)
        {
            float w = 56f + (key.Length * 10f) + (action.Length * 9f);
            GameObject chip = Panel(strip, "Hint " + action, 0f, 0.5f, x, 0f, w, 40f, PanelColor, radius: 12f);
            GameObject cap = Panel(chip, "Key", 0f, 0.5f, 6f, 0f, 16f + (key.Length * 10f), 28f, Ink, radius: 7f);
            cap.GetComponent<Image>()!.OutlineWidth = 0f;
            Label(cap, "Text", key, 15f, Deep, 0.5f, 0.5f, 0f, 0f, 8f + (key.Length * 10f), 22f);
            Label(chip, "Action", action, 16f, Muted, 1f, 0.5f, -8f, 0f, (action.Length * 9f) + 16f, 24f, TextAlignment.MiddleRight, FontWeight.Regular);
            x += w + 10f;
        }

        canvas.SetActive(false);
        game.robotPlayerCanvas = canvas;
        flow.Controls = [strip];
    }
}
