using System.Numerics;
using Korvane.Game.Content.Forms;
using Korvane.Game.Content.Robots;
using Korvane.Game.Content.Vehicles;
using Korvane.Game.Core;
using Korvane.Game.Freemode;
using Korvane.Game.Scenes.Gameplay;
using Korvane.Game.Vehicles;
using Korvane.Game.Weapons;
using Korvane.Platform.Audio;
using Korvane.Platform.Input;
using Korvane.Platform.Kits.CarPhysics;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;
using static Korvane.Game.Scenes.GameUi;
using static Korvane.Platform.Ui.UiPlace;

namespace Korvane.Game.Scenes.Freemode;

/// <summary>
/// The three free-roam forms at the start: the robot (in the chosen robot's skin), the bull and the
/// car (robot 2's pickup on the car kit), each with its follow camera and its control canvas (the
/// keys it answers, its transformation buttons on the gameplay scene's keys, and for the car the
/// pedals and the nitro button, shown by a nitro pickup), and the two transformation rigs, whose
/// robot wears the player's robot's skin. Only the robot starts active.
/// </summary>
internal static class FreeRoamForms
{
    public const float FullHealth = 150f;

    /// <summary>The bull answers the key the gameplay scene gives the lion, the other four-legged form.</summary>
    public const Key BullKey = FormControls.LionKey;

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
        GameObject car = PlayerVehicle.Build(FreeRoamRigs.CarRobot).Clone(start, Quaternion.Identity, root.Transform);
        car.Name = "Car";

        GameObject robotCamera = Camera(root, "RobotCamera", start);
        robotCamera.AddComponent<ThirdPersonCamera>(c => c.Target = robot.Transform);

        // The robot fights free roam's enemies with the gameplay scene's powers.
        (PlayerShooting shooting, _) = RobotPowers.Add(robot, robotCamera);
        GameObject bullCamera = Camera(root, "BullCamera", start);
        BullForm.FollowCamera(bullCamera.AddComponent<ThirdPersonCamera>(), bull.Transform);
        GameObject carCamera = Camera(root, "CarCamera", start);
        CarCamera follow = carCamera.AddComponent<CarCamera>(c =>
        {
            c.target = car.GetComponent<CarController>();
            c.distance = FormTuning.RoadCameraDistance;
            c.height = FormTuning.RoadCameraHeight;
            c.minFov = nosController.NormalMinFov;
            c.maxFov = nosController.NormalMaxFov;
            c.LookHeight = 2f;
        });

        // Blows and rams on any form lower free roam's health.
        if (car.GetComponent<HealthController>() is null)
        {
            car.AddComponent<HealthComponent>(h => h.MaxHealth = FullHealth);
        }

        foreach (GameObject form in (ReadOnlySpan<GameObject>)[robot, bull, car])
        {
            form.AddComponent<FreeRoamHits>();
        }

        manager.players = [robot, bull, car];
        manager.playerCameras = [robotCamera, bullCamera, carCamera];
        manager.controlsCanvas =
        [
            RobotCanvas(manager, shooting, robot.GetComponent<RobotAttackLock>()!),
            ControlCanvas("BullControls", manager, [("W A S D", "trot"), ("SHIFT", "charge"), ("MOUSE", "look")],
                ("ToRobot", "ROBOT", FormControls.RobotKey, UiIcon.Robot, FreeModeManager.ToRobotFromBull, Blue)),
            CarCanvas(manager, car, follow),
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

    private static GameObject Camera(GameObject root, string name, Vector3 start)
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
        go.SetActive(false);
        return go;
    }

    /// <summary>The robot's controls: its key hints (the power buttons take the hints' last place), its switches and its five powers.</summary>
    private static GameObject RobotCanvas(FreeModeManager manager, PlayerShooting shooting, RobotAttackLock attackLock)
    {
        GameObject canvas = ControlCanvas("RobotControls", manager, [("W A S D", "move"), ("SHIFT", "run"), ("SPACE", "jump")],
            ("ToCar", "CAR", FormControls.CarKey, UiIcon.Car, FreeModeManager.ToCar, Orange), ("ToBull", "BULL", BullKey, UiIcon.Paw, FreeModeManager.ToBull, Gold));
        PowerControls.RobotPowers(canvas, shooting, attackLock);
        return canvas;
    }

    /// <summary>The car's controls: its key hints and switch, the pedals, and the nitro button a nitro pickup brings out.</summary>
    private static GameObject CarCanvas(FreeModeManager manager, GameObject car, CarCamera camera)
    {
        GameObject canvas = ControlCanvas("CarControls", manager, [("W S", "gas · brake"), ("A D", "steer"), ("SPACE", "handbrake"), ("MOUSE", "look")],
            ("ToRobot", "ROBOT", FormControls.RobotKey, UiIcon.Robot, FreeModeManager.ToRobotFromCar, Blue));
        GameObject pedals = UiBuilder.Node(canvas, "Pedals", At(1f, 0f, -20f, 20f, 270f, 170f));
        FormControls.Pedal(pedals, "BrakePedal", "Brake", At(0f, 0f, 0f, 0f, 110f, 150f), Red.Scaled(0.7f));
        GameObject gas = FormControls.Pedal(pedals, "GasPedal", "Throttle", At(1f, 0f, 0f, 0f, 110f, 170f), Green.Scaled(0.7f));
        GameObject nitro = UiBuilder.Node(canvas, "Nitro", At(1f, 0f, -310f, 110f, 150f, 64f));
        manager._nosBtn = Hidden(FormControls.NitroButton(nitro, FreeRoamRigs.CarRobot, car, gas, camera));
        return canvas;
    }

    /// <summary>A form's controls: its key hints along the bottom and its transformation buttons at the right.</summary>
    private static GameObject ControlCanvas(string name, FreeModeManager manager, (string Key, string Action)[] hints, params (string Name, string Caption, Key Key, UiIcon Icon, int Switch, Color Color)[] switches)
    {
        GameObject canvas = UiBuilder.Canvas(name, 1);
        FormControls.KeyHints(canvas, hints).GetComponent<UiRect>()!.AnchoredPosition = new Vector2(250f, 20f);
        for (int i = 0; i < switches.Length; i++)
        {
            var s = switches[i];
            Ui.Button(canvas, s.Name, At(1f, 0f, -20f, 236f + (i * 80f), 156f, 64f), s.Caption, s.Color, s.Key, s.Icon, Call(manager, nameof(FreeModeManager.TransformCurrentPlayer), s.Switch));
        }

        canvas.SetActive(false);
        return canvas;
    }
}
