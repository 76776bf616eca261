/*
 * Builds the plane from two lazily made meshes, the airframe and the propeller, and joins them
 * under a template root. The propeller hangs on the airframe and banks with it, while the missile
 * spawn hangs on the root and does not. PlaneForm finds these children by name, moves the airframe
 * and the spawn, and swaps the single box collider for finer shapes, so names and layout must
 * agree with it.
 */
using System.Numerics;
using Korvane.Game.Content.Props;
using Korvane.Game.Effects;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using static Korvane.Game.Content.ModelKit;

namespace Korvane.Game.Content.Forms;

/// <summary>
/// The plane: "Airframe" (the child that banks) with fuselage, cockpit, swept wings carrying
/// missiles, tail and a spinning "Airframe/Propeller"; "MissileSpawn" under the nose where missiles
/// are launched.
/// </summary>
public static class PlaneModel
{
    private static readonly Lazy<Mesh> Frame = Cached("plane airframe", b =>
    {
        // The hull pieces meet end to end: this cylinder ends at z 2.6, where the nose cone
        // begins, and the cone ends at 3.3, just behind the propeller at 3.35.
        b.CylinderZ(0, new(0, 0, 0), 0.6f, 5.2f, 12);
        b.ConeZ(0, new(0, 0, 2.95f), 0.6f, 0.7f, 12, 0.3f);
        b.Slot(0, new(0, 0, -3.3f), Rot(-90, 0, 0));
        b.Cone(0.6f, 1.6f, 12, default, 0.15f);
        b.Block(2, new(0, 0.5f, 1.1f), new(0.7f, 0.5f, 1.5f), 0.2f);
        b.Block(1, new(0, 0.15f, 0), new(1.26f, 0.12f, 5.0f), 0.04f);
        ReadOnlySpan<Vector2> wing = [new(-4.6f, -0.9f), new(4.6f, -0.9f), new(4.6f, -0.2f), new(0.6f, 1.2f), new(-0.6f, 1.2f), new(-4.6f, -0.2f)];
        // The quarter turn about X lays the outline flat, its Y becoming forward. The front edge
        // runs from 1.2 at the root to -0.2 at the tip, which gives the sweep.
        b.Slot(0, new(0, -0.15f, 0.2f), Rot(90, 0, 0));
        b.Extrude(wing, 0.14f);
        ReadOnlySpan<Vector2> tail = [new(-1.7f, -0.4f), new(1.7f, -0.4f), new(1.7f, 0f), new(0.2f, 0.5f), new(-0.2f, 0.5f), new(-1.7f, 0f)];
        b.Slot(0, new(0, 0.15f, -3.6f), Rot(90, 0, 0));
        b.Extrude(tail, 0.1f);
        ReadOnlySpan<Vector2> fin = [new(-0.6f, 0f), new(0.5f, 0f), new(0.1f, 1.3f), new(-0.5f, 1.3f)];
        b.Slot(1, new(0, 0.3f, -3.5f), Rot(0, 90, 0));
        b.Extrude(fin, 0.1f);
        b.Block(4, new(-4.55f, -0.12f, -0.5f), new(0.1f, 0.12f, 0.4f), 0.02f);
        b.Block(5, new(4.55f, -0.12f, -0.5f), new(0.1f, 0.12f, 0.4f), 0.02f);
        b.Block(1, new(-3.6f, -0.06f, -0.3f), new(0.6f, 0.03f, 1.0f), 0.005f);
        b.Block(1, new(3.6f, -0.06f, -0.3f), new(0.6f, 0.03f, 1.0f), 0.005f);
        // One missile under each wing; the thin block is the pylon that bridges the gap up to the
        // wing.
        foreach (float x in (ReadOnlySpan<float>)[-2.4f, 2.4f])
        {
            b.CylinderZ(3, new(x, -0.45f, 0.2f), 0.13f, 1.6f, 8);
            b.ConeZ(4, new(x, -0.45f, 1.15f), 0.13f, 0.3f, 8);
            b.Block(3, new(x, -0.3f, 0.2f), new(0.06f, 0.2f, 0.6f), 0.01f);
        }

        b.CylinderZ(6, new(0, -0.1f, -4.15f), 0.2f, 0.1f, 8);
    });

    private static readonly Lazy<Mesh> Prop = Cached("plane propeller", b =>
    {
        b.ConeZ(1, new(0, 0, 0.15f), 0.25f, 0.35f, 10);
        b.Block(0, new(0, 0, 0), new(0.16f, 2.2f, 0.05f), 0.02f);
        b.Block(0, new(0, 0, 0), new(2.2f, 0.16f, 0.05f), 0.02f);
    });

    /// <summary>
    /// Slot order for the airframe mesh. Slot 4 colours both the left wing light and the missile
    /// tips, so a new colour there changes both.
    /// </summary>
    public static Material[] FrameMaterials =>
    [
        Palette.Solid("plane paint", Palette.Sky),
        Palette.Solid("plane trim", Palette.White),
        Palette.Window,
        Palette.DarkMetal,
        Palette.Glow("nav red", Palette.GlowRed, 1.5f),
        Palette.Glow("nav green", Palette.GlowGreen, 1.5f),
        Palette.Glow("afterburner", Palette.GlowOrange, 1.6f),
    ];

    public static GameObject Build()
    {
        var root = GameObject.NewTemplate("Plane");
        root.Tag = "Player";
        GameObject frame = Part(root, "Airframe", new Vector3(0, 1.2f, 0), Frame.Value, FrameMaterials);
        // The blades reach 1.1 from the hub and the airframe stands at 1.2, so the tips clear the
        // root's level by 0.1.
        GameObject prop = Part(frame, "Propeller", new Vector3(0, 0, 3.35f), Prop.Value, Palette.Black, Palette.Solid("plane spinner", Palette.Red));
        prop.AddComponent<Spinner>(s =>
        {
            s.Axis = Vector3.UnitZ;
            // Four turns a second.
            s.DegreesPerSecond = 1440f;
        });
        Child(root, "MissileSpawn", new Vector3(0, 0.6f, 3.6f));
        Box(root, new Vector3(9.2f, 1.6f, 7.4f), new Vector3(0, 1.2f, -0.3f));
        return root;
    }
}
