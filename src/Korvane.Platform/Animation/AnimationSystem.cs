using Korvane.Platform.Hosting;

namespace Korvane.Platform.Animation;

/// <summary>
/// Steps every enabled animator in the engine's animation phase, headless or not. Animators
/// enabled during the pass join from the next frame; disabled ones leave at once.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator?> _animators = new();
    private bool _holes;

    public override int Order => 100;

    public int AnimatorCount { get; private set; }

    internal void Register(Animator animator)
    {
        if (animator.System is not null)
        {
            return;
        }

        animator.System = this;
        animator.SystemSlot = _animators.Count;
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
        _holes = true;
        AnimatorCount--;
    }

    protected internal override void Animate(float deltaTime)
    {
        float real = Engine.Clock.RealDeltaTime;
        int count = _animators.Count;
        for (int i = 0; i < count; i++)
        {
            _animators[i]?.Step(deltaTime, real);
        }

        if (_holes)
        {
            Compact();
        }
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
