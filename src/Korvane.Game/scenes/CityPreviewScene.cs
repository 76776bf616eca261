using System.Numerics;
using Korvane.Game.Content.City;
using Korvane.Game.Gallery;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Game.Scenes;

/// <summary>
/// "CityPreview" (<c>--scene CityPreview</c>): the generated city of seed 1 under a midday sun with
/// a fly camera (<see cref="CityFlyCamera"/>), to look at the city and measure drawing it.
/// </summary>
public static class CityPreviewScene
{
    public const string Name = "CityPreview";

    public const int Seed = 1;

    // One layout for every visit, so its merged meshes are made (and uploaded) once.
    private static readonly Lazy<CityLayout> Layout = new(() => CityGenerator.Generate(Seed));

    public static IEnumerable<float> Build(Scene scene) => Build(scene, null);

    public static IEnumerable<float> Build(Scene scene, CityBuild? result)
    {
        CityLayout layout = Layout.Value;
        var env = new GameObject("Environment");
        env.AddComponent<RenderEnvironment>(e =>
        {
            e.FogStart = 320f;
            e.FogEnd = 1500f;
            e.AmbientIntensity = 0.6f;
        });
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Orientation.Euler(52f, 30f, 0f);
        sun.AddComponent<Light>(l =>
        {
            l.Intensity = 1.2f;
            l.ShadowDistance = 140f;
            l.ShadowStrength = 0.65f;
        });

        foreach (float p in CityBuilder.Build(layout, scene, result))
        {
            yield return p * 0.95f;
        }

        (Vector3 street, Vector3 angles) = StreetSpot(layout);
        var cam = new GameObject("PreviewCamera");
        cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.NearClip = 0.5f;
            c.FarClip = 1500f;
        });
        cam.AddComponent<CityFlyCamera>(f =>
        {
            f.StreetPosition = street;
            f.StreetAngles = angles;
            f.AbovePosition = new Vector3(-80f, 330f, layout.Bounds.Min.Y - 60f);
            f.AboveAngles = new Vector3(36f, 12f, 0f);
        });
        yield return 1f;
    }

    /// <summary>A sidewalk corner near the centre, eyes at 1.7 m, looking along the street beside a building block.</summary>
    public static (Vector3 Position, Vector3 Angles) StreetSpot(CityLayout layout)
    {
        CityBlock best = layout.Blocks[0];
        foreach (CityBlock b in layout.Blocks)
        {
            if (b.Kind == BlockKind.Buildings && b.Kerb.Centre.LengthSquared() < best.Kerb.Centre.LengthSquared())
            {
                best = b;
            }
        }

        var p = new Vector3(best.Kerb.Min.X + 1.2f, layout.Options.KerbHeight + 1.7f, best.Kerb.Min.Y + 1.2f);
        return (p, new Vector3(4f, 8f, 0f));
    }
}
