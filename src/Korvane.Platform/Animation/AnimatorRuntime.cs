using System.Numerics;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Animation;

/// <summary>Where one layer of an animator is.</summary>
internal struct LayerState
{
    public int State;

    /// <summary>Seconds in the current state, not wrapped (normalized time = Time / length).</summary>
    public double Time;

    /// <summary>Event cursor: seconds into the current pass of the clip; events before it have fired.</summary>
    public double Local;

    /// <summary>An event exactly at <see cref="Local"/> is still due (just entered, or just wrapped).</summary>
    public bool AtCursor;

    /// <summary>A non-looping state's events are all fired.</summary>
    public bool EventsDone;

    public bool FinishedRaised;

    /// <summary>The state being blended out (−1 when none).</summary>
    public int Previous;

    public double PreviousTime;
    public float FadeElapsed;
    public float FadeDuration;
    public float Weight;

    /// <summary>Changes on every state entry, so event handlers that switch state stop the old state's events.</summary>
    public int Generation;
}

internal enum BindKind
{
    Position,
    Rotation,
    Scale,
    Active,
}

internal struct Binding
{
    public Transform Target;
    public BindKind Kind;
    public Vector4 Rest;
}

/// <summary>
/// The per-animator side of a shared controller: layer states, parameter values, and the tracks'
/// bindings to this animator's own parts. Everything is sized once, so a step allocates nothing.
/// </summary>
internal sealed class AnimatorRuntime
{
    private readonly Animator _owner;
    private readonly AnimatorController _controller;
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly int[][] _anyTargets;
    private readonly int[][][] _stateTargets;
    private float[] _values = new float[8];
    private AnimatorParameterType[] _types = new AnimatorParameterType[8];
    private int _parameterCount;

    private bool _bound;
    private Binding[] _bindings = [];
    private int[][][] _trackMap = [];
    private Vector4[] _acc = [];
    private Vector4[] _sum = [];
    private float[] _sumWeight = [];
    private bool[] _touched = [];
    private bool _drivesActivation;

    public AnimatorRuntime(Animator owner, AnimatorController controller)
    {
        _owner = owner;
        _controller = controller;
        int layerCount = controller.Layers.Count;
        Layers = new LayerState[layerCount];
        _anyTargets = new int[layerCount][];
        _stateTargets = new int[layerCount][][];
        foreach (var p in controller.Parameters)
        {
            Declare(p.Name, p.Type);
        }

        for (int l = 0; l < layerCount; l++)
        {
            AnimatorLayer layer = controller.Layers[l];
            _anyTargets[l] = Targets(layer, layer.AnyStateTransitions);
            _stateTargets[l] = new int[layer.States.Count][];
            for (int s = 0; s < layer.States.Count; s++)
            {
                _stateTargets[l][s] = Targets(layer, layer.States[s].Transitions);
            }
        }

        ResetStates();
    }

    public LayerState[] Layers { get; }

    public bool ResetPending { get; set; }

    public void Unbind() => _bound = false;

    /// <summary>Finds the animated parts now (else the first step does).</summary>
    public void EnsureBound()
    {
        if (!_bound)
        {
            Bind();
        }
    }

    public void ResetStates()
    {
        ResetPending = false;
        for (int l = 0; l < Layers.Length; l++)
        {
            AnimatorLayer layer = _controller.Layers[l];
            int generation = Layers[l].Generation + 1;
            Layers[l] = new LayerState
            {
                State = layer.DefaultIndex,
                Previous = -1,
                Weight = l == 0 ? 1f : layer.DefaultWeight,
                Generation = generation,
                AtCursor = true,
            };
        }

        for (int i = 0; i < _parameterCount; i++)
        {
            _values[i] = 0f;
        }

        // By index: an interface's enumerator is an object, and a pooled animator resets at every use.
        IReadOnlyList<AnimatorParameter> parameters = _controller.Parameters;
        for (int i = 0; i < parameters.Count; i++)
        {
            _values[_parameterIndex[parameters[i].Name]] = parameters[i].DefaultValue;
        }
    }

    // ---- Parameters ----

    public void SetParameter(string name, float value, AnimatorParameterType type)
    {
        int i = Declare(name, type);
        _types[i] = type;
        _values[i] = type == AnimatorParameterType.Int ? MathF.Round(value) : value;
    }

    public float GetParameter(string name) => _parameterIndex.TryGetValue(name, out int i) ? _values[i] : 0f;

    // ---- States ----

    public double NormalizedTime(int layer)
    {
        ref LayerState ls = ref Layers[layer];
        if (ls.State < 0)
        {
            return 0;
        }

        float length = StateAt(layer, ls.State).Length;
        return length > 0f ? ls.Time / length : 1.0;
    }

    public void Enter(int layer, int state, float fade, float normalizedTime)
    {
        ref LayerState ls = ref Layers[layer];
        if (fade > 0f && ls.State >= 0)
        {
            ls.Previous = ls.State;
            ls.PreviousTime = ls.Time;
            ls.FadeElapsed = 0f;
            ls.FadeDuration = fade;
        }
        else
        {
            ls.Previous = -1;
        }

        AnimatorState st = StateAt(layer, state);
        float length = st.Length;
        double nt = Math.Max(0.0, normalizedTime);
        ls.State = state;
        ls.Time = nt * length;
        ls.FinishedRaised = false;
        ls.AtCursor = true;
        ls.Generation++;
        if (length <= 0f)
        {
            ls.Local = 0;
            ls.EventsDone = false;
        }
        else if (st.Loops)
        {
            ls.Local = (nt - Math.Floor(nt)) * length;
            ls.EventsDone = false;
        }
        else
        {
            ls.Local = Math.Min(nt, 1.0) * length;
            ls.EventsDone = nt >= 1.0;
        }
    }

    /// <summary>
    /// One frame: per layer a transition, time, events; then, when <paramref name="pose"/>, the
    /// blended pose is written (an animator updated at a lower rate skips only that).
    /// </summary>
    public void Step(float dt, bool pose = true)
    {
        if (!_bound)
        {
            Bind();
            pose = true;
        }

        if (dt < 0f)
        {
            dt = 0f;
        }

        for (int l = 0; l < Layers.Length; l++)
        {
            StepLayer(l, dt);
            if (!_owner.IsActiveAndEnabled || ResetPending)
            {
                // An event switched the animator off: it does not pose this frame.
                return;
            }
        }

        if (pose)
        {
            ApplyPose();
        }
    }

    /// <summary>Whether a clip shows or hides parts: such animators pose every frame, since game logic reads what is active.</summary>
    public bool DrivesActivation
    {
        get
        {
            if (!_bound)
            {
                Bind();
            }

            return _drivesActivation;
        }
    }

    private static float SampleTime(AnimatorState state, double time)
    {
        float length = state.Length;
        if (length <= 0f)
        {
            return 0f;
        }

        return state.Loops ? (float)(time % length) : (float)Math.Min(time, length);
    }

    private static Vector4 Blend(BindKind kind, Vector4 a, Vector4 b, float w)
    {
        if (w >= 1f)
        {
            return b;
        }

        if (kind == BindKind.Rotation)
        {
            return AnimationMath.ToVector(Quaternion.Slerp(AnimationMath.ToQuaternion(a), AnimationMath.ToQuaternion(b), w));
        }

        return Vector4.Lerp(a, b, w);
    }

    private static int[] Targets(AnimatorLayer layer, IReadOnlyList<AnimatorTransition> transitions)
    {
        var targets = new int[transitions.Count];
        for (int i = 0; i < targets.Length; i++)
        {
            targets[i] = layer.IndexOf(transitions[i].To);
        }

        return targets;
    }

    private AnimatorState StateAt(int layer, int state) => _controller.Layers[layer].States[state];

    private int Declare(string name, AnimatorParameterType type)
    {
        if (_parameterIndex.TryGetValue(name, out int i))
        {
            return i;
        }

        if (_parameterCount == _values.Length)
        {
            Array.Resize(ref _values, _parameterCount * 2);
            Array.Resize(ref _types, _parameterCount * 2);
        }

        i = _parameterCount++;
        _parameterIndex.Add(name, i);
        _types[i] = type;
        _values[i] = 0f;
        return i;
    }

    private void StepLayer(int l, float dt)
    {
        if (Layers[l].State < 0)
        {
            return;
        }

        TryTransition(l);
        ref LayerState ls = ref Layers[l];
        AnimatorState st = StateAt(l, ls.State);
        if (ls.Previous >= 0)
        {
            ls.PreviousTime += dt * MathF.Max(0f, StateAt(l, ls.Previous).Speed);
            ls.FadeElapsed += dt;
            if (ls.FadeElapsed >= ls.FadeDuration)
            {
                ls.Previous = -1;
            }
        }

        double d = dt * MathF.Max(0f, st.Speed);
        ls.Time += d;
        int generation = ls.Generation;
        if (!FireEvents(l, st, d, generation))
        {
            return;
        }

        ls = ref Layers[l];
        if (!st.Loops && !ls.FinishedRaised && ls.Time >= st.Length)
        {
            ls.FinishedRaised = true;
            _owner.RaiseStateFinished(l, st.Name);
        }
    }

    /// <summary>
    /// Fires the events reached over <paramref name="d"/> seconds: those in (cursor, cursor + d], plus
    /// one exactly at the cursor when the state was just entered or wrapped. False when a handler
    /// changed the state or switched the animator off.
    /// </summary>
    private bool FireEvents(int l, AnimatorState st, double d, int generation)
    {
        ref LayerState ls = ref Layers[l];
        if (ls.EventsDone || d <= 0)
        {
            return true;
        }

        AnimationClip? clip = st.Clip;
        float length = st.Length;
        if (length <= 0f)
        {
            // An instant clip: its events fire once, on the first step in the state.
            ls.EventsDone = true;
            return clip is null || Fire(l, clip, 0, double.MaxValue, fromInclusive: true, generation);
        }

        double remaining = d;
        for (int guard = 0; guard < 256; guard++)
        {
            bool fromInclusive = ls.AtCursor;
            ls.AtCursor = false;
            double from = ls.Local;
            double space = length - from;
            if (remaining < space)
            {
                ls.Local += remaining;
                return clip is null || Fire(l, clip, from, ls.Local, fromInclusive, generation);
            }

            remaining -= space;
            if (st.Loops)
            {
                // The wrap point is both this pass's end and the next pass's start.
                ls.Local = 0;
                ls.AtCursor = true;
            }
            else
            {
                ls.Local = length;
                ls.EventsDone = true;
            }

            if (clip is not null && !Fire(l, clip, from, length, fromInclusive, generation))
            {
                return false;
            }

            ls = ref Layers[l];
            if (!st.Loops)
            {
                return true;
            }
        }

        // Absurdly long step for a tiny loop: drop the rest rather than stall the frame.
        ls.Local = remaining % length;
        return true;
    }

    private bool Fire(int l, AnimationClip clip, double from, double to, bool fromInclusive, int generation)
    {
        ReadOnlySpan<AnimationEvent> events = clip.Events;
        for (int i = 0; i < events.Length; i++)
        {
            float t = events[i].Time;
            if (t < from || (!fromInclusive && t <= from))
            {
                continue;
            }

            if (t > to)
            {
                break;
            }

            Messaging.Send(_owner.GameObject, events[i].Operation, events[i].Argument);
            if (Layers[l].Generation != generation || !_owner.IsActiveAndEnabled || ResetPending)
            {
                return false;
            }
        }

        return true;
    }

    private void TryTransition(int l)
    {
        ref LayerState ls = ref Layers[l];
        AnimatorLayer layer = _controller.Layers[l];
        double normalized = NormalizedTime(l);
        int[] any = _anyTargets[l];
        for (int i = 0; i < any.Length; i++)
        {
            AnimatorTransition t = layer.AnyStateTransitions[i];
            if (any[i] >= 0 && (any[i] != ls.State || t.CanTransitionToSelf) && Holds(t, normalized))
            {
                Take(l, t, any[i]);
                return;
            }
        }

        int[] own = _stateTargets[l][ls.State];
        IReadOnlyList<AnimatorTransition> transitions = layer.States[ls.State].Transitions;
        for (int i = 0; i < own.Length; i++)
        {
            if (own[i] >= 0 && Holds(transitions[i], normalized))
            {
                Take(l, transitions[i], own[i]);
                return;
            }
        }
    }

    private bool Holds(AnimatorTransition t, double normalized)
    {
        IReadOnlyList<AnimatorCondition> conditions = t.Conditions;

        // A transition with nothing to wait for leaves at the end of the state.
        float? exit = t.ExitTime ?? (conditions.Count == 0 ? 1f : null);
        if (exit is { } e && normalized < e - 1e-6)
        {
            return false;
        }

        for (int i = 0; i < conditions.Count; i++)
        {
            AnimatorCondition c = conditions[i];
            float v = GetParameter(c.Parameter);
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    private void Take(int l, AnimatorTransition t, int target)
    {
        // Triggers are used up by the transition that tested them.
        IReadOnlyList<AnimatorCondition> conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            if (_parameterIndex.TryGetValue(conditions[i].Parameter, out int p) && _types[p] == AnimatorParameterType.Trigger)
            {
                _values[p] = 0f;
            }
        }

        Enter(l, target, t.Duration, 0f);
    }

    // ---- Pose ----

    // What the clips' events call is resolved with the binding, while the object loads, not in the
    // frame an event first fires (resolving an operation of a class costs kilobytes).
    private void PrepareEvents(AnimationClip? clip)
    {
        ReadOnlySpan<AnimationEvent> events = clip is null ? default : clip.Events;
        for (int i = 0; i < events.Length; i++)
        {
            Messaging.PrepareMessage(_owner.GameObject, events[i].Operation, events[i].Argument?.GetType());
        }
    }

    private void Bind()
    {
        _bound = true;
        var index = new Dictionary<(Transform, BindKind), int>();
        var bindings = new List<Binding>();
        Transform root = _owner.Transform;
        _trackMap = new int[Layers.Length][][];
        for (int l = 0; l < Layers.Length; l++)
        {
            IReadOnlyList<AnimatorState> states = _controller.Layers[l].States;
            _trackMap[l] = new int[states.Count][];
            for (int s = 0; s < states.Count; s++)
            {
                IReadOnlyList<AnimationTrack> tracks = (IReadOnlyList<AnimationTrack>?)states[s].Clip?.Tracks ?? [];
                var map = new int[tracks.Count];
                for (int i = 0; i < map.Length; i++)
                {
                    Transform? target = tracks[i].Path.Length == 0 ? root : root.Find(tracks[i].Path);
                    if (target is null)
                    {
                        map[i] = -1;
                        continue;
                    }

                    BindKind kind = KindOf(tracks[i].Property);
                    if (!index.TryGetValue((target, kind), out int b))
                    {
                        b = bindings.Count;
                        index.Add((target, kind), b);
                        bindings.Add(new Binding { Target = target, Kind = kind, Rest = Read(target, kind) });
                    }

                    map[i] = b;
                }

                _trackMap[l][s] = map;
                PrepareEvents(states[s].Clip);
            }
        }

        _bindings = bindings.ToArray();
        _drivesActivation = bindings.Exists(static b => b.Kind == BindKind.Active);
        _acc = new Vector4[_bindings.Length];
        _sum = new Vector4[_bindings.Length];
        _sumWeight = new float[_bindings.Length];
        _touched = new bool[_bindings.Length];
    }

    private static BindKind KindOf(TrackProperty p) => p switch
    {
        TrackProperty.Position => BindKind.Position,
        TrackProperty.Rotation or TrackProperty.EulerRotation => BindKind.Rotation,
        TrackProperty.Scale => BindKind.Scale,
        _ => BindKind.Active,
    };

    private static Vector4 Read(Transform t, BindKind kind) => kind switch
    {
        BindKind.Position => new Vector4(t.LocalPosition, 0f),
        BindKind.Rotation => AnimationMath.ToVector(t.LocalRotation),
        BindKind.Scale => new Vector4(t.LocalScale, 0f),
        _ => new Vector4(t.GameObject.ActiveSelf ? 1f : 0f, 0f, 0f, 0f),
    };

    private void ApplyPose()
    {
        int n = _bindings.Length;
        if (n == 0)
        {
            return;
        }

        Array.Clear(_touched);
        for (int l = 0; l < Layers.Length; l++)
        {
            ref LayerState ls = ref Layers[l];
            float w = l == 0 ? 1f : ls.Weight;
            if (w <= 0f || ls.State < 0)
            {
                continue;
            }

            Array.Clear(_sum);
            Array.Clear(_sumWeight);
            if (ls.Previous >= 0 && ls.FadeDuration > 0f)
            {
                float f = Math.Clamp(ls.FadeElapsed / ls.FadeDuration, 0f, 1f);
                Accumulate(l, ls.Previous, ls.PreviousTime, 1f - f);
                Accumulate(l, ls.State, ls.Time, f);
            }
            else
            {
                Accumulate(l, ls.State, ls.Time, 1f);
            }

            for (int b = 0; b < n; b++)
            {
                float sw = _sumWeight[b];
                if (sw <= 0f)
                {
                    continue;
                }

                BindKind kind = _bindings[b].Kind;
                Vector4 below = _touched[b] ? _acc[b] : _bindings[b].Rest;
                Vector4 layerValue = _sum[b];
                if (sw < 1f)
                {
                    // Part of the layer's weight is missing (a part driven by only one side of a fade): fill it from below.
                    layerValue += Align(kind, layerValue, below) * (1f - sw);
                }

                if (kind == BindKind.Rotation)
                {
                    layerValue = Vector4.Normalize(layerValue);
                }

                _acc[b] = Blend(kind, below, layerValue, w);
                _touched[b] = true;
            }
        }

        for (int b = 0; b < n; b++)
        {
            if (_touched[b])
            {
                Write(ref _bindings[b], _acc[b]);
            }
        }
    }

    private void Accumulate(int l, int s, double time, float weight)
    {
        if (weight <= 0f)
        {
            return;
        }

        AnimatorState state = StateAt(l, s);
        AnimationClip? clip = state.Clip;
        if (clip is null)
        {
            return;
        }

        float t = SampleTime(state, time);
        int[] map = _trackMap[l][s];
        IReadOnlyList<AnimationTrack> tracks = clip.Tracks;
        int count = Math.Min(map.Length, tracks.Count);
        for (int i = 0; i < count; i++)
        {
            int b = map[i];
            if (b < 0)
            {
                continue;
            }

            AnimationTrack track = tracks[i];
            Vector4 v = track.Evaluate(t);
            if (track.Property == TrackProperty.EulerRotation)
            {
                v = AnimationMath.EulerToVector(v);
            }

            BindKind kind = _bindings[b].Kind;
            if (kind == BindKind.Rotation)
            {
                v = Align(kind, v, _sumWeight[b] > 0f ? _sum[b] : _bindings[b].Rest);
            }

            _sum[b] += v * weight;
            _sumWeight[b] += weight;
        }
    }

    /// <summary>Quaternions q and −q are one rotation; sums need them on the same side.</summary>
    private static Vector4 Align(BindKind kind, Vector4 v, Vector4 reference)
        => kind == BindKind.Rotation && Vector4.Dot(v, reference) < 0f ? -v : v;

    private static void Write(ref Binding binding, Vector4 v)
    {
        Transform t = binding.Target;
        if (!t.Exists())
        {
            return;
        }

        switch (binding.Kind)
        {
            case BindKind.Position:
                t.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case BindKind.Rotation:
                t.LocalRotation = Quaternion.Normalize(AnimationMath.ToQuaternion(v));
                break;
            case BindKind.Scale:
                t.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            default:
                bool active = v.X > 0.5f;
                if (t.GameObject.ActiveSelf != active)
                {
                    t.GameObject.SetActive(active);
                }

                break;
        }
    }
}
