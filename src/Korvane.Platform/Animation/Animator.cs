using Korvane.Platform.Diagnostics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: the time scale applies, 0 freezes.</summary>
    Normal,

    /// <summary>Real time: keeps playing while the game is paused (menus).</summary>
    UnscaledTime,
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object's parts. Each frame, in the engine's
/// animation phase (after the frame update and sequences, before the after-frame update), every
/// layer takes at most one transition, moves its state on by the frame time × <see cref="Speed"/>
/// × the state's speed, fires the clip events it passed (each exactly once, in time order, also
/// across loop wraps and long frames), and then the layers' poses are blended and written to the
/// parts. Tracks are bound to the parts by path once, on first use (see <see cref="Rebind"/>).
/// A part that no playing state drives keeps whatever pose it has, so scripts may move it.
/// Deactivating the object resets states and parameters unless <see cref="KeepStateOnDisable"/>.
/// Far from the camera or out of its view, the pose is written only every
/// <see cref="UpdateInterval"/> frames (see <see cref="AnimationSystem"/>); states, transitions and
/// events still move every frame, so events fire on their frames wherever the animator is.
/// </summary>
public sealed class Animator : Component
{
    [NonCloned]
    private AnimatorRuntime? _runtime;

    [NonCloned]
    private AnimationSystem? _system;

    private AnimatorController? _controller;

    /// <summary>Raised when a non-looping state reaches its end: (animator, layer, state name).</summary>
    public event Action<Animator, int, string>? StateFinished;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (!ReferenceEquals(_controller, value))
            {
                _controller = value;
                _runtime = null;
            }
        }
    }

    /// <summary>Playback speed multiplier of every layer (0 holds the pose).</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; }

    public bool KeepStateOnDisable { get; set; }

    /// <summary>Pose every frame wherever it is: for a model whose parts game logic reads (an aim, a muzzle) even out of view.</summary>
    public bool AlwaysFullRate { get; set; }

    /// <summary>Frames between pose writes, as the animation system chose it this frame (1 = every frame).</summary>
    public int UpdateInterval { get; internal set; } = 1;

    /// <summary>Its turn among animators at a reduced rate, so they do not all pose on the same frame.</summary>
    [NonCloned]
    internal int Phase;

    /// <summary>Poses on its next step whatever its turn (just enabled).</summary>
    [NonCloned]
    internal bool PoseDue;

    [NonCloned]
    private Rendering.Renderer[]? _shownBy;

    public int LayerCount => _controller?.Layers.Count ?? 0;

    internal AnimationSystem? System
    {
        get => _system;
        set => _system = value;
    }

    internal int SystemSlot { get; set; }

    public void SetTrigger(string name) => Runtime?.SetParameter(name, 1f, AnimatorParameterType.Trigger);

    public void ResetTrigger(string name) => Runtime?.SetParameter(name, 0f, AnimatorParameterType.Trigger);

    public void SetBool(string name, bool value) => Runtime?.SetParameter(name, value ? 1f : 0f, AnimatorParameterType.Bool);

    public bool GetBool(string name) => Runtime?.GetParameter(name) is > 0f or < 0f;

    /// <summary>True while a trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(string name) => GetBool(name);

    public void SetFloat(string name, float value) => Runtime?.SetParameter(name, value, AnimatorParameterType.Float);

    public float GetFloat(string name) => Runtime?.GetParameter(name) ?? 0f;

    public void SetInteger(string name, int value) => Runtime?.SetParameter(name, value, AnimatorParameterType.Int);

    public int GetInteger(string name) => (int)(Runtime?.GetParameter(name) ?? 0f);

    public void SetLayerWeight(int layer, float weight)
    {
        AnimatorRuntime? rt = Runtime;
        if (rt is not null && (uint)layer < (uint)rt.Layers.Length)
        {
            rt.Layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
        }
    }

    public float GetLayerWeight(int layer)
    {
        AnimatorRuntime? rt = Runtime;
        return rt is not null && (uint)layer < (uint)rt.Layers.Length ? rt.Layers[layer].Weight : 0f;
    }

    public int GetLayerIndex(string layerName)
    {
        if (_controller is null)
        {
            return -1;
        }

        for (int i = 0; i < _controller.Layers.Count; i++)
        {
            if (_controller.Layers[i].Name == layerName)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Switches to the named state at once, from <paramref name="normalizedTime"/> (0 = the start;
    /// a state already playing restarts). <paramref name="layer"/> −1 searches every layer.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Go(stateName, layer, normalizedTime, 0f);

    /// <summary>Switches to the named state, blending from the current pose over <paramref name="durationSeconds"/>.</summary>
    public void CrossFade(string stateName, float durationSeconds, int layer = -1, float normalizedTime = 0f)
        => Go(stateName, layer, normalizedTime, MathF.Max(0f, durationSeconds));

    public bool IsInState(string stateName, int layer = 0) => GetCurrentStateName(layer) == stateName;

    /// <summary>The current state of a layer (the one being blended in, during a cross-fade); null when none.</summary>
    public string? GetCurrentStateName(int layer = 0)
    {
        AnimatorRuntime? rt = Runtime;
        if (rt is null || (uint)layer >= (uint)rt.Layers.Length)
        {
            return null;
        }

        int s = rt.Layers[layer].State;
        return s < 0 ? null : _controller!.Layers[layer].States[s].Name;
    }

    /// <summary>Time in the current state over its length: 0..1 in the first pass, above 1 after (whole part = loops done).</summary>
    public float GetCurrentStateNormalizedTime(int layer = 0)
    {
        AnimatorRuntime? rt = Runtime;
        return rt is not null && (uint)layer < (uint)rt.Layers.Length ? (float)rt.NormalizedTime(layer) : 0f;
    }

    public bool IsInTransition(int layer = 0)
    {
        AnimatorRuntime? rt = Runtime;
        return rt is not null && (uint)layer < (uint)rt.Layers.Length && rt.Layers[layer].Previous >= 0;
    }

    /// <summary>Binds the tracks to the parts again (after parts were added, renamed or replaced).</summary>
    public void Rebind()
    {
        _runtime?.Unbind();
        _shownBy = null;
    }

    /// <summary>Whether a clip of the controller shows or hides parts (then it poses every frame).</summary>
    internal bool DrivesActivation => Runtime?.DrivesActivation ?? false;

    /// <summary>The renderers of its model (its object and children), found once.</summary>
    internal Rendering.Renderer[] ShownBy => _shownBy ??= GameObject.GetComponentsInChildren<Rendering.Renderer>(includeInactive: true);

    internal AnimatorRuntime? Runtime
    {
        get
        {
            if (_runtime is null && _controller is not null)
            {
                _runtime = new AnimatorRuntime(this, _controller);
            }

            return _runtime;
        }
    }

    /// <summary>One animation step of this animator; <paramref name="scaledDelta"/> is the frame's game time; the pose is written when <paramref name="pose"/>.</summary>
    internal void Step(float scaledDelta, float realDelta, bool pose = true)
    {
        AnimatorRuntime? rt = Runtime;
        if (rt is null)
        {
            return;
        }

        float dt = (UpdateMode == AnimatorUpdateMode.UnscaledTime ? realDelta : scaledDelta) * Speed;
        rt.Step(dt, pose);
    }

    internal void RaiseStateFinished(int layer, string state) => StateFinished?.Invoke(this, layer, state);

    // The runtime is made and bound to the parts with the object (a pooled one wakes during a load),
    // not in its first playing frame.
    protected override void Awake() => Runtime?.EnsureBound();

    // A clone is complete when made (a pool's stock, while a scene loads): its renderers are found
    // then, not in the first frame that asks where it is seen.
    protected internal override void OnCloned(Component original) => _shownBy = GameObject.GetComponentsInChildren<Rendering.Renderer>(includeInactive: true);

    protected override void OnEnable()
    {
        if (_runtime is { ResetPending: true })
        {
            _runtime.ResetStates();
        }

        Engine.Current.GetSystem<AnimationSystem>().Register(this);
    }

    protected override void OnDisable()
    {
        _system?.Unregister(this);
        if (_runtime is not null && !GameObject.ActiveInHierarchy && !KeepStateOnDisable)
        {
            _runtime.ResetPending = true;
        }
    }

    private void Go(string stateName, int layer, float normalizedTime, float fade)
    {
        AnimatorRuntime? rt = Runtime;
        if (rt is null)
        {
            return;
        }

        AnimatorController controller = _controller!;
        int first = layer < 0 ? 0 : layer;
        int last = layer < 0 ? controller.Layers.Count - 1 : Math.Min(layer, controller.Layers.Count - 1);
        for (int l = first; l <= last; l++)
        {
            int s = controller.Layers[l].IndexOf(stateName);
            if (s >= 0)
            {
                rt.Enter(l, s, fade, normalizedTime);
                return;
            }
        }

        Log.Warn($"{this}: no animation state '{stateName}' in {controller.Name}");
    }
}
