using Korvane.Platform.Animation;
using Korvane.Platform.Objects;

namespace Korvane.Game.Effects;

/// <summary>Plays "FlyingBus" on its object's animator each time it is activated.</summary>
public sealed class AnimatorActivate : Component
{
    public const string State = "FlyingBus";

    protected override void OnEnable() => GetComponent<Animator>()?.Play(State);
}
