/*
 * Builds the heads-up display of the gameplay scene and stores references to its parts in the
 * GameManager, which can then update or toggle them. Build lays out the corner and top panels
 * itself, then calls one helper each for the streak badge, the ad countdown, the mission box and
 * the survival box. Everything hangs below one MainCanvas node. Parts that belong to a moment of
 * play start inactive, and only the pause button uses the UIManager.
 */
using Korvane.Game.Core;
using Korvane.Platform.Audio;
using Korvane.Platform.Input;
using Korvane.Platform.Kits.MiniMap;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;
using static Korvane.Game.Scenes.GameUi;
using static Korvane.Platform.Ui.UiPlace;

namespace Korvane.Game.Scenes.Gameplay;

/// <summary>
/// The in-play HUD of "GamePlay": health, countdown, level label, objectives, coins, score, the
/// survival streak, the ad countdown, the pause button, the mission and survival boxes and the
/// mini-map, wired into the game manager's configured fields. Also the robot's control canvas.
/// </summary>
internal static class GameplayHud
{
    /// <summary>
    /// Needs a GameManager whose object already carries the Timer component, because the countdown
    /// label is written straight into it. The canvas has order 0, below the mission layer at 2 and
    /// the dialogs at 12.
    /// </summary>
    public static void Build(GameManager game, UIManager flow)
    {
        GameObject canvas = UiBuilder.Canvas("HUD", 0);
        // The common parent of all HUD parts, the mission layer included, so the whole display can
        // be switched through game.mainCanvas.
        GameObject main = UiBuilder.Node(canvas, "MainCanvas", Fill());
        game.mainCanvas = main;

        // Top left: health, objectives, coins.
        GameObject health = Ui.Panel(main, "HealthPanel", At(0f, 1f, 20f, -20f, 320f, 58f), HudPanel, 16f).GameObject;
        UiBuilder.Icon(health, "Heart", At(0f, 0.5f, 8f, 0f, 42f, 42f), UiIcon.Heart, Ink, Red, 0.58f);
        // The field holds the bar's fill, not a slider control: health is shown through
        // FillAmount, where 1 is a full bar.
        game.HealthSlider = Ui.Bar(health, "HealthTrack", At(0f, 0.5f, 60f, 0f, 244f, 22f), Green);
        game.HealthSlider.FillAmount = 1f;

        GameObject objectives = Ui.Panel(main, "ObjectiveBar", At(0f, 1f, 20f, -88f, 320f, 66f), HudPanel, 16f).GameObject;
        game.objectivebar = objectives;
        UiBuilder.Icon(objectives, "ObjectiveBase", At(0f, 0.5f, 10f, 0f, 46f, 46f), UiIcon.Check, Ink, Cyan.WithAlpha(0.85f), 0.5f);
        UiIcon[] pictures = [UiIcon.Crosshair, UiIcon.Star, UiIcon.Trophy];
        // The array takes its length from the pictures, and the indices match: entry 0 is the
        // crosshair, although its object is named ObjectiveImage1.
        game.objectiveImages = new GameObject[pictures.Length];
        for (int i = 0; i < pictures.Length; i++)
        {
            // The pictures share the position and size of ObjectiveBase, so they cover it and one
            // another. They start inactive, which leaves the check mark visible until one is
            // activated.
            game.objectiveImages[i] = UiBuilder.Icon(objectives, "ObjectiveImage" + (i + 1), At(0f, 0.5f, 10f, 0f, 46f, 46f), pictures[i], Night, Gold, 0.58f).GameObject;
            game.objectiveImages[i].SetActive(false);
        }

        Ui.Label(objectives, "ObjectiveTitle", At(0f, 0.5f, 68f, 14f, 150f, 22f), "OBJECTIVES", 15f, Muted, TextAlignment.MiddleLeft);
        game.objectCount = Ui.Label(objectives, "ObjectCount", At(0f, 0.5f, 68f, -10f, 150f, 34f), "0/0", 28f, Ink, TextAlignment.MiddleLeft);

        GameObject coins = Ui.Panel(main, "CoinImage", At(0f, 1f, 20f, -166f, 200f, 50f), HudPanel, 16f).GameObject;
        // The field gets the whole panel, while the amount inside is the business of the
        // CoinCounter added below.
        game.coin_image = coins;
        UiBuilder.Icon(coins, "Coin", At(0f, 0.5f, 6f, 0f, 38f, 38f), UiIcon.Coin, Gold, null, 0.95f);
        Text coinText = Ui.Label(coins, "Coins", At(0f, 0.5f, 52f, 0f, 136f, 36f), "0", 24f, Gold, TextAlignment.MiddleLeft);
        coins.AddComponent<CoinCounter>(c => c.label = coinText);

        // Top centre: countdown and level label.
        GameObject time = Ui.Panel(main, "TimeText", At(0.5f, 1f, 0f, -18f, 190f, 60f), HudPanel, 16f).GameObject;
        // Despite its name, timeText holds the panel; the Text that shows the digits goes to the
        // Timer.
        game.timeText = time;
        UiBuilder.Icon(time, "Clock", At(0f, 0.5f, 10f, 0f, 36f, 36f), UiIcon.Lightning, Gold, null, 0.8f);
        Text timerLabel = Ui.Label(time, "Timer", At(0f, 0.5f, 48f, 0f, 130f, 46f), "--:--", 34f, Ink);
        // The prefix separates the game's Timer from System.Threading.Timer. The component must
        // sit on the GameManager's own object, otherwise this line throws.
        game.GetComponent<Core.Timer>()!.timerText = timerLabel;

        GameObject level = Ui.Panel(main, "LevelNumber", At(0.5f, 1f, 0f, -84f, 150f, 34f), Gold.WithAlpha(0.95f), 17f).GameObject;
        level.GetComponent<Image>()!.OutlineWidth = 0f;
        Ui.Label(level, "LevelText", At(0.5f, 0.5f, 0f, 0f, 136f, 28f), "Level 1", 20f, Night);
        // The field holds the pill; the words are in its child "LevelText".
        game.levelNumber = level;

        // Top right: score, pause, mini-map.
        GameObject score = Ui.Panel(main, "ScorePanel", At(1f, 1f, -92f, -20f, 170f, 56f), HudPanel, 16f).GameObject;
        UiBuilder.Icon(score, "ScoreIcon", At(0f, 0.5f, 8f, 0f, 40f, 40f), UiIcon.Star, Gold, null, 0.85f);
        game.totalCountScore = Ui.Label(score, "TotalScore", At(0f, 0.5f, 52f, 0f, 108f, 40f), "0", 26f, Ink, TextAlignment.MiddleLeft);

        // The button takes 78 units from the right edge (20 + 58), so the score panel at 92 leaves
        // a gap of 14. An empty label gives a button with only an icon.
        Button pauseButton = Ui.Button(main, "PauseButton", At(1f, 1f, -20f, -20f, 58f, 56f), "", Blue, Key.Escape, UiIcon.Pause, Call(flow, nameof(UIManager.Pause)));
        pauseButton.PadShortcut = PadButton.Start;
        GameObject pause = pauseButton.GameObject;
        // Starts inactive, so neither the button nor its shortcuts can pause until the object
        // reached through game.pauseButton is activated.
        pause.SetActive(false);
        game.pauseButton = pause;

        // The pause button ends 76 below the top edge, so the map at 90 keeps a gap of 14.
        GameObject mapNode = UiBuilder.Node(main, "MiniMap", At(1f, 1f, -20f, -90f, 200f, 200f));
        game.Map = mapNode.AddComponent<MiniMap>(m =>
        {
            m.Range = 140f;
            m.Color = Night.WithAlpha(0.78f);
        });

        // Middle: score popup, streak badge, ad countdown.
        // Beside the player, clear of the streak badge and its record pill above.
        GameObject popup = Hidden(UiBuilder.Node(main, "ScoreText", At(0.5f, 0.5f, 250f, 40f, 260f, 70f)));
        // The Text sits on the popup node itself, so the object in game.scoreText is both what is
        // toggled and what carries the text.
        popup.AddComponent<Text>(t =>
        {
            t.Text = "+0";
            t.FontSize = 52f;
            t.Color = Gold;
            t.Effect = TextEffect.Outline;
            t.EffectColor = Night;
            t.EffectDistance = 3f;
        });
        game.scoreText = popup;

        BuildStreak(game, main);
        BuildCountdown(game, main);
        BuildMissionBox(game, main);
        BuildSurvivalBox(game, main);
    }

    /// <summary>
    /// The badge fits below the level label, which ends 118 from the top, and starts at 128. Its
    /// result pills are its children, so they show only while the badge is active too.
    /// </summary>
    private static void BuildStreak(GameManager game, GameObject main)
    {
        GameObject badge = Hidden(Ui.Panel(main, "StreakBadge", At(0.5f, 1f, 0f, -128f, 360f, 96f), HudPanel, 16f).GameObject);
        badge.GetComponent<Image>()!.OutlineColor = Gold;
        UiBuilder.Icon(badge, "StreakIcon", At(0f, 0.5f, 12f, 0f, 66f, 66f), UiIcon.Lightning, Night, Gold, 0.62f);
        Ui.Label(badge, "StreakTitle", At(0f, 1f, 90f, -10f, 130f, 20f), "KILL STREAK", 15f, Muted, TextAlignment.MiddleLeft);
        game.killCount = Ui.Label(badge, "KillCount", At(0f, 0f, 90f, 10f, 110f, 52f), "0", 46f, Gold, TextAlignment.MiddleLeft);
        Ui.Label(badge, "BestTitle", At(1f, 1f, -96f, -12f, 60f, 20f), "BEST", 14f, Muted);
        // The captions tell the numbers apart: this one stands under "BEST", TotalKillCountDesplay
        // under "NOW", and killCount is the large one on the left.
        game.BestKillCountDesplay = Ui.Label(badge, "BestKillCount", At(1f, 0f, -96f, 12f, 60f, 36f), "0", 26f, Ink);
        Ui.Label(badge, "TotalTitle", At(1f, 1f, -18f, -12f, 70f, 20f), "NOW", 14f, Muted);
        game.TotalKillCountDesplay = Ui.Label(badge, "TotalKillCount", At(1f, 0f, -18f, 12f, 70f, 36f), "0", 26f, Ink);

        // The pill hangs 6 below the badge's bottom edge (offset -40, height 34). "welltry" has
        // the same place and size, so only one of the two should be active at a time.
        GameObject record = Hidden(Ui.Panel(badge, "Newrecord", At(0.5f, 0f, 0f, -40f, 220f, 34f), Gold, 17f).GameObject);
        record.GetComponent<Image>()!.OutlineWidth = 0f;
        Ui.Label(record, "Text", At(0.5f, 0.5f, 0f, 0f, 200f, 28f), "NEW RECORD!", 19f, Night);
        game.Newrecord = record;
        GameObject tried = Hidden(Ui.Panel(badge, "welltry", At(0.5f, 0f, 0f, -40f, 220f, 34f), Slate, 17f).GameObject);
        Ui.Label(tried, "Text", At(0.5f, 0.5f, 0f, 0f, 200f, 28f), "WELL TRIED", 19f, Ink);
        game.welltry = tried;
        game.StreakBadge = badge;
    }

    /// <summary>
    /// The digits lie on top of one another and each starts inactive, as does the panel: to show a
    /// number, the panel and exactly one digit must be active.
    /// </summary>
    private static void BuildCountdown(GameManager game, GameObject main)
    {
        GameObject panel = Hidden(UiBuilder.Node(main, "Pannel", At(0.5f, 0.5f, 0f, 40f, 240f, 240f)));
        panel.AddComponent<Image>(i =>
        {
            // Equal sides of 240 make the shape a true circle.
            i.Shape = ImageShape.Circle;
            i.Color = Night;
            i.OutlineColor = Gold;
            i.OutlineWidth = 5f;
        });
        Ui.Label(panel, "Caption", At(0.5f, 1f, 0f, -44f, 180f, 24f), "AD BREAK IN", 16f, Muted);
        game.Three = Digit(panel, "Three", "3");
        game.Two = Digit(panel, "Two", "2");
        game.One = Digit(panel, "One", "1");
        game.Pannel = panel;
    }

    /// <summary>
    /// Returns the object instead of the Text because the digit itself is fixed; counting down
    /// means switching objects, not changing text. The offset of -12 moves the digit away from the
    /// caption above it.
    /// </summary>
    private static GameObject Digit(GameObject panel, string name, string digit)
    {
        Text t = Ui.Label(panel, name, At(0.5f, 0.5f, 0f, -12f, 160f, 140f), digit, 120f, Gold);
        t.Effect = TextEffect.Shadow;
        t.GameObject.SetActive(false);
        return t.GameObject;
    }

    /// <summary>
    /// The box has its own canvas but is still a child of the main node, so it goes away together
    /// with the rest of the HUD.
    /// </summary>
    private static void BuildMissionBox(GameManager game, GameObject main)
    {
        // Over the forms' controls (the robot's power buttons reach up to it), under the dialogs.
        GameObject layer = UiBuilder.Canvas("MissionLayer", 2, parent: main);
        GameObject box = Hidden(Ui.Panel(layer, "MissionBox", At(0.5f, 0f, 0f, 86f, 780f, 180f), HudPanel, 20f).GameObject);
        box.GetComponent<Image>()!.OutlineColor = Cyan;
        // The header straddles the box's top edge, 18 above and 22 inside, so the mission text
        // starts at 36.
        GameObject header = Ui.Panel(box, "Header", At(0f, 1f, 24f, 18f, 190f, 40f), Cyan, 20f).GameObject;
        header.GetComponent<Image>()!.OutlineWidth = 0f;
        UiBuilder.Icon(header, "Flag", At(0f, 0.5f, 6f, 0f, 30f, 30f), UiIcon.Star, Night, null, 0.8f);
        Ui.Label(header, "Title", At(0f, 0.5f, 40f, 0f, 140f, 30f), "MISSION", 20f, Night, TextAlignment.MiddleLeft);
        // The text ends at 588 and the OK button begins at 606 (780 - 24 - 150), so long lines
        // wrap before they reach it.
        Text text = Ui.Label(box, "MissionText", At(0f, 1f, 28f, -36f, 560f, 124f), "", 24f, Ink, TextAlignment.UpperLeft, FontWeight.Regular);
        // With best fit off, the letters keep size 24 whatever the length of the text, instead of
        // changing size as the text does.
        text.BestFit = false;
        text.Wrap = true;
        // The typing sound sits on the text's own object, so code that holds missionText can reach
        // it there. It stays silent until it is told to play.
        text.GameObject.AddComponent<AudioSource>(a =>
        {
            a.PlayOnAwake = false;
            a.Clip = Content.Sounds.GameSounds.Get("Typing");
            a.Volume = 0.35f;
        });
        game.missionText = text;
        // This button calls the GameManager, not the UIManager, since closing the briefing is a
        // matter of play and not of scene flow.
        Ui.Button(box, "MissionOk", At(1f, 0f, -24f, 22f, 150f, 58f), "OK", Green, Key.Enter, UiIcon.Check, Call(game, nameof(GameManager.DeactiveMissionDialog))).PadShortcut = PadButton.FaceDown;
        game.missionInstructionBox = box;
    }

    /// <summary>
    /// Unlike the mission box, this one has no button, so hiding it is left to whoever uses
    /// missionInstructionBoxSurvival. It also needs no canvas of its own and lies directly on the
    /// main node.
    /// </summary>
    private static void BuildSurvivalBox(GameManager game, GameObject main)
    {
        GameObject box = Hidden(Ui.Panel(main, "SurvivalBox", At(0.5f, 0.5f, 0f, -40f, 640f, 150f), HudPanel, 20f).GameObject);
        box.GetComponent<Image>()!.OutlineColor = Red;
        UiBuilder.Icon(box, "Icon", At(0f, 0.5f, 22f, 0f, 84f, 84f), UiIcon.Crosshair, Ink, Red, 0.6f);
        Ui.Label(box, "Title", At(0f, 1f, 124f, -16f, 480f, 40f), "SURVIVAL", 30f, Ink, TextAlignment.MiddleLeft);
        Text body = Ui.Label(box, "Text", At(0f, 0f, 124f, 16f, 490f, 76f), "Enemies are coming from every side. Stay alive, and from the third kill your streak goes on the board!", 21f, Muted, TextAlignment.UpperLeft, FontWeight.Regular);
        body.Wrap = true;
        game.missionInstructionBoxSurvival = box;
    }
}
