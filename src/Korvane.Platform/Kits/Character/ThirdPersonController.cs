using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform.Input;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Timing;

namespace Korvane.Platform.Kits.Character;

/// <summary>
/// The walking robot: moves relative to the active camera with "Horizontal" and "Vertical", runs
/// while "Run" is held, jumps with "Jump", falls under gravity, stands on the ground and slides
/// along walls. It moves in the fixed step, through a kinematic <see cref="Rigidbody"/> on its
/// object (added if there is none), so the renderer draws it between steps and it pushes loose
/// bodies aside. Every move is swept with its capsule from where it stands, so no step, however
/// long, carries it through the ground or a wall. Its animator gets a forward speed (0.5 walking,
/// 1 running), "Jump" and "Land".
/// </summary>
public sealed class ThirdPersonController : HealthController
{
    /// <summary>The gap kept between the body and what it touches, so the next sweep starts clear of it.</summary>
    private const float Skin = 0.02f;

    public float WalkSpeed = 5f;
    public float RunSpeed = 11f;
    public float JumpHeight = 2.5f;
    public float Gravity = 25f;
    public float TurnSpeed = 540f;
    public float Radius = 0.8f;
    public float Height = 3.5f;

    /// <summary>Ledges lower than this are stepped up without jumping, and walked down without falling.</summary>
    public float StepOffset = 0.5f;

    public int CollisionMask = Physics.Physics.DefaultRaycastLayers;

    /// <summary>While set, input does not move the character (cut scenes, attacks); gravity still does.</summary>
    public bool LockMovement;

    public string SpeedParameter = "Forward";
    public string JumpTrigger = "Jump";
    public string LandTrigger = "Land";
    public string DeathTrigger = "Dead";
    public string HitTrigger = "";

    /// <summary>
    /// The camera movement is relative to; the active camera when empty. An orbiting
    /// <see cref="ThirdPersonCamera"/> gives its orbit's heading, so a camera over the shoulder,
    /// which looks a little across the walker's line, does not steer it sideways.
    /// </summary>
    public Transform? CameraTransform;

    [NonCloned]
    private Transform? _view;

    [NonCloned]
    private ThirdPersonCamera? _orbit;

    [NonCloned]
    private Animator? _animator;

    [NonCloned]
    private Rigidbody? _body;

    private float _verticalSpeed;
    private bool _jumpRequested;
    private float _gait;

    public bool IsGrounded { get; private set; } = true;

    /// <summary>How fast the last fixed step moved the character (m/s).</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Set by scripts and on-screen controls to move without the input axes (for example an AI).</summary>
    public Vector2? MoveOverride { get; set; }

    /// <summary>A direction to face whatever the movement (a shooter aiming while it walks); only its level part counts.</summary>
    public Vector3? FacingOverride { get; set; }

    protected override void Awake()
    {
        _animator = GetComponentInChildren<Animator>(includeInactive: true);
        _body = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        _body.IsKinematic = true;
    }

    protected override void OnEnable()
    {
        _verticalSpeed = 0f;
        _jumpRequested = false;
        Velocity = Vector3.Zero;
    }

    /// <summary>Reads the frame's one-shot input for the next fixed step and eases the animation.</summary>
    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        // A press belongs to one frame; a frame may run no fixed step, so it waits for the next.
        if (!IsDead && !LockMovement && Input.Input.GetButtonDown("Jump"))
        {
            _jumpRequested = true;
        }

        if (_animator is not null && SpeedParameter.Length > 0)
        {
            _animator.SetFloat(SpeedParameter, Mathf.MoveTowards(_animator.GetFloat(SpeedParameter), _gait, 4f * dt));
        }
    }

    protected override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        Vector3 wish = IsDead || LockMovement ? Vector3.Zero : WishDirection();
        bool running = Input.Input.GetButton("Run");
        float speed = wish == Vector3.Zero ? 0f : running ? RunSpeed : WalkSpeed;
        _gait = speed <= 0f ? 0f : running ? 1f : 0.5f;

        if (_jumpRequested)
        {
            _jumpRequested = false;
            if (IsGrounded && !IsDead && !LockMovement)
            {
                _verticalSpeed = MathF.Sqrt(2f * Gravity * JumpHeight);
                IsGrounded = false;
                SetTrigger(JumpTrigger);
            }
        }

        Vector3 start = Transform.Position;
        Vector3 moved = Slide(start, wish * (speed * dt));

        // The step's exact rise or fall under gravity, so a jump is as high at any step length.
        float climb = (_verticalSpeed - (0.5f * Gravity * dt)) * dt;
        _verticalSpeed -= Gravity * dt;
        moved = climb > 0f ? Rise(moved, climb) : Ground(moved, -climb);
        Velocity = (moved - start) / dt;

        Quaternion rotation = Transform.Rotation;
        Vector3 face = wish;
        if (FacingOverride is { } facing && !IsDead)
        {
            facing.Y = 0f;
            face = facing.LengthSquared() > 1e-6f ? Vector3.Normalize(facing) : wish;
        }

        Quaternion turned = face == Vector3.Zero ? rotation : Orientation.RotateTowards(rotation, Orientation.LookRotation(face), TurnSpeed * dt);

        // Standing still leaves the body alone, so it can sleep.
        if (Vector3.DistanceSquared(moved, start) > 1e-12f || turned != rotation)
        {
            _body!.MovePosition(moved);
            _body.MoveRotation(turned);
        }
    }

    protected override void OnDamaged(DamageRecord damage)
    {
        if (damage.hitReaction && !IsDead && HitTrigger.Length > 0)
        {
            SetTrigger(HitTrigger);
        }
    }

    protected override void OnDied() => SetTrigger(DeathTrigger);

    private Vector3 WishDirection()
    {
        Vector2 axes = MoveOverride ?? new Vector2(Input.Input.GetAxis("Horizontal"), Input.Input.GetAxis("Vertical"));
        if (axes.LengthSquared() < 1e-4f)
        {
            return Vector3.Zero;
        }

        if (axes.LengthSquared() > 1f)
        {
            axes = Vector2.Normalize(axes);
        }

        // Without a camera, input is taken in world axes (never the body's own, which turns with it).
        Transform? view = CameraTransform ?? Camera.Main?.Transform;
        if (!ReferenceEquals(view, _view))
        {
            _view = view;
            _orbit = view?.GameObject.GetComponent<ThirdPersonCamera>();
        }

        Vector3 forward = _orbit is { IsActiveAndEnabled: true } orbit
            ? Vector3.Transform(Vector3.UnitZ, Orientation.Euler(0f, orbit.Yaw, 0f))
            : view is null ? Vector3.UnitZ : view.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f)
        {
            forward = Vector3.UnitZ;
        }

        forward = Vector3.Normalize(forward);
        Vector3 right = new(forward.Z, 0f, -forward.X);
        Vector3 wish = (forward * axes.Y) + (right * axes.X);
        float length = wish.Length();
        return length > 1f ? wish / length : wish;
    }

    // Moves horizontally, sliding along whatever blocks the way. The body is swept from the step
    // height up, so kerbs and steps below it pass underneath and the ground probe lifts onto them.
    private Vector3 Slide(Vector3 from, Vector3 delta)
    {
        Vector3 position = from;
        for (int pass = 0; pass < 3 && delta.LengthSquared() > 1e-10f; pass++)
        {
            float distance = delta.Length();
            Vector3 direction = delta / distance;
            if (!SweepBody(position, StepOffset, direction, distance + Skin, out RaycastHit hit))
            {
                return position + delta;
            }

            float free = Math.Clamp(hit.Distance - Skin, 0f, distance);
            position += direction * free;
            Vector3 normal = hit.Normal;
            normal.Y = 0f;
            if (normal.LengthSquared() < 1e-6f)
            {
                // Something flat overhead or underfoot stops the move; the vertical pass deals with it.
                return position;
            }

            normal = Vector3.Normalize(normal);
            Vector3 rest = direction * (distance - free);
            delta = rest - (normal * Vector3.Dot(rest, normal));
        }

        // Whatever is left after three contacts (a corner) is not taken unchecked.
        return position;
    }

    // Rises by a jump's step unless something overhead is in the way.
    private Vector3 Rise(Vector3 position, float up)
    {
        if (SweepBody(position, StepOffset, Vector3.UnitY, up + Skin, out RaycastHit hit))
        {
            position.Y += Math.Max(0f, hit.Distance - Skin);
            _verticalSpeed = 0f;
        }
        else
        {
            position.Y += up;
        }

        IsGrounded = false;
        return position;
    }

    // Falls by a step's drop, or lands on whatever lies under the feet within it. Standing, the
    // character also keeps to ground up to a step below (walking down a kerb does not start a fall).
    private Vector3 Ground(Vector3 position, float drop)
    {
        bool wasGrounded = IsGrounded;
        float probeRadius = MathF.Max(Radius * 0.5f, 0.05f);
        float lift = StepOffset + probeRadius;
        float reach = StepOffset + drop + (wasGrounded ? StepOffset : 0f) + Skin;
        Vector3 centre = position + new Vector3(0f, lift, 0f);
        if (Physics.Physics.SphereCast(centre, probeRadius, -Vector3.UnitY, out RaycastHit hit, reach, CollisionMask, QueryTriggerInteraction.Ignore, Transform))
        {
            position.Y = centre.Y - hit.Distance - probeRadius;
            _verticalSpeed = 0f;
            IsGrounded = true;
            if (!wasGrounded)
            {
                SetTrigger(LandTrigger);
            }
        }
        else
        {
            position.Y -= drop;
            IsGrounded = false;
        }

        return position;
    }

    /// <summary>Sweeps the body's capsule (its bottom <paramref name="lift"/> above the feet) from <paramref name="feet"/>.</summary>
    private bool SweepBody(Vector3 feet, float lift, Vector3 direction, float distance, out RaycastHit hit)
    {
        float radius = MathF.Max(Radius, 0.05f);
        Vector3 bottom = feet + new Vector3(0f, lift + radius, 0f);
        Vector3 top = feet + new Vector3(0f, MathF.Max(Height - radius, lift + radius), 0f);
        return Physics.Physics.CapsuleCast(bottom, top, radius, direction, out hit, distance, CollisionMask, QueryTriggerInteraction.Ignore, Transform);
    }

    private void SetTrigger(string trigger)
    {
        if (_animator is not null && trigger.Length > 0)
        {
            _animator.SetTrigger(trigger);
        }
    }
}
