/*
 * Paints the city's facades and shopfront pixel by pixel, builds its props from simple solids, and
 * hands both out as meshes and materials. The constructor makes the whole set: the prop methods
 * each fill a MeshBuilder, then BuildAtlas paints every allowed pair of palette entry and window
 * style, packs the pictures into one texture and records their rectangles for FacadeCell and
 * ShopCell. Shared holds one instance whose meshes and atlas KeptUploaded has flagged. CityBuilder
 * passes materials in the order of a mesh's parts, so the SubMesh numbers set here must match
 * those calls.
 */
using System.Numerics;
using Korvane.Platform.Rendering;

namespace Korvane.Game.Content.City;

/// <summary>
/// The city's shared look: materials, procedural facade textures and the meshes of repeated props
/// (trees, lamps, benches, fountains), shared by every renderer so props draw instanced and merged
/// geometry needs few materials. Nothing in it changes once made, so one serves every build.
/// </summary>
public sealed class CityArt
{
    /// <summary>
    /// Lazy runs the factory once even if several threads ask together, and KeptUploaded runs
    /// inside it, so no caller sees the set before its flags are on. An exception from the factory
    /// is cached and thrown again at each later use.
    /// </summary>
    private static readonly Lazy<CityArt> SharedArt = new(() => new CityArt().KeptUploaded());

    /// <summary>The process's one set, made on first use; once drawn, it stays on the GPU for every later city.</summary>
    public static CityArt Shared => SharedArt.Value;

    private const int WindowTile = 32;

    /// <summary>
    /// A set made directly through this constructor does not get the KeepUploaded flags; only the
    /// one behind Shared does.
    /// </summary>
    public CityArt()
    {
        Plain = new Material(Color.White, "city plain");
        Ground = new Material(Color.White, "city ground");
        Water = new Material(CityPalette.Water, "city water") { EmissiveColor = CityPalette.Water.Scaled(0.25f) };
        Glow = new Material(CityPalette.LampGlow, "city lamp glow") { EmissiveColor = CityPalette.LampGlow.Scaled(0.9f) };
        // The index is Tree.Kind, so the order here is a contract with the layout: 0 round, 1
        // pine, 2 tall, 3 bushy. PlainTreeMeshes has to follow the same order, or a tree would
        // change its shape with distance.
        TreeMeshes = [RoundTree(), PineTree(), TallTree(), BushyTree()];
        PlainTreeMeshes = [PlainTree(0, 1.15f, 1f), PlainPine(), PlainTree(3, 1f, 1.5f), PlainTree(1, 1.2f, 0.9f)];
        LampMesh = Lamp();
        PlainLampMesh = PlainLamp();
        BenchMesh = BenchModel();
        FountainMesh = FountainModel();
        // Fills Facades, ShopCell and _cells, which have no usable value until this has run.
        BuildAtlas();
    }

    /// <summary>Vertex-coloured surfaces: roofs, trims, props.</summary>
    public Material Plain { get; }

    /// <summary>Vertex-coloured ground: asphalt, paint, sidewalks, grass.</summary>
    public Material Ground { get; }

    public Material Water { get; }

    public Material Glow { get; }

    /// <summary>Tree models for <see cref="Tree.Kind"/> 0..3, 1 m crown radius and 6 m tall; one part.</summary>
    public Mesh[] TreeMeshes { get; }

    /// <summary>The same trees for a distance: one crown each, about a third of the triangles.</summary>
    public Mesh[] PlainTreeMeshes { get; }

    /// <summary>Street lamp, arm along +z; part 0 the pole (plain), part 1 the lamp (glow).</summary>
    public Mesh LampMesh { get; }

    /// <summary>The lamp for a distance, in the same two parts: a three-sided pole and one box for arm and head.</summary>
    public Mesh PlainLampMesh { get; }

    /// <summary>
    /// One part, drawn with Plain. The backrest stands at negative z, so the seat faces +z before
    /// CityBuilder turns the bench by its yaw.
    /// </summary>
    public Mesh BenchMesh { get; }

    /// <summary>Fountain of 1 m basin radius: part 0 stone (plain), part 1 water.</summary>
    public Mesh FountainMesh { get; }

    /// <summary>Bays and storeys in one repeat of a facade texture.</summary>
    public const int FacadeColumns = 4;

    public const int FacadeRows = 4;

    /// <summary>
    /// Side of a square atlas cell: 4 bays of 32 pixels make 128. It comes from the columns alone
    /// but also serves as the height, so with FacadeRows unequal to FacadeColumns the pictures
    /// would be squeezed or stretched vertically when copied into the atlas.
    /// </summary>
    private const int CellPixels = FacadeColumns * WindowTile;
    private const int AtlasColumns = 8;

    /// <summary>
    /// Every facade (each palette entry in each of its window styles) and the shopfront in one
    /// texture, so all the city's walls share one material and a tile of buildings draws in two calls.
    /// </summary>
    public Material Facades { get; private set; } = null!;

    /// <summary>Where a palette entry's windows of a style lie in the facade atlas (u0, v0 at the top left; u1, v1).</summary>
    public Vector4 FacadeCell(int palette, WindowStyle style) => _cells[(palette, style)];

    /// <summary>Second UVs of untextured (vertex-coloured) surfaces drawn with <see cref="Facades"/>.</summary>
    public static readonly Vector2 Untextured = new(-1f, -1f);

    /// <summary>The shopfront's cell: one bay wide and one storey high.</summary>
    public Vector4 ShopCell { get; private set; }

    /// <summary>
    /// Holds only the pairs BuildAtlas chose to paint, so FacadeCell throws KeyNotFoundException
    /// for any other, such as Grid on a glass entry.
    /// </summary>
    private readonly Dictionary<(int Palette, WindowStyle Style), Vector4> _cells = new();

    private CityArt KeptUploaded()
    {
        // The meshes are listed by hand, so a mesh property added to the class must be appended
        // here to be kept on the GPU as well.
        foreach (Mesh m in TreeMeshes.Concat(PlainTreeMeshes).Append(LampMesh).Append(PlainLampMesh).Append(BenchMesh).Append(FountainMesh))
        {
            m.KeepUploaded = true;
        }

        // Needs the atlas BuildAtlas has made, so this can only run on a fully constructed set.
        Facades.Texture!.KeepUploaded = true;
        return this;
    }

    private void BuildAtlas()
    {
        var cells = new List<(int Palette, WindowStyle Style)>();
        for (int p = 0; p < CityPalette.Facades.Length; p++)
        {
            // Palette entries are ordered: those below PlainCount are plain walls, the rest glass.
            // FacadeTexture makes the same test, and the two must agree.
            bool glass = p >= CityPalette.PlainCount;
            foreach (WindowStyle style in Enum.GetValues<WindowStyle>())
            {
                // Plain walls get every style but Curtain, and glass walls every style but Grid.
                if (glass ? style != WindowStyle.Grid : style != WindowStyle.Curtain)
                {
                    cells.Add((p, style));
                }
            }
        }

        // The extra cell is the shopfront, which takes the last index, cells.Count.
        int count = cells.Count + 1;
        // Division rounded up, so a partly filled last row still gets its space: 17 cells in 8
        // columns give (17 + 7) / 8 = 3 rows.
        int rows = (count + AtlasColumns - 1) / AtlasColumns;
        int w = AtlasColumns * CellPixels;
        int h = rows * CellPixels;
        var px = new Color[w * h];
        for (int i = 0; i < count; i++)
        {
            Texture cell = i < cells.Count ? FacadeTexture(cells[i].Palette, cells[i].Style) : ShopTexture();
            // Cells run left to right, then down: cell 10 is in column 2 of row 1, so its corner
            // lies at pixel (256, 128).
            int cx = (i % AtlasColumns) * CellPixels;
            int cy = (i / AtlasColumns) * CellPixels;
            for (int y = 0; y < CellPixels; y++)
            {
                for (int x = 0; x < CellPixels; x++)
                {
                    // Picks the nearest source pixel. A 128-pixel picture is copied one to one,
                    // and one of another size is scaled to fit. The multiplication must come
                    // before the integer division, or x / CellPixels would be 0 throughout.
                    px[((cy + y) * w) + cx + x] = cell.GetPixel(x * cell.Width / CellPixels, y * cell.Height / CellPixels);
                }
            }

            // Half a texel in from the cell's edges, so filtering never reads the neighbour.
            var rect = new Vector4((cx + 0.75f) / w, (cy + 0.75f) / h, (cx + CellPixels - 0.75f) / w, (cy + CellPixels - 0.75f) / h);
            if (i < cells.Count)
            {
                _cells[cells[i]] = rect;
            }
            else
            {
                ShopCell = rect;
            }
        }

        // AtlasCellSize must equal the extent of the rectangles above: with 0.75 pixel taken off
        // each side, a cell covers 126.5 of its 128 pixels, or 126.5 / 1024 of the atlas width.
        // Change the inset in both places together.
        var atlas = Texture.FromPixels(w, h, px);
        atlas.Name = "city facades";
        Facades = new Material(Color.White, "city facades")
        {
            Texture = atlas,
            AtlasCellSize = new Vector2((CellPixels - 1.5f) / w, (CellPixels - 1.5f) / h),
        };
    }

    private static Texture FacadeTexture(int palette, WindowStyle style)
    {
        (Color wall, Color trim) = CityPalette.Facades[palette];
        bool glass = palette >= CityPalette.PlainCount;
        // Glass entries keep 65% of their own wall colour in the panes, so differently tinted
        // towers stay distinct; plain walls use the common glass colour.
        Color glassColour = glass ? Color.Lerp(wall, CityPalette.Glass, 0.35f) : CityPalette.Glass;
        return style switch
        {
            WindowStyle.Grid => TextureGenerator.Windows(FacadeColumns, FacadeRows, wall, glassColour, trim, CityPalette.LitWindow, palette + 11, 0.22f, WindowTile),
            WindowStyle.Ribbons => Ribbons(wall, glassColour, trim, palette),
            _ => Curtain(wall, glassColour, trim, palette),
        };
    }

    /// <summary>
    /// Bands of window across the wall. In each 32-pixel storey, rows 7 to 24 are glass and rows 25
    /// and 26 a sill in the frame colour; the rest is wall.
    /// </summary>
    private static Texture Ribbons(Color wall, Color glass, Color frame, int seed)
    {
        int w = FacadeColumns * WindowTile;
        int h = FacadeRows * WindowTile;
        var px = new Color[w * h];
        var rng = new CityRandom(seed * 31);
        for (int r = 0; r < FacadeRows; r++)
        {
            for (int c = 0; c < FacadeColumns; c++)
            {
                // One draw per bay, made before its pixels, so a window is lit or dark as a whole.
                // The seed depends on the palette entry alone, and a further draw here would shift
                // the pattern of all later bays.
                bool lit = rng.Chance(0.2f);
                for (int y = 0; y < WindowTile; y++)
                {
                    for (int x = 0; x < WindowTile; x++)
                    {
                        float fy = y / (float)WindowTile;
                        Color col = wall;
                        if (fy > 0.2f && fy < 0.78f)
                        {
                            // Unlit glass darkens downwards to nearly 0.72 of its brightness; lit
                            // glass is one flat colour.
                            col = lit ? CityPalette.LitWindow : Color.Lerp(glass, glass.Scaled(0.72f), (fy - 0.2f) / 0.58f);
                            // One frame pixel on either side of a bay, so neighbouring bays, and
                            // neighbouring repeats of the texture, meet in a bar two pixels wide.
                            if (x < 1 || x >= WindowTile - 1)
                            {
                                col = frame;
                            }
                        }
                        else if (fy >= 0.78f && fy < 0.84f)
                        {
                            col = frame;
                        }

                        // Row and column of the tile are turned into a pixel of the whole picture:
                        // r = 1, y = 3, c = 2, x = 4 gives 35 * 128 + 68 = 4548.
                        px[(((r * WindowTile) + y) * w) + (c * WindowTile) + x] = col;
                    }
                }
            }
        }

        return Texture.FromPixels(w, h, px);
    }

    /// <summary>
    /// Panes from edge to edge with no wall between them. The layers are painted in order, each
    /// over the last: gradient, sheen, lit window, frame.
    /// </summary>
    private static Texture Curtain(Color tint, Color glass, Color frame, int seed)
    {
        int w = FacadeColumns * WindowTile;
        int h = FacadeRows * WindowTile;
        var px = new Color[w * h];
        var rng = new CityRandom(seed * 57);
        for (int r = 0; r < FacadeRows; r++)
        {
            for (int c = 0; c < FacadeColumns; c++)
            {
                bool lit = rng.Chance(0.18f);
                for (int y = 0; y < WindowTile; y++)
                {
                    for (int x = 0; x < WindowTile; x++)
                    {
                        float fy = y / (float)WindowTile;
                        float fx = x / (float)WindowTile;

                        // Sky reflected brighter towards the top of each pane, and a diagonal sheen.
                        Color col = Color.Lerp(glass.Scaled(1.08f), tint.Scaled(0.8f), fy);
                        // With 32 pixels to a pane this holds where x + y is 9, 10, 41 or 42,
                        // which makes two thin diagonal streaks.
                        if (((fx + fy) % 1f) is > 0.25f and < 0.33f)
                        {
                            col = Color.Lerp(col, Color.White, 0.25f);
                        }

                        if (lit)
                        {
                            // A blend rather than a flat colour, so a quarter of the gradient and
                            // sheen still shows through a lit pane.
                            col = Color.Lerp(col, CityPalette.LitWindow, 0.75f);
                        }

                        // The frame comes last so that nothing tints it. It is drawn only on the
                        // left and bottom edges, because the next pane or repeat supplies the
                        // other two; framing all four would double the bars.
                        if (x < 2 || y >= WindowTile - 3)
                        {
                            col = frame;
                        }

                        px[(((r * WindowTile) + y) * w) + (c * WindowTile) + x] = col;
                    }
                }
            }
        }

        return Texture.FromPixels(w, h, px);
    }

    /// <summary>
    /// A single shop window fills the whole cell, where a facade cell holds 4 by 4 windows.
    /// </summary>
    private static Texture ShopTexture()
    {
        const int w = CellPixels;
        const int h = CellPixels;
        var px = new Color[w * h];
        Color frame = Color.FromHex("#E9E4D8");
        Color glass = Color.FromHex("#7FB3D6");
        Color inside = Color.FromHex("#FFE3A3");
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float fx = x / (float)w;
                float fy = y / (float)h;
                Color col = frame;
                if (fx > 0.08f && fx < 0.92f && fy > 0.1f && fy < 0.86f)
                {
                    // Sky reflected above, a warm lit shop inside below.
                    col = Color.Lerp(glass, inside, Math.Clamp((fy - 0.35f) * 1.6f, 0f, 1f));
                    // A vertical bar in the middle and a crossbar at 30% of the height, which
                    // divide the window into four panes.
                    if (MathF.Abs(fx - 0.5f) < 0.02f || MathF.Abs(fy - 0.3f) < 0.015f)
                    {
                        col = frame;
                    }
                }

                // The plinth runs the full width, over the side frames too, from pixel row 111
                // down.
                if (fy >= 0.86f)
                {
                    col = Color.FromHex("#8E8A82");
                }

                px[(y * w) + x] = col;
            }
        }

        var t = Texture.FromPixels(w, h, px);
        t.Name = "shopfront";
        return t;
    }

    private static Mesh RoundTree()
    {
        var b = new MeshBuilder();
        Trunk(b, 2.6f);
        b.Color = CityPalette.Crowns[0];
        b.Sphere(1f, 6, 4, new Vector3(0f, 3.6f, 0f));
        b.Color = CityPalette.Crowns[1];
        b.Sphere(0.72f, 5, 4, new Vector3(0.35f, 4.7f, -0.2f));
        b.Sphere(0.6f, 5, 3, new Vector3(-0.5f, 4.2f, 0.35f));
        return b.Build("tree round");
    }

    /// <summary>
    /// The cones overlap in height (1.3 to 3.5, 2.6 to 4.6 and 3.9 to 5.7 m), and the trunk ends at
    /// 1.6 m inside the lowest, so no gap shows between them.
    /// </summary>
    private static Mesh PineTree()
    {
        var b = new MeshBuilder();
        Trunk(b, 1.6f);
        b.Color = CityPalette.Crowns[2];
        b.Cone(1.05f, 2.2f, 6, new Vector3(0f, 2.4f, 0f));
        b.Cone(0.85f, 2f, 6, new Vector3(0f, 3.6f, 0f));
        b.Color = CityPalette.Crowns[0];
        b.Cone(0.6f, 1.8f, 6, new Vector3(0f, 4.8f, 0f));
        return b.Build("tree pine");
    }

    private static Mesh TallTree()
    {
        var b = new MeshBuilder();
        Trunk(b, 2.2f);
        b.Color = CityPalette.Crowns[3];
        b.At(new Vector3(0f, 3.9f, 0f), null, new Vector3(0.8f, 1.5f, 0.8f)).Sphere(1f, 6, 4);
        // At leaves its transform set on the builder, so it is put back before anything else is
        // added.
        b.Transform = Matrix4x4.Identity;
        return b.Build("tree tall");
    }

    private static Mesh BushyTree()
    {
        var b = new MeshBuilder();
        Trunk(b, 2.2f);
        b.Color = CityPalette.Crowns[1];
        b.Sphere(0.8f, 5, 4, new Vector3(0.45f, 3.3f, 0f));
        b.Color = CityPalette.Crowns[0];
        b.Sphere(0.8f, 5, 4, new Vector3(-0.4f, 3.4f, 0.35f));
        b.Color = CityPalette.Crowns[3];
        b.Sphere(0.75f, 5, 4, new Vector3(0f, 4.2f, -0.25f));
        return b.Build("tree bushy");
    }

    /// <summary>
    /// One ellipsoid replaces the crown, with half-height radius * stretch: the tall tree's 1 and
    /// 1.5 give 1.5 m around 3.9 m, the same vertical span as TallTree.
    /// </summary>
    private static Mesh PlainTree(int crown, float radius, float stretch)
    {
        var b = new MeshBuilder();
        b.Color = CityPalette.Trunk;
        b.Cone(0.2f, 2.6f, 4, new Vector3(0f, 1.3f, 0f), 0.14f);
        b.Color = CityPalette.Crowns[crown];
        b.At(new Vector3(0f, 3.9f, 0f), null, new Vector3(radius, radius * stretch, radius)).Sphere(1f, 5, 3);
        b.Transform = Matrix4x4.Identity;
        return b.Build("tree, plain");
    }

    /// <summary>
    /// A single cone from 1.3 to 5.7 m, the same span as PineTree's three together, so the outline
    /// keeps its height when the models are swapped.
    /// </summary>
    private static Mesh PlainPine()
    {
        var b = new MeshBuilder();
        b.Color = CityPalette.Trunk;
        b.Cone(0.2f, 1.6f, 4, new Vector3(0f, 0.8f, 0f), 0.14f);
        b.Color = CityPalette.Crowns[2];
        b.Cone(1f, 4.4f, 5, new Vector3(0f, 3.5f, 0f));
        return b.Build("tree pine, plain");
    }

    private static void Trunk(MeshBuilder b, float height)
    {
        b.Color = CityPalette.Trunk;
        // The position is the middle of the cone, so half the height puts the foot at y = 0, where
        // the props stand on the raised block.
        b.Cone(0.22f, height, 5, new Vector3(0f, height * 0.5f, 0f), 0.14f);
    }

    private static Mesh Lamp()
    {
        var b = new MeshBuilder();
        b.Color = CityPalette.LampPole;
        b.Cylinder(0.16f, 0.5f, 6, new Vector3(0f, 0.25f, 0f));
        b.Cylinder(0.08f, 5.6f, 5, new Vector3(0f, 3.1f, 0f));
        b.Box(new Vector3(0.12f, 0.12f, 1.4f), new Vector3(0f, 5.85f, 0.6f));
        b.Box(new Vector3(0.42f, 0.16f, 0.7f), new Vector3(0f, 5.85f, 1.35f));
        // What follows belongs to part 1, drawn with Glow. Its vertices are white because the
        // colour comes from the material.
        b.SubMesh = 1;
        b.Color = Color.White;
        b.Box(new Vector3(0.34f, 0.08f, 0.56f), new Vector3(0f, 5.74f, 1.35f));
        return b.Build("street lamp");
    }

    private static Mesh PlainLamp()
    {
        var b = new MeshBuilder();
        b.Color = CityPalette.LampPole;
        b.Cylinder(0.1f, 5.9f, 3, new Vector3(0f, 2.95f, 0f));
        // Reaches from just behind the pole to z = 1.725, covering both the arm and the head of
        // the detailed lamp.
        b.Box(new Vector3(0.3f, 0.16f, 1.75f), new Vector3(0f, 5.85f, 0.85f));
        b.SubMesh = 1;
        b.Color = Color.White;
        // Same box as in Lamp, so the light stays in place when one model replaces the other.
        b.Box(new Vector3(0.34f, 0.08f, 0.56f), new Vector3(0f, 5.74f, 1.35f));
        return b.Build("street lamp, plain");
    }

    private static Mesh BenchModel()
    {
        var b = new MeshBuilder();
        b.Color = CityPalette.BenchWood;
        for (int i = 0; i < 3; i++)
        {
            // Slats 0.13 m deep at a spacing of 0.16 m leave gaps of 0.03 m.
            b.Box(new Vector3(1.7f, 0.05f, 0.13f), new Vector3(0f, 0.45f, -0.18f + (i * 0.16f)));
        }

        b.Box(new Vector3(1.7f, 0.13f, 0.05f), new Vector3(0f, 0.7f, -0.28f));
        b.Box(new Vector3(1.7f, 0.13f, 0.05f), new Vector3(0f, 0.88f, -0.3f));
        b.Color = CityPalette.LampPole;
        foreach (float x in (ReadOnlySpan<float>)[-0.7f, 0.7f])
        {
            b.Box(new Vector3(0.07f, 0.45f, 0.5f), new Vector3(x, 0.22f, -0.02f));
            b.Box(new Vector3(0.07f, 0.5f, 0.06f), new Vector3(x, 0.7f, -0.29f));
        }

        return b.Build("bench");
    }

    /// <summary>
    /// CityBuilder scales this by the fountain's radius in x and z only, so the widths are
    /// fractions of the radius while the heights are metres.
    /// </summary>
    private static Mesh FountainModel()
    {
        var b = new MeshBuilder();
        b.Color = CityPalette.Stone;
        const int seg = 16;

        // The basin's rim as a ring of stone blocks, so the water shows inside.
        for (int i = 0; i < seg; i++)
        {
            // The half step puts block centres at 11.25 degrees, 33.75 degrees and so on.
            float a = (i + 0.5f) * (MathF.PI * 2f / seg);
            // Sine for x and cosine for z match the turn by the same angle about y, which points
            // each block's thin side outwards. At 0.93 and 0.14 thick, the ring spans 0.86 to 1.0.
            // Blocks 0.39 wide overlap, as their centres are about 0.365 apart along the circle.
            var p = new Vector3(MathF.Sin(a) * 0.93f, 0.3f, MathF.Cos(a) * 0.93f);
            b.At(p, Quaternion.CreateFromAxisAngle(Vector3.UnitY, a), Vector3.One).Box(new Vector3(0.39f, 0.6f, 0.14f));
        }

        b.Transform = Matrix4x4.Identity;
        b.Cylinder(0.88f, 0.2f, seg, new Vector3(0f, 0.1f, 0f));
        b.Cylinder(0.12f, 1.1f, 8, new Vector3(0f, 0.75f, 0f));
        b.Cone(0.36f, 0.16f, 10, new Vector3(0f, 1.36f, 0f), 0.14f);
        b.Cylinder(0.07f, 0.5f, 6, new Vector3(0f, 1.6f, 0f));
        b.SubMesh = 1;
        b.Color = Color.White;
        // The water's top, at 0.48 m, stays below the rim's 0.6 m, and its radius matches the
        // ring's inner face.
        b.Cylinder(0.86f, 0.06f, seg, new Vector3(0f, 0.45f, 0f));
        b.Cylinder(0.3f, 0.04f, 10, new Vector3(0f, 1.45f, 0f));
        // The jet starts at 1.75 m, inside the nozzle that ends at 1.85 m, so the two join without
        // a gap.
        b.Cone(0.1f, 0.5f, 6, new Vector3(0f, 2.0f, 0f));
        b.Cone(0.32f, 0.45f, 10, new Vector3(0f, 1.3f, 0f), 0.06f);
        return b.Build("fountain");
    }
}
