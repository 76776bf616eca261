using System.Numerics;

namespace Korvane.Platform.Navigation;

/// <summary>A half-plane of allowed velocities: those to the left of <see cref="Direction"/> through <see cref="Point"/>.</summary>
internal struct OrcaLine
{
    public Vector2 Point;
    public Vector2 Direction;
}

/// <summary>
/// Optimal reciprocal collision avoidance (van den Berg, Guy, Lin, Manocha): each neighbour
/// forbids the velocities that would bring the two into contact within a time horizon, each agent
/// taking its share of the change; the agent then takes the allowed velocity nearest to the one it
/// wants, found by a small incremental linear program. When the constraints leave nothing (a dense
/// crowd) it takes the velocity that breaks them least.
/// </summary>
internal static class Orca
{
    private const float Epsilon = 1e-5f;

    /// <summary>
    /// The constraint neighbour B puts on agent A. <paramref name="relativePosition"/> is B − A,
    /// <paramref name="relativeVelocity"/> A's velocity − B's; <paramref name="responsibility"/> is A's
    /// share of the avoidance (0.5 between two agents that both avoid, 1 against one that does not).
    /// </summary>
    public static OrcaLine Constraint(Vector2 relativePosition, Vector2 relativeVelocity, Vector2 velocity, float combinedRadius,
        float timeHorizon, float timeStep, float responsibility)
    {
        float distSq = relativePosition.LengthSquared();
        float combinedSq = combinedRadius * combinedRadius;
        Vector2 u;
        OrcaLine line;
        if (distSq > combinedSq)
        {
            float invHorizon = 1f / timeHorizon;

            // From the cut-off circle's centre to the relative velocity.
            Vector2 w = relativeVelocity - (invHorizon * relativePosition);
            float wLengthSq = w.LengthSquared();
            float dot1 = Vector2.Dot(w, relativePosition);
            if (dot1 < 0f && dot1 * dot1 > combinedSq * wLengthSq)
            {
                // Nearest to the cut-off circle.
                float wLength = MathF.Sqrt(wLengthSq);
                Vector2 unitW = w / wLength;
                line.Direction = new Vector2(unitW.Y, -unitW.X);
                u = ((combinedRadius * invHorizon) - wLength) * unitW;
            }
            else
            {
                // Nearest to one of the cone's legs.
                float leg = MathF.Sqrt(distSq - combinedSq);
                if (Det(relativePosition, w) > 0f)
                {
                    line.Direction = new Vector2(
                        (relativePosition.X * leg) - (relativePosition.Y * combinedRadius),
                        (relativePosition.X * combinedRadius) + (relativePosition.Y * leg)) / distSq;
                }
                else
                {
                    line.Direction = -new Vector2(
                        (relativePosition.X * leg) + (relativePosition.Y * combinedRadius),
                        (-relativePosition.X * combinedRadius) + (relativePosition.Y * leg)) / distSq;
                }

                float dot2 = Vector2.Dot(relativeVelocity, line.Direction);
                u = (dot2 * line.Direction) - relativeVelocity;
            }
        }
        else
        {
            // Already touching: separate within this step.
            float invStep = 1f / timeStep;
            Vector2 w = relativeVelocity - (invStep * relativePosition);
            float wLength = w.Length();
            Vector2 unitW = wLength > Epsilon ? w / wLength : (relativePosition.LengthSquared() > Epsilon ? -Vector2.Normalize(relativePosition) : Vector2.UnitX);
            line.Direction = new Vector2(unitW.Y, -unitW.X);
            u = ((combinedRadius * invStep) - wLength) * unitW;
        }

        line.Point = velocity + (responsibility * u);
        return line;
    }

    /// <summary>The velocity within <paramref name="maxSpeed"/> nearest <paramref name="preferred"/> that the lines allow (or breaks them least).</summary>
    public static Vector2 Solve(ReadOnlySpan<OrcaLine> lines, Span<OrcaLine> scratch, float maxSpeed, Vector2 preferred)
    {
        Vector2 result = default;
        int failed = Program2(lines, maxSpeed, preferred, false, ref result);
        if (failed < lines.Length)
        {
            Program3(lines, failed, scratch, maxSpeed, ref result);
        }

        return result;
    }

    private static float Det(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private static bool Program1(ReadOnlySpan<OrcaLine> lines, int lineNo, float radius, Vector2 optimal, bool directionOpt, ref Vector2 result)
    {
        OrcaLine line = lines[lineNo];
        float dot = Vector2.Dot(line.Point, line.Direction);
        float discriminant = (dot * dot) + (radius * radius) - line.Point.LengthSquared();
        if (discriminant < 0f)
        {
            // The speed circle misses this line entirely.
            return false;
        }

        float sqrtDisc = MathF.Sqrt(discriminant);
        float tLeft = -dot - sqrtDisc;
        float tRight = -dot + sqrtDisc;
        for (int i = 0; i < lineNo; i++)
        {
            float denominator = Det(line.Direction, lines[i].Direction);
            float numerator = Det(lines[i].Direction, line.Point - lines[i].Point);
            if (MathF.Abs(denominator) <= Epsilon)
            {
                // Parallel lines: either this one lies wholly outside the other, or the other adds nothing.
                if (numerator < 0f)
                {
                    return false;
                }

                continue;
            }

            float t = numerator / denominator;
            if (denominator >= 0f)
            {
                tRight = MathF.Min(tRight, t);
            }
            else
            {
                tLeft = MathF.Max(tLeft, t);
            }

            if (tLeft > tRight)
            {
                return false;
            }
        }

        if (directionOpt)
        {
            result = line.Point + ((Vector2.Dot(optimal, line.Direction) > 0f ? tRight : tLeft) * line.Direction);
        }
        else
        {
            float t = Math.Clamp(Vector2.Dot(line.Direction, optimal - line.Point), tLeft, tRight);
            result = line.Point + (t * line.Direction);
        }

        return true;
    }

    private static int Program2(ReadOnlySpan<OrcaLine> lines, float radius, Vector2 optimal, bool directionOpt, ref Vector2 result)
    {
        if (directionOpt)
        {
            result = optimal * radius;
        }
        else if (optimal.LengthSquared() > radius * radius)
        {
            result = Vector2.Normalize(optimal) * radius;
        }
        else
        {
            result = optimal;
        }

        for (int i = 0; i < lines.Length; i++)
        {
            if (Det(lines[i].Direction, lines[i].Point - result) > 0f)
            {
                // The current best breaks line i: the new best lies on it.
                Vector2 kept = result;
                if (!Program1(lines, i, radius, optimal, directionOpt, ref result))
                {
                    result = kept;
                    return i;
                }
            }
        }

        return lines.Length;
    }

    private static void Program3(ReadOnlySpan<OrcaLine> lines, int beginLine, Span<OrcaLine> scratch, float radius, ref Vector2 result)
    {
        float distance = 0f;
        for (int i = beginLine; i < lines.Length; i++)
        {
            if (Det(lines[i].Direction, lines[i].Point - result) <= distance)
            {
                continue;
            }

            // Lines 0..i-1 projected onto line i: minimise the largest violation.
            int projected = 0;
            for (int j = 0; j < i; j++)
            {
                OrcaLine line;
                float determinant = Det(lines[i].Direction, lines[j].Direction);
                if (MathF.Abs(determinant) <= Epsilon)
                {
                    if (Vector2.Dot(lines[i].Direction, lines[j].Direction) > 0f)
                    {
                        continue;
                    }

                    line.Point = 0.5f * (lines[i].Point + lines[j].Point);
                }
                else
                {
                    line.Point = lines[i].Point + (Det(lines[j].Direction, lines[i].Point - lines[j].Point) / determinant * lines[i].Direction);
                }

                Vector2 d = lines[j].Direction - lines[i].Direction;
                float length = d.Length();
                if (length <= Epsilon)
                {
                    continue;
                }

                line.Direction = d / length;
                scratch[projected++] = line;
            }

            Vector2 kept = result;
            if (Program2(scratch[..projected], radius, new Vector2(-lines[i].Direction.Y, lines[i].Direction.X), true, ref result) < projected)
            {
                // Rounding can make this fail; the result so far is then the best there is.
                result = kept;
            }

            distance = Det(lines[i].Direction, lines[i].Point - result);
        }
    }
}
