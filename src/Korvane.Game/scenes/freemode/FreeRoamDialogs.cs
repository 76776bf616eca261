/*
 * Builds free roam's dialogs and its loading screen, and hands each to the flow object through its
 * fields. Build makes two canvases; Pause, Lose and Win each take a framed panel from Dialog and
 * add their own buttons, and the last two also add a points line. The buttons call back into the
 * flow by method name, so no state is kept here. Build has to run before the flow reads those
 * fields.
 */
using Korvane.Game.Freemode;
using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;
using static Korvane.Game.Scenes.GameUi;
using static Korvane.Platform.Ui.UiPlace;

namespace Korvane.Game.Scenes.Freemode;

/// <summary>The dialogs of free roam on a canvas above the HUD: pause, the lose and win dialogs with their points line, and loading.</summary>
internal static class FreeRoamDialogs
{
    public static void Build(UIManagerFreeMode flow)
    {
        // Modal: while a dialog shows, the HUD and the control canvases below take neither keys nor clicks.
        GameObject canvas = UiBuilder.Canvas("FreeRoamDialogs", 10, modal: true);
        flow.PauseDialouge = Pause(canvas, flow);
        flow.LoseDialouge = Lose(canvas, flow);
        flow.WinDialouge = Win(canvas, flow);

        // Order 30 against the dialogs' 10 keeps loading on top of a dialog that is still open.
        GameObject loadingCanvas = UiBuilder.Canvas("LoadingCanvas", 30);
        (flow.LoadingDialouge, flow.LoadingFiller) = LoadingDialog(loadingCanvas, "LoadingDialouge", "Tip: the beams of light over the roofs are missions.");
    }

    /// <summary>
    /// Returns the hidden shade and gives the panel through the out parameter. The panel is the
    /// shade's child, so switching the returned object shows or hides both, while callers fill the
    /// panel.
    /// </summary>
    private static GameObject Dialog(GameObject canvas, string name, float height, Color accent, UiIcon icon, string title, out GameObject panel)
    {
        GameObject root = Hidden(Ui.Shade(canvas, name, ShadeColor).GameObject);
        panel = Ui.Panel(root, "Panel", At(0.5f, 0.5f, 0f, 0f, 560f, height), HudPanel, 26f).GameObject;
        panel.GetComponent<Image>()!.OutlineColor = accent;
        panel.GetComponent<Image>()!.OutlineWidth = 3f;
        UiBuilder.Icon(panel, "Badge", At(0.5f, 1f, 0f, 44f, 96f, 96f), icon, Ink, accent, 0.56f);
        Ui.Label(panel, "Title", At(0.5f, 1f, 0f, -58f, 500f, 54f), title, 40f, Ink);
        return root;
    }

    private static GameObject Pause(GameObject canvas, UIManagerFreeMode flow)
    {
        // The buttons are 62 high and step down by 74 (-136, -210, -284), which leaves gaps of 12;
        // a fourth at -358 would need a panel taller than 400.
        GameObject root = Dialog(canvas, "PauseDialouge", 400f, Cyan, UiIcon.Pause, "PAUSED", out GameObject panel);
        // Escape is also the key of the HUD's pause button; the modal canvas keeps that one from
        // answering while this dialog shows.
        Ui.Button(panel, "ResumeButton", At(0.5f, 1f, 0f, -136f, 320f, 62f), "Resume", Green, Key.Escape, UiIcon.Play, Call(flow, nameof(UIManagerFreeMode.Resume)));
        Ui.Button(panel, "RestartButton", At(0.5f, 1f, 0f, -210f, 320f, 62f), "Restart", Blue, Key.R, UiIcon.Restart, Call(flow, nameof(UIManagerFreeMode.Restart)));
        Ui.Button(panel, "MenuButton", At(0.5f, 1f, 0f, -284f, 320f, 62f), "Menu", Slate, Key.M, UiIcon.Home, Call(flow, nameof(UIManagerFreeMode.Menu)));
        return root;
    }

    private static GameObject Lose(GameObject canvas, UIManagerFreeMode flow)
    {
        GameObject root = Dialog(canvas, "LoseDialouge", 420f, Red, UiIcon.Cross, "YOU ARE DOWN", out GameObject panel);
        flow.rewardTextLost = PointsLine(panel);
        Ui.Label(panel, "Hint", At(0.5f, 1f, 0f, -196f, 480f, 28f), "Your points are banked for the level screen.", 18f, Muted, weight: FontWeight.Regular);
        // Both buttons hang from the panel's bottom edge and the text from its top, so a change of
        // height alters only the space between them.
        Ui.Button(panel, "RestartButton", At(0.5f, 0f, 0f, 110f, 360f, 64f), "Play again", Orange, Key.R, UiIcon.Restart, Call(flow, nameof(UIManagerFreeMode.Restart)));
        Ui.Button(panel, "MenuButton", At(0.5f, 0f, 0f, 30f, 360f, 58f), "Menu", Slate, Key.M, UiIcon.Home, Call(flow, nameof(UIManagerFreeMode.Menu)));
        return root;
    }

    private static GameObject Win(GameObject canvas, UIManagerFreeMode flow)
    {
        GameObject root = Dialog(canvas, "WinDialouge", 420f, Gold, UiIcon.Trophy, "WELL DONE", out GameObject panel);
        flow.rewardText = PointsLine(panel);
        // The button itself is kept as well, so the flow can reach it apart from the dialog.
        flow.Next = Ui.Button(panel, "NextButton", At(0.5f, 0f, 0f, 110f, 360f, 64f), "Next level", Green, Key.Enter, UiIcon.ArrowRight, Call(flow, nameof(UIManagerFreeMode.NextLevel))).GameObject;
        Ui.Button(panel, "MenuButton", At(0.5f, 0f, 0f, 30f, 360f, 58f), "Menu", Slate, Key.M, UiIcon.Home, Call(flow, nameof(UIManagerFreeMode.Menu)));
        return root;
    }

    private static Text PointsLine(GameObject panel)
    {
        GameObject pill = Ui.Panel(panel, "Points", At(0.5f, 1f, 0f, -136f, 440f, 64f), Night, 32f).GameObject;
        UiBuilder.Icon(pill, "Star", At(0f, 0.5f, 12f, 0f, 46f, 46f), UiIcon.Star, Gold, null, 0.9f);
        // The flow's own formatter writes the starting text for zero points, so its wording stays
        // in one place; the label is returned for the caller to store.
        return Ui.Label(pill, "RewardText", At(0.5f, 0.5f, 24f, 0f, 360f, 48f), UIManagerFreeMode.PointsLine(0), 28f, Gold);
    }
}
