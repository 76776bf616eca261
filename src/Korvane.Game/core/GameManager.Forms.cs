using System.Collections;
using Korvane.Platform.Animation;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Timing;

namespace Korvane.Game.Core;

/// <summary>
/// The player's forms: one is active at a time with its camera and control canvas. A switch hides
/// the old form at once, plays a transformation model or an effect, shows the new form and its
/// camera, and the new controls last. Switch sequences are never cancelled: a later switch does
/// not stop an earlier one's remaining steps.
/// </summary>
public sealed partial class GameManager
{
    public bool vehiclePlayerActive;
    public bool flyingCarActive;
    public bool robotPlayerActive;
    public bool robotLionActive;
    public bool robotHeliActive;

    [NonCloned]
    public GameObject? activePlayer;

    [NonCloned]
    public GameObject? activeCamera;

    [NonCloned]
    public GameObject? activeCanvas;

    /// <summary>The "All Audio Sources" ground ambience, remembered because an inactive object cannot be found by name.</summary>
    [NonCloned]
    public GameObject? audioSources;

    public GameObject[] vehiclePlayer = [];

    /// <summary>Transformation model per robot; its second child marks where the vehicle stands after "RoboToCar".</summary>
    public GameObject[] transformations = [];

    public GameObject? robotPlayer;
    public GameObject? robotPlayerCamera;
    public GameObject? robotPlayerCanvas;
    public GameObject? LionPlayer;
    public GameObject? LionPlayerCamera;
    public GameObject? LionPlayerCanvas;
    public GameObject? HeliPlayer;
    public GameObject? HeliPlayerCamera;
    public GameObject? HeliPlayerCanvas;

    /// <summary>Camera of both vehicle forms.</summary>
    public GameObject? vehiclePlayerCamera;

    public GameObject? vehiclePlayerCanvas;
    public GameObject? flyingCarCanvas;
    public GameObject? blastparticle;
    public GameObject? blastparticlelion;
    public GameObject? blastparticleheli;

    public void TransformToRobot()
    {
        SetSkySpawners(false);
        flyingCarActive = false;
        vehiclePlayerActive = false;
        robotPlayerActive = true;
        BeginFormSwitch(robotPlayer, robotPlayerCanvas);
        GameObject? model = ChosenTransformation();
        if (model is not null && activePlayer is not null)
        {
            model.Transform.Position = activePlayer.Transform.Position;
            model.SetActive(true);
            model.GetComponent<Animator>()?.Play("CarToRobot");
        }

        StartSequence(FormSwitch(robotPlayer, robotPlayerCamera, null, sky: false, robotModel: true, hideModel: true));
        PointMap();
    }

    public void TransformToOther()
    {
        SetSkySpawners(false);
        Object_on_off_handling.instance?.ObjectOff(true);
        flyingCarActive = false;
        vehiclePlayerActive = false;
        robotPlayerActive = true;
        BeginFormSwitch(robotPlayer, robotPlayerCanvas);
        StartSequence(FormSwitch(robotPlayer, robotPlayerCamera, blastparticle, sky: false, robotModel: false, hideModel: false));
        PointMap();
    }

    public void TransformToLion()
    {
        SetSkySpawners(false);
        flyingCarActive = false;
        vehiclePlayerActive = false;
        robotPlayerActive = false;
        robotLionActive = true;
        BeginFormSwitch(LionPlayer, LionPlayerCanvas);
        StartSequence(FormSwitch(LionPlayer, LionPlayerCamera, blastparticlelion, sky: false, robotModel: false, hideModel: true));
        PointMap();
    }

    public void TransformToHeli()
    {
        SetSkySpawners(true);
        Object_on_off_handling.instance?.ObjectOff(false);
        flyingCarActive = false;
        vehiclePlayerActive = false;
        robotPlayerActive = false;
        robotLionActive = false;
        robotHeliActive = true;
        BeginFormSwitch(HeliPlayer, HeliPlayerCanvas);
        StartSequence(FormSwitch(HeliPlayer, HeliPlayerCamera, blastparticleheli, sky: true, robotModel: false, hideModel: true));
        PointMap();
    }

    /// <summary>Road vehicle to flight.</summary>
    // TODO(car-kit): switch the car controller off; TODO(aeroplane-kit): switch the aircraft controller, its two-axis control, audio and reset on.
    public void TransformToFlyingCar()
    {
        SetSkySpawners(true);
        Object_on_off_handling.instance?.ObjectOff(false);
        flyingCarActive = true;
        vehiclePlayerActive = false;
        robotPlayerActive = false;
        activeCanvas?.SetActive(false);
        activeCanvas = flyingCarCanvas;
        GameObject? vehicle = activePlayer;
        SetVehicleCamera(27f, null);
        if (vehicle?.GetComponent<Rigidbody>() is { } body)
        {
            body.UseGravity = false;
            body.Mass = 1000f;
        }

        audioSources ??= GameObject.Find("All Audio Sources");
        audioSources?.SetActive(false);
        vehicle?.GetComponent<Animator>()?.Play("FlyingBus");
        StartSequence(ShowCanvasAfter(1f));
    }

    /// <summary>Robot or flying vehicle to the road vehicle.</summary>
    public void TransformToCar()
    {
        SetSkySpawners(false);
        Object_on_off_handling.instance?.ObjectOff(true);
        bool fromRobot = robotPlayerActive;
        flyingCarActive = false;
        vehiclePlayerActive = true;
        robotPlayerActive = false;
        GameObject? vehicle = ChosenVehicle();
        if (fromRobot)
        {
            GameObject? robot = activePlayer;
            activePlayer?.SetActive(false);
            activeCamera?.SetActive(false);
            activeCanvas?.SetActive(false);
            activeCanvas = vehiclePlayerCanvas;
            if (robot?.GetComponent<Animator>() is { } animator)
            {
                animator.Enabled = true;
            }

            float yaw = robot?.Transform.EulerAngles.Y ?? 0f;
            var heading = Platform.Mathematics.Orientation.Euler(0f, yaw, 0f);
            if (vehicle is not null)
            {
                vehicle.Transform.Rotation = heading;
            }
            GameObject? model = ChosenTransformation();
            if (model is not null && robot is not null)
            {
                model.Transform.Position = robot.Transform.Position;
                model.Transform.Rotation = heading;
                model.SetActive(true);
                model.GetComponent<Animator>()?.Play("RoboToCar");
                if (vehicle is not null)
                {
                    float x = model.Transform.ChildCount > 1 ? model.Transform.GetChild(1).Position.X : model.Transform.Position.X;
                    vehicle.Transform.Position = new System.Numerics.Vector3(x, model.Transform.Position.Y + 3f, model.Transform.Position.Z);
                }
            }

            PointMap();
            StartSequence(RobotToVehicle(vehicle, model));
        }
        else
        {
            activeCanvas?.SetActive(false);
            activeCanvas = vehiclePlayerCanvas;
            if (activePlayer?.GetComponent<Rigidbody>() is { } body)
            {
                body.UseGravity = true;
                body.Mass = 9000f;
            }

            activePlayer?.GetComponent<Animator>()?.Play("Car");
            activePlayer = vehicle;
            StartSequence(ShowCanvasAfter(0.75f));
        }

        GameObject.Find("All Audio Sources")?.SetActive(true);
        audioSources?.SetActive(true);
        SetVehicleCamera(21f, 5f);
    }

    private void BeginFormSwitch(GameObject? form, GameObject? ownCanvas)
    {
        activePlayer?.SetActive(false);
        activeCamera?.SetActive(false);
        activeCanvas?.SetActive(false);
        bool tutorial = StoredSettingsManager.GetCurrentLevel() == 0 && InCareer;
        activeCanvas = tutorial ? FirstChild(activeObjective, 0) : ownCanvas;
        if (form is not null && activePlayer is not null)
        {
            form.Transform.Position = activePlayer.Transform.Position;
        }
    }

    private IEnumerator FormSwitch(GameObject? form, GameObject? camera, GameObject? effect, bool sky, bool robotModel, bool hideModel)
    {
        if (robotModel)
        {
            SetSkySpawners(false);
            yield return new WaitForSeconds(1.5f);
        }
        else
        {
            SetSkySpawners(sky);
            effect?.SetActive(true);
        }

        form?.SetActive(true);
        camera?.SetActive(true);
        if (hideModel)
        {
            ChosenTransformation()?.SetActive(false);
        }

        activeCamera = camera;
        activePlayer = form;
        yield return new WaitForSeconds(1.5f);
        activeCanvas?.SetActive(true);
        effect?.SetActive(false);
        PointMap();
    }

    private IEnumerator RobotToVehicle(GameObject? vehicle, GameObject? model)
    {
        SetSkySpawners(false);
        yield return new WaitForSeconds(3f);
        model?.SetActive(false);
        vehicle?.SetActive(false);
        activePlayer = vehicle;
        vehicle?.SetActive(false);
        vehicle?.SetActive(true);
        vehiclePlayerCamera?.SetActive(true);
        vehicle?.GetComponent<Animator>()?.Play("Car");
        activeCamera = vehiclePlayerCamera;
        yield return new WaitForSeconds(1f);
        activeCanvas?.SetActive(true);
        PointMap();
    }

    private IEnumerator ShowCanvasAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        activeCanvas?.SetActive(true);
        PointMap();
    }

    private void SetSkySpawners(bool on)
    {
        foreach (GameObject spawner in starsSpawner)
        {
            spawner?.SetActive(on);
        }
    }

    private void PointMap()
    {
        if (Map is not null && activePlayer is not null)
        {
            Map.playerTransform = activePlayer.Transform;
        }
    }

    /// <summary>The vehicle camera's follow distance (and height).</summary>
    // TODO(car-kit): set these on the car kit's follow camera instead.
    private void SetVehicleCamera(float distance, float? height)
    {
        if (vehiclePlayerCamera?.GetComponent<ThirdPersonCamera>() is { } follow)
        {
            follow.Distance = distance;
            if (height is { } h)
            {
                follow.Height = h;
            }
        }
    }

    private GameObject? ChosenTransformation()
    {
        int robot = StoredSettingsManager.GetCurrentPlayer();
        return (uint)robot < (uint)transformations.Length ? transformations[robot] : null;
    }
}
