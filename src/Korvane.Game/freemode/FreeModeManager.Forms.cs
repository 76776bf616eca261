using System.Collections;
using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Timing;

namespace Korvane.Game.Freemode;

/// <summary>
/// The switch between the free-roam forms: the form goes, its transformation rig plays where it
/// stood, and 2.5 s later the new form stands there (2 units up), with its canvas and camera.
/// During the switch no form is controllable; a second request waits for it to end.
/// </summary>
public sealed partial class FreeModeManager : Core.IFormHost
{
    public const float ConversionSeconds = 2.5f;

    /// <summary>Robot ← bull.</summary>
    public const int ToRobotFromBull = 0;

    public const int ToBull = 1;

    public const int ToCar = 2;

    /// <summary>Robot ← car.</summary>
    public const int ToRobotFromCar = 3;

    [NonCloned]
    private Sequence? _conversion;

    /// <summary>A switch is playing.</summary>
    public bool IsTransforming => _conversion is { IsRunning: true };

    /// <summary>Switches form: 0 bull → robot, 1 robot → bull, 2 robot → car, 3 car → robot.</summary>
    public void TransformCurrentPlayer(int index)
    {
        if (IsTransforming)
        {
            return;
        }

        (bool joystick, GameObject? rig, string state, int target) = index switch
        {
            ToRobotFromBull => (true, robotToGoat, "BullToRobot", 0),
            ToBull => (true, robotToGoat, "RobotToBull", 1),
            ToCar => (false, robotToQuad, "RobotToCar", 2),
            ToRobotFromCar => (true, robotToQuad, "CarToRobot", 0),
            _ => (false, null, "", -1),
        };
        if (target < 0 || At(players, target) is null)
        {
            Log.Warn($"No free-roam form for switch {index}; the forms are 0 bull to robot, 1 robot to bull, 2 robot to car, 3 car to robot.");
            return;
        }

        activePlayer?.SetActive(false);
        activeCanvas?.SetActive(false);
        if (UIManagerFreeMode.instance.Exists())
        {
            UIManagerFreeMode.instance.joyStick?.SetActive(joystick);
        }

        if (rig is not null)
        {
            if (activePlayer is not null)
            {
                // The rig stands where the form stood, facing its way.
                rig.Transform.SetPositionAndRotation(activePlayer.Transform.Position, Heading(activePlayer.Transform));
            }

            rig.SetActive(true);
            rig.GetComponent<Animator>()?.Play(state);
        }

        _conversion = StartSequence(Conversion(ConversionSeconds, target));
    }

    public IEnumerator Conversion(float time, int index)
    {
        yield return new WaitForSeconds(time);
        GameObject next = players[index];
        if (minimap is not null)
        {
            minimap.playerTransform = next.Transform;
        }

        GameObject? old = activePlayer;
        old?.SetActive(false);
        activeCamera?.SetActive(false);
        activeCanvas?.SetActive(false);
        if (old is not null)
        {
            next.Transform.SetPositionAndRotation(old.Transform.Position + new Vector3(0f, 2f, 0f), Heading(old.Transform));
        }

        if (next.GetComponent<Rigidbody>() is { IsKinematic: false } body)
        {
            // The new form starts at rest, not with what it had when it was last put away.
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        GameObject? canvas = At(controlsCanvas, index);
        GameObject? camera = At(playerCameras, index);
        next.SetActive(true);
        canvas?.SetActive(true);
        camera?.SetActive(true);
        activePlayer = next;
        activeCanvas = canvas;
        activeCamera = camera;
        robotToQuad?.SetActive(false);
        robotToGoat?.SetActive(false);
    }

    /// <summary>Fades <see cref="img"/> (white) out when <paramref name="fadeAway"/>, else in, by one alpha unit per second.</summary>
    public IEnumerator FadeImage(bool fadeAway)
    {
        if (img is null)
        {
            yield break;
        }

        float alpha = fadeAway ? 1f : 0f;
        while (fadeAway ? alpha >= 0f : alpha <= 1f)
        {
            img.Color = new Platform.Rendering.Color(1f, 1f, 1f, alpha);
            yield return null;
            alpha += fadeAway ? -Time.DeltaTime : Time.DeltaTime;
        }
    }

    private static Quaternion Heading(Transform t) => Orientation.Euler(0f, t.EulerAngles.Y, 0f);

    GameObject? Core.IFormHost.ActiveForm => activePlayer;

    GameObject? Core.IFormHost.ActiveFormCamera => activeCamera;

    GameObject? Core.IFormHost.ActiveFormCanvas => activeCanvas;

    bool Core.IFormHost.CanHandOver => !IsTransforming && playerHealth > 0f && activePlayer is { ActiveInHierarchy: true };

    void Core.IFormHost.HandOver(GameObject body, GameObject? camera, GameObject? canvas, bool leaveBodyOut)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!leaveBodyOut)
        {
            activePlayer?.SetActive(false);
        }

        activeCamera?.SetActive(false);
        activeCanvas?.SetActive(false);
        body.SetActive(true);
        camera?.SetActive(true);
        canvas?.SetActive(true);
        activePlayer = body;
        activeCamera = camera;
        activeCanvas = canvas;
        if (minimap is not null)
        {
            minimap.playerTransform = body.Transform;
        }
    }
}
