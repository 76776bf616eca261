/*
 * Builds the templates for bullets, missiles, rockets and beams, with forward along +Z. Build maps
 * a name to one of three makers, which can also be called directly; each makes a root tagged
 * "Bullet", adds a mesh part and puts a trigger on the root. Scale is applied to the mesh part and
 * not to the root, so the trigger and the trail are sized separately and must be changed along
 * with it.
 */
using System.Numerics;
using Korvane.Game.Content.Effects;
using Korvane.Game.Effects;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using static Korvane.Game.Content.ModelKit;

namespace Korvane.Game.Content.Props;

/// <summary>
/// Projectiles, tagged "Bullet", each with a trigger collider along +Z: a glowing tracer bullet, the
/// plane's and the vehicle's missiles and the robot's rockets (with a flame and a smoke trail), and
/// beams (a long glowing column whose length is its Z scale).
/// </summary>
public static class Projectiles
{
    /// <summary>
    /// Build has an arm for each of these names; keep the two in step.
    /// </summary>
    public static readonly string[] Names = ["Bullet", "Missile", "Rocket", "Beam", "StomachBeam"];

    private static readonly Lazy<Mesh> Tracer = Cached("tracer", b =>
    {
        // A capsule stands along Y, so the quarter turn about X lays it along the line of flight.
        // The bright sphere at z = 0.3 marks the front.
        b.Slot(0, Vector3.Zero, Rot(90, 0, 0));
        b.Capsule(0.06f, 0.7f, 6, 2);
        b.Slot(1, new Vector3(0, 0, 0.3f));
        b.Sphere(0.09f, 8, 5);
    });

    private static readonly Lazy<Mesh> MissileMesh = Cached("missile", b =>
    {
        b.CylinderZ(0, Vector3.Zero, 0.14f, 1.4f, 10);
        b.ConeZ(1, new(0, 0, 0.85f), 0.14f, 0.3f, 10);
        for (int k = 0; k < 4; k++)
        {
            var r = Rot(0, 0, k * 90f);
            // The offset and the block are turned by the same rotation, so each fin points
            // outward. Fins span 0.1 to 0.3 from the axis, so their roots sink into the body of
            // radius 0.14.
            b.Block(1, Vector3.Transform(new Vector3(0, 0.2f, -0.55f), r), new Vector3(0.03f, 0.2f, 0.3f), 0.01f, r);
        }

        b.Block(2, new(0, 0, 0.35f), new(0.3f, 0.03f, 0.06f), 0.005f);
        // Turned to point backward, the flame cone overlaps the tail at z = -0.7.
        b.Slot(3, new(0, 0, -0.85f), Rot(-90, 0, 0));
        b.Cone(0.1f, 0.35f, 8);
    });

    private static readonly Lazy<Mesh> BeamMesh = Cached("beam", b =>
    {
        // The mesh is one unit long and starts at z = 0, so a Z scale equals the beam's length and
        // its start stays in place.
        b.CylinderZ(0, new(0, 0, 0.5f), 0.18f, 1f, 10);
        b.CylinderZ(1, new(0, 0, 0.5f), 0.32f, 1f, 10);
    });

    public static GameObject Build(string name) => name switch
    {
        "Bullet" => Bullet(),
        "Missile" => Missile("Missile", 1f),
        "Rocket" => Missile("Rocket", 0.7f),
        "Beam" => Beam("Beam", Palette.GlowCyan),
        "StomachBeam" => Beam("StomachBeam", Palette.GlowMagenta),
        _ => throw new ArgumentException($"No projectile named '{name}'.", nameof(name)),
    };

    public static GameObject Bullet()
    {
        var root = GameObject.NewTemplate("Bullet");
        root.Tag = "Bullet";
        Part(root, "Tracer", Vector3.Zero, Tracer.Value, Palette.Glow("tracer", Palette.GlowYellow, 2f), Palette.Glow("tracer head", Palette.GlowWhite, 2f));
        // Direction 2 is the Z axis, which matches the turned tracer.
        Capsule(root, 0.08f, 0.7f, default, direction: 2, trigger: true);
        return root;
    }

    public static GameObject Missile(string name, float scale)
    {
        var root = GameObject.NewTemplate(name);
        root.Tag = "Bullet";
        GameObject body = Part(root, "Body", Vector3.Zero, MissileMesh.Value, Palette.Solid("missile body", Palette.White), Palette.Solid("missile nose", Palette.Red), Palette.Black, Palette.Glow("missile flame", Palette.GlowOrange, 2f));
        body.Transform.LocalScale = new Vector3(scale);
        GameObject trail = EffectTemplates.SmokePuff();
        trail.Name = "Trail";
        // Turns a puff of smoke into a steady trail: no bursts, looping, 40 particles a second.
        // With lives of 0.6 to 0.9 seconds, some 24 to 36 are alive at a time.
        foreach (var ps in trail.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            ps.Looping = true;
            ps.Bursts = [];
            ps.RateOverTime = 40f;
            ps.StartSize = 0.3f * scale;
            ps.EndSize = 1.2f * scale;
            ps.StartLifetime = 0.6f;
            ps.StartLifetimeMax = 0.9f;
            ps.StartSpeed = 0.5f;
            ps.StartSpeedMax = 1f;
            ps.GravityModifier = 0f;
        }

        // The smoke effect must have an EffectLifetime on its root, or this line fails on null.
        // The flag keeps the trail from being destroyed as a finished effect.
        trail.GetComponent<EffectLifetime>()!.DestroyWhenDone = false;
        trail.Transform.SetParent(root.Transform, worldPositionStays: false);
        trail.Transform.LocalPosition = new Vector3(0, 0, -1f * scale);
        trail.Transform.LocalRotation = Rot(-90, 0, 0);
        // Sizes are multiplied by hand because only the body is scaled: a rocket at 0.7 gets a
        // length of 1.12.
        Capsule(root, 0.16f * scale, 1.6f * scale, default, direction: 2, trigger: true);
        return root;
    }

    public static GameObject Beam(string name, Color color)
    {
        var root = GameObject.NewTemplate(name);
        root.Tag = "Bullet";
        GameObject column = Part(root, "Column", Vector3.Zero, BeamMesh.Value, Palette.Glow(name + " core", Palette.GlowWhite, 2f), Palette.Glow(name + " glow", color, 1.6f));
        column.Transform.LocalScale = new Vector3(1, 1, 20f);
        // A box 20 long centred at 10 covers the same 0 to 20 as the scaled column. Change both
        // together.
        Box(root, new Vector3(0.7f, 0.7f, 20f), new Vector3(0, 0, 10f), trigger: true);
        return root;
    }
}
