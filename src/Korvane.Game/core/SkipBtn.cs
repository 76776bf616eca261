/*
 * Forwards a skip to the current game manager, and does nothing when none exists.
 */
using Korvane.Platform.Objects;

namespace Korvane.Game.Core;

/// <summary>The cut scene's skip button.</summary>
public sealed class SkipBtn : Component
{
    public void SkipCutScenes()
    {
        if (GameManager.instance.Exists())
        {
            GameManager.instance.SkipCutScenes();
        }
    }
}
