using Korvane.Platform.Diagnostics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Scripting;

/// <summary>
/// Runs a scenario script between the frames of a host: call <see cref="BeforeFrame"/> before each
/// frame and <see cref="AfterFrame"/> after it, and stop once <see cref="IsFinished"/>. Commands that
/// take no time run at once; <c>wait</c>, <c>wait-until</c>, <c>load</c>, <c>hold</c> and <c>axis</c>
/// span frames, each frame counting <see cref="FrameSeconds"/> of real time whatever the host's pace
/// (game time follows the time scale), or, for a <see cref="ScenarioScript.RealTime"/> script, the
/// real time the frame took. The first command runs once the scene the host loaded first is live.
/// The script fails at the first expectation that does not hold, the first command that cannot do
/// its work, or the first exception thrown by a component.
/// </summary>
public sealed class ScenarioRunner : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>How long <c>load</c> waits for its scene to go live.</summary>
    public const double LoadTimeoutSeconds = 30;

    private readonly ScriptWorld _world;
    private readonly int _errorsAtStart;
    private int _next;
    private ScriptCommand? _current;
    private Pending _pending;
    private int _framesLeft;
    private double _secondsLeft;
    private ScriptCondition? _until;
    private SceneLoad? _load;
    private string? _lastFound;
    private string? _lastError;
    private bool _started;

    public ScenarioRunner(ScenarioScript script, Engine engine, ScriptServices? services = null)
    {
        Script = script;
        Engine = engine;
        Services = services ?? new ScriptServices();
        _world = new ScriptWorld(engine);
        _errorsAtStart = engine.ComponentErrorCount;
        Log.AddSink(OnLog);
    }

    private enum Pending
    {
        None,
        Frames,
        Until,
        Load,
    }

    public ScenarioScript Script { get; }

    public Engine Engine { get; }

    public ScriptServices Services { get; }

    /// <summary>Where relative <c>dump</c> and <c>screenshot</c> files go.</summary>
    public string OutputDirectory { get; set; } = Environment.CurrentDirectory;

    public bool IsFinished { get; private set; }

    /// <summary>0 when every command did its work and every expectation held, 1 otherwise.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Why the script failed: the script's name, the line, its text and what was found.</summary>
    public string? Failure { get; private set; }

    public int ExpectationsHeld { get; private set; }

    public int FramesRun { get; private set; }

    /// <summary>The line being run, or 0 before the first and after the last.</summary>
    public int CurrentLine => _current?.Line ?? 0;

    /// <summary>Runs commands up to the next one that needs frames (or the end of the script).</summary>
    public void BeforeFrame()
    {
        // The first command sees the first scene live, not the empty scene before it.
        if (!_started)
        {
            double waited = Script.RealTime ? Engine.Clock.RealTime : FramesRun * FrameSeconds;
            if (Engine.Scenes.Pending is not null && waited < LoadTimeoutSeconds)
            {
                return;
            }

            _started = true;
        }

        while (!IsFinished && _pending == Pending.None)
        {
            if (_next >= Script.Commands.Count)
            {
                _current = null;
                Finish(0, null);
                return;
            }

            _current = Script.Commands[_next++];
            Log.Info($"script {Script.Name}:{_current.Line}: {_current.Text}");
            try
            {
                Execute(_current);
            }
            catch (ScriptException e)
            {
                Fail(e.Message);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Fail($"{e.GetType().Name}: {e.Message}");
            }

            CheckComponentErrors();
        }
    }

    /// <summary>Counts the frame that just ran and moves the waiting command on.</summary>
    public void AfterFrame()
    {
        FramesRun++;
        if (IsFinished)
        {
            return;
        }

        CheckComponentErrors();
        if (IsFinished)
        {
            return;
        }

        switch (_pending)
        {
            case Pending.Frames:
                if (CountDown())
                {
                    _pending = Pending.None;
                }

                break;
            case Pending.Until:
                if (Check(_until!))
                {
                    _pending = Pending.None;
                }
                else if (CountDown())
                {
                    Fail($"still not true after {((WaitUntilCommand)_current!).Timeout} s; found {_lastFound}");
                }

                break;
            case Pending.Load:
                if (_load!.IsDone)
                {
                    _pending = Pending.None;
                }
                else if (_load.IsCancelled)
                {
                    Fail($"loading '{_load.SceneName}' did not complete{(_lastError is null ? " (a later load replaced it)" : ": " + _lastError)}");
                }
                else if (CountDown())
                {
                    Fail($"'{_load.SceneName}' was not active after {LoadTimeoutSeconds} s");
                }

                break;
        }
    }

    /// <summary>The host stops before the script is done (frame limit, the game quit, a signal).</summary>
    public void Abort(string reason)
    {
        if (!IsFinished)
        {
            Fail(reason);
        }
    }

    /// <summary>One line for a script that passed.</summary>
    public string Summary => $"{Script.Name}: passed, {Script.Commands.Count} commands, {ExpectationsHeld} expectations held, {FramesRun} frames";

    public void Dispose() => Log.RemoveSink(OnLog);

    private void Execute(ScriptCommand command)
    {
        switch (command)
        {
            case WaitCommand wait:
                WaitFrames(wait.Seconds);
                break;
            case WaitUntilCommand until:
                if (!Check(until.Condition))
                {
                    _until = until.Condition;
                    StartCountdown(until.Timeout, Math.Max(1, (int)Math.Ceiling((until.Timeout / FrameSeconds) - 1e-6)));
                    _pending = Pending.Until;
                }

                break;
            case LoadCommand load:
                if (Engine.Scenes.Catalog.Find(load.Scene) is null)
                {
                    throw new ScriptException($"no scene is named '{load.Scene}' (scenes: {string.Join(", ", Engine.Scenes.Catalog.Entries.Select(e => e.Name))})");
                }

                _lastError = null;
                Engine.Scenes.Load(load.Scene);
                _load = Engine.Scenes.Pending!;
                StartCountdown(LoadTimeoutSeconds, (int)(LoadTimeoutSeconds / FrameSeconds));
                _pending = Pending.Load;
                break;
            case ClickCommand click:
                if (Services.Ui is null)
                {
                    throw new ScriptException("click needs the interface system, and this run has none");
                }

                if (!Services.Ui.TryClick(click.Name, out string clickError))
                {
                    throw new ScriptException(clickError);
                }

                break;
            case HoldCommand hold:
                Hold(hold);
                break;
            case AxisCommand axis:
                InputSystem input = Engine.GetSystem<InputSystem>();
                if (input.Bindings.FindAxis(axis.Name) is null)
                {
                    throw new ScriptException($"no virtual axis is named {ScriptFormat.Quote(axis.Name)} (axes: {string.Join(", ", input.Bindings.Axes.Select(a => ScriptFormat.Quote(a.Name)))})");
                }

                input.InjectAxis(axis.Name, axis.Value, axis.Seconds);
                WaitFrames(axis.Seconds);
                break;
            case CallCommand call:
                object? result = _world.Call(call.Target, call.Operation, call.Arguments);
                if (result is not null)
                {
                    Log.Info($"script {Script.Name}:{call.Line}: returned {ScriptFormat.Value(result)}");
                }

                break;
            case SetCommand set:
                _world.Write(set.Path, set.Value);
                break;
            case SetPrefCommand pref:
                ScriptWorld.WritePref(Engine.Settings, pref.Key, pref.Value);
                break;
            case ExpectCommand expect:
                if (!Check(expect.Condition))
                {
                    throw new ScriptException($"found {_lastFound}");
                }

                ExpectationsHeld++;
                break;
            case ScreenshotCommand shot:
                if (Services.Screenshots is null)
                {
                    throw new ScriptException("screenshot needs the windowed host; this run is headless");
                }

                if (!Services.Screenshots.TrySaveScreenshot(Resolve(shot.File), out string shotError))
                {
                    throw new ScriptException(shotError);
                }

                break;
            case DumpCommand dump:
                StateDump.Write(Engine, Resolve(dump.File));
                break;
        }
    }

    /// <summary>Holds one key or virtual button, or several together ("W+D"), for the command's seconds.</summary>
    private void Hold(HoldCommand hold)
    {
        InputSystem input = Engine.GetSystem<InputSystem>();
        string[] names = hold.Key.Split('+');

        // Every name is checked before any is pressed, so a bad one holds nothing.
        foreach (string name in names)
        {
            if (!IsKey(name, out _) && input.Bindings.FindButton(name) is null)
            {
                throw new ScriptException($"{ScriptFormat.Quote(name)} is neither a key (A..Z, Digit0..Digit9, Space, Enter, Escape, Left, Up, LeftShift, F1.., …) "
                    + $"nor a virtual button ({string.Join(", ", input.Bindings.Buttons.Select(b => b.Name))})");
            }
        }

        foreach (string name in names)
        {
            if (IsKey(name, out Key key))
            {
                input.InjectKey(key, hold.Seconds);
            }
            else
            {
                input.InjectButton(name, hold.Seconds);
            }
        }

        WaitFrames(hold.Seconds);
    }

    private static bool IsKey(string name, out Key key)
        => Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key) && !int.TryParse(name, out _);

    private void WaitFrames(double seconds)
    {
        StartCountdown(seconds, (int)Math.Round(seconds / FrameSeconds));
        if (Script.RealTime ? _secondsLeft > 0 : _framesLeft > 0)
        {
            _pending = Pending.Frames;
        }
    }

    /// <summary>A span of script time: so many fixed frames, or so many real seconds for a real-time script.</summary>
    private void StartCountdown(double seconds, int frames)
    {
        _framesLeft = frames;
        _secondsLeft = seconds;
    }

    /// <summary>Takes the frame that just ran off the span; true once it is used up.</summary>
    private bool CountDown()
    {
        if (Script.RealTime)
        {
            _secondsLeft -= Engine.Clock.RealDeltaTime;
            return _secondsLeft <= 1e-6;
        }

        return --_framesLeft <= 0;
    }

    private bool Check(ScriptCondition condition)
    {
        object? value;
        try
        {
            value = _world.Read(condition.Path);
        }
        catch (ScriptException e)
        {
            _lastFound = $"nothing: {e.Message}";
            return false;
        }

        bool holds = ScriptValues.Holds(value, condition.Op, condition.Value, out string? problem);
        string shown = ScriptFormat.Value(value);
        if (condition.Path.Kind == ScriptPathKind.Pref && !Engine.Settings.HasKey(condition.Path.Key!))
        {
            shown += " (the key is not stored)";
        }

        _lastFound = problem is null ? shown : $"{shown}, and {problem}";
        return holds;
    }

    private void CheckComponentErrors()
    {
        if (!IsFinished && Engine.ComponentErrorCount > _errorsAtStart)
        {
            Fail($"a component threw an exception: {_lastError ?? "see the log"}");
        }
    }

    private string Resolve(string file) => Path.IsPathRooted(file) ? file : Path.Combine(OutputDirectory, file);

    private void Fail(string reason)
    {
        string where = _current is null ? $"{Script.Name}: after the last line" : $"{Script.Name}:{_current.Line}: {_current.Text}";
        Finish(1, $"{where}\n  {reason}");
    }

    private void Finish(int exitCode, string? failure)
    {
        IsFinished = true;
        ExitCode = exitCode;
        Failure = failure;
        _pending = Pending.None;
        if (failure is not null)
        {
            Log.Info($"script failed: {failure.Replace('\n', ' ')}");
        }
        else
        {
            Log.Info(Summary);
        }
    }

    private void OnLog(LogLevel level, string message)
    {
        // Kept to explain a failure; the first line of a logged exception is the useful one.
        if (level == LogLevel.Error)
        {
            int newline = message.IndexOf('\n', StringComparison.Ordinal);
            _lastError = newline < 0 ? message : message[..newline].TrimEnd();
        }
    }
}
