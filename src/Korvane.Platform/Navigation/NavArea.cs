namespace Korvane.Platform.Navigation;

/// <summary>
/// The kinds of ground a walkable-area cell can be. Each agent walks the areas of its
/// <see cref="NavFilter"/> at their costs, so people keep to pavements and use crossings while
/// roads stay open, at a price, to whoever must step onto them. Masks are bit sets over these
/// numbers (bit <c>1 &lt;&lt; area</c>).
/// </summary>
public static class NavArea
{
    /// <summary>Buildings, water, trunks: nobody walks here.</summary>
    public const int NotWalkable = 0;

    /// <summary>Pavements, plazas and paved paths: the ground people walk on.</summary>
    public const int Walkable = 1;

    /// <summary>Zebra crossings: where people cross a road.</summary>
    public const int Crossing = 2;

    /// <summary>Lawns and verges.</summary>
    public const int Grass = 3;

    /// <summary>Asphalt: traffic's ground; only filters that include it step onto it.</summary>
    public const int Road = 4;

    /// <summary>How many area numbers a cell can carry.</summary>
    public const int Count = 8;

    /// <summary>Every walkable area: what the population spawner samples.</summary>
    public const int AllAreas = ~(1 << NotWalkable);

    /// <summary>The areas an agent walks unless told otherwise: everything but the roads.</summary>
    public const int DefaultMask = (1 << Walkable) | (1 << Crossing) | (1 << Grass);

    public static int Bit(int area) => 1 << area;

    /// <summary>True when <paramref name="area"/> is walkable and in <paramref name="mask"/>.</summary>
    public static bool InMask(int area, int mask) => area != NotWalkable && (mask & (1 << area)) != 0;
}
