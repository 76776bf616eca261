using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Rendering;

public enum ParticleBlend
{
    /// <summary>Ordinary transparency (smoke, dust).</summary>
    Alpha,

    /// <summary>Light adds up (fire, sparks, flashes).</summary>
    Additive,
}

public enum ParticleSpace
{
    /// <summary>Particles stay where they were emitted when the emitter moves (trails, smoke).</summary>
    World,

    /// <summary>Particles move with the emitter.</summary>
    Local,
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// Emits particles from its object along its up axis (+Y), within a cone of <see cref="SpreadAngle"/>
/// degrees, over time and in bursts. Each particle lives for its lifetime, falls with gravity,
/// slows with drag, and changes size and colour from start to end. A looping system repeats its
/// cycle of <see cref="Duration"/> seconds; a one-shot system emits one cycle and stops playing once
/// its last particle dies. Particles are simulated in the animation phase (headless too) and drawn
/// as camera-facing quads, batched.
/// </summary>
public sealed class ParticleSystem : Component
{
    public bool PlayOnAwake { get; set; } = true;

    public bool Looping { get; set; } = true;

    /// <summary>Seconds per emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public ParticleBurst[] Bursts { get; set; } = [];

    public float StartLifetime { get; set; } = 2f;

    /// <summary>When above <see cref="StartLifetime"/>, each lifetime is picked between the two.</summary>
    public float StartLifetimeMax { get; set; }

    public float StartSpeed { get; set; } = 5f;

    public float StartSpeedMax { get; set; }

    public float StartSize { get; set; } = 0.5f;

    public float EndSize { get; set; } = 0.5f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Half-angle of the emission cone in degrees (0: straight up the local Y axis; 180: every way).</summary>
    public float SpreadAngle { get; set; } = 25f;

    /// <summary>Particles start anywhere within this radius of the emitter.</summary>
    public float EmitterRadius { get; set; }

    /// <summary>Multiplies the 9.81 m/s² of gravity.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;

    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;

    public int MaxParticles { get; set; } = 500;

    /// <summary>The particle's look (white by default: a soft dot).</summary>
    public Texture? Texture { get; set; }

    [NonCloned]
    private Particle[]? _particles;

    [NonCloned]
    private int _count;

    [NonCloned]
    private float _cycleTime;

    [NonCloned]
    private float _emitDebt;

    [NonCloned]
    private bool _playing;

    [NonCloned]
    private bool _emitting;

    [NonCloned]
    private uint _rng;

    [NonCloned]
    internal int RegistryIndex; // index + 1; 0 when not registered

    public bool IsPlaying => _playing;

    /// <summary>Emitting new particles (playing, and a looping system or a cycle not yet over).</summary>
    public bool IsEmitting => _playing && _emitting;

    public int ParticleCount => _count;

    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive => _playing || _count > 0;

    internal ReadOnlySpan<Particle> Particles => _particles is null ? default : _particles.AsSpan(0, _count);

    public void Play()
    {
        EnsureBuffer();
        if (!_playing)
        {
            _cycleTime = 0f;
            _emitDebt = 0f;
        }

        _playing = true;
        _emitting = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear)
        {
            _count = 0;
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        Matrix4x4 m = Transform.LocalToWorld;
        for (int i = 0; i < count; i++)
        {
            Spawn(m);
        }
    }

    protected override void Awake()
    {
        // The run's own stream of seeds: the same effects look the same in every run of a seed.
        _rng = Engine.Current.Random.NextStreamSeed();
        if (PlayOnAwake)
        {
            Play();
        }
    }

    // A clone (a pooled effect, made while its scene loads) gets its particles' room at once, not
    // in the frame it first plays.
    protected internal override void OnCloned(Component original) => EnsureBuffer();

    protected override void OnEnable() => Engine.Current.GetSystem<RenderSystem>().Add(this);

    protected override void OnDisable() => Engine.CurrentOrNull?.TryGetSystem<RenderSystem>()?.Remove(this);

    /// <summary>One animation step: age, move and retire particles, then emit.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        Particle[]? ps = _particles;
        if (ps is not null && _count > 0)
        {
            Vector3 gravity = new(0f, -9.81f * GravityModifier * dt, 0f);
            float keep = Drag > 0f ? MathF.Max(0f, 1f - (Drag * dt)) : 1f;
            int i = 0;
            while (i < _count)
            {
                ref Particle p = ref ps[i];
                p.Age += dt;
                if (p.Age >= p.Lifetime)
                {
                    ps[i] = ps[--_count];
                    continue;
                }

                p.Velocity = (p.Velocity + gravity) * keep;
                p.Position += p.Velocity * dt;
                i++;
            }
        }

        if (!_playing)
        {
            return;
        }

        if (_emitting)
        {
            Emitting(dt);
        }
        else if (_count == 0)
        {
            _playing = false;
        }
    }

    private void Emitting(float dt)
    {
        Matrix4x4 m = Transform.LocalToWorld;
        float duration = MathF.Max(1e-3f, Duration);
        float from = _cycleTime;
        if (!Looping)
        {
            float until = MathF.Min(from + dt, duration);
            EmitOverTime(until - from, m);
            FireBursts(from, until, m);
            _cycleTime = until;
            if (until >= duration)
            {
                _emitting = false;
            }

            return;
        }

        EmitOverTime(dt, m);
        float remaining = dt;
        for (int wraps = 0; wraps < 64; wraps++)
        {
            float segEnd = from + remaining;
            if (segEnd < duration)
            {
                FireBursts(from, segEnd, m);
                _cycleTime = segEnd;
                return;
            }

            FireBursts(from, duration, m);
            remaining = segEnd - duration;
            from = 0f;
        }

        _cycleTime = 0f;
    }

    private void EmitOverTime(float seconds, in Matrix4x4 m)
    {
        _emitDebt += RateOverTime * seconds;
        int n = (int)(_emitDebt + 1e-4f);
        _emitDebt = MathF.Max(0f, _emitDebt - n);
        for (int k = 0; k < n; k++)
        {
            Spawn(m);
        }
    }

    // Bursts whose time lies in [from, to) of the cycle.
    private void FireBursts(float from, float to, in Matrix4x4 m)
    {
        foreach (var burst in Bursts)
        {
            if (burst.Time >= from && burst.Time < to)
            {
                for (int k = 0; k < burst.Count; k++)
                {
                    Spawn(m);
                }
            }
        }
    }

    private void EnsureBuffer()
    {
        int max = Math.Max(1, MaxParticles);
        if (_particles is null || _particles.Length != max)
        {
            var fresh = new Particle[max];
            if (_particles is not null)
            {
                _count = Math.Min(_count, max);
                Array.Copy(_particles, fresh, _count);
            }

            _particles = fresh;
        }
    }

    private void Spawn(in Matrix4x4 world)
    {
        EnsureBuffer();
        if (_count >= _particles!.Length)
        {
            return;
        }

        float spread = Math.Clamp(SpreadAngle, 0f, 180f) * Mathf.Deg2Rad;
        float cosMax = MathF.Cos(spread);
        float cz = 1f - (Next() * (1f - cosMax));
        float sz = MathF.Sqrt(MathF.Max(0f, 1f - (cz * cz)));
        float phi = Next() * MathF.PI * 2f;
        var dirLocal = new Vector3(sz * MathF.Cos(phi), cz, sz * MathF.Sin(phi));
        Vector3 offset = Vector3.Zero;
        if (EmitterRadius > 0f)
        {
            offset = new Vector3((Next() * 2f) - 1f, (Next() * 2f) - 1f, (Next() * 2f) - 1f) * EmitterRadius;
        }

        float speed = StartSpeedMax > StartSpeed ? StartSpeed + (Next() * (StartSpeedMax - StartSpeed)) : StartSpeed;
        float life = StartLifetimeMax > StartLifetime ? StartLifetime + (Next() * (StartLifetimeMax - StartLifetime)) : StartLifetime;
        ref Particle p = ref _particles[_count++];
        if (SimulationSpace == ParticleSpace.World)
        {
            p.Position = Vector3.Transform(offset, world);
            p.Velocity = Vector3.Normalize(Vector3.TransformNormal(dirLocal, world)) * speed;
        }
        else
        {
            p.Position = offset;
            p.Velocity = dirLocal * speed;
        }

        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, life);
        p.Spin = Next();
    }

    // xorshift32: particles have their own stream so effects never shift the game's random numbers.
    private float Next()
    {
        uint x = _rng == 0 ? 0x2545F491u : _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    internal struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Spin;
    }
}
