using System.Numerics;
using Korvane.Game.Core;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Vehicles;

/// <summary>
/// Climbing into the parked plane and out again. While the player's form stands within
/// <see cref="reach"/> of the plane, the <see cref="prompt"/> shows; <see cref="Board"/> puts the
/// form away through the scene's <see cref="IFormHost"/> and hands the player the plane with its
/// camera and controls, its flight parts switched on. <see cref="Leave"/> sets the form down on the
/// ground (beside a plane standing there, under one in the air), facing its way, and switches the
/// flight parts off, so the plane, no longer held up, comes down and waits where it lands to be
/// boarded again.
/// </summary>
public sealed class PlaneBoarding : Component
{
    /// <summary>The scene's manager of the player's forms (an <see cref="IFormHost"/>).</summary>
    public Component? host;

    public GameObject? planeCamera;

    public GameObject? planeCanvas;

    /// <summary>Shown while the player can board.</summary>
    public GameObject? prompt;

    /// <summary>The plane's parts that fly it, on only while the player flies it.</summary>
    public Component[] flightParts = [];

    public float reach = 10f;

    /// <summary>How far to the plane's side the form is set down when the plane stands on the ground.</summary>
    public float setDownSide = 8f;

    /// <summary>Within this height over the ground the plane counts as standing there.</summary>
    public float parkedHeight = 3f;

    [NonCloned]
    private GameObject? _form;

    [NonCloned]
    private GameObject? _formCamera;

    [NonCloned]
    private GameObject? _formCanvas;

    [NonCloned]
    private Rigidbody? _body;

    /// <summary>The player is flying the plane.</summary>
    public bool Boarded => _form is not null;

    private IFormHost? Host => host as IFormHost;

    /// <summary>The player's form is near enough and free to climb in.</summary>
    public bool CanBoard
    {
        get
        {
            if (Boarded || Host is not { CanHandOver: true } h || h.ActiveForm is not { } form || ReferenceEquals(form, GameObject))
            {
                return false;
            }

            Vector3 to = form.Transform.Position - Transform.Position;
            return to.LengthSquared() <= reach * reach;
        }
    }

    /// <summary>The player climbs in: the form goes, the plane with its camera and controls is the player's.</summary>
    public void Board()
    {
        if (!CanBoard || Host is not { } h)
        {
            return;
        }

        _form = h.ActiveForm;
        _formCamera = h.ActiveFormCamera;
        _formCanvas = h.ActiveFormCanvas;
        prompt?.SetActive(false);
        SetFlying(true);
        h.HandOver(GameObject, planeCamera, planeCanvas);
    }

    /// <summary>The player climbs out: the form stands on the ground beside the plane, with its camera and controls.</summary>
    public void Leave()
    {
        if (_form is not { } form || Host is not { } h || !_form.Exists())
        {
            _form = null;
            return;
        }

        form.Transform.SetPositionAndRotation(SetDownPoint(out float yaw), Orientation.Euler(0f, yaw, 0f));
        if (form.GetComponent<Rigidbody>() is { IsKinematic: false } body)
        {
            body.Velocity = Vector3.Zero;
        }

        SetFlying(false);
        h.HandOver(form, _formCamera, _formCanvas, leaveBodyOut: true);
        _form = null;
        _formCamera = null;
        _formCanvas = null;
    }

    /// <summary>
    /// Where the form stands on climbing out: beside a plane on the ground (clear of its wing), else
    /// on the ground under it, the plane flying on as it comes down.
    /// </summary>
    public Vector3 SetDownPoint(out float yaw)
    {
        Transform plane = Transform;
        yaw = plane.EulerAngles.Y;
        Vector3 from = plane.Position;
        bool below = _body is not null
            ? Physics.RaycastExcluding(_body, from, -Vector3.UnitY, out RaycastHit ground, 2000f)
            : Physics.Raycast(from, -Vector3.UnitY, out ground, 2000f);
        if (!below)
        {
            return from;
        }

        if (ground.Distance > parkedHeight)
        {
            return ground.Point;
        }

        Vector3 side = Vector3.Transform(Vector3.UnitX, Orientation.Euler(0f, yaw, 0f)) * setDownSide;
        return Physics.Raycast(from + side + new Vector3(0f, 2f, 0f), -Vector3.UnitY, out RaycastHit beside, 50f) ? beside.Point : ground.Point + side;
    }

    protected override void Awake() => _body = GetComponent<Rigidbody>();

    protected override void Start() => SetFlying(Boarded);

    protected override void Update()
    {
        if (prompt is not null && prompt.ActiveSelf != CanBoard)
        {
            prompt.SetActive(!prompt.ActiveSelf);
        }
    }

    private void SetFlying(bool on)
    {
        // Only a plane the player flies is the player's: traffic and enemies leave a parked one be.
        GameObject.Tag = on ? "Player" : "Untagged";
        foreach (Component part in flightParts)
        {
            if (part.Exists())
            {
                part.Enabled = on;
            }
        }

        if (!on && _body is not null)
        {
            _body.UseGravity = true;
        }
    }
}
