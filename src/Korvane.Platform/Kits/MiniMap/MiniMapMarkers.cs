namespace Korvane.Platform.Kits.MiniMap;

/// <summary>The markers shown on one running game's mini-maps, in the order they were enabled (an engine service).</summary>
public sealed class MiniMapMarkers
{
    private readonly List<MiniMapMarker> _active = new();

    public IReadOnlyList<MiniMapMarker> Active => _active;

    internal void Add(MiniMapMarker marker) => _active.Add(marker);

    internal void Remove(MiniMapMarker marker) => _active.Remove(marker);
}
