/*
 * Shared scaffolding for the UI tests: it builds canvas objects, turns canvas points into screen
 * points and feeds the pointer to an engine. A test builds its objects first, runs a frame so they
 * are laid out, then calls the pointer helpers, which run frames themselves. Two recording
 * components let a test see the results: one polls the mouse as game code would, the other logs
 * the operations called on it.
 */
using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Tests.Ui;

/// <summary>Builds canvases and drives the pointer of a headless engine.</summary>
internal static class UiKit
{
    public static GameObject Canvas(string name = "Canvas", int order = 0)
        => new GameObject(name).AddComponent<Canvas>(c => c.SortingOrder = order).GameObject;

    /// <summary>A child with a rectangle anchored at one point of its parent (pivot on the anchor).</summary>
    public static GameObject Rect(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UiRect>().At(anchor.X, anchor.Y, position.X, position.Y, size.X, size.Y);
        return go;
    }

    /// <summary>
    /// Centre-anchored, with 200×80 units when no size is given. A null label adds no text child,
    /// while an empty string still does.
    /// </summary>
    public static Button Button(GameObject parent, string name, Vector2 position, Vector2? size = null, string? label = null)
    {
        GameObject go = Rect(parent, name, new Vector2(0.5f, 0.5f), position, size ?? new Vector2(200, 80));
        go.AddComponent<Image>(i => i.Shape = ImageShape.RoundedRectangle);
        Button b = go.AddComponent<Button>();
        if (label is not null)
        {
            var text = new GameObject("Label", go);
            // The label gets its own rectangle stretched over the button, so it follows the
            // button's size.
            text.AddComponent<UiRect>().Stretch();
            text.AddComponent<Text>(t => t.Text = label);
        }

        return b;
    }

    /// <summary>Where a reference-space point (from the canvas centre, Y up) lands on a 1280×720 screen.</summary>
    public static Vector2 Screen(float x, float y) => new(640f + x, 360f - y);

    /// <summary>
    /// Sets the position and button state, then runs one frame so the engine sees them. Repeated
    /// calls with the button down make a drag.
    /// </summary>
    public static void Pointer(this Engine engine, Vector2 at, bool down)
    {
        InputSystem input = engine.GetSystem<InputSystem>();
        input.MousePosition = at;
        input.SetDeviceMouseButton(MouseButton.Left, down);
        engine.RunFrame(TestEngine.Frame);
    }

    /// <summary>
    /// Press and release need a frame each; set within one frame, only the released state would be
    /// left to see.
    /// </summary>
    public static void ClickAt(this Engine engine, Vector2 at)
    {
        engine.Pointer(at, true);
        engine.Pointer(at, false);
    }
}

/// <summary>A game component that counts the mouse presses and look input it sees.</summary>
internal sealed class GameMouse : Component
{
    public int Presses;
    public int Holds;
    public float Look;

    protected override void Update()
    {
        // The full name is needed because plain Input here means the namespace. This counts the
        // frames where the button goes down, while Holds grows on each frame it stays down.
        if (Korvane.Platform.Input.Input.GetMouseButtonDown(MouseButton.Left))
        {
            Presses++;
        }

        if (Korvane.Platform.Input.Input.GetMouseButton(MouseButton.Left))
        {
            Holds++;
        }

        // Sums magnitudes, so a move left and an equal move right add up instead of cancelling to
        // zero.
        Look += MathF.Abs(Korvane.Platform.Input.Input.GetAxis("Mouse X"));
    }
}

/// <summary>Receives bound operations.</summary>
internal sealed class Receiver : Component
{
    /// <summary>
    /// Calls in the order they arrived, so tests can check both order and count.
    /// </summary>
    public List<string> Calls = new();

    public void Play() => Calls.Add("Play");

    public void SelectLevel() => Calls.Add("SelectLevel");

    /// <summary>
    /// The argument is added to the entry, which tells this call from the overload without one.
    /// </summary>
    public void SelectLevel(int level) => Calls.Add($"SelectLevel {level}");

    public void SelectLevel(string name) => Calls.Add($"SelectLevel {name}");

    /// <summary>
    /// Invariant formatting keeps the decimal point under other cultures, and two decimals hide
    /// float noise from the slider.
    /// </summary>
    public void ChangeSenstivity(float value) => Calls.Add(FormattableString.Invariant($"Senstivity {value:0.##}"));

    public void Mute(bool on) => Calls.Add($"Mute {on}");
}
