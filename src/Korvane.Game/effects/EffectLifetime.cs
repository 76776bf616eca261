using Korvane.Platform.Audio;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;

namespace Korvane.Game.Effects;

/// <summary>
/// Makes an effect object tidy: every time it is enabled its particle systems start again, and a
/// one-shot effect (<see cref="DestroyWhenDone"/>) ends once none of them is alive and its sound is
/// over, or after <see cref="MaxSeconds"/> at the latest: back to its pool when one handed it out
/// (however long its spawner gave it), else destroyed.
/// </summary>
public sealed class EffectLifetime : Component
{
    public bool DestroyWhenDone { get; set; } = true;

    public float MaxSeconds { get; set; } = 6f;

    [NonCloned]
    private ParticleSystem[]? _systems;

    [NonCloned]
    private float _age;

    [NonCloned]
    private AudioSource[]? _sounds;

    [NonCloned]
    private bool _ending;

    // A clone (a pooled effect, made while its scene loads) finds its systems at once.
    protected override void OnCloned(Component original)
    {
        _systems = GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        _sounds = GetComponentsInChildren<AudioSource>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        _systems ??= GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        _sounds ??= GetComponentsInChildren<AudioSource>(includeInactive: true);
        _age = 0f;
        _ending = false;
        foreach (var p in _systems)
        {
            p.Clear();
            p.Play();
        }
    }

    protected override void Update()
    {
        if (!DestroyWhenDone || _ending)
        {
            return;
        }

        _age += Korvane.Platform.Timing.Time.DeltaTime;
        bool alive = false;
        foreach (var p in _systems!)
        {
            alive |= p.IsAlive;
        }

        foreach (var s in _sounds!)
        {
            alive |= s.IsPlaying;
        }

        if (!alive || _age >= MaxSeconds)
        {
            _ending = true;
            ObjectPool.Release(GameObject);
        }
    }
}
