using System.Numerics;
using Korvane.Platform.Navigation;
using Korvane.Platform.Rendering;

namespace Korvane.Game.Content.City;

/// <summary>An axis-aligned rectangle on the ground plane (x, z).</summary>
public readonly record struct CityRect(Vector2 Min, Vector2 Max)
{
    public Vector2 Size => Max - Min;

    public Vector2 Centre => (Min + Max) * 0.5f;

    public float Width => Max.X - Min.X;

    public float Depth => Max.Y - Min.Y;

    public static CityRect FromCentre(Vector2 centre, Vector2 size) => new(centre - (size * 0.5f), centre + (size * 0.5f));

    public CityRect Inset(float by) => new(Min + new Vector2(by), Max - new Vector2(by));

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    public bool Overlaps(CityRect o) => Min.X < o.Max.X && o.Min.X < Max.X && Min.Y < o.Max.Y && o.Min.Y < Max.Y;
}

public enum BlockKind
{
    Buildings,
    Park,
    Plaza,
    Parking,
}

/// <summary>The land between four road edges: its kerb outline and, inside the sidewalk, its lots.</summary>
public sealed record CityBlock(int Index, CityRect Kerb, CityRect Inner, BlockKind Kind, int Column, int Row);

/// <summary>A road's stretch between two intersections (along its centre line), two-way.</summary>
public sealed record RoadSegment(int Index, Vector2 A, Vector2 B, float HalfWidth, int From, int To)
{
    public bool AlongX => MathF.Abs(B.X - A.X) > MathF.Abs(B.Y - A.Y);

    public float Length => Vector2.Distance(A, B);

    /// <summary>The asphalt of the stretch, without the intersection squares at its ends.</summary>
    public CityRect Surface => AlongX
        ? new CityRect(new Vector2(MathF.Min(A.X, B.X) + HalfWidth, A.Y - HalfWidth), new Vector2(MathF.Max(A.X, B.X) - HalfWidth, A.Y + HalfWidth))
        : new CityRect(new Vector2(A.X - HalfWidth, MathF.Min(A.Y, B.Y) + HalfWidth), new Vector2(A.X + HalfWidth, MathF.Max(A.Y, B.Y) - HalfWidth));
}

/// <summary>Where roads meet; <see cref="Degree"/> is how many road stretches leave it (2 at a corner, 3 at a T, 4 at a cross).</summary>
public sealed record Intersection(int Index, Vector2 Centre, float HalfWidth, int Degree)
{
    public CityRect Surface => CityRect.FromCentre(Centre, new Vector2(HalfWidth * 2f));
}

public enum MarkingKind
{
    /// <summary>Dashed white line between the two lanes.</summary>
    CentreDash,

    /// <summary>Solid line along the road's edge.</summary>
    EdgeLine,

    /// <summary>One white bar of a zebra crossing.</summary>
    ZebraBar,

    /// <summary>Solid line where traffic waits before an intersection.</summary>
    StopLine,

    /// <summary>A painted bay line of a car park.</summary>
    ParkingLine,
}

/// <summary>Paint on the ground, as a rectangle.</summary>
public readonly record struct RoadMarking(CityRect Area, MarkingKind Kind);

/// <summary>A zebra crossing: the walkable strip across a road arm beside an intersection.</summary>
public readonly record struct Crossing(CityRect Area, bool AcrossX);

public enum WindowStyle
{
    /// <summary>Punched windows in a grid of bays and storeys.</summary>
    Grid,

    /// <summary>Continuous glass ribbons between solid floor bands.</summary>
    Ribbons,

    /// <summary>A glass curtain wall with thin mullions.</summary>
    Curtain,
}

public enum RoofStyle
{
    /// <summary>A flat roof behind a parapet, with plant boxes.</summary>
    Parapet,

    /// <summary>An upper tier set back from the facade.</summary>
    Stepped,

    /// <summary>A low hipped roof of tiles.</summary>
    Hipped,

    /// <summary>A flat roof with a water tank and an antenna mast.</summary>
    Tower,

    /// <summary>A flat roof with a round landing pad.</summary>
    Helipad,
}

/// <summary>One building of a lot: its footprint, height and looks.</summary>
public sealed record Building(
    int Index,
    int Block,
    CityRect Footprint,
    float Height,
    int Floors,
    float FloorHeight,
    float BayWidth,
    int Palette,
    Color Wall,
    Color Trim,
    WindowStyle Windows,
    RoofStyle Roof,
    bool Shopfront,
    int DetailSeed);

/// <summary>A tree: trunk and crown sizes; the trunk blocks walking.</summary>
public readonly record struct Tree(Vector2 Position, float Height, float CrownRadius, int Kind)
{
    public const float TrunkRadius = 0.35f;
}

/// <summary>A round fountain with a basin of water; solid, tagged "Fountain".</summary>
public readonly record struct Fountain(Vector2 Position, float Radius);

/// <summary>A bench, facing along <see cref="Yaw"/> (degrees).</summary>
public readonly record struct Bench(Vector2 Position, float Yaw);

/// <summary>A street lamp whose arm reaches along <see cref="Yaw"/> (degrees) over the road or path.</summary>
public readonly record struct StreetLamp(Vector2 Position, float Yaw);

/// <summary>One entry of the walkable-area paint list, applied in order: a rectangle or circle of one <see cref="NavArea"/>.</summary>
public readonly record struct NavPaint(CityRect Rect, Vector2 Centre, float Radius, int Ground, float Height)
{
    public bool IsCircle => Radius > 0f;

    public bool Walkable => Ground != NavArea.NotWalkable;

    public static NavPaint Area(CityRect rect, int ground, float height) => new(rect, default, 0f, ground, height);

    public static NavPaint Circle(Vector2 centre, float radius, int ground, float height) => new(default, centre, radius, ground, height);
}

/// <summary>
/// One traffic path node on a road's centre line: <see cref="Previous"/> and <see cref="Next"/> are
/// node indices. All nodes form one closed tour over every road, so each node reaches every other.
/// </summary>
public readonly record struct PathNode(int Index, Vector2 Position, int Previous, int Next, float WidthDistance, bool TwoWay, bool AtIntersection);

/// <summary>
/// A generated city as plain data: its streets, blocks, buildings, parks, props, traffic path
/// nodes and walkable area. <see cref="CityGenerator.Generate"/> makes it from a seed;
/// <see cref="CityBuilder"/> turns it into scene objects.
/// </summary>
public sealed class CityLayout
{
    internal CityLayout(int seed, CityOptions options)
    {
        Seed = seed;
        Options = options;
        float h = options.Size * 0.5f;
        Bounds = new CityRect(new Vector2(-h), new Vector2(h));
    }

    public int Seed { get; }

    public CityOptions Options { get; }

    /// <summary>The ground inside the boundary wall.</summary>
    public CityRect Bounds { get; }

    /// <summary>Road centre lines along x (their z) and along z (their x), in ascending order.</summary>
    public List<float> RoadsAlongX { get; } = new();

    public List<float> RoadsAlongZ { get; } = new();

    public List<Intersection> Intersections { get; } = new();

    public List<RoadSegment> Roads { get; } = new();

    public List<RoadMarking> Markings { get; } = new();

    public List<Crossing> Crossings { get; } = new();

    public List<CityBlock> Blocks { get; } = new();

    public List<Building> Buildings { get; } = new();

    public List<Tree> Trees { get; } = new();

    public List<Fountain> Fountains { get; } = new();

    public List<Bench> Benches { get; } = new();

    public List<StreetLamp> Lamps { get; } = new();

    /// <summary>Paved paths through parks (walkable, drawn as paving on the grass).</summary>
    public List<CityRect> ParkPaths { get; } = new();

    /// <summary>The boundary wall's pieces (outside <see cref="Bounds"/>), as footprints.</summary>
    public List<CityRect> Walls { get; } = new();

    public List<PathNode> Nodes { get; } = new();

    /// <summary>The walkable area, as paint applied in order to a grid over <see cref="Bounds"/>.</summary>
    public List<NavPaint> Walkable { get; } = new();

    /// <summary>Paints the walkable area into a new grid over the ground inside the wall.</summary>
    public NavGrid CreateNavGrid()
    {
        var grid = new NavGrid(Bounds.Min, Bounds.Max, Options.NavCellSize);
        foreach (NavPaint p in Walkable)
        {
            if (p.IsCircle)
            {
                grid.PaintCircle(p.Centre, p.Radius, p.Ground, p.Height);
            }
            else
            {
                grid.PaintRect(p.Rect.Min, p.Rect.Max, p.Ground, p.Height);
            }
        }

        return grid;
    }

    /// <summary>A digest of the whole layout: equal for equal layouts, so a seed's city can be pinned.</summary>
    public ulong Fingerprint()
    {
        var h = new Fnv();
        h.Add(Options.Size);
        foreach (float v in RoadsAlongX)
        {
            h.Add(v);
        }

        foreach (float v in RoadsAlongZ)
        {
            h.Add(v);
        }

        foreach (CityBlock b in Blocks)
        {
            h.Add((int)b.Kind);
            h.Add(b.Kerb.Min.X);
            h.Add(b.Kerb.Min.Y);
        }

        foreach (Building b in Buildings)
        {
            h.Add(b.Footprint.Min.X);
            h.Add(b.Footprint.Min.Y);
            h.Add(b.Footprint.Max.X);
            h.Add(b.Footprint.Max.Y);
            h.Add(b.Height);
            h.Add(b.Palette);
            h.Add((int)b.Windows);
            h.Add((int)b.Roof);
            h.Add(b.DetailSeed);
        }

        foreach (Tree t in Trees)
        {
            h.Add(t.Position.X);
            h.Add(t.Position.Y);
            h.Add(t.Height);
        }

        foreach (Fountain f in Fountains)
        {
            h.Add(f.Position.X);
            h.Add(f.Position.Y);
        }

        foreach (PathNode n in Nodes)
        {
            h.Add(n.Position.X);
            h.Add(n.Position.Y);
            h.Add(n.Next);
        }

        return h.Value;
    }

    private struct Fnv()
    {
        public ulong Value = 14695981039346656037UL;

        public void Add(int v)
        {
            for (int i = 0; i < 4; i++)
            {
                Value = (Value ^ (byte)(v >> (i * 8))) * 1099511628211UL;
            }
        }

        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
    }
}
