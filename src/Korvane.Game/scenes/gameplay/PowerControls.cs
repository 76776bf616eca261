using Korvane.Game.Core;
using Korvane.Game.Weapons;
using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;
using static Korvane.Game.Scenes.GameUi;
using static Korvane.Platform.Ui.UiPlace;

namespace Korvane.Game.Scenes.Gameplay;

/// <summary>
/// The attack controls of the robot and the lion on their control canvases: a row of attack
/// buttons at the bottom right, each on a key and a pad button, with a clock wipe that shows the
/// attack lock running out, and the movement joystick at the bottom left that an attack hides
/// (the robot's) or locks (the lion's).
/// </summary>
internal static class PowerControls
{
    public const Key SmashKey = Key.Q;
    public const Key KickKey = Key.E;
    public const Key SpikesKey = Key.F;
    public const Key BlastKey = Key.T;
    public const Key LaserKey = Key.X;
    public const Key ClawKey = Key.Q;
    public const Key RoarKey = Key.E;

    private const float Size = 88f;
    private const float Gap = 10f;

    /// <summary>The robot's five powers and its joystick (the one the level flow hides while a power plays).</summary>
    public static void Robot(GameObject canvas, PlayerShooting shooting, RobotAttackLock attackLock, UIManager flow)
    {
        RobotPowers(canvas, shooting, attackLock);
        flow.joyStick = Joystick(canvas, "RobotJoystick", withRig: false);
    }

    /// <summary>The robot's five power buttons alone (free roam's HUD has the joystick).</summary>
    public static void RobotPowers(GameObject canvas, PlayerShooting shooting, RobotAttackLock attackLock)
    {
        (string Name, string Caption, UiIcon Icon, Color Color, Key Key, PadButton Pad, string Operation)[] powers =
        [
            ("SmashButton", "SMASH", UiIcon.Robot, Orange, SmashKey, PadButton.FaceLeft, nameof(PlayerShooting.TriggerPunch)),
            ("KickButton", "KICK", UiIcon.Lightning, Blue, KickKey, PadButton.FaceRight, nameof(PlayerShooting.TriggerKick)),
            ("SpikesButton", "SPIKES", UiIcon.Star, Green, SpikesKey, PadButton.FaceUp, nameof(PlayerShooting.TriggerBeam)),
            ("BlastButton", "BLAST", UiIcon.Flame, Red, BlastKey, PadButton.LeftBumper, nameof(PlayerShooting.TriggerBeamStomach)),
            ("LaserButton", "LASER", UiIcon.Crosshair, Purple, LaserKey, PadButton.RightBumper, nameof(PlayerShooting.TriggerExploder)),
        ];
        GameObject row = UiBuilder.Node(canvas, "Powers", At(1f, 0f, -24f, 24f, (powers.Length * (Size + Gap)) - Gap, Size + 22f));
        var buttons = new Button[powers.Length];
        var wipes = new Image[powers.Length];
        for (int i = 0; i < powers.Length; i++)
        {
            var p = powers[i];
            float x = -(powers.Length - 1 - i) * (Size + Gap);
            (buttons[i], wipes[i]) = AttackButton(row, p.Name, p.Caption, p.Icon, p.Color, p.Key, p.Pad, At(1f, 0f, x, 22f, Size, Size), new ActionBinding(shooting, p.Operation));
        }

        row.AddComponent<AttackLockDisplay>(d =>
        {
            d.source = attackLock;
            d.buttons = buttons;
            d.wipes = wipes;
            d.lockButtons = true;
        });
    }

    /// <summary>The lion's claw strike and roaring strike, and its joystick, which the attacks lock.</summary>
    public static void Lion(GameObject canvas, TigerController tiger)
    {
        GameObject row = UiBuilder.Node(canvas, "Attacks", At(1f, 0f, -24f, 24f, (2 * Size) + Gap, Size + 22f));
        (Button claw, Image clawWipe) = AttackButton(row, "ClawButton", "CLAW", UiIcon.Claw, Orange, ClawKey, PadButton.FaceLeft, At(0f, 0f, 0f, 22f, Size, Size), new ActionBinding(tiger, nameof(TigerController.Attack_1)));
        (Button roar, Image roarWipe) = AttackButton(row, "RoarButton", "ROAR", UiIcon.SoundOn, Red, RoarKey, PadButton.FaceRight, At(1f, 0f, 0f, 22f, Size, Size), new ActionBinding(tiger, nameof(TigerController.Attack_2_roar)));
        tiger.attackbtn = [claw, roar];
        tiger.joystick = Joystick(canvas, "LionJoystick", withRig: true);
        row.AddComponent<AttackLockDisplay>(d =>
        {
            d.source = tiger;
            d.buttons = tiger.attackbtn;
            d.wipes = [clawWipe, roarWipe];
        });
    }

    private static (Button Button, Image Wipe) AttackButton(GameObject parent, string name, string caption, UiIcon icon, Color color, Key key, PadButton pad, UiPlace place, ActionBinding onClick)
    {
        Button b = Ui.Button(parent, name, place, "", color.Scaled(0.85f).WithAlpha(1f), key, icon, onClick);
        b.PadShortcut = pad;
        Ui.Label(b.GameObject, "Caption", At(0.5f, 0f, 0f, -20f, Size + 8f, 20f), caption, 15f, Ink).EffectDistance = 1.5f;

        // The lock's clock wipe over the face: a shade that empties as the lock runs out.
        Image wipe = UiBuilder.Image(b.GameObject, "Cooldown", Fill(0f), Night.WithAlpha(0.62f), MathF.Min(Style.ButtonRadius, Size * 0.32f));
        wipe.FillMethod = FillMethod.Radial;
        wipe.FillAmount = 0f;
        return (b, wipe);
    }

    /// <summary>An on-screen stick on the movement axes, above the key hints; a rig locks it (and the keys it stands for) when asked.</summary>
    private static GameObject Joystick(GameObject canvas, string name, bool withRig)
    {
        GameObject stick = UiBuilder.Node(canvas, name, At(0f, 0f, 40f, 84f, 170f, 170f));
        stick.AddComponent<Joystick>();
        if (withRig)
        {
            stick.AddComponent<ControlRig>();
        }

        return stick;
    }
}
