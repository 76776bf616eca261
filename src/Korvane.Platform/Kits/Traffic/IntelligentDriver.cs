namespace Korvane.Platform.Kits.Traffic;

/// <summary>
/// The Intelligent Driver Model (Treiber, Hennecke, Helbing): a driver's acceleration from its
/// speed, the speed it wants, and the gap to what is ahead and how fast that goes. It keeps a
/// safe time gap, brakes comfortably when closing in and hard only when it must, stops a minimum
/// gap short of a standing obstacle, and sets off again smoothly; a queue of such drivers never
/// collides.
/// </summary>
public readonly record struct IntelligentDriver(float MaxAcceleration, float ComfortableBraking, float MaxBraking, float TimeHeadway, float MinimumGap)
{
    /// <summary>Acceleration with the road clear ahead.</summary>
    public float Free(float speed, float desiredSpeed)
    {
        if (desiredSpeed < 0.05f)
        {
            return -MaxBraking;
        }

        float r = speed / desiredSpeed;
        return Clamp(MaxAcceleration * (1f - (r * r * r * r)));
    }

    /// <summary>Acceleration behind something <paramref name="gap"/> metres ahead going <paramref name="leaderSpeed"/>.</summary>
    public float Following(float speed, float desiredSpeed, float gap, float leaderSpeed)
    {
        float free = desiredSpeed < 0.05f ? -MaxBraking : 1f - MathF.Pow(speed / desiredSpeed, 4f);
        float closing = speed - leaderSpeed;
        float wanted = MinimumGap + MathF.Max(0f, (speed * TimeHeadway) + (speed * closing / (2f * MathF.Sqrt(MaxAcceleration * ComfortableBraking))));
        float ratio = wanted / MathF.Max(gap, 0.05f);
        return Clamp(MaxAcceleration * (free - (ratio * ratio)));
    }

    private float Clamp(float a) => float.IsFinite(a) ? Math.Clamp(a, -MaxBraking, MaxAcceleration) : -MaxBraking;
}
