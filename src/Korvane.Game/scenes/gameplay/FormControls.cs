/*
 * Builds one control canvas per player form and wires its buttons, pedals and sliders to the
 * objects they drive. Build calls one method per form; each makes a canvas, adds key hints and a
 * column of switches through the shared helpers, adds the form's own controls, and returns the
 * canvas through Hidden. Buttons reach GameManager, HeliController1 and nosController through
 * bindings that carry a method name, so those methods are called without a direct reference here.
 * The player objects and the vehicle camera must already be in the GameManager fields, because the
 * methods read their components while building.
 */
using Korvane.Game.Content.Sounds;
using Korvane.Game.Content.Vehicles;
using Korvane.Game.Core;
using Korvane.Game.Vehicles;
using Korvane.Game.Weapons;
using Korvane.Platform.Audio;
using Korvane.Platform.Input;
using Korvane.Platform.Kits.CarPhysics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;
using static Korvane.Game.Scenes.GameUi;
using static Korvane.Platform.Ui.UiPlace;

namespace Korvane.Game.Scenes.Gameplay;

/// <summary>
/// The control canvases of the five forms. Each offers the switches its form allows, always on
/// the same keys and pad buttons (1 / pad down: robot, 2 / pad up: car or land, 3 / Y: fly,
/// 4 / pad left: lion, 5 / pad right: helicopter), a strip of the keys it drives with, and its
/// form's own controls: the pedals and the nitro for the road, the throttle lever in flight, the
/// climb and descend buttons and the joystick for the helicopter, and the robot's powers and the
/// lion's attacks with their joysticks (<see cref="PowerControls"/>).
/// </summary>
internal static class FormControls
{
    /// <summary>
    /// The switch keys are reused across canvases and need not mean the same call: Digit1 runs
    /// TransformToRobot from the road, but TransformToOther from the lion and the helicopter.
    /// </summary>
    public const Key RobotKey = Key.Digit1;
    public const Key CarKey = Key.Digit2;
    public const Key FlyKey = Key.Digit3;
    public const Key LionKey = Key.Digit4;
    public const Key HeliKey = Key.Digit5;
    public const Key NitroKey = Key.N;
    /// <summary>
    /// Space also appears in the key hints of other forms as jump, handbrake or leap; here it is
    /// bound to the helicopter's climb button.
    /// </summary>
    public const Key ClimbKey = Key.Space;
    public const Key DescendKey = Key.C;
    public const Key ThrottleUpKey = Key.E;
    public const Key ThrottleDownKey = Key.Q;

    private const float SwitchWidth = 168f;
    private const float SwitchHeight = 56f;

    /// <summary>Builds the five canvases into the game manager's fields; returns them (the level flow hides them when the player dies).</summary>
    public static GameObject[] Build(GameManager game, Canvas hud, UIManager flow)
    {
        // Each canvas goes into its own GameManager field, and the returned array holds the same
        // five objects, so hiding one through the array hides the one the manager knows.
        game.robotPlayerCanvas = Robot(game, flow);
        game.vehiclePlayerCanvas = Road(game);
        game.flyingCarCanvas = Flying(game);
        game.LionPlayerCanvas = Lion(game);
        game.HeliPlayerCanvas = Heli(game, hud);
        return [game.robotPlayerCanvas, game.vehiclePlayerCanvas, game.flyingCarCanvas, game.LionPlayerCanvas, game.HeliPlayerCanvas];
    }

    /// <summary>The key hints every form shows at the bottom left: a key cap and what it does.</summary>
    public static GameObject KeyHints(GameObject canvas, params (string Key, string Action)[] hints)
    {
        // The strip is 760 wide and does not grow. The robot's five hints are the longest set,
        // taking 712 for the chips and 40 for the gaps, 752 in all, so a longer text there would
        // run past the strip.
        GameObject strip = UiBuilder.Node(canvas, "KeyHints", At(0f, 0f, 20f, 20f, 760f, 44f));
        float x = 0f;
        foreach ((string key, string action) in hints)
        {
            // Width is estimated from character counts, not measured: 10 per key character, 9 per
            // action character and 56 for margins. "SHIFT" with "run" gives 56 + 50 + 27 = 133, so
            // the next chip starts 143 further on. The cap and label below use the same
            // per-character figures, which leaves a gap of 10 between them; change these numbers
            // together.
            float w = 56f + (key.Length * 10f) + (action.Length * 9f);
            GameObject chip = Ui.Panel(strip, "Hint " + action, At(0f, 0.5f, x, 0f, w, 40f), HudPanel, 12f).GameObject;
            GameObject cap = Ui.Panel(chip, "Key", At(0f, 0.5f, 6f, 0f, 16f + (key.Length * 10f), 28f), Ink, 7f).GameObject;
            cap.GetComponent<Image>()!.OutlineWidth = 0f;
            Ui.Label(cap, "Text", At(0.5f, 0.5f, 0f, 0f, 8f + (key.Length * 10f), 22f), key, 15f, Night);
            Ui.Label(chip, "Action", At(1f, 0.5f, -8f, 0f, (action.Length * 9f) + 16f, 24f), action, 16f, Muted, TextAlignment.MiddleRight, FontWeight.Regular);
            x += w + 10f;
        }

        return strip;
    }

    private static GameObject Robot(GameManager game, UIManager flow)
    {
        GameObject canvas = UiBuilder.Canvas("RobotControls", 1);
        KeyHints(canvas, ("W A S D", "move"), ("SHIFT", "run"), ("SPACE", "jump"), ("MOUSE", "aim"), ("CLICK", "fire"));
        // The robot must exist and carry both PlayerShooting and RobotAttackLock; without either
        // component the power controls would be handed null.
        GameObject robot = game.robotPlayer!;
        PowerControls.Robot(canvas, robot.GetComponent<PlayerShooting>()!, robot.GetComponent<RobotAttackLock>()!, flow);
        RobotFireButton(canvas);
        GameObject switches = Switches(canvas);
        Switch(switches, 0, "CarButton", "CAR", UiIcon.Car, Orange, CarKey, PadButton.DpadUp, game, nameof(GameManager.TransformToCar));
        Switch(switches, 1, "LionButton", "LION", UiIcon.Paw, Gold, LionKey, PadButton.DpadLeft, game, nameof(GameManager.TransformToLion));
        Switch(switches, 2, "HeliButton", "HELI", UiIcon.Helicopter, Green, HeliKey, PadButton.DpadRight, game, nameof(GameManager.TransformToHeli));
        return Hidden(canvas);
    }

    private static GameObject Road(GameManager game)
    {
        GameObject canvas = UiBuilder.Canvas("VehicleControls", 1);
        KeyHints(canvas, ("W S", "gas · brake"), ("A D", "steer"), ("SPACE", "handbrake"));
        GameObject switches = Switches(canvas);
        Switch(switches, 0, "RobotButton", "ROBOT", UiIcon.Robot, Blue, RobotKey, PadButton.DpadDown, game, nameof(GameManager.TransformToRobot));
        Switch(switches, 1, "FlyButton", "FLY", UiIcon.Plane, Purple, FlyKey, PadButton.FaceUp, game, nameof(GameManager.TransformToFlyingCar));

        // The pedals name the input axes they act on. The throttle pedal's object is kept because
        // each nitro button needs it.
        GameObject pedals = UiBuilder.Node(canvas, "Pedals", At(1f, 0f, -20f, 20f, 270f, 170f));
        Pedal(pedals, "BrakePedal", "Brake", At(0f, 0f, 0f, 0f, 110f, 150f), Red.Scaled(0.7f));
        GameObject gas = Pedal(pedals, "GasPedal", "Throttle", At(1f, 0f, 0f, 0f, 110f, 170f), Green.Scaled(0.7f));

        // One nitro button per robot: each lights its own vehicle's flames; the chosen robot's shows.
        GameObject nitros = UiBuilder.Node(canvas, "Nitro", At(1f, 0f, -310f, 40f, 150f, 64f));
        // Sized and indexed like vehiclePlayer, so entry i always belongs to robot i. The buttons
        // lie on the same spot and share one key, which is why ForChosenRobot receives the array
        // and picks between them.
        var perRobot = new GameObject[game.vehiclePlayer.Length];
        for (int i = 0; i < perRobot.Length; i++)
        {
            perRobot[i] = NitroButton(nitros, i, game.vehiclePlayer[i], gas, game.vehiclePlayerCamera!.GetComponent<CarCamera>()!);
        }

        nitros.AddComponent<ForChosenRobot>(f => f.perRobot = perRobot);
        return Hidden(canvas);
    }

    private static GameObject Flying(GameManager game)
    {
        GameObject canvas = UiBuilder.Canvas("FlyingControls", 1);
        KeyHints(canvas, ("W S", "nose up · down"), ("A D", "bank"), ("E Q", "throttle"));
        GameObject switches = Switches(canvas);
        // Landing runs TransformToCar, the same operation as the robot's CAR button, so a change
        // to that method affects both ways into the car.
        Switch(switches, 0, "LandButton", "LAND", UiIcon.Car, Orange, CarKey, PadButton.DpadUp, game, nameof(GameManager.TransformToCar));

        Image panel = Ui.Panel(canvas, "Throttle", At(1f, 0f, -30f, 24f, 96f, 290f), HudPanel, 18f);
        Ui.Label(panel.GameObject, "Caption", At(0.5f, 1f, 0f, -8f, 90f, 22f), "THRUST", 15f, Muted);
        GameObject lever = UiBuilder.Node(panel.GameObject, "ThrottleLever", At(0.5f, 0f, 0f, 34f, 54f, 190f));
        lever.AddComponent<Slider>(s =>
        {
            s.Direction = SliderDirection.BottomToTop;
            s.FillColor = Cyan;
            // The lever can be moved by keys or by axes, and the axes are the same "Throttle" and
            // "Brake" names the road pedals use.
            s.IncreaseKey = ThrottleUpKey;
            s.DecreaseKey = ThrottleDownKey;
            s.IncreaseAxis = "Throttle";
            s.DecreaseAxis = "Brake";
            s.KeyRate = 0.7f;
            // Passes the slider's new value to ThrottleInput on each change, so the manager does
            // not have to poll the lever.
            s.OnValueChanged.Add(ActionBinding.WithValue(game, nameof(GameManager.ThrottleInput)));
        });
        return Hidden(canvas);
    }

    private static GameObject Lion(GameManager game)
    {
        GameObject canvas = UiBuilder.Canvas("LionControls", 1);
        KeyHints(canvas, ("W A S D", "move"), ("SHIFT", "run"), ("SPACE", "leap"), ("MOUSE", "look"));
        GameObject switches = Switches(canvas);
        // Leaves through TransformToOther, unlike the road canvas, whose ROBOT button runs
        // TransformToRobot.
        Switch(switches, 0, "RobotButton", "ROBOT", UiIcon.Robot, Blue, RobotKey, PadButton.DpadDown, game, nameof(GameManager.TransformToOther));

        PowerControls.Lion(canvas, game.LionPlayer!.GetComponent<TigerController>()!);
        return Hidden(canvas);
    }

    private static GameObject Heli(GameManager game, Canvas hud)
    {
        GameObject canvas = UiBuilder.Canvas("HeliControls", 1);
        KeyHints(canvas, ("W S", "forward · back"), ("A D", "turn"), ("SPACE", "climb"), ("C", "descend"));
        GameObject switches = Switches(canvas);
        Switch(switches, 0, "RobotButton", "ROBOT", UiIcon.Robot, Blue, RobotKey, PadButton.DpadDown, game, nameof(GameManager.TransformToOther));

        HeliController1 heli = game.HeliPlayer!.GetComponent<HeliController1>()!;
        GameObject lift = UiBuilder.Node(canvas, "Lift", At(1f, 0f, -24f, 24f, 160f, 172f));
        // The sign is the direction of travel: 1 climbs and -1 descends. The two 78-high buttons
        // sit at the top and bottom of a 172-high node, leaving 16 between them.
        Hold(lift, "ClimbButton", "UP", UiIcon.ArrowUp, At(0.5f, 1f, 0f, 0f, 160f, 78f), ClimbKey, PadButton.FaceDown, heli, 1);
        Hold(lift, "DescendButton", "DOWN", UiIcon.ArrowDown, At(0.5f, 0f, 0f, 0f, 160f, 78f), DescendKey, PadButton.FaceRight, heli, -1);

        // The joystick on a layer of its own, under the HUD (the helicopter's control group brings it up).
        GameObject joyLayer = UiBuilder.Canvas("JoystickLayer", 1, parent: canvas);
        GameObject stick = Hidden(UiBuilder.Node(joyLayer, "HeliJoystick", At(0f, 0f, 40f, 90f, 190f, 190f)));
        stick.AddComponent<Joystick>();
        // EnableJoystick gets the hidden stick, the HUD canvas and the stick's own layer, so it
        // can reach all three although the HUD is not a child of this canvas.
        canvas.AddComponent<EnableJoystick>(e =>
        {
            e.heliJoy = stick;
            e.mainCanvas = hud;
            e.joyCanvas = joyLayer.GetComponent<Canvas>();
        });
        return Hidden(canvas);
    }

    /// <summary>
    /// The robot's FIRE button, over the power buttons: held, it holds the gun's trigger ("Fire1",
    /// as the mouse's left button, Left Ctrl and the pad's right trigger do).
    /// </summary>
    public static Button RobotFireButton(GameObject canvas)
    {
        Button fire = Ui.Button(canvas, "RobotFireButton", At(1f, 0f, -210f, 150f, 150f, 60f), "FIRE", Red, Key.LeftControl, UiIcon.Crosshair);
        fire.HoldsButton = "Fire1";
        fire.PadShortcut = PadButton.RightTrigger;
        return fire;
    }

    /// <summary>The column of switch buttons at the right, under the mini-map.</summary>
    private static GameObject Switches(GameObject canvas) => UiBuilder.Node(canvas, "Switches", At(1f, 0f, -24f, 212f, SwitchWidth, 200f));

    /// <summary>
    /// Slots count downwards from 0 in steps of 56 + 12 = 68, so slot 2 starts 136 down and ends at
    /// 192. The column is 200 high and therefore holds three switches; a fourth would need a taller
    /// one. The operation is a GameManager method name, which callers give with nameof so that a
    /// rename is caught when compiling.
    /// </summary>
    private static void Switch(GameObject column, int slot, string name, string caption, UiIcon icon, Color color, Key key, PadButton pad, GameManager game, string operation)
    {
        Button b = Ui.Button(column, name, At(1f, 1f, 0f, -slot * (SwitchHeight + 12f), SwitchWidth, SwitchHeight), caption, color, key, icon, Call(game, operation));
        b.PadShortcut = pad;
    }

    /// <summary>
    /// The axis string decides what the pedal does; the color only sets its look. The object is
    /// returned so the caller can hand it to other controls, as the road canvas does with the gas
    /// pedal.
    /// </summary>
    internal static GameObject Pedal(GameObject parent, string name, string axis, UiPlace place, Color color)
    {
        GameObject go = UiBuilder.Node(parent, name, place);
        go.AddComponent<CarPedal>(p =>
        {
            p.Axis = axis;
            p.PedalColor = color.WithAlpha(0.9f);
        });
        return go;
    }

    /// <summary>
    /// Ties one button to one vehicle: pressing it drives the flames of the vehicle passed in,
    /// while the gas pedal and camera are shared by the whole row.
    /// </summary>
    internal static GameObject NitroButton(GameObject parent, int robot, GameObject vehicle, GameObject gas, CarCamera camera)
    {
        Button b = Ui.Button(parent, "NitroButton" + robot, At(0.5f, 0.5f, 0f, 0f, 150f, 64f), "NITRO", Cyan.Scaled(0.7f), NitroKey, UiIcon.Flame);
        b.PadShortcut = PadButton.FaceLeft;
        b.GameObject.AddComponent<AudioSource>(a =>
        {
            a.PlayOnAwake = false;
            a.Loop = true;
            a.Clip = GameSounds.Get("Nitro");
            a.Volume = 0.7f;
        });
        nosController nitro = b.GameObject.AddComponent<nosController>(n =>
        {
            n.gas = gas;
            n._tarmacCamera = camera;
            // Both flame objects must exist under the vehicle with the names PlayerVehicle lists;
            // a missing one fails here, during building, not at the first press.
            n.nos_particles = vehicle.Transform.Find(PlayerVehicle.FlameNames[0])!.GameObject;
            n.nos_particles2 = vehicle.Transform.Find(PlayerVehicle.FlameNames[1])!.GameObject;
        });
        // Press and release are bound as a pair, since the nitro is held and not toggled.
        b.OnDown.Add(new ActionBinding(nitro, nameof(nosController._mouseDown)));
        b.OnUp.Add(new ActionBinding(nitro, nameof(nosController._mouseUp)));
        return b.GameObject;
    }

    /// <summary>
    /// Pressing sends the direction and releasing sends 0, so the input returns to neutral when the
    /// button is let go.
    /// </summary>
    private static void Hold(GameObject parent, string name, string caption, UiIcon icon, UiPlace place, Key key, PadButton pad, HeliController1 heli, int direction)
    {
        Button b = Ui.Button(parent, name, place, caption, Slate, key, icon);
        b.PadShortcut = pad;
        b.OnDown.Add(ActionBinding.WithInt(heli, nameof(HeliController1.SetVerticalInputValue), direction));
        b.OnUp.Add(ActionBinding.WithInt(heli, nameof(HeliController1.SetVerticalInputValue), 0));
    }
}
