/*
 * Describes the pickup for RoadVehicle: its measurements, and a delegate that assembles the body
 * mesh from simple solids. Shape keeps Build uncalled; RoadVehicle runs it when its mesh cache
 * holds nothing under this shape's name. The first number of a solid is an index into
 * RoadVehicle.BodyMaterials, so 0 is paint and 2 is glass, and +Z is the front.
 */
using System.Numerics;
using Korvane.Platform.Rendering;

namespace Korvane.Game.Content.Vehicles;

/// <summary>Robot 2's vehicle: a high pickup truck with an open bed, a roll bar, a bull bar and roof lights.</summary>
internal static class PickupBody
{
    /// <summary>
    /// Tyres reach x = 1.0 + 0.42 / 2 = 1.21, just past the body's half width of 1.1.
    /// </summary>
    public static readonly VehicleShape Shape = new("pickup", Build, new Vector3(2.2f, 2.0f, 5.4f), 0.5f, 0.42f, 1.0f, 1.75f, -1.7f, 1.05f, -0.4f, 3.0f, 0.95f, 2.3f);

    private static Mesh Build()
    {
        var b = new MeshBuilder();
        b.Block(3, new(0, 0.62f, 0), new(1.9f, 0.3f, 5.2f), 0.05f);
        b.Block(0, new(0, 1.1f, 1.55f), new(2.2f, 0.8f, 2.2f), 0.14f);
        b.Block(0, new(0, 1.78f, 0.05f), new(2.1f, 0.8f, 1.6f), 0.12f);
        // At 2.14 wide against the cab's 2.1, the glass stands 0.02 proud of each side; flush
        // faces would coincide with the paint.
        b.Block(2, new(0, 1.86f, 0.05f), new(2.14f, 0.45f, 1.3f), 0.04f);
        b.Wedge(2, new(0, 1.86f, 0.95f), 1.9f, 0.5f, 0.3f, 0.05f);
        b.Block(0, new(-1.04f, 1.1f, -1.5f), new(0.12f, 0.65f, 2.3f), 0.04f);
        b.Block(0, new(1.04f, 1.1f, -1.5f), new(0.12f, 0.65f, 2.3f), 0.04f);
        b.Block(0, new(0, 1.1f, -2.62f), new(2.2f, 0.65f, 0.12f), 0.04f);
        b.Block(3, new(0, 0.85f, -1.5f), new(1.96f, 0.1f, 2.3f), 0.02f);
        b.Block(1, new(0, 1.25f, -1.5f), new(2.24f, 0.1f, 2.3f), 0.02f);
        b.Block(1, new(0, 2.3f, -0.85f), new(2.0f, 0.12f, 0.12f), 0.03f);
        b.Block(1, new(-0.95f, 1.8f, -0.85f), new(0.12f, 1.0f, 0.12f), 0.03f);
        b.Block(1, new(0.95f, 1.8f, -0.85f), new(0.12f, 1.0f, 0.12f), 0.03f);
        b.Block(3, new(0, 1.05f, 2.67f), new(1.7f, 0.55f, 0.08f), 0.03f);
        b.Block(1, new(0, 0.72f, 2.8f), new(2.1f, 0.14f, 0.14f), 0.04f);
        b.Block(1, new(-0.7f, 1.0f, 2.82f), new(0.1f, 0.6f, 0.1f), 0.02f);
        b.Block(1, new(0.7f, 1.0f, 2.82f), new(0.1f, 0.6f, 0.1f), 0.02f);
        foreach (float x in (ReadOnlySpan<float>)[-0.85f, 0.85f])
        {
            b.Block(4, new(x, 1.25f, 2.67f), new(0.3f, 0.2f, 0.06f), 0.02f);
            b.Block(5, new(x * 1.15f, 1.15f, -2.69f), new(0.18f, 0.35f, 0.04f), 0.01f);
            // These two strips lie over the front and rear wheels, so their z must follow FrontZ
            // and RearZ in Shape.
            b.Block(1, new(x * 1.25f, 0.95f, 1.7f), new(0.25f, 0.12f, 1.4f), 0.03f);
            b.Block(1, new(x * 1.25f, 0.95f, -1.7f), new(0.25f, 0.12f, 1.2f), 0.03f);
        }

        for (int i = 0; i < 4; i++)
        {
            // Lamps land at x = -0.45, -0.15, 0.15 and 0.45; another count or spacing needs a new
            // start to stay centred.
            b.Block(4, new(-0.45f + (i * 0.3f), 2.24f, 0.55f), new(0.18f, 0.14f, 0.1f), 0.02f);
        }

        b.Block(6, new(0, 1.5f, 2.66f), new(1.2f, 0.04f, 0.04f), 0.01f);
        return b.Build("pickup body");
    }
}
