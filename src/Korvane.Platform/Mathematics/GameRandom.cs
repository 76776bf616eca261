using System.Numerics;

namespace Korvane.Platform.Mathematics;

/// <summary>
/// The one seeded generator behind everything random in the game, so a run is repeatable with
/// the same seed. Integer ranges exclude the upper bound; float ranges include it.
/// </summary>
public static class GameRandom
{
    // Thread-static so test hosts running side by side never draw from each other's sequence.
    [ThreadStatic]
    private static Random? _random;

    private static Random Generator => _random ??= new Random(0);

    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>A value in min (inclusive) .. max (exclusive); max &lt;= min returns min.</summary>
    public static int Range(int min, int max) => max <= min ? min : Generator.Next(min, max);

    /// <summary>A value in min .. max, both inclusive.</summary>
    public static float Range(float min, float max)
    {
        if (max < min)
        {
            (min, max) = (max, min);
        }

        return min + ((max - min) * Value);
    }

    /// <summary>A value in 0 .. 1, both inclusive.</summary>
    public static float Value => (float)(Generator.Next(0, 1 << 24) / (double)((1 << 24) - 1));

    public static Vector3 InsideUnitSphere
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

    public static Vector2 InsideUnitCircle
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

    public static Vector3 OnUnitSphere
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
}
