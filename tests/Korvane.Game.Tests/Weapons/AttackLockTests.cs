/*
 * Plays the robot's powers and checks that the attack lock holds back the buttons and the walking
 * until the power is over. PowerRig supplies the robot, its animator and the clock, and each test
 * adds a RobotAttackLock to that robot. For the button test, Display builds a canvas whose punch
 * and kick buttons call PlayerShooting, with an AttackLockDisplay reading the lock as its source.
 * A click therefore runs from button to power to lock, and back to the buttons on a later frame.
 */
using Korvane.Game.Weapons;
using Korvane.Platform.Objects;
using Korvane.Platform.Ui;

namespace Korvane.Game.Tests.Weapons;

/// <summary>The attack lock on the buttons: one power at a time for the robot, the lion's own lock shown as it runs out.</summary>
public sealed class AttackLockTests
{
    [Fact]
    public void The_robots_power_buttons_wait_while_a_power_plays_and_their_wipe_empties_as_it_runs_out()
    {
        using var rig = new PowerRig(walking: false);
        RobotAttackLock attackLock = rig.Robot.AddComponent<RobotAttackLock>(l => l.animator = rig.Animator);
        (AttackLockDisplay display, Button[] buttons, Image[] wipes) = Display(attackLock, lockButtons: true);
        rig.Frames(2);
        Assert.All(buttons, b => Assert.True(b.IsInteractive));
        Assert.All(wipes, w => Assert.Equal(0f, w.FillAmount));

        UiSystem.Of(rig.Engine).Click(buttons[0]);
        rig.Frames(1);
        Assert.True(attackLock.IsLocked);
        Assert.All(buttons, b => Assert.False(b.IsInteractive));
        // The wipe read here belongs to the kick while the punch plays, which shows that one power
        // covers both buttons.
        float early = wipes[1].FillAmount;
        rig.Seconds(1.2);
        float half = wipes[1].FillAmount;
        Assert.InRange(early, 0.95f, 1f);
        // Half empty after 1.2 s means a lock of roughly 2.4 s, so the two further seconds allowed
        // below are enough for it to end.
        Assert.InRange(half, 0.4f, 0.6f);

        // A press meanwhile starts nothing.
        Assert.False(UiSystem.Of(rig.Engine).Click(buttons[1]));
        Assert.True(rig.RunUntil(() => !attackLock.IsLocked, 2));
        rig.Frames(1);
        Assert.All(buttons, b => Assert.True(b.IsInteractive));
        Assert.All(wipes, w => Assert.Equal(0f, w.FillAmount));
        // The refused kick must not have been queued up to start once the lock opened.
        Assert.False(rig.Animator.IsInState("MutantKick"));
        _ = display;
    }

    [Fact]
    public void The_robot_stands_its_ground_while_it_strikes_and_walks_again_after()
    {
        using var rig = new PowerRig();
        rig.Robot.AddComponent<RobotAttackLock>(l => (l.animator, l.walker) = (rig.Animator, rig.Walker));
        rig.Frames(30);
        var input = Korvane.Platform.Hosting.Engine.Current.GetSystem<Korvane.Platform.Input.InputSystem>();
        rig.Shooting.TriggerKick();
        // The forward axis is held for the whole 1.2 s measured, so standing still is the lock's
        // doing and not a lack of input.
        input.InjectAxis("Vertical", 1f, 1.2);
        float z = rig.Robot.Transform.Position.Z;
        rig.Seconds(1.2);

        // At most the one physics step that ran before the frame noticed the press.
        Assert.InRange(rig.Robot.Transform.Position.Z - z, 0f, 0.11f);
        rig.Seconds(0.6);
        input.InjectAxis("Vertical", 1f, 1);
        rig.Seconds(1);
        Assert.True(rig.Robot.Transform.Position.Z > z + 2f, "it walks once the kick is over");
    }

    /// <summary>
    /// The source must share its object with a PlayerShooting, because the buttons are bound to
    /// that component.
    /// </summary>
    private static (AttackLockDisplay, Button[], Image[]) Display(Component source, bool lockButtons)
    {
        var canvas = new GameObject("Controls");
        canvas.AddComponent<Canvas>();
        PlayerShootingButtons(canvas, source.GetComponent<PlayerShooting>()!, out Button[] buttons, out Image[] wipes);
        AttackLockDisplay display = canvas.AddComponent<AttackLockDisplay>(d =>
        {
            d.source = source;
            d.buttons = buttons;
            d.wipes = wipes;
            d.lockButtons = lockButtons;
        });
        return (display, buttons, wipes);
    }

    private static void PlayerShootingButtons(GameObject canvas, PlayerShooting shooting, out Button[] buttons, out Image[] wipes)
    {
        // This order sets the indexes the tests use: 0 is the punch, 1 the kick.
        string[] operations = [nameof(PlayerShooting.TriggerPunch), nameof(PlayerShooting.TriggerKick)];
        buttons = new Button[operations.Length];
        wipes = new Image[operations.Length];
        for (int i = 0; i < operations.Length; i++)
        {
            string op = operations[i];
            GameObject b = new(op, canvas);
            buttons[i] = b.AddComponent<Button>(x => x.OnClick.Add(new ActionBinding(shooting, op)));
            wipes[i] = new GameObject("Wipe", b).AddComponent<Image>(w => w.FillMethod = FillMethod.Radial);
        }
    }
}
