/*
 * Receives animation events and keeps a log of them for tests to inspect. Each public method does
 * nothing but pass its own name to Record, which appends it to Calls together with the game time
 * at that moment.
 */
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Game.Tests.Content;

/// <summary>Answers every animation-event operation the content calls, recording the name and the game time.</summary>
public sealed class EventRecorder : Component
{
    /// <summary>
    /// Entries stay in the order the calls arrived. Nothing in this class clears the list, so a
    /// reused recorder keeps its earlier entries.
    /// </summary>
    public List<(string Operation, float Time)> Calls { get; } = new();

    private void Record(string op) => Calls.Add((op, Time.GameTime));

    public void Step() => Record(nameof(Step));

    public void JumpLong() => Record(nameof(JumpLong));

    public void Landhigh() => Record(nameof(Landhigh));

    public void DeathSound() => Record(nameof(DeathSound));

    public void MutantPunch() => Record(nameof(MutantPunch));

    public void PowerLand() => Record(nameof(PowerLand));

    public void KickCollider() => Record(nameof(KickCollider));

    public void StopKick() => Record(nameof(StopKick));

    public void SuperSonicMode() => Record(nameof(SuperSonicMode));

    /// <summary>
    /// The lower-case spelling is part of the contract, since nameof records the method name
    /// exactly; renaming a method also changes the recorded text.
    /// </summary>
    public void joystickon() => Record(nameof(joystickon));

    public void GroundSpikes() => Record(nameof(GroundSpikes));

    public void EnableStomachBeam() => Record(nameof(EnableStomachBeam));

    public void DisableStomachBeam() => Record(nameof(DisableStomachBeam));

    public void CrouchingEffect() => Record(nameof(CrouchingEffect));

    public void Exploder() => Record(nameof(Exploder));

    public void FR() => Record(nameof(FR));

    public void FL() => Record(nameof(FL));

    public void DragonRoar() => Record(nameof(DragonRoar));

    public void RoarSound() => Record(nameof(RoarSound));

    public void Footstep() => Record(nameof(Footstep));
}
