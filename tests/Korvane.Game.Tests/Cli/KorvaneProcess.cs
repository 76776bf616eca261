using System.Diagnostics;

namespace Korvane.Game.Tests.Cli;

/// <summary>Runs the built game as its own process, in a fresh data directory and working directory.</summary>
internal sealed class KorvaneProcess : IDisposable
{
    public KorvaneProcess()
    {
        Root = Directory.CreateTempSubdirectory("korvane-cli-").FullName;
        DataDir = Path.Combine(Root, "data");
        WorkDir = Path.Combine(Root, "work");
        Directory.CreateDirectory(WorkDir);
    }

    public string Root { get; }

    public string DataDir { get; }

    public string WorkDir { get; }

    /// <summary>Variables for the game's process, set after the ones a test must not inherit are cleared.</summary>
    public Dictionary<string, string> ExtraEnvironment { get; } = new();

    public string LogText => File.Exists(LogFile) ? File.ReadAllText(LogFile) : string.Empty;

    public string LogFile => Path.Combine(DataDir, "korvane.log");

    /// <summary>The game's entry assembly, copied next to the tests by the project reference.</summary>
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Korvane.dll");

    public string WriteScript(string name, string text)
    {
        string path = Path.Combine(WorkDir, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Headless, in this run's data directory.</summary>
    public Result Headless(params string[] args) => Run(["--headless", "--data-dir", DataDir, .. args]);

    public Result Run(params string[] args)
    {
        using Process process = Start(args);
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Korvane {string.Join(' ', args)} did not exit within 60 s");
        }

        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    public Process Start(params string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            WorkingDirectory = WorkDir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(GameDll);
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }

        // The developer's own data directory must never be touched by tests.
        info.Environment.Remove("KORVANE_DATA_DIR");
        info.Environment["XDG_DATA_HOME"] = Path.Combine(Root, "xdg");

        // Nor may a test open a window by accident.
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        foreach ((string name, string value) in ExtraEnvironment)
        {
            info.Environment[name] = value;
        }

        return Process.Start(info)!;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // Leftovers in the temp folder are harmless.
        }
    }

    private static string DotnetHost()
    {
        // The tests run under a dotnet host; use the same one for the game.
        string? self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    public sealed record Result(int ExitCode, string Output, string Errors)
    {
        public override string ToString() => $"exit {ExitCode}\nstdout:\n{Output}\nstderr:\n{Errors}";
    }
}
