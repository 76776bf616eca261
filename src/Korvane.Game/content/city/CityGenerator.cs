/*
 * Fills one CityLayout by passing it through a fixed series of static steps, where later steps
 * read the lists that earlier ones appended to. Two lists of road centre lines come first;
 * intersections, road segments and blocks are derived from them, and the blocks are then filled
 * according to their kind. Margin trees, walls and the traffic network follow, and the navigation
 * paint comes last because it turns the finished lists into areas. One CityRandom is shared by the
 * steps that need chance, so the order and number of draws are part of the result: an extra draw
 * in one step shifts whatever is drawn after it.
 */
using System.Numerics;
using Korvane.Platform.Navigation;

namespace Korvane.Game.Content.City;

/// <summary>
/// Makes a city layout from a seed: a grid of two-way roads with varied block sizes inside a ring
/// road and a boundary wall; blocks of buildings, parks, plazas and car parks; street furniture;
/// the traffic path nodes and the walkable area. Same seed and options, same layout.
/// </summary>
public static class CityGenerator
{
    public static CityLayout Generate(int seed, CityOptions? options = null)
    {
        options ??= new CityOptions();
        // Checked before anything is built, so undersized ground fails at once instead of giving
        // roads with no room for blocks between them.
        if (options.Size < 300f)
        {
            throw new ArgumentOutOfRangeException(nameof(options), options.Size, "A city needs at least 300 m of ground.");
        }

        var layout = new CityLayout(seed, options);
        var rng = new CityRandom(seed);
        float hw = options.RoadHalfWidth;

        // The Z list is drawn before the X list; swapping the two calls would give a different
        // city for the same seed.
        PlaceRoadLines(layout, rng, layout.RoadsAlongZ);
        PlaceRoadLines(layout, rng, layout.RoadsAlongX);
        BuildRoads(layout, hw);
        BuildBlocks(layout, rng, hw);
        // A block is completed, furniture included, before the next one starts, so changing the
        // draws for one block alters the blocks after it but not those before. A kind without its
        // own case is laid out as a car park.
        foreach (CityBlock block in layout.Blocks)
        {
            switch (block.Kind)
            {
                case BlockKind.Buildings:
                    BuildLots(layout, rng, block);
                    break;
                case BlockKind.Park:
                    BuildPark(layout, rng, block);
                    break;
                case BlockKind.Plaza:
                    BuildPlaza(layout, rng, block);
                    break;
                default:
                    BuildParking(layout, rng, block);
                    break;
            }

            StreetFurniture(layout, rng, block);
        }

        BuildMargin(layout, rng);
        BuildWalls(layout);
        // The last step that is given the random source, so a change to its draws leaves roads,
        // buildings and furniture as they were.
        RoadNetwork.Build(layout, rng);
        PaintWalkable(layout);
        return layout;
    }

    /// <summary>Centre lines of parallel roads from the ring road on one side to the other, spaced unevenly.</summary>
    private static void PlaceRoadLines(CityLayout layout, CityRandom rng, List<float> lines)
    {
        CityOptions o = layout.Options;
        float first = layout.Bounds.Min.X + o.EdgeMargin;
        float span = o.Size - (2f * o.EdgeMargin);
        float mean = (o.MinBlockSpacing + o.MaxBlockSpacing) * 0.5f;
        // At least two gaps means at least three lines per direction, so the grid has no fewer
        // than 2 x 2 blocks.
        int gaps = Math.Max(2, (int)MathF.Round(span / mean));
        var weights = new float[gaps];
        float sum = 0f;
        for (int i = 0; i < gaps; i++)
        {
            weights[i] = rng.Range(o.MinBlockSpacing, o.MaxBlockSpacing);
            sum += weights[i];
        }

        float at = first;
        lines.Add(at);
        // Stops one gap early because the last line is set directly to the far end, free of
        // accumulated float error. Inner lines are snapped to half metres (67.2 becomes 67), but
        // the running position stays unrounded so the snapping error does not build up.
        for (int i = 0; i < gaps - 1; i++)
        {
            at += weights[i] * span / sum;
            lines.Add(MathF.Round(at * 2f) * 0.5f);
        }

        lines.Add(first + span);
    }

    /// <summary>
    /// Intersections are stored row by row, so the one at column i, row j has index j * m + i, and
    /// the segments below rely on that. The degree counts neighbours: 2 at a corner of the grid, 3
    /// on its edge, 4 inside.
    /// </summary>
    private static void BuildRoads(CityLayout layout, float hw)
    {
        int m = layout.RoadsAlongZ.Count;
        int n = layout.RoadsAlongX.Count;
        for (int j = 0; j < n; j++)
        {
            for (int i = 0; i < m; i++)
            {
                int degree = (i > 0 ? 1 : 0) + (i < m - 1 ? 1 : 0) + (j > 0 ? 1 : 0) + (j < n - 1 ? 1 : 0);
                layout.Intersections.Add(new Intersection(layout.Intersections.Count, new Vector2(layout.RoadsAlongZ[i], layout.RoadsAlongX[j]), hw, degree));
            }
        }

        for (int j = 0; j < n; j++)
        {
            for (int i = 0; i < m; i++)
            {
                // Linking only to the next column and the next row creates each road once. With m
                // = 4, intersection 5 links to 6 and 9, while its roads to 4 and 1 were added from
                // those ends. It also puts end A at the lower coordinate, which MarkRoad needs.
                int here = (j * m) + i;
                if (i < m - 1)
                {
                    AddSegment(layout, here, here + 1, hw);
                }

                if (j < n - 1)
                {
                    AddSegment(layout, here, here + m, hw);
                }
            }
        }

        foreach (RoadSegment road in layout.Roads)
        {
            MarkRoad(layout, road);
        }
    }

    /// <summary>
    /// Takes list indices, so the intersections must already exist. The segment's own number is its
    /// position in the road list.
    /// </summary>
    private static void AddSegment(CityLayout layout, int from, int to, float hw)
    {
        Vector2 a = layout.Intersections[from].Centre;
        Vector2 b = layout.Intersections[to].Centre;
        layout.Roads.Add(new RoadSegment(layout.Roads.Count, a, b, hw, from, to));
    }

    /// <summary>Zebra crossings at both ends, stop lines before them, a dashed centre line and edge lines between.</summary>
    private static void MarkRoad(CityLayout layout, RoadSegment road)
    {
        CityOptions o = layout.Options;
        float hw = road.HalfWidth;
        const float zebraGap = 0.6f;
        const float zebraLength = 3.2f;
        bool alongX = road.AlongX;

        // Work in (along, across) coordinates; u runs from A to B, v is the centre-line offset.
        float c = alongX ? road.A.Y : road.A.X;
        // Pulled in by the half width at both ends, so markings start at the edge of the
        // intersection square rather than at its centre.
        float u0 = (alongX ? road.A.X : road.A.Y) + hw;
        float u1 = (alongX ? road.B.X : road.B.Y) - hw;
        // Sorts the ends of both ranges, so callers may pass them in either order; the stop lines
        // need this because their across range runs to a negative offset on one side. The last
        // step maps (along, across) to x and z according to the road's direction.
        CityRect Rect(float ua, float ub, float va, float vb) => alongX
            ? new CityRect(new Vector2(MathF.Min(ua, ub), c + MathF.Min(va, vb)), new Vector2(MathF.Max(ua, ub), c + MathF.Max(va, vb)))
            : new CityRect(new Vector2(c + MathF.Min(va, vb), MathF.Min(ua, ub)), new Vector2(c + MathF.Max(va, vb), MathF.Max(ua, ub)));

        // Crossings: the walkable strip and its bars.
        float[] zebraStart = [u0 + zebraGap, u1 - zebraGap - zebraLength];
        foreach (float zs in zebraStart)
        {
            layout.Crossings.Add(new Crossing(Rect(zs, zs + zebraLength, -hw, hw), !alongX));
            // Bars 0.55 m wide with equal gaps. For a half width of 6 they start at -5.45 and the
            // tenth, at 4.45, is the last, since 5.55 + 0.5 would pass the 5.7 limit.
            for (float v = -hw + 0.55f; v + 0.5f <= hw - 0.3f; v += 1.1f)
            {
                layout.Markings.Add(new RoadMarking(Rect(zs, zs + zebraLength, v, v + 0.55f), MarkingKind.ZebraBar));
            }
        }

        // Traffic keeps right: moving from A to B along +x the right hand is -z; along +z it is +x.
        float towardsB = alongX ? -1f : 1f;
        float stopA = u0 + zebraGap + zebraLength + 0.6f;
        float stopB = u1 - zebraGap - zebraLength - 0.6f;
        // Covers only the half of the road used by traffic heading for B; the next line does the
        // same at A for the opposite half. On a road along x with half width 6, the line at B
        // spans offsets -5.6 to 0.
        layout.Markings.Add(new RoadMarking(Rect(stopB - 0.4f, stopB, 0f, towardsB * (hw - 0.4f)), MarkingKind.StopLine));
        layout.Markings.Add(new RoadMarking(Rect(stopA, stopA + 0.4f, 0f, -towardsB * (hw - 0.4f)), MarkingKind.StopLine));

        float edge = hw - o.Shoulder + 0.1f;
        layout.Markings.Add(new RoadMarking(Rect(stopA, stopB, edge - 0.15f, edge), MarkingKind.EdgeLine));
        layout.Markings.Add(new RoadMarking(Rect(stopA, stopB, -edge, -edge + 0.15f), MarkingKind.EdgeLine));
        // Dashes of 3 m every 9 m, ending at least 1 m before the far stop line. With 30 m between
        // stop lines they start at 1.5, 10.5 and 19.5; a road too short for one dash gets none.
        for (float u = stopA + 1.5f; u + 3f <= stopB - 1f; u += 9f)
        {
            layout.Markings.Add(new RoadMarking(Rect(u, u + 3f, -0.08f, 0.08f), MarkingKind.CentreDash));
        }
    }

    private static void BuildBlocks(CityLayout layout, CityRandom rng, float hw)
    {
        int cols = layout.RoadsAlongZ.Count - 1;
        int rows = layout.RoadsAlongX.Count - 1;
        int count = cols * rows;
        // Entries that none of the loops below assign keep the enum's zero value.
        var kinds = new BlockKind[count];
        var order = new List<int>(count);
        for (int i = 0; i < count; i++)
        {
            order.Add(i);
        }

        rng.Shuffle(order);
        CityOptions o = layout.Options;
        // The minimums apply even to tiny grids. In a 2 x 2 grid the centre plaza, two parks and
        // one car park already use up the four blocks.
        int parks = Math.Max(2, (int)MathF.Round(count * o.ParkShare));
        int plazas = Math.Max(1, (int)MathF.Round(count * o.PlazaShare));
        int parking = Math.Max(1, (int)MathF.Round(count * o.ParkingShare));

        // The most central block is always a plaza: the city's square.
        int centre = ((rows / 2) * cols) + (cols / 2);
        order.Remove(centre);
        kinds[centre] = BlockKind.Plaza;
        // One cursor runs through the shuffled order across the three loops, so no block is given
        // two kinds, and when blocks run out parks win over plazas and plazas over car parks.
        int k = 0;
        for (; k < parks && k < order.Count; k++)
        {
            kinds[order[k]] = BlockKind.Park;
        }

        // Starts at 1 because the centre block already counts towards the plaza quota.
        for (int p = 1; p < plazas && k < order.Count; p++, k++)
        {
            kinds[order[k]] = BlockKind.Plaza;
        }

        for (int p = 0; p < parking && k < order.Count; p++, k++)
        {
            kinds[order[k]] = BlockKind.Parking;
        }

        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                var kerb = new CityRect(
                    new Vector2(layout.RoadsAlongZ[c] + hw, layout.RoadsAlongX[r] + hw),
                    new Vector2(layout.RoadsAlongZ[c + 1] - hw, layout.RoadsAlongX[r + 1] - hw));
                // Same row-by-row numbering as the kinds array, so a block's index is also its
                // position in the block list.
                int index = (r * cols) + c;
                layout.Blocks.Add(new CityBlock(index, kerb, kerb.Inset(o.SidewalkWidth), kinds[index], c, r));
            }
        }
    }

    /// <summary>Lots in one or two rows facing the streets; each lot's building varies in size, height and looks.</summary>
    private static void BuildLots(CityLayout layout, CityRandom rng, CityBlock block)
    {
        CityRect inner = block.Inner;
        bool longX = inner.Width >= inner.Depth;
        float shortSide = longX ? inner.Depth : inner.Width;
        float longSide = longX ? inner.Width : inner.Depth;
        // Two rows need more than 42 m, which leaves each row over 21 m deep. Narrower blocks get
        // a single row that reaches from street to street.
        bool twoRows = shortSide > 42f;
        int rowsHere = twoRows ? 2 : 1;
        float rowDepth = shortSide / rowsHere;
        // Distance relative to half the city size, turned into a factor of 1 at the centre that
        // falls to 0 at 0.75. In an 800 m city, a block 150 m out has 0.375 and a factor of 0.5.
        float centreDistance = Vector2.Distance(block.Kerb.Centre, layout.Bounds.Centre) / (layout.Options.Size * 0.5f);
        float downtown = Math.Clamp(1f - (centreDistance / 0.75f), 0f, 1f);

        for (int row = 0; row < rowsHere; row++)
        {
            float at = 0f;
            while (at < longSide - 0.01f)
            {
                float width = rng.Range(14f, downtown > 0.5f ? 40f : 30f);
                // A remainder under 12 m is too slim for its own lot, so this lot absorbs it; a
                // width that overshoots is cut back the same way. On a 100 m side at 75, a width
                // of 16 would leave 9, so the lot becomes 25 m wide. This also brings the loop to
                // its end.
                if (longSide - (at + width) < 12f)
                {
                    width = longSide - at;
                }

                // Lot in (long, short) coordinates; the street faces short = 0 for row 0, short = shortSide for row 1.
                float s0 = row * rowDepth;
                float s1 = s0 + rowDepth;
                float front = rng.Range(0f, 1.5f);
                float back = rng.Range(1.5f, 5f);
                float maxDepth = rng.Range(18f, 34f);
                // The space between neighbours comes from the start of the later lot alone, so it
                // is not doubled. Only the last lot in a row also draws a gap at its end.
                float gapA = at < 0.01f ? rng.Range(0f, 1.5f) : rng.Range(0.8f, 2.5f);
                float gapB = at + width >= longSide - 0.01f ? rng.Range(0f, 1.5f) : 0f;
                float l0 = at + gapA;
                float l1 = at + width - gapB;
                float b0;
                float b1;
                if (row == 0)
                {
                    b0 = s0 + front;
                    // Depth is measured from the street, so spare ground ends up behind the
                    // building. With two rows, each keeps half its back distance from the shared
                    // middle line: a 50 m short side with back 4 in both rows can bring the
                    // buildings to 23 and 27, leaving 4 m. A single row has a street behind it
                    // too, so it uses the front setback on both sides.
                    b1 = MathF.Min(s1 - (twoRows ? back * 0.5f : front), b0 + maxDepth);
                }
                else
                {
                    b1 = s1 - front;
                    b0 = MathF.Max(s0 + (back * 0.5f), b1 - maxDepth);
                }

                // A footprint of 6 m or less either way is skipped and its lot stays empty. The
                // position still advances, and PaintWalkable closes the whole inner block to
                // pedestrians regardless.
                if (l1 - l0 > 6f && b1 - b0 > 6f)
                {
                    CityRect footprint = longX
                        ? new CityRect(new Vector2(inner.Min.X + l0, inner.Min.Y + b0), new Vector2(inner.Min.X + l1, inner.Min.Y + b1))
                        : new CityRect(new Vector2(inner.Min.X + b0, inner.Min.Y + l0), new Vector2(inner.Min.X + b1, inner.Min.Y + l1));
                    layout.Buildings.Add(MakeBuilding(layout, rng, block, footprint, downtown));
                }

                at += width;
            }
        }
    }

    private static Building MakeBuilding(CityLayout layout, CityRandom rng, CityBlock block, CityRect footprint, float downtown)
    {
        float floorHeight = rng.Range(3.1f, 3.7f);
        // Squaring the factor keeps tall buildings close to the centre: at 0.5 only a quarter of
        // the extra height applies, so a maximum of 120 adds up to 24 m. The base of up to 24 plus
        // the extra stays within MaxBuildingHeight until floors are rounded below.
        float height = rng.Range(7f, 24f) + (downtown * downtown * rng.Range(0f, layout.Options.MaxBuildingHeight - 24f));
        float smaller = MathF.Min(footprint.Width, footprint.Depth);

        // Slim lots stay low: no pencil towers.
        height = MathF.Min(height, MathF.Max(12f, smaller * 3.2f));
        // The height is recomputed from whole floors so that facade and floors agree: 20 m at 3.3
        // m per floor gives 6 floors and 19.8 m. The tower test comes after this, on the final
        // height.
        int floors = Math.Max(2, (int)MathF.Round(height / floorHeight));
        height = floors * floorHeight;
        bool tower = height > 42f;
        // Relies on the facade table holding the plain entries first and the glass ones after
        // them. Lower buildings get plain entries only; about three towers in ten do as well.
        int palette = tower && rng.Chance(0.7f)
            ? CityPalette.PlainCount + rng.Range(0, CityPalette.GlassCount)
            : rng.Range(0, CityPalette.PlainCount);
        bool glass = palette >= CityPalette.PlainCount;
        WindowStyle windows = glass ? (rng.Chance(0.6f) ? WindowStyle.Curtain : WindowStyle.Ribbons) : (rng.Chance(0.75f) ? WindowStyle.Grid : WindowStyle.Ribbons);
        // The cast depends on the declared order of RoofStyle: a tower draws from Stepped up to
        // and including Helipad, hence the + 1. Hipped is replaced by Parapet, so it occurs only
        // on buildings of four floors or fewer.
        RoofStyle roof = tower
            ? (RoofStyle)rng.Range((int)RoofStyle.Stepped, (int)RoofStyle.Helipad + 1) switch
            {
                RoofStyle.Hipped => RoofStyle.Parapet,
                var r => r,
            }
            : (floors <= 4 && rng.Chance(0.35f) ? RoofStyle.Hipped : (rng.Chance(0.3f) ? RoofStyle.Tower : RoofStyle.Parapet));
        (var wall, var trim) = CityPalette.Facades[palette];
        // The building's number is the current list count, so the result must be added to the list
        // before the next one is made.
        return new Building(
            layout.Buildings.Count,
            block.Index,
            footprint,
            height,
            floors,
            floorHeight,
            rng.Range(2.6f, 3.8f),
            palette,
            wall,
            trim,
            windows,
            roof,
            !tower && rng.Chance(0.45f),
            rng.NextInt());
    }

    /// <summary>A park: a ring path and a cross of paths meeting at a fountain, trees on the lawns, benches and lamps along the paths.</summary>
    private static void BuildPark(CityLayout layout, CityRandom rng, CityBlock block)
    {
        CityRect inner = block.Inner;
        Vector2 c = inner.Centre;
        const float path = 3.5f;
        float fountainRadius = rng.Range(3.5f, 5.5f);
        float ringInset = rng.Range(4f, 7f);
        CityRect ring = inner.Inset(ringInset);
        // Four strips form the ring and overlap at its corners. The two cross paths then run to
        // the edge of the inner block, which joins the ring to the pavement outside.
        layout.ParkPaths.Add(new CityRect(ring.Min, new Vector2(ring.Max.X, ring.Min.Y + path)));
        layout.ParkPaths.Add(new CityRect(new Vector2(ring.Min.X, ring.Max.Y - path), ring.Max));
        layout.ParkPaths.Add(new CityRect(ring.Min, new Vector2(ring.Min.X + path, ring.Max.Y)));
        layout.ParkPaths.Add(new CityRect(new Vector2(ring.Max.X - path, ring.Min.Y), ring.Max));
        layout.ParkPaths.Add(new CityRect(new Vector2(inner.Min.X, c.Y - (path * 0.5f)), new Vector2(inner.Max.X, c.Y + (path * 0.5f))));
        layout.ParkPaths.Add(new CityRect(new Vector2(c.X - (path * 0.5f), inner.Min.Y), new Vector2(c.X + (path * 0.5f), inner.Max.Y)));
        float plaza = fountainRadius + 3.5f;
        layout.ParkPaths.Add(CityRect.FromCentre(c, new Vector2(plaza * 2f)));
        layout.Fountains.Add(new Fountain(c, fountainRadius));

        // Benches face the fountain from the four paths; lamps stand at the path corners.
        for (int q = 0; q < 4; q++)
        {
            float yaw = q * 90f;
            Vector2 dir = Direction(yaw);
            Vector2 side = new(dir.Y, -dir.X);
            layout.Benches.Add(new Bench(c + (dir * (plaza + 1.5f)) + (side * ((path * 0.5f) + 0.6f)), yaw + 180f));
            layout.Benches.Add(new Bench(c + (dir * (plaza + 1.5f)) - (side * ((path * 0.5f) + 0.6f)), yaw + 180f));
            // Lamps follow the path from the fountain square until shortly before the ring. For a
            // 100 m wide park, fountain radius 4 and ring inset 5, they stand at 17.5 and 35.5,
            // below the limit of 41. The direction is tested against 0.5 because sine and cosine
            // rarely give an exact zero.
            for (float d = plaza + 10f; d < (MathF.Abs(dir.X) > 0.5f ? inner.Width : inner.Depth) * 0.5f - ringInset - 4f; d += 18f)
            {
                layout.Lamps.Add(new StreetLamp(c + (dir * d) + (side * ((path * 0.5f) + 0.5f)), yaw + 90f));
            }
        }

        // Trees on the lawns, never on a path or the fountain's square.
        int wanted = (int)(inner.Width * inner.Depth / 140f);
        var placed = new List<Vector2>();
        // Aims for one tree per 140 square metres, so 80 x 70 m asks for 40. Random spots that
        // clash are dropped, and the cap of six tries per tree ends the loop when the lawns are
        // full, possibly with fewer trees.
        for (int attempt = 0; attempt < wanted * 6 && placed.Count < wanted; attempt++)
        {
            var p = new Vector2(rng.Range(inner.Min.X + 2f, inner.Max.X - 2f), rng.Range(inner.Min.Y + 2f, inner.Max.Y - 2f));
            if (NearPaths(layout.ParkPaths, p, 2.5f) || TooClose(placed, p, 7f))
            {
                continue;
            }

            placed.Add(p);
            layout.Trees.Add(MakeTree(rng, p, 1f));
        }
    }

    /// <summary>A paved square: a fountain or a ring of trees in the middle, trees in planters, benches and lamps.</summary>
    private static void BuildPlaza(CityLayout layout, CityRandom rng, CityBlock block)
    {
        CityRect inner = block.Inner;
        Vector2 c = inner.Centre;
        float radius = rng.Range(5f, 7.5f);
        layout.Fountains.Add(new Fountain(c, radius));
        for (int q = 0; q < 8; q++)
        {
            float yaw = q * 45f;
            layout.Benches.Add(new Bench(c + (Direction(yaw) * (radius + 4f)), yaw + 180f));
        }

        // Two rows of trees along the long sides and lamps between them.
        bool longX = inner.Width >= inner.Depth;
        float len = longX ? inner.Width : inner.Depth;
        float half = (longX ? inner.Depth : inner.Width) * 0.5f;
        for (float a = 8f; a < len - 6f; a += 12f)
        {
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                float off = side * (half - 5f);
                Vector2 p = longX ? new Vector2(inner.Min.X + a, c.Y + off) : new Vector2(c.X + off, inner.Min.Y + a);
                // Keeps trees clear of the fountain and its benches, which stand at radius + 4.
                if (Vector2.Distance(p, c) > radius + 8f)
                {
                    layout.Trees.Add(MakeTree(rng, p, 0.8f));
                }

                // Six metres past the tree, halfway to the next one, and 4 m further in. The last
                // position can land almost on the block's edge, so the inset test below drops it.
                // The yaw points away from the plaza's middle line.
                Vector2 lamp = longX ? new Vector2(inner.Min.X + a + 6f, c.Y + (side * (half - 9f))) : new Vector2(c.X + (side * (half - 9f)), inner.Min.Y + a + 6f);
                if (Vector2.Distance(lamp, c) > radius + 8f && inner.Inset(2f).Contains(lamp))
                {
                    layout.Lamps.Add(new StreetLamp(lamp, longX ? (side > 0 ? 0f : 180f) : (side > 0 ? 90f : 270f)));
                }
            }
        }
    }

    /// <summary>A car park: rows of bays with painted lines, trees at the row ends.</summary>
    private static void BuildParking(CityLayout layout, CityRandom rng, CityBlock block)
    {
        CityRect inner = block.Inner;
        const float bay = 2.6f;
        const float bayDepth = 5.2f;
        const float aisle = 7f;
        float z = inner.Min.Y + 3f;
        // Each pass needs room for two rows of bays back to back, 10.4 m, and then moves on 17.4 m
        // to leave an aisle. A 50 m deep block fits two such pairs, at offsets 3 and 20.4; a third
        // at 37.8 would end at 48.2, past 47.
        while (z + (2f * bayDepth) < inner.Max.Y - 3f)
        {
            for (int side = 0; side < 2; side++)
            {
                float z0 = z + (side * bayDepth);
                for (float x = inner.Min.X + 6f; x + bay < inner.Max.X - 6f; x += bay)
                {
                    layout.Markings.Add(new RoadMarking(new CityRect(new Vector2(x, z0), new Vector2(x + 0.12f, z0 + bayDepth)), MarkingKind.ParkingLine));
                }
            }

            layout.Trees.Add(MakeTree(rng, new Vector2(inner.Min.X + 3f, z + bayDepth), 0.8f));
            layout.Trees.Add(MakeTree(rng, new Vector2(inner.Max.X - 3f, z + bayDepth), 0.8f));
            z += (2f * bayDepth) + aisle;
        }
    }

    /// <summary>Lamps along every kerb and street trees along building blocks, clear of the corners' crossings.</summary>
    private static void StreetFurniture(CityLayout layout, CityRandom rng, CityBlock block)
    {
        CityRect k = block.Kerb;
        // Measured from the kerb corner, where the road's markings also begin. The crossing lies
        // 0.6 to 3.8 m along, so furniture from 9 m on leaves it free.
        const float corner = 9f;
        const float lampSpacing = 44f;

        // (start, end, inward normal, lamp arm yaw towards the road)
        Span<(Vector2 From, Vector2 To, Vector2 In, float Yaw)> sides =
        [
            (new Vector2(k.Min.X, k.Min.Y), new Vector2(k.Max.X, k.Min.Y), new Vector2(0f, 1f), 180f),
            (new Vector2(k.Max.X, k.Max.Y), new Vector2(k.Min.X, k.Max.Y), new Vector2(0f, -1f), 0f),
            (new Vector2(k.Min.X, k.Max.Y), new Vector2(k.Min.X, k.Min.Y), new Vector2(1f, 0f), 270f),
            (new Vector2(k.Max.X, k.Min.Y), new Vector2(k.Max.X, k.Max.Y), new Vector2(-1f, 0f), 90f),
        ];
        foreach (var s in sides)
        {
            float len = Vector2.Distance(s.From, s.To);
            Vector2 dir = (s.To - s.From) / len;
            // Rounding down makes 44 m the smallest spacing, not the largest. A 100 m side has 82
            // m between its corner zones, giving 2 lamps 82 m apart, while a side under 62 m gets
            // one lamp in the middle.
            int lamps = Math.Max(1, (int)MathF.Floor((len - (2f * corner)) / lampSpacing) + 1);
            float step = lamps > 1 ? (len - (2f * corner)) / (lamps - 1) : 0f;
            for (int i = 0; i < lamps; i++)
            {
                float d = lamps > 1 ? corner + (i * step) : len * 0.5f;
                layout.Lamps.Add(new StreetLamp(s.From + (dir * d) + (s.In * 0.6f), s.Yaw));
                // Trees stand midway between two lamps and 1 m further from the kerb, so a side
                // with a single lamp has none.
                if (block.Kind == BlockKind.Buildings && i < lamps - 1)
                {
                    layout.Trees.Add(MakeTree(rng, s.From + (dir * (d + (step * 0.5f))) + (s.In * 1.6f), 0.7f));
                }
            }
        }
    }

    /// <summary>The green strip between the ring road and the wall: a row of trees.</summary>
    private static void BuildMargin(CityLayout layout, CityRandom rng)
    {
        CityRect b = layout.Bounds;
        const float inset = 7f;
        // One position serves all four sides, which assumes square ground and lines the trees up
        // across the city. The strip must be wider than the 7 m inset, or the trees would stand on
        // the ring road.
        for (float a = b.Min.X + 14f; a < b.Max.X - 14f; a += rng.Range(14f, 22f))
        {
            layout.Trees.Add(MakeTree(rng, new Vector2(a, b.Min.Y + inset), 1.1f));
            layout.Trees.Add(MakeTree(rng, new Vector2(a, b.Max.Y - inset), 1.1f));
            layout.Trees.Add(MakeTree(rng, new Vector2(b.Min.X + inset, a), 1.1f));
            layout.Trees.Add(MakeTree(rng, new Vector2(b.Max.X - inset, a), 1.1f));
        }
    }

    private static void BuildWalls(CityLayout layout)
    {
        CityRect b = layout.Bounds;
        float t = layout.Options.WallThickness;
        // Walls lie wholly outside the bounds. The first two extend past the ends by the wall
        // thickness to close the corners, so the other two need only span the bounds.
        layout.Walls.Add(new CityRect(new Vector2(b.Min.X - t, b.Min.Y - t), new Vector2(b.Max.X + t, b.Min.Y)));
        layout.Walls.Add(new CityRect(new Vector2(b.Min.X - t, b.Max.Y), new Vector2(b.Max.X + t, b.Max.Y + t)));
        layout.Walls.Add(new CityRect(new Vector2(b.Min.X - t, b.Min.Y), new Vector2(b.Min.X, b.Max.Y)));
        layout.Walls.Add(new CityRect(new Vector2(b.Max.X, b.Min.Y), new Vector2(b.Max.X + t, b.Max.Y)));
    }

    /// <summary>
    /// The ground as navigation areas: pavements (sidewalks, plazas, car parks, park paths) and
    /// crossings for people; lawns and the margin as grass; roads and intersections as road, which
    /// pedestrians' costs keep them off except at the crossings; lots of building blocks, tree
    /// trunks, fountains, benches and lamp posts not walkable.
    /// </summary>
    private static void PaintWalkable(CityLayout layout)
    {
        float kerb = layout.Options.KerbHeight;
        List<NavPaint> w = layout.Walkable;
        // Goes from broad areas to small ones and relies on later paint overriding earlier paint,
        // so the order of these loops must be kept. Grass covers everything first, and what
        // nothing else covers, such as the margin, remains grass.
        w.Add(NavPaint.Area(layout.Bounds, NavArea.Grass, 0f));
        foreach (CityBlock block in layout.Blocks)
        {
            // The whole block up to the kerb starts as walkable. Plazas and car parks have no
            // branch below and stay that way; the other two kinds repaint the inside and keep only
            // the pavement.
            w.Add(NavPaint.Area(block.Kerb, NavArea.Walkable, kerb));
            if (block.Kind == BlockKind.Buildings)
            {
                w.Add(NavPaint.Area(block.Inner, NavArea.NotWalkable, kerb));
            }
            else if (block.Kind == BlockKind.Park)
            {
                w.Add(NavPaint.Area(block.Inner, NavArea.Grass, kerb));
            }
        }

        // Must follow the blocks, or the parks' grass would cover the paths.
        foreach (CityRect path in layout.ParkPaths)
        {
            w.Add(NavPaint.Area(path, NavArea.Walkable, kerb));
        }

        foreach (RoadSegment road in layout.Roads)
        {
            w.Add(NavPaint.Area(road.Surface, NavArea.Road, 0f));
        }

        foreach (Intersection x in layout.Intersections)
        {
            w.Add(NavPaint.Area(x.Surface, NavArea.Road, 0f));
        }

        // Must follow the roads, because the crossings lie on their surface and would otherwise be
        // painted over.
        foreach (Crossing c in layout.Crossings)
        {
            w.Add(NavPaint.Area(c.Area, NavArea.Crossing, 0f));
        }

        // Obstacles come last so that they cut holes in whatever ground they stand on.
        foreach (Tree t in layout.Trees)
        {
            w.Add(NavPaint.Circle(t.Position, Tree.TrunkRadius, NavArea.NotWalkable, kerb));
        }

        foreach (Fountain f in layout.Fountains)
        {
            w.Add(NavPaint.Circle(f.Position, f.Radius, NavArea.NotWalkable, kerb));
        }

        foreach (Bench b in layout.Benches)
        {
            w.Add(NavPaint.Circle(b.Position, 0.6f, NavArea.NotWalkable, kerb));
        }

        foreach (StreetLamp l in layout.Lamps)
        {
            w.Add(NavPaint.Circle(l.Position, 0.2f, NavArea.NotWalkable, kerb));
        }
    }

    /// <summary>
    /// Returns a unit vector whose Y component is the world's z: yaw 0 gives (0, 1) and yaw 90
    /// gives (1, 0). Angles past 360, as the plaza benches produce, need no wrapping.
    /// </summary>
    internal static Vector2 Direction(float yawDegrees)
    {
        // Yaw turns +z towards +x (to the right seen from above).
        float r = yawDegrees * (MathF.PI / 180f);
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    /// <summary>
    /// Makes three draws whatever the scale, since scaling is applied afterwards; changing a scale
    /// therefore leaves the rest of the city as it was. A scale of 0.7 turns the first range into
    /// 3.5 to 5.95.
    /// </summary>
    private static Tree MakeTree(CityRandom rng, Vector2 p, float scale)
        => new(p, rng.Range(5f, 8.5f) * scale, rng.Range(2.2f, 3.4f) * scale, rng.Range(0, 4));

    /// <summary>
    /// A negative inset grows the rectangle by the clearance, so corners are tested as squares,
    /// slightly stricter than true distance. The list holds the paths of parks built earlier as
    /// well as this one.
    /// </summary>
    private static bool NearPaths(List<CityRect> paths, Vector2 p, float clearance)
    {
        foreach (CityRect r in paths)
        {
            if (r.Inset(-clearance).Contains(p))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Compares squared distances to avoid a square root. A point at exactly the spacing is
    /// accepted, and an empty list accepts any point.
    /// </summary>
    private static bool TooClose(List<Vector2> placed, Vector2 p, float spacing)
    {
        foreach (Vector2 q in placed)
        {
            if (Vector2.DistanceSquared(p, q) < spacing * spacing)
            {
                return true;
            }
        }

        return false;
    }
}
