using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Animation;

/// <summary>
/// Steps every enabled animator in the engine's animation phase, headless or not. Animators
/// enabled during the pass join from the next frame; disabled ones leave at once.
/// <para>
/// Far and unseen members of a crowd pose at a lower rate. With an active camera, each animator's
/// <see cref="Animator.UpdateInterval"/> follows from where its model is: in view within
/// <see cref="FullRateDistance"/> of the camera it poses every frame, to
/// <see cref="HalfRateDistance"/> every second frame, to <see cref="ThirdRateDistance"/> every
/// third, beyond that every fourth; out of view (none of its renderers shown in the last drawn
/// frame) every <see cref="OutOfViewInterval"/>th. Those at a reduced rate take turns (each its own
/// phase), and one that has just been enabled or whose interval shortens (it came into view or
/// nearer) poses at once. Only the
/// pose is skipped: states, transitions, times and events move every frame, so an event fires on
/// the frame its key time is reached at any rate. Every frame, always: without a camera, for
/// <see cref="Animator.AlwaysFullRate"/>, for a model with no renderers (nothing tells where it is
/// seen), and for controllers that show or hide parts.
/// </para>
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    public const float FullRateDistance = 20f;
    public const float HalfRateDistance = 45f;
    public const float ThirdRateDistance = 90f;
    public const int OutOfViewInterval = 8;

    private readonly List<Animator?> _animators = new();
    private bool _holes;
    private int _frame;
    private int _nextPhase;

    public override int Order => 100;

    public int AnimatorCount { get; private set; }

    /// <summary>Animators that wrote their pose in the last frame.</summary>
    public int PosedLastFrame { get; private set; }

    internal void Register(Animator animator)
    {
        if (animator.System is not null)
        {
            return;
        }

        animator.System = this;
        animator.SystemSlot = _animators.Count;
        animator.Phase = _nextPhase++;

        // Back from the pool or newly made: its first pose is not kept waiting for its turn.
        animator.PoseDue = true;
        _animators.Add(animator);
        AnimatorCount++;
    }

    internal void Unregister(Animator animator)
    {
        if (!ReferenceEquals(animator.System, this))
        {
            return;
        }

        _animators[animator.SystemSlot] = null;
        animator.System = null;
        animator.UpdateInterval = 1;
        _holes = true;
        AnimatorCount--;
    }

    protected internal override void Animate(float deltaTime)
    {
        float real = Engine.Clock.RealDeltaTime;
        Camera? camera = Engine.TryGetSystem<RenderSystem>()?.ActiveCamera;
        Vector3 eye = camera is null ? default : camera.Transform.Position;
        _frame++;
        int posed = 0;
        int count = _animators.Count;
        for (int i = 0; i < count; i++)
        {
            Animator? a = _animators[i];
            if (a is null)
            {
                continue;
            }

            bool pose = true;
            if (camera is null || a.AlwaysFullRate)
            {
                a.UpdateInterval = 1;
            }
            else
            {
                int interval = IntervalFor(a, eye);
                pose = interval == 1 || a.PoseDue || interval < a.UpdateInterval || (_frame + a.Phase) % interval == 0;
                a.UpdateInterval = interval;
            }

            if (pose)
            {
                posed++;
            }

            a.PoseDue = false;

            a.Step(deltaTime, real, pose);
        }

        PosedLastFrame = posed;
        if (_holes)
        {
            Compact();
        }
    }

    private static int IntervalFor(Animator a, Vector3 eye)
    {
        Renderer[] shownBy = a.ShownBy;
        if (shownBy.Length == 0 || a.DrivesActivation)
        {
            return 1;
        }

        bool seen = false;
        for (int i = 0; i < shownBy.Length; i++)
        {
            if (shownBy[i].IsVisible)
            {
                seen = true;
                break;
            }
        }

        if (!seen)
        {
            return OutOfViewInterval;
        }

        float d2 = Vector3.DistanceSquared(a.Transform.Position, eye);
        return d2 < FullRateDistance * FullRateDistance ? 1
            : d2 < HalfRateDistance * HalfRateDistance ? 2
            : d2 < ThirdRateDistance * ThirdRateDistance ? 3
            : 4;
    }

    private void Compact()
    {
        _holes = false;
        int w = 0;
        for (int r = 0; r < _animators.Count; r++)
        {
            Animator? a = _animators[r];
            if (a is null)
            {
                continue;
            }

            a.SystemSlot = w;
            _animators[w++] = a;
        }

        _animators.RemoveRange(w, _animators.Count - w);
    }
}
