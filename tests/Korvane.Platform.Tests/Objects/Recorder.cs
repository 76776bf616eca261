/*
 * Appends a "Label:Step" line to a list for each lifecycle callback, so tests can compare the
 * order of steps as text. Components given the same Log interleave their lines in one list, and
 * Label tells them apart.
 */
using System.Collections;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Tests.Objects;

/// <summary>Writes every lifecycle step it receives into a shared log.</summary>
internal sealed class Recorder : Component
{
    public List<string> Log = new();
    public string Label = "";
    /// <summary>
    /// Read once, in Start, so it has to be set before the component starts.
    /// </summary>
    public bool RunSequence;

    public int Updates { get; private set; }

    protected override void Awake() => Log.Add(Label + ":Awake");

    protected override void OnEnable() => Log.Add(Label + ":OnEnable");

    protected override void Start()
    {
        Log.Add(Label + ":Start");
        if (RunSequence)
        {
            StartSequence(Loop());
        }
    }

    protected override void FixedUpdate() => Log.Add(Label + ":FixedUpdate");

    protected override void Update()
    {
        Updates++;
        Log.Add(Label + ":Update");
    }

    protected override void LateUpdate() => Log.Add(Label + ":LateUpdate");

    protected override void OnDisable() => Log.Add(Label + ":OnDisable");

    protected override void OnDestroy() => Log.Add(Label + ":OnDestroy");

    private IEnumerator Loop()
    {
        // The loop never ends by itself; each resume writes one line and then yields.
        while (true)
        {
            Log.Add(Label + ":Sequence");
            yield return null;
        }
    }
}
