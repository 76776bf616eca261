using System.Collections;
using Korvane.Platform.Animation;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Timing;

namespace Korvane.Game.Core;

/// <summary>
/// The player's forms as the game manager names them: one is active at a time with its camera and
/// control canvas. The switches are <see cref="PlayerForms"/>'.
/// </summary>
public sealed partial class GameManager : IFormHost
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

    public void TransformToRobot() => Forms.ToRobot();

    public void TransformToOther() => Forms.ToOther();

    public void TransformToLion() => Forms.ToLion();

    public void TransformToHeli() => Forms.ToHeli();

    /// <summary>Road vehicle to flight.</summary>
    public void TransformToFlyingCar() => Forms.ToFlyingCar();

    /// <summary>Robot or flying vehicle to the road vehicle.</summary>
    public void TransformToCar() => Forms.ToCar();

    GameObject? IFormHost.ActiveForm => activePlayer;

    GameObject? IFormHost.ActiveFormCamera => activeCamera;

    GameObject? IFormHost.ActiveFormCanvas => activeCanvas;

    /// <summary>A switch shows the new form's canvas last, so a shown canvas means no switch is playing.</summary>
    bool IFormHost.CanHandOver => !gameOver && activePlayer is { ActiveInHierarchy: true } && activeCanvas is { ActiveSelf: true };

    void IFormHost.HandOver(GameObject body, GameObject? camera, GameObject? canvas, bool leaveBodyOut)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!leaveBodyOut)
        {
            activePlayer?.SetActive(false);
        }

        activeCamera?.SetActive(false);
        activeCanvas?.SetActive(false);
        if (body.GetComponent<HealthController>() is { } health)
        {
            // The player's health went on while another body carried it.
            health.CurrentHealth = Math.Clamp(playerHealth, 0f, health.MaxHealth);
        }

        body.SetActive(true);
        camera?.SetActive(true);
        canvas?.SetActive(true);
        activePlayer = body;
        activeCamera = camera;
        activeCanvas = canvas;
        Forms.PointMap();
    }
}
