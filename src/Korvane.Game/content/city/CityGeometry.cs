using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;

namespace Korvane.Game.Content.City;

/// <summary>
/// The city's merged geometry: per tile of the city one ground mesh (asphalt, paint, kerbs,
/// sidewalks, lawns, paving) and one building mesh (a part per facade material plus one
/// vertex-coloured part for roofs, trims and roof details), so the whole city draws in a few calls
/// per visible tile.
/// </summary>
internal static class CityGeometry
{
    private const float Lift = 0.04f;

    /// <summary>Metres from the camera beyond which a tile's trees are not drawn (fog has thinned them by then); plain ones from <see cref="TreeDetailDistance"/>.</summary>
    public const float TreeDrawDistance = 260f;

    /// <summary>Machinery, masts and pads on roofs: small, and mostly hidden from the street.</summary>
    public const float RoofDetailDrawDistance = 160f;

    /// <summary>Lamps: a few pixels tall past this.</summary>
    public const float StreetPropDrawDistance = 110f;

    /// <summary>Lamps nearer than this draw in full; beyond, plain.</summary>
    public const float StreetPropDetailDistance = 45f;

    /// <summary>Benches: knee-high slats, gone into the pavement long before the lamps.</summary>
    public const float BenchDrawDistance = 60f;

    /// <summary>Trees nearer than this draw in full (several crowns); beyond, one crown each.</summary>
    public const float TreeDetailDistance = 70f;

    /// <summary>
    /// Metres from the camera to a tile beyond which its buildings and ground draw in their plain
    /// versions (no trims, awnings, parapets or road paint): on a software rasteriser triangles are
    /// what a frame pays for, and these are a pixel or two wide at that range.
    /// </summary>
    public const float DetailDistance = 110f;

    // Merged meshes never change once built, so a layout built again (a level restarted, the next level)
    // reuses them: no building and, with a window, no uploading. They can also be made ahead, off the
    // game's thread, while the player is still in the menus.
    private static readonly ConditionalWeakTable<CityLayout, ConcurrentDictionary<(int Tiles, bool MergeProps), Preparation>> Made = new();

    public static IEnumerable<float> Build(CityLayout layout, CityArt art, GameObject root, int tiles, bool mergeProps, CityBuild result)
    {
        tiles = Math.Max(1, tiles);
        GameObject parent = CityBuilder.Child(root, "Geometry", Vector3.Zero, CityLayers.Ground);
        Preparation prep = PreparationFor(layout, tiles, mergeProps);
        if (prep.Pieces is null && prep.Ahead is { } ahead)
        {
            // Made ahead and nearly there: wait for it a little at a time, so frames keep coming.
            while (!ahead.Wait(4))
            {
                yield return 0.5f;
            }
        }

        if (prep.Pieces is null)
        {
            var made = new List<Piece>();
            foreach (float p in BuildMeshes(layout, art, tiles, mergeProps, made))
            {
                yield return p;
            }

            Interlocked.CompareExchange(ref prep.Pieces, made.ToArray(), null);
        }

        foreach (Piece piece in prep.Pieces!)
        {
            piece.Place(parent, result);
        }

        yield return 1f;
    }

    /// <summary>
    /// Starts making the merged meshes of <paramref name="layout"/> on a worker thread, for a build
    /// that comes later; does nothing when they are made or being made. Meshes are plain data until a
    /// frame draws them, so nothing here touches the scene or the graphics context.
    /// </summary>
    public static void PrepareAhead(CityLayout layout, CityArt art, int tiles, bool mergeProps)
    {
        tiles = Math.Max(1, tiles);
        Preparation prep = PreparationFor(layout, tiles, mergeProps);
        lock (prep)
        {
            if (prep.Pieces is not null || prep.Ahead is not null)
            {
                return;
            }

            prep.Ahead = Task.Run(() =>
            {
                try
                {
                    var made = new List<Piece>();
                    foreach (float _ in BuildMeshes(layout, art, tiles, mergeProps, made))
                    {
                    }

                    Interlocked.CompareExchange(ref prep.Pieces, made.ToArray(), null);
                }
                catch (Exception e)
                {
                    // The build makes them itself then.
                    Log.Warn($"The city's meshes could not be made ahead: {e.Message}");
                }
            });
        }
    }

    private static Preparation PreparationFor(CityLayout layout, int tiles, bool mergeProps)
        => Made.GetOrCreateValue(layout).GetOrAdd((tiles, mergeProps), _ => new Preparation());

    private sealed class Preparation
    {
        public Piece[]? Pieces;
        public Task? Ahead;
    }

    private static IEnumerable<float> BuildMeshes(CityLayout layout, CityArt art, int tiles, bool mergeProps, List<Piece> pieces)
    {
        CityOptions o = layout.Options;
        float tileSize = o.Size / tiles;
        int TileOf(Vector2 p)
        {
            int tx = Math.Clamp((int)((p.X - layout.Bounds.Min.X) / tileSize), 0, tiles - 1);
            int tz = Math.Clamp((int)((p.Y - layout.Bounds.Min.Y) / tileSize), 0, tiles - 1);
            return (tz * tiles) + tx;
        }

        var grounds = new MeshBuilder[tiles * tiles];
        var groundsFar = new MeshBuilder[tiles * tiles];
        var builds = new MeshBuilder[tiles * tiles];
        var buildsFar = new MeshBuilder[tiles * tiles];
        var trees = new MeshBuilder[tiles * tiles];
        var treesFar = new MeshBuilder[tiles * tiles];
        var streetProps = new MeshBuilder[tiles * tiles];
        var streetPropsFar = new MeshBuilder[tiles * tiles];
        var benches = new MeshBuilder[tiles * tiles];
        var roofs = new MeshBuilder[tiles * tiles];
        for (int i = 0; i < grounds.Length; i++)
        {
            grounds[i] = new MeshBuilder();
            groundsFar[i] = new MeshBuilder();
            builds[i] = new MeshBuilder();
            buildsFar[i] = new MeshBuilder();
            trees[i] = new MeshBuilder();
            treesFar[i] = new MeshBuilder();
            streetProps[i] = new MeshBuilder();
            streetPropsFar[i] = new MeshBuilder();
            benches[i] = new MeshBuilder();
            roofs[i] = new MeshBuilder();
        }

        // One lawn under everything, a little below the roads.
        float outer = o.Size + (2f * o.WallThickness) + 40f;
        var baseBuilder = new MeshBuilder { Color = CityPalette.GrassDark };
        baseBuilder.Plane(outer, outer, 1, new Vector3(0f, -0.05f, 0f));
        AddMesh(pieces, "Lawn", baseBuilder.Build("city lawn"), false, art.Ground);

        foreach (RoadSegment road in layout.Roads)
        {
            int tile = TileOf(road.Surface.Centre);
            Flat(grounds[tile], road.Surface, 0f, CityPalette.Asphalt);
            Flat(groundsFar[tile], road.Surface, 0f, CityPalette.Asphalt);
        }

        foreach (Intersection x in layout.Intersections)
        {
            int tile = TileOf(x.Centre);
            Flat(grounds[tile], x.Surface, 0f, CityPalette.Intersection);
            Flat(groundsFar[tile], x.Surface, 0f, CityPalette.Intersection);
        }

        foreach (RoadMarking m in layout.Markings)
        {
            bool inBlock = m.Kind == MarkingKind.ParkingLine;
            Color c = m.Kind == MarkingKind.StopLine ? CityPalette.Paint : CityPalette.Paint.Scaled(m.Kind == MarkingKind.ZebraBar ? 1f : 0.96f);
            int tile = TileOf(m.Area.Centre);
            float y = inBlock ? o.KerbHeight + (3f * Lift) : Lift;
            Flat(grounds[tile], m.Area, y, c);

            // Edge lines are long and few and still read from the air; dashes, bars and stalls do not.
            if (m.Kind == MarkingKind.EdgeLine)
            {
                Flat(groundsFar[tile], m.Area, y, c);
            }
        }

        foreach (CityBlock block in layout.Blocks)
        {
            int tile = TileOf(block.Kerb.Centre);
            MeshBuilder g = grounds[tile];
            CityRect k = block.Kerb;
            Color inner = block.Kind switch
            {
                BlockKind.Park => CityPalette.Grass,
                BlockKind.Plaza => CityPalette.PlazaPaving,
                BlockKind.Parking => CityPalette.ParkingAsphalt,
                _ => CityPalette.Yard,
            };
            foreach (MeshBuilder level in (ReadOnlySpan<MeshBuilder>)[g, groundsFar[tile]])
            {
                level.Color = CityPalette.Kerb;
                level.Box(new Vector3(k.Width, o.KerbHeight, k.Depth), new Vector3(k.Centre.X, o.KerbHeight * 0.5f, k.Centre.Y));
                Flat(level, k.Inset(0.25f), o.KerbHeight + 0.01f, CityPalette.Sidewalk);
                Flat(level, block.Inner, o.KerbHeight + Lift, inner);
            }

            if (block.Kind == BlockKind.Plaza)
            {
                // A paving pattern: a lighter ring round the fountain's square.
                CityRect ring = CityRect.FromCentre(block.Inner.Centre, new Vector2(MathF.Min(block.Inner.Width, block.Inner.Depth) * 0.6f));
                Flat(g, ring, o.KerbHeight + (2f * Lift), CityPalette.Stone);
                Flat(groundsFar[tile], ring, o.KerbHeight + (2f * Lift), CityPalette.Stone);
            }
        }

        foreach (CityRect path in layout.ParkPaths)
        {
            int tile = TileOf(path.Centre);
            Flat(grounds[tile], path, o.KerbHeight + (2f * Lift), CityPalette.PathPaving);
            Flat(groundsFar[tile], path, o.KerbHeight + (2f * Lift), CityPalette.PathPaving);
        }

        yield return 0.2f;

        int done = 0;
        foreach (Building b in layout.Buildings)
        {
            int tile = TileOf(b.Footprint.Centre);
            MeshBuilder mb = builds[tile];
            Vector4 cell = art.FacadeCell(b.Palette, b.Windows);
            BuildingModel.Add(mb, b, o.KerbHeight, cell, art.ShopCell, roofs[tile]);
            BuildingModel.AddFar(buildsFar[tile], b, o.KerbHeight, cell);
            if (++done % 150 == 0)
            {
                yield return 0.2f + (0.6f * done / layout.Buildings.Count);
            }
        }

        if (mergeProps)
        {
            // Trees cast shadows with the buildings; lamps and benches lie flat with the ground (its second part glows).
            foreach (Tree t in layout.Trees)
            {
                float s = t.CrownRadius / 1.4f;
                Matrix4x4 m = Matrix4x4.CreateScale(s, t.Height / 6f, s)
                    * Matrix4x4.CreateRotationY((t.Position.X * 7.31f) + t.Position.Y)
                    * Matrix4x4.CreateTranslation(t.Position.X, o.KerbHeight, t.Position.Y);
                int tile = TileOf(t.Position);
                trees[tile].Merge(art.TreeMeshes[t.Kind], m);
                treesFar[tile].Merge(art.PlainTreeMeshes[t.Kind], m);
            }

            foreach (StreetLamp l in layout.Lamps)
            {
                int tile = TileOf(l.Position);
                Matrix4x4 m = Matrix4x4.CreateRotationY(l.Yaw * (MathF.PI / 180f)) * Matrix4x4.CreateTranslation(l.Position.X, o.KerbHeight, l.Position.Y);
                streetProps[tile].Merge(art.LampMesh, m);
                streetPropsFar[tile].Merge(art.PlainLampMesh, m);
            }

            foreach (Bench bench in layout.Benches)
            {
                MeshBuilder g = benches[TileOf(bench.Position)];
                g.SubMesh = 0;
                g.Merge(art.BenchMesh, Matrix4x4.CreateRotationY(bench.Yaw * (MathF.PI / 180f)) * Matrix4x4.CreateTranslation(bench.Position.X, o.KerbHeight, bench.Position.Y));
            }
        }

        for (int t = 0; t < grounds.Length; t++)
        {
            if (grounds[t].VertexCount > 0)
            {
                Piece near = AddMesh(pieces, "GroundTile", grounds[t].Build("city ground tile"), false, art.Ground, art.Glow);
                Piece far = AddMesh(pieces, "GroundTileFar", groundsFar[t].Build("city ground tile, plain"), false, art.Ground);
                LevelsOfDetail(near, far);
            }

            if (builds[t].VertexCount > 0)
            {
                Piece near = AddMesh(pieces, "BuildingTile", builds[t].Build("city buildings tile"), false, art.Facades);
                Piece far = AddMesh(pieces, "BuildingTileFar", buildsFar[t].Build("city buildings tile, plain"), true, art.Facades);
                LevelsOfDetail(near, far);
                ShadowStandIn(pieces, near, far);
            }

            // Small detail in its own meshes, so it drops out with distance while the tile stays.
            if (trees[t].VertexCount > 0)
            {
                Piece near = AddMesh(pieces, "TreeTile", trees[t].Build("city trees tile"), false, art.Plain);
                Piece far = AddMesh(pieces, "TreeTileFar", treesFar[t].Build("city trees tile, plain"), true, art.Plain);
                LevelsOfDetail(near, far, TreeDetailDistance);
                far.DrawDistance = TreeDrawDistance;
                ShadowStandIn(pieces, near, far);
            }

            if (roofs[t].VertexCount > 0)
            {
                AddMesh(pieces, "RoofDetailTile", roofs[t].Build("city roof detail tile"), true, art.Plain).DrawDistance = RoofDetailDrawDistance;
            }

            if (streetProps[t].VertexCount > 0)
            {
                Piece near = AddMesh(pieces, "StreetPropTile", streetProps[t].Build("city street props tile"), false, art.Ground, art.Glow);
                Piece far = AddMesh(pieces, "StreetPropTileFar", streetPropsFar[t].Build("city street props tile, plain"), false, art.Ground, art.Glow);
                LevelsOfDetail(near, far, StreetPropDetailDistance);
                far.DrawDistance = StreetPropDrawDistance;
            }

            if (benches[t].VertexCount > 0)
            {
                AddMesh(pieces, "BenchTile", benches[t].Build("city benches tile"), false, art.Ground).DrawDistance = BenchDrawDistance;
            }
        }

        var wall = new MeshBuilder();
        foreach (CityRect w in layout.Walls)
        {
            wall.Color = CityPalette.Wall;
            wall.Box(new Vector3(w.Width, o.WallHeight, w.Depth), new Vector3(w.Centre.X, o.WallHeight * 0.5f, w.Centre.Y));
            wall.Color = CityPalette.WallCap;
            wall.Box(new Vector3(w.Width + 0.6f, 0.5f, w.Depth + 0.6f), new Vector3(w.Centre.X, o.WallHeight + 0.25f, w.Centre.Y));
            bool alongX = w.Width > w.Depth;
            float len = alongX ? w.Width : w.Depth;
            for (float a = 0f; a <= len; a += 40f)
            {
                Vector2 p = alongX ? new Vector2(w.Min.X + a, w.Centre.Y) : new Vector2(w.Centre.X, w.Min.Y + a);
                var pillar = alongX ? new Vector3(1.6f, o.WallHeight + 1.4f, w.Depth + 1.2f) : new Vector3(w.Width + 1.2f, o.WallHeight + 1.4f, 1.6f);
                wall.Box(pillar, new Vector3(p.X, pillar.Y * 0.5f, p.Y));
            }
        }

        AddMesh(pieces, "WallMesh", wall.Build("city wall"), true, art.Plain);
    }

    private static Piece AddMesh(List<Piece> pieces, string name, Mesh mesh, bool shadows, params Material[] materials)
    {
        var piece = new Piece(name, mesh, materials) { CastShadows = shadows };
        pieces.Add(piece);
        return piece;
    }

    /// <summary>Fountains are landmarks, but a few pixels wide past this.</summary>
    public const float FountainDrawDistance = 260f;

    /// <summary>Swaps a tile's detailed and plain meshes at <paramref name="distance"/>, both measured to the detailed one's box.</summary>
    private static void LevelsOfDetail(Piece near, Piece far, float distance = DetailDistance)
    {
        Bounds box = near.Mesh.Bounds;
        near.DistanceBounds = box;
        far.DistanceBounds = box;
        near.DrawDistance = distance;
        far.MinDrawDistance = distance;
    }

    /// <summary>Near a tile, the plain mesh casts the shadows of the detailed one: the shadow map is a pass of its own, and the trims' shadows are a texel wide.</summary>
    private static void ShadowStandIn(List<Piece> pieces, Piece near, Piece far)
        => pieces.Add(new Piece(far.Name + "Shadow", far.Mesh, far.Materials)
        {
            CastShadows = true,
            ShadowsOnly = true,
            DistanceBounds = near.DistanceBounds,
            DrawDistance = near.DrawDistance,
        });

    /// <summary>One renderer of the merged geometry, made once and placed by every build.</summary>
    private sealed class Piece(string name, Mesh mesh, Material[] materials)
    {
        public string Name { get; } = name;

        // Placed again by every later build of the layout, so its GPU copy stays as long as the cache keeps it.
        public Mesh Mesh { get; } = KeptUploaded(mesh);

        public Material[] Materials { get; } = materials;

        public bool CastShadows { get; init; }

        public bool ShadowsOnly { get; init; }

        public float DrawDistance { get; set; }

        public float MinDrawDistance { get; set; }

        public Bounds? DistanceBounds { get; set; }

        public void Place(GameObject parent, CityBuild result)
        {
            GameObject go = CityBuilder.Child(parent, Name, Vector3.Zero, CityLayers.Ground);
            Renderer r = CityBuilder.AddRenderer(go, Mesh, Materials);
            r.CastShadows = CastShadows;
            r.ShadowsOnly = ShadowsOnly;
            r.DrawDistance = DrawDistance;
            r.MinDrawDistance = MinDrawDistance;
            r.DistanceBounds = DistanceBounds;
            result.RendererCount++;
            if (!ShadowsOnly)
            {
                result.TriangleCount += Mesh.TriangleCount;
            }
        }
    }

    private static Mesh KeptUploaded(Mesh mesh)
    {
        mesh.KeepUploaded = true;
        return mesh;
    }

    private static void Flat(MeshBuilder b, CityRect r, float y, Color c)
    {
        b.Color = c;
        b.Plane(r.Width, r.Depth, 1, new Vector3(r.Centre.X, y, r.Centre.Y));
    }
}
