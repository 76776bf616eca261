using System.Numerics;

namespace Korvane.Platform.Navigation;

/// <summary>
/// The walkable area of a scene as a grid of square cells on the ground plane, each walkable or
/// not and with its ground height. Scene builders paint it from the shapes they lay out (streets,
/// sidewalks, parks are walkable; buildings and water are not); agents plan paths over it.
/// </summary>
public sealed class NavGrid
{
    private readonly bool[] _walkable;
    private readonly float[] _height;
    private int[]? _regions;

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
        _walkable = new bool[Width * Depth];
        _height = new float[Width * Depth];
    }

    /// <summary>World (x, z) of the grid's lower corner.</summary>
    public Vector2 Min { get; }

    public float CellSize { get; }

    public int Width { get; }

    public int Depth { get; }

    public int CellCount => Width * Depth;

    public bool IsWalkable(int x, int z) => InBounds(x, z) && _walkable[(z * Width) + x];

    public bool IsWalkable(int cell) => _walkable[cell];

    public float HeightAt(int cell) => _height[cell];

    public bool InBounds(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;

    /// <summary>Marks every cell whose centre lies in the world rectangle (x, z from min to max).</summary>
    public void PaintRect(Vector2 min, Vector2 max, bool walkable, float height = 0f)
    {
        int x0 = Math.Max(0, (int)MathF.Ceiling(((min.X - Min.X) / CellSize) - 0.5f));
        int z0 = Math.Max(0, (int)MathF.Ceiling(((min.Y - Min.Y) / CellSize) - 0.5f));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor(((max.X - Min.X) / CellSize) - 0.5f));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor(((max.Y - Min.Y) / CellSize) - 0.5f));
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int i = (z * Width) + x;
                _walkable[i] = walkable;
                _height[i] = height;
            }
        }

        _regions = null;
    }

    /// <summary>Marks the cells under a circle (a fountain, a tree) as blocked or walkable.</summary>
    public void PaintCircle(Vector2 centre, float radius, bool walkable, float height = 0f)
    {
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
                    _walkable[i] = walkable;
                    _height[i] = height;
                }
            }
        }

        _regions = null;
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

    /// <summary>The walkable cell nearest to a point, searched in rings out to maxDistance; -1 when none.</summary>
    public int NearestWalkable(Vector3 position, float maxDistance)
    {
        int cx = CellX(position.X);
        int cz = CellZ(position.Z);
        int rings = (int)MathF.Ceiling(maxDistance / CellSize) + 1;
        int best = -1;
        float bestDistance = float.MaxValue;
        float max2 = maxDistance * maxDistance;
        for (int r = 0; r <= rings; r++)
        {
            for (int dz = -r; dz <= r; dz++)
            {
                for (int dx = -r; dx <= r; dx++)
                {
                    if (Math.Abs(dx) != r && Math.Abs(dz) != r)
                    {
                        continue;
                    }

                    int x = cx + dx;
                    int z = cz + dz;
                    if (!IsWalkable(x, z))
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

    /// <summary>The point of a cell's square closest to a position (at the cell's height).</summary>
    public Vector3 ClosestPointInCell(int cell, Vector3 position)
    {
        int x = cell % Width;
        int z = cell / Width;
        float minX = Min.X + (x * CellSize);
        float minZ = Min.Y + (z * CellSize);
        return new Vector3(
            Math.Clamp(position.X, minX, minX + CellSize),
            _height[cell],
            Math.Clamp(position.Z, minZ, minZ + CellSize));
    }

    /// <summary>Connected-region label of a walkable cell (cells of one region reach each other); -1 if blocked.</summary>
    public int RegionOf(int cell)
    {
        _regions ??= LabelRegions();
        return _regions[cell];
    }

    /// <summary>How many separate walkable regions the grid has.</summary>
    public int RegionCount
    {
        get
        {
            _regions ??= LabelRegions();
            int max = -1;
            foreach (int r in _regions)
            {
                max = Math.Max(max, r);
            }

            return max + 1;
        }
    }

    /// <summary>True when the straight segment between two walkable cells crosses only walkable cells.</summary>
    public bool LineWalkable(Vector2 from, Vector2 to)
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
            if (!IsWalkable(x, z))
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

    private int[] LabelRegions()
    {
        var regions = new int[CellCount];
        Array.Fill(regions, -1);
        var stack = new Stack<int>();
        int next = 0;
        for (int start = 0; start < regions.Length; start++)
        {
            if (!_walkable[start] || regions[start] >= 0)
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
            if (!IsWalkable(x, z))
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
