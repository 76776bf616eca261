/*
 * Checks the real career: first the level table as data, then one level played to its end by the
 * game run as a process. The table test holds that difficulty rises from level to level, in route
 * length, time allowance and enemies. The process test follows a scenario script and judges the
 * run by its exit code and by the analytics file it leaves in its data folder.
 */
using Korvane.Game.Scenes;
using Korvane.Game.Tests.Cli;

namespace Korvane.Game.Tests.Gameplay;

/// <summary>The levels of "GamePlay" and a whole career win through the real game.</summary>
public sealed class GamePlaySceneTests
{
    [Fact]
    public void Fourteen_levels_grow_longer_and_tighter_after_the_tutorial()
    {
        var levels = GamePlayScene.Levels;

        Assert.Equal(14, levels.Count);
        Assert.Equal(4, levels[0].Checkpoints.Length);
        Assert.Equal(500, levels[1].Reward);
        // Starts at 2 so that the tutorial, level 0, is never the one compared against. Route
        // length must strictly grow, while the number of checkpoints may stay equal.
        for (int i = 2; i < levels.Count; i++)
        {
            Assert.True(levels[i].RouteLength > levels[i - 1].RouteLength, $"level {i} is not longer");
            Assert.True(levels[i].Checkpoints.Length >= levels[i - 1].Checkpoints.Length);
            // Tighter means fewer seconds per unit of route, not less time. For example, 100 s for
            // 100 units and then 110 s for 120 passes, as 0.92 is below 1.
            Assert.True(RouteTime(levels[i]) / levels[i].RouteLength < RouteTime(levels[i - 1]) / levels[i - 1].RouteLength, $"level {i} is not tighter");
        }

        // The tutorial has no enemies; from level 1 they grow, each soldier an objective after the rings.
        Assert.Equal((0, 0), (levels[0].ObjectiveEnemies, levels[0].Patrols));
        Assert.Equal((1, 1), (levels[1].ObjectiveEnemies, levels[1].Patrols));
        Assert.Equal((5, 4), (levels[13].ObjectiveEnemies, levels[13].Patrols));
        for (int i = 2; i < levels.Count; i++)
        {
            Assert.True(levels[i].ObjectiveEnemies >= levels[i - 1].ObjectiveEnemies && levels[i].Patrols >= levels[i - 1].Patrols);
            Assert.Contains("enemy soldier", levels[i].MissionText, StringComparison.Ordinal);
            Assert.Contains("armoured patrol", levels[i].MissionText, StringComparison.Ordinal);
            // Soldiers count as objectives beside the rings; patrols do not, so adding a patrol
            // must leave this sum alone.
            Assert.Equal(levels[i].Checkpoints.Length + levels[i].ObjectiveEnemies, levels[i].ObjectiveCount);
            Assert.True(levels[i].PatrolRoute.Length >= 4);
        }

        // Level 1 is a straight walk north from its spawn.
        foreach (var c in levels[1].Checkpoints)
        {
            Assert.Equal(levels[1].Spawn.X, c.X, 2);
            Assert.True(c.Z > levels[1].Spawn.Z);
        }
    }

    [Fact]
    public void Walking_level_one_to_its_end_records_the_start_and_the_win_in_the_analytics_file()
    {
        using var game = new KorvaneProcess();
        string script = Path.Combine(ScenarioFolder(), "gameplay-career-win.scenario");

        KorvaneProcess.Result r = game.Headless("--script", script);

        Assert.True(r.ExitCode == 0, r.ToString());
        string[] lines = File.ReadAllLines(Path.Combine(game.DataDir, "analytics.jsonl"));
        // Exactly two events are expected, in order. The win also carries the status "start",
        // which is the status GameplayRig.Events filters on.
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"name\":\"Level 1 Start\"", lines[0], StringComparison.Ordinal);
        Assert.Contains("\"name\":\"Level 1 Won\"", lines[1], StringComparison.Ordinal);
        Assert.Contains("\"status\":\"start\"", lines[1], StringComparison.Ordinal);
    }

    // The time a level gives its route, besides what it gives for its soldiers.
    private static float RouteTime(Korvane.Game.Scenes.Gameplay.LevelPlan plan) => plan.Time - (plan.ObjectiveEnemies * Korvane.Game.Scenes.Gameplay.LevelTable.SecondsPerEnemy);

    /// <summary>
    /// Climbs from the test binaries to the repository root. The solution file must sit beside the
    /// folder, so a tests/scenarios path elsewhere on the way up is not taken; running out of
    /// parents throws.
    /// </summary>
    private static string ScenarioFolder()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "tests", "scenarios");
            if (File.Exists(Path.Combine(dir.FullName, "Korvane.sln")) && Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("no tests/scenarios folder");
    }
}
