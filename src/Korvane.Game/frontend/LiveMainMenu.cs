using Korvane.Platform.Animation;
using Korvane.Platform.Objects;

namespace Korvane.Game.Frontend;

/// <summary>
/// The living scene behind the main menu, a loop of three stages: the robot turns into its car, the
/// car drives to the first checkpoint, the flying car takes over and flies its waypoints back to the
/// robot at the second checkpoint. Stage changes come from its own scheduled <see cref="ShiftToCar"/>
/// and from the checkpoints (<see cref="NextCheckpointEnableMenu"/>).
/// </summary>
public sealed class LiveMainMenu : Component
{
    public const string RoboToCar = "RoboToCar";

    /// <summary>Seconds from the start of "RoboToCar" to the car taking over.</summary>
    public const float CarDelay = 2.5f;

    public GameObject? transformer;
    public GameObject? tarmacCar;
    public GameObject? flyingCar;
    public GameObject? transformerCamera;
    public GameObject? tarmacCamera;
    public GameObject? flyingCarCamera;
    public GameObject? positionOfCar;
    public GameObject? positionOfJet;

    protected override void Start()
    {
        PlayTransformation();
        Schedule(nameof(ShiftToCar), CarDelay);
    }

    public void ShiftToCar()
    {
        tarmacCamera?.SetActive(true);
        transformer?.SetActive(false);
        transformerCamera?.SetActive(false);
        tarmacCar?.SetActive(true);
    }

    public void ShiftToAirJet()
    {
        flyingCarCamera?.SetActive(true);
        if (tarmacCar is not null && positionOfCar is not null)
        {
            tarmacCar.Transform.SetPositionAndRotation(positionOfCar.Transform.Position, positionOfCar.Transform.Rotation);
        }

        tarmacCar?.SetActive(false);
        tarmacCamera?.SetActive(false);
        flyingCar?.SetActive(true);
        flyingCarCamera?.SetActive(true);
    }

    public void ShiftTotransformer()
    {
        flyingCar?.SetActive(false);
        transformerCamera?.SetActive(true);
        flyingCarCamera?.SetActive(false);
        if (flyingCar is not null && positionOfJet is not null)
        {
            flyingCar.Transform.SetPositionAndRotation(positionOfJet.Transform.Position, positionOfJet.Transform.Rotation);
        }

        transformer?.SetActive(true);
        PlayTransformation();
        Schedule(nameof(ShiftToCar), CarDelay);
    }

    private void PlayTransformation() => transformer?.GetComponent<Animator>()?.Play(RoboToCar);
}
