/*
 * Presses the lion's attack buttons on a headless engine and samples what is switched on at chosen
 * times after the press. LionRig builds the lion, its two buttons and the joystick; Click records
 * the time of the press, Until runs frames up to a time counted from it, and Moment gathers the
 * state into one value to compare. Times in a test therefore have to rise, since the clock only
 * runs forward. Samples sit on either side of a switching time, so a change in an attack's timing
 * shows up as a failed row or step.
 */
using System.Numerics;
using Korvane.Game.Content.Forms;
using Korvane.Game.Weapons;
using Korvane.Platform.Animation;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Ui;

namespace Korvane.Game.Tests.Weapons;

/// <summary>The lion's attacks: their timetables on the attack layer, and the locks on the buttons and the joystick.</summary>
public sealed class TigerControllerTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>What is on at a moment of an attack: hit volume, sparks, attack effect, aura, attack layer weight, buttons free, joystick free.</summary>
    public readonly record struct Moment(bool Volume, bool Sparks, bool Slash, bool Aura, float Weight, bool Buttons, bool Joystick);

    /// <summary>
    /// Columns are frame length, time after the press and the expected state. The rows bracket
    /// three changes: the slash comes on at 1.0 s, the effects and the layer weight drop between
    /// 2.15 and 2.25 s, and the controls come free shortly after, by 2.31 s. At 1/144 s a frame,
    /// 0.99 s is reached after 143 frames and 1.0 s after 144, so those two rows lie one frame
    /// apart.
    /// </summary>
    public static TheoryData<double, double, Moment> ClawTimetable => new()
    {
        { Frame, 0.05, new(true, true, false, true, 1f, false, false) },
        { Frame, 0.95, new(true, true, false, true, 1f, false, false) },
        { Frame, 1.05, new(true, true, true, true, 1f, false, false) },
        { Frame, 2.15, new(true, true, true, true, 1f, false, false) },
        { Frame, 2.25, new(false, false, false, false, 0f, false, false) },
        { Frame, 2.35, new(false, false, false, false, 0f, true, true) },
        { 1.0 / 30, 2.25, new(false, false, false, false, 0f, false, false) },
        { 1.0 / 144, 0.99, new(true, true, false, true, 1f, false, false) },
        { 1.0 / 144, 1.0, new(true, true, true, true, 1f, false, false) },
        { 1.0 / 144, 2.31, new(false, false, false, false, 0f, true, true) },
        { 0.1, 2.4, new(false, false, false, false, 0f, true, true) },
    };

    [Theory]
    [MemberData(nameof(ClawTimetable))]
    public void The_claw_strike_keeps_its_timetable_at_any_frame_rate(double frame, double at, Moment expected)
    {
        using var lion = new LionRig();
        lion.Click(lion.Claw);
        lion.Until(at, frame);
        // Record equality compares the seven values together, the weight exactly, so a layer still
        // fading between 0 and 1 fails.
        Assert.Equal(expected, lion.Moment());
    }

    [Fact]
    public void The_roaring_strike_roars_on_its_key_frame_and_leaves_the_hit_volume_alone()
    {
        using var lion = new LionRig();
        lion.Click(lion.Roar);
        lion.Until(0.05);
        Assert.Equal(new Moment(false, true, false, true, 1f, false, false), lion.Moment());
        Assert.True(lion.Animator.IsInState("attack2", TigerController.AttackLayer));

        // The roar comes 0.4 s in: its particles at once, its damaging blast from 0.7 s to 1.5 s after that.
        lion.Until(0.45);
        Assert.True(lion.Tiger.roareffectparticle!.ActiveSelf);
        Assert.False(lion.Tiger.roareffect!.ActiveSelf);
        // Counted from the press, the blast runs from 0.4 + 0.7 = 1.1 s to 0.4 + 1.5 = 1.9 s; the
        // samples at 1.15, 1.85 and 1.95 s sit just inside and just outside that span.
        lion.Until(1.15);
        Assert.True(lion.Tiger.roareffect.ActiveSelf);
        lion.Until(1.85);
        Assert.True(lion.Tiger.roareffect.ActiveSelf);
        lion.Until(1.95);
        Assert.False(lion.Tiger.roareffect.ActiveSelf || lion.Tiger.roareffectparticle.ActiveSelf || lion.Tiger.sparkparticle!.ActiveSelf);
        // The aura and the attack layer outlast the roar and drop between 2.45 and 2.55 s, while
        // the controls stay locked for longer and are free by 3.05 s.
        lion.Until(2.45);
        Assert.Equal(new Moment(false, false, false, true, 1f, false, false), lion.Moment());
        lion.Until(2.55);
        Assert.Equal(new Moment(false, false, false, false, 0f, false, false), lion.Moment());
        lion.Until(3.05);
        Assert.Equal(new Moment(false, false, false, false, 0f, true, true), lion.Moment());
    }

    [Fact]
    public void Locked_buttons_and_keys_start_no_second_attack_and_the_joystick_moves_nothing_meanwhile()
    {
        using var lion = new LionRig();
        lion.Click(lion.Claw);
        lion.Until(1.15);
        Assert.True(lion.Tiger.IsLocked);
        // A share of the lock, not seconds: the claw's lock lasts about 2.3 s, so 1.15 s after the
        // press half of it is left.
        Assert.Equal(0.5f, lion.Tiger.LockRemaining, 0.02f);
        lion.Until(1.5);
        // Calls the UI directly because the rig's own Click asserts that the press is accepted.
        Assert.False(lion.Ui.Click(lion.Roar));
        Engine.Current.GetSystem<InputSystem>().InjectKey(Key.Digit1, 0.05);
        Engine.Current.GetSystem<InputSystem>().InjectAxis("Vertical", 1f, 0.5);
        lion.Until(1.6);
        // The lock acts on the axis itself: it reads 0 although 1 was injected.
        Assert.Equal(0f, Engine.Current.GetSystem<InputSystem>().GetAxis("Vertical"));

        // Had either started an attack, it would still be on at 2.25 s.
        lion.Until(2.25);
        Assert.Equal(new Moment(false, false, false, false, 0f, false, false), lion.Moment());
        Assert.False(lion.Animator.IsInState("attack2", TigerController.AttackLayer));
        lion.Until(2.35);
        Assert.False(lion.Tiger.IsLocked);
        Assert.Equal(0f, lion.Tiger.LockRemaining);
        // The same button accepts a press now, so its earlier refusal came from the lock and not
        // from a dead button.
        Assert.True(lion.Ui.Click(lion.Roar));
    }

    [Fact]
    public void A_roar_alone_leaves_the_buttons_and_the_joystick_free()
    {
        using var lion = new LionRig();
        lion.Tiger.DragonRoar();
        // No button was clicked, so the time counts from zero on the game clock. One second falls
        // inside the blast's span of 0.7 to 1.5 s after a roar.
        lion.Until(1.0);
        Assert.True(lion.Tiger.roareffect!.ActiveSelf);
        Assert.True(lion.Claw.IsInteractive && lion.Roar.IsInteractive);
        Assert.False(lion.Rig!.IsLocked);
        Assert.Equal(0f, lion.Animator.GetLayerWeight(TigerController.AttackLayer));
    }

    [Fact]
    public void Without_a_control_rig_on_the_joystick_the_attack_still_runs()
    {
        // The Joystick component stays; only the ControlRig that would carry the lock is left out.
        using var lion = new LionRig(rig: false);
        lion.Click(lion.Claw);
        lion.Until(1.05);
        Assert.True(lion.Tiger.attackeffect!.ActiveSelf);
        lion.Until(2.35);
        Assert.True(lion.Claw.IsInteractive);
    }

    [Fact]
    public void Footfalls_play_one_foot_then_the_other()
    {
        using var lion = new LionRig();
        lion.Tiger.FR();
        lion.Tiger.FL();
        Assert.Equal(2, lion.Tiger.myAudio!.OneShotCount);
    }

    /// <summary>The lion with its attacks, a kinematic body, two attack buttons (keys 1 and 2) and a joystick rig.</summary>
    private sealed class LionRig : IDisposable
    {
        /// <summary>
        /// Tiger has to be set before the buttons are made, as their bindings capture it. The
        /// buttons and the joystick are handed to the controller before the single frame at the
        /// end, so they are in place when the first frame runs and a test can click at once.
        /// </summary>
        public LionRig(bool rig = true)
        {
            Engine = new Engine(new EngineOptions { RethrowComponentExceptions = true });
            GameObject lion = LionModel.Build().Clone(Vector3.Zero, Quaternion.Identity);
            lion.AddComponent<Rigidbody>(b => b.IsKinematic = true);
            Tiger = LionAttacks.Add(lion);
            Animator = lion.GetComponent<Animator>()!;
            var canvas = new GameObject("LionControls");
            canvas.AddComponent<Canvas>();
            Claw = Button(canvas, "Claw", Key.Digit1, nameof(TigerController.Attack_1));
            Roar = Button(canvas, "Roar", Key.Digit2, nameof(TigerController.Attack_2_roar));
            var stick = new GameObject("Joystick", canvas);
            stick.AddComponent<Joystick>();
            Rig = rig ? stick.AddComponent<ControlRig>() : null;

            Tiger.attackbtn = [Claw, Roar];
            Tiger.joystick = stick;
            Ui = UiSystem.Of(Engine);
            Engine.RunFrame(Frame);
        }

        public Engine Engine { get; }

        public TigerController Tiger { get; }

        public Animator Animator { get; }

        public Button Claw { get; }

        public Button Roar { get; }

        public ControlRig? Rig { get; }

        public UiSystem Ui { get; }

        /// <summary>
        /// Game time of the last accepted Click, which Until counts from; zero until there is one.
        /// </summary>
        private double _pressed;

        public void Click(Button button)
        {
            Assert.True(Ui.Click(button));
            _pressed = Engine.Clock.GameTime;
        }

        /// <summary>Runs frames until <paramref name="seconds"/> after the last press.</summary>
        public void Until(double seconds, double frame = Frame)
        {
            // Summed frame lengths can end a hair below the target, and without the 1e-6 of slack
            // an extra frame would run. The loop may overshoot by up to a frame, and a time
            // already passed runs none.
            while (Engine.Clock.GameTime - _pressed < seconds - 1e-6)
            {
                Engine.RunFrame(frame);
            }
        }

        /// <summary>
        /// Buttons counts as free only when both are interactive, and a lion without a control rig
        /// reports its joystick as free.
        /// </summary>
        public Moment Moment() => new(
            Tiger.punchcollider!.ActiveSelf,
            Tiger.sparkparticle!.ActiveSelf,
            Tiger.attackeffect!.ActiveSelf,
            Tiger.particleffect!.ActiveSelf,
            Animator.GetLayerWeight(TigerController.AttackLayer),
            Claw.IsInteractive && Roar.IsInteractive,
            !Rig.Exists() || !Rig.IsLocked);

        public void Dispose() => Engine.Dispose();

        private Button Button(GameObject canvas, string name, Key key, string operation)
            => new GameObject(name, canvas).AddComponent<Button>(b =>
            {
                b.Shortcut = key;
                // The operation is bound by its name as a string; callers pass nameof, so renaming
                // an attack method cannot leave a stale name behind.
                b.OnClick.Add(new ActionBinding(Tiger, operation));
            });
    }
}
