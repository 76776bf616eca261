using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;
using Korvane.Platform.Ui;

namespace Korvane.Game.Vehicles;

/// <summary>
/// The plane's throttle lever: E opens it and Q closes it while held (a gamepad's right trigger
/// sets it directly, and so does dragging its on-screen <see cref="lever"/>), and it stays where it
/// was left; the plane gets it through <see cref="PlaneController.PlaneForward"/> every frame.
/// </summary>
public sealed class PlaneThrottle : Component
{
    public PlaneController? plane;

    /// <summary>The lever's travel per second while a key is held.</summary>
    public float rate = 0.6f;

    /// <summary>Where the lever stands when the plane is taken (0..1).</summary>
    public float startThrottle = 0.7f;

    public Key openKey = Key.E;

    public Key closeKey = Key.Q;

    /// <summary>The lever, 0..1.</summary>
    public float throttle;

    /// <summary>The lever on the screen: it shows the throttle, and dragging it sets the throttle (<see cref="SetThrottle"/>).</summary>
    public Slider? lever;

    /// <summary>Sets the lever (0..1), as the on-screen lever does when dragged.</summary>
    public void SetThrottle(float value) => throttle = Math.Clamp(value, 0f, 1f);

    protected override void OnEnable() => throttle = startThrottle;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (Input.GetKey(openKey))
        {
            throttle += rate * dt;
        }

        if (Input.GetKey(closeKey))
        {
            throttle -= rate * dt;
        }

        float trigger = Input.GetAxis("Throttle");
        if (trigger > 0f)
        {
            throttle = trigger;
        }

        throttle = Math.Clamp(throttle, 0f, 1f);
        plane?.PlaneForward(throttle);
        lever?.SetValueWithoutNotify(throttle);
    }
}
