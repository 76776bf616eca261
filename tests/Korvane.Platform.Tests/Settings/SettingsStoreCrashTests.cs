/*
 * Kills a separate writer process again and again and checks that the settings file it leaves can
 * be loaded, agrees with itself and never goes back to an older state. A separate process is
 * needed because a kill gives the writer no chance to finish or clean up. Each round starts the
 * writer, waits for its ready line, kills it after a random delay and opens the store on the same
 * directory. The directory is kept between rounds, so the counter carries on.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Korvane.Platform.Settings;

namespace Korvane.Platform.Tests.Settings;

public sealed class SettingsStoreCrashTests
{
    private const int Kills = 40;

    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_a_complete_consistent_file()
    {
        using var dir = new TempDirectory();
        using var warnings = new WarningCapture(dir.Path);
        // The fixed seed repeats the same delays, but where in a write a kill lands still depends
        // on the machine's timing.
        var random = new Random(20240611);
        var previous = 0;
        var killsMidWrite = 0;

        for (var kill = 0; kill < Kills; kill++)
        {
            using (var writer = StartWriter(dir.Path))
            {
                // Let it get well into its loop, then kill it without any chance to clean up.
                Thread.Sleep(random.Next(0, 60));
                writer.Kill();
                // Kill returns before the process is gone; without this wait the files could still
                // be in use while they are checked.
                writer.WaitForExit();
            }

            // Must be looked at before the store is opened, because opening removes a leftover
            // temp file.
            if (File.Exists(Path.Combine(dir.Path, "settings.json.tmp")))
            {
                killsMidWrite++;
            }

            using var store = SettingsStore.Open(dir.Path);
            // Equal values show that both come from the same save. If the data were lost, both
            // would read -1 and pass that comparison, but -1 is below previous, so the second
            // assertion catches it.
            var a = store.GetInt("a", -1);
            var b = store.GetInt("b", -1);
            Assert.True(a == b, $"kill {kill}: a={a} b={b}");
            Assert.True(a >= previous, $"kill {kill}: counter went back from {previous} to {a}");
            previous = a;
        }

        Assert.Empty(warnings.Lines);
        Assert.Empty(dir.DamagedCopies());
        // Every run saved at least once before it was killed.
        Assert.True(previous >= Kills, $"only {previous} saves in {Kills} runs");
        // Otherwise the kills never hit the window the rename protects.
        Assert.True(killsMidWrite > 0, "no kill landed during a write");
    }

    private static Process StartWriter(string dataDirectory)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SettingsWriter.dll"));
        info.ArgumentList.Add(dataDirectory);
        var process = Process.Start(info)!;
        // Blocks until the writer reports that it is running, so the delay is not spent on process
        // start-up. If it exits early, ReadLine gives null and the assertion fails.
        var line = process.StandardOutput.ReadLine();
        Assert.Equal("ready", line);
        return process;
    }

    /// <summary>
    /// Tries the current process if it is dotnet itself, then the path in DOTNET_HOST_PATH, then
    /// the root above the running runtime. The bare name at the end leaves the search to the
    /// system's PATH.
    /// </summary>
    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            return self;
        }

        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli))
        {
            return fromCli;
        }

        // The runtime lives in <root>/shared/Microsoft.NETCore.App/<version>/; the host is in <root>.
        var root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        var host = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return File.Exists(host) ? host : "dotnet";
    }
}
