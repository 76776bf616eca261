using Korvane.Platform.Objects;
using Korvane.Platform.Ui;

namespace Korvane.Game.Vehicles;

/// <summary>Brings the helicopter's joystick on screen each time its control group shows, under the HUD.</summary>
public sealed class EnableJoystick : Component
{
    public GameObject? heliJoy;

    public Canvas? mainCanvas;

    public Canvas? joyCanvas;

    protected override void OnEnable()
    {
        heliJoy?.SetActive(true);
        if (mainCanvas is not null)
        {
            mainCanvas.SortingOrder = 10;
        }

        if (joyCanvas is not null)
        {
            joyCanvas.SortingOrder = 0;
        }
    }
}
