using Korvane.Platform.Animation;
using Korvane.Platform.Objects;

namespace Korvane.Game.Frontend;

/// <summary>Plays one animation state each time its object is shown (the menu's flying car spreads its wings).</summary>
public sealed class PlayStateOnEnable : Component
{
    public string state = "";

    protected override void OnEnable()
    {
        if (state.Length > 0)
        {
            GetComponent<Animator>()?.Play(state);
        }
    }
}
