/*
 * Models the bus body out of blocks and publishes it, with its measurements, as one VehicleShape.
 * Build is handed over as a delegate and returns a single mesh. The first argument of Block is a
 * material slot, y = 0 is the ground and +Z is the front.
 */
using System.Numerics;
using Korvane.Platform.Rendering;

namespace Korvane.Game.Content.Vehicles;

/// <summary>Robot 0's vehicle: a city bus with a window band, a roof rail and big square lights.</summary>
internal static class BusBody
{
    /// <summary>
    /// The 2.3 and -2.6 here are the same z values as the wheel arches in Build, so move both
    /// together.
    /// </summary>
    public static readonly VehicleShape Shape = new("bus", Build, new Vector3(2.5f, 2.8f, 8f), 0.6f, 0.44f, 1.08f, 2.3f, -2.6f, 1.3f, -0.3f, 3.6f, 1.1f, 3.1f);

    private static Mesh Build()
    {
        var b = new MeshBuilder();
        b.Block(0, new(0, 1.55f, 0), new(2.5f, 2.3f, 8f), 0.18f);
        b.Block(0, new(0, 2.76f, -0.1f), new(2.3f, 0.2f, 7.5f), 0.08f);
        b.Block(1, new(0, 2.9f, 1.2f), new(1.2f, 0.14f, 1.4f), 0.04f);
        b.Block(1, new(0, 2.9f, -1.8f), new(1.2f, 0.14f, 1.4f), 0.04f);
        // Window pillars from z = -3.3 to 1.95. At 2.58 wide they stand out from the 2.54 glass,
        // which itself stands out from the 2.5 body; equal widths would flicker.
        for (int i = 0; i < 6; i++)
        {
            b.Block(0, new(0, 2.05f, -3.3f + (i * 1.05f)), new(2.58f, 0.86f, 0.12f), 0.02f);
        }
        b.Block(2, new(0, 2.05f, -0.4f), new(2.54f, 0.85f, 6.4f), 0.04f);
        b.Block(2, new(0, 2.0f, 3.98f), new(2.2f, 1.2f, 0.08f), 0.03f);
        b.Block(2, new(0, 2.1f, -3.98f), new(1.9f, 0.7f, 0.08f), 0.03f);
        b.Block(1, new(0, 1.42f, 0), new(2.56f, 0.14f, 7.9f), 0.03f);
        b.Block(3, new(0, 0.55f, 4.02f), new(2.6f, 0.32f, 0.3f), 0.06f);
        b.Block(3, new(0, 0.55f, -4.02f), new(2.6f, 0.32f, 0.3f), 0.06f);
        b.Block(3, new(0, 1.0f, 4.02f), new(1.1f, 0.4f, 0.06f), 0.02f);
        b.Block(3, new(1.27f, 1.4f, 3.35f), new(0.06f, 2.0f, 0.9f), 0.02f);
        b.Block(2, new(1.29f, 1.6f, 3.35f), new(0.04f, 1.1f, 0.36f), 0.01f);
        foreach (float x in (ReadOnlySpan<float>)[-0.85f, 0.85f])
        {
            // Lamps sit slightly beyond the 4.02 centre of the bumpers.
            b.Block(4, new(x, 0.95f, 4.03f), new(0.36f, 0.24f, 0.06f), 0.02f);
            b.Block(5, new(x, 1.05f, -4.03f), new(0.3f, 0.36f, 0.06f), 0.02f);
            b.Block(6, new(x * 1.2f, 2.7f, 4.0f), new(0.16f, 0.08f, 0.05f), 0.01f);
        }

        // Dark wheel arches.
        foreach (float z in (ReadOnlySpan<float>)[2.3f, -2.6f])
        {
            b.Block(3, new(0, 0.75f, z), new(2.52f, 0.75f, 1.35f), 0.1f);
        }

        b.Block(1, new(-1.27f, 1.9f, -3.3f), new(0.04f, 0.35f, 0.6f), 0.01f);
        return b.Build("bus body");
    }
}
