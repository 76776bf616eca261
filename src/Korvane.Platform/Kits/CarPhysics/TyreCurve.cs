namespace Korvane.Platform.Kits.CarPhysics;

/// <summary>
/// How much a tyre grips for how much it slips, in the shape of a simplified Magic Formula: grip
/// rises with slip, peaks at <see cref="PeakSlip"/>, then falls towards <see cref="SlideGrip"/>.
/// The fall past the peak is what lets a driver hold a slide and catch it again.
/// </summary>
/// <remarks>
/// Slip is measured in units of the peak (1 is the peak). Below it the curve is a parabola that
/// leaves zero at twice the peak grip per unit and meets the peak flat; above it grip falls off as
/// a bell towards the sliding grip, half way there <see cref="Falloff"/> peaks further on.
/// </remarks>
public struct TyreCurve
{
    /// <summary>Slip at the peak: a slip ratio for the rolling direction, degrees of slip angle sideways.</summary>
    public float PeakSlip;

    /// <summary>Friction coefficient at the peak (times the car's grip).</summary>
    public float PeakGrip;

    /// <summary>Friction coefficient far past the peak: a locked or spinning wheel, a tyre sliding sideways.</summary>
    public float SlideGrip;

    /// <summary>Peak slips past the peak at which grip has fallen half way to <see cref="SlideGrip"/>.</summary>
    public float Falloff;

    public TyreCurve(float peakSlip, float peakGrip, float slideGrip, float falloff)
    {
        PeakSlip = peakSlip;
        PeakGrip = peakGrip;
        SlideGrip = slideGrip;
        Falloff = falloff;
    }

    /// <summary>Road tyres along the rolling direction: peak at 12 % slip, 80 % grip when locked or spinning.</summary>
    public static TyreCurve Longitudinal => new(0.12f, 1.05f, 0.8f, 1.5f);

    /// <summary>Road tyres sideways: peak at 8 degrees, 70 % grip in a full slide.</summary>
    public static TyreCurve Lateral => new(8f, 1f, 0.7f, 1.2f);

    /// <summary>The friction coefficient at <paramref name="slip"/> peak slips (0 or more).</summary>
    public readonly float Evaluate(float slip)
    {
        if (slip <= 1f)
        {
            return PeakGrip * slip * (2f - slip);
        }

        float past = (slip - 1f) / MathF.Max(Falloff, 1e-3f);
        return SlideGrip + ((PeakGrip - SlideGrip) / (1f + (past * past)));
    }

    /// <summary>The curve's slope at <paramref name="slip"/> peak slips: grip gained per peak slip more.</summary>
    public readonly float Slope(float slip)
    {
        if (slip <= 1f)
        {
            return PeakGrip * (2f - (2f * slip));
        }

        float width = MathF.Max(Falloff, 1e-3f);
        float past = (slip - 1f) / width;
        float bell = 1f + (past * past);
        return -(PeakGrip - SlideGrip) * 2f * past / (width * bell * bell);
    }
}
