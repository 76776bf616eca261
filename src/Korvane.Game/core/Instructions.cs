/*
 * On start, the component runs a sequence that hands the label and audio source of its own object
 * to TextTyper, which does the typing.
 */
using System.Collections;
using Korvane.Platform.Audio;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;
using Korvane.Platform.Ui;

namespace Korvane.Game.Core;

/// <summary>Types the robots' story into the label on its own object, with a click per character.</summary>
public sealed class Instructions : Component
{
    public const string Story = "Police department has developed future Robots capable of transforming into multiple vehicles. The Korvane Robots are ready for fight. Grand wars of alien robots has just begun. Get ready to save the world!";

    /// <summary>
    /// Built once per component and passed to each Typer call.
    /// </summary>
    [NonCloned]
    private readonly WaitForSeconds _firstWait = new(0.04f);

    [NonCloned]
    private readonly WaitForSeconds _charWait = new(0.07f);

    /// <summary>
    /// Not an iterator itself, so both components are looked up at the call, before the sequence
    /// runs.
    /// </summary>
    public IEnumerator Typer(string instruction) => TextTyper.Type(GetComponent<Text>(), instruction, _firstWait, _charWait, GetComponent<AudioSource>());

    protected override void Start() => StartSequence(Typer(Story));
}
