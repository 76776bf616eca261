using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Kits.Aeroplane;

/// <summary>
/// The pilot's two axes: "Horizontal" banks the <see cref="AeroplaneController"/> on the same
/// object (and so turns it), "Vertical" pitches it: up or W raises the nose, unless
/// <see cref="InvertPitch"/>. Disabling the control lets go of both, so the craft levels out.
/// </summary>
public sealed class AeroplaneUserControl : Component
{
    public string RollAxis = "Horizontal";

    public string PitchAxis = "Vertical";

    /// <summary>Flight-stick style: pushing up lowers the nose.</summary>
    public bool InvertPitch;

    [NonCloned]
    private AeroplaneController? _craft;

    [NonCloned]
    private InputSystem? _input;

    protected override void Awake()
    {
        _craft = GetComponent<AeroplaneController>();
        _input = Engine.Current.GetSystem<InputSystem>();
    }

    protected override void Update()
    {
        if (_craft is null || _input is null)
        {
            return;
        }

        float pitch = _input.GetAxis(PitchAxis);
        _craft.RollInput = Math.Clamp(_input.GetAxis(RollAxis), -1f, 1f);
        _craft.PitchInput = Math.Clamp(InvertPitch ? -pitch : pitch, -1f, 1f);
    }

    protected override void OnDisable()
    {
        if (_craft is not null)
        {
            _craft.RollInput = 0f;
            _craft.PitchInput = 0f;
        }
    }
}
