/*
 * Runs the windowed scenario scripts found on disk, one theory case per file. Scripts hands over
 * bare file names, which the test joins to the same directory again, so a new script needs no
 * change here. xUnit builds a new instance per case, so a run gets its own temp directory, which
 * Dispose deletes.
 */
using Korvane.Game.Tests.Scenarios;

namespace Korvane.Game.Tests.Windowed;

/// <summary>Every script in tests/scenarios/windowed runs in a real window (a virtual one under Xvfb) and must pass.</summary>
public sealed class WindowedScenarioTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("korvane-windowed-scenario-").FullName;

    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        foreach (string file in Directory.GetFiles(WindowedDirectory(), "*.scenario").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(file));
        }

        return data;
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowedTheory]
    [MemberData(nameof(Scripts))]
    public void The_windowed_scenario_passes(string script)
    {
        (int code, string output) = WindowedRun.ScriptFile(_dir, Path.Combine(WindowedDirectory(), script), 1280, 720);

        Assert.True(code == 0, $"exit code {code}:\n{output}");
        // Exit code zero is not enough; the output must also report this script as passed.
        Assert.Contains($"{script}: passed", output, StringComparison.Ordinal);
    }

    private static string WindowedDirectory() => Path.Combine(ScenarioFileTests.ScenarioDirectory(), "windowed");
}
