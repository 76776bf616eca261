/*
 * Builds the main menu as two layers: a moving 3D scene and a canvas of buttons over it. Build
 * makes a robot, a road car and a flying car, each with its own camera, and leaves only the
 * robot's pair active. LiveMainMenu holds all three pairs, and the checkpoint triggers hold
 * LiveMainMenu together with the jet's mover and camera, so they are created after those.
 * BuildInterface then adds the MainMenu component, which the buttons call by method name, and the
 * exit and loading dialogs.
 */
using System.Numerics;
using Korvane.Game.Ads;
using Korvane.Game.Content;
using Korvane.Game.Content.Forms;
using Korvane.Game.Content.Sounds;
using Korvane.Game.Content.Vehicles;
using Korvane.Game.Core;
using Korvane.Game.Frontend;
using Korvane.Game.Scenes.Frontend;
using Korvane.Platform.Audio;
using Korvane.Platform.Input;
using Korvane.Platform.Kits.Movement;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Platform.Ui;
using static Korvane.Game.Scenes.GameUi;
using static Korvane.Platform.Ui.UiPlace;

namespace Korvane.Game.Scenes;

/// <summary>
/// "MainMenu": its buttons on a side panel, and behind them the live loop: the chosen robot turns into
/// its car, the car drives down the street to the first checkpoint, the flying car loops over the
/// city on its waypoints with a chase camera and comes back to the robot at the second checkpoint.
/// Built in chunks so an asynchronous load shows real progress.
/// </summary>
internal static class MainMenuScene
{
    public const string Name = "MainMenu";

    /// <summary>
    /// The flight path, in order: out along the road, round to the right over the city and back
    /// past the robot at the origin. Build also places two checkpoints at entries 5 and 7, so
    /// inserting or removing a point before them moves those triggers too.
    /// </summary>
    private static readonly Vector3[] JetRoute =
    [
        new(0f, 6f, 150f), new(0f, 20f, 200f), new(35f, 32f, 235f), new(75f, 36f, 205f), new(82f, 34f, 140f),
        new(70f, 30f, 80f), new(45f, 18f, 30f), new(20f, 8f, -5f), new(0f, 5f, -40f),
    ];

    public static IEnumerable<float> Build(Scene scene)
    {
        // The level the player is heading for is by far the heaviest load.
        GamePlayScene.PrepareAhead();
        // The stored choice is forced into 0 to 3, so a saved 7 becomes 3 and a saved -1 becomes
        // 0. The one index builds the robot, the road car and the flying car, which keeps the
        // three matched.
        int robot = Math.Clamp(StoredSettingsManager.GetCurrentPlayer(), 0, 3);
        var world = new GameObject("MenuWorld");
        MenuStage.Lighting(world);
        MenuStage.Ground(world);
        MenuStage.Road(world, new Vector3(0f, 0f, 120f));
        yield return 0.2f;
        MenuStage.Buildings(world, -60f, 300f, 3);
        yield return 0.45f;

        // The three actors and their cameras.
        GameObject transformer = TransformationModel.Build(robot).Clone(Vector3.Zero, Quaternion.Identity, world.Transform);
        // Unlike the car and the jet, the robot and its camera are not deactivated, so they are
        // what the menu opens on.
        transformer.Name = "Transformer";
        GameObject transformerCamera = MenuStage.Camera(world, "TransformerCamera", new Vector3(7f, 3.4f, 11f), new Vector3(3f, 1.7f, 0f), 48f);

        // An empty marker left at the origin, where the robot stands. LiveMainMenu receives it
        // along with the jet's marker.
        var positionOfCar = new GameObject("PositionOfCar", world);
        GameObject tarmacCar = RoadVehicle.Build(robot).Clone(Vector3.Zero, Quaternion.Identity, world.Transform);
        tarmacCar.Name = "TarmacCar";
        tarmacCar.Tag = "Player";
        // Kinematic, so gravity and collisions do not disturb the path that WaypointMover gives
        // it. The flying car is set up the same way.
        tarmacCar.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        // A straight run down the road. The road checkpoint at z 120 lies between the second point
        // (90) and the last (160), so the car is still under way when it gets there.
        tarmacCar.AddComponent<WaypointMover>(m =>
        {
            m.waypoints = Points(world, "CarRoute", [new(0f, 0f, 40f), new(0f, 0f, 90f), new(0f, 0f, 160f)]);
            m.movementSpeed = 16f;
            m.yawOnly = true;
        });
        // Switched off only after its components are in place, so it is fully set up when the menu
        // loop turns it on.
        tarmacCar.SetActive(false);
        GameObject tarmacCamera = MenuStage.Camera(world, "TarmacCamera", new Vector3(0f, 4f, -10f), Vector3.Zero, 55f);
        tarmacCamera.AddComponent<MenuFollowCamera>(c =>
        {
            c.target = tarmacCar.Transform;
            c.distance = 11f;
            c.height = 3.6f;
        });
        tarmacCamera.SetActive(false);
        yield return 0.65f;

        var positionOfJet = new GameObject("PositionOfJet", world);
        // The jet starts at z 126, a little past the road checkpoint at z 120, and heads away from
        // it to the first route point at z 150.
        positionOfJet.Transform.Position = new Vector3(0f, 1f, 126f);
        GameObject flyingCar = RoadVehicle.Build(robot).Clone(positionOfJet.Transform.Position, Quaternion.Identity, world.Transform);
        flyingCar.Name = "FlyingCar";
        // The road car is tagged "Player" and this one "Jet", so a trigger can tell which of them
        // has entered.
        flyingCar.Tag = "Jet";
        // A model with no child named "Thrusters" is simply left as it is.
        flyingCar.Transform.Find("Thrusters")?.GameObject.SetActive(true);
        flyingCar.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        flyingCar.AddComponent<PlayStateOnEnable>(p => p.state = "FlyingBus");
        // Kept in a variable because the checkpoints below need this mover, as they do the chase
        // camera.
        WaypointMover jetMover = flyingCar.AddComponent<WaypointMover>(m =>
        {
            m.waypoints = Points(world, "JetRoute", JetRoute);
            m.movementSpeed = 28f;
            m.rotationSpeed = 90f;
        });
        flyingCar.SetActive(false);
        GameObject flyingCarCamera = MenuStage.Camera(world, "FlyingCarCamera", new Vector3(0f, 6f, 110f), positionOfJet.Transform.Position, 55f);
        MenuFollowCamera autoCam = flyingCarCamera.AddComponent<MenuFollowCamera>(c =>
        {
            c.target = flyingCar.Transform;
            c.distance = 16f;
            c.height = 5f;
            c.damping = 2.5f;
        });
        flyingCarCamera.SetActive(false);

        var live = new GameObject("LiveMainMenu", world);
        LiveMainMenu liveMenu = live.AddComponent<LiveMainMenu>(l =>
        {
            l.transformer = transformer;
            l.tarmacCar = tarmacCar;
            l.flyingCar = flyingCar;
            l.transformerCamera = transformerCamera;
            l.tarmacCamera = tarmacCamera;
            l.flyingCarCamera = flyingCarCamera;
            l.positionOfCar = positionOfCar;
            l.positionOfJet = positionOfJet;
        });
        // Two triggers report number 1, one on the road for the car and one on the air route at
        // (70, 30, 80). Number 2 sits at (20, 8, -5), close to the robot, where the flight comes
        // home. All three are given the jet's mover and camera, the road one included.
        Checkpoint(world, "Checkpoint1Road", new Vector3(0f, 2f, 120f), new Vector3(16f, 6f, 3f), 1, liveMenu, jetMover, autoCam);
        Checkpoint(world, "Checkpoint1Air", JetRoute[5], new Vector3(18f, 18f, 4f), 1, liveMenu, jetMover, autoCam);
        Checkpoint(world, "Checkpoint2", JetRoute[7], new Vector3(18f, 18f, 4f), 2, liveMenu, jetMover, autoCam);
        yield return 0.8f;

        BuildInterface();
        yield return 1f;
    }

    /// <summary>
    /// Sibling order on the canvas decides what is drawn on top, which is why the dialogs are moved
    /// to the end once everything else has been added.
    /// </summary>
    private static void BuildInterface()
    {
        GameObject canvas = UiBuilder.Canvas("MainMenuCanvas");
        var menuObject = new GameObject("MainMenu", canvas);
        menuObject.AddComponent<AudioSource>(a =>
        {
            a.Clip = GameSounds.Get("Click");
            a.PlayOnAwake = false;
        });
        MainMenu menu = menuObject.AddComponent<MainMenu>();
        new GameObject("AdsManager").AddComponent<AdsManager>();

        // The side panel: title, then the buttons from the most used down.
        Image side = Ui.Panel(canvas, "SidePanel", At(0f, 0.5f, 40f, 20f, 420f, 560f), PanelColor.WithAlpha(0.93f), radius: 30f);
        GameObject p = side.GameObject;
        UiBuilder.Icon(p, "Bolt", At(0.5f, 1f, -150f, -58f, 46f, 46f), UiIcon.Lightning, Gold);
        Text title = Ui.Label(p, "Title", At(0.5f, 1f, 16f, -60f, 300f, 72f), "KORVANE", 62f, Gold);
        title.Effect = TextEffect.Outline;
        title.EffectColor = new Korvane.Platform.Rendering.Color(0.35f, 0.16f, 0.02f);
        Ui.Label(p, "Tagline", At(0.5f, 1f, 0f, -122f, 340f, 28f), "ROBOT  \u2022  CAR  \u2022  JET", 20f, Muted);

        Ui.Button(p, "Play", At(0.5f, 1f, 0f, -200f, 340f, 86f), "PLAY", Orange, Key.Enter, UiIcon.Play, Call(menu, nameof(MainMenu.PlayButton)));
        Ui.Button(p, "Shop", At(0.5f, 1f, 0f, -286f, 340f, 62f), "SHOP", Blue, Key.S, UiIcon.Cart, Call(menu, nameof(MainMenu.BusSelection)));
        Ui.Button(p, "MoreGames", At(0.5f, 1f, 0f, -356f, 340f, 58f), "MORE GAMES", Purple, Key.M, UiIcon.Star, Call(menu, nameof(MainMenu.MoreGamesButton)));
        Ui.Button(p, "RateUs", At(0.5f, 1f, 0f, -424f, 340f, 58f), "RATE US", Green, Key.R, UiIcon.Heart, Call(menu, nameof(MainMenu.RateUsButton)));

        // Built before the Exit button because that button's second binding needs the dialog as
        // its target.
        GameObject exitDialog = ExitDialog(canvas, menu);
        // One press does two things: it calls MainMenu.Exit and shows the dialog. Leaving the game
        // is bound only to the dialog's YES button.
        Ui.Button(p, "Exit", At(0.5f, 1f, 0f, -492f, 340f, 58f), "EXIT", Red, Key.Escape, UiIcon.Cross, Call(menu, nameof(MainMenu.Exit)), Show(exitDialog, true));

        Text coins = CoinBadge(canvas, "CoinBadge", 1f, 1f, -140f, -46f);
        menuObject.AddComponent<CoinLabel>(c => c.label = coins);

        (GameObject dialog, Image filler) = LoadingDialog(canvas, "LoadingDailog");
        menu.LoadingDailog = dialog;
        menu.LoadingFiller = filler;

        // The exit dialog sits above the panel, the loading dialog above everything.
        exitDialog.Transform.SetAsLastSibling();
        // Each call moves its object to the end of the list, so the later one wins. Swapping the
        // two would let the exit dialog cover the loading dialog.
        dialog.Transform.SetAsLastSibling();
    }

    /// <summary>
    /// The card is a child of the shade, so switching the returned object on or off handles both.
    /// NO plays the click and hides the dialog through its own binding, while YES only calls
    /// ExitGame.
    /// </summary>
    private static GameObject ExitDialog(GameObject canvas, MainMenu menu)
    {
        Image shade = Ui.Shade(canvas, "ExitDialog", ShadeColor);
        GameObject d = shade.GameObject;
        Image card = Ui.Panel(d, "Card", At(0.5f, 0.5f, 0f, 0f, 520f, 260f));
        Ui.Label(card.GameObject, "Question", At(0.5f, 1f, 0f, -70f, 460f, 50f), "LEAVE THE GAME?", 38f, Ink);
        Ui.Button(card.GameObject, "ExitYes", At(0.5f, 0f, -115f, 62f, 200f, 70f), "YES", Red, Key.Y, UiIcon.Check, Call(menu, nameof(MainMenu.ExitGame)));
        Ui.Button(card.GameObject, "ExitNo", At(0.5f, 0f, 115f, 62f, 200f, 70f), "NO", Blue, Key.N, UiIcon.Cross, Call(menu, nameof(MainMenu.PlayClickSound)), Show(d, false));
        d.SetActive(false);
        return d;
    }

    /// <summary>
    /// Turns coordinates into the transforms that WaypointMover takes, one empty object per point
    /// under a shared parent. The order of the input is the order of travel, and an empty input
    /// gives an empty array.
    /// </summary>
    private static Transform[] Points(GameObject parent, string name, Vector3[] points)
    {
        var route = new GameObject(name, parent);
        var list = new Transform[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var point = new GameObject($"Point{i}", route);
            point.Transform.Position = points[i];
            list[i] = point.Transform;
        }

        return list;
    }

    /// <summary>
    /// Places a box that reports a numbered stage of the loop. It is a trigger, so the car and jet
    /// pass through it instead of being stopped.
    /// </summary>
    private static void Checkpoint(GameObject parent, string name, Vector3 position, Vector3 size, int number, LiveMainMenu live, WaypointMover mover, MenuFollowCamera cam)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        ModelKit.Box(go, size, default, trigger: true);
        go.AddComponent<NextCheckpointEnableMenu>(c =>
        {
            c.liveMainMenu = live;
            c.checkNum = number;
            c.waypointMover = mover;
            c.autoCam = cam;
        });
    }
}
