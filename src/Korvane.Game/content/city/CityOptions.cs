namespace Korvane.Game.Content.City;

/// <summary>What the city generator may vary, with the sizes of its streets. Metres throughout.</summary>
public sealed record CityOptions
{
    /// <summary>Edge of the square of ground inside the boundary wall.</summary>
    public float Size { get; init; } = 1200f;

    /// <summary>Width of one traffic lane; each road has one lane each way.</summary>
    public float LaneWidth { get; init; } = 3.5f;

    /// <summary>Asphalt beside the lanes, on each side (gutter and edge line).</summary>
    public float Shoulder { get; init; } = 1f;

    public float SidewalkWidth { get; init; } = 4f;

    /// <summary>Height of the kerb: sidewalks, parks and plazas stand this much above the road.</summary>
    public float KerbHeight { get; init; } = 0.15f;

    /// <summary>From the wall's inner face to the centre line of the ring road.</summary>
    public float EdgeMargin { get; init; } = 28f;

    /// <summary>Smallest and largest distance between neighbouring parallel road centre lines.</summary>
    public float MinBlockSpacing { get; init; } = 85f;

    public float MaxBlockSpacing { get; init; } = 150f;

    /// <summary>Spacing of traffic path nodes along a road.</summary>
    public float NodeSpacing { get; init; } = 25f;

    /// <summary>Shares of the blocks that become parks, plazas and car parks (at least one of each).</summary>
    public float ParkShare { get; init; } = 0.1f;

    public float PlazaShare { get; init; } = 0.05f;

    public float ParkingShare { get; init; } = 0.05f;

    /// <summary>Tallest building, reached near the centre.</summary>
    public float MaxBuildingHeight { get; init; } = 96f;

    public float WallHeight { get; init; } = 8f;

    public float WallThickness { get; init; } = 3f;

    /// <summary>Cell edge of the walkable-area grid.</summary>
    public float NavCellSize { get; init; } = 1f;

    public float RoadHalfWidth => LaneWidth + Shoulder;
}
