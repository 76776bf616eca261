using System.Numerics;
using Korvane.Platform.Hosting;

namespace Korvane.Platform.Mathematics;

/// <summary>
/// The game's entry point to the running engine's one seeded generator (<see cref="Engine.Random"/>),
/// so a run is repeatable with the same seed. Integer ranges exclude the upper bound; float ranges
/// include it. Needs a running engine.
/// </summary>
public static class GameRandom
{
    private static SeededRandom Generator => Engine.Current.Random;

    public static void Seed(int seed) => Generator.Seed(seed);

    /// <summary>A value in min (inclusive) .. max (exclusive); max &lt;= min returns min.</summary>
    public static int Range(int min, int max) => Generator.Range(min, max);

    /// <summary>A value in min .. max, both inclusive.</summary>
    public static float Range(float min, float max) => Generator.Range(min, max);

    /// <summary>A value in 0 .. 1, both inclusive.</summary>
    public static float Value => Generator.Value;

    public static Vector3 InsideUnitSphere => Generator.InsideUnitSphere;

    public static Vector2 InsideUnitCircle => Generator.InsideUnitCircle;

    public static Vector3 OnUnitSphere => Generator.OnUnitSphere;
}
