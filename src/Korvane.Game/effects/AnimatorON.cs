using Korvane.Platform.Animation;
using Korvane.Platform.Audio;
using Korvane.Platform.Objects;

namespace Korvane.Game.Effects;

/// <summary>
/// An interactive model with two interactions: <see cref="ABC"/> plays the robot's and starts its
/// sound, <see cref="ABCD"/> the lion's; a sound already playing is not restarted.
/// </summary>
public sealed class AnimatorON : Component
{
    public const string RobotState = "InterectiveAnim";
    public const string LionState = "LionInteractible";

    public Animator? Anim;
    public AudioSource? Robot;
    public AudioSource? Lion;

    public void ABC() => Interact(RobotState, Robot);

    public void ABCD() => Interact(LionState, Lion);

    private void Interact(string state, AudioSource? sound)
    {
        Anim?.Play(state);
        if (sound is not null && !sound.IsPlaying)
        {
            sound.Play();
        }
    }
}
