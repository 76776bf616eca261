using Korvane.Platform.Hosting;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Input;

/// <summary>
/// An on-screen fire button: while it is held, the virtual button <see cref="ButtonName"/> is down
/// (as if its key were held), so game code reads it through the same <c>GetButton</c> calls.
/// Give it an <see cref="Image"/> on the same object for its look.
/// </summary>
public sealed class OnScreenButton : UiControl
{
    public string ButtonName = "FireMissile";

    protected internal override void PointerDown(in PointerEvent e) => Engine.Current.GetSystem<InputSystem>().PressButton(ButtonName);

    protected internal override void PointerHeld(in PointerEvent e) => Engine.Current.GetSystem<InputSystem>().PressButton(ButtonName);
}
