namespace Korvane.Platform.Navigation;

/// <summary>
/// Which areas an agent may walk and what each metre of them costs it. Paths minimise the cost,
/// so an area twice as dear is walked only where it saves more than half the way. Filters are
/// immutable and shared between agents (a kit keeps one per kind of walker).
/// </summary>
public sealed class NavFilter
{
    private static int _nextId;
    private readonly float[] _costs = new float[NavArea.Count];

    /// <summary>A filter over <paramref name="areaMask"/> where every area costs 1, except those given.</summary>
    public NavFilter(int areaMask, params (int Area, float Cost)[] costs)
    {
        AreaMask = areaMask & NavArea.AllAreas;
        Array.Fill(_costs, 1f);
        foreach ((int area, float cost) in costs)
        {
            if (area <= NavArea.NotWalkable || area >= NavArea.Count)
            {
                throw new ArgumentOutOfRangeException(nameof(costs), area, "Area numbers run from 1 to 7.");
            }

            if (!(cost >= 1f) || float.IsInfinity(cost))
            {
                throw new ArgumentOutOfRangeException(nameof(costs), cost, "An area costs at least 1 per metre (the search's distance estimate relies on it).");
            }

            _costs[area] = cost;
        }

        float min = float.MaxValue;
        for (int a = 1; a < NavArea.Count; a++)
        {
            if (NavArea.InMask(a, AreaMask))
            {
                min = MathF.Min(min, _costs[a]);
            }
        }

        MinCost = min == float.MaxValue ? 1f : min;
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>The areas every agent walks unless told otherwise, at cost 1: everything but roads.</summary>
    public static NavFilter Default { get; } = new(NavArea.DefaultMask);

    /// <summary>Every area at cost 1.</summary>
    public static NavFilter AllAreas { get; } = new(NavArea.AllAreas);

    public int AreaMask { get; }

    /// <summary>The cheapest area of the mask (the search's estimate per metre).</summary>
    public float MinCost { get; }

    /// <summary>Tells filters apart in caches.</summary>
    public int Id { get; }

    public bool Allows(int area) => NavArea.InMask(area, AreaMask);

    /// <summary>Cost per metre of an area; meaningless for areas outside the mask.</summary>
    public float CostOf(int area) => _costs[area & (NavArea.Count - 1)];
}
