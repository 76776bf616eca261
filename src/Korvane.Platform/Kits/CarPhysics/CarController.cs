using System.Numerics;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Timing;

namespace Korvane.Platform.Kits.CarPhysics;

/// <summary>
/// A raycast-wheel car on the <see cref="Rigidbody"/> of its object. Each physics step every wheel
/// casts a ray down its strut; a grounded wheel pushes the body up with a spring and damper tuned
/// from the car's mass (so one set-up drives at a tonne or at nine), and its tyre pushes along and
/// across the ground by how much it slips (<see cref="TyreCurve"/>). The engine's torque fades out
/// towards <see cref="maxSpeed"/>; brakes hold the wheels (with anti-lock), the handbrake locks the
/// rear ones for drifts, and pulling back at a standstill reverses.
/// </summary>
/// <remarks>
/// <para>Input: with <see cref="UserInput"/>, the "Vertical" axis plus the "Throttle" and "Brake"
/// pedals (gamepad triggers and on-screen <see cref="CarPedal"/>s) drive, "Horizontal" steers and
/// "Handbrake" locks the rear wheels; <see cref="ThrottleInput"/>, <see cref="SteerInput"/> and
/// <see cref="HandbrakeInput"/> add to that (or are all there is, for a car driven by code).</para>
/// <para>Disabling the component stops every drive and suspension force and leaves the wheels
/// idle; the body keeps whatever else acts on it. A car that lies on its side or roof, or hangs
/// with fewer than two wheels down, for <see cref="RightingDelay"/> seconds is put back on its wheels.
/// A car standing still with no input goes to sleep and costs nothing until it is driven or hit.</para>
/// </remarks>
public sealed partial class CarController : Component
{
    public const float KmhPerMetrePerSecond = 3.6f;

    /// <summary>Below this speed (m/s) slip is measured against it, so tyres settle instead of chattering at a standstill.</summary>
    private const float SlipSpeedFloor = 5f;

    /// <summary>Pulling back faster than this (m/s) brakes; slower, it reverses.</summary>
    private const float ReverseThreshold = 1f;

    /// <summary>Seconds of standing still with no input before the car sleeps.</summary>
    private const float SleepDelay = 0.5f;

    /// <summary>Physics steps between ground checks of a sleeping car.</summary>
    private const int SleepProbeInterval = 25;

    /// <summary>The engine pulls fully up to this share of the top speed and fades to nothing at it.</summary>
    private const float TorqueFadeStart = 0.9f;

    public CarWheel[] Wheels = [];

    /// <summary>Top speed in km/h: the engine gives nothing at it.</summary>
    public float maxSpeed = 210f;

    /// <summary>Engine torque in N·m, multiplied by <see cref="DriveRatio"/> and shared among the driven wheels.</summary>
    public float engineTorque = 3000f;

    /// <summary>Brake torque of each wheel, in N·m.</summary>
    public float brakeTorque = 8000f;

    /// <summary>Gearing from the engine to the wheels.</summary>
    public float DriveRatio = 10f;

    /// <summary>Top speed backwards, km/h.</summary>
    public float ReverseSpeed = 40f;

    /// <summary>
    /// How hard the handbrake drags the wheels marked for it: their rims are held this share slower
    /// than the road (1 locks them). A dragged wheel slides but still pulls a little sideways, so the
    /// tail steps out by an amount the driver can hold, at any weight.
    /// </summary>
    public float HandbrakeSlip = 0.12f;

    /// <summary>Share of the engine's torque that holds the driven wheels back when the throttle is off.</summary>
    public float EngineBraking = 0.05f;

    public float RollingResistance = 0.015f;

    /// <summary>Steering lock at a crawl, degrees.</summary>
    public float MaxSteerAngle = 35f;

    /// <summary>
    /// Steering lock at speed never drops below this (degrees). Between the two the lock is what
    /// the front tyres can use at that speed: the angle of the tightest turn their grip holds, plus
    /// their peak slip angle, plus the car's own slide angle so a driver can always counter-steer.
    /// </summary>
    public float MinSteerAngle = 3f;

    /// <summary>Degrees per second the front wheels turn towards the asked angle.</summary>
    public float SteerSpeed = 160f;

    /// <summary>Grip of the road and tyres: multiplies both tyre curves.</summary>
    public float Grip = 1f;

    public TyreCurve LongitudinalTyre = TyreCurve.Longitudinal;

    public TyreCurve LateralTyre = TyreCurve.Lateral;

    /// <summary>Bounce frequency of the body on its springs, Hz; spring rates follow the mass.</summary>
    public float SuspensionFrequency = 1.6f;

    /// <summary>Share of critical damping (1: settles without overshoot).</summary>
    public float SuspensionDamping = 0.8f;

    /// <summary>Anti-roll bar stiffness as a share of the spring rate, between wheels of one axle.</summary>
    public float AntiRoll = 0.6f;

    /// <summary>Downforce at top speed as a share of the car's weight; it grows with the square of speed.</summary>
    public float Downforce = 0.3f;

    /// <summary>Air drag in kg/m (half the air density times drag area): newtons per (m/s)².</summary>
    public float AirDrag = 0.8f;

    /// <summary>
    /// Where the tyre forces act, from the contact (0) up to the height of the centre of mass (1).
    /// Raising them keeps a tall vehicle from tipping over in hard turns.
    /// </summary>
    public float TyreForceHeight = 0.6f;

    /// <summary>Braking eases off before a wheel locks, so the car steers while stopping.</summary>
    public bool AntiLock = true;

    /// <summary>Drive eases off before a wheel spins.</summary>
    public bool TractionControl = true;

    /// <summary>Seconds on its side, roof or belly before the car rights itself.</summary>
    public float RightingDelay = 3f;

    public int GroundMask = Physics.Physics.DefaultRaycastLayers;

    /// <summary>Read the driver's axes and buttons; off for a car driven by code.</summary>
    public bool UserInput = true;

    public string ThrottleAxis = "Vertical";

    public string SteerAxis = "Horizontal";

    public string GasPedalAxis = "Throttle";

    public string BrakePedalAxis = "Brake";

    public string HandbrakeButton = "Handbrake";

    /// <summary>Added to the driver's throttle: -1 full brake or reverse .. 1 full throttle.</summary>
    public float ThrottleInput;

    /// <summary>Added to the driver's steering: -1 full left .. 1 full right.</summary>
    public float SteerInput;

    public bool HandbrakeInput;

    [NonCloned]
    private Rigidbody? _body;

    [NonCloned]
    private PhysicsWorld? _world;

    [NonCloned]
    private InputSystem? _input;

    [NonCloned]
    private float[]? _springForce;

    [NonCloned]
    private bool _geometryDirty = true;

    [NonCloned]
    private int _drivenCount;

    [NonCloned]
    private float _wheelbase;

    /// <summary>Metres from the centre of mass forward to the steered wheels.</summary>
    [NonCloned]
    private float _steerLever;

    /// <summary>Metres from the centre of mass forward to the other wheels (negative: behind it).</summary>
    [NonCloned]
    private float _rearLever;

    [NonCloned]
    private float _restTime;

    [NonCloned]
    private float _stuckTime;

    [NonCloned]
    private int _sleepProbe;

    [NonCloned]
    private bool _missingBodyReported;

    /// <summary>Speed in km/h. Setting it sends the car along its heading at that speed (0 stops it dead).</summary>
    public float speed
    {
        get => _body is null ? 0f : _body.Velocity.Length() * KmhPerMetrePerSecond;
        set => SetSpeed(value);
    }

    /// <summary>Metres per second along the car's heading (negative backwards).</summary>
    public float ForwardSpeed => _body is null ? 0f : Vector3.Dot(_body.Velocity, Transform.Forward);

    /// <summary>Drive being asked of the engine this step: positive forwards, negative in reverse.</summary>
    public float Drive { get; private set; }

    /// <summary>Footbrake being applied this step, 0..1.</summary>
    public float Braking { get; private set; }

    public bool HandbrakeOn { get; private set; }

    /// <summary>The steering the driver asks for this step, -1..1.</summary>
    public float Steering { get; private set; }

    public int GroundedWheels { get; private set; }

    /// <summary>Asleep at a standstill (no forces, no queries) until driven, hit or the ground moves.</summary>
    public bool IsParked => _body is not null && _body.IsSleeping && !_body.IsKinematic;

    /// <summary>How often the car has put itself back on its wheels.</summary>
    public int Rightings { get; private set; }

    public Rigidbody? Body => _body;

    /// <summary>
    /// Makes the usual four wheels: front pair steering, rear pair on the handbrake and a little
    /// grippier (<paramref name="rearGrip"/>), so at the limit the car runs wide rather than spins; all driven.
    /// </summary>
    public static CarWheel[] FourWheels(float halfTrack, float frontZ, float rearZ, float centreY, float radius, float restLength = 0.35f, float travel = 0.2f, float rearGrip = 1.12f)
    {
        var wheels = new CarWheel[4];
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2;
            wheels[i] = new CarWheel
            {
                Position = new Vector3(i % 2 == 0 ? -halfTrack : halfTrack, centreY, front ? frontZ : rearZ),
                Radius = radius,
                RestLength = restLength,
                Travel = travel,
                Steer = front,
                Handbrake = !front,
                Grip = front ? 1f : rearGrip,
            };
        }

        return wheels;
    }

    /// <summary>Works the wheels' layout out again after changing <see cref="Wheels"/> or the body's colliders.</summary>
    public void RefreshWheels() => _geometryDirty = true;

    /// <summary>Puts the car upright on its wheels where it is (what it does by itself when stuck).</summary>
    public void RightItself()
    {
        if (_body is null)
        {
            return;
        }

        Vector3 forward = Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-4f)
        {
            forward = Transform.Up;
            forward.Y = 0f;
        }

        Quaternion upright = forward.LengthSquared() < 1e-4f ? Quaternion.Identity : Orientation.LookRotation(Vector3.Normalize(forward));
        Vector3 position = Transform.Position;
        float rideHeight = 0f;
        foreach (CarWheel w in Wheels)
        {
            rideHeight = MathF.Max(rideHeight, w.Radius - w.Position.Y);
        }

        Vector3 probe = _body.WorldCenterOfMass + new Vector3(0f, 3f, 0f);
        position.Y = Physics.Physics.RaycastExcluding(_body, probe, -Vector3.UnitY, out RaycastHit hit, 40f, GroundMask, QueryTriggerInteraction.Ignore)
            ? hit.Point.Y + rideHeight + 0.3f
            : position.Y + 1.5f;
        _body.Velocity = Vector3.Zero;
        _body.AngularVelocity = Vector3.Zero;
        Transform.SetPositionAndRotation(position, upright);
        foreach (CarWheel w in Wheels)
        {
            w.Idle();
        }

        _stuckTime = 0f;
        _restTime = 0f;
        Rightings++;
    }

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        _input = Engine.Current.GetSystem<InputSystem>();
        _world = Engine.Current.GetSystem<PhysicsWorld>();
        foreach (CarWheel w in Wheels)
        {
            CaptureVisualRest(w);
        }
    }

    protected override void OnEnable()
    {
        _geometryDirty = true;
        _restTime = 0f;
        _stuckTime = 0f;
        foreach (CarWheel w in Wheels)
        {
            w.Idle();
        }
    }

    protected override void OnDisable()
    {
        Drive = 0f;
        Braking = 0f;
        HandbrakeOn = false;
        GroundedWheels = 0;
        foreach (CarWheel w in Wheels)
        {
            w.Idle();
        }
    }

    protected override void FixedUpdate()
    {
        Rigidbody? body = _body;
        if (body is null || _world is null)
        {
            ReportMissingBody();
            return;
        }

        if (body.IsKinematic || Wheels.Length == 0)
        {
            return;
        }

        if (_geometryDirty || _springForce is null || _springForce.Length != Wheels.Length)
        {
            RefreshGeometry(body);
        }

        float dt = Time.DeltaTime;
        ReadInput(out float throttle, out float steer, out bool handbrake);
        bool anyInput = MathF.Abs(throttle) > 0.01f || handbrake;
        if (body.IsSleeping)
        {
            if (!anyInput && !GroundShifted(body))
            {
                SteerWheels(steer, 0f, 0f, 0f, dt);
                return;
            }

            body.WakeUp();
            _restTime = 0f;
        }
        else if (_restTime >= SleepDelay && !anyInput)
        {
            // Before any force goes in this step: a pushed body would wake straight away.
            Park(body);
            return;
        }

        Transform t = Transform;
        Quaternion rotation = t.Rotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 origin = t.Position;
        Vector3 velocity = body.Velocity;
        Vector3 spin = body.AngularVelocity;
        Vector3 com = body.WorldCenterOfMass;
        float mass = body.Mass;
        float gravity = body.UseGravity ? _world.Gravity.Length() : 0f;
        float forwardSpeed = Vector3.Dot(velocity, forward);
        float topSpeed = MathF.Max(1f, maxSpeed) / KmhPerMetrePerSecond;

        SteerWheels(steer, forwardSpeed, AxleSlideAngle(velocity, spin, forward, right, _steerLever), AxleSlideAngle(velocity, spin, forward, right, _rearLever), dt);
        ChooseDrive(throttle, forwardSpeed, handbrake);

        // Springs first: the anti-roll bars need both wheels of an axle.
        float[] springs = _springForce!;
        float omega = 2f * MathF.PI * MathF.Max(0.1f, SuspensionFrequency);
        int grounded = 0;
        for (int i = 0; i < Wheels.Length; i++)
        {
            CarWheel w = Wheels[i];
            float wheelMass = mass * w.LoadShare;
            w.Landed = !w.IsGrounded;
            springs[i] = Suspend(body, w, origin, rotation, up, velocity, spin, com, wheelMass, omega, gravity);
            w.Landed &= w.IsGrounded;
            grounded += w.IsGrounded ? 1 : 0;
        }

        GroundedWheels = grounded;
        float antiRoll = AntiRoll * omega * omega;
        for (int i = 0; i < Wheels.Length; i++)
        {
            CarWheel w = Wheels[i];
            int j = w.Partner;
            if (j > i && w.IsGrounded && Wheels[j].IsGrounded)
            {
                float bar = antiRoll * mass * 0.5f * (w.LoadShare + Wheels[j].LoadShare) * (w.Compression - Wheels[j].Compression);
                springs[i] = MathF.Max(0f, springs[i] + bar);
                springs[j] = MathF.Max(0f, springs[j] - bar);
            }
        }

        Vector3 force = Vector3.Zero;
        Vector3 torque = Vector3.Zero;
        float peakTan = MathF.Tan(Math.Clamp(LateralTyre.PeakSlip, 0.5f, 45f) * Mathf.Deg2Rad);
        float peakRatio = MathF.Max(0.01f, LongitudinalTyre.PeakSlip);
        for (int i = 0; i < Wheels.Length; i++)
        {
            CarWheel w = Wheels[i];
            if (!w.IsGrounded)
            {
                SpinFree(w, topSpeed, dt);
                continue;
            }

            Vector3 contact = w.ContactPoint;
            Vector3 n = w.ContactNormal;
            Vector3 lever = contact - com;
            Vector3 pointVelocity = velocity + Vector3.Cross(spin, lever);
            Rigidbody? groundBody = w.Ground?.AttachedRigidbody;
            if (groundBody is not null)
            {
                pointVelocity -= groundBody.GetPointVelocity(contact);
            }

            float steerRad = w.SteerAngle * Mathf.Deg2Rad;
            Vector3 heading = (forward * MathF.Cos(steerRad)) + (right * MathF.Sin(steerRad));
            Vector3 along = heading - (n * Vector3.Dot(heading, n));
            float alongLength = along.Length();
            along = alongLength > 1e-5f ? along / alongLength : forward;
            Vector3 side = Vector3.Cross(n, along);

            float load = springs[i];
            w.Load = load;
            float vx = Vector3.Dot(pointVelocity, along);
            float vy = Vector3.Dot(pointVelocity, side);
            if (w.Landed && !(HandbrakeOn && w.Handbrake))
            {
                // A tyre meets the road already turning with it: the spin-up takes the tyre a moment,
                // and its spike, under the load of a hard landing, would tip the car over.
                w.AngularVelocity = vx / MathF.Max(0.05f, w.Radius);
            }

            TyreForces(w, load, vx, vy, peakRatio, peakTan, topSpeed, dt, out float fx, out float fy);

            Vector3 tyre = (along * fx) + (side * fy);
            Vector3 raised = lever + (up * (TyreForceHeight * -Vector3.Dot(lever, up)));
            Vector3 push = n * load;
            force += tyre + push;
            torque += Vector3.Cross(raised, tyre) + Vector3.Cross(lever, push);
            if (groundBody is { IsKinematic: false })
            {
                groundBody.AddForceAtPosition(-(tyre + push), contact);
            }
        }

        // Air: drag against the motion, downforce pressing the car onto its wheels.
        float speedSquared = velocity.LengthSquared();
        force -= velocity * (AirDrag * MathF.Sqrt(speedSquared));
        if (grounded > 0)
        {
            float share = MathF.Min(speedSquared / (topSpeed * topSpeed), 1.5f);
            force -= up * (Downforce * mass * gravity * share);
        }

        body.AddForce(force);
        body.AddTorque(torque);
        WatchPosture(body, up, velocity, spin, grounded, anyInput, dt);
    }

    protected override void LateUpdate()
    {
        Vector3 up = Vector3.UnitY;
        bool upKnown = false;
        for (int i = 0; i < Wheels.Length; i++)
        {
            CarWheel w = Wheels[i];
            Transform? visual = w.Visual;
            if (visual is null)
            {
                continue;
            }

            if (!w.HasVisualRest)
            {
                CaptureVisualRest(w);
            }

            Transform? parent = visual.Parent;
            Vector3 localUp = Vector3.UnitY;
            if (parent is not null && !ReferenceEquals(parent, Transform))
            {
                if (!upKnown)
                {
                    up = Transform.Up;
                    upKnown = true;
                }

                localUp = parent.InverseTransformDirection(up);
            }

            visual.LocalPosition = w.VisualRestPosition + (localUp * w.Compression);
            Quaternion steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.SteerAngle * Mathf.Deg2Rad);
            Quaternion roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.RollAngle * Mathf.Deg2Rad);
            visual.LocalRotation = w.VisualRestRotation * steer * roll;
        }
    }

    private static void CaptureVisualRest(CarWheel w)
    {
        if (w.Visual is { } v)
        {
            w.VisualRestPosition = v.LocalPosition;
            w.VisualRestRotation = v.LocalRotation;
            w.HasVisualRest = true;
        }
    }

    private void ReportMissingBody()
    {
        if (!_missingBodyReported)
        {
            _missingBodyReported = true;
            Log.Error($"CarController on '{Name}' needs a Rigidbody on the same object; the car does nothing.");
        }
    }

    /// <summary>Load shares by the lever rule about the centre of mass, axle partners, wheelbase.</summary>
    private void RefreshGeometry(Rigidbody body)
    {
        _geometryDirty = false;
        int n = Wheels.Length;
        if (_springForce is null || _springForce.Length != n)
        {
            _springForce = new float[n];
        }

        Vector3 com = body.CenterOfMass;
        Vector3 mean = Vector3.Zero;
        foreach (CarWheel w in Wheels)
        {
            mean += w.Position;
        }

        mean /= n;
        float spreadX = 0f;
        float spreadZ = 0f;
        float minZ = float.MaxValue;
        float maxZ = float.MinValue;
        _drivenCount = 0;
        foreach (CarWheel w in Wheels)
        {
            Vector3 d = w.Position - mean;
            spreadX += d.X * d.X / n;
            spreadZ += d.Z * d.Z / n;
            minZ = MathF.Min(minZ, w.Position.Z);
            maxZ = MathF.Max(maxZ, w.Position.Z);
            _drivenCount += w.Drive ? 1 : 0;
        }

        // Shares of 1/n tilted linearly so they balance the weight about the centre of mass.
        float ax = spreadX > 1e-6f ? (com.X - mean.X) / spreadX : 0f;
        float az = spreadZ > 1e-6f ? (com.Z - mean.Z) / spreadZ : 0f;
        float total = 0f;
        foreach (CarWheel w in Wheels)
        {
            Vector3 d = w.Position - mean;
            w.LoadShare = MathF.Max(0.05f / n, (1f + (ax * d.X) + (az * d.Z)) / n);
            total += w.LoadShare;
        }

        for (int i = 0; i < n; i++)
        {
            CarWheel w = Wheels[i];
            w.LoadShare /= total;
            w.Partner = -1;
            for (int j = 0; j < n; j++)
            {
                CarWheel o = Wheels[j];
                if (j != i && MathF.Abs(o.Position.Z - w.Position.Z) < 0.2f && o.Position.X * w.Position.X < 0f)
                {
                    w.Partner = j;
                    break;
                }
            }
        }

        _wheelbase = MathF.Max(0.5f, maxZ - minZ);
        float steeredZ = 0f;
        float fixedZ = 0f;
        int steered = 0;
        foreach (CarWheel w in Wheels)
        {
            if (w.Steer)
            {
                steeredZ += w.Position.Z;
                steered++;
            }
            else
            {
                fixedZ += w.Position.Z;
            }
        }

        _steerLever = steered > 0 ? (steeredZ / steered) - com.Z : maxZ - com.Z;
        _rearLever = steered < n ? (fixedZ / (n - steered)) - com.Z : minZ - com.Z;
    }

    /// <summary>Rights a car stuck on its side, roof or belly; counts how long a car has stood still.</summary>
    private void WatchPosture(Rigidbody body, Vector3 up, Vector3 velocity, Vector3 spin, int grounded, bool anyInput, float dt)
    {
        bool slow = velocity.LengthSquared() < 4f;
        bool upset = up.Y < 0.5f || grounded < Math.Min(2, Wheels.Length);
        _stuckTime = upset && slow ? _stuckTime + dt : 0f;
        if (_stuckTime >= RightingDelay)
        {
            RightItself();
            return;
        }

        bool still = grounded == Wheels.Length && velocity.LengthSquared() < 0.0025f && spin.LengthSquared() < 0.0025f;
        _restTime = still && !anyInput ? _restTime + dt : 0f;
    }

    private void Park(Rigidbody body)
    {
        foreach (CarWheel w in Wheels)
        {
            w.AngularVelocity = 0f;
        }

        _restTime = 0f;
        _sleepProbe = 0;
        body.Sleep();
    }

    /// <summary>A sleeping car looks at its ground now and then, in case it moved or went away.</summary>
    private bool GroundShifted(Rigidbody body)
    {
        if (++_sleepProbe < SleepProbeInterval)
        {
            return false;
        }

        _sleepProbe = 0;
        Transform t = Transform;
        Quaternion rotation = t.Rotation;
        Vector3 origin = t.Position;
        Vector3 down = -Vector3.Transform(Vector3.UnitY, rotation);
        foreach (CarWheel w in Wheels)
        {
            Vector3 top = origin + Vector3.Transform(w.Position + new Vector3(0f, w.RestLength, 0f), rotation);
            float reach = w.RestLength + w.Travel + w.Radius;
            bool found = _world!.RaycastExcluding(body, top, down, out RaycastHit hit, reach, GroundMask, QueryTriggerInteraction.Ignore);
            if (found != w.IsGrounded || (found && MathF.Abs(hit.Distance - w.Radius - w.Length) > 0.02f))
            {
                return true;
            }
        }

        return false;
    }

    private void SetSpeed(float kmh)
    {
        if (_body is null || !float.IsFinite(kmh))
        {
            return;
        }

        Vector3 forward = Transform.Forward;
        float metres = kmh / KmhPerMetrePerSecond;
        _body.Velocity = forward * metres;
        _body.AngularVelocity = Vector3.Zero;
        foreach (CarWheel w in Wheels)
        {
            w.AngularVelocity = metres / MathF.Max(0.05f, w.Radius);
        }

        _restTime = 0f;
    }
}
