using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Kits.MiniMap;

/// <summary>
/// A round radar in a corner of the HUD: the tracked player sits in the middle (pointing up when
/// the map turns with them) and every active marker within <see cref="Range"/> metres is drawn at
/// its place around them.
/// </summary>
public sealed class MiniMap : Graphic
{
    public Transform? playerTransform;

    /// <summary>Metres from the centre to the rim.</summary>
    public float Range = 150f;

    /// <summary>Turn the map so the player's heading points up.</summary>
    public bool RotateWithPlayer = true;

    public Color RimColor = new(1f, 1f, 1f, 0.9f);

    public Color PlayerColor = new(0.2f, 0.85f, 1f);

    public MiniMap()
    {
        Color = new Color(0.08f, 0.12f, 0.2f, 0.72f);
        RaycastTarget = false;
    }

    /// <summary>Where a marker appears on the map (in drawable pixels), or false when it is not shown.</summary>
    public bool TryGetMarkerPoint(MiniMapMarker marker, out Vector2 point)
    {
        point = default;
        if (!playerTransform.Exists() || !marker.IsActiveAndEnabled || marker.Hidden)
        {
            return false;
        }

        Vector3 delta = marker.Transform.Position - playerTransform.Position;
        var flat = new Vector2(delta.X, delta.Z);
        float distance = flat.Length();
        if (distance > Range)
        {
            if (!marker.ClampToEdge)
            {
                return false;
            }

            flat *= Range / distance;
        }

        if (RotateWithPlayer)
        {
            // The player's heading turns to the map's up: rotate the offset by minus their yaw.
            float yaw = -playerTransform.EulerAngles.Y * Mathf.Deg2Rad;
            float c = MathF.Cos(yaw);
            float s = MathF.Sin(yaw);
            flat = new Vector2((flat.X * c) + (flat.Y * s), (-flat.X * s) + (flat.Y * c));
        }

        float radius = Radius;

        // Screen y grows downwards, world forward (+z) is up on the map.
        point = ScreenRect.Center + (new Vector2(flat.X, -flat.Y) * (radius / Range));
        return true;
    }

    private float Radius => MathF.Min(ScreenRect.Width, ScreenRect.Height) * 0.5f;

    internal override void Paint()
    {
        Vector2 centre = ScreenRect.Center;
        float radius = Radius;
        UiPainter.Circle(centre, radius, DrawColor);
        UiPainter.Ring(centre, radius * 0.5f - 1f, radius * 0.5f, 0f, 360f, new Color(1f, 1f, 1f, 0.18f));
        UiPainter.Line(centre - new Vector2(radius, 0f), centre + new Vector2(radius, 0f), 1f, new Color(1f, 1f, 1f, 0.12f));
        UiPainter.Line(centre - new Vector2(0f, radius), centre + new Vector2(0f, radius), 1f, new Color(1f, 1f, 1f, 0.12f));

        IReadOnlyList<MiniMapMarker> markers = Engine.Current.GetService<MiniMapMarkers>().Active;
        for (int i = 0; i < markers.Count; i++)
        {
            MiniMapMarker m = markers[i];
            if (TryGetMarkerPoint(m, out Vector2 p))
            {
                float size = m.Size * UiScale;
                if (m.Icon == UiIcon.None)
                {
                    UiPainter.Circle(p, (size * 0.5f) + UiScale, new Color(0f, 0f, 0f, 0.55f));
                    UiPainter.Circle(p, size * 0.5f, m.Color);
                }
                else
                {
                    UiPainter.Circle(p, size * 0.62f, new Color(0f, 0f, 0f, 0.55f));
                    UiIcons.Draw(m.Icon, p, size, m.Color);
                }
            }
        }

        // The player: an arrow in the middle, pointing along their heading.
        float heading = RotateWithPlayer || !playerTransform.Exists() ? 0f : playerTransform.EulerAngles.Y * Mathf.Deg2Rad;
        float a = 9f * UiScale;
        Vector2 Dir(float angle, float length) => centre + new Vector2(MathF.Sin(heading + angle) * length, -MathF.Cos(heading + angle) * length);
        UiPainter.Triangle(Dir(0f, a * 1.3f), Dir(2.5f, a), Dir(-2.5f, a), PlayerColor);
        UiPainter.Ring(centre, radius - (2f * UiScale), radius, 0f, 360f, RimColor);
    }
}
