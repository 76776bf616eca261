using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Timing;

namespace Korvane.Platform.Objects;

/// <summary>
/// A behaviour attached to a scene object. Its configured fields come from scene data; the engine
/// drives it through the lifecycle below. Override only the steps you need: a component that does
/// not override <see cref="Update"/> costs nothing per frame.
/// </summary>
/// <remarks>
/// <para><b>Lifecycle contract.</b> For a component on an object in a live scene:</para>
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the object is first active in the hierarchy (at once for an
/// object that is active when the component is added or the scene goes live; at its first
/// activation for an object created inactive). It runs whether or not the component is enabled.</item>
/// <item><see cref="OnEnable"/>: after <see cref="Awake"/>, and every time the component becomes enabled
/// while its object is active in the hierarchy (enabling the component or activating the object).</item>
/// <item><see cref="Start"/>: once, at the start of the next frame pass after the first
/// <see cref="OnEnable"/>, before the component's first <see cref="FixedUpdate"/> or <see cref="Update"/>;
/// only while enabled (a component disabled before then starts when it is next enabled).</item>
/// <item>Each frame, in this order across all components: <see cref="FixedUpdate"/> for every fixed
/// step due (each followed by the physics step and its trigger and collision events), then
/// <see cref="Update"/>, then the delivery of the engine's events (see <see cref="Events.EventChannel"/>),
/// then timed sequences and scheduled calls, then animation (and its events),
/// then <see cref="LateUpdate"/>. Disabled components and inactive objects get none of these.
/// Components enabled during a pass join from the next pass.</item>
/// <item><see cref="OnDisable"/>: when the component is disabled, or its object (or an ancestor) is
/// deactivated, or it is destroyed while enabled. Deactivating an object also stops every timed
/// sequence hosted on its components; scheduled calls keep their time.</item>
/// <item><see cref="OnDestroy"/>: at the end of the frame in which it (or its object) was destroyed,
/// if <see cref="Awake"/> ran. Its sequences stop and its scheduled calls are cancelled; from then on
/// <see cref="ObjectLiveness.Exists(Component?)"/> is false.</item>
/// </list>
/// <para>Inside any step a component may create, clone, activate, deactivate or destroy objects:
/// new objects join from the next pass, destroyed ones leave at the end of the frame. Components
/// on templates, and on objects of a scene that is still being built, run no step at all.</para>
/// </remarks>
public abstract partial class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    protected Component() => TypeInfo = ComponentTypeInfo.Of(GetType());

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    /// <summary>An enabled component on an object active in the hierarchy gets its per-frame steps.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _gameObject is { ActiveInHierarchy: true } && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    internal GameObject? GameObjectOrNull => _gameObject;

    internal ComponentTypeInfo TypeInfo { get; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>OnEnable ran and OnDisable has not run since.</summary>
    internal bool EnableInEffect { get; set; }

    internal bool QueuedForStart { get; set; }

    internal int UpdateSlot { get; set; } = -1;

    internal int FixedSlot { get; set; } = -1;

    internal int LateSlot { get; set; } = -1;

    internal List<Sequence>? HostedSequences { get; set; }

    internal int ScheduledCount { get; set; }

    // Where the scene's index keeps this component while its object is active in the hierarchy.
    internal Scenes.ComponentBucket? IndexBucket { get; set; }

    internal int IndexSlot { get; set; } = -1;

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component)
        where T : class => GameObject.TryGetComponent(out component);

    public T[] GetComponents<T>()
        where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public void SendMessage(string operation, object? argument = null) => GameObject.SendMessage(operation, argument);

    public void SendMessage<T>(string operation, T argument)
        where T : struct => GameObject.SendMessage(operation, argument);

    // ---- Timed sequences ----

    /// <summary>
    /// Runs <paramref name="routine"/> as a timed sequence hosted on this component: it runs at once up
    /// to its first wait, then resumes when the wait is over (see <see cref="Timing.WaitForSeconds"/> and
    /// its siblings; yielding null waits one frame). The host's deactivation or destruction stops it.
    /// </summary>
    public Sequence StartSequence(IEnumerator routine) => Engine.Current.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence)
    {
        if (sequence is not null && ReferenceEquals(sequence.Host, this))
        {
            sequence.Stop();
        }
    }

    /// <summary>Stops every sequence hosted on this component.</summary>
    public void StopAllSequences()
    {
        if (HostedSequences is null)
        {
            return;
        }

        // Iterate by index: a stopped sequence leaves the list.
        for (int i = HostedSequences.Count - 1; i >= 0; i--)
        {
            if (i < HostedSequences.Count)
            {
                HostedSequences[i].Stop();
            }
        }
    }

    // ---- Scheduled calls ----

    /// <summary>Calls this component's own public or private parameterless operation by name after a delay of game time.</summary>
    public void Schedule(string operation, float delaySeconds) => Engine.Current.Scheduler.Schedule(this, operation, delaySeconds, 0f);

    /// <summary>Calls an operation by name after a delay, then every <paramref name="intervalSeconds"/>.</summary>
    public void ScheduleRepeating(string operation, float delaySeconds, float intervalSeconds)
        => Engine.Current.Scheduler.Schedule(this, operation, delaySeconds, intervalSeconds);

    /// <summary>Cancels every pending call of the named operation on this component.</summary>
    public void CancelScheduled(string operation) => Engine.CurrentOrNull?.Scheduler.Cancel(this, operation);

    public void CancelAllScheduled() => Engine.CurrentOrNull?.Scheduler.Cancel(this, null);

    public bool IsScheduled(string operation) => Engine.CurrentOrNull?.Scheduler.IsPending(this, operation) ?? false;

    public bool IsScheduled() => ScheduledCount > 0;

    // ---- Objects ----

    public static void Destroy(GameObject? obj, float delaySeconds = 0f)
    {
        if (obj is not null)
        {
            Lifecycle.Destroy(obj, delaySeconds);
        }
    }

    public static void Destroy(Component? component)
    {
        if (component is not null)
        {
            Lifecycle.Destroy(component);
        }
    }

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
        => original.Clone(position, rotation, parent);

    public static GameObject Instantiate(GameObject original, Transform? parent = null) => original.Clone(parent);

    public override string ToString() => _gameObject is null ? GetType().Name : $"{_gameObject.Name} ({GetType().Name})";

    // ---- Lifecycle steps ----

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>Called on a fresh clone after its fields were copied and remapped, before its lifecycle starts.</summary>
    protected internal virtual void OnCloned(Component original)
    {
    }

    internal void AttachTo(GameObject owner) => _gameObject = owner;

    /// <summary>A field-for-field copy with the engine's bookkeeping reset, detached from any object.</summary>
    internal Component CopyForClone()
    {
        var copy = (Component)MemberwiseClone();
        copy._gameObject = null;
        copy.Awoken = false;
        copy.Started = false;
        copy.EnableInEffect = false;
        copy.QueuedForStart = false;
        copy.UpdateSlot = -1;
        copy.FixedSlot = -1;
        copy.LateSlot = -1;
        copy.HostedSequences = null;
        copy.ScheduledCount = 0;
        copy.IndexBucket = null;
        copy.IndexSlot = -1;
        copy.IsDestroyed = false;
        return copy;
    }

    internal void DetachFromObject() => _gameObject = null;

    internal void SetEnabledSilently(bool value) => _enabled = value;

    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeFixedUpdate() => FixedUpdate();

    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeOnDestroy() => OnDestroy();
}
