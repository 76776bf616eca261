/*
 * Shows a title card over a slowly turning robot, then moves on to the main menu after a fixed
 * time. Build sets up the 3D stage, then the canvas, and last a "Splash" object with two
 * components: StartNextScene, which is given the next scene's index and the delay, and
 * SplashTitleCard, which is given the widgets to animate. The two do not refer to each other and
 * agree only through the same length of 6 seconds.
 */
using System.Numerics;
using Korvane.Game.Content.Props;
using Korvane.Game.Content.Robots;
using Korvane.Game.Effects;
using Korvane.Game.Frontend;
using Korvane.Game.Scenes.Frontend;
using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;
using Korvane.Platform.Ui;
using static Korvane.Game.Scenes.GameUi;
using static Korvane.Platform.Ui.UiPlace;

namespace Korvane.Game.Scenes;

/// <summary>Build index 1: an animated title card over a robot on a turntable for 6 s, then the main menu (by build index).</summary>
internal static class SplashScene
{
    public const string Name = "Splash";

    /// <summary>
    /// The timer object is made in the last step, after the yield of 0.8, so the countdown cannot
    /// begin before the stage and the card exist.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene)
    {
        // The level the player is heading for is by far the heaviest load.
        GamePlayScene.PrepareAhead();
        var root = new GameObject("SplashStage");
        MenuStage.Lighting(root, 60f, 300f);
        MenuStage.Ground(root);
        MenuStage.Buildings(root, 10f, 160f, 7);
        GameObject table = MenuStage.Turntable(root, new Vector3(0f, 0f, 0f), Content.Palette.GlowCyan);
        // At 30 degrees a second the table makes half a turn in the 6 seconds of the splash. The
        // robot is its child and turns with it.
        table.AddComponent<Spinner>(s => s.DegreesPerSecond = 30f);
        RobotModel.Build(0).Clone(new Vector3(0f, 0.54f, 0f), Quaternion.Identity, table.Transform);
        MenuStage.Camera(root, "SplashCamera", new Vector3(3.5f, 3.4f, 10f), new Vector3(-3.6f, 1.9f, 0f), 45f);
        yield return 0.5f;

        GameObject canvas = UiBuilder.Canvas("SplashCanvas");
        Image shade = Ui.Shade(canvas, "Shade", new Korvane.Platform.Rendering.Color(0.03f, 0.06f, 0.16f, 0.25f));
        shade.RaycastTarget = false;
        GameObject card = Ui.Panel(canvas, "TitleCard", At(1f, 0.5f, -50f, 30f, 560f, 400f), PanelColor.WithAlpha(0.92f), radius: 30f).GameObject;
        UiBuilder.Icon(card, "Bolt", At(0.5f, 1f, 0f, -62f, 70f, 70f), UiIcon.Lightning, Gold);
        Text title = Ui.Label(card, "Title", At(0.5f, 0.5f, 0f, 40f, 500f, 110f), "KORVANE", 96f, Gold);
        title.Effect = TextEffect.Outline;
        title.EffectColor = Color(0.35f, 0.16f, 0.02f);
        title.EffectDistance = 3f;
        Text tagline = Ui.Label(card, "Tagline", At(0.5f, 0.5f, 0f, -34f, 500f, 40f), "TRANSFORM  \u2022  DRIVE  \u2022  FLY  \u2022  ROAR", 26f, Ink);
        GameObject ringBack = UiBuilder.Node(card, "RingTrack", At(0.5f, 0f, 0f, 70f, 64f, 64f));
        ringBack.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.Circle;
            i.Color = Inset;
            i.OutlineColor = PanelRim;
            i.OutlineWidth = 3f;
        });
        // Starts empty and fills clockwise or back from the top as FillAmount rises towards 1. The
        // builder leaves it at 0, and SplashTitleCard gets the reference.
        Image ring = UiBuilder.Node(ringBack, "Ring", Fill(7f)).AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.Circle;
            i.Color = Gold;
            i.FillMethod = FillMethod.Radial;
            i.Origin = FillOrigin.Top;
            i.FillAmount = 0f;
        });
        Ui.Label(card, "Hint", At(0.5f, 0f, 0f, 22f, 300f, 22f), "GETTING READY", 16f, Muted);
        // Starts out of view: at x -300 and 260 wide, the bar lies wholly left of the canvas edge.
        GameObject sweep = UiBuilder.Node(canvas, "Sweep", At(0f, 0f, -300f, 40f, 260f, 6f));
        sweep.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 3f;
            i.Color = Gold.WithAlpha(0.85f);
            i.RaycastTarget = false;
        });
        yield return 0.8f;

        var timer = new GameObject("Splash");
        // Scene indexes follow the order in GameScenes and count from zero: consent 0, splash 1,
        // main menu 2. Adding a scene ahead of the menu means changing the index set here.
        timer.AddComponent<StartNextScene>(s =>
        {
            // The main menu follows the consent step and the splash in the build order.
            s.mNextScene = 2;
            s.mPlaySceneInSeconds = 6f;
        });
        timer.AddComponent<SplashTitleCard>(c =>
        {
            c.title = title.GetComponent<UiRect>();
            c.tagline = tagline;
            c.sweep = sweep.GetComponent<UiRect>();
            c.ring = ring;
            // Must match the delay given to StartNextScene. If only one is changed, the title
            // animation and the scene change no longer end together.
            c.seconds = 6f;
        });
        yield return 1f;
    }

    /// <summary>
    /// Shortens the full type name, as the rendering namespace is not imported here.
    /// </summary>
    private static Korvane.Platform.Rendering.Color Color(float r, float g, float b) => new(r, g, b);
}
