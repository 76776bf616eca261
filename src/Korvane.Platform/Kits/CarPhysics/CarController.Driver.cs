using System.Numerics;
using Korvane.Platform.Mathematics;

namespace Korvane.Platform.Kits.CarPhysics;

// The driver's part of the physics step: what the inputs ask of the engine, the brakes and the
// steering, and how far the front wheels may turn.
public sealed partial class CarController
{
    private void ReadInput(out float throttle, out float steer, out bool handbrake)
    {
        throttle = ThrottleInput;
        steer = SteerInput;
        handbrake = HandbrakeInput;
        if (UserInput && _input is { } input)
        {
            throttle += input.GetAxis(ThrottleAxis) + input.GetAxis(GasPedalAxis) - input.GetAxis(BrakePedalAxis);
            steer += input.GetAxis(SteerAxis);
            handbrake |= input.GetButton(HandbrakeButton);
        }

        throttle = Math.Clamp(throttle, -1f, 1f);
        steer = Math.Clamp(steer, -1f, 1f);
        Steering = steer;
    }

    private void ChooseDrive(float throttle, float forwardSpeed, bool handbrake)
    {
        float drive = 0f;
        float brake = 0f;
        if (throttle > 0.01f)
        {
            if (forwardSpeed < -ReverseThreshold)
            {
                brake = throttle;
            }
            else
            {
                drive = throttle;
            }
        }
        else if (throttle < -0.01f)
        {
            if (forwardSpeed > ReverseThreshold)
            {
                brake = -throttle;
            }
            else
            {
                drive = throttle;
            }
        }

        Drive = drive;
        Braking = brake;
        HandbrakeOn = handbrake;
    }

    /// <summary>
    /// Which way the axle <paramref name="lever"/> metres ahead of the centre of mass is moving,
    /// against the car's heading: degrees, positive to the right (0 when slow). Wheels turned this
    /// far roll straight along their own path.
    /// </summary>
    private static float AxleSlideAngle(Vector3 velocity, Vector3 spin, Vector3 forward, Vector3 right, float lever)
    {
        Vector3 axle = velocity + Vector3.Cross(spin, forward * lever);
        float vf = Vector3.Dot(axle, forward);
        float vr = Vector3.Dot(axle, right);
        return (vf * vf) + (vr * vr) < 4f ? 0f : MathF.Atan2(vr, MathF.Abs(vf)) * Mathf.Rad2Deg;
    }

    private void SteerWheels(float steer, float forwardSpeed, float frontSlide, float rearSlide, float dt)
    {
        // The lock is what the front tyres can use: turned past their own path by their peak slip
        // angle, plus the tightest turn their grip holds at this speed. Into a slide that is little;
        // against it (counter-steer) it is as much as the slide needs.
        float v2 = MathF.Max(forwardSpeed * forwardSpeed, 1e-3f);
        float grip = Grip * LateralTyre.PeakGrip * 9.81f;
        float usable = (MathF.Atan(_wheelbase * grip / v2) * Mathf.Rad2Deg) + LateralTyre.PeakSlip + (MathF.Sign(steer) * frontSlide);
        float lockAngle = Math.Clamp(usable, MathF.Min(MinSteerAngle, MaxSteerAngle), MaxSteerAngle);
        float target = steer * lockAngle;

        // Let go while the tail slides, and the front wheels castor round to where the car is going,
        // as a real car's do; that is what lets a drift straighten out.
        if (MathF.Abs(rearSlide) > LateralTyre.PeakSlip)
        {
            target += (1f - MathF.Abs(steer)) * Math.Clamp(frontSlide, -MaxSteerAngle, MaxSteerAngle);
        }
        float step = SteerSpeed * dt;
        foreach (CarWheel w in Wheels)
        {
            w.SteerAngle = w.Steer ? Mathf.MoveTowards(w.SteerAngle, target, step) : 0f;
        }
    }
}
