using Korvane.Game.Tests.Cli;

namespace Korvane.Game.Tests.Scenarios;

/// <summary>
/// Every script in tests/scenarios runs headless through the real game and must pass. Those in
/// tests/scenarios/windowed run in a window (see <see cref="Windowed.WindowedScenarioTests"/>).
/// </summary>
public sealed class ScenarioFileTests
{
    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        foreach (string file in Directory.GetFiles(ScenarioDirectory(), "*.scenario").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_scenario_passes(string script)
    {
        using var game = new KorvaneProcess();

        KorvaneProcess.Result r = game.Headless("--script", Path.Combine(ScenarioDirectory(), script));

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains($"{script}: passed", r.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_scenario_folder_has_scripts()
        => Assert.True(Scripts().Count >= 2, $"no scenarios found in {ScenarioDirectory()}");

    internal static string ScenarioDirectory()
    {
        // The tests run from their build output inside the repository; the scripts live at its root.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "tests", "scenarios");
            if (File.Exists(Path.Combine(dir.FullName, "Korvane.sln")) && Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException($"no tests/scenarios above {AppContext.BaseDirectory}");
    }
}
