using System.Reflection;
using System.Runtime.InteropServices;
using Korvane.Game.Scenes;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Scripting;
using Korvane.Platform.Settings;

namespace Korvane;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error, Environment.GetEnvironmentVariable);

    public static string Version
    {
        get
        {
            string v = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
            int plus = v.IndexOf('+', StringComparison.Ordinal);
            return plus < 0 ? v : v[..plus];
        }
    }

    /// <summary>Exit code of a run that ended with progress the settings file could not take.</summary>
    public const int SettingsNotSavedExitCode = 3;

    /// <summary>
    /// The whole run. Exit codes: 0 done (every expectation held), 1 a failure while running (an
    /// expectation, a component error in a headless run, an unusable data directory, no display),
    /// 2 a bad command line or script, 3 (instead of 0) the stored settings could not be saved,
    /// 128 + the signal number when stopped by Ctrl+C or SIGTERM.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        if (!CommandLine.TryParse(args, out CommandLineOptions options, out string parseError))
        {
            errors.WriteLine($"korvane: {parseError}");
            errors.WriteLine(CommandLine.Usage);
            return 2;
        }

        if (options.Help)
        {
            output.WriteLine(CommandLine.Usage);
            return 0;
        }

        if (options.Version)
        {
            output.WriteLine($"Korvane {Version}");
            return 0;
        }

        var catalog = GameScenes.CreateCatalog();
        if (options.Scene is not null && catalog.Find(options.Scene) is null)
        {
            errors.WriteLine($"korvane: no scene is named '{options.Scene}'; the scenes are: {string.Join(", ", catalog.Entries.Select(e => e.Name))}");
            return 2;
        }

        ScenarioScript? script = null;
        if (options.Script is not null)
        {
            try
            {
                script = ScenarioScript.Load(options.Script);
            }
            catch (ScriptParseException e)
            {
                errors.WriteLine($"korvane: {options.Script}:{e.Line}: {e.Reason}");
                if (!string.IsNullOrEmpty(e.LineText))
                {
                    errors.WriteLine($"  {e.LineText}");
                }

                return 2;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                errors.WriteLine($"korvane: cannot read the script {options.Script}: {e.Message}");
                return 2;
            }
        }

        IHost? host = HostSelection.Create(options.Headless);
        if (host is null)
        {
            errors.WriteLine("korvane: windowed mode is not available in this build; use --headless");
            return 1;
        }

        string dataDir = DataDirectory.Resolve(options.DataDir, environment);
        if (!DataDirectory.TryPrepare(dataDir, out string dirError))
        {
            errors.WriteLine($"korvane: cannot use the data directory {dataDir}: {dirError}");
            return 1;
        }

        string logFile = Path.Combine(dataDir, DataDirectory.LogFileName);
        Log.OpenFile(logFile);
        DataDirectory.Tighten(dataDir);
        try
        {
            return RunEngine(options, host, catalog, script, dataDir, output, errors);
        }
        finally
        {
            Log.CloseFile();
        }
    }

    private static int RunEngine(CommandLineOptions options, IHost host, Platform.Scenes.SceneCatalog catalog, ScenarioScript? script, string dataDir, TextWriter output, TextWriter errors)
    {
        // Headless and scripted runs repeat exactly; a played game gets a fresh seed, logged so it can be replayed.
        int seed = options.Seed ?? (options.Headless || script is not null ? 0 : Environment.TickCount);
        Log.Info($"Korvane {Version} starting ({(options.Headless ? "headless" : "windowed")}), data in {dataDir}, seed {seed}");

        using var stop = new CancellationTokenSource();
        int signal = 0;

        // The first signal ends the run after the current frame; a second one ends the process at once.
        bool StopOnce(int number)
        {
            if (stop.IsCancellationRequested)
            {
                return false;
            }

            signal = number;
            stop.Cancel();
            return true;
        }

        void OnCancelKey(object? sender, ConsoleCancelEventArgs e) => e.Cancel = StopOnce(2);

        Console.CancelKeyPress += OnCancelKey;
        using PosixSignalRegistration term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => context.Cancel = StopOnce(15));

        SettingsStore settings = SettingsStore.Open(dataDir);
        // In a window a load builds for a slice of each frame, so bars move and frames stay smooth;
        // headless runs build one chunk a frame so they repeat exactly.
        var engine = new Engine(new EngineOptions
        {
            Scenes = catalog,
            Settings = settings,
            DataDirectory = dataDir,
            Seed = seed,
            SceneBuildBudgetSeconds = options.Headless ? 0 : 0.012,
            Unattended = options.Headless && script is null,
        });
        ScenarioRunner? runner = script is null ? null : new ScenarioRunner(script, engine, new ScriptServices { Ui = Korvane.Platform.Ui.UiSystem.Of(engine) });
        int code;
        try
        {
            code = host.Run(engine, new HostOptions
            {
                StartScene = options.Scene,
                MaxFrames = options.Frames,
                Script = runner,
                Width = options.Width ?? 1280,
                Height = options.Height ?? 720,
                Fullscreen = options.Fullscreen,
                Stop = stop.Token,
                Output = output,
                ErrorOutput = errors,
            });
        }
        catch (Exception e)
        {
            Log.Error("the game stopped on an unexpected error", e);
            errors.WriteLine($"korvane: the game stopped on an unexpected error: {e.Message} (details in {Path.Combine(dataDir, "korvane.log")})");
            code = 1;
        }
        finally
        {
            Console.CancelKeyPress -= OnCancelKey;
            runner?.Dispose();

            // Flushes the stored settings, whatever ended the run.
            engine.Dispose();
        }

        if (signal != 0)
        {
            Log.Info($"stopped by signal {signal}{(settings.HasUnsavedChanges ? "" : "; settings saved")}");
            code = 128 + signal;
        }

        if (settings.HasUnsavedChanges)
        {
            Log.Error($"the stored settings could not be saved to {settings.FilePath} ({settings.SaveProblem}); the progress of this run is lost");
            code = code == 0 ? SettingsNotSavedExitCode : code;
        }

        Log.Info($"exit code {code}");
        return code;
    }
}
