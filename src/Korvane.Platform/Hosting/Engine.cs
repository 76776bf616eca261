using Korvane.Platform.Diagnostics;
using Korvane.Platform.Events;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Platform.Settings;
using Korvane.Platform.Timing;

namespace Korvane.Platform.Hosting;

/// <summary>What an engine is made with.</summary>
public sealed class EngineOptions
{
    public SceneCatalog Scenes { get; init; } = new();

    public IFrameClock Clock { get; init; } = new FixedFrameClock();

    public SettingsStore? Settings { get; init; }

    /// <summary>Where the game keeps its files (settings, log, analytics); null for runs that keep nothing.</summary>
    public string? DataDirectory { get; init; }

    public int Seed { get; init; }

    /// <summary>Nobody can answer a prompt (a headless run without a script): dialogs that wait for a player go on without one.</summary>
    public bool Unattended { get; init; }

    /// <summary>Tests want a failing component to fail the test; the game logs it and goes on.</summary>
    public bool RethrowComponentExceptions { get; init; }

    /// <summary>Real seconds of scene building per frame during asynchronous loads (0: one chunk a frame).</summary>
    public double SceneBuildBudgetSeconds { get; init; }

    /// <summary>
    /// Most fixed steps one frame may run to catch up. A frame advances at most
    /// <see cref="GameClock.MaximumDeltaTime"/> of game time (five steps of 0.02 s), so this only
    /// bites when the fixed step is made much shorter.
    /// </summary>
    public int MaxFixedStepsPerFrame { get; init; } = 16;

    public float FixedDeltaTime { get; init; } = 0.02f;
}

/// <summary>
/// One running game: its clock, scenes, components, sequences, scheduled calls, event channel and
/// platform systems. The frame (see <see cref="RunFrame()"/>) goes: input, start of newly enabled
/// components, fixed steps (each: fixed update, physics step with its contact events), frame update,
/// delivery of the events on <see cref="Events"/>, sequences and scheduled calls, animation,
/// after-frame update, drawing, then the end of the frame: pending destructions and a completed scene
/// switch. The engine is single-threaded; it is current on the thread that made it.
/// </summary>
/// <remarks>
/// <para><b>State of a running game lives here.</b> Everything that belongs to one running game is
/// reached through its engine: the settings store (<see cref="Settings"/>, behind the static
/// <see cref="StoredSettings"/>), the seeded generator (<see cref="Random"/>, behind
/// <see cref="GameRandom"/>), the screen size (<see cref="Screen"/>, behind <see cref="Graphics"/>),
/// the event channel, the systems, and the kits' own state (<see cref="GetService{T}"/>). Static
/// facades forward to <see cref="Current"/>'s instance, so two engines (two tests side by side, or a
/// restart) never see each other's state; process-wide statics hold immutable data only (tables,
/// caches of what a type is) and resources the process has once (the window, the log).</para>
/// <para><b>Why events are delivered after the frame update.</b> What publishes events is mostly
/// game logic reacting to hits, triggers and input, which runs in the fixed steps and the frame
/// update; delivering right after them handles all of it in the same frame, and what the handlers
/// start (sequences, scheduled calls, animation triggers) still runs in this frame's later phases,
/// so its effect is drawn at once.</para>
/// </remarks>
public sealed class Engine : IDisposable
{
    [ThreadStatic]
    private static Engine? _current;

    private readonly List<EngineSystem> _systems = new();

    // Phases walk this copy, so a system added during a phase joins from the next phase instead
    // of shifting the walk (running a neighbour twice or skipping one).
    private EngineSystem[] _phaseSystems = [];
    private readonly Dictionary<Type, EngineSystem> _systemsByType = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<object> _destroyQueue = new();
    private readonly List<(GameObject Obj, double Due)> _delayed = new();
    private readonly IFrameClock _frameClock;
    private readonly int _maxFixedSteps;
    private bool _disposed;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        _frameClock = options.Clock;
        _maxFixedSteps = Math.Max(1, options.MaxFixedStepsPerFrame);
        RethrowComponentExceptions = options.RethrowComponentExceptions;
        Clock = new GameClock { FixedDeltaTime = options.FixedDeltaTime };
        Components = new ComponentRegistry(this);
        Sequences = new SequenceRunner(this);
        Scheduler = new CallScheduler(this);
        Settings = options.Settings ?? SettingsStore.InMemory();
        DataDirectory = options.DataDirectory;
        Unattended = options.Unattended;
        Events = new EventChannel(this);
        Random = new SeededRandom(options.Seed);
        Scenes = new SceneDirector(this, options.Scenes) { BuildBudgetSeconds = options.SceneBuildBudgetSeconds };
        MakeCurrent();
    }

    /// <summary>The engine running on this thread.</summary>
    public static Engine Current => _current ?? throw new InvalidOperationException("No engine is running on this thread.");

    public static Engine? CurrentOrNull => _current;

    public GameClock Clock { get; }

    public SceneDirector Scenes { get; }

    /// <summary>The stored settings of this run (what <see cref="StoredSettings"/> reaches).</summary>
    public SettingsStore Settings { get; }

    /// <summary>The one seeded generator of this run (what <see cref="GameRandom"/> reaches).</summary>
    public SeededRandom Random { get; }

    /// <summary>The drawable size of this run's window, or the reference size headless.</summary>
    public Screen Screen { get; } = new();

    /// <summary>Typed events between components, delivered once a frame after the frame update.</summary>
    public EventChannel Events { get; }

    public string? DataDirectory { get; }

    /// <summary>See <see cref="EngineOptions.Unattended"/>.</summary>
    public bool Unattended { get; }

    public SequenceRunner Sequences { get; }

    public CallScheduler Scheduler { get; }

    public bool RethrowComponentExceptions { get; set; }

    /// <summary>Exceptions thrown by component steps so far (each was logged).</summary>
    public int ComponentErrorCount { get; private set; }

    /// <summary>Set by whoever wants the host loop to end after this frame (a window closed, a script finished).</summary>
    public bool QuitRequested { get; private set; }

    public int QuitCode { get; private set; }

    internal ComponentRegistry Components { get; }

    internal ObjectPools Pools { get; } = new();

    public void MakeCurrent() => _current = this;

    public void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        QuitCode = exitCode;
    }

    public T GetSystem<T>()
        where T : EngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out EngineSystem? existing))
        {
            return (T)existing;
        }

        var system = new T();
        AddSystem(system);
        return system;
    }

    public T? TryGetSystem<T>()
        where T : EngineSystem
        => _systemsByType.TryGetValue(typeof(T), out EngineSystem? s) ? (T)s : null;

    /// <summary>
    /// This engine's instance of a kit's state (for example the mini-map's markers), made on first use
    /// and kept as long as the engine. Kit state that belongs to a running game lives here instead of
    /// in statics; a type that takes part in the frame is an <see cref="EngineSystem"/> instead.
    /// </summary>
    public T GetService<T>()
        where T : class, new()
    {
        if (_services.TryGetValue(typeof(T), out object? existing))
        {
            return (T)existing;
        }

        var service = new T();
        _services.Add(typeof(T), service);
        return service;
    }

    /// <summary>Adds a system made elsewhere (a host's window or audio device).</summary>
    public void AddSystem(EngineSystem system)
    {
        if (!_systemsByType.TryAdd(system.GetType(), system))
        {
            throw new InvalidOperationException($"A {system.GetType().Name} is already running.");
        }

        system.Engine = this;
        int index = _systems.FindIndex(s => s.Order > system.Order);
        _systems.Insert(index < 0 ? _systems.Count : index, system);
        _phaseSystems = _systems.ToArray();
    }

    /// <summary>Runs one frame with the injected clock's frame time.</summary>
    public void RunFrame() => RunFrame(_frameClock.NextFrameDelta());

    /// <summary>Runs one frame that lasted <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void RunFrame(double realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        MakeCurrent();
        Clock.BeginFrame(realDeltaSeconds);

        EngineSystem[] systems = _phaseSystems;
        for (int i = 0; i < systems.Length; i++)
        {
            systems[i].BeginFrame();
        }

        Components.DrainStartQueue();

        for (int step = 0; step < _maxFixedSteps && Clock.TryTakeFixedStep(); step++)
        {
            Clock.InFixedStep = true;
            try
            {
                Components.RunFixedUpdate();
                systems = _phaseSystems;
                for (int i = 0; i < systems.Length; i++)
                {
                    systems[i].FixedStep(Clock.FixedDeltaTime);
                }

                Sequences.RunFixedStep();
            }
            finally
            {
                Clock.InFixedStep = false;
            }

            Components.DrainStartQueue();
        }

        if (Clock.Accumulator > Clock.FixedDeltaTime)
        {
            // Past the catch-up cap: drop the backlog rather than spiral.
            Clock.Accumulator = Clock.FixedDeltaTime;
        }

        Components.DrainStartQueue();
        Components.RunUpdate();
        Events.Deliver();
        Sequences.RunFrame();
        Scheduler.RunFrame();

        systems = _phaseSystems;
        for (int i = 0; i < systems.Length; i++)
        {
            systems[i].Animate(Clock.FrameDeltaTime);
        }

        Components.RunLateUpdate();

        systems = _phaseSystems;
        for (int i = 0; i < systems.Length; i++)
        {
            systems[i].Draw();
        }

        EndFrame();
    }

    /// <summary>Runs the draw phase again without advancing anything (a window host's screenshot between frames).</summary>
    internal void DrawFrameAgain()
    {
        MakeCurrent();
        EngineSystem[] systems = _phaseSystems;
        for (int i = 0; i < systems.Length; i++)
        {
            systems[i].Draw();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        MakeCurrent();
        try
        {
            Scenes.UnloadAll();
            foreach (var system in _phaseSystems)
            {
                system.Shutdown();
            }

            Settings.Save();
        }
        finally
        {
            _disposed = true;
            if (ReferenceEquals(_current, this))
            {
                _current = null;
            }
        }
    }

    internal static void ReportComponentException(Component component, string step, Exception e)
    {
        CurrentOrNull?.CountComponentError();

        Lifecycle.LogStepFailure(component, step, e);
    }

    /// <summary>Counts a failure the run must not end well with (a step that threw, a scene that could not be built).</summary>
    internal void CountComponentError() => ComponentErrorCount++;

    /// <summary>A handler of this engine failed: reported like a component step when a component's operation it is.</summary>
    internal void ReportHandlerException(Delegate handler, string step, Exception e)
    {
        if (handler.Target is Component component)
        {
            ReportComponentException(component, step, e);
            return;
        }

        CountComponentError();
        Log.Error($"{handler.Method.DeclaringType?.Name}.{handler.Method.Name} failed in {step}", e);
    }

    internal void DestroyAtEndOfFrame(object target) => _destroyQueue.Add(target);

    internal void DestroyLater(GameObject obj, float delaySeconds) => _delayed.Add((obj, Clock.FrameGameTime + delaySeconds));

    /// <summary>Forgets the delayed destructions of <paramref name="root"/> and its subtree (a pooled object went back to its pool).</summary>
    internal void CancelDelayedDestroy(GameObject root)
    {
        if (_delayed.Count == 0)
        {
            return;
        }

        for (int i = _delayed.Count - 1; i >= 0; i--)
        {
            if (_delayed[i].Obj.Transform.IsChildOf(root.Transform))
            {
                _delayed.RemoveAt(i);
            }
        }
    }

    internal void OnSceneSwitched(Scene previous, Scene current)
    {
        _delayed.Clear();
        Events.Clear();
        Settings.Save();
        foreach (var system in _phaseSystems)
        {
            system.SceneSwitched(previous, current);
        }
    }

    private void EndFrame()
    {
        if (_delayed.Count > 0)
        {
            double now = Clock.FrameGameTime + 1e-9;
            for (int i = _delayed.Count - 1; i >= 0; i--)
            {
                (GameObject obj, double due) = _delayed[i];
                if (due <= now)
                {
                    _delayed.RemoveAt(i);
                    Lifecycle.Destroy(obj, 0f);
                }
            }
        }

        // Destroy steps may destroy more; those go in this same pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case GameObject obj:
                    Lifecycle.DestroyNow(obj);
                    break;
                case Component c:
                    Lifecycle.DestroyComponentNow(c);
                    break;
            }
        }

        _destroyQueue.Clear();
        Pools.EndOfFrame(Clock.FrameGameTime);
        Scenes.EndOfFrame();
        Components.Compact();
        Settings.Tick(Clock.RealTime);
        if (Settings.SaveProblem is not null)
        {
            // The player must see that progress is not being kept; the notice stays up until a write works.
            GetSystem<SaveProblemNotice>();
        }

        EngineSystem[] systems = _phaseSystems;
        for (int i = 0; i < systems.Length; i++)
        {
            systems[i].EndFrame();
        }
    }
}
