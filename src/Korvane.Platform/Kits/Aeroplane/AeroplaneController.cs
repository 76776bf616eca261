using System.Numerics;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Timing;

namespace Korvane.Platform.Kits.Aeroplane;

/// <summary>
/// Flies the <see cref="Rigidbody"/> of its object like an arcade aircraft. The engine pushes along
/// the nose by <see cref="throttleInput"/>; drag grows with the square of speed so full throttle
/// levels out at <see cref="MaxSpeed"/>; the wings turn the airflow along the nose, so the craft
/// goes where it points; and, when the body feels gravity, lift carries the weight from
/// <see cref="StallSpeed"/> up (below it the craft sinks and its nose drops). Pitch and roll
/// inputs ask for a nose angle and a bank angle within <see cref="MaxPitch"/> and
/// <see cref="MaxBank"/>; letting go levels the wings; banking turns the craft.
/// </summary>
/// <remarks>
/// Inputs are set by a control (<see cref="AeroplaneUserControl"/>) or by game code; the throttle
/// is the game's to set. Disabling the component stops every force it adds: the body keeps the
/// motion it had, and enabling it again picks up from there.
/// </remarks>
public sealed class AeroplaneController : Component
{
    /// <summary>Throttle, 0..1, set by the game.</summary>
    public float throttleInput;

    /// <summary>-1 nose down .. 1 nose up.</summary>
    public float PitchInput;

    /// <summary>-1 bank left .. 1 bank right.</summary>
    public float RollInput;

    /// <summary>-1 yaw left .. 1 yaw right (rudder).</summary>
    public float YawInput;

    /// <summary>Acceleration of full throttle from a standstill, m/s².</summary>
    public float Acceleration = 14f;

    /// <summary>Level speed at full throttle, m/s.</summary>
    public float MaxSpeed = 70f;

    /// <summary>Below this forward speed (m/s) the wings carry less than the weight.</summary>
    public float StallSpeed = 18f;

    /// <summary>How quickly the motion swings round to the nose at flying speed (1/s).</summary>
    public float AeroAlignment = 5f;

    /// <summary>Steepest climb or dive the pitch input asks for, degrees.</summary>
    public float MaxPitch = 35f;

    /// <summary>Steepest bank the roll input asks for, degrees.</summary>
    public float MaxBank = 50f;

    /// <summary>Fastest pitch and roll, degrees per second.</summary>
    public float PitchRate = 50f;

    public float RollRate = 110f;

    /// <summary>Turn rate at <see cref="MaxBank"/>, degrees per second (less at shallower banks).</summary>
    public float TurnRate = 40f;

    /// <summary>Rudder turn rate at full yaw input, degrees per second.</summary>
    public float YawRate = 25f;

    /// <summary>How quickly the craft's spin follows what the controls ask (1/s).</summary>
    public float Responsiveness = 6f;

    /// <summary>How quickly the engine follows the throttle (1/s).</summary>
    public float ThrottleResponse = 2.5f;

    [NonCloned]
    private Rigidbody? _body;

    [NonCloned]
    private PhysicsWorld? _world;

    [NonCloned]
    private float _engine;

    [NonCloned]
    private bool _missingBodyReported;

    /// <summary>How hard the engine is pushing, 0..1 (follows the throttle with a little lag).</summary>
    public float Throttle => _engine;

    /// <summary>Metres per second along the nose.</summary>
    public float ForwardSpeed => _body is null ? 0f : Vector3.Dot(_body.Velocity, Transform.Forward);

    /// <summary>Speed in km/h.</summary>
    public float Speed => _body is null ? 0f : _body.Velocity.Length() * 3.6f;

    /// <summary>Nose above the horizon, degrees (negative: diving).</summary>
    public float PitchAngle => MathF.Asin(Math.Clamp(Transform.Forward.Y, -1f, 1f)) * Mathf.Rad2Deg;

    /// <summary>Bank, degrees: positive with the right wing down.</summary>
    public float BankAngle
    {
        get
        {
            Quaternion q = Transform.Rotation;
            Vector3 right = Vector3.Transform(Vector3.UnitX, q);
            Vector3 up = Vector3.Transform(Vector3.UnitY, q);
            return MathF.Atan2(-right.Y, up.Y) * Mathf.Rad2Deg;
        }
    }

    public Rigidbody? Body => _body;

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        _world = Engine.Current.GetSystem<PhysicsWorld>();
    }

    protected override void OnEnable() => _engine = Math.Clamp(throttleInput, 0f, 1f) * 0.5f;

    protected override void FixedUpdate()
    {
        Rigidbody? body = _body;
        if (body is null || _world is null)
        {
            if (!_missingBodyReported)
            {
                _missingBodyReported = true;
                Log.Error($"AeroplaneController on '{Name}' needs a Rigidbody on the same object; the craft does nothing.");
            }

            return;
        }

        if (body.IsKinematic)
        {
            return;
        }

        float dt = Time.DeltaTime;
        float mass = body.Mass;
        _engine += (Math.Clamp(throttleInput, 0f, 1f) - _engine) * (1f - MathF.Exp(-ThrottleResponse * dt));

        Quaternion rotation = Transform.Rotation;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 velocity = body.Velocity;
        float speed = velocity.Length();
        float forwardSpeed = Vector3.Dot(velocity, forward);
        float top = MathF.Max(1f, MaxSpeed);
        float stall = MathF.Max(0.1f, StallSpeed);
        float flying = Math.Clamp(forwardSpeed / stall, 0f, 1f);

        // Engine along the nose; drag against the motion, meeting full thrust at top speed.
        Vector3 force = forward * (mass * Acceleration * _engine);
        if (speed > 1e-4f)
        {
            force -= velocity * (mass * Acceleration * speed / (top * top));
        }

        // The wings carry the weight once the craft flies, whatever its bank (an arcade licence).
        float gravity = body.UseGravity ? _world.Gravity.Length() : 0f;
        force += Vector3.UnitY * (mass * gravity * flying * flying);
        body.AddForce(force);

        // The airflow swings round to the nose, keeping the speed.
        if (forwardSpeed > 0f && speed > 1e-3f)
        {
            float share = MathF.Min(1f, AeroAlignment * flying * flying * dt);
            body.AddForce(((forward * speed) - velocity) * share, ForceMode.VelocityChange);
        }

        Steer(body, forward, right, up, flying, gravity > 0f, dt);
    }

    /// <summary>Spins the craft towards the nose and bank angles the inputs ask for, and turns it by its bank.</summary>
    private void Steer(Rigidbody body, Vector3 forward, Vector3 right, Vector3 up, float flying, bool feelsGravity, float dt)
    {
        float pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * Mathf.Rad2Deg;
        float bank = MathF.Atan2(-right.Y, up.Y) * Mathf.Rad2Deg;
        float wantedPitch = Math.Clamp(PitchInput, -1f, 1f) * MaxPitch;
        if (feelsGravity)
        {
            // Without the speed to fly, the nose drops.
            wantedPitch += (-MaxPitch - wantedPitch) * (1f - flying);
        }

        float wantedBank = Math.Clamp(RollInput, -1f, 1f) * MaxBank;
        float pitchRate = Math.Clamp((wantedPitch - pitch) * Responsiveness, -PitchRate, PitchRate);
        float rollRate = Math.Clamp(Mathf.DeltaAngle(bank, wantedBank) * Responsiveness, -RollRate, RollRate);
        float turnRate = (TurnRate * MathF.Sin(bank * Mathf.Deg2Rad) / MathF.Sin(MathF.Max(1f, MaxBank) * Mathf.Deg2Rad))
            + (Math.Clamp(YawInput, -1f, 1f) * YawRate);
        turnRate *= 0.25f + (0.75f * flying);

        // Nose up turns backwards about the level axis across the heading (so a banked craft still
        // pitches against the horizon); right wing down turns backwards about the nose.
        Vector3 across = Vector3.Cross(Vector3.UnitY, forward);
        across = across.LengthSquared() > 1e-6f ? Vector3.Normalize(across) : right;
        Vector3 wanted = ((-across * pitchRate) + (-forward * rollRate) + (Vector3.UnitY * turnRate)) * Mathf.Deg2Rad;
        Vector3 spin = body.AngularVelocity;
        float share = MathF.Min(1f, Responsiveness * dt);
        body.AddTorque((wanted - spin) * share, ForceMode.VelocityChange);
    }
}
