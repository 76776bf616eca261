namespace Korvane.Game.Content;

/// <summary>The animation events of the content besides the robot's: (template, state, seconds, operation).</summary>
public static class ContentEvents
{
    public static IReadOnlyList<(string Template, string State, float Time, string Operation)> All => Table.Value;

    private static readonly Lazy<List<(string, string, float, string)>> Table = new(() =>
    {
        var list = new List<(string, string, float, string)>();
        foreach (var (state, time, op) in Forms.LionModel.EventTimes)
        {
            list.Add(("Lion", state, time, op));
        }

        return list;
    });
}
