using Korvane.Platform.Objects;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Input;

/// <summary>
/// A set of on-screen controls switched together with their bindings: disabling the rig locks
/// every control below its object (and those in <see cref="Controls"/>) and mutes the virtual
/// axes and buttons they feed, keyboard and gamepad included, until it is enabled again. Hiding
/// the rig's object only hides the controls; the keys keep working.
/// </summary>
public sealed class ControlRig : Component
{
    /// <summary>Controls outside the rig's object that belong to it.</summary>
    public List<UiControl> Controls = new();

    /// <summary>Extra axes and buttons muted with the rig, besides those its controls feed.</summary>
    public List<string> Bindings = new();

    public bool MuteBindings = true;

    [NonCloned]
    private List<UiControl>? _locked;

    [NonCloned]
    private List<string>? _muted;

    public bool IsLocked => _locked is not null;

    protected override void OnEnable() => Release();

    protected override void OnDisable()
    {
        // Only an explicit disable locks; a hidden object keeps its keys.
        if (GameObject.ActiveInHierarchy && !IsDestroyed)
        {
            Engage();
        }
    }

    protected override void OnDestroy() => Release();

    private void Engage()
    {
        if (_locked is not null)
        {
            return;
        }

        _locked = new List<UiControl>(GetComponentsInChildren<UiControl>(includeInactive: true));
        foreach (var c in Controls)
        {
            if (c.Exists() && !_locked.Contains(c))
            {
                _locked.Add(c);
            }
        }

        _muted = new List<string>(Bindings);
        foreach (var c in _locked)
        {
            c.Lock();
            switch (c)
            {
                case Joystick j:
                    AddName(j.HorizontalAxis);
                    AddName(j.VerticalAxis);
                    break;
                case TouchPad p:
                    AddName(p.HorizontalAxis);
                    AddName(p.VerticalAxis);
                    break;
                case OnScreenButton b:
                    AddName(b.ButtonName);
                    break;
            }
        }

        if (MuteBindings && Hosting.Engine.CurrentOrNull is { } engine)
        {
            InputSystem input = engine.GetSystem<InputSystem>();
            foreach (var name in _muted)
            {
                input.Mute(name);
            }
        }
        else
        {
            _muted.Clear();
        }
    }

    private void Release()
    {
        if (_locked is null)
        {
            return;
        }

        foreach (var c in _locked)
        {
            c.Unlock();
        }

        if (_muted is not null && Hosting.Engine.CurrentOrNull is { } engine)
        {
            InputSystem input = engine.GetSystem<InputSystem>();
            foreach (var name in _muted)
            {
                input.Unmute(name);
            }
        }

        _locked = null;
        _muted = null;
    }

    private void AddName(string name)
    {
        if (!string.IsNullOrEmpty(name) && !_muted!.Contains(name))
        {
            _muted.Add(name);
        }
    }
}
