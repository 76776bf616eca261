using System.Numerics;

namespace Korvane.Platform.Mathematics;

/// <summary>
/// One running game's seeded generator (<see cref="Hosting.Engine.Random"/>), so a run is repeatable
/// with the same seed. Integer ranges exclude the upper bound; float ranges include it.
/// </summary>
public sealed class SeededRandom
{
    private Random _random;
    private uint _streamSeed;

    public SeededRandom(int seed)
    {
        _random = new Random(seed);
        _streamSeed = StreamSeedBase(seed);
    }

    /// <summary>Starts the sequence again from <paramref name="seed"/>.</summary>
    public void Seed(int seed)
    {
        _random = new Random(seed);
        _streamSeed = StreamSeedBase(seed);
    }

    /// <summary>A value in min (inclusive) .. max (exclusive); max &lt;= min returns min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A value in min .. max, both inclusive.</summary>
    public float Range(float min, float max)
    {
        if (max < min)
        {
            (min, max) = (max, min);
        }

        return min + ((max - min) * Value);
    }

    /// <summary>A value in 0 (inclusive) .. 1 (exclusive) at the generator's full precision (placing built content).</summary>
    public double NextDouble() => _random.NextDouble();

    /// <summary>A value in 0 .. 1, both inclusive.</summary>
    public float Value => (float)(_random.Next(0, 1 << 24) / (double)((1 << 24) - 1));

    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                Vector3 p = InsideUnitSphere;
                float len = p.Length();
                if (len > 1e-4f)
                {
                    return p / len;
                }
            }
        }
    }

    /// <summary>
    /// A seed for a component's own fast generator (particles), never 0. These come from a counter of
    /// their own, so making an effect does not shift the game's sequence.
    /// </summary>
    public uint NextStreamSeed()
    {
        _streamSeed += 0x6D2B79F5u;
        return _streamSeed == 0 ? 1u : _streamSeed;
    }

    private static uint StreamSeedBase(int seed) => 0x9E3779B9u + unchecked((uint)seed * 0x85EBCA6Bu);
}
