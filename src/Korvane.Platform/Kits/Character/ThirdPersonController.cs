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
/// along walls. It moves its transform itself (a kinematic character); physics queries keep it
/// out of buildings. Its animator gets a forward speed (0.5 walking, 1 running), "Jump" and "Land".
/// </summary>
public sealed class ThirdPersonController : HealthController
{
    public float WalkSpeed = 5f;
    public float RunSpeed = 11f;
    public float JumpHeight = 2.5f;
    public float Gravity = 25f;
    public float TurnSpeed = 540f;
    public float Radius = 0.8f;
    public float Height = 3.5f;

    /// <summary>Ledges lower than this are stepped up without jumping.</summary>
    public float StepOffset = 0.5f;

    public int CollisionMask = Physics.Physics.DefaultRaycastLayers;

    /// <summary>While set, input does not move the character (cut scenes, attacks); gravity still does.</summary>
    public bool LockMovement;

    public string SpeedParameter = "Forward";
    public string JumpTrigger = "Jump";
    public string LandTrigger = "Land";
    public string DeathTrigger = "Dead";
    public string HitTrigger = "";

    /// <summary>The camera movement is relative to; the active camera when empty.</summary>
    public Transform? CameraTransform;

    private readonly RaycastHit[] _hits = new RaycastHit[16];

    [NonCloned]
    private Animator? _animator;

    private float _verticalSpeed;

    public bool IsGrounded { get; private set; } = true;

    public Vector3 Velocity { get; private set; }

    /// <summary>Set by scripts and on-screen controls to move without the input axes (for example an AI).</summary>
    public Vector2? MoveOverride { get; set; }

    protected override void Awake() => _animator = GetComponentInChildren<Animator>(includeInactive: true);

    protected override void OnEnable()
    {
        _verticalSpeed = 0f;
        Velocity = Vector3.Zero;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        Vector3 wish = IsDead || LockMovement ? Vector3.Zero : WishDirection();
        bool running = Input.Input.GetButton("Run");
        float speed = wish == Vector3.Zero ? 0f : running ? RunSpeed : WalkSpeed;
        Vector3 horizontal = wish * speed;

        if (IsGrounded && !IsDead && !LockMovement && Input.Input.GetButtonDown("Jump"))
        {
            _verticalSpeed = MathF.Sqrt(2f * Gravity * JumpHeight);
            IsGrounded = false;
            SetTrigger(JumpTrigger);
        }

        Vector3 position = Transform.Position;
        Vector3 moved = Slide(position, horizontal * dt);
        _verticalSpeed -= Gravity * dt;
        moved.Y += _verticalSpeed * dt;
        moved = Ground(moved);
        Velocity = (moved - position) / dt;
        Transform.Position = moved;

        if (wish != Vector3.Zero)
        {
            Quaternion facing = Orientation.LookRotation(wish);
            Transform.Rotation = Orientation.RotateTowards(Transform.Rotation, facing, TurnSpeed * dt);
        }

        if (_animator is not null && SpeedParameter.Length > 0)
        {
            float target = speed <= 0f ? 0f : running ? 1f : 0.5f;
            _animator.SetFloat(SpeedParameter, Mathf.MoveTowards(_animator.GetFloat(SpeedParameter), target, 4f * dt));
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
        Vector3 forward = view is null ? Vector3.UnitZ : view.Forward;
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

    // Moves horizontally, sliding along whatever blocks the way (at most two contacts a frame).
    private Vector3 Slide(Vector3 from, Vector3 delta)
    {
        Vector3 position = from;
        for (int pass = 0; pass < 2 && delta.LengthSquared() > 1e-10f; pass++)
        {
            float distance = delta.Length();
            Vector3 direction = delta / distance;

            // Reach far enough to see a wall met at a glancing angle, then keep the body's radius
            // from the wall's plane rather than along the ray.
            if (!NearestWallHit(position, direction, distance + (Radius * 4f), out RaycastHit hit))
            {
                return position + delta;
            }

            Vector3 normal = hit.Normal;
            normal.Y = 0f;
            if (normal.LengthSquared() < 1e-6f)
            {
                return position + delta;
            }

            normal = Vector3.Normalize(normal);
            float facing = -Vector3.Dot(direction, normal);
            if (facing <= 1e-3f)
            {
                return position + delta;
            }

            float free = Math.Clamp(hit.Distance - (Radius / MathF.Max(facing, 0.25f)), 0f, distance);
            if (free >= distance)
            {
                return position + delta;
            }

            position += direction * free;
            Vector3 rest = delta - (direction * free);
            delta = rest - (normal * Vector3.Dot(rest, normal));
        }

        // Whatever is left after two contacts (a corner) is not taken unchecked.
        return position;
    }

    private bool NearestWallHit(Vector3 position, Vector3 direction, float reach, out RaycastHit nearest)
    {
        nearest = default;
        bool found = false;

        // Knee, waist and chest height, so a wall or a low obstacle above the step height stops it.
        for (int level = 0; level < 3; level++)
        {
            float height = level switch
            {
                0 => StepOffset + 0.05f,
                1 => Height * 0.5f,
                _ => Height * 0.9f,
            };
            if (CastOthers(position + new Vector3(0f, height, 0f), direction, reach, out RaycastHit hit) && (!found || hit.Distance < nearest.Distance))
            {
                nearest = hit;
                found = true;
            }
        }

        return found;
    }

    private Vector3 Ground(Vector3 position)
    {
        // Look for the ground from step height above the feet.
        float probe = StepOffset + MathF.Max(0f, -_verticalSpeed * Time.DeltaTime) + 0.05f;
        Vector3 origin = position + new Vector3(0f, StepOffset, 0f);
        bool wasGrounded = IsGrounded;
        if (_verticalSpeed <= 0f && CastOthers(origin, -Vector3.UnitY, probe + StepOffset, out RaycastHit hit) && hit.Point.Y >= position.Y - probe)
        {
            position.Y = hit.Point.Y;
            _verticalSpeed = 0f;
            IsGrounded = true;
            if (!wasGrounded)
            {
                SetTrigger(LandTrigger);
            }
        }
        else
        {
            IsGrounded = false;
        }

        return position;
    }

    private bool CastOthers(Vector3 origin, Vector3 direction, float distance, out RaycastHit nearest)
    {
        int count = Physics.Physics.RaycastNonAlloc(origin, direction, _hits, distance, CollisionMask, QueryTriggerInteraction.Ignore);
        nearest = default;
        bool found = false;
        for (int i = 0; i < count; i++)
        {
            RaycastHit hit = _hits[i];
            if (hit.Collider is null || hit.Collider.Transform.IsChildOf(Transform))
            {
                continue;
            }

            if (!found || hit.Distance < nearest.Distance)
            {
                nearest = hit;
                found = true;
            }
        }

        return found;
    }

    private void SetTrigger(string trigger)
    {
        if (_animator is not null && trigger.Length > 0)
        {
            _animator.SetTrigger(trigger);
        }
    }
}
