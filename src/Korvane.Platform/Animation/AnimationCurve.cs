namespace Korvane.Platform.Animation;

public enum CurveWrap
{
    /// <summary>Holds the first and last values outside the keys.</summary>
    Clamp,
    Loop,
    PingPong,
}

/// <summary>A key of a curve: a value at a time, with the slopes going in and out (units per second).</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A value over time made of cubic Hermite segments between keys, as configured components use for
/// turning amounts and the like. Scene data gives the keys; game code evaluates it.
/// </summary>
public sealed class AnimationCurve
{
    private readonly CurveKey[] _keys;

    public AnimationCurve(params CurveKey[] keys)
    {
        _keys = [.. (keys ?? []).OrderBy(k => k.Time)];
    }

    public CurveWrap PreWrap { get; set; }

    public CurveWrap PostWrap { get; set; }

    public ReadOnlySpan<CurveKey> Keys => _keys;

    public static AnimationCurve Constant(float t0, float t1, float value) => new(new CurveKey(t0, value), new CurveKey(t1, value));

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 > t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new AnimationCurve(new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope));
    }

    /// <summary>Flat at both ends: a smooth start and stop between (t0, v0) and (t1, v1).</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) => new(new CurveKey(t0, v0), new CurveKey(t1, v1));

    public float Evaluate(float time)
    {
        CurveKey[] keys = _keys;
        if (keys.Length == 0)
        {
            return 0f;
        }

        if (keys.Length == 1)
        {
            return keys[0].Value;
        }

        float start = keys[0].Time;
        float end = keys[^1].Time;
        float span = end - start;
        if (time < start)
        {
            time = Wrap(PreWrap, time, start, span);
        }
        else if (time > end)
        {
            time = Wrap(PostWrap, time, start, span);
        }

        if (time <= start)
        {
            return keys[0].Value;
        }

        if (time >= end)
        {
            return keys[^1].Value;
        }

        int i = 0;
        while (keys[i + 1].Time < time)
        {
            i++;
        }

        CurveKey a = keys[i];
        CurveKey b = keys[i + 1];
        float dt = b.Time - a.Time;
        if (dt <= 0f)
        {
            return b.Value;
        }

        float u = (time - a.Time) / dt;
        float u2 = u * u;
        float u3 = u2 * u;
        float h00 = (2f * u3) - (3f * u2) + 1f;
        float h10 = u3 - (2f * u2) + u;
        float h01 = (-2f * u3) + (3f * u2);
        float h11 = u3 - u2;
        return (h00 * a.Value) + (h10 * dt * a.OutTangent) + (h01 * b.Value) + (h11 * dt * b.InTangent);
    }

    private static float Wrap(CurveWrap wrap, float time, float start, float span)
    {
        if (span <= 0f || wrap == CurveWrap.Clamp)
        {
            return time;
        }

        float offset = (time - start) % span;
        if (offset < 0f)
        {
            offset += span;
        }

        if (wrap == CurveWrap.PingPong)
        {
            float cycles = MathF.Floor((time - start) / span);
            if (((int)cycles & 1) != 0)
            {
                offset = span - offset;
            }
        }

        return start + offset;
    }
}
