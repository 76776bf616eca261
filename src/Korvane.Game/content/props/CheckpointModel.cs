using System.Numerics;
using Korvane.Game.Content;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Rendering;

namespace Korvane.Game.Content.Props;

/// <summary>The checkpoint ring and the mission arrow, built in code from several shaped parts.</summary>
internal static class CheckpointModel
{
    public const float Radius = 3.2f;

    /// <summary>An upright ring of bevelled segments, with a base plate and four studs.</summary>
    public static readonly Lazy<Mesh> Ring = new(() =>
    {
        var b = new MeshBuilder();
        const int segments = 20;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var p = new Vector3(MathF.Cos(a) * Radius, Radius + 0.4f + (MathF.Sin(a) * Radius), 0f);
            b.At(p, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a)).BevelledBox(new Vector3(0.5f, 1.06f, 0.5f), 0.08f);
        }

        b.At(new Vector3(0f, 0.06f, 0f)).Cylinder(Radius * 0.9f, 0.12f, 24);
        return b.Build("checkpoint ring");
    });

    /// <summary>A tall thin beacon seen from afar.</summary>
    public static readonly Lazy<Mesh> Beacon = new(() => new MeshBuilder().Cylinder(0.35f, 40f, 10, new Vector3(0f, 20f, 0f)).Cylinder(0.7f, 0.5f, 12, new Vector3(0f, 0.25f, 0f)).Build("checkpoint beacon"));

    /// <summary>A flat arrow pointing along +Z, with a raised rim.</summary>
    public static readonly Lazy<Mesh> Arrow = new(() =>
    {
        var b = new MeshBuilder();
        Vector2[] outline = [new(-0.35f, -0.9f), new(0.35f, -0.9f), new(0.35f, 0.1f), new(0.8f, 0.1f), new(0f, 1.1f), new(-0.8f, 0.1f), new(-0.35f, 0.1f)];
        b.At(Vector3.Zero, Orientation.Euler(90f, 0f, 0f)).Extrude(outline, 0.22f);
        return b.Build("mission arrow");
    });

    public static Material RingMaterial => Palette.Glow("checkpoint ring", Palette.GlowCyan, 1.1f);

    public static Material PlateMaterial => Palette.Glow("checkpoint plate", Palette.GlowYellow, 0.6f);

    public static Material BeaconMaterial => Palette.Glow("checkpoint beacon", Palette.GlowCyan, 0.8f);

    public static Material ArrowMaterial => Palette.Shared("mission arrow", () =>
    {
        var m = new Material(Palette.GlowYellow, "mission arrow")
        {
            EmissiveColor = Palette.GlowOrange,
            Texture = TextureGenerator.Stripes(64, 4, Color.White, new Color(1f, 0.75f, 0.3f)),
        };
        return m;
    });
}
