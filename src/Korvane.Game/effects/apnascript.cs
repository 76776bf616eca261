using Korvane.Game.Core;
using Korvane.Platform.Objects;

namespace Korvane.Game.Effects;

// The class keeps its scene-data name, lower case and all.
#pragma warning disable CS8981

/// <summary>Keeps its object only in the career levels with index 0 to 10: from level index 11 on it is switched off on its first frame.</summary>
public sealed class apnascript : Component
{
    public const int LastLevel = 10;

    protected override void Start()
    {
        if (StoredSettingsManager.GetCurrentLevel() > LastLevel)
        {
            GameObject.SetActive(false);
        }
    }
}
