namespace Korvane.Platform.Scripting;

/// <summary>How a script presses interface buttons; the interface system implements it.</summary>
public interface IScriptUi
{
    /// <summary>
    /// Presses the active, interactable button whose object name, path (<c>Canvas/Panel/Play</c>) or
    /// label text is <paramref name="name"/>, as a player's click would, running its bound operations now.
    /// </summary>
    /// <returns>False with a reason (no such button, inactive, not interactable, several match).</returns>
    bool TryClick(string name, out string problem);
}
