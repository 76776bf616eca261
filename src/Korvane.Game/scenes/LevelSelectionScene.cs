/*
 * Builds the level choice screen in steps: the street backdrop first, then a canvas with the board
 * of tiles, the free roam strip, the bottom row and the dialogs. The LevelSelection component is
 * the hub: it is created before the widgets because each button binding needs it as a target, and
 * it gets its references to those widgets once they exist. LevelTile makes the tiles, all of them
 * locked, and FreeRoamStrip adds the free roam row. Nothing here reads the player's progress or
 * coins, so locks, totals and highlights are left to the components.
 */
using System.Numerics;
using Korvane.Game.Ads;
using Korvane.Game.Content.Sounds;
using Korvane.Game.Frontend;
using Korvane.Game.Scenes.Frontend;
using Korvane.Platform.Audio;
using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;
using Korvane.Platform.Ui;
using static Korvane.Game.Scenes.GameUi;
using static Korvane.Platform.Ui.UiPlace;

namespace Korvane.Game.Scenes;

/// <summary>
/// "LevelSelection": fourteen level tiles over the city street (locked ones greyed with a padlock,
/// the current one pulsing), free mode, survival, a coin video, play and back.
/// </summary>
internal static class LevelSelectionScene
{
    /// <summary>
    /// GameScenes registers Build under this text, so a load by name has to use the same string.
    /// </summary>
    public const string Name = "LevelSelection";

    /// <summary>Level shortcuts: 1–9, 0 for 10, then Q W E R for 11–14.</summary>
    private static readonly Key[] LevelKeys =
    [
        Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7,
        Key.Digit8, Key.Digit9, Key.Digit0, Key.Q, Key.W, Key.E, Key.R,
    ];

    /// <summary>
    /// An iterator: no object is made until the caller steps through it, and each yield hands back
    /// the share done so far, from 0.3 up to 1. Keep the values rising when adding a step, or the
    /// progress shown would jump back.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene)
    {
        var world = new GameObject("Street");
        MenuStage.Lighting(world, 80f, 360f);
        MenuStage.Ground(world);
        MenuStage.Road(world, new Vector3(0f, 0f, 120f));
        yield return 0.3f;
        MenuStage.Buildings(world, -20f, 320f, 9);
        MenuStage.Camera(world, "StreetCamera", new Vector3(0f, 24f, -30f), new Vector3(0f, 6f, 60f), 55f);
        yield return 0.6f;

        GameObject canvas = UiBuilder.Canvas("LevelCanvas");
        new GameObject("AdsManager").AddComponent<AdsManager>();
        // The tint only darkens the street, so it takes no pointer hits. It is the first thing put
        // on the canvas, which keeps it behind the header, board and buttons that follow.
        Ui.Shade(canvas, "Tint", new Korvane.Platform.Rendering.Color(0.04f, 0.07f, 0.16f, 0.35f)).RaycastTarget = false;
        Header(canvas, "SELECT LEVEL");
        Text coins = CoinBadge(canvas, "CoinBadge", 1f, 1f, -140f, -48f);

        var selObject = new GameObject("LevelSelection", canvas);
        selObject.AddComponent<AudioSource>(a =>
        {
            a.Clip = GameSounds.Get("Click");
            a.PlayOnAwake = false;
        });
        // Created before the board because Call needs a live component to bind to. Its own fields
        // stay unset until the array and widgets are ready further down.
        LevelSelection sel = selObject.AddComponent<LevelSelection>();

        Image board = Ui.Panel(canvas, "Board", At(0.5f, 0.5f, 0f, 40f, 1130f, 340f), PanelColor.WithAlpha(0.9f), radius: 28f);
        Ui.Label(board.GameObject, "Story", At(0.5f, 1f, 0f, -8f, 400f, 22f), "STORY MISSIONS", 16f, Muted);
        var buttons = new GameObject?[Economy.LevelCount];
        // Seven tiles to a row. Index 9 gives column 2 and row 1, so x = -459 + 306 = -153 and y =
        // 54 - 150 = -96. Columns run from -459 to 459, even about the board's centre. Tiles are
        // 132 wide on a step of 153, which leaves a gap of 21. The lower row ends at -96 - 66 =
        // -162, just inside the board's half height of 170, so a third row would need a taller
        // board.
        for (int i = 0; i < Economy.LevelCount; i++)
        {
            int col = i % 7, row = i / 7;
            buttons[i] = LevelTile(board.GameObject, sel, i, -459f + (col * 153f), 54f - (row * 150f));
        }

        // Slot i holds the tile of level i + 1, and the array is handed over only when each slot
        // is filled.
        sel.LevelButtons = buttons;
        FreeRoamStrip(canvas, sel);
        yield return 0.8f;

        // Bottom row: modes, play, video, back.
        Ui.Button(canvas, "Back", At(0f, 0f, 30f, 100f, 170f, 76f), "SHOP", Red, Key.Escape, UiIcon.ArrowLeft, Call(sel, nameof(LevelSelection.BackToMenu)));
        Ui.Button(canvas, "FreeMode", At(0f, 0f, 220f, 100f, 240f, 76f), "FREE MODE", Blue, Key.F, UiIcon.Star, Call(sel, nameof(LevelSelection.FreeModeClick)));
        Ui.Button(canvas, "Survival", At(0f, 0f, 480f, 100f, 240f, 76f), "SURVIVAL", Red, Key.S, UiIcon.Crosshair, Call(sel, nameof(LevelSelection.SurvivalModeClick)));
        // PLAY calls SelectLevel with no argument, while a tile passes its level number to the
        // same name. Bindings hold the method name as text: nameof follows a rename, but the
        // compiler does not check that the arguments fit.
        Ui.Button(canvas, "PlayCurrent", At(0f, 0f, 740f, 100f, 240f, 76f), "PLAY", Orange, Key.P, UiIcon.Play, Call(sel, nameof(LevelSelection.SelectLevel)));
        Image videoCard = Ui.Panel(canvas, "VideoCard", At(0f, 0f, 1000f, 80f, 250f, 116f), Inset.WithAlpha(0.92f), radius: 22f);
        Text coins2 = Ui.Label(videoCard.GameObject, "Coins2", At(0.5f, 1f, 12f, -20f, 170f, 26f), "0", 20f, Gold);
        UiBuilder.Icon(videoCard.GameObject, "Coin", At(0.5f, 1f, -70f, -20f, 22f, 22f), UiIcon.Coin, Gold);
        Ui.Button(videoCard.GameObject, "WatchVideo", At(0.5f, 0f, 0f, 10f, 222f, 58f), "+500", Purple, Key.V, UiIcon.Play, Call(sel, nameof(LevelSelection.RewaredVideo), 0));
        // Built hidden, and before the loading dialog, so the dialog covers it if both are
        // showing.
        GameObject notAvailable = Notice(canvas, "notAvailable", "NO VIDEO READY \u2014 TRY AGAIN SOON", Purple, -40f, UiIcon.Play);

        (GameObject loading, Image filler) = LoadingDialog(canvas, "LoadingDailog");
        // The builder writes no real totals: both coin labels read "0" until the component sets
        // them, and the notice and loading dialog stay hidden until they are shown.
        sel.coinstext = coins;
        sel.coinstext2 = coins2;
        sel.notAvailable = notAvailable;
        sel.LoadingDailog = loading;
        sel.LoadingFiller = filler;
        yield return 1f;
    }

    /// <summary>
    /// The way into free roam, between the story board and the bottom row: its button, what it is,
    /// and the points free roam has banked (the total, and where it came from).
    /// </summary>
    private static void FreeRoamStrip(GameObject canvas, LevelSelection sel)
    {
        // Left-aligned with the board, clear of the video card on the right of the bottom row.
        Image strip = Ui.Panel(canvas, "FreeRoam", At(0.5f, 0f, -107.5f, 181f, 915f, 46f), Inset.WithAlpha(0.92f), radius: 18f);
        strip.OutlineColor = Cyan.WithAlpha(0.8f);
        // Positions along the row are set by hand, and each x plus its width ends before the next
        // x: 5 + 250 = 255 before 272, 272 + 280 = 552 before 560, 560 + 34 = 594 before 602, 602
        // + 150 = 752 before 758, and 758 + 148 = 906 inside the width of 915. Widening one item
        // means moving those after it.
        GameObject row = strip.GameObject;
        Ui.Button(row, "FreeRoamButton", At(0f, 0.5f, 5f, 0f, 250f, 38f), "FREE ROAM", Green, Key.G, UiIcon.Play, Call(sel, nameof(LevelSelection.FreeRoamClick)));
        Ui.Label(row, "About", At(0f, 0.5f, 272f, 0f, 280f, 28f), "Open city · missions · coin runs", 17f, Muted, TextAlignment.MiddleLeft, FontWeight.Regular);
        UiBuilder.Icon(row, "Star", At(0f, 0.5f, 560f, 0f, 34f, 34f), UiIcon.Star, Gold);
        Ui.Label(row, "Caption", At(0f, 0.5f, 602f, 10f, 150f, 18f), "POINTS BANKED", 13f, Muted, TextAlignment.MiddleLeft);
        Text total = Ui.Label(row, "Banked", At(0f, 0.5f, 602f, -9f, 150f, 24f), "0 PTS", 20f, Gold, TextAlignment.MiddleLeft);
        Text fromRuns = Ui.Label(row, "FromRuns", At(0f, 0.5f, 758f, 9f, 148f, 18f), "", 13f, Muted, TextAlignment.MiddleLeft, FontWeight.Regular);
        Text fromMenu = Ui.Label(row, "FromMenu", At(0f, 0.5f, 758f, -9f, 148f, 18f), "", 13f, Muted, TextAlignment.MiddleLeft, FontWeight.Regular);
        // The labels have to exist before this call, since the component is given references to
        // them. Until it writes to them the total reads "0 PTS" and the two source lines are
        // blank.
        row.AddComponent<FreeRoamPoints>(p =>
        {
            p.total = total;
            p.fromRuns = fromRuns;
            p.fromMenu = fromMenu;
        });
    }

    /// <summary>A level tile: child 0 the lock, child 1 the number, a glow ring revealed by its highlight pulse.</summary>
    private static GameObject LevelTile(GameObject board, LevelSelection sel, int index, float x, float y)
    {
        // The index counts from zero, but the name, the number shown and the value sent to
        // SelectLevel count from one: index 9 becomes "Level10", shows 10, answers to the 0 key
        // and selects level 10.
        GameObject tile = UiBuilder.Node(board, $"Level{index + 1}", At(0.5f, 0.5f, x, y, 132f, 132f));
        tile.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 24f;
            i.Color = Orange;
            i.OutlineColor = Orange.Scaled(0.6f).WithAlpha(1f);
            i.OutlineWidth = 4f;
        });
        tile.AddComponent<Button>(b =>
        {
            // LevelKeys needs an entry for each level. It has fourteen, so a higher level count
            // without more keys would throw here while the scene is being built.
            b.Shortcut = LevelKeys[index];
            // Each tile starts locked, the first included. Opening one takes two changes: making
            // the button interactable and hiding the lock cover, which also starts visible.
            b.Interactable = false;
            b.OnClick.Add(Call(sel, nameof(LevelSelection.SelectLevel), index + 1));
            b.DisabledColor = new Korvane.Platform.Rendering.Color(0.45f, 0.5f, 0.62f, 1f);
        });

        // Child 0: the lock over the tile.
        GameObject lockCover = UiBuilder.Node(tile, "Lock", Fill(0f));
        // The cover lies over the whole tile, so it leaves pointer hits to the button underneath.
        lockCover.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 24f;
            i.Color = new Korvane.Platform.Rendering.Color(0.06f, 0.09f, 0.2f, 0.55f);
            i.RaycastTarget = false;
        });
        UiBuilder.Icon(lockCover, "Padlock", At(0f, 1f, 10f, -10f, 26f, 26f), UiIcon.Lock, Cream);

        // Child 1: the number.
        Text number = Ui.Label(tile, "Number", At(0.5f, 0.5f, 0f, 14f, 110f, 70f), (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 54f, Ink);
        number.Effect = TextEffect.Outline;
        number.EffectColor = new Korvane.Platform.Rendering.Color(0.3f, 0.12f, 0.02f, 0.8f);

        // Added after the lock and the number so that those two keep child positions 0 and 1. At
        // 148 against the tile's 132 the ring stands 8 outside each edge, and the clear fill
        // leaves only the gold outline visible.
        GameObject glow = UiBuilder.Node(tile, "Glow", At(0.5f, 0.5f, 0f, 0f, 148f, 148f));
        glow.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 30f;
            i.Color = Korvane.Platform.Rendering.Color.Clear;
            i.OutlineColor = Gold;
            i.OutlineWidth = 5f;
            i.RaycastTarget = false;
        });
        glow.SetActive(false);
        // Despite its name this label holds the kind of level: "TRAINING" for index 0 and
        // "MISSION" for the others.
        Ui.Label(tile, "Stars", At(0.5f, 0f, 0f, 16f, 110f, 18f), index == 0 ? "TRAINING" : "MISSION", 13f, Cream, shadow: false);
        // Each tile carries a pulse, switched off through the component that AddComponent returns.
        // Highlighting a level then only takes enabling it, as Reveal already points at the hidden
        // glow.
        tile.AddComponent<UiPulse>(p =>
        {
            p.Reveal = glow;
            p.Amount = 0.06f;
        }).Enabled = false;
        return tile;
    }
}
