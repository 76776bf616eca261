using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Navigation;

namespace Korvane.Platform.Kits.Walking;

/// <summary>
/// Tells the walking characters near a danger (a shot, an explosion) to run from it. The crowd's
/// spatial hash finds them, so an alarm costs the people near it, not everyone.
/// </summary>
public static class CrowdAlarm
{
    [ThreadStatic]
    private static NavAgent[]? _found;

    /// <summary>Every <see cref="AICharacterControl"/> within <paramref name="radius"/> of <paramref name="point"/> flees from it; returns how many.</summary>
    public static int Raise(Vector3 point, float radius)
    {
        NavAgent[] found = _found ??= new NavAgent[256];
        int count = Engine.Current.GetSystem<NavigationSystem>().QueryAgents(point, radius, found);
        int fled = 0;
        for (int i = 0; i < count; i++)
        {
            if (found[i].GetComponent<AICharacterControl>() is { IsActiveAndEnabled: true } walker)
            {
                walker.Flee(point);
                fled++;
            }

            found[i] = null!;
        }

        return fled;
    }
}
