using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Timing;

namespace Korvane.Game.Effects;

/// <summary>
/// Carries an effect straight along the way it faced when it appeared, at <see cref="Speed"/> metres
/// per second, in the fixed step (through its kinematic body, when it has one, so what it sweeps
/// through is touched on the way).
/// </summary>
public sealed class ForwardDrift : Component
{
    public float Speed = 30f;

    [NonCloned]
    private Rigidbody? _body;

    protected override void Awake() => _body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        var next = Transform.Position + (Transform.Forward * (Speed * Time.DeltaTime));
        if (_body is { IsKinematic: true })
        {
            _body.MovePosition(next);
        }
        else
        {
            Transform.Position = next;
        }
    }
}
