using Korvane.Game.Content.Robots;

namespace Korvane.Game.Tests.Content;

/// <summary>What the game's components look for in each template: parts (by name or path; "#n" means at least n + 1 children), states, parameters.</summary>
public static class Requirements
{
    public static TheoryData<string, string[], string[], string[]> Table()
    {
        var data = new TheoryData<string, string[], string[], string[]>();
        for (int i = 0; i < 4; i++)
        {
            data.Add($"Robot{i}", RobotModel.PartPaths, RobotAnimations.States, [.. RobotAnimations.Triggers, "Shoot", "Forward"]);
        }

        return data;
    }
}
