/*
 * Holds the sports car's measurements and builds its body mesh from blocks, wedges and cylinders.
 * RoadVehicle calls Build through the delegate in Shape and caches the result under the shape's
 * name, then paints it with BodyMaterials, whose order gives the slot numbers used here their
 * meaning.
 */
using System.Numerics;
using Korvane.Platform.Rendering;

namespace Korvane.Game.Content.Vehicles;

/// <summary>Robot 1's vehicle: a low sports car with a sloping hood, racing stripes and a rear spoiler.</summary>
internal static class SportsCarBody
{
    /// <summary>
    /// Size.Y of 1.2 puts the collider's top at 0.15 + 1.2 = 1.35, just above the spoiler's 1.33.
    /// </summary>
    public static readonly VehicleShape Shape = new("sports car", Build, new Vector3(2.0f, 1.2f, 4.6f), 0.36f, 0.3f, 0.9f, 1.45f, -1.45f, 0.65f, -0.3f, 2.6f, 0.6f, 1.35f);

    private static Mesh Build()
    {
        var b = new MeshBuilder();
        b.Block(0, new(0, 0.55f, 0), new(2.0f, 0.5f, 4.6f), 0.16f);
        b.Wedge(0, new(0, 0.9f, 1.3f), 1.9f, 0.2f, 1.9f, 0.04f);
        b.Wedge(2, new(0, 1.05f, -0.05f), 1.6f, 0.42f, 0.9f, 0.05f);
        b.Block(2, new(0, 1.03f, -0.8f), new(1.6f, 0.38f, 1.0f), 0.08f);
        b.Block(0, new(0, 1.26f, -0.75f), new(1.5f, 0.08f, 1.05f), 0.04f);
        b.Wedge(0, new(0, 0.95f, -1.75f), 1.9f, 0.26f, 1.1f, 0.2f);
        b.Block(1, new(0, 1.3f, -2.15f), new(2.0f, 0.06f, 0.4f), 0.02f);
        b.Block(3, new(-0.7f, 1.15f, -2.1f), new(0.08f, 0.25f, 0.1f), 0.01f);
        b.Block(3, new(0.7f, 1.15f, -2.1f), new(0.08f, 0.25f, 0.1f), 0.01f);
        // The roof's top is at 1.26 + 0.04 = 1.30 and the stripe spans 1.30 to 1.32, so it lies on
        // the paint; raising the roof means raising both stripes.
        b.Block(1, new(-0.28f, 1.31f, -0.75f), new(0.22f, 0.02f, 1.05f), 0.005f);
        b.Block(1, new(0.28f, 1.31f, -0.75f), new(0.22f, 0.02f, 1.05f), 0.005f);
        b.Block(1, new(-0.28f, 0.99f, 1.0f), new(0.22f, 0.03f, 1.2f), 0.005f);
        b.Block(1, new(0.28f, 0.99f, 1.0f), new(0.22f, 0.03f, 1.2f), 0.005f);
        b.Block(3, new(0, 0.38f, 2.32f), new(1.7f, 0.2f, 0.1f), 0.03f);
        b.Block(3, new(0, 0.38f, -2.32f), new(1.7f, 0.2f, 0.1f), 0.03f);
        b.Block(3, new(-1.01f, 0.6f, -0.2f), new(0.04f, 0.2f, 0.8f), 0.01f);
        b.Block(3, new(1.01f, 0.6f, -0.2f), new(0.04f, 0.2f, 0.8f), 0.01f);
        foreach (float x in (ReadOnlySpan<float>)[-0.7f, 0.7f])
        {
            b.Block(4, new(x, 0.7f, 2.31f), new(0.42f, 0.1f, 0.06f), 0.02f);
            b.Block(5, new(x, 0.75f, -2.31f), new(0.5f, 0.1f, 0.06f), 0.02f);
            // Halving x brings the exhaust pipes in to ±0.35, between the tail lights at ±0.7.
            b.CylinderZ(3, new(x * 0.5f, 0.35f, -2.35f), 0.07f, 0.2f, 8);
        }

        b.Block(6, new(0, 0.5f, 2.33f), new(0.8f, 0.04f, 0.04f), 0.01f);
        return b.Build("sports car body");
    }
}
