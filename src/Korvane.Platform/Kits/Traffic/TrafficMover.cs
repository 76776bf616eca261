using System.Numerics;

namespace Korvane.Platform.Kits.Traffic;

/// <summary>One thing on the road as traffic sees it in a step: where, how fast, how big.</summary>
internal struct TrafficMover
{
    public Vector2 Position;
    public Vector2 Velocity;
    public Vector2 Forward;
    public float HalfLength;
    public float HalfWidth;
    public AIVehicle? Vehicle;
    public RoadUser? User;

    /// <summary>Pedestrians run from it when it comes at them fast.</summary>
    public bool ScaresPedestrians;

    /// <summary>Its extent across a line running along <paramref name="direction"/>.</summary>
    public readonly float ExtentAcross(Vector2 direction)
    {
        float along = MathF.Abs(Vector2.Dot(Forward, direction));
        float across = MathF.Sqrt(MathF.Max(0f, 1f - (along * along)));
        return (along * HalfWidth) + (across * HalfLength);
    }

    /// <summary>Its extent along a line running along <paramref name="direction"/>.</summary>
    public readonly float ExtentAlong(Vector2 direction)
    {
        float along = MathF.Abs(Vector2.Dot(Forward, direction));
        float across = MathF.Sqrt(MathF.Max(0f, 1f - (along * along)));
        return (along * HalfLength) + (across * HalfWidth);
    }
}
