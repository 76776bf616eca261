/*
 * Assembles the helicopter from meshes that are built on first use. The number given to each mesh
 * piece is an index into the materials passed with that mesh, so the two orders must agree. Both
 * rotors hang under the body and tilt with it, while the collision box sits on the root and does
 * not. The flight setup finds the body, rotors and blades by path, so renaming a child breaks that
 * lookup.
 */
using System.Numerics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using static Korvane.Game.Content.ModelKit;

namespace Korvane.Game.Content.Forms;

/// <summary>
/// The helicopter form: the fuselage "Body" (the child that tilts) with skids, cockpit, tail boom and
/// fins; "Body/MainRotor/Blades" turn about Y and "Body/TailRotor/Blades" about X; the child
/// "HeliPivot" the flight controller looks for; "Body/GunPoint" under the nose.
/// </summary>
public static class HelicopterModel
{
    private static readonly Lazy<Mesh> Fuselage = Cached("heli fuselage", b =>
    {
        b.Block(0, new(0, 1.3f, 0.4f), new(1.8f, 1.7f, 3.2f), 0.45f);
        b.ConeZ(0, new(0, 1.2f, 2.3f), 0.75f, 0.7f, 10, 0.35f);
        b.Block(2, new(0, 1.6f, 1.55f), new(1.55f, 0.8f, 1.3f), 0.3f);
        b.Block(1, new(0, 2.15f, -0.2f), new(1.1f, 0.5f, 1.8f), 0.15f);
        b.CylinderZ(3, new(0, 2.15f, -1.2f), 0.22f, 0.3f, 8);
        // The tail boom: a cone stands along Y, so -90 degrees about X lays it along -Z, narrowing
        // towards the fin.
        b.Slot(0, new(0, 1.55f, -2.9f), Rot(-90, 0, 0));
        b.Cone(0.42f, 4.2f, 8, default, 0.18f);
        b.Block(0, new(0, 2.1f, -4.95f), new(0.1f, 1.3f, 0.7f), 0.03f);
        b.Block(0, new(0, 1.55f, -4.4f), new(1.7f, 0.08f, 0.5f), 0.02f);
        b.Block(1, new(0, 1.05f, 0.4f), new(1.84f, 0.18f, 3.0f), 0.05f);
        // Red on -x and green on +x, at the ends of the tailplane, whose 1.7 width reaches 0.85 to
        // each side.
        b.Block(4, new(-0.85f, 1.55f, -4.4f), new(0.08f, 0.1f, 0.12f), 0.01f);
        b.Block(5, new(0.85f, 1.55f, -4.4f), new(0.08f, 0.1f, 0.12f), 0.01f);
        b.Block(6, new(0, 0.55f, 1.2f), new(0.35f, 0.1f, 0.2f), 0.02f);
        foreach (float x in (ReadOnlySpan<float>)[-0.85f, 0.85f])
        {
            b.CylinderZ(3, new(x, 0.1f, 0.3f), 0.07f, 3.4f, 6);
            // The tilt follows the sign of x: 0.85 * 18 gives about 15 degrees, leaning the
            // strut's top inwards and bringing its foot out from 0.765 to about 0.85, over the
            // skid.
            b.Block(3, new(x * 0.9f, 0.4f, 1.1f), new(0.08f, 0.65f, 0.08f), 0.02f, Rot(0, 0, x * 18f));
            b.Block(3, new(x * 0.9f, 0.4f, -0.5f), new(0.08f, 0.65f, 0.08f), 0.02f, Rot(0, 0, x * 18f));
            b.Block(1, new(x * 1.02f, 1.4f, 0.2f), new(0.04f, 0.6f, 1.1f), 0.01f);
        }
    });

    private static readonly Lazy<Mesh> Hub = Cached("heli hub", b =>
    {
        b.Slot(0, new(0, 0.15f, 0));
        b.Cylinder(0.3f, 0.35f, 10);
        b.Slot(1, new(0, 0.4f, 0));
        b.Cone(0.2f, 0.2f, 8);
    });

    private static readonly Lazy<Mesh> MainBlades = Cached("heli main blades", b =>
    {
        for (int k = 0; k < 4; k++)
        {
            var r = Rot(0, k * 90f, 0);
            // The same rotation moves the centre and turns the block, so each blade points away
            // from the axis. Unrotated, it spans z 0.1 to 4.3, and the tip block covers the end.
            b.Block(0, Vector3.Transform(new Vector3(0, 0.3f, 2.2f), r), new Vector3(0.32f, 0.05f, 4.2f), 0.02f, r);
            b.Block(1, Vector3.Transform(new Vector3(0, 0.3f, 4.2f), r), new Vector3(0.34f, 0.06f, 0.25f), 0.01f, r);
        }
    });

    private static readonly Lazy<Mesh> TailBlades = Cached("heli tail blades", b =>
    {
        // Two crossed blades, thin along X because that is the axis they turn about; both are
        // centred on the origin so they spin in place.
        b.Block(0, new(0, 0, 0), new(0.05f, 1.5f, 0.16f), 0.01f);
        b.Block(0, new(0, 0, 0), new(0.05f, 0.16f, 1.5f), 0.01f);
        b.CylinderX(1, Vector3.Zero, 0.1f, 0.12f, 8);
    });

    public static Material[] BodyMaterials =>
    [
        Palette.Solid("heli paint", Palette.Orange),
        Palette.Solid("heli trim", Palette.White),
        Palette.Window,
        Palette.DarkMetal,
        Palette.Glow("nav red", Palette.GlowRed, 1.5f),
        Palette.Glow("nav green", Palette.GlowGreen, 1.5f),
        Palette.Headlight,
    ];

    public static GameObject Build()
    {
        var root = GameObject.NewTemplate("Helicopter");
        root.Tag = "Player";
        Child(root, "HeliPivot", Vector3.Zero);
        GameObject body = Part(root, "Body", Vector3.Zero, Fuselage.Value, BodyMaterials);
        GameObject main = Part(body, "MainRotor", new Vector3(0, 2.35f, -0.1f), Hub.Value, Palette.DarkMetal, Palette.Chrome);
        Part(main, "Blades", Vector3.Zero, MainBlades.Value, Palette.Black, Palette.Glow("rotor tips", Palette.GlowYellow, 1.2f));
        // A bare pivot without a mesh of its own. The 0.2 offset in x keeps the blades beside the
        // fin, which is only 0.05 thick on each side.
        GameObject tail = Child(body, "TailRotor", new Vector3(0.2f, 2.15f, -5.1f));
        Part(tail, "Blades", Vector3.Zero, TailBlades.Value, Palette.Black, Palette.Chrome);
        Child(body, "GunPoint", new Vector3(0, 0.6f, 2.4f));
        // Covers y 0 to 2.4 and z -4.45 to 2.05, so its bottom is level with the root's origin.
        Box(root, new Vector3(1.9f, 2.4f, 6.5f), new Vector3(0, 1.2f, -1.2f));
        return root;
    }
}
