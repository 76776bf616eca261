using Korvane.Platform.Objects;

namespace Korvane.Game.Core;

/// <summary>A notice that covers <see cref="missionOpen"/> for 5 s after it is shown.</summary>
public sealed class MissionEnable : Component
{
    public GameObject? missionOpen;

    public void Deactivate() => GameObject.SetActive(false);

    protected override void OnEnable()
    {
        missionOpen?.SetActive(false);
        Schedule(nameof(Deactivate), 5f);
    }

    protected override void OnDisable() => missionOpen?.SetActive(true);
}
