using System.Numerics;

namespace Korvane.Platform.Navigation;

/// <summary>
/// The walkable area of a scene as a grid of square cells on the ground plane, each with its
/// <see cref="NavArea"/> (not walkable, pavement, crossing, grass, road…) and its ground height.
/// Scene builders paint it from the shapes they lay out; agents plan paths over it with their
/// <see cref="NavFilter"/>. "Walkable" without a mask means the <see cref="NavArea.DefaultMask"/>:
/// every area but the roads.
/// </summary>
public sealed class NavGrid
{
    private readonly byte[] _area;
    private readonly float[] _height;

    // Bits of the areas some cell carries, so masks that differ only in absent areas share regions.
    private int _present = 1 << NavArea.NotWalkable;

    // Connected regions per area mask, worked out when first asked and dropped by any painting.
    private readonly Dictionary<int, int[]> _regions = new();

    public NavGrid(Vector2 min, Vector2 max, float cellSize)
    {
        if (cellSize <= 0f || max.X <= min.X || max.Y <= min.Y)
        {
            throw new ArgumentException("A navigation grid needs a positive cell size and a non-empty area.");
        }

        Min = min;
        CellSize = cellSize;
        Width = (int)MathF.Ceiling((max.X - min.X) / cellSize);
        Depth = (int)MathF.Ceiling((max.Y - min.Y) / cellSize);
        _area = new byte[Width * Depth];
        _height = new float[Width * Depth];
    }

    /// <summary>World (x, z) of the grid's lower corner.</summary>
    public Vector2 Min { get; }

    /// <summary>World (x, z) of the grid's upper corner.</summary>
    public Vector2 Max => Min + new Vector2(Width * CellSize, Depth * CellSize);

    public float CellSize { get; }

    public int Width { get; }

    public int Depth { get; }

    public int CellCount => Width * Depth;

    /// <summary>Walkable by the default areas (roads are not).</summary>
    public bool IsWalkable(int x, int z) => InBounds(x, z) && NavArea.InMask(_area[(z * Width) + x], NavArea.DefaultMask);

    public bool IsWalkable(int cell) => NavArea.InMask(_area[cell], NavArea.DefaultMask);

    /// <summary>True when the cell is inside the grid and its area is in <paramref name="mask"/>.</summary>
    public bool Allows(int x, int z, int mask) => InBounds(x, z) && NavArea.InMask(_area[(z * Width) + x], mask);

    public int AreaAt(int cell) => _area[cell];

    /// <summary>The area under a world point; <see cref="NavArea.NotWalkable"/> outside the grid.</summary>
    public int AreaAt(Vector3 position)
    {
        int cell = CellAt(position);
        return cell < 0 ? NavArea.NotWalkable : _area[cell];
    }

    public float HeightAt(int cell) => _height[cell];

    public bool InBounds(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;

    /// <summary>The cell under a world point, or -1 outside the grid.</summary>
    public int CellAt(Vector3 position)
    {
        int x = CellX(position.X);
        int z = CellZ(position.Z);
        return InBounds(x, z) ? (z * Width) + x : -1;
    }

    /// <summary>Marks every cell whose centre lies in the world rectangle (x, z from min to max).</summary>
    public void PaintRect(Vector2 min, Vector2 max, bool walkable, float height = 0f)
        => PaintRect(min, max, walkable ? NavArea.Walkable : NavArea.NotWalkable, height);

    /// <summary>Gives every cell whose centre lies in the world rectangle the area and height.</summary>
    public void PaintRect(Vector2 min, Vector2 max, int area, float height = 0f)
    {
        byte a = CheckArea(area);
        int x0 = Math.Max(0, (int)MathF.Ceiling(((min.X - Min.X) / CellSize) - 0.5f));
        int z0 = Math.Max(0, (int)MathF.Ceiling(((min.Y - Min.Y) / CellSize) - 0.5f));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor(((max.X - Min.X) / CellSize) - 0.5f));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor(((max.Y - Min.Y) / CellSize) - 0.5f));
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int i = (z * Width) + x;
                _area[i] = a;
                _height[i] = height;
            }
        }

        _present |= 1 << a;
        _regions.Clear();
    }

    /// <summary>Marks the cells under a circle (a fountain, a tree) as blocked or walkable.</summary>
    public void PaintCircle(Vector2 centre, float radius, bool walkable, float height = 0f)
        => PaintCircle(centre, radius, walkable ? NavArea.Walkable : NavArea.NotWalkable, height);

    /// <summary>Gives the cells whose centres lie under a circle the area and height.</summary>
    public void PaintCircle(Vector2 centre, float radius, int area, float height = 0f)
    {
        byte a = CheckArea(area);
        Vector2 min = centre - new Vector2(radius);
        Vector2 max = centre + new Vector2(radius);
        float r2 = radius * radius;
        for (int z = Math.Max(0, CellZ(min.Y)); z <= Math.Min(Depth - 1, CellZ(max.Y)); z++)
        {
            for (int x = Math.Max(0, CellX(min.X)); x <= Math.Min(Width - 1, CellX(max.X)); x++)
            {
                if (Vector2.DistanceSquared(CellCentre2(x, z), centre) <= r2)
                {
                    int i = (z * Width) + x;
                    _area[i] = a;
                    _height[i] = height;
                }
            }
        }

        _present |= 1 << a;
        _regions.Clear();
    }

    public int CellX(float worldX) => (int)MathF.Floor((worldX - Min.X) / CellSize);

    public int CellZ(float worldZ) => (int)MathF.Floor((worldZ - Min.Y) / CellSize);

    public int CellIndex(int x, int z) => (z * Width) + x;

    public Vector2 CellCentre2(int x, int z) => new(Min.X + ((x + 0.5f) * CellSize), Min.Y + ((z + 0.5f) * CellSize));

    public Vector3 CellCentre(int cell)
    {
        int x = cell % Width;
        int z = cell / Width;
        Vector2 c = CellCentre2(x, z);
        return new Vector3(c.X, _height[cell], c.Y);
    }

    /// <summary>The default-walkable cell nearest to a point, searched in rings out to maxDistance; -1 when none.</summary>
    public int NearestWalkable(Vector3 position, float maxDistance) => NearestWalkable(position, maxDistance, NavArea.DefaultMask);

    /// <summary>The cell of an area in <paramref name="mask"/> nearest to a point, within maxDistance; -1 when none.</summary>
    public int NearestWalkable(Vector3 position, float maxDistance, int mask)
    {
        if (!(maxDistance >= 0f) || !float.IsFinite(position.X) || !float.IsFinite(position.Z))
        {
            return -1;
        }

        int cx = CellX(position.X);
        int cz = CellZ(position.Z);
        int rings = (int)MathF.Ceiling(Math.Min(maxDistance, (Width + Depth) * CellSize) / CellSize) + 1;
        int best = -1;
        float bestDistance = float.MaxValue;
        float max2 = maxDistance * maxDistance;
        for (int r = 0; r <= rings; r++)
        {
            for (int dz = -r; dz <= r; dz++)
            {
                // Only the ring's border: full rows at the top and bottom, the two end cells between.
                int step = Math.Abs(dz) == r ? 1 : Math.Max(1, 2 * r);
                for (int dx = -r; dx <= r; dx += step)
                {
                    int x = cx + dx;
                    int z = cz + dz;
                    if (!Allows(x, z, mask))
                    {
                        continue;
                    }

                    int cell = CellIndex(x, z);
                    float d = Vector3.DistanceSquared(ClosestPointInCell(cell, position), position);
                    if (d <= max2 && d < bestDistance)
                    {
                        bestDistance = d;
                        best = cell;
                    }
                }
            }

            // Cells of the next ring are at least r cells away: stop once nothing there can beat the best.
            if (best >= 0 && (r * CellSize) * (r * CellSize) > bestDistance)
            {
                break;
            }
        }

        return best;
    }

    /// <summary>
    /// The point of a cell's square closest to a position (at the cell's height), a hair inside its
    /// edges so that the point lies in that cell and not in its neighbour.
    /// </summary>
    public Vector3 ClosestPointInCell(int cell, Vector3 position)
    {
        int x = cell % Width;
        int z = cell / Width;
        float inset = CellSize * 1e-3f;
        float minX = Min.X + (x * CellSize);
        float minZ = Min.Y + (z * CellSize);
        return new Vector3(
            Math.Clamp(position.X, minX + inset, minX + CellSize - inset),
            _height[cell],
            Math.Clamp(position.Z, minZ + inset, minZ + CellSize - inset));
    }

    /// <summary>Connected-region label of a cell over the default areas (cells of one region reach each other); -1 if blocked.</summary>
    public int RegionOf(int cell) => RegionOf(cell, NavArea.DefaultMask);

    /// <summary>Connected-region label of a cell over the areas of <paramref name="mask"/>; -1 outside them.</summary>
    public int RegionOf(int cell, int mask) => Regions(mask)[cell];

    /// <summary>How many separate regions the default areas make.</summary>
    public int RegionCount => RegionCountOf(NavArea.DefaultMask);

    public int RegionCountOf(int mask)
    {
        int max = -1;
        foreach (int r in Regions(mask))
        {
            max = Math.Max(max, r);
        }

        return max + 1;
    }

    /// <summary>True when the straight segment between two points crosses only default-walkable cells.</summary>
    public bool LineWalkable(Vector2 from, Vector2 to) => LineWalkable(from, to, NavArea.DefaultMask, null, float.MaxValue);

    /// <summary>
    /// True when the straight segment crosses only cells the filter allows whose cost is at most
    /// <paramref name="maxCost"/> (so a shortcut never crosses dearer ground than the path it replaces).
    /// </summary>
    public bool LineWalkable(Vector2 from, Vector2 to, NavFilter filter, float maxCost) => LineWalkable(from, to, filter.AreaMask, filter, maxCost);

    private bool LineWalkable(Vector2 from, Vector2 to, int mask, NavFilter? filter, float maxCost)
    {
        // Walk the cells the segment passes through (grid traversal), so corners are never cut.
        int x = CellX(from.X);
        int z = CellZ(from.Y);
        int endX = CellX(to.X);
        int endZ = CellZ(to.Y);
        Vector2 d = to - from;
        int stepX = Math.Sign(d.X);
        int stepZ = Math.Sign(d.Y);
        float tDeltaX = stepX == 0 ? float.MaxValue : CellSize / MathF.Abs(d.X);
        float tDeltaZ = stepZ == 0 ? float.MaxValue : CellSize / MathF.Abs(d.Y);
        float nextX = Min.X + ((x + (stepX > 0 ? 1 : 0)) * CellSize);
        float nextZ = Min.Y + ((z + (stepZ > 0 ? 1 : 0)) * CellSize);
        float tMaxX = stepX == 0 ? float.MaxValue : (nextX - from.X) / d.X;
        float tMaxZ = stepZ == 0 ? float.MaxValue : (nextZ - from.Y) / d.Y;
        int guard = Width + Depth + 4;
        while (guard-- > 0)
        {
            if (!Allows(x, z, mask) || (filter is not null && filter.CostOf(_area[(z * Width) + x]) > maxCost))
            {
                return false;
            }

            if (x == endX && z == endZ)
            {
                return true;
            }

            if (tMaxX < tMaxZ)
            {
                tMaxX += tDeltaX;
                x += stepX;
            }
            else
            {
                tMaxZ += tDeltaZ;
                z += stepZ;
            }
        }

        return false;
    }

    private static byte CheckArea(int area) => area is >= 0 and < NavArea.Count
        ? (byte)area
        : throw new ArgumentOutOfRangeException(nameof(area), area, "Area numbers run from 0 to 7.");

    private int[] Regions(int mask)
    {
        mask &= _present;
        if (!_regions.TryGetValue(mask, out int[]? regions))
        {
            regions = LabelRegions(mask);
            _regions[mask] = regions;
        }

        return regions;
    }

    private int[] LabelRegions(int mask)
    {
        var regions = new int[CellCount];
        Array.Fill(regions, -1);
        var stack = new Stack<int>();
        int next = 0;
        for (int start = 0; start < regions.Length; start++)
        {
            if (!NavArea.InMask(_area[start], mask) || regions[start] >= 0)
            {
                continue;
            }

            regions[start] = next;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int c = stack.Pop();
                int x = c % Width;
                int z = c / Width;
                Visit(x + 1, z);
                Visit(x - 1, z);
                Visit(x, z + 1);
                Visit(x, z - 1);
            }

            next++;
        }

        return regions;

        void Visit(int x, int z)
        {
            if (!Allows(x, z, mask))
            {
                return;
            }

            int i = CellIndex(x, z);
            if (regions[i] < 0)
            {
                regions[i] = next;
                stack.Push(i);
            }
        }
    }
}
