namespace Korvane.Platform.Scripting;

/// <summary>
/// The parts of a running game that a script reaches beyond objects and settings. The host fills
/// in what it has; a command whose part is missing fails with a message that says so.
/// </summary>
public sealed class ScriptServices
{
    /// <summary>Presses buttons for <c>click</c>.</summary>
    public IScriptUi? Ui { get; set; }

    /// <summary>Saves the window for <c>screenshot</c>; only the windowed host has one.</summary>
    public IScreenshotTaker? Screenshots { get; set; }
}
