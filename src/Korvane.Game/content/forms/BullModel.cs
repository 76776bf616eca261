/*
 * Builds the bull from the shared quadruped code. One shape, with callbacks that add horns and
 * hump, yields the meshes, the clips and the finished object; the callbacks choose materials by
 * index into the material list. The free-roam rigs read the same shape, meshes and materials, so a
 * change here also alters the transformation.
 */
using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using static Korvane.Game.Content.ModelKit;
using static Korvane.Game.Content.Forms.Quadruped;

namespace Korvane.Game.Content.Forms;

/// <summary>The bull form of free roam: a heavy armoured bull with long horns, a hump and glowing eyes; "Idle", "Walk", "Run" (float "Forward").</summary>
public static class BullModel
{
    /// <summary>
    /// Must stay above the mesh field: static initialisers run in textual order, so the meshes
    /// would otherwise be made from an unset shape.
    /// </summary>
    public static readonly QuadrupedShape Shape = new("bull", 2.6f, 1.2f, 1.25f, 1.0f, 0.34f, 0.75f, 1.0f, HeadExtras: Horns, BodyExtras: Hump, Paws: false);

    private static readonly Quadruped.Meshes M = new(Shape);
    private static readonly Lazy<AnimatorController> SharedController = new(() =>
    {
        var c = AnimatorController.ForClips("Bull", Quadruped.Idle(Shape), Walk(Shape, cycle: 1.1f, swing: 20f).Build(), Run(Shape, 0.7f).Build());
        c.AddFloat("Forward");
        AnimatorLayer l = c.BaseLayer;
        // Idle and Run are linked only through Walk: when Forward jumps from 0 to 1 the bull
        // passes Walk first, and stopping goes back the same way.
        l.FindState("Idle")!.To("Walk").When("Forward", ConditionMode.Greater, 0.1f).BlendOver(0.2f);
        l.FindState("Walk")!.To("Idle").When("Forward", ConditionMode.Less, 0.1f).BlendOver(0.2f);
        l.FindState("Walk")!.To("Run").When("Forward", ConditionMode.Greater, 0.6f).BlendOver(0.2f);
        l.FindState("Run")!.To("Walk").When("Forward", ConditionMode.Less, 0.6f).BlendOver(0.2f);
        return c;
    });

    public static Material[] Materials =>
    [
        Palette.Solid("bull coat", Color.FromHex("#5A3A22")),
        Palette.Solid("bull armour", Palette.Gunmetal),
        Palette.Solid("bull hooves", Palette.Charcoal),
        Palette.Glow("bull eyes", Palette.GlowRed, 1.6f),
        Palette.Solid("bull horn", Palette.Cream),
    ];

    internal static Quadruped.Meshes Meshes => M;

    public static GameObject Build()
    {
        GameObject bull = Quadruped.Build("Bull", Shape, M, Materials, SharedController.Value);
        bull.Tag = "Player";
        return bull;
    }

    private static void Horns(MeshBuilder b)
    {
        // Each horn is two cones that curve upwards: the lower leans 70 degrees outwards, the
        // upper only 15. Multiplying by x mirrors both position and lean.
        float h = Shape.HeadSize;
        foreach (float x in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Slot(4, new Vector3(x * h * 0.55f, h * 0.35f, h * 0.25f), Rot(0, 0, -x * 70f));
            b.Cone(h * 0.12f, h * 0.55f, 6, default, h * 0.08f);
            b.Slot(4, new Vector3(x * h * 0.85f, h * 0.6f, h * 0.25f), Rot(0, 0, -x * 15f));
            b.Cone(h * 0.08f, h * 0.4f, 6);
        }

        b.Block(1, new Vector3(0, h * 0.3f, h * 0.45f), new Vector3(h * 0.7f, h * 0.2f, h * 0.6f), h * 0.06f);
        b.CylinderX(2, new Vector3(0, -h * 0.2f, h * 1.1f), h * 0.08f, h * 0.3f, 8);
    }

    private static void Hump(MeshBuilder b)
    {
        // The front block tops out at 0.45 + 0.175 = 0.625 of the body depth and the rear one at
        // 0.505, so the back slopes down towards the tail.
        b.Block(1, new Vector3(0, Shape.BodyDepth * 0.45f, Shape.BodyLength * 0.2f), new Vector3(Shape.BodyWidth * 0.8f, Shape.BodyDepth * 0.35f, Shape.BodyLength * 0.35f), 0.12f);
        b.Block(1, new Vector3(0, Shape.BodyDepth * 0.38f, -Shape.BodyLength * 0.15f), new Vector3(Shape.BodyWidth * 0.7f, Shape.BodyDepth * 0.25f, Shape.BodyLength * 0.3f), 0.1f);
    }
}
