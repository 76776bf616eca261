using System.Numerics;
using Raylib_cs;

namespace Korvane.Platform.Input;

/// <summary>
/// The window's keyboard, mouse and first gamepad, read from the window library once a frame.
/// Only the window host adds it (it needs a window): <c>RaylibInputDevice.Attach(engine)</c>.
/// Stick dead zones live in the bindings table; triggers are mapped from the library's -1..1 to 0..1.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    private const int GamepadButtonCount = 18;
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    // The library measures its first delta from (0, 0), so the pointer's first appearance would
    // read as one huge look movement (a camera jerked to full pitch). It appears when it first
    // enters the window, which may be frames after the first.
    private bool _pointerSeen;

    /// <summary>Adds a device reading the window's input to the engine's input system.</summary>
    public static void Attach(Hosting.Engine engine) => engine.GetSystem<InputSystem>().AddDevice(new RaylibInputDevice());

    public void Poll(InputSystem input)
    {
        for (int i = 0; i < AllKeys.Length; i++)
        {
            Key key = AllKeys[i];
            if (key != Key.None)
            {
                input.SetDeviceKey(key, Raylib.IsKeyDown((KeyboardKey)(int)key));
            }
        }

        // Mouse coordinates are in window units; the interface lays out in drawable pixels.
        float sx = Raylib.GetScreenWidth() > 0 ? (float)Raylib.GetRenderWidth() / Raylib.GetScreenWidth() : 1f;
        float sy = Raylib.GetScreenHeight() > 0 ? (float)Raylib.GetRenderHeight() / Raylib.GetScreenHeight() : 1f;
        Vector2 scale = new(sx, sy);
        input.MousePosition = Raylib.GetMousePosition() * scale;
        bool onScreen = Raylib.IsCursorOnScreen();
        input.MouseDelta = _pointerSeen && onScreen ? Raylib.GetMouseDelta() * scale : Vector2.Zero;
        _pointerSeen |= onScreen;
        input.MouseWheel = Raylib.GetMouseWheelMove();
        input.SetDeviceMouseButton(MouseButton.Left, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        input.SetDeviceMouseButton(MouseButton.Right, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        input.SetDeviceMouseButton(MouseButton.Middle, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));

        float[] axes = input.GamepadAxes;
        bool[] buttons = input.GamepadButtons;
        input.GamepadConnected = Raylib.IsGamepadAvailable(0);
        if (!input.GamepadConnected)
        {
            Array.Clear(axes);
            Array.Clear(buttons);
            return;
        }

        for (int a = 0; a < 4; a++)
        {
            axes[a] = Raylib.GetGamepadAxisMovement(0, (GamepadAxis)a);
        }

        axes[4] = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
        axes[5] = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f;
        for (int b = 0; b < GamepadButtonCount && b < buttons.Length; b++)
        {
            buttons[b] = Raylib.IsGamepadButtonDown(0, (GamepadButton)b);
        }
    }
}
