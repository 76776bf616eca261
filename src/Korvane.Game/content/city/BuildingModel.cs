/*
 * Writes one building's geometry into a mesh builder that many buildings can share, either in full
 * detail (Add) or as a cheap distant shape (AddFar). Both derive the same heights and make the
 * same first random draws from the building's seed, so the two versions agree in roof colour and
 * in the size of a stepped top; a change to those draws in one must be repeated in the other.
 * Walls carry the window texture through Uv2, while trims and roofs use the untextured value, and
 * both methods set Uv2 back to null at the end. Colour and Uv2 are state on the builder that
 * applies to the shapes added next, so the order of assignments and shape calls matters. The small
 * helpers at the end work out which way each face must wind.
 */
using System.Numerics;
using Korvane.Platform.Rendering;

namespace Korvane.Game.Content.City;

/// <summary>
/// A building's low-poly model, written into a tile's merged mesh: a plinth, facades textured with
/// rows of windows (UVs counted in bays and storeys, so every building's windows have its own
/// size), an optional shopfront with awnings, a cornice, and the roof of its style.
/// </summary>
internal static class BuildingModel
{
    private static readonly Color Machinery = Color.FromHex("#C6CBD1");
    private static readonly Color PadGrey = Color.FromHex("#5A6068");
    private static readonly Color PadMark = Color.FromHex("#F5D34A");
    private static readonly Color Beacon = Color.FromHex("#E94B3C");
    /// <summary>
    /// The roof colour is the first draw from the building's seed, so adding, removing or
    /// reordering colours repaints existing buildings.
    /// </summary>
    private static readonly Color[] Roofs = [Color.FromHex("#9AA1AA"), Color.FromHex("#C9C3B8"), Color.FromHex("#E2DED6"), Color.FromHex("#86A86E"), Color.FromHex("#A7B4C2")];

    /// <summary>Adds a building; its roof-top detail (machinery, masts, pads) goes to <paramref name="roofDetail"/> when given.</summary>
    public static void Add(MeshBuilder b, Building bd, float baseY, Vector4 cell, Vector4 shopCell, MeshBuilder? roofDetail = null)
    {
        // Without a separate builder the roof detail joins the main mesh. With one, this class
        // sets its colours but not its Uv2, which stays as the caller left it.
        MeshBuilder detail = roofDetail ?? b;
        CityRect f = bd.Footprint;
        float top = baseY + bd.Height;
        // A stepped building gives about a quarter of its floors to the narrower top, within 2 to
        // 8: 6 floors give 1, raised to 2; 20 give 5; 40 give 10, cut to 8. Zero means there is no
        // tier, and mainTop then equals top.
        int tierFloors = bd.Roof == RoofStyle.Stepped ? Math.Clamp(bd.Floors / 4, 2, 8) : 0;
        float mainTop = top - (tierFloors * bd.FloorHeight);
        // With a shopfront the window facade starts one storey up, leaving the ground floor to the
        // shop walls.
        float facadeStart = baseY + (bd.Shopfront ? bd.FloorHeight : 0f);
        var rng = new CityRandom(bd.DetailSeed);
        Color roof = Roofs[rng.Range(0, Roofs.Length)];

        // Trims and roofs share the facades' part, untextured, so a tile draws in one call.
        b.Uv2 = CityArt.Untextured;
        // A darker shade of the wall colour sets the plinth off, and the negative inset pushes it
        // 0.15 outside the walls.
        b.Color = bd.Wall.Scaled(0.78f);
        BoxOn(b, f.Inset(-0.15f), baseY, baseY + 0.6f);

        if (bd.Shopfront)
        {
            b.Color = Color.White;
            // The repeat height equals the wall's own height and counting starts at its foot, so
            // the shop image fits exactly once from bottom to top. With a storey of 4 the wall is
            // 4 - 0.35 - 0.6 = 3.05 high. A storey must be taller than 0.95, or that height
            // reaches zero and the division in Walls breaks down.
            Walls(b, f.Inset(0.25f), baseY + 0.6f, facadeStart - 0.35f, bd.BayWidth * 1.5f, facadeStart - 0.35f - baseY - 0.6f, baseY + 0.6f, 1, shopCell);
            b.Color = bd.Trim;
            BoxOn(b, f.Inset(-0.1f), facadeStart - 0.35f, facadeStart);
            // This draw happens just for shopfronts, and it comes before the tier's inset draw;
            // AddFar repeats it for that reason.
            b.Color = CityPalette.Awnings[rng.Range(0, CityPalette.Awnings.Length)];
            Awnings(b, f, facadeStart - 0.45f);
        }

        // White replaces the trim or awning colour left on the builder, which would otherwise
        // carry over to the facades.
        b.Color = Color.White;
        Facades(b, f, facadeStart, mainTop, baseY, bd, cell);

        // The cornice is a band just under the roof line, so its top never fights the roof for depth.
        b.Color = bd.Trim;
        BoxOn(b, f.Inset(-0.3f), mainTop - 0.8f, mainTop - 0.3f);
        b.Color = roof;
        Flat(b, f, mainTop);

        if (tierFloors > 0)
        {
            // The tier steps back 14 to 24 percent of the shorter side on each edge. A 20 by 30
            // footprint loses between 2.8 and 4.8 per edge, so at least 52 percent of the shorter
            // side remains.
            float inset = MathF.Min(f.Width, f.Depth) * rng.Range(0.14f, 0.24f);
            CityRect tier = f.Inset(inset);
            b.Color = Color.White;
            // Passing baseY rather than mainTop keeps the window rows counted from the ground, so
            // they run on from the block below.
            Facades(b, tier, mainTop, top, baseY, bd, cell);
            b.Color = bd.Trim;
            BoxOn(b, tier.Inset(-0.3f), top - 0.8f, top - 0.3f);
            b.Color = roof;
            Flat(b, tier, top);
            // This parapet edges the terrace around the tier; the Roof call that follows adds the
            // tier's own.
            Parapet(b, f, mainTop, bd.Trim);
            // The style is forced to Tower because Roof has no case for Stepped, which would fall
            // to the default machinery boxes.
            Roof(b, detail, tier, top, bd, rng, RoofStyle.Tower);
        }
        else
        {
            Roof(b, detail, f, top, bd, rng, bd.Roof);
        }

        b.Uv2 = null;
    }

    /// <summary>
    /// The building seen from afar: its facades from the ground to the roof line, the flat or hipped
    /// roof and a stepped top's tier; no plinth, shopfront, awnings, cornices or parapets, which are
    /// a pixel or two at that range and cost most of the triangles.
    /// </summary>
    public static void AddFar(MeshBuilder b, Building bd, float baseY, Vector4 cell)
    {
        // These heights repeat the sums in Add and must stay equal to them, or a building would
        // change shape when its far model takes over.
        CityRect f = bd.Footprint;
        float top = baseY + bd.Height;
        int tierFloors = bd.Roof == RoofStyle.Stepped ? Math.Clamp(bd.Floors / 4, 2, 8) : 0;
        float mainTop = top - (tierFloors * bd.FloorHeight);
        var rng = new CityRandom(bd.DetailSeed);
        Color roof = Roofs[rng.Range(0, Roofs.Length)];

        b.Uv2 = CityArt.Untextured;
        b.Color = Color.White;
        // The facade runs down to the ground even for a shopfront. As rows are counted from the
        // ground, the upper windows stay at the same height as in the detailed model.
        Facades(b, f, baseY, mainTop, baseY, bd, cell);
        b.Color = roof;
        Flat(b, f, mainTop);
        if (tierFloors > 0)
        {
            // The detailed model's draws in its order (the awning colour first), so the tier does not jump.
            if (bd.Shopfront)
            {
                rng.Range(0, CityPalette.Awnings.Length);
            }

            // The range must match the one in Add, because the same random draw gives the same
            // inset only with the same limits.
            float inset = MathF.Min(f.Width, f.Depth) * rng.Range(0.14f, 0.24f);
            CityRect tier = f.Inset(inset);
            b.Color = Color.White;
            Facades(b, tier, mainTop, top, baseY, bd, cell);
            b.Color = roof;
            Flat(b, tier, top);
        }
        else if (bd.Roof == RoofStyle.Hipped)
        {
            HipRoof(b, f, top);
        }

        b.Uv2 = null;
    }

    /// <summary>
    /// Finishes a roof whose surface lies at top. The parapet or hipped roof goes into b, part of
    /// the building's outline, and the smaller objects go into detail.
    /// </summary>
    private static void Roof(MeshBuilder b, MeshBuilder detail, CityRect f, float top, Building bd, CityRandom rng, RoofStyle style)
    {
        switch (style)
        {
            case RoofStyle.Hipped:
                HipRoof(b, f, top);
                return;
            case RoofStyle.Helipad:
            {
                Parapet(b, f, top, bd.Trim);
                // From here on b means the detail builder, so the parapet above stays in the main
                // mesh and the pad does not.
                b = detail;
                float r = MathF.Min(f.Width, f.Depth) * 0.36f;
                Vector2 c = f.Centre;
                b.Color = PadGrey;
                b.Cylinder(r, 0.3f, 14, new Vector3(c.X, top + 0.15f, c.Y));
                b.Color = PadMark;
                // The stacked discs draw a ring: the yellow one spans 0.30 to 0.34 above the roof,
                // and the smaller grey one reaches 0.36 and hides its middle. Yellow stays visible
                // between 0.74 and 0.82 of the radius.
                b.Cylinder(r * 0.82f, 0.04f, 14, new Vector3(c.X, top + 0.32f, c.Y));
                b.Color = PadGrey;
                b.Cylinder(r * 0.74f, 0.06f, 14, new Vector3(c.X, top + 0.33f, c.Y));
                b.Color = Color.White;
                float h = r * 0.5f;
                // Three boxes form an H with tops at 0.395, above the grey disc. The uprights'
                // inner edges lie 0.21h from the centre and the crossbar reaches 0.25h, so they
                // overlap without a gap.
                b.Box(new Vector3(h * 0.22f, 0.05f, h), new Vector3(c.X - (h * 0.32f), top + 0.37f, c.Y));
                b.Box(new Vector3(h * 0.22f, 0.05f, h), new Vector3(c.X + (h * 0.32f), top + 0.37f, c.Y));
                b.Box(new Vector3(h * 0.5f, 0.05f, h * 0.2f), new Vector3(c.X, top + 0.37f, c.Y));
                return;
            }

            case RoofStyle.Tower:
            {
                Parapet(b, f, top, bd.Trim);
                b = detail;
                Vector2 c = f.Centre + new Vector2(f.Width * rng.Range(-0.2f, 0.2f), f.Depth * rng.Range(-0.2f, 0.2f));
                // The radius is 15 percent of the shorter side, up to 1.8, a limit reached at a
                // side of 12. With an offset of at most 20 percent and a cone 1.08 times as wide,
                // the tank reaches at most 36.2 percent from the centre and stays within the
                // footprint.
                float tr = MathF.Min(1.8f, MathF.Min(f.Width, f.Depth) * 0.15f);
                b.Color = CityPalette.LampPole;
                for (int i = 0; i < 4; i++)
                {
                    // The eighth-turn offset puts the four legs on the diagonals, under the tank
                    // at 0.7 of its radius.
                    float a = (i * MathF.PI * 0.5f) + (MathF.PI * 0.25f);
                    b.Box(new Vector3(0.2f, 1.4f, 0.2f), new Vector3(c.X + (MathF.Sin(a) * tr * 0.7f), top + 0.7f, c.Y + (MathF.Cos(a) * tr * 0.7f)));
                }

                b.Color = Color.FromHex("#B98B5E");
                // The legs are 1.4 high, so the tank's centre is raised by that plus half its own
                // height of 1.5 radii; the cone's centre below is stacked the same way.
                b.Cylinder(tr, tr * 1.5f, 10, new Vector3(c.X, top + 1.4f + (tr * 0.75f), c.Y));
                b.Color = CityPalette.Roof;
                b.Cone(tr * 1.08f, tr * 0.6f, 10, new Vector3(c.X, top + 1.4f + (tr * 1.5f) + (tr * 0.3f), c.Y));
                // The mast goes to the opposite side of the centre from the tank, at 80 percent of
                // the distance: a tank 3 to the right puts it 2.4 to the left.
                Vector2 m = f.Centre - ((c - f.Centre) * 0.8f);
                // A building 50 high gets a mast of 3 + 4 = 7; the limit of 12 is reached at a
                // height of 112.5.
                float mast = MathF.Min(12f, 3f + (bd.Height * 0.08f));
                b.Color = Machinery;
                b.Cylinder(0.09f, mast, 5, new Vector3(m.X, top + (mast * 0.5f), m.Y));
                b.Color = Beacon;
                b.Box(new Vector3(0.3f, 0.3f, 0.3f), new Vector3(m.X, top + mast, m.Y));
                return;
            }

            default:
            {
                Parapet(b, f, top, bd.Trim);
                b = detail;
                int boxes = rng.Range(1, 4);
                b.Color = Machinery;
                for (int i = 0; i < boxes; i++)
                {
                    var size = new Vector3(rng.Range(1.2f, 3f), rng.Range(0.8f, 1.8f), rng.Range(1.2f, 3f));
                    // The margin of 1.2 keeps boxes clear of the 0.35 thick parapet. On a narrow
                    // roof the far limit could drop below the near one, so Max holds it 0.1 above
                    // and Range gets its limits in order. The next line does the same for depth.
                    float x = rng.Range(f.Min.X + 1.2f + (size.X * 0.5f), MathF.Max(f.Min.X + 1.3f + (size.X * 0.5f), f.Max.X - 1.2f - (size.X * 0.5f)));
                    float z = rng.Range(f.Min.Y + 1.2f + (size.Z * 0.5f), MathF.Max(f.Min.Y + 1.3f + (size.Z * 0.5f), f.Max.Y - 1.2f - (size.Z * 0.5f)));
                    b.Box(size, new Vector3(x, top + (size.Y * 0.5f), z));
                }

                return;
            }
        }
    }

    /// <summary>
    /// Two strips run the full width and the other two stop 0.35 short at both ends, so the corners
    /// do not overlap: a 10 by 8 roof gets strips of 10 and 7.3.
    /// </summary>
    private static void Parapet(MeshBuilder b, CityRect f, float top, Color trim)
    {
        const float t = 0.35f;
        const float h = 0.9f;
        b.Color = trim;
        BoxOn(b, new CityRect(new Vector2(f.Min.X, f.Min.Y), new Vector2(f.Max.X, f.Min.Y + t)), top, top + h);
        BoxOn(b, new CityRect(new Vector2(f.Min.X, f.Max.Y - t), new Vector2(f.Max.X, f.Max.Y)), top, top + h);
        BoxOn(b, new CityRect(new Vector2(f.Min.X, f.Min.Y + t), new Vector2(f.Min.X + t, f.Max.Y - t)), top, top + h);
        BoxOn(b, new CityRect(new Vector2(f.Max.X - t, f.Min.Y + t), new Vector2(f.Max.X, f.Max.Y - t)), top, top + h);
    }

    /// <summary>A hipped roof of tiles over a slight overhang; its ridge runs along the longer side.</summary>
    private static void HipRoof(MeshBuilder b, CityRect f, float top)
    {
        CityRect r = f.Inset(-0.5f);
        bool alongX = r.Width >= r.Depth;
        float shortSide = alongX ? r.Depth : r.Width;
        float rise = shortSide * 0.32f;
        Vector2 c = r.Centre;
        // The ridge is as long as the difference between the sides, which gives all four slopes
        // the same pitch. A 12 by 8 footprint grows to 13 by 9 with the overhang, so the ridge is
        // 4 long and 2.88 high. On a square both ridge ends meet in one point and the roof becomes
        // a pyramid.
        float halfRidge = ((alongX ? r.Width : r.Depth) - shortSide) * 0.5f;
        Vector3 ra = alongX ? new Vector3(c.X - halfRidge, top + rise, c.Y) : new Vector3(c.X, top + rise, c.Y - halfRidge);
        Vector3 rb = alongX ? new Vector3(c.X + halfRidge, top + rise, c.Y) : new Vector3(c.X, top + rise, c.Y + halfRidge);
        var p00 = new Vector3(r.Min.X, top, r.Min.Y);
        var p10 = new Vector3(r.Max.X, top, r.Min.Y);
        var p11 = new Vector3(r.Max.X, top, r.Max.Y);
        var p01 = new Vector3(r.Min.X, top, r.Max.Y);
        // A point under the ridge at eave height, inside the roof, from which Quad and Tri tell
        // the outer side of each slope.
        var centre = new Vector3(c.X, top, c.Y);
        b.Color = CityPalette.RoofTiles;
        if (alongX)
        {
            Quad(b, p00, p10, rb, ra, centre);
            Quad(b, p11, p01, ra, rb, centre);
            // The two triangular ends are a little darker, so they stand apart from the long
            // slopes.
            b.Color = CityPalette.RoofTiles.Scaled(0.88f);
            Tri(b, p01, p00, ra, centre);
            Tri(b, p10, p11, rb, centre);
        }
        else
        {
            Quad(b, p01, p00, ra, rb, centre);
            Quad(b, p10, p11, rb, ra, centre);
            b.Color = CityPalette.RoofTiles.Scaled(0.88f);
            Tri(b, p00, p10, ra, centre);
            Tri(b, p11, p01, rb, centre);
        }

        b.Color = CityPalette.Roof;
        Flat(b, f, top);
    }

    /// <summary>
    /// Takes the colour already set on the builder. The slabs start at the footprint's edge and
    /// reach 1.1 outwards; with the height Add passes, their tops end 0.04 below the trim band.
    /// </summary>
    private static void Awnings(MeshBuilder b, CityRect f, float y)
    {
        const float depth = 1.1f;
        const float thick = 0.12f;
        b.Box(new Vector3(f.Width, thick, depth), new Vector3(f.Centre.X, y, f.Min.Y - (depth * 0.5f)));
        b.Box(new Vector3(f.Width, thick, depth), new Vector3(f.Centre.X, y, f.Max.Y + (depth * 0.5f)));
        b.Box(new Vector3(depth, thick, f.Depth), new Vector3(f.Min.X - (depth * 0.5f), y, f.Centre.Y));
        b.Box(new Vector3(depth, thick, f.Depth), new Vector3(f.Max.X + (depth * 0.5f), y, f.Centre.Y));
    }

    /// <summary>Four textured walls from y0 to y1; a repeat of the texture is 4 bays by 4 storeys, counted from the ground.</summary>
    private static void Facades(MeshBuilder b, CityRect f, float y0, float y1, float groundY, Building bd, Vector4 cell)
        => Walls(b, f, y0, y1, bd.BayWidth, bd.FloorHeight * CityArt.FacadeRows, groundY, CityArt.FacadeColumns, cell);

    /// <summary>
    /// Four walls in whole bays (a bay stretched a little so no window is cut at a corner), one quad
    /// each: the UVs count repeats of the atlas cell, whose corner rides in the second UVs.
    /// </summary>
    private static void Walls(MeshBuilder b, CityRect f, float y0, float y1, float bayWidth, float repeatHeight, float groundY, int baysPerRepeat, Vector4 cell)
    {
        // The corners go round the footprint, each wall starting where the last one ended. Their Y
        // is a placeholder replaced in the loop, and the third value is the outward direction that
        // QuadUv needs.
        Span<(Vector3 A, Vector3 B, Vector3 Out)> walls =
        [
            (new Vector3(f.Min.X, 0f, f.Min.Y), new Vector3(f.Max.X, 0f, f.Min.Y), -Vector3.UnitZ),
            (new Vector3(f.Max.X, 0f, f.Min.Y), new Vector3(f.Max.X, 0f, f.Max.Y), Vector3.UnitX),
            (new Vector3(f.Max.X, 0f, f.Max.Y), new Vector3(f.Min.X, 0f, f.Max.Y), Vector3.UnitZ),
            (new Vector3(f.Min.X, 0f, f.Max.Y), new Vector3(f.Min.X, 0f, f.Min.Y), -Vector3.UnitX),
        ];

        // Image rows run top down: counting repeats downwards puts each repeat's bottom at the cell's bottom.
        float va = -(y0 - groundY) / repeatHeight;
        // With storeys of 3 and 4 rows a repeat is 12 high, so a wall from 3 to 15 above the
        // ground runs from -0.25 to -1.25, one full repeat.
        float vb = -(y1 - groundY) / repeatHeight;
        // Add sets the untextured value once and draws trims after the walls, so the earlier value
        // must be put back at the end.
        Vector2? before = b.Uv2;
        b.Uv2 = new Vector2(cell.X, cell.Y);
        foreach (var w in walls)
        {
            float len = Vector3.Distance(w.A, w.B);
            // A wall of 13 with bays of 3 rounds from 4.33 to 4 bays, each 3.25 wide, which is one
            // repeat at 4 bays per repeat. The minimum of 1 keeps a very short wall from getting
            // zero width in the texture.
            float across = MathF.Max(1f, MathF.Round(len / bayWidth)) / baysPerRepeat;
            QuadUv(
                b,
                w.A with { Y = y0 },
                w.B with { Y = y0 },
                w.B with { Y = y1 },
                w.A with { Y = y1 },
                new Vector2(0f, va),
                new Vector2(across, va),
                new Vector2(across, vb),
                new Vector2(0f, vb),
                w.Out);
        }

        b.Uv2 = before;
    }

    /// <summary>
    /// Callers give the bottom and top heights, with y1 above y0; the builder wants a size and a
    /// centre.
    /// </summary>
    private static void BoxOn(MeshBuilder b, CityRect r, float y0, float y1)
        => b.Box(new Vector3(r.Width, y1 - y0, r.Depth), new Vector3(r.Centre.X, (y0 + y1) * 0.5f, r.Centre.Y));

    /// <summary>
    /// The lift of 0.01 keeps the plane from coinciding with surfaces that end exactly at y.
    /// </summary>
    private static void Flat(MeshBuilder b, CityRect r, float y)
        => b.Plane(r.Width, r.Depth, 1, new Vector3(r.Centre.X, y + 0.01f, r.Centre.Y));

    /// <summary>
    /// Corners must go round the edge of a flat, convex quad, since the first triangle decides the
    /// winding for both. If its normal points against outward, the last two corners of each
    /// triangle swap together with their UVs, so the image stays in place. For (0,0,0), (4,0,0),
    /// (4,3,0) the normal is +Z, so a wall facing -Z takes the swapped branch.
    /// </summary>
    private static void QuadUv(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), outward) >= 0f)
        {
            b.Triangle(p0, p1, p2, t0, t1, t2);
            b.Triangle(p0, p2, p3, t0, t2, t3);
        }
        else
        {
            b.Triangle(p0, p2, p1, t0, t2, t1);
            b.Triangle(p0, p3, p2, t0, t3, t2);
        }
    }

    /// <summary>
    /// Outward is taken from the inside point to the middle of the corners, so that point must lie
    /// behind the face and not in its plane. UVs are zero, which suits untextured parts.
    /// </summary>
    private static void Quad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 inside)
    {
        Vector3 outward = ((p0 + p1 + p2 + p3) * 0.25f) - inside;
        QuadUv(b, p0, p1, p2, p3, default, default, default, default, outward);
    }

    /// <summary>
    /// Chooses the winding as QuadUv does, for the single triangles at the roof's ends.
    /// </summary>
    private static void Tri(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 inside)
    {
        Vector3 outward = ((p0 + p1 + p2) / 3f) - inside;
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), outward) >= 0f)
        {
            b.Triangle(p0, p1, p2);
        }
        else
        {
            b.Triangle(p0, p2, p1);
        }
    }
}
