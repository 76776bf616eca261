using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;

namespace Korvane.Game.Content.Robots;

/// <summary>
/// Keeps a model made of many skinnable parts in one skin: game code swaps the materials of the one
/// body renderer it knows (<see cref="Source"/>), and every part follows. The check is one reference
/// comparison a frame; copying happens only when the skin changes.
/// </summary>
public sealed class SkinSync : Component
{
    public BodyRenderer? Source { get; set; }

    public BodyRenderer[] Parts { get; set; } = [];

    [NonCloned]
    private Material[]? _applied;

    /// <summary>Dresses the source and every part in <paramref name="skin"/> at once.</summary>
    public void Apply(Material[] skin)
    {
        if (Source is not null)
        {
            Source.Materials = skin;
        }

        Sync();
    }

    /// <summary>Copies the source's skin to the parts if it changed.</summary>
    public void Sync()
    {
        if (Source is null)
        {
            return;
        }

        Material[] current = Source.Materials;
        if (ReferenceEquals(current, _applied))
        {
            return;
        }

        _applied = current;
        foreach (var part in Parts)
        {
            if (!ReferenceEquals(part, Source))
            {
                part.Materials = current;
            }
        }
    }

    protected override void OnEnable() => Sync();

    protected override void LateUpdate() => Sync();
}
