using System.Numerics;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Input;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Timing;
using PhysicsQueries = Korvane.Platform.Physics.Physics;

namespace Korvane.Game.Vehicles;

/// <summary>
/// Flies the helicopter form by setting forces and angular velocities on its body every physics
/// step. The engine force spools up and down with the climb control and gives the lift; left and
/// right set the yaw rate; forward pushes along the nose; the fuselage child (<see cref="copterBody"/>)
/// tilts for show while the body is pulled back towards level. A speed cap, a decay of the drift
/// when nothing is pressed and a soft ceiling at <see cref="MaxHeight"/> keep it in bounds.
/// </summary>
/// <remarks>
/// Angles are read as Euler angles in 0..360. <see cref="verticalInput"/> is 1 while climb is held,
/// -1 while descend is held, 0 otherwise (the on-screen and keyboard controls call
/// <see cref="SetVerticalInputValue"/>). Without take-off power (engine force at or below 30 % of
/// <see cref="MaxEngineForce"/>) this component adds no lift, steering or stabilisation.
/// </remarks>
public sealed class HeliController1 : Component
{
    /// <summary>The engine force every helicopter starts with, whatever the scene says.</summary>
    public const float StartEngineForce = 1300f;

    private const float ProbeLift = 0.25f;

    public bool EnableControls;

    /// <summary>Reads the pointer axes into the input slots instead of the keys and "Vertical".</summary>
    public bool MouseControl;

    /// <summary>World height of the soft ceiling.</summary>
    public float MaxHeight;

    public float MaxSpeed;

    /// <summary>Forward push factor (an acceleration of moveSpeed × input × step length).</summary>
    public float moveSpeed;

    /// <summary>Tilt limit, degrees.</summary>
    public float MaxAngle;

    public float MaxEngineForce;

    public float CurEngineForce;

    /// <summary>Target yaw rate, radians per second.</summary>
    public float RotationSpeed;

    /// <summary>Gain of the body's pitch and roll correction.</summary>
    public float TiltSpeed;

    /// <summary>Second gain of the correction; it also speeds up stopping a yaw.</summary>
    public float StabilizationForce;

    /// <summary>Degrees per second the fuselage tilts.</summary>
    public float bodyTiltSpeed;

    /// <summary>Rate at which the fuselage tilt returns to level.</summary>
    public float bodyTiltBackSpeed;

    /// <summary>Length of the ground probe.</summary>
    public float rayDistanceDown;

    /// <summary>The visible fuselage, a child that tilts.</summary>
    public Transform? copterBody;

    /// <summary>1 climb, -1 descend, 0 hold.</summary>
    public float verticalInput;

    [NonCloned]
    private float _minAngle;

    [NonCloned]
    private GameObject? _heliPivot;

    [NonCloned]
    private Rigidbody? _rigidbody;

    [NonCloned]
    private float[] _input = new float[4];

    [NonCloned]
    private bool _anyInput;

    [NonCloned]
    private bool touchDown;

    [NonCloned]
    private float _forceToTakeOff;

    [NonCloned]
    private bool _takeOff;

    [NonCloned]
    private Vector3 _lastPos;

    [NonCloned]
    private bool _missingPartsReported;

    /// <summary>Input slots 0..3: right, left (keys or pointer), forward (signed) and the pointer's down.</summary>
    public ReadOnlySpan<float> InputSlots => _input;

    public bool AnyInput => _anyInput;

    public bool TouchDown => touchDown;

    public bool TakeOff => _takeOff;

    /// <summary>An Euler angle (0..360) as a signed one: 350 becomes -10, while 200 stays 200.</summary>
    public static float ClampAngle(float angle)
    {
        float a = MathF.Abs(angle);
        return a > 270f ? a - 360f : a;
    }

    public void SetVerticalInputValue(int no) => verticalInput = no;

    /// <summary>Turns the helicopter by <paramref name="force"/>, scaled by the engine's power (no power, no turn).</summary>
    public void RotateAround(float force)
    {
        if (CurEngineForce > 0f && _rigidbody is { } body)
        {
            Vector3 spin = body.AngularVelocity;
            body.AngularVelocity = Lerp(spin, new Vector3(spin.X, -(CurEngineForce / MaxEngineForce) * force, spin.Z), Time.DeltaTime);
        }
    }

    /// <summary>Bleeds engine force while it is above 75 % of full power.</summary>
    public void EngineSlowDown(float value)
    {
        if (CurEngineForce > 0.75f * MaxEngineForce)
        {
            CurEngineForce -= Time.DeltaTime * MaxEngineForce * value;
        }
    }

    public float GetEngineForceValue() => CurEngineForce / MaxEngineForce;

    protected override void Awake()
    {
        _input = new float[4];
        _heliPivot = Transform.Find("HeliPivot")?.GameObject;
        _minAngle = 360f - MaxAngle;
        _rigidbody = GetComponent<Rigidbody>();
        CurEngineForce = StartEngineForce;
        _lastPos = Transform.Position;
    }

    protected override void OnEnable() => _lastPos = Transform.Position;

    protected override void Update()
    {
        if (!EnableControls)
        {
            return;
        }

        if (MouseControl)
        {
            PointerSlots(Input.GetAxis("Mouse X"), 0);
            PointerSlots(Input.GetAxis("Mouse Y"), 2);
        }
        else
        {
            _input[0] = Input.GetKey(Key.Keypad6) || Input.GetKey(Key.L) ? 1f : 0f;
            _input[1] = Input.GetKey(Key.Keypad4) || Input.GetKey(Key.J) ? 1f : 0f;
            _input[2] = Input.GetAxis("Vertical");
        }

        _anyInput = _input[0] > 0f || _input[1] > 0f || _input[2] > 0f || _input[3] > 0f;
    }

    protected override void FixedUpdate()
    {
        Rigidbody? body = _rigidbody;
        if (body is null || copterBody is null || _heliPivot is null)
        {
            ReportMissingParts();
            return;
        }

        float dt = Time.DeltaTime;
        Transform t = Transform;
        Vector3 position = t.Position;

        // 1. Ground probe; on the ground the fuselage sits level. The ray starts a little above the
        // skids: resting, they sink a hair into the ground, and a ray from inside it finds nothing.
        touchDown = PhysicsQueries.RaycastExcluding(body, position + new Vector3(0f, ProbeLift, 0f), -Vector3.UnitY, out _, rayDistanceDown + ProbeLift, PhysicsQueries.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        if (touchDown)
        {
            copterBody.LocalEulerAngles = new Vector3(0f, copterBody.LocalEulerAngles.Y, 0f);
        }

        // 2. Engine force and lift; take-off is decided on the force the step starts with.
        SpoolAndLift(body, position, dt);

        // 3.
        _heliPivot.Transform.Position = position;

        if (_takeOff)
        {
            Steer(body, dt);
            Stabilise(body, dt);
        }

        // 13. The soft ceiling, however the helicopter is powered.
        position = t.Position;
        if (position.Y > MaxHeight)
        {
            position = new Vector3(position.X, Mathf.Lerp(position.Y, MaxHeight, 0.01f), position.Z);
            t.Position = position;
        }

        // 14.
        _lastPos = position;
    }

    private static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

    private void PointerSlots(float x, int first)
    {
        if (x > 0f && x < 2f)
        {
            _input[first] = x;
        }
        else if (x > -2f && x < 0f)
        {
            _input[first + 1] = MathF.Abs(x);
        }
        else if (x == 0f)
        {
            _input[first] = 0f;
            _input[first + 1] = 0f;
        }
    }

    private void SpoolAndLift(Rigidbody body, Vector3 position, float dt)
    {
        float max = MaxEngineForce;
        float force = CurEngineForce;
        _forceToTakeOff = 0.3f * max;
        _takeOff = _forceToTakeOff < force;
        force -= 0.6f * dt;
        if (!EnableControls)
        {
            force -= dt * _forceToTakeOff;
        }
        else
        {
            if (verticalInput == 0f && _takeOff)
            {
                // Hunts around 90 % of full power.
                force += force > 0.9f * max ? -dt * 0.9f * max : dt * 0.9f * max;
            }

            if (verticalInput == 1f)
            {
                force += dt * 0.8f * max;
                if (_takeOff)
                {
                    // A falling helicopter recovers its height quickly.
                    float catchUp = _lastPos.Y > position.Y ? 5000f * (_lastPos.Y - position.Y) : 0f;
                    body.AddForce(Vector3.UnitY * (catchUp + (0.8f * force)));
                }
            }
            else if (verticalInput == -1f)
            {
                force -= dt * 0.05f * max;
                if (_takeOff)
                {
                    body.AddForce(-Vector3.UnitY * (0.2f * force));
                }
            }
            else if (_takeOff)
            {
                body.AddForce(Vector3.UnitY * (9.75f * body.Mass));
            }
        }

        CurEngineForce = force <= 0f ? 0f : force >= max ? max : force;
    }

    /// <summary>Steps 5 to 7: yaw and the fuselage's roll, the forward push and its pitch, the speed cap.</summary>
    private void Steer(Rigidbody body, float dt)
    {
        Transform fuselage = copterBody!;
        if (EnableControls && !touchDown)
        {
            if (Input.GetAxis("Horizontal") > 0.5f)
            {
                Vector3 spin = body.AngularVelocity;
                body.AngularVelocity = Lerp(spin, new Vector3(spin.X, RotationSpeed, spin.Z), dt);
                if (ClampAngle(fuselage.EulerAngles.Z) > -MaxAngle)
                {
                    fuselage.Rotate(Vector3.UnitZ, -bodyTiltSpeed * dt);
                }
            }
            else if (Input.GetAxis("Horizontal") < -0.5f)
            {
                Vector3 spin = body.AngularVelocity;
                body.AngularVelocity = Lerp(spin, new Vector3(spin.X, -RotationSpeed, spin.Z), dt);
                if (ClampAngle(fuselage.EulerAngles.Z) < MaxAngle)
                {
                    fuselage.Rotate(Vector3.UnitZ, bodyTiltSpeed * dt);
                }
            }
            else if (Input.GetAxis("Horizontal") > -0.5f && Input.GetAxis("Horizontal") < 0.5f)
            {
                Vector3 spin = body.AngularVelocity;
                body.AngularVelocity = Lerp(spin, new Vector3(spin.X, 0f, spin.Z), dt * StabilizationForce);
                Vector3 local = fuselage.LocalEulerAngles;
                fuselage.LocalEulerAngles = new Vector3(local.X, 0f, Mathf.LerpAngle(local.Z, 0f, dt * bodyTiltBackSpeed));
            }
        }

        if (!touchDown)
        {
            float s = _input[2];
            body.AddForce(Transform.Forward * (moveSpeed * s * dt), ForceMode.Acceleration);
            if (s > 0.3f)
            {
                if (ClampAngle(fuselage.EulerAngles.X) < MaxAngle - 10f)
                {
                    fuselage.Rotate(Vector3.UnitX, bodyTiltSpeed * dt);
                }
            }
            else if (s < -0.3f)
            {
                if (ClampAngle(fuselage.EulerAngles.X) > -(MaxAngle - 10f))
                {
                    fuselage.Rotate(Vector3.UnitX, -bodyTiltSpeed * dt);
                }
            }
            else
            {
                Vector3 local = fuselage.LocalEulerAngles;
                fuselage.LocalEulerAngles = new Vector3(Mathf.LerpAngle(local.X, 0f, dt * bodyTiltBackSpeed), 0f, local.Z);
            }
        }

        Vector3 velocity = body.Velocity;
        float speed = velocity.Length();
        if (speed > MaxSpeed && speed > 0f)
        {
            body.Velocity = velocity / speed * MaxSpeed;
        }
    }

    /// <summary>Steps 8 to 12: the body pulled back towards level, and the drift decaying without input.</summary>
    private void Stabilise(Rigidbody body, float dt)
    {
        Transform t = Transform;
        Vector3 right = t.Right;
        Vector3 forward = t.Forward;
        float x = t.LocalEulerAngles.X;
        float z = t.LocalEulerAngles.Z;
        float gain = TiltSpeed * StabilizationForce * 0.01f;

        if (MaxAngle < x && x < 180f)
        {
            body.AngularVelocity = Lerp(body.AngularVelocity, -right * (gain * x), dt);
        }
        else if (180f < x && x < _minAngle)
        {
            body.AngularVelocity = Lerp(body.AngularVelocity, right * (gain * x), dt);
        }

        if (MaxAngle < z && z < 180f)
        {
            body.AngularVelocity = Lerp(body.AngularVelocity, -forward * (gain * z), dt);
        }
        else if (180f < z && z < _minAngle)
        {
            body.AngularVelocity = Lerp(body.AngularVelocity, forward * (gain * z), dt);
        }

        if (_input[0] == 0f && _input[1] == 0f)
        {
            if (180f < z && z < 360f)
            {
                body.AngularVelocity = Lerp(body.AngularVelocity, forward * (0.1f * (360f - z)), dt);
            }

            if (0f < z && z < 180f)
            {
                body.AngularVelocity = Lerp(body.AngularVelocity, -forward * (0.1f * z), dt);
            }
        }

        if (_input[2] == 0f && _input[3] == 0f)
        {
            if (180f < x && x < 360f)
            {
                body.AngularVelocity = Lerp(body.AngularVelocity, right * (0.1f * (360f - x)), dt);
            }

            if (0f < x && x < 180f)
            {
                body.AngularVelocity = Lerp(body.AngularVelocity, -right * (0.1f * x), dt);
            }
        }

        if (!_anyInput)
        {
            body.Velocity = Lerp(body.Velocity, Vector3.Zero, 0.2f * dt);
        }
    }

    private void ReportMissingParts()
    {
        if (!_missingPartsReported)
        {
            _missingPartsReported = true;
            Log.Error($"HeliController1 on '{Name}' needs a Rigidbody, a copterBody and a child named \"HeliPivot\"; the helicopter does nothing.");
        }
    }
}
