/*
 * Assembles the shop scene in stages, reporting progress to whoever enumerates the builder. Build
 * first makes the 3D stages, then hands their models to the shop builders, which lay out the
 * matching UI panels and return shop components. Those components receive models, prices and UI
 * references, and hold the selection and buying logic that the buttons call. Shop makes the common
 * part of a panel; the specific builders add stats, video buttons and notices around it.
 * Navigation comes last, because Wire looks buttons up by name and binds calls to the returned
 * components. A panel and its stage are switched as a pair.
 */
using System.Numerics;
using Korvane.Game.Ads;
using Korvane.Game.Content;
using Korvane.Game.Content.Props;
using Korvane.Game.Content.Robots;
using Korvane.Game.Content.Sounds;
using Korvane.Game.Content.Vehicles;
using Korvane.Game.Effects;
using Korvane.Game.Frontend;
using Korvane.Game.Scenes.Frontend;
using Korvane.Platform.Audio;
using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Platform.Ui;
using static Korvane.Game.Scenes.GameUi;
using static Korvane.Platform.Ui.UiPlace;

namespace Korvane.Game.Scenes;

/// <summary>
/// "BusSelection": a showroom with three panels switched by its own buttons: the robot shop (robot in
/// its skin beside its vehicle), the vehicle-gun shop (the chosen robot's vehicle with the gun on its
/// mount) and the robot-gun shop (the chosen robot holding the gun). Robot shop → select → vehicle
/// guns → robot guns; each back button returns one step, the robot shop's to the main menu.
/// </summary>
internal static class BusSelectionScene
{
    public const string Name = "BusSelection";

    /// <summary>
    /// World positions for the robot stage: the robot stands left of centre and the vehicles right,
    /// so both fit in one camera view.
    /// </summary>
    private static readonly Vector3 RobotSpot = new(-2.6f, 0.54f, 0.6f);
    private static readonly Vector3 CarSpot = new(2.2f, 0.54f, -0.4f);

    /// <summary>
    /// Being an iterator, it creates nothing until it is enumerated, and each yield hands back the
    /// fraction done: 0.2, 0.45, 0.65, 0.8, then 1. The caller has to run it to the end, since
    /// panel switching is wired and the later panels are hidden only in the last section.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene)
    {
        var world = new GameObject("Showroom");
        MenuStage.Lighting(world, 70f, 320f);
        MenuStage.Ground(world);
        MenuStage.Road(world, new Vector3(0f, 0f, 60f));
        MenuStage.Buildings(world, 20f, 220f, 5);
        yield return 0.2f;

        GameObject canvas = UiBuilder.Canvas("ShopCanvas");
        new GameObject("AdsManager").AddComponent<AdsManager>();
        (GameObject loading, Image filler) = LoadingDialog(canvas, "LoadingDailog");

        // ---- 3D stages, one per panel ----
        GameObject robotStage = Stage(world, "RobotStage", new Vector3(-3.2f, 3.8f, -15f), new Vector3(-2.6f, 1.9f, 0f));
        MenuStage.Turntable(robotStage, new Vector3(-2.6f, 0f, 0.6f), Palette.GlowCyan);
        GameObject displayRobot = RobotModel.Build(0).Clone(RobotSpot, Orientation(200f), robotStage.Transform);
        displayRobot.Name = "DisplayRobot";
        var cars = new GameObject?[4];
        // The vehicles share one spot, CarSpot moved 0.6 along z to (2.2, 0.54, 0.2), so two
        // active at once would overlap. They start hidden and are passed to CarSelection as an
        // array, where index i is the vehicle of robot i.
        for (int i = 0; i < 4; i++)
        {
            GameObject car = RoadVehicle.Build(i).Clone(CarSpot + new Vector3(0f, 0f, 0.6f), Orientation(-35f), robotStage.Transform);
            car.Name = $"Car{i}";
            car.SetActive(false);
            cars[i] = car;
        }

        yield return 0.45f;

        GameObject carGunStage = Stage(world, "CarGunStage", new Vector3(-4.5f, 4.4f, -11.5f), new Vector3(1.4f, 1.6f, 0f));
        MenuStage.Turntable(carGunStage, new Vector3(1.2f, 0f, 0f), Palette.GlowOrange).AddComponent<Spinner>(s => s.DegreesPerSecond = 0f);
        var carsWithWeapons = new GameObject?[4];
        var weaponParent = new GameObject?[4];
        for (int i = 0; i < 4; i++)
        {
            GameObject car = RoadVehicle.Build(i).Clone(new Vector3(1.2f, 0.54f, 0f), Orientation(-140f), carGunStage.Transform);
            car.Name = $"CarWithWeapons{i}";
            // The model must have a direct "GunMount" child under that name; a missing one fails
            // here with a null reference while the scene loads.
            GameObject mount = car.Transform.Find("GunMount")!.GameObject;
            // No separate array of these guns is kept. The shop is given only the mount, so it has
            // to reach them through that, and the creation order 0, 1, 2 is what ties a gun to its
            // index.
            for (int g = 0; g < 3; g++)
            {
                GameObject gun = MenuStage.CarGun(mount, g);
                gun.Transform.LocalScale = new Vector3(1.3f);
                gun.SetActive(false);
            }

            car.SetActive(false);
            carsWithWeapons[i] = car;
            // Kept at the same index as carsWithWeapons, so entry i is the mount belonging to
            // vehicle i.
            weaponParent[i] = mount;
        }

        // Hidden once built, as the robot shop opens first. The stage was set up with its own
        // camera, so leaving it active would put a second view in play.
        carGunStage.SetActive(false);
        yield return 0.65f;

        GameObject robotGunStage = Stage(world, "RobotGunStage", new Vector3(-1.6f, 3.2f, -8.5f), new Vector3(0.9f, 2.0f, 0f));
        MenuStage.Turntable(robotGunStage, new Vector3(1.6f, 0f, 0.4f), Palette.GlowMagenta);
        GameObject gunRobot = RobotModel.Build(0).Clone(new Vector3(1.6f, 0.54f, 0.4f), Orientation(160f), robotGunStage.Transform);
        gunRobot.Name = "GunRobot";
        // The body is built as robot 0 whatever the player picked; this component is there to give
        // it the chosen robot's look, as no shop is handed this model.
        gunRobot.AddComponent<ChosenRobotSkin>();
        Transform hand = gunRobot.Transform.Find(RobotModel.HandR)!;
        var weapons = new GameObject?[3];
        // Here the guns do go into an array, because RobotGunSelection takes them directly; the
        // index must match the order of Economy.RobotGuns, whose prices and stats are read by the
        // same number.
        for (int g = 0; g < 3; g++)
        {
            GameObject gun = MenuStage.RobotGun(hand.GameObject, g);
            gun.Transform.LocalPosition = new Vector3(0f, -0.25f, 0.35f);
            gun.Transform.LocalScale = new Vector3(1.15f);
            gun.SetActive(false);
            weapons[g] = gun;
        }

        robotGunStage.SetActive(false);
        yield return 0.8f;

        // ---- Panels ----
        GameObject robotPanel = UiBuilder.Node(canvas, "RobotShop", Fill());
        GameObject carGunPanel = UiBuilder.Node(canvas, "CarGunShop", Fill());
        GameObject robotGunPanel = UiBuilder.Node(canvas, "RobotGunShop", Fill());

        // The shops are built before wiring because the bindings below need both the component
        // instances and the named buttons created inside these calls.
        CarSelection robots = RobotShop(robotPanel, displayRobot, cars, loading, filler);
        CarGunSelectionManager carGuns = CarGunShop(carGunPanel, carsWithWeapons, weaponParent, loading, filler);
        RobotGunSelection robotGuns = RobotGunShop(robotGunPanel, weapons, loading, filler);

        // The scene's own panel switching: robot shop → vehicle guns → robot guns, and back.
        Wire(robotPanel, "SelectRobot", [Call(robots, nameof(CarSelection.SelectCar))], robotPanel, robotStage, carGunPanel, carGunStage);
        Wire(carGunPanel, "ToRobotGuns", [Call(carGuns, nameof(CarGunSelectionManager.PlayClickSound))], carGunPanel, carGunStage, robotGunPanel, robotGunStage);
        Wire(carGunPanel, "BackToRobots", [Call(carGuns, nameof(CarGunSelectionManager.BackToMenu))], carGunPanel, carGunStage, robotPanel, robotStage);
        Wire(robotGunPanel, "BackToCarGuns", [Call(robotGuns, nameof(RobotGunSelection.BackToMenu))], robotGunPanel, robotGunStage, carGunPanel, carGunStage);

        // Only the robot panel and its stage stay active, which matches the starting point the
        // Wire calls assume: each one hides the pair it names and shows one other.
        carGunPanel.SetActive(false);
        robotGunPanel.SetActive(false);
        // The dialog was created before the panels, and later siblings draw on top, so without
        // this move the panels would cover it.
        loading.Transform.SetAsLastSibling();
        yield return 1f;
    }

    private static GameObject Stage(GameObject world, string name, Vector3 camera, Vector3 lookAt)
    {
        var stage = new GameObject(name, world);
        MenuStage.Camera(stage, name + "Camera", camera, lookAt, 42f);
        return stage;
    }

    /// <summary>
    /// The method's name hides the platform type of the same name inside this class, hence the
    /// fully qualified call. The angle is in degrees about the vertical axis.
    /// </summary>
    private static Quaternion Orientation(float yaw) => Korvane.Platform.Mathematics.Orientation.Euler(0f, yaw, 0f);

    /// <summary>
    /// The source goes on the same object as the shop component, and PlayOnAwake is off so that no
    /// click sounds when the scene opens.
    /// </summary>
    private static AudioSource Click(GameObject go) => go.AddComponent<AudioSource>(a =>
    {
        a.Clip = GameSounds.Get("Click");
        a.PlayOnAwake = false;
    });

    /// <summary>Adds the panel switch to a button's bindings: hide one panel and its stage, show the next.</summary>
    private static void Wire(GameObject panel, string buttonName, ActionBinding[] first, GameObject fromPanel, GameObject fromStage, GameObject toPanel, GameObject toStage)
    {
        // The button must already exist under this panel with exactly this name, or the lookup
        // fails while the scene is being built.
        Button button = panel.Transform.FindDeep(buttonName)!.GameObject.GetComponent<Button>()!;
        // Clearing drops any handler added earlier, so a shop call that must survive has to be
        // passed in as first. It is listed ahead of the switches, so it comes before the panel
        // that contains the shop object is hidden.
        button.OnClick.Clear();
        button.OnClick.AddRange(first);
        button.OnClick.Add(Show(fromPanel, false));
        button.OnClick.Add(Show(fromStage, false));
        button.OnClick.Add(Show(toStage, true));
        button.OnClick.Add(Show(toPanel, true));
    }

    /// <summary>
    /// Returns the item name's label rather than the card. The label starts empty and is filled
    /// through ShopCaption; code that needs the card itself finds it by the name "InfoCard".
    /// </summary>
    private static Text InfoCard(GameObject panel, string heading, float height)
    {
        Image card = Ui.Panel(panel, "InfoCard", At(0f, 0.5f, 215f, 10f, 370f, height), PanelColor.WithAlpha(0.92f));
        Ui.Label(card.GameObject, "Heading", At(0.5f, 1f, 0f, -30f, 320f, 24f), heading, 18f, Muted);
        return Ui.Label(card.GameObject, "ItemName", At(0.5f, 1f, 0f, -68f, 330f, 48f), "", 40f, Gold);
    }

    /// <summary>
    /// What every shop panel has, wired into its <see cref="ShopPanel"/>: the header, the coin badge,
    /// the card naming the item shown, its shop component with the click and the prices of
    /// <paramref name="items"/>, the step buttons, the buy button, the select button (caption
    /// <paramref name="select"/>) and the not-enough-coins notice.
    /// </summary>
    private static T Shop<T>(GameObject panel, string title, string heading, float cardHeight, IShopItem[] items, string selectName, string select, GameObject loading, Image filler, Action<T> configure)
        where T : ShopPanel, new()
    {
        Header(panel, title);
        Text coins = CoinBadge(panel, "CoinBadge", 1f, 1f, -140f, -48f);
        Text name = InfoCard(panel, heading, cardHeight);
        var shopObject = new GameObject(typeof(T).Name, panel);
        Click(shopObject);
        // Only values that exist already are set in the initialiser. The buttons follow afterwards
        // because their bindings need the finished shop instance. configure runs after the shared
        // fields, so a shop can override them.
        T shop = shopObject.AddComponent<T>(s =>
        {
            s.coinPrices = Economy.Prices(items);
            s.playerCoinsText = coins;
            s.LoadingDailog = loading;
            s.LoadingFiller = filler;
            configure(s);
        });
        shopObject.AddComponent<ShopCaption>(c =>
        {
            c.shop = shop;
            c.names = Economy.Names(items);
            c.label = name;
        });

        // At the screen's edges, as far in as the next one: clear of the info card and of the model.
        shop.previousButton = Ui.Button(panel, "Previous", At(0f, 0.5f, 70f, 10f, 84f, 84f), "", Blue, Key.Left, UiIcon.ArrowLeft, Call(shop, "Previous")).GameObject;
        // "Previous", "Next" and "Buy" are passed as plain strings, so renaming those methods on a
        // shop type would not be caught by the compiler.
        shop.nextButton = Ui.Button(panel, "Next", At(1f, 0.5f, -70f, 10f, 84f, 84f), "", Blue, Key.Right, UiIcon.ArrowRight, Call(shop, "Next")).GameObject;
        Button buy = Ui.Button(panel, "Buy", At(0.5f, 0f, 0f, 70f, 300f, 84f), "", Orange, Key.B, UiIcon.None, Call(shop, "Buy"));
        UiBuilder.Icon(buy.GameObject, "CoinIcon", At(0f, 0.5f, 44f, 0f, 40f, 40f), UiIcon.Coin, Gold);
        shop.buyButtonText = Ui.Label(buy.GameObject, "Price", At(0.5f, 0.5f, 14f, 0f, 180f, 56f), "0", 34f, Ink);
        Ui.Label(buy.GameObject, "BuyWord", At(0.5f, 1f, 0f, -12f, 100f, 18f), "BUY", 14f, Cream, shadow: false);
        shop.buyButton = buy.GameObject;
        // Occupies the same rectangle as the buy button, so only one of the two should be visible;
        // the shop holds both references for that. It gets no binding here: Wire supplies the
        // robot shop's, and the gun shops add SelectGun themselves.
        shop.selectButton = Ui.Button(panel, selectName, At(0.5f, 0f, 0f, 70f, 300f, 84f), select, Green, Key.Enter, UiIcon.Check).GameObject;
        shop.NotEnoughCoins = Notice(panel, "NotEnoughCoins", "NOT ENOUGH COINS", Red, 200f, UiIcon.Coin);
        return shop;
    }

    /// <summary>The stat bars on a gun shop's card, one under the other from <paramref name="top"/>.</summary>
    private static Image[] StatBars(GameObject card, float top, float spacing, params (string Caption, Color Color)[] stats)
    {
        // The result keeps the order of the arguments, so a bar's index is fixed by its position
        // in the call.
        var bars = new Image[stats.Length];
        for (int i = 0; i < stats.Length; i++)
        {
            (string caption, Color color) = stats[i];
            // "DAMAGE" gives an object named "Damage" with the caption unchanged. With top -130
            // and spacing 42 the bars sit at -130 and -172. A caption needs at least one
            // character, because the first is sliced off.
            bars[i] = StatBar(card, caption[..1] + caption[1..].ToLowerInvariant(), caption, color, 0.5f, 1f, 0f, top - (i * spacing), 320f);
        }

        return bars;
    }

    /// <summary>The coin-video button with its coin; its notice goes to <paramref name="shop"/>'s <c>notAvailable</c>.</summary>
    private static GameObject CoinVideoButton(GameObject panel, Component shop, float ax, float x, float y)
    {
        // "+500" is only the caption; the call passes 0, so changing the text does not change what
        // is granted. The method name is a string and must match the shop's spelling exactly.
        Button video = Ui.Button(panel, "WatchVideo", At(ax, 0.5f, x, y, 300f, 64f), "+500", Purple, Key.V, UiIcon.Play, Call(shop, "RewaredVideo", 0));
        UiBuilder.Icon(video.GameObject, "Coin", At(1f, 0.5f, -52f, 0f, 28f, 28f), UiIcon.Coin, Gold);
        return Notice(panel, "notAvailable", "NO VIDEO READY \u2014 TRY AGAIN SOON", Purple, 200f, UiIcon.Play);
    }

    /// <summary>Notices are drawn over the buttons they may cover.</summary>
    private static void NoticesOnTop(params GameObject?[] notices)
    {
        // Null entries are skipped. Each notice is moved to the end in turn, so the last argument
        // finishes topmost. Call this after the panel's other buttons exist, or they would be
        // drawn above the notices.
        foreach (GameObject? notice in notices)
        {
            notice?.Transform.SetAsLastSibling();
        }
    }

    private static CarSelection RobotShop(GameObject panel, GameObject displayRobot, GameObject?[] cars, GameObject loading, Image filler)
    {
        CarSelection shop = Shop<CarSelection>(panel, "ROBOT SHOP", "ROBOT", 170f, Economy.Robots, "SelectRobot", "SELECT", loading, filler, s =>
        {
            s.Robots = RobotModel.BodyOf(displayRobot);
            // Entry i is the skin of robot i and pairs with Cars[i], so skins, vehicles and
            // Economy.Robots have to stay in the same order.
            s.robotMaterial = [RobotSkins.Get(0), RobotSkins.Get(1), RobotSkins.Get(2), RobotSkins.Get(3)];
            s.Cars = cars;
        });
        Ui.Label(panel.Transform.FindDeep("InfoCard")!.GameObject, "Blurb", At(0.5f, 1f, 0f, -112f, 320f, 22f), "DRIVES ITS OWN VEHICLE", 16f, Muted);
        // Escape is the back key in the other two panels as well, as are the arrow keys for
        // stepping, which is why just one panel should be active at a time.
        Ui.Button(panel, "Back", At(0f, 0f, 110f, 60f, 180f, 64f), "MENU", Red, Key.Escape, UiIcon.Home, Call(shop, nameof(CarSelection.BackToMenu)));
        shop.notAvailable = CoinVideoButton(panel, shop, 0f, 215f, -125f);
        NoticesOnTop(shop.NotEnoughCoins, shop.notAvailable);
        return shop;
    }

    private static CarGunSelectionManager CarGunShop(GameObject panel, GameObject?[] carsWithWeapons, GameObject?[] weaponParent, GameObject loading, Image filler)
    {
        CarGunSelectionManager shop = Shop<CarGunSelectionManager>(panel, "VEHICLE GUNS", "MOUNTED GUN", 250f, Economy.CarGuns, "SelectCarGun", "EQUIP & PLAY", loading, filler, s =>
        {
            s.damage = Economy.Column(Economy.CarGuns, g => g.Damage);
            s.range = Economy.Column(Economy.CarGuns, g => g.Range);
            s.carsWithWeapons = carsWithWeapons;
            s.weaponParent = weaponParent;
        });
        shop.statsFIllerImages = StatBars(panel.Transform.FindDeep("InfoCard")!.GameObject, -130f, 42f, ("DAMAGE", Red), ("RANGE", Blue));
        shop.selectButton!.GetComponent<Button>()!.OnClick.Add(Call(shop, nameof(CarGunSelectionManager.SelectGun)));
        // Made without a binding, like the back button below; Wire finds both by name later, so a
        // rename has to be made in both places.
        Ui.Button(panel, "ToRobotGuns", At(1f, 0f, -150f, 60f, 250f, 64f), "ROBOT GUNS", Blue, Key.G, UiIcon.Crosshair);
        Ui.Button(panel, "BackToRobots", At(0f, 0f, 110f, 60f, 180f, 64f), "ROBOTS", Red, Key.Escape, UiIcon.ArrowLeft);
        shop.rewardedButtons = UnlockButtons(panel, "CarGun", 0f, 215f, -170f, r => r.carGunSelectionManager = shop);

        // This shop's notice stays until it is closed.
        Ui.Button(shop.NotEnoughCoins!, "CloseNotice", At(1f, 0.5f, -36f, 0f, 52f, 52f), "", Red.Scaled(0.8f).WithAlpha(1f), Key.X, UiIcon.Cross, Call(shop, nameof(CarGunSelectionManager.DisableNotEnough)));
        NoticesOnTop(shop.NotEnoughCoins);
        return shop;
    }

    private static RobotGunSelection RobotGunShop(GameObject panel, GameObject?[] weapons, GameObject loading, Image filler)
    {
        RobotGunSelection shop = Shop<RobotGunSelection>(panel, "ROBOT GUNS", "HAND GUN", 390f, Economy.RobotGuns, "SelectRobotGun", "EQUIP & PLAY", loading, filler, s =>
        {
            s.damage = Economy.Column(Economy.RobotGuns, g => g.Damage);
            s.range = Economy.Column(Economy.RobotGuns, g => g.Range);
            s.recoil = Economy.Column(Economy.RobotGuns, g => g.Recoil);
            s.Weapons = weapons;
        });
        GameObject card = panel.Transform.FindDeep("InfoCard")!.GameObject;
        // The bars run from -126 to -246 in steps of 40, which is why this card is 390 high
        // against 250 for the vehicle guns, and leaves room for the number buttons at its foot.
        shop.statsFIllerImages = StatBars(card, -126f, 40f, ("DAMAGE", Red), ("RANGE", Blue), ("RECOIL", Green), ("POWER", Gold));
        shop.selectButton!.GetComponent<Button>()!.OnClick.Add(Call(shop, nameof(RobotGunSelection.SelectGun)));

        // Jump straight to a gun.
        for (int g = 0; g < 3; g++)
        {
            // For g = 0, 1, 2 the offsets are -105, 0 and 105, and the labels 1, 2 and 3, while
            // the shop receives the zero-based g. The shortcut relies on the digit keys being
            // consecutive in the Key enum.
            Ui.Button(card, $"ViewGun{g + 1}", At(0.5f, 0f, -105f + (g * 105f), 24f, 90f, 50f), (g + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Inset, Key.Digit1 + g, UiIcon.None, Call(shop, nameof(RobotGunSelection.viewSelectGun), g));
        }

        Ui.Button(panel, "BackToCarGuns", At(0f, 0f, 135f, 60f, 230f, 64f), "VEHICLE GUNS", Red, Key.Escape, UiIcon.ArrowLeft);
        shop.notAvailable = CoinVideoButton(panel, shop, 1f, -40f, -110f);
        shop.rewardedButtons = UnlockButtons(panel, "RobotGun", 1f, -40f, -190f, r => r.robotGunSelection = shop);
        NoticesOnTop(shop.NotEnoughCoins, shop.notAvailable);
        return shop;
    }

    /// <summary>
    /// Watch-videos-to-unlock, one button per gun that can be bought (gun 0 is always owned), all in
    /// one place: the shop shows the one of the gun on display. Each keeps its series under keys of
    /// its own, <paramref name="keyPrefix"/> + "VideosLeft" / "VideoSeries" + the gun number.
    /// </summary>
    private static GameObject?[] UnlockButtons(GameObject panel, string keyPrefix, float ax, float x, float y, Action<MyReward> linkShop)
    {
        // Indexed by gun number, so slot 0 stays null and readers must allow for that.
        var rewarded = new GameObject?[3];
        for (int gun = 1; gun < 3; gun++)
        {
            // The buttons share one position and one key, so they are hidden at the end of the
            // loop and no more than one should be shown at once.
            Button rb = Ui.Button(panel, $"Unlock{gun}", At(ax, 0.5f, x, y, 300f, 64f), "", Purple, Key.U, UiIcon.Play);
            var countBox = UiBuilder.Node(rb.GameObject, "Count", At(0.5f, 0.5f, 6f, 0f, 220f, 50f));

            // Child 0 carries the videos still needed; the caption says what they unlock.
            countBox.Transform.SetAsFirstSibling();
            countBox.AddComponent<Text>(t =>
            {
                t.Text = Economy.VideosToUnlock.ToString(System.Globalization.CultureInfo.InvariantCulture);
                t.FontSize = 26f;
                t.Color = Ink;
                t.BestFit = true;
                t.MinSize = 9f;
                t.Wrap = false;
                t.Alignment = TextAlignment.MiddleLeft;
                t.Effect = TextEffect.Shadow;
            });
            Ui.Label(rb.GameObject, "What", At(0.5f, 0.5f, 40f, 0f, 180f, 30f), "VIDEOS TO UNLOCK", 16f, Cream);
            string suffix = gun.ToString(System.Globalization.CultureInfo.InvariantCulture);
            MyReward reward = rb.GameObject.AddComponent<MyReward>(r =>
            {
                r.Counter = Economy.VideosToUnlock;
                // For gun 1 of the vehicle shop the keys are "CarGunVideosLeft1" and
                // "CarGunVideoSeries1". The prefix keeps them apart from gun 1 of the robot shop;
                // renaming a key would detach it from a count stored under the old one.
                r._playerpref = keyPrefix + "VideosLeft" + suffix;
                r._counter = keyPrefix + "VideoSeries" + suffix;
                // Sets the one reference that differs between the shops, so the reward knows which
                // of them it belongs to.
                linkShop(r);
            });
            rb.OnClick.Add(Call(reward, nameof(MyReward.CallReward)));
            rb.GameObject.SetActive(false);
            rewarded[gun] = rb.GameObject;
        }

        return rewarded;
    }
}
