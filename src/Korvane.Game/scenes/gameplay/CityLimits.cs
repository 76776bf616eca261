using System.Numerics;
using Korvane.Game.Content.City;
using Korvane.Game.Vehicles;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;

namespace Korvane.Game.Scenes.Gameplay;

/// <summary>
/// The edge of the city for every form: the boundary wall warns the player who touches it, and
/// walls of air above it ("SkyWall", up to <see cref="SkyHeight"/>) stop and warn what flies. The
/// flight area is the space they enclose.
/// </summary>
internal static class CityLimits
{
    public const float SkyHeight = 260f;

    public const string Warning = "This is the edge of the city. Turn back!";

    /// <summary>Inside the boundary wall, from the ground to the top of the walls of air.</summary>
    public static Bounds FlightArea(CityLayout layout)
    {
        CityRect b = layout.Bounds;
        return Bounds.FromMinMax(new Vector3(b.Min.X, -5f, b.Min.Y), new Vector3(b.Max.X, SkyHeight, b.Max.Y));
    }

    /// <summary>Gives the city's wall pieces a <see cref="PlayerLimit"/>, adds the walls of air above them, and the warning (on <paramref name="hud"/>).</summary>
    public static void Build(CityLayout layout, CityBuild city, GameObject hud)
    {
        GameObject warning = GameUi.Notice(hud, "LimitText", Warning, GameUi.Orange, 150f, UiIcon.Cross);
        if (city.Root?.Transform.Find("Wall") is { } wall)
        {
            foreach (Transform piece in wall.Children)
            {
                piece.GameObject.AddComponent<PlayerLimit>(p => p.limitText = warning);
            }
        }

        float wallTop = layout.Options.WallHeight;
        float height = SkyHeight - wallTop;
        var sky = new GameObject("SkyWall");
        foreach (CityRect w in layout.Walls)
        {
            var piece = new GameObject("SkyWallPiece", sky);
            piece.Transform.Position = new Vector3(w.Centre.X, 0f, w.Centre.Y);
            piece.AddComponent<BoxCollider>(c =>
            {
                c.Size = new Vector3(w.Width, height, w.Depth);
                c.Center = new Vector3(0f, wallTop + (height * 0.5f), 0f);
            });
            piece.AddComponent<PlayerLimit>(p => p.limitText = warning);
        }
    }
}
