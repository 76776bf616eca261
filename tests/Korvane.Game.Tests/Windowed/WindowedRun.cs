using System.Diagnostics;
using Korvane.Platform.Rendering;

namespace Korvane.Game.Tests.Windowed;

public enum DisplayKind
{
    None,
    Existing,
    Xvfb,
}

/// <summary>Runs the game in a real window (an existing display, else a virtual one) and reads back its screenshots.</summary>
internal static class WindowedRun
{
    public static DisplayKind Display { get; } = Detect();

    /// <summary>Runs the game with a script; returns its exit code and everything it printed.</summary>
    public static (int Code, string Output) Game(string dataDir, string script, int width, int height, params string[] extra)
    {
        string scriptFile = Path.Combine(dataDir, "smoke.scenario");
        File.WriteAllText(scriptFile, script);
        return ScriptFile(dataDir, scriptFile, width, height, extra);
    }

    // xvfb-run -a takes the first free display from where it starts looking, and two runs started at
    // once can both take it (one then finds no display): each run starts looking at a number of its own.
    private static int _runs;

    /// <summary>Runs the game in a window with the script in <paramref name="scriptFile"/>.</summary>
    public static (int Code, string Output) ScriptFile(string dataDir, string scriptFile, int width, int height, params string[] extra)
    {
        (int code, string output) = ScriptFileOnce(dataDir, scriptFile, width, height, extra);
        if (Display == DisplayKind.Xvfb && code != 0 && output.Contains("Failed to open display", StringComparison.Ordinal))
        {
            // The virtual display went to another run after all: once more on another.
            (code, output) = ScriptFileOnce(dataDir, scriptFile, width, height, extra);
        }

        return (code, output);
    }

    private static (int Code, string Output) ScriptFileOnce(string dataDir, string scriptFile, int width, int height, string[] extra)
    {
        string exe = Path.Combine(AppContext.BaseDirectory, "Korvane.dll");
        var args = new List<string>();
        string file;
        if (Display == DisplayKind.Xvfb)
        {
            file = "xvfb-run";
            int start = 100 + ((Environment.ProcessId % 200) * 20) + (Interlocked.Increment(ref _runs) % 20);
            args.AddRange(["-a", "-n", start.ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", $"-screen 0 {Math.Max(width, 1280)}x{Math.Max(height, 720)}x24", "dotnet"]);
        }
        else
        {
            file = "dotnet";
        }

        args.AddRange([exe, "--data-dir", dataDir, "--script", scriptFile, "--width", width.ToString(), "--height", height.ToString()]);
        args.AddRange(extra);
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        Task<string> so = p.StandardOutput.ReadToEndAsync();
        Task<string> se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(180)))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "timed out\n" + so.Result + se.Result);
        }

        return (p.ExitCode, so.Result + se.Result);
    }

    public static (int Width, int Height, uint[] Pixels) ReadPng(string path)
    {
        var image = PngFile.Read(path);
        Assert.True(image is not null, $"{path} is missing or not a readable PNG");
        return image.Value;
    }

    private static DisplayKind Detect()
    {
        if (!OperatingSystem.IsLinux())
        {
            return DisplayKind.Existing;
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return DisplayKind.Existing;
        }

        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "xvfb-run")))
            {
                return DisplayKind.Xvfb;
            }
        }

        return DisplayKind.None;
    }
}
