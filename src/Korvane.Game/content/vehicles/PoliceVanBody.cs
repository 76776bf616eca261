/*
 * Supplies the police van's measurements and the recipe for its body mesh, which RoadVehicle runs
 * when the mesh is first needed. Solids pick their material by index into
 * RoadVehicle.BodyMaterials, so the paint, trim and accent parts change with the robot's skin
 * while glass, black and lamps come from the shared palette.
 */
using System.Numerics;
using Korvane.Platform.Rendering;

namespace Korvane.Game.Content.Vehicles;

/// <summary>Robot 3's vehicle: a police van with a white door band, a sloping front and a siren bar.</summary>
internal static class PoliceVanBody
{
    public static readonly VehicleShape Shape = new("police van", Build, new Vector3(2.2f, 2.4f, 5.2f), 0.45f, 0.36f, 0.98f, 1.75f, -1.7f, 1.2f, -0.5f, 3.0f, 1.0f, 2.65f);

    private static Mesh Build()
    {
        var b = new MeshBuilder();
        b.Block(0, new(0, 1.4f, -0.45f), new(2.2f, 1.9f, 4.1f), 0.16f);
        b.Block(0, new(0, 0.95f, 1.95f), new(2.16f, 1.0f, 1.1f), 0.14f);
        b.Wedge(2, new(0, 1.85f, 1.85f), 2.0f, 0.9f, 0.9f, 0.1f);
        b.Block(1, new(0, 1.15f, -0.45f), new(2.24f, 0.55f, 3.4f), 0.04f);
        b.Block(2, new(0, 1.95f, -0.1f), new(2.24f, 0.55f, 1.6f), 0.04f);
        b.Block(2, new(0, 1.9f, -2.52f), new(1.8f, 0.6f, 0.06f), 0.02f);
        b.Block(3, new(0, 0.5f, 2.55f), new(2.2f, 0.28f, 0.2f), 0.05f);
        b.Block(3, new(0, 0.5f, -2.55f), new(2.2f, 0.28f, 0.2f), 0.05f);
        b.Block(3, new(0, 0.9f, 2.51f), new(1.2f, 0.3f, 0.04f), 0.02f);
        b.Block(3, new(0, 2.42f, -0.2f), new(1.5f, 0.12f, 0.42f), 0.03f);
        // The two halves of the siren bar reuse the tail light (5) and accent (6) materials,
        // resting on the black base below.
        b.Block(5, new(-0.45f, 2.55f, -0.2f), new(0.6f, 0.16f, 0.36f), 0.04f);
        b.Block(6, new(0.45f, 2.55f, -0.2f), new(0.6f, 0.16f, 0.36f), 0.04f);
        // The outer face is at 1.115 + 0.01 = 1.125, only 0.005 beyond the trim band's 1.12, which
        // keeps the panel visible.
        b.Block(3, new(1.115f, 1.15f, 0.3f), new(0.02f, 0.4f, 0.9f), 0.005f);
        b.Block(3, new(-1.115f, 1.15f, 0.3f), new(0.02f, 0.4f, 0.9f), 0.005f);
        foreach (float x in (ReadOnlySpan<float>)[-0.8f, 0.8f])
        {
            b.Block(4, new(x, 1.1f, 2.52f), new(0.34f, 0.18f, 0.05f), 0.02f);
            b.Block(5, new(x * 1.2f, 1.2f, -2.52f), new(0.2f, 0.4f, 0.05f), 0.01f);
        }

        // These are FrontZ and RearZ from Shape written out again: moving the axles there means
        // moving these dark wheel surrounds too.
        foreach (float z in (ReadOnlySpan<float>)[1.75f, -1.7f])
        {
            b.Block(3, new(0, 0.7f, z), new(2.22f, 0.6f, 1.15f), 0.1f);
        }

        return b.Build("police van body");
    }
}
