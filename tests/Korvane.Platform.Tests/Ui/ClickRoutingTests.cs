/*
 * Checks who receives a press: a control, the game behind it, or nobody. Most tests place buttons
 * on a canvas, run one frame, drive the pointer, a key or a pad button, and then compare the
 * buttons' click counts with the presses, holds and look that GameMouse saw as the game. Others
 * follow what a click sets off, through bindings, cloned buttons and clicks made from code.
 * Pointer takes a position and whether the button is down, so a click is a call with true followed
 * by one with false.
 */
using System.Numerics;
using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Tests.Ui;

public sealed class ClickRoutingTests
{
    [Fact]
    public void A_click_over_a_button_reaches_the_button_only_and_a_click_beside_it_reaches_the_game()
    {
        using var engine = TestEngine.Create();
        var game = new GameObject("player").AddComponent<GameMouse>();
        var receiver = new GameObject("menu").AddComponent<Receiver>();
        Button play = UiKit.Button(UiKit.Canvas(), "Play", Vector2.Zero);
        play.OnClick.Add(new ActionBinding(receiver, "Play"));
        engine.Frames(1);

        InputSystem input = engine.GetSystem<InputSystem>();
        engine.Pointer(UiKit.Screen(0, 0), true);
        // While the press lies on a button, the game's own view of the mouse reads as not pressed,
        // so code that polls Fire1 does not shoot through the interface.
        Assert.False(input.GetButton("Fire1"));
        engine.Pointer(UiKit.Screen(0, 0), false);
        Assert.Equal(["Play"], receiver.Calls);
        Assert.Equal(1, play.ClickCount);
        Assert.Equal(0, game.Presses);
        Assert.Equal(0, game.Holds);

        // 400 to the side there is no control, so the same press now reaches the game and leaves
        // the button's count at 1.
        engine.Pointer(UiKit.Screen(400, 0), true);
        Assert.True(input.GetButton("Fire1"));
        engine.Pointer(UiKit.Screen(400, 0), false);
        Assert.Equal(1, play.ClickCount);
        Assert.Equal(1, game.Presses);
    }

    [Fact]
    public void While_the_pointer_is_over_the_interface_mouse_look_does_not_reach_the_game()
    {
        using var engine = TestEngine.Create();
        var game = new GameObject("camera").AddComponent<GameMouse>();
        UiKit.Button(UiKit.Canvas(), "Pause", Vector2.Zero);
        engine.Frames(1);
        InputSystem input = engine.GetSystem<InputSystem>();

        input.MousePosition = UiKit.Screen(0, 0);
        // No mouse button is involved: the pointer's position alone is enough to withhold the
        // movement of 30 from the game.
        input.MouseDelta = new Vector2(30, 0);
        engine.Frames(1);
        Assert.True(UiSystem.Of(engine).PointerOverUi);
        Assert.Equal(0f, game.Look);
    }

    [Fact]
    public void The_topmost_control_gets_the_press_by_canvas_order_then_hierarchy_order()
    {
        using var engine = TestEngine.Create();
        GameObject low = UiKit.Canvas("HUD", order: 10);
        GameObject high = UiKit.Canvas("Dialog", order: 20);
        // Created last but with the lowest order, so that a rule based on creation order would
        // give a different winner from one based on the canvas order.
        GameObject first = UiKit.Canvas("Background", order: 0);
        Button hud = UiKit.Button(low, "Fire", Vector2.Zero);
        Button back = UiKit.Button(first, "Back", Vector2.Zero);
        Button under = UiKit.Button(high, "Under", Vector2.Zero);
        Button over = UiKit.Button(high, "Over", new Vector2(50, 0));
        engine.Frames(1);

        // At 60 Under and Over overlap, and Over wins as the later sibling on the same canvas. At
        // -60 Over no longer reaches, so Under gets the click. The buttons on the lower canvases
        // get neither.
        engine.ClickAt(UiKit.Screen(60, 0));
        engine.ClickAt(UiKit.Screen(-60, 0));
        Assert.Equal((0, 0, 1, 1), (hud.ClickCount, back.ClickCount, under.ClickCount, over.ClickCount));

        // Swapping the orders brings the HUD on top.
        low.GetComponent<Canvas>()!.SortingOrder = 30;
        // HUD now has 30 against Dialog's 20, so the point that went to Over before goes to Fire.
        engine.ClickAt(UiKit.Screen(60, 0));
        Assert.Equal((1, 0, 1, 1), (hud.ClickCount, back.ClickCount, under.ClickCount, over.ClickCount));
    }

    [Fact]
    public void A_disabled_button_ignores_clicks_and_still_shields_the_game()
    {
        using var engine = TestEngine.Create();
        var game = new GameObject("player").AddComponent<GameMouse>();
        Button locked = UiKit.Button(UiKit.Canvas(), "Locked", Vector2.Zero);
        locked.Interactable = false;
        engine.Frames(1);

        engine.ClickAt(UiKit.Screen(0, 0));
        Assert.Equal(0, locked.ClickCount);
        Assert.Equal(0, game.Presses);
        // A click made from code respects Interactable too and reports that nothing was clicked.
        Assert.False(UiSystem.Of(engine).Click(locked));
    }

    [Fact]
    public void A_press_on_the_label_goes_to_its_button_and_a_release_elsewhere_cancels_the_click()
    {
        using var engine = TestEngine.Create();
        Button shop = UiKit.Button(UiKit.Canvas(), "Shop", Vector2.Zero, label: "Shop");
        // Makes the label itself the element that is hit, so the press has to find its way from
        // the text up to the button that holds it.
        shop.GetComponentInChildren<Text>()!.RaycastTarget = true;
        int downs = 0, ups = 0;
        shop.PressedDown += _ => downs++;
        shop.Released += _ => ups++;
        engine.Frames(1);

        engine.Pointer(UiKit.Screen(0, 0), true);
        Assert.True(shop.IsPressed);
        Assert.Same(shop.GetComponentInChildren<Text>(), UiSystem.Of(engine).ElementUnderPointer);
        // The pointer leaves while still down and is released elsewhere. The button gets its
        // Released event, so whatever the press started can end, but no click is counted.
        engine.Pointer(UiKit.Screen(500, 200), true);
        engine.Pointer(UiKit.Screen(500, 200), false);
        Assert.Equal((1, 1, 0), (downs, ups, shop.ClickCount));
        Assert.False(shop.IsPressed);

        // A normal click afterwards must count, which shows that the cancelled press left nothing
        // behind.
        engine.ClickAt(UiKit.Screen(10, 10));
        Assert.Equal(1, shop.ClickCount);
    }

    [Fact]
    public void A_press_that_began_on_the_game_stays_with_the_game_when_it_moves_over_a_button()
    {
        using var engine = TestEngine.Create();
        var game = new GameObject("player").AddComponent<GameMouse>();
        Button b = UiKit.Button(UiKit.Canvas(), "B", Vector2.Zero);
        engine.Frames(1);

        engine.Pointer(UiKit.Screen(500, 0), true);
        // Whoever got the press keeps it until release. The game sees the button held in both
        // frames, at 500 and over B, hence 2 holds, and the release over B is no click because B
        // never had the press.
        engine.Pointer(UiKit.Screen(0, 0), true);
        engine.Pointer(UiKit.Screen(0, 0), false);
        Assert.Equal(0, b.ClickCount);
        Assert.Equal(2, game.Holds);
    }

    [Fact]
    public void The_keyboard_shortcut_clicks_the_visible_button_once_per_press()
    {
        using var engine = TestEngine.Create();
        var receiver = new GameObject("menu").AddComponent<Receiver>();
        var canvas = UiKit.Canvas();
        Button pause = UiKit.Button(canvas, "Pause", Vector2.Zero);
        pause.Shortcut = Key.P;
        pause.OnClick.Add(ActionBinding.WithInt(receiver, "SelectLevel", 3));
        engine.Frames(1);

        engine.GetSystem<InputSystem>().InjectKey(Key.P, 0.2);
        // Twenty frames last 0.33 s, longer than the 0.2 the key is held, so they span the press,
        // many frames of holding and the release. One recorded call shows that holding does not
        // repeat the click.
        engine.Frames(20);
        Assert.Equal(["SelectLevel 3"], receiver.Calls);

        // A hidden button does not answer its shortcut, so the second press adds no call.
        pause.GameObject.SetActive(false);
        engine.GetSystem<InputSystem>().InjectKey(Key.P, 0.05);
        engine.Frames(5);
        Assert.Single(receiver.Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_held_shortcut_key_or_pad_button_holds_the_button_down_until_it_comes_up(bool pad)
    {
        using var engine = TestEngine.Create();
        var receiver = new GameObject("nitro").AddComponent<Receiver>();
        Button nitro = UiKit.Button(UiKit.Canvas(), "Nitro", Vector2.Zero);
        nitro.Shortcut = Key.N;
        nitro.PadShortcut = PadButton.FaceLeft;
        nitro.OnDown.Add(ActionBinding.WithString(receiver, "SelectLevel", "down"));
        nitro.OnUp.Add(ActionBinding.WithString(receiver, "SelectLevel", "up"));
        nitro.OnClick.Add(new ActionBinding(receiver, "Play"));
        InputSystem input = engine.GetSystem<InputSystem>();
        engine.Frames(1);

        Hold(true);
        engine.Frames(30);
        // With a shortcut the click comes at the press, right after down, and does not wait for
        // the release. Thirty frames of holding add nothing more.
        Assert.Equal(["SelectLevel down", "Play"], receiver.Calls);
        Assert.True(nitro.HeldByShortcut);
        Hold(false);
        engine.Frames(2);
        Assert.Equal(["SelectLevel down", "Play", "SelectLevel up"], receiver.Calls);

        // Hidden while held: it lets go at once, and a press while hidden does nothing.
        receiver.Calls.Clear();
        Hold(true);
        engine.Frames(3);
        nitro.GameObject.SetActive(false);
        engine.Frames(3);
        Assert.Equal(["SelectLevel down", "Play", "SelectLevel up"], receiver.Calls);
        Hold(false);
        engine.Frames(2);
        // The key came up and goes down again while the button is hidden; the count must stay at
        // the three calls from before.
        Hold(true);
        engine.Frames(3);
        Assert.Equal(3, receiver.Calls.Count);
        Hold(false);

        // Lets one test body drive both devices. The pad button is a flag that stays as set, while
        // a key is injected with a duration, so a very long one stands for holding and 0 for
        // letting go.
        void Hold(bool down)
        {
            if (pad)
            {
                input.GamepadButtons[(int)PadButton.FaceLeft] = down;
            }
            else
            {
                input.InjectKey(Key.N, down ? 1000 : 0);
            }
        }
    }

    [Fact]
    public void A_showing_modal_canvas_keeps_pointer_shortcuts_and_holds_from_the_canvases_below_until_it_hides()
    {
        using var engine = TestEngine.Create();
        var game = new GameObject("player").AddComponent<GameMouse>();
        GameObject hud = UiKit.Canvas("HUD", order: 0);
        GameObject dialogs = UiKit.Canvas("Dialogs", order: 12);
        dialogs.GetComponent<Canvas>()!.Modal = true;
        Button smash = UiKit.Button(hud, "Smash", new Vector2(-300, 0));
        smash.Shortcut = Key.Q;
        Button nitro = UiKit.Button(hud, "Nitro", new Vector2(300, 0));
        nitro.Shortcut = Key.N;
        nitro.PadShortcut = PadButton.FaceLeft;
        int nitroUps = 0;
        nitro.Released += _ => nitroUps++;
        Button resume = UiKit.Button(dialogs, "Resume", Vector2.Zero);
        resume.Shortcut = Key.Escape;
        // The modal canvas has this one button, so showing or hiding it is what puts the dialog up
        // or takes it down for the rest of the test.
        resume.GameObject.SetActive(false);
        InputSystem input = engine.GetSystem<InputSystem>();
        UiSystem ui = UiSystem.Of(engine);
        engine.Frames(1);
        Assert.Null(ui.ModalLayer);

        // Nothing shows on the modal canvas: it is no floor.
        engine.ClickAt(UiKit.Screen(-300, 0));
        Assert.Equal(1, smash.ClickCount);

        // A held nitro (pad) and a press held on the smash button when the dialog comes up both let go.
        input.GamepadButtons[(int)PadButton.FaceLeft] = true;
        engine.Pointer(UiKit.Screen(-300, 0), true);
        Assert.True(smash.IsPressed && nitro.HeldByShortcut);
        resume.GameObject.SetActive(true);
        // The pointer stays down on Smash while the dialog appears, and is released in the next
        // call. Smash must drop the press without a click, so its count stays at 1 from the click
        // before the dialog, and Nitro's release fires once.
        engine.Pointer(UiKit.Screen(-300, 0), true);
        engine.Pointer(UiKit.Screen(-300, 0), false);
        Assert.Same(dialogs.GetComponent<Canvas>(), ui.ModalLayer);
        Assert.False(smash.IsPressed || nitro.HeldByShortcut);
        Assert.Equal((1, 1), (smash.ClickCount, nitroUps));
        // The pad button has to come up here so that setting it again further down is a new press
        // and not the old one still held.
        input.GamepadButtons[(int)PadButton.FaceLeft] = false;
        engine.Frames(1);

        // Up: a click where only the HUD is, its keys and pad buttons do nothing, and the game sees no press.
        engine.ClickAt(UiKit.Screen(-300, 0));
        engine.ClickAt(UiKit.Screen(500, 300));
        input.InjectKey(Key.Q, 0.05);
        engine.Frames(5);
        input.GamepadButtons[(int)PadButton.FaceLeft] = true;
        engine.Frames(2);
        input.GamepadButtons[(int)PadButton.FaceLeft] = false;
        // The 1 for each button dates from before the dialog: Smash from the mouse click, Nitro
        // from the pad press, which clicks at once. Neither click made under the dialog reaches
        // the game, not even the one at (500, 300) where no control lies.
        Assert.Equal((1, 1, 0), (smash.ClickCount, nitro.ClickCount, game.Presses));
        // The pointer rests on empty space, yet it counts as over the interface because the
        // showing modal canvas covers everything below it.
        Assert.True(ui.PointerOverUi);

        // The dialog's own key works; once it hides the HUD answers again.
        input.InjectKey(Key.Escape, 0.05);
        engine.Frames(5);
        Assert.Equal(1, resume.ClickCount);
        resume.GameObject.SetActive(false);
        engine.Frames(1);
        input.InjectKey(Key.Q, 0.05);
        engine.Frames(5);
        // The same empty spot that was blocked under the dialog now gives the game its first
        // press. Smash reaches 2 through its key Q.
        engine.ClickAt(UiKit.Screen(500, 300));
        Assert.Equal((2, 1), (smash.ClickCount, game.Presses));
        Assert.Null(ui.ModalLayer);
    }

    [Fact]
    public void Bindings_pass_their_fixed_argument_and_a_missing_operation_is_not_fatal()
    {
        using var engine = TestEngine.Create();
        var receiver = new GameObject("menu").AddComponent<Receiver>();
        Button b = UiKit.Button(UiKit.Canvas(), "B", Vector2.Zero);
        b.OnClick.Add(ActionBinding.WithBool(receiver, "Mute", true));
        // Sits between two valid bindings on purpose. The test engine rethrows component
        // exceptions, so the click returning true and the third binding still being called show
        // that an unknown operation is skipped and not thrown.
        b.OnClick.Add(new ActionBinding(receiver, "NoSuchOperation"));
        b.OnClick.Add(ActionBinding.WithFloat(receiver, "ChangeSenstivity", 0.25f));
        engine.Frames(1);

        Assert.True(UiSystem.Of(engine).Click(b));
        Assert.Equal(["Mute True", "Senstivity 0.25"], receiver.Calls);
    }

    [Fact]
    public void A_cloned_button_calls_the_clone_of_a_target_inside_the_template_and_the_same_target_outside()
    {
        using var engine = TestEngine.Create();
        var outside = new GameObject("manager").AddComponent<Receiver>();
        GameObject template = GameObject.NewTemplate("LevelCard");
        template.AddComponent<UiRect>();
        var inside = template.AddComponent<Receiver>();
        template.AddComponent<Image>();
        // One binding targets a component of the template itself and the other a component outside
        // it. Cloning has to treat them differently: the first must follow the copy, the second
        // must stay where it points.
        var button = template.AddComponent<Button>(b =>
        {
            b.OnClick.Add(ActionBinding.WithInt(inside, "SelectLevel", 7));
            b.OnClick.Add(new ActionBinding(outside, "Play"));
        });
        GameObject canvas = UiKit.Canvas();

        GameObject clone = template.Clone(canvas.Transform);
        var cloneButton = clone.GetComponent<Button>()!;
        engine.Frames(1);

        // The clone needs a list and bindings of its own, since pointing a shared binding at the
        // clone's Receiver would change the template's button as well.
        Assert.NotSame(button.OnClick, cloneButton.OnClick);
        Assert.NotSame(button.OnClick[0], cloneButton.OnClick[0]);
        Assert.Same(clone.GetComponent<Receiver>(), cloneButton.OnClick[0].Target);
        Assert.Same(outside, cloneButton.OnClick[1].Target);
        Assert.Equal(7, cloneButton.OnClick[0].IntArgument);

        engine.ClickAt(UiKit.Screen(0, 0));
        // The int argument 7 travels with the copied binding, and the template's own Receiver
        // hears nothing of the click.
        Assert.Equal(["SelectLevel 7"], clone.GetComponent<Receiver>()!.Calls);
        Assert.Empty(inside.Calls);
        Assert.Equal(["Play"], outside.Calls);
    }

    /// <summary>
    /// A button is found by its name, its full path, the tail of its path or its label. The failing
    /// rows each have their own cause: one match that is disabled, one that is inactive, two that
    /// are equally good, and none.
    /// </summary>
    [Theory]
    [InlineData("Play", true, "")]
    [InlineData("MainMenu/Buttons/Play", true, "")]
    [InlineData("Buttons/Play", true, "")]
    [InlineData("PLAY NOW", true, "")]
    [InlineData("Shop", false, "not interactable")]
    [InlineData("Settings", false, "not active")]
    [InlineData("Back", false, "2 active buttons")]
    [InlineData("Credits", false, "no button")]
    public void A_script_clicks_a_button_by_name_path_or_label(string name, bool clicked, string reason)
    {
        using var engine = TestEngine.Create();
        GameObject canvas = UiKit.Canvas("MainMenu");
        var buttons = new GameObject("Buttons", canvas);
        Button play = UiKit.Button(buttons, "Play", new Vector2(0, 100), label: "PLAY NOW");
        UiKit.Button(buttons, "Shop", Vector2.Zero).Interactable = false;
        UiKit.Button(buttons, "Settings", Vector2.Zero).GameObject.SetActive(false);
        // Two active buttons share this name under different parents, so the bare name is
        // ambiguous and the click is refused instead of picking one.
        UiKit.Button(buttons, "Back", new Vector2(0, -100));
        UiKit.Button(canvas, "Back", new Vector2(0, -200));
        engine.Frames(1);

        bool ok = UiSystem.Of(engine).TryClick(name, out string error);

        Assert.Equal(clicked, ok);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        // Play is the target of each row that succeeds, so it has one click there and none where
        // the lookup or the click was refused.
        Assert.Equal(clicked && name != "Shop" ? 1 : 0, play.ClickCount);
    }
}
