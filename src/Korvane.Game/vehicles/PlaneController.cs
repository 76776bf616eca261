using System.Numerics;
using Korvane.Platform.Audio;
using Korvane.Platform.Input;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Timing;

namespace Korvane.Game.Vehicles;

/// <summary>
/// Flies the player's plane: the throttle (<see cref="PlaneForward"/>) pushes it along its nose,
/// "Horizontal" turns it by whole degrees per physics step and banks the airframe, "Vertical"
/// pitches it within ±50°, and without throttle off the ground it falls, nose dropping to 50°.
/// "FireMissile" launches a missile from the spawn point, which aims at a locked target
/// (<see cref="SetEnemy"/>). Launches are more than 2 × <see cref="missileRate"/> apart (a launch
/// stores its time plus the spacing, and the next must come later than that plus the spacing again).
/// </summary>
/// <remarks>Turning and pitching are per physics step, not scaled by its length; the fall's nose drop is per frame.</remarks>
public sealed class PlaneController : Component
{
    public const float PitchLimit = 50f;
    public const float BankLimit = 30f;

    /// <summary>The visible airframe, a child that banks.</summary>
    public Transform? planeBody;

    /// <summary>The camera whose far clipping distance is set.</summary>
    public Transform? mainCam;

    /// <summary>Where missiles appear; it turns towards the locked target.</summary>
    public Transform? missleSpawnLocation;

    public float missileRate = 2f;
    public float rotationSpeedH = 1f;
    public float rotationSpeedV = 1f;
    public float moveSpeed = 500f;
    public float tiltBackSpeed = 5f;
    public float tiltSpeedMesh = 5f;
    public float tiltBackSpeedMesh = 5f;
    public GameObject? missile;
    public float missileSpeedAdjustment = 1f;
    public bool lookAtTarget;

    [NonCloned]
    private Rigidbody? rb;

    private int layerMask = 513;
    private float forwardInput;

    [NonCloned]
    private GameObject? spawnedMissile;

    private float nextFireTime;
    private bool takeVerticalInput;
    private bool takeHorizontalInput;
    private bool isGrounded = true;
    private Transform? enemyTarget;

    [NonCloned]
    private AudioSource? _audio;

    /// <summary>The throttle now.</summary>
    public float Throttle => forwardInput;

    /// <summary>The ground probe found something within 5 units below the plane in the last step.</summary>
    public bool IsGrounded => isGrounded;

    /// <summary>The last missile launched.</summary>
    public GameObject? SpawnedMissile => spawnedMissile;

    /// <summary>No throttle and nothing below within 5 units: the plane falls.</summary>
    public bool Falling => forwardInput < 0.05f && !isGrounded;

    /// <summary>The locked target, if any.</summary>
    public Transform? EnemyTarget => enemyTarget;

    /// <summary>Layers that count as ground (0 and 9 by default).</summary>
    public int GroundLayers
    {
        get => layerMask;
        set => layerMask = value;
    }

    /// <summary>Maps an Euler angle (0..360) to a signed one.</summary>
    public static float ClampAngle(float angle)
    {
        float a = MathF.Abs(angle);
        return a > 270f ? a - 360f : a;
    }

    public void PlaneForward(float inputValue) => forwardInput = inputValue;

    public void SetEnemy(Transform target)
    {
        enemyTarget = target;
        lookAtTarget = true;
    }

    public void UnSetEnemy()
    {
        enemyTarget = null;
        lookAtTarget = false;
    }

    protected override void OnEnable()
    {
        rb = GetComponent<Rigidbody>();
        _audio = GetComponent<AudioSource>();
        if (mainCam?.GameObject.GetComponent<Camera>() is { } cam)
        {
            cam.FarClip = 4000f;
        }
    }

    protected override void Update()
    {
        if (rb is null)
        {
            return;
        }

        float speed = rb.Velocity.Length();
        takeVerticalInput = speed > 3f;
        takeHorizontalInput = speed > 0.3f;
        if (Falling)
        {
            Fall();
        }
        else
        {
            rb.UseGravity = false;
        }

        float now = Time.GameTime;
        if (Input.GetButtonDown("FireMissile") && now > nextFireTime + missileRate && missile is not null && missleSpawnLocation is not null)
        {
            nextFireTime = now;
            spawnedMissile = Instantiate(missile, missleSpawnLocation.Position, missleSpawnLocation.Rotation);
            spawnedMissile.GetComponent<Rigidbody>()?.AddForce(spawnedMissile.Transform.Forward * (speed * missileSpeedAdjustment), ForceMode.Impulse);
            nextFireTime += missileRate;
        }
    }

    protected override void FixedUpdate()
    {
        if (rb is null)
        {
            return;
        }

        float dt = Time.DeltaTime;
        if (missleSpawnLocation is not null)
        {
            if (lookAtTarget && enemyTarget.Exists())
            {
                missleSpawnLocation.LookAt(enemyTarget.Position);
            }
            else
            {
                missleSpawnLocation.LocalRotation = Quaternion.Identity;
            }
        }

        isGrounded = Physics.RaycastExcluding(rb, Transform.Position, -Transform.Up, out _, 5f, layerMask);
        Turn(Input.GetAxis("Horizontal"), dt);
        Pitch(Input.GetAxis("Vertical"), dt);
        if (forwardInput > 0f)
        {
            rb.AddForce(Transform.Forward * (moveSpeed * forwardInput * dt), ForceMode.Acceleration);
        }
    }

    /// <summary>Gravity on, partly held up, and the nose drops towards 50° down; any roll goes.</summary>
    private void Fall()
    {
        rb!.UseGravity = true;
        rb.AddForce(Vector3.UnitY * rb.Mass);
        Vector3 e = Transform.EulerAngles;
        if (ClampAngle(e.X) < PitchLimit)
        {
            Transform.EulerAngles = new Vector3(e.X + rotationSpeedV, e.Y, 0f);
        }
    }

    private void Turn(float h, float dt)
    {
        if (h == 0f || !takeHorizontalInput)
        {
            if (planeBody is not null)
            {
                float bank = planeBody.LocalEulerAngles.Z;
                planeBody.LocalEulerAngles = new Vector3(0f, 0f, Mathf.LerpAngle(bank, 0f, dt * tiltBackSpeedMesh));
            }

            return;
        }

        if (MathF.Abs(h) <= 0.8f)
        {
            return;
        }

        float sign = h > 0f ? 1f : -1f;
        Vector3 e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, e.Y + (sign * rotationSpeedH), 0f);
        if (planeBody is not null && !isGrounded)
        {
            float bank = ClampAngle(planeBody.LocalEulerAngles.Z);
            if (sign > 0f ? bank > -BankLimit : bank < BankLimit)
            {
                planeBody.LocalEulerAngles = new Vector3(0f, 0f, planeBody.LocalEulerAngles.Z - (sign * tiltSpeedMesh));
            }
        }
    }

    private void Pitch(float v, float dt)
    {
        if (v == 0f || !takeVerticalInput)
        {
            // While it falls the drop owns the nose: levelling it too would hold it at a few degrees,
            // short of the 50 the fall is meant to reach, however long it fell.
            Vector3 local = Transform.LocalEulerAngles;
            float k = dt * tiltBackSpeed;
            float level = Falling ? local.X : Mathf.LerpAngle(local.X, 0f, k);
            Transform.LocalEulerAngles = new Vector3(level, local.Y, Mathf.LerpAngle(local.Z, 0f, k));
            return;
        }

        if (MathF.Abs(v) <= 0.8f)
        {
            return;
        }

        Vector3 e = Transform.EulerAngles;
        float pitch = ClampAngle(e.X);
        if (v > 0f && pitch < PitchLimit)
        {
            Transform.EulerAngles = new Vector3(e.X + rotationSpeedV, e.Y, 0f);
        }
        else if (v < 0f && pitch > -PitchLimit)
        {
            Transform.EulerAngles = new Vector3(e.X - rotationSpeedV, e.Y, 0f);
        }
    }
}
