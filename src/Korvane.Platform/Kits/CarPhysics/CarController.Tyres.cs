using System.Numerics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Physics;

namespace Korvane.Platform.Kits.CarPhysics;

// The wheels' part of the physics step: a strut's push from its ray, a tyre's pull from its slip,
// and the spin of the wheel between the engine, the brakes and the road.
public sealed partial class CarController
{
    /// <summary>Casts the wheel's ray and returns the spring and damper's push (N), which goes in along the ground's normal.</summary>
    private float Suspend(Rigidbody body, CarWheel w, Vector3 origin, Quaternion rotation, Vector3 up, Vector3 velocity, Vector3 spin, Vector3 com, float wheelMass, float omega, float gravity)
    {
        Vector3 top = origin + Vector3.Transform(w.Position + new Vector3(0f, w.RestLength, 0f), rotation);
        float shortest = MathF.Max(0f, w.RestLength - w.Travel);
        float longest = w.RestLength + w.Travel;
        if (!_world!.RaycastExcluding(body, top, -up, out RaycastHit hit, longest + w.Radius, GroundMask, QueryTriggerInteraction.Ignore))
        {
            w.IsGrounded = false;
            w.Length = longest;
            w.Load = 0f;
            w.Ground = null;
            return 0f;
        }

        float length = hit.Distance - w.Radius;
        w.IsGrounded = true;
        w.ContactPoint = hit.Point;
        w.ContactNormal = hit.Normal;
        w.Ground = hit.Collider;
        w.Length = MathF.Max(length, shortest);

        Vector3 pointVelocity = velocity + Vector3.Cross(spin, hit.Point - com);
        if (hit.Rigidbody is { } ground)
        {
            pointVelocity -= ground.GetPointVelocity(hit.Point);
        }

        // The strut lengthens as the contact point leaves the ground's plane: a car pitched on its
        // springs at speed is not stretching them, whatever its motion along its own up.
        float stretch = Vector3.Dot(pointVelocity, hit.Normal) / MathF.Max(0.2f, Vector3.Dot(up, hit.Normal));
        float stiffness = wheelMass * omega * omega;
        float damping = 2f * SuspensionDamping * wheelMass * omega;
        float push = (wheelMass * gravity) + (stiffness * (w.RestLength - length)) - (damping * stretch);
        if (length < shortest && stretch <= 0f)
        {
            // The bump stop: much stiffer, so the body does not bottom out on a hard landing. It
            // only resists being squeezed: giving back what it stopped would throw a landing car
            // into the air, tumbling.
            push += 9f * stiffness * (shortest - length);
        }

        return MathF.Max(0f, push);
    }

    /// <summary>
    /// The tyre's pull along and across the ground, and the wheel's spin for this step. The spin is
    /// stepped implicitly against the tyre's stiffness (a wheel is light next to the grip it meets,
    /// and an explicit step would ring), then the forces are read at the new spin.
    /// </summary>
    private void TyreForces(CarWheel w, float load, float vx, float vy, float peakRatio, float peakTan, float topSpeed, float dt, out float fx, out float fy)
    {
        float r = MathF.Max(0.05f, w.Radius);
        float inertia = MathF.Max(0.05f, 0.5f * w.Mass * r * r);
        float reference = MathF.Max(MathF.Abs(vx), SlipSpeedFloor);
        float mu = Grip * w.Grip * load;
        float sy = vy / reference / peakTan;
        float sx = ((w.AngularVelocity * r) - vx) / reference / peakRatio;
        float s = MathF.Sqrt((sx * sx) + (sy * sy));

        float pull = LongitudinalPull(sx, s);
        float slope = LongitudinalSlope(sx, s);
        float sideUse = MathF.Min(1f, MathF.Abs(sy));
        float room = MathF.Sqrt(MathF.Max(0.04f, 1f - (sideUse * sideUse)));
        float capacity = r * mu * LongitudinalTyre.PeakGrip * room;

        float driveTorque = DriveTorque(w, topSpeed, out float engineDrag);
        if (TractionControl)
        {
            driveTorque = Math.Clamp(driveTorque, -capacity, capacity);
        }

        float brake = Braking * brakeTorque;
        if (AntiLock && brake > 0f)
        {
            // Never more than the tyre holds, and let go while the wheel is past its peak slip.
            brake = MathF.Min(brake, capacity * 0.9f);
            if (sx < -1f)
            {
                brake *= 0.3f;
            }
        }

        float friction = brake + engineDrag + (RollingResistance * load * r);

        // Implicit in the tyre: d(torque)/d(spin) = r · dFx/dsx · dsx/dspin; and never less than the
        // chord back to rolling with the road, so a hard landing on a spinning wheel cannot whip it
        // past the road's speed in one step.
        float stiffness = r * mu * slope * r / (reference * peakRatio);
        float rimSlip = (w.AngularVelocity * r) - vx;
        if (MathF.Abs(rimSlip) > 1e-4f)
        {
            stiffness = MathF.Max(stiffness, r * r * mu * pull / rimSlip);
        }
        float gain = dt / inertia / (1f + (dt / inertia * stiffness));
        float free = w.AngularVelocity + (gain * (driveTorque - (r * mu * pull)));
        float hold = gain * friction;
        w.AngularVelocity = MathF.Abs(free) <= hold ? 0f : free - MathF.CopySign(hold, free);
        if (HandbrakeOn && w.Handbrake)
        {
            float dragged = (1f - Math.Clamp(HandbrakeSlip, 0f, 1f)) * MathF.Abs(vx) / r;
            if (MathF.Abs(w.AngularVelocity) > dragged || w.AngularVelocity * vx < 0f)
            {
                w.AngularVelocity = MathF.CopySign(dragged, vx);
            }
        }

        w.RollAngle = Mathf.Repeat360(w.RollAngle + (w.AngularVelocity * dt * Mathf.Rad2Deg));

        sx = ((w.AngularVelocity * r) - vx) / reference / peakRatio;
        s = MathF.Sqrt((sx * sx) + (sy * sy));
        fx = mu * LongitudinalPull(sx, s);
        fy = s < 1e-6f ? 0f : -mu * LateralTyre.Evaluate(s) * sy / s;
        w.LongitudinalSlip = sx * peakRatio;
        w.LateralSlip = MathF.Atan2(vy, MathF.Max(MathF.Abs(vx), 0.5f)) * Mathf.Rad2Deg;
    }

    /// <summary>The longitudinal curve's share of the combined slip, towards the slip (per unit load and grip).</summary>
    private float LongitudinalPull(float sx, float s) => s < 1e-6f ? 0f : LongitudinalTyre.Evaluate(s) * sx / s;

    /// <summary>d(pull)/d(sx), never below zero: the stiffness the wheel's implicit step leans on.</summary>
    private float LongitudinalSlope(float sx, float s)
    {
        if (s < 1e-4f)
        {
            return 2f * LongitudinalTyre.PeakGrip;
        }

        float c = sx / s;
        float slope = (LongitudinalTyre.Slope(s) * c * c) + (LongitudinalTyre.Evaluate(s) / s * (1f - (c * c)));
        return MathF.Max(0f, slope);
    }

    /// <summary>The engine's torque on this wheel (N·m, signed), and its drag when coasting.</summary>
    private float DriveTorque(CarWheel w, float topSpeed, out float engineDrag)
    {
        engineDrag = 0f;
        if (!w.Drive || _drivenCount == 0)
        {
            return 0f;
        }

        float perWheel = engineTorque * DriveRatio / _drivenCount;
        float rim = w.AngularVelocity * w.Radius;
        if (Drive == 0f || (HandbrakeOn && w.Handbrake))
        {
            // The handbrake declutches its wheels, so they lock instead of fighting the engine.
            engineDrag = Drive == 0f ? EngineBraking * perWheel * MathF.Min(1f, MathF.Abs(rim) / topSpeed) : 0f;
            return 0f;
        }

        float top = Drive > 0f ? topSpeed : MathF.Max(0.5f, ReverseSpeed / KmhPerMetrePerSecond);
        float share = rim * Drive > 0f ? MathF.Abs(rim) / top : 0f;
        float fade = share <= TorqueFadeStart ? 1f : 1f - Mathf.SmoothStep(0f, 1f, (share - TorqueFadeStart) / (1f - TorqueFadeStart));
        return perWheel * Drive * fade;
    }

    /// <summary>A wheel off the ground: the engine and brakes turn it freely.</summary>
    private void SpinFree(CarWheel w, float topSpeed, float dt)
    {
        float r = MathF.Max(0.05f, w.Radius);
        float inertia = MathF.Max(0.05f, 0.5f * w.Mass * r * r);
        float driveTorque = DriveTorque(w, topSpeed, out float engineDrag);
        float brake = (Braking * brakeTorque) + engineDrag + (0.05f * w.Mass);
        float free = w.AngularVelocity + (dt / inertia * driveTorque);
        float hold = dt / inertia * brake;
        w.AngularVelocity = MathF.Abs(free) <= hold || (HandbrakeOn && w.Handbrake) ? 0f : free - MathF.CopySign(hold, free);
        w.RollAngle = Mathf.Repeat360(w.RollAngle + (w.AngularVelocity * dt * Mathf.Rad2Deg));
        w.LongitudinalSlip = 0f;
        w.LateralSlip = 0f;
    }
}
