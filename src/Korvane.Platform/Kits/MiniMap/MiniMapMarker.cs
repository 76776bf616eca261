using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Kits.MiniMap;

/// <summary>
/// Puts its object on the mini-map: a coloured dot or icon, shown while the object is active, the
/// marker is not hidden, and the object is within the map's range. A hidden marker stays hidden
/// while its object stays active; the next activation shows it again (a marker put away and
/// brought back, a pooled object taken again).
/// </summary>
public sealed class MiniMapMarker : Component
{
    public Color Color = new(1f, 0.85f, 0.2f);

    public UiIcon Icon;

    /// <summary>Diameter on the map, in reference pixels.</summary>
    public float Size = 14f;

    /// <summary>Stays at the map's edge when out of range (objectives), instead of vanishing.</summary>
    public bool ClampToEdge;

    public bool Hidden { get; private set; }

    public void hide() => Hidden = true;

    public void show() => Hidden = false;

    protected override void OnEnable()
    {
        Hidden = false;
        Engine.Current.GetService<MiniMapMarkers>().Add(this);
    }

    protected override void OnDisable() => Engine.CurrentOrNull?.GetService<MiniMapMarkers>().Remove(this);
}
