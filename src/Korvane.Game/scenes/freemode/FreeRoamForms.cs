using System.Numerics;
using Korvane.Game.Content.Forms;
using Korvane.Game.Content.Robots;
using Korvane.Game.Content.Vehicles;
using Korvane.Game.Freemode;
using Korvane.Platform.Audio;
using Korvane.Platform.Input;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;
using static Korvane.Game.Scenes.GameUi;
using static Korvane.Platform.Ui.UiPlace;

namespace Korvane.Game.Scenes.Freemode;

/// <summary>
/// The three free-roam forms at the start: the robot (in the chosen robot's skin), the bull and the
/// car (robot 2's pickup), each with its follow camera and its control canvas (the keys it answers
/// and its transformation buttons), and the two transformation rigs, whose robot wears the player's
/// robot's skin. Only the robot starts active.
/// </summary>
internal static class FreeRoamForms
{
    public const float FullHealth = 150f;

    public static void Build(FreeModeManager manager, Vector3 start)
    {
        var root = new GameObject("Forms");
        GameObject robot = RobotModel.Build(0).Clone(start, Quaternion.Identity, root.Transform);
        robot.Name = "Robot";
        robot.AddComponent<ThirdPersonController>(c => c.MaxHealth = FullHealth);
        BodyRenderer robotBody = RobotModel.BodyOf(robot);
        manager.skinnedRobot = robotBody;
        (manager.robot1, manager.robot2, manager.robot3, manager.robot4) = (RobotSkins.Get(0), RobotSkins.Get(1), RobotSkins.Get(2), RobotSkins.Get(3));

        GameObject bull = BullForm.Build().Clone(start, Quaternion.Identity, root.Transform);
        bull.Name = "Bull";
        GameObject car = RoadVehicle.Build(FreeRoamRigs.CarRobot).Clone(start, Quaternion.Identity, root.Transform);
        car.Name = "Car";

        ThirdPersonCamera robotCamera = Camera(root, "RobotCamera", start);
        robotCamera.Target = robot.Transform;
        ThirdPersonCamera bullCamera = Camera(root, "BullCamera", start);
        BullForm.FollowCamera(bullCamera, bull.Transform);
        ThirdPersonCamera carCamera = Camera(root, "CarCamera", start);
        carCamera.Target = car.Transform;
        carCamera.Distance = 13f;
        carCamera.Height = 4.5f;
        carCamera.LookHeight = 1.6f;

        manager.players = [robot, bull, car];
        manager.playerCameras = [robotCamera.GameObject, bullCamera.GameObject, carCamera.GameObject];
        manager.controlsCanvas =
        [
            ControlCanvas("RobotControls", manager, [("W A S D", "move"), ("SHIFT", "run"), ("SPACE", "jump"), ("MOUSE", "look")],
                ("ToBull", "BULL", Key.B, FreeModeManager.ToBull, Orange), ("ToCar", "CAR", Key.C, FreeModeManager.ToCar, Blue)),
            ControlCanvas("BullControls", manager, [("W A S D", "trot"), ("SHIFT", "charge"), ("MOUSE", "look")],
                ("ToRobot", "ROBOT", Key.B, FreeModeManager.ToRobotFromBull, Green)),
            ControlCanvas("CarControls", manager, [("W S", "drive"), ("A D", "steer"), ("SPACE", "brake"), ("MOUSE", "look")],
                ("ToRobot", "ROBOT", Key.C, FreeModeManager.ToRobotFromCar, Green)),
        ];
        foreach (GameObject form in manager.players)
        {
            form.SetActive(false);
        }

        manager.robotToQuad = Rig(FreeRoamRigs.BuildCarRig(), root, robotBody);
        manager.robotToGoat = Rig(FreeRoamRigs.BuildBullRig(), root, robotBody);
    }

    /// <summary>A transformation rig whose robot wears whatever skin the player's robot wears.</summary>
    private static GameObject Rig(GameObject template, GameObject root, BodyRenderer robotBody)
    {
        GameObject rig = template.Clone(root.Transform);
        foreach (SkinSync skin in rig.GetComponentsInChildren<SkinSync>(includeInactive: true))
        {
            skin.Source = robotBody;
        }

        return Hidden(rig);
    }

    private static ThirdPersonCamera Camera(GameObject root, string name, Vector3 start)
    {
        var go = new GameObject(name, root);
        go.Transform.Position = start + new Vector3(0f, 3.2f, -9f);
        go.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.NearClip = 0.3f;
            c.FarClip = 900f;
        });
        go.AddComponent<AudioListener>();
        ThirdPersonCamera follow = go.AddComponent<ThirdPersonCamera>();
        go.SetActive(false);
        return follow;
    }

    /// <summary>A form's controls: its key hints along the bottom and its transformation buttons above them.</summary>
    private static GameObject ControlCanvas(string name, FreeModeManager manager, (string Key, string Action)[] hints, params (string Name, string Caption, Key Key, int Switch, Color Color)[] switches)
    {
        GameObject canvas = UiBuilder.Canvas(name, 1);
        GameObject strip = UiBuilder.Node(canvas, "KeyHints", At(0f, 0f, 250f, 20f, 640f, 44f));
        float x = 0f;
        foreach ((string key, string action) in hints)
        {
            float w = 56f + (key.Length * 10f) + (action.Length * 9f);
            GameObject chip = Ui.Panel(strip, "Hint " + action, At(0f, 0.5f, x, 0f, w, 40f), HudPanel, 12f).GameObject;
            GameObject cap = Ui.Panel(chip, "Key", At(0f, 0.5f, 6f, 0f, 16f + (key.Length * 10f), 28f), Ink, 7f).GameObject;
            cap.GetComponent<Image>()!.OutlineWidth = 0f;
            Ui.Label(cap, "Text", At(0.5f, 0.5f, 0f, 0f, 8f + (key.Length * 10f), 22f), key, 15f, Night);
            Ui.Label(chip, "Action", At(1f, 0.5f, -8f, 0f, (action.Length * 9f) + 16f, 24f), action, 16f, Muted, TextAlignment.MiddleRight, FontWeight.Regular);
            x += w + 10f;
        }

        for (int i = 0; i < switches.Length; i++)
        {
            var s = switches[i];
            Ui.Button(canvas, s.Name, At(1f, 0f, -20f, 236f + (i * 80f), 156f, 64f), s.Caption, s.Color, s.Key, UiIcon.Restart, Call(manager, nameof(FreeModeManager.TransformCurrentPlayer), s.Switch));
        }

        canvas.SetActive(false);
        return canvas;
    }
}
