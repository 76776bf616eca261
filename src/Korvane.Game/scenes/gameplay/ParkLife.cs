/*
 * Prepares four templates once, then walks the layout's blocks and clones them into each park. A
 * park gets its own group under one root, and its waypoints are built before its animals, which
 * take both their starting place and their route from them.
 */
using System.Numerics;
using Korvane.Game.Actors;
using Korvane.Game.Content.City;
using Korvane.Game.Content.People;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;

namespace Korvane.Game.Scenes.Gameplay;

/// <summary>
/// The parks' animals as scene data: in every park a dog, a cow and two hens wander between
/// waypoints round its lawns (clear of the fountain in its middle), and in every other park a clown
/// stands by the fountain.
/// </summary>
internal static class ParkLife
{
    /// <summary>
    /// Build starts animals at indices 0, 2, 3 and 5, so a value below 6 would make Place index
    /// past the array.
    /// </summary>
    public const int WaypointsPerPark = 6;

    public static void Build(CityLayout layout)
    {
        var root = new GameObject("ParkLife");
        GameObject dog = OnActorLayer(CityPeople.ParkDog());
        GameObject cow = OnActorLayer(CityPeople.ParkCow());
        GameObject hen = OnActorLayer(CityPeople.ParkHen());
        GameObject clown = OnActorLayer(CityPeople.ParkClown());
        // Counts parks, not blocks, so group names run without gaps and the clown goes to parks 0,
        // 2, 4 and so on.
        int park = 0;
        foreach (CityBlock block in layout.Blocks)
        {
            if (block.Kind != BlockKind.Park)
            {
                continue;
            }

            var group = new GameObject("Park" + park, root);
            Transform[] waypoints = Waypoints(group, block.Inner);
            Place(group, dog, waypoints, 0);
            Place(group, cow, waypoints, 2);
            Place(group, hen, waypoints, 3);
            Place(group, hen, waypoints, 5);
            if (park % 2 == 0)
            {
                Vector2 c = block.Inner.Centre;
                // With no fountain found the radius is 0, which leaves the clown 2.5 from the
                // centre.
                float r = FountainRadius(layout, c) + 2.5f;
                GameObject performer = clown.Clone(group.Transform);
                performer.Transform.Position = new Vector3(c.X + r, CityOptionsKerb(layout), c.Y);
                // The clown stands on the +X side, so a yaw of -90 turns it back towards the
                // centre.
                performer.Transform.Rotation = Orientation.Euler(0f, -90f, 0f);
            }

            park++;
        }
    }

    /// <summary>A ring of points round the park's middle, inset from its edges.</summary>
    private static Transform[] Waypoints(GameObject group, CityRect lawn)
    {
        var points = new Transform[WaypointsPerPark];
        Vector2 c = lawn.Centre;
        // A 60 by 40 lawn gives half extents of 24 and 14, and the 0.75 below makes the ring reach
        // 18 and 10.5 from the centre. A side under 12 turns its half extent negative and mirrors
        // the ring on that axis.
        Vector2 half = (lawn.Size * 0.5f) - new Vector2(6f);
        for (int i = 0; i < points.Length; i++)
        {
            float a = i * MathF.PI * 2f / points.Length;
            var p = new GameObject("Waypoint" + i, group);
            p.Transform.Position = new Vector3(c.X + (MathF.Cos(a) * half.X * 0.75f), 0f, c.Y + (MathF.Sin(a) * half.Y * 0.75f));
            points[i] = p.Transform;
        }

        return points;
    }

    private static void Place(GameObject group, GameObject template, Transform[] waypoints, int at)
    {
        GameObject animal = template.Clone(group.Transform);
        animal.Transform.Position = waypoints[at].Position;
        // The animals of one park share this one array, so changing an element changes the route
        // for all four.
        animal.GetComponent<MyAnimalController>()!.waypoints = waypoints;
    }

    private static float FountainRadius(CityLayout layout, Vector2 centre)
    {
        float radius = 0f;
        foreach (Fountain f in layout.Fountains)
        {
            // Matches by position, within 1 of the park's centre; if several match, the last one
            // wins.
            if (Vector2.Distance(f.Position, centre) < 1f)
            {
                radius = f.Radius;
            }
        }

        return radius;
    }

    private static float CityOptionsKerb(CityLayout layout) => layout.Options.KerbHeight;

    private static GameObject OnActorLayer(GameObject template)
    {
        template.Layer = CityLayers.Actors;
        foreach (Transform child in template.Transform.Children)
        {
            // Recurses so that nested children get the layer too, not just the template's root.
            OnActorLayer(child.GameObject);
        }

        return template;
    }
}
