using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scripting;

namespace Korvane.Platform.Ui;

/// <summary>
/// Lays out, routes the pointer to, and draws every enabled <see cref="Canvas"/>.
/// <para>Pointer: right after the input devices are read (before virtual axes and buttons are
/// worked out), the layout is brought up to date and the topmost element under the pointer — by
/// canvas sorting order, then hierarchy order — is found. A press over a blocking element belongs
/// to the interface until it is released: the control under it (the element itself or its nearest
/// control above) gets down, held and up, and a click when released over it. While the pointer is
/// over the interface, or a press that began there lasts, the game sees its mouse buttons up and
/// no mouse look (<see cref="InputSystem.ConsumedByUi"/>). Keyboard shortcuts of visible buttons
/// are handled here too, the topmost button first. While a modal canvas shows anything (a dialog,
/// a full-window ad), it is the floor of the interface: the canvases below it get neither the
/// pointer nor their shortcuts, a press anywhere belongs to the interface, and a press or a held
/// shortcut that began on them lets go. All of this works without a window.</para>
/// <para>Drawing: at order 200 of the draw phase, after the 3D world, canvases are drawn in
/// order, each element in hierarchy order (parents under children). Without a window nothing is drawn.</para>
/// </summary>
public sealed class UiSystem : EngineSystem, IPointerRouter, IScriptUi
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiElement> _elements = new();
    private readonly List<(UiElement Element, bool Over)> _paintOrder = new();
    private readonly List<Key> _shortcutsUsed = new();
    private readonly List<PadButton> _padShortcutsUsed = new();
    private readonly List<Button> _heldByShortcut = new();
    private int _enableSerial;
    private int _modalFrom;
    private UiControl? _hovered;
    private UiControl? _pressed;
    private bool _uiOwnsPress;
    private bool _gameOwnsPress;
    private Vector2 _lastPointer;
    private bool _attached;

    public override int Order => 200;

    /// <summary>The pointer is over a blocking interface element (as of the start of this frame).</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>The topmost blocking element under the pointer, if any.</summary>
    public UiElement? ElementUnderPointer { get; private set; }

    /// <summary>The topmost modal canvas that shows anything (as of the last layout), if any.</summary>
    public Canvas? ModalLayer { get; private set; }

    /// <summary>The control holding the current press, if any.</summary>
    public UiControl? PressedControl => _pressed;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Elements in drawing order as of the last layout (the last one is on top).</summary>
    public IReadOnlyList<UiElement> Elements => _elements;

    /// <summary>The engine's interface system, connected to its input.</summary>
    public static UiSystem Of(Engine engine)
    {
        UiSystem ui = engine.GetSystem<UiSystem>();
        if (!ui._attached)
        {
            ui._attached = true;
            engine.GetSystem<InputSystem>().PointerRouter = ui;
        }

        return ui;
    }

    /// <summary>Lays out every canvas at the current screen size now (tests and tools; frames do it themselves).</summary>
    public void Layout()
    {
        SortCanvases();
        _elements.Clear();
        _paintOrder.Clear();
        _modalFrom = 0;
        ModalLayer = null;
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas canvas = _canvases[i];
            if (canvas.IsActiveAndEnabled)
            {
                // A canvas's elements are laid out together (a nested canvas is a layer of its own).
                int first = _elements.Count;
                Visit(canvas.GameObject, canvas.Rect, canvas.Scale, canvas, isRoot: true);
                if (canvas.Modal && _elements.Count > first)
                {
                    _modalFrom = first;
                    ModalLayer = canvas;
                }
            }
        }
    }

    /// <summary>The topmost blocking element at a screen point (drawable pixels, Y down); nothing below a showing modal canvas.</summary>
    public UiElement? HitTest(Vector2 point)
    {
        for (int i = _elements.Count - 1; i >= _modalFrom; i--)
        {
            UiElement e = _elements[i];
            if (e.BlocksPointer && e.HitTest(point))
            {
                return e;
            }
        }

        return null;
    }

    /// <summary>Clicks a button as a player would (nothing happens when it is not interactive).</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Clicks go through the engine's interface, like a pointer's.")]
    public bool Click(UiControl control)
    {
        if (!control.Exists() || !control.IsInteractive)
        {
            return false;
        }

        control.Click();
        return true;
    }

    /// <summary>
    /// Presses the active, interactable button whose object name, path from its canvas's object
    /// (<c>Canvas/Panel/Play</c>, or any tail of it) or label text is <paramref name="name"/>.
    /// </summary>
    public bool TryClick(string name, out string problem)
    {
        Button? found = null;
        int matches = 0;
        int inactive = 0, locked = 0;
        var buttons = new List<Button>();
        foreach (var canvas in _canvases)
        {
            canvas.GameObject.GetComponentsInChildren(buttons, includeInactive: true);
            foreach (var b in buttons)
            {
                if (!Matches(b, name))
                {
                    continue;
                }

                if (!b.IsActiveAndEnabled)
                {
                    inactive++;
                }
                else if (!b.IsInteractive)
                {
                    locked++;
                }
                else if (!ReferenceEquals(found, b))
                {
                    found ??= b;
                    matches++;
                }
            }

            buttons.Clear();
        }

        if (matches > 1)
        {
            problem = $"{matches} active buttons match '{name}'";
            return false;
        }

        if (found is null)
        {
            problem = locked > 0 ? $"the button '{name}' is not interactable"
                : inactive > 0 ? $"the button '{name}' is not active"
                : $"no button '{name}' on any enabled canvas";
            return false;
        }

        found.Click();
        problem = "";
        return true;
    }

    /// <summary>Same as <see cref="TryClick"/>.</summary>
    public bool TryClickByName(string nameOrPathOrLabel, out string error) => TryClick(nameOrPathOrLabel, out error);

    void IPointerRouter.Route(InputSystem input)
    {
        Layout();
        Vector2 pointer = input.MousePosition;
        var e = new PointerEvent(pointer, pointer - _lastPointer, 1f);
        _lastPointer = pointer;

        UiElement? hit = HitTest(pointer);
        ElementUnderPointer = hit;
        PointerOverUi = hit is not null || ModalLayer is not null;
        UiControl? control = hit is null ? null : ControlFor(hit);
        if (!ReferenceEquals(control, _hovered))
        {
            if (_hovered is not null)
            {
                _hovered.IsHovered = false;
            }

            _hovered = control;
            if (control is not null)
            {
                control.IsHovered = true;
            }
        }

        bool releasedThisFrame = false;
        if (_pressed is not null && IsUnderModalLayer(_pressed))
        {
            CancelPress(_pressed);
        }

        if (input.GetRawMouseButtonDown(MouseButton.Left))
        {
            if (PointerOverUi)
            {
                _uiOwnsPress = true;
                if (control is { IsInteractive: true })
                {
                    _pressed = control;
                    control.IsPressed = true;
                    control.PointerDown(e with { Scale = control.UiScale });
                }
            }
            else
            {
                _gameOwnsPress = true;
            }
        }
        else if (_pressed is not null && input.GetRawMouseButton(MouseButton.Left))
        {
            if (_pressed.IsInteractive)
            {
                _pressed.PointerHeld(e with { Scale = _pressed.UiScale });
            }
            else
            {
                CancelPress(_pressed);
            }
        }

        if (input.GetRawMouseButtonUp(MouseButton.Left) || (!input.GetRawMouseButton(MouseButton.Left) && (_uiOwnsPress || _gameOwnsPress)))
        {
            releasedThisFrame = _uiOwnsPress;
            UiControl? pressed = _pressed;
            _pressed = null;
            if (pressed is not null)
            {
                bool inside = ReferenceEquals(pressed, control);
                pressed.IsPressed = false;
                pressed.PointerUp(e with { Scale = pressed.UiScale }, inside);
                if (inside && pressed.IsInteractive)
                {
                    pressed.Click();
                }
            }

            _uiOwnsPress = false;
            _gameOwnsPress = false;
        }

        input.ConsumedByUi = _uiOwnsPress || releasedThisFrame || (PointerOverUi && !_gameOwnsPress);
        RunShortcuts(input);
    }

    /// <summary>Ends a press without a click (its control was disabled or locked).</summary>
    internal void CancelPress(UiControl control)
    {
        if (!ReferenceEquals(_pressed, control))
        {
            return;
        }

        _pressed = null;
        control.IsPressed = false;
        control.PointerUp(new PointerEvent(_lastPointer, Vector2.Zero, control.UiScale), inside: false);
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.EnableSerial = ++_enableSerial;
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    protected internal override void Draw()
    {
        if (!Graphics.IsAvailable)
        {
            return;
        }

        // Components may have moved things since the pointer pass.
        Layout();
        if (_elements.Count == 0)
        {
            return;
        }

        // Shapes draw from the glyph texture's white patch, so shapes and text batch together.
        UiFont font = UiFont.Get(FontWeight.Bold);
        font.EnsureGpu();
        Raylib_cs.Texture2D previous = Raylib_cs.Raylib.GetShapesTexture();
        Raylib_cs.Rectangle previousRect = Raylib_cs.Raylib.GetShapesTextureRectangle();
        if (font.SharedTexture is { } atlas)
        {
            Raylib_cs.Raylib.SetShapesTexture(atlas, font.WhitePatch);
        }

        try
        {
            for (int i = 0; i < _paintOrder.Count; i++)
            {
                (UiElement element, bool over) = _paintOrder[i];
                if (over)
                {
                    element.PaintOver();
                }
                else
                {
                    element.Paint();
                }
            }
        }
        finally
        {
            Raylib_cs.Raylib.SetShapesTexture(previous, previousRect);
        }
    }

    protected internal override void Shutdown() => UiFont.ReleaseGpu();

    private static bool Matches(Button b, string name)
    {
        GameObject go = b.GameObject;
        if (string.Equals(go.Name, name, StringComparison.Ordinal))
        {
            return true;
        }

        if (name.Contains('/', StringComparison.Ordinal) && PathEndsWith(go, name))
        {
            return true;
        }

        // The label: a text on the button's object or below it.
        foreach (var text in go.GetComponentsInChildren<TextBase>(includeInactive: false))
        {
            if (text.Chars.SequenceEqual(name))
            {
                return true;
            }
        }

        return false;
    }

    private static bool PathEndsWith(GameObject go, string path)
    {
        // Compare path segments from the end up the hierarchy.
        ReadOnlySpan<char> rest = path.AsSpan().Trim('/');
        Transform? t = go.Transform;
        while (t is not null && rest.Length > 0)
        {
            int slash = rest.LastIndexOf('/');
            ReadOnlySpan<char> segment = slash < 0 ? rest : rest[(slash + 1)..];
            if (!segment.SequenceEqual(t.GameObject.Name))
            {
                return false;
            }

            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[..slash];
            t = t.Parent;
        }

        return rest.Length == 0;
    }

    private static UiControl? ControlFor(UiElement hit)
    {
        if (hit is UiControl c)
        {
            return c;
        }

        Transform? t = hit.Transform;
        Transform? root = hit.Canvas?.Transform;
        while (t is not null)
        {
            List<Component> list = t.GameObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is UiControl control && control.IsActiveAndEnabled)
                {
                    return control;
                }
            }

            if (ReferenceEquals(t, root))
            {
                break;
            }

            t = t.Parent;
        }

        return null;
    }

    private void RunShortcuts(InputSystem input)
    {
        ReleaseShortcuts(input);
        _shortcutsUsed.Clear();
        _padShortcutsUsed.Clear();

        // Keys, like the pointer, stop at a modal layer (a full-window ad, a dialog).
        for (int i = _elements.Count - 1; i >= _modalFrom; i--)
        {
            if (_elements[i] is not Button b)
            {
                continue;
            }

            // The topmost button with a key or pad button takes it; one below is not pressed too.
            bool pressed = false;
            if (b.Shortcut != Key.None && input.GetKeyDown(b.Shortcut) && !_shortcutsUsed.Contains(b.Shortcut))
            {
                _shortcutsUsed.Add(b.Shortcut);
                pressed = true;
            }

            if (b.PadShortcut != PadButton.None && input.GetPadButtonDown(b.PadShortcut) && !_padShortcutsUsed.Contains(b.PadShortcut))
            {
                _padShortcutsUsed.Add(b.PadShortcut);
                pressed = true;
            }

            if (pressed && b.IsInteractive)
            {
                if (!b.HeldByShortcut)
                {
                    b.HeldByShortcut = true;
                    _heldByShortcut.Add(b);
                    b.Press();
                }

                b.Click();
            }
        }
    }

    /// <summary>A button held by its key or pad button lets go when both are up, or when it can no longer be used.</summary>
    private void ReleaseShortcuts(InputSystem input)
    {
        for (int i = _heldByShortcut.Count - 1; i >= 0; i--)
        {
            Button b = _heldByShortcut[i];
            bool held = (b.Shortcut != Key.None && input.GetKey(b.Shortcut)) || (b.PadShortcut != PadButton.None && input.GetPadButton(b.PadShortcut));
            if (held && b.IsInteractive && !IsUnderModalLayer(b))
            {
                continue;
            }

            _heldByShortcut.RemoveAt(i);
            b.HeldByShortcut = false;
            if (!b.IsDestroyed)
            {
                b.Release();
            }
        }
    }

    /// <summary>The element's canvas is below the showing modal canvas.</summary>
    private bool IsUnderModalLayer(UiElement element)
    {
        if (ModalLayer is null || element.Canvas is not { } canvas || ReferenceEquals(canvas, ModalLayer))
        {
            return false;
        }

        // Canvases are kept in drawing order.
        return _canvases.IndexOf(canvas) < _canvases.IndexOf(ModalLayer);
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, no allocation, and the list is nearly always sorted already.
        for (int i = 1; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) => a.SortingOrder < b.SortingOrder || (a.SortingOrder == b.SortingOrder && a.EnableSerial < b.EnableSerial);

    private void Visit(GameObject go, ScreenRect parentRect, float scale, Canvas canvas, bool isRoot)
    {
        List<Component> list = go.ComponentList;
        ScreenRect rect = parentRect;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is UiRect r && !r.IsDestroyed && !isRoot)
            {
                r.Apply(parentRect, scale);
                rect = r.Rect;
                break;
            }
        }

        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            if (!isRoot && c is Canvas)
            {
                // A nested canvas is a layer of its own.
                return;
            }

            if (c is UiElement element && element.IsActiveAndEnabled)
            {
                element.Place(rect, scale, canvas);
                _elements.Add(element);
                _paintOrder.Add((element, false));
            }
        }

        int overFrom = _elements.Count;

        IReadOnlyList<Transform> children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].GameObject;
            if (child.ActiveInHierarchy && !HasCanvas(child))
            {
                Visit(child, rect, scale, canvas, isRoot: false);
            }
        }

        // Badges such as key caps go over the element's own children (its label).
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is UiElement { PaintsOverChildren: true } element && element.IsActiveAndEnabled && _elements.Count >= overFrom)
            {
                _paintOrder.Add((element, true));
            }
        }
    }

    private static bool HasCanvas(GameObject go)
    {
        List<Component> list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Canvas)
            {
                return true;
            }
        }

        return false;
    }
}
