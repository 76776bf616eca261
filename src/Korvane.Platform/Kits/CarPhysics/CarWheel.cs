using System.Numerics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Platform.Kits.CarPhysics;

/// <summary>
/// One wheel of a <see cref="CarController"/>: where it sits, its suspension and what it does
/// (steers, drives, takes the handbrake), and what it is doing now. The suspension is a strut
/// along the car's down axis whose top is <see cref="RestLength"/> above the wheel's centre at
/// rest; the wheel moves <see cref="Travel"/> up or down from there. A ray from the strut's top
/// finds the ground each physics step.
/// </summary>
[CloneByValue]
public sealed class CarWheel
{
    /// <summary>The wheel's centre at rest, in the car's local space (where the model draws it).</summary>
    public Vector3 Position;

    public float Radius = 0.4f;

    /// <summary>Strut length at rest, when the wheel carries its share of the car's weight.</summary>
    public float RestLength = 0.35f;

    /// <summary>How far the wheel can rise above its rest position, and drop below it.</summary>
    public float Travel = 0.2f;

    /// <summary>Kilograms; with the radius it gives the wheel's spin inertia.</summary>
    public float Mass = 25f;

    /// <summary>This tyre's grip against the car's: rear tyres a little grippier than the front keep a car stable at the limit.</summary>
    public float Grip = 1f;

    public bool Steer;

    public bool Drive = true;

    public bool Handbrake;

    /// <summary>The wheel's model: moved along the strut, turned by the steering and rolled by its spin.</summary>
    public Transform? Visual;

    // ---- What the wheel is doing (written in the physics step) ----

    /// <summary>Touching the ground this step.</summary>
    [NonCloned]
    public bool IsGrounded;

    /// <summary>Strut length this step (metres).</summary>
    [NonCloned]
    public float Length;

    /// <summary>Newtons pressing the tyre onto the ground.</summary>
    [NonCloned]
    public float Load;

    /// <summary>Radians per second about the axle; positive rolls forwards.</summary>
    [NonCloned]
    public float AngularVelocity;

    /// <summary>Steering angle in degrees; positive turns right.</summary>
    [NonCloned]
    public float SteerAngle;

    /// <summary>Rolled angle in degrees (0..360), for the model.</summary>
    [NonCloned]
    public float RollAngle;

    /// <summary>Slip ratio: 0 rolling freely, -1 locked while moving, above 0 spinning up.</summary>
    [NonCloned]
    public float LongitudinalSlip;

    /// <summary>Slip angle in degrees: how far the tyre's path turns from where it points.</summary>
    [NonCloned]
    public float LateralSlip;

    /// <summary>Where the tyre meets the ground, in world space.</summary>
    [NonCloned]
    public Vector3 ContactPoint;

    [NonCloned]
    public Vector3 ContactNormal;

    [NonCloned]
    public Collider? Ground;

    /// <summary>Touched down this step (it was off the ground the step before).</summary>
    [NonCloned]
    public bool Landed;

    // ---- Set-up worked out by the controller ----

    [NonCloned]
    internal float LoadShare;

    [NonCloned]
    internal int Partner = -1;

    [NonCloned]
    internal bool HasVisualRest;

    [NonCloned]
    internal Vector3 VisualRestPosition;

    [NonCloned]
    internal Quaternion VisualRestRotation;

    /// <summary>Travel from rest this step: positive compressed, negative extended.</summary>
    internal float Compression => RestLength - Length;

    /// <summary>Off the ground and still, drawn at rest.</summary>
    internal void Idle()
    {
        IsGrounded = false;
        Length = RestLength;
        Load = 0f;
        AngularVelocity = 0f;
        LongitudinalSlip = 0f;
        LateralSlip = 0f;
        Ground = null;
    }
}
