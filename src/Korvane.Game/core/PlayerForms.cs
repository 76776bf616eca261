using System.Collections;
using Korvane.Platform.Animation;
using Korvane.Platform.Kits.CarPhysics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Game.Core;

/// <summary>
/// The player's forms and the switches between them, for the game manager (whose fields name the
/// forms and hold the current one). A switch hides the old form at once, plays a transformation model
/// or an effect, shows the new form and its camera, and the new controls last. Switch sequences are
/// never cancelled: a later switch does not stop an earlier one's remaining steps. The vehicle kits'
/// own steps are <see cref="FlightSwitch"/>'s. The road vehicle always drives with its road physics:
/// coming from the robot as well as from flight, it is put back on the car kit (a vehicle last flown
/// would otherwise float, weightless, on the road).
/// </summary>
internal sealed class PlayerForms(GameManager game)
{
    private readonly WaitForSeconds _toRobot = new(FormTuning.CarToRobotSeconds);
    private readonly WaitForSeconds _formControls = new(FormTuning.FormControlsAfter);
    private readonly WaitForSeconds _roboToCar = new(FormTuning.RoboToCarSeconds);
    private readonly WaitForSeconds _vehicleControls = new(FormTuning.VehicleControlsAfter);
    private readonly WaitForSeconds _flightControls = new(FormTuning.FlightControlsAfter);
    private readonly WaitForSeconds _landingControls = new(FormTuning.LandingControlsAfter);

    public FormRig Robot => new(game.robotPlayer, game.robotPlayerCamera, game.robotPlayerCanvas, game.blastparticle);

    public FormRig Lion => new(game.LionPlayer, game.LionPlayerCamera, game.LionPlayerCanvas, game.blastparticlelion);

    public FormRig Heli => new(game.HeliPlayer, game.HeliPlayerCamera, game.HeliPlayerCanvas, game.blastparticleheli);

    /// <summary>The chosen robot's road vehicle (its flight shares its body and camera).</summary>
    public GameObject? Vehicle => At(game.vehiclePlayer);

    /// <summary>The chosen robot's transformation model; its second child marks where the vehicle stands after "RoboToCar".</summary>
    public GameObject? Model => At(game.transformations);

    /// <summary>The vehicle to the robot, through the transformation model playing "CarToRobot".</summary>
    public void ToRobot()
    {
        SetSkySpawners(false);
        game.flyingCarActive = false;
        game.vehiclePlayerActive = false;
        game.robotPlayerActive = true;
        FormRig robot = Robot;
        Begin(robot);
        if (Model is { } model && game.activePlayer is not null)
        {
            model.Transform.Position = game.activePlayer.Transform.Position;
            model.SetActive(true);
            model.GetComponent<Animator>()?.Play("CarToRobot");
        }

        game.StartSequence(Appear(robot with { Effect = null }, sky: false, throughModel: true, hideModel: true));
        PointMap();
    }

    /// <summary>The lion or the helicopter back to the robot, with the robot's effect.</summary>
    public void ToOther()
    {
        SetSkySpawners(false);
        Object_on_off_handling.instance?.ObjectOff(true);
        game.flyingCarActive = false;
        game.vehiclePlayerActive = false;
        game.robotPlayerActive = true;
        FormRig robot = Robot;
        Begin(robot);
        game.StartSequence(Appear(robot, sky: false, throughModel: false, hideModel: false));
        PointMap();
    }

    public void ToLion()
    {
        SetSkySpawners(false);
        game.flyingCarActive = false;
        game.vehiclePlayerActive = false;
        game.robotPlayerActive = false;
        game.robotLionActive = true;
        FormRig lion = Lion;
        Begin(lion);
        game.StartSequence(Appear(lion, sky: false, throughModel: false, hideModel: true));
        PointMap();
    }

    public void ToHeli()
    {
        SetSkySpawners(true);
        Object_on_off_handling.instance?.ObjectOff(false);
        game.flyingCarActive = false;
        game.vehiclePlayerActive = false;
        game.robotPlayerActive = false;
        game.robotLionActive = false;
        game.robotHeliActive = true;
        FormRig heli = Heli;
        Begin(heli);
        game.StartSequence(Appear(heli, sky: true, throughModel: false, hideModel: true));
        PointMap();
    }

    /// <summary>The road vehicle takes off: lighter, no gravity, the camera further back, the ground ambience off.</summary>
    public void ToFlyingCar()
    {
        SetSkySpawners(true);
        Object_on_off_handling.instance?.ObjectOff(false);
        game.flyingCarActive = true;
        game.vehiclePlayerActive = false;
        game.robotPlayerActive = false;
        game.activeCanvas?.SetActive(false);
        game.activeCanvas = game.flyingCarCanvas;
        GameObject? vehicle = game.activePlayer;
        SetVehicleCamera(FormTuning.FlightCameraDistance, null);
        if (vehicle is not null)
        {
            // The car kit off, weightless at the flight mass, the aeroplane kit's audio, reset, pilot and controller on, "FlyingBus".
            FlightSwitch.ToFlight(vehicle);
        }

        game.audioSources ??= GameObject.Find("All Audio Sources");
        game.audioSources?.SetActive(false);
        game.StartSequence(ControlsAfter(_flightControls));
    }

    /// <summary>The robot or the flying vehicle to the road vehicle.</summary>
    public void ToCar()
    {
        SetSkySpawners(false);
        Object_on_off_handling.instance?.ObjectOff(true);
        bool fromRobot = game.robotPlayerActive;
        game.flyingCarActive = false;
        game.vehiclePlayerActive = true;
        game.robotPlayerActive = false;
        GameObject? vehicle = Vehicle;
        if (fromRobot)
        {
            FromRobotToCar(vehicle);
        }
        else
        {
            Land(vehicle);
        }

        GameObject.Find("All Audio Sources")?.SetActive(true);
        game.audioSources?.SetActive(true);
        SetVehicleCamera(FormTuning.RoadCameraDistance, FormTuning.RoadCameraHeight);
    }

    public void PointMap()
    {
        if (game.Map is not null && game.activePlayer is not null)
        {
            game.Map.playerTransform = game.activePlayer.Transform;
        }
    }

    public void SetSkySpawners(bool on)
    {
        foreach (GameObject spawner in game.starsSpawner)
        {
            spawner?.SetActive(on);
        }
    }

    private void FromRobotToCar(GameObject? vehicle)
    {
        GameObject? robot = game.activePlayer;
        game.activePlayer?.SetActive(false);
        game.activeCamera?.SetActive(false);
        game.activeCanvas?.SetActive(false);
        game.activeCanvas = game.vehiclePlayerCanvas;
        if (robot?.GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = true;
        }

        System.Numerics.Quaternion heading = Orientation.Euler(0f, robot?.Transform.EulerAngles.Y ?? 0f, 0f);
        if (vehicle is not null)
        {
            vehicle.Transform.Rotation = heading;
            FlightSwitch.ToRoad(vehicle);
        }

        GameObject? model = Model;
        if (model is not null && robot is not null)
        {
            model.Transform.Position = robot.Transform.Position;
            model.Transform.Rotation = heading;
            model.SetActive(true);
            model.GetComponent<Animator>()?.Play("RoboToCar");
            if (vehicle is not null)
            {
                float x = model.Transform.ChildCount > 1 ? model.Transform.GetChild(1).Position.X : model.Transform.Position.X;
                vehicle.Transform.Position = new System.Numerics.Vector3(x, model.Transform.Position.Y + FormTuning.VehicleLift, model.Transform.Position.Z);
            }
        }

        PointMap();
        game.StartSequence(RobotToVehicle(vehicle, model));
    }

    private void Land(GameObject? vehicle)
    {
        game.activeCanvas?.SetActive(false);
        game.activeCanvas = game.vehiclePlayerCanvas;
        if (game.activePlayer is { } flying)
        {
            // The aeroplane kit off, gravity and the road mass back, the car kit on, "Car".
            FlightSwitch.ToRoad(flying);
        }

        game.activePlayer = vehicle;
        game.StartSequence(ControlsAfter(_landingControls));
    }

    /// <summary>The old form goes at once; the new one will stand where it stood, with its own canvas (the tutorial's in level 0).</summary>
    private void Begin(FormRig form)
    {
        game.activePlayer?.SetActive(false);
        game.activeCamera?.SetActive(false);
        game.activeCanvas?.SetActive(false);
        bool tutorial = StoredSettingsManager.GetCurrentLevel() == 0 && game.InCareer;
        game.activeCanvas = tutorial ? GameManager.FirstChild(game.activeObjective, 0) : form.Canvas;
        if (form.Body is not null && game.activePlayer is not null)
        {
            form.Body.Transform.Position = game.activePlayer.Transform.Position;
        }
    }

    private IEnumerator Appear(FormRig form, bool sky, bool throughModel, bool hideModel)
    {
        if (throughModel)
        {
            SetSkySpawners(false);
            yield return _toRobot;
        }
        else
        {
            SetSkySpawners(sky);
            form.Effect?.SetActive(true);
        }

        form.Body?.SetActive(true);
        form.Camera?.SetActive(true);
        if (hideModel)
        {
            Model?.SetActive(false);
        }

        game.activeCamera = form.Camera;
        game.activePlayer = form.Body;
        yield return _formControls;
        game.activeCanvas?.SetActive(true);
        form.Effect?.SetActive(false);
        PointMap();
    }

    private IEnumerator RobotToVehicle(GameObject? vehicle, GameObject? model)
    {
        SetSkySpawners(false);
        yield return _roboToCar;
        model?.SetActive(false);
        game.activePlayer = vehicle;
        vehicle?.SetActive(false);
        vehicle?.SetActive(true);
        game.vehiclePlayerCamera?.SetActive(true);
        vehicle?.GetComponent<Animator>()?.Play("Car");
        game.activeCamera = game.vehiclePlayerCamera;
        yield return _vehicleControls;
        game.activeCanvas?.SetActive(true);
        PointMap();
    }

    private IEnumerator ControlsAfter(WaitForSeconds wait)
    {
        yield return wait;
        game.activeCanvas?.SetActive(true);
        PointMap();
    }

    /// <summary>The vehicle camera's follow distance (and height), on the car kit's camera, which follows the chosen robot's vehicle.</summary>
    private void SetVehicleCamera(float distance, float? height)
    {
        if (game.vehiclePlayerCamera?.GetComponent<CarCamera>() is { } follow)
        {
            if (Vehicle?.GetComponent<CarController>() is { } car)
            {
                follow.target = car;
            }

            follow.distance = distance;
            if (height is { } h)
            {
                follow.height = h;
            }
        }
    }

    private static GameObject? At(GameObject[] perRobot)
    {
        int robot = StoredSettingsManager.GetCurrentPlayer();
        return (uint)robot < (uint)perRobot.Length ? perRobot[robot] : null;
    }
}
