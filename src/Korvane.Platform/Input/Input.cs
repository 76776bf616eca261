/*
 * Forwards static calls to the current engine's InputSystem and keeps no state of its own, so
 * results change only as that system updates.
 */
using System.Numerics;
using Korvane.Platform.Hosting;

namespace Korvane.Platform.Input;

/// <summary>The running engine's input, for game code.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on every access, so no system is held on to if the current engine changes.
    /// </summary>
    private static InputSystem System => Engine.Current.GetSystem<InputSystem>();

    public static bool GetKey(Key key) => System.GetKey(key);

    public static bool GetKeyDown(Key key) => System.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => System.GetKeyUp(key);

    /// <summary>
    /// With the default sensitivity of 3, a held key eases to 1 in about a third of a second; an
    /// unknown name reads 0.
    /// </summary>
    public static float GetAxis(string name) => System.GetAxis(name);

    public static float GetAxisRaw(string name) => System.GetAxisRaw(name);

    public static bool GetButton(string name) => System.GetButton(name);

    public static bool GetButtonDown(string name) => System.GetButtonDown(name);

    public static bool GetButtonUp(string name) => System.GetButtonUp(name);

    public static bool GetMouseButton(MouseButton button) => System.GetMouseButton(button);

    public static bool GetMouseButtonDown(MouseButton button) => System.GetMouseButtonDown(button);

    /// <summary>
    /// False while the interface owns the pointer, so a release there goes unreported.
    /// </summary>
    public static bool GetMouseButtonUp(MouseButton button) => System.GetMouseButtonUp(button);

    public static Vector2 MousePosition => System.MousePosition;
}
