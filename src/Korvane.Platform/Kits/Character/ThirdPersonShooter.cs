using System.Numerics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Timing;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Kits.Character;

/// <summary>
/// The character kit's shooter part: a walking character aims from its follow camera through the
/// middle of the screen (the crosshair) at whatever lies there past its own body, its gun turns to
/// that point, and while the fire button is held it faces its aim and calls <see cref="OnFire"/>
/// every frame (the gun keeps its own cadence). A shot's recoil (<see cref="Kick"/>) lifts the
/// view and the aim, which then settle.
/// </summary>
public sealed class ThirdPersonShooter : Component
{
    /// <summary>The camera the aim starts from; the drawing camera when empty.</summary>
    public Camera? AimCamera;

    /// <summary>Turned to point the gun at the aim point (the hand's gun holder).</summary>
    public Transform? GunPivot;

    public string FireButton = "Fire1";

    /// <summary>How far the aim reaches (metres).</summary>
    public float AimRange = 200f;

    /// <summary>Layers the aim sees.</summary>
    public int AimMask = Physics.Physics.DefaultRaycastLayers;

    /// <summary>Largest recoil the view takes, degrees.</summary>
    public float MaxKick = 14f;

    /// <summary>How fast recoil settles (1/s).</summary>
    public float KickRecovery = 7f;

    /// <summary>Operations called each frame while the fire button is held.</summary>
    public List<ActionBinding> OnFire = new();

    [NonCloned]
    private ThirdPersonController? _character;

    [NonCloned]
    private float _kick;

    /// <summary>Where the character aims (what the crosshair is on, or the end of the aim's reach).</summary>
    public Vector3 AimPoint { get; private set; }

    /// <summary>What the crosshair is on, if anything.</summary>
    public GameObject? AimObject { get; private set; }

    /// <summary>The fire button is held (and the character can shoot).</summary>
    public bool Firing { get; private set; }

    /// <summary>Degrees of recoil the view has now.</summary>
    public float CurrentKick => _kick;

    /// <summary>A shot's recoil: the view and the aim jump up by <paramref name="degrees"/>, then settle.</summary>
    public void Kick(float degrees)
    {
        _kick = Math.Clamp(_kick + degrees, 0f, MaxKick);
        ApplyKick();
    }

    protected override void Awake() => _character = GetComponent<ThirdPersonController>();

    protected override void OnDisable()
    {
        Firing = false;
        _kick = 0f;
        ApplyKick();
        if (_character is not null)
        {
            _character.FacingOverride = null;
        }
    }

    protected override void Update()
    {
        Aim();
        bool alive = _character is not { IsDead: true };
        Firing = alive && Input.Input.GetButton(FireButton);
        if (_character is not null)
        {
            Vector3 to = AimPoint - Transform.Position;
            _character.FacingOverride = Firing ? to : null;
        }

        if (Firing)
        {
            ActionBinding.InvokeAll(OnFire);
        }

        float dt = Time.DeltaTime;
        if (_kick > 0f && dt > 0f)
        {
            _kick *= MathF.Exp(-KickRecovery * dt);
            if (_kick < 0.01f)
            {
                _kick = 0f;
            }

            ApplyKick();
        }
    }

    protected override void LateUpdate()
    {
        if (GunPivot is not null)
        {
            Vector3 to = AimPoint - GunPivot.Position;
            if (to.LengthSquared() > 0.25f)
            {
                GunPivot.Rotation = Orientation.LookRotation(Vector3.Normalize(to), Transform.Up);
            }
        }
    }

    /// <summary>The ray from the camera through the middle of the screen, seeing past the character's own colliders.</summary>
    private void Aim()
    {
        Camera? camera = AimCamera.Exists() ? AimCamera : Camera.Main;
        if (camera is null)
        {
            AimPoint = Transform.Position + (Transform.Forward * AimRange);
            AimObject = null;
            return;
        }

        camera.ScreenPointToRay(new Vector2(Graphics.ScreenWidth * 0.5f, Graphics.ScreenHeight * 0.5f), out Vector3 origin, out Vector3 direction);
        Transform own = Transform.Root;
        float travelled = 0f;
        for (int tries = 0; tries < 6 && travelled < AimRange; tries++)
        {
            if (!Physics.Physics.Raycast(origin + (direction * travelled), direction, out RaycastHit hit, AimRange - travelled, AimMask, QueryTriggerInteraction.Ignore))
            {
                break;
            }

            if (!hit.Collider!.Transform.IsChildOf(own))
            {
                AimPoint = hit.Point;
                AimObject = hit.Rigidbody is { } body ? body.GameObject : hit.Collider.GameObject;
                return;
            }

            travelled += hit.Distance + 0.01f;
        }

        AimPoint = origin + (direction * AimRange);
        AimObject = null;
    }

    private void ApplyKick()
    {
        Camera? camera = AimCamera.Exists() ? AimCamera : Camera.Main;
        if (camera?.GetComponent<ThirdPersonCamera>() is { } follow)
        {
            follow.Kick = _kick;
        }
    }
}
