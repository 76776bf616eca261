using System.Collections;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;
using Korvane.Platform.Timing;
using Korvane.Platform.Ui;

namespace Korvane.Game.Frontend;

/// <summary>
/// The one shape every menu loads its successor with: show the loading dialog, load the scene by name
/// asynchronously, wait until it is done (the scene then goes, with the component). Each physics step
/// the progress bar shows the load's progress. A screen that is already loading ignores a second
/// request, so a double click cannot start a second load that would cancel the first.
/// </summary>
public static class Loading
{
    private const string NoBar = "The loading dialog has no progress bar; loading goes on.";

    /// <summary>Starts the load; returns the sequence body that waits for it (empty when a load is already running).</summary>
    public static IEnumerator Begin(GameObject? dialog, ref SceneLoad? handle, string sceneName)
        => TryBegin(dialog, ref handle, sceneName, out IEnumerator wait) ? wait : Empty();

    /// <summary>
    /// Starts the load unless this screen's load is already under way. Only when it returns true may
    /// the caller do what belongs to leaving (credit coins, advance the level): a second press of
    /// any leaving button then changes nothing. <paramref name="wait"/> is the sequence body that
    /// waits for the load.
    /// </summary>
    public static bool TryBegin(GameObject? dialog, ref SceneLoad? handle, string sceneName, out IEnumerator wait)
    {
        if (handle is { IsCancelled: false })
        {
            wait = Empty();
            return false;
        }

        dialog?.SetActive(true);
        SceneLoad load = SceneManager.LoadSceneAsync(sceneName);
        handle = load;
        wait = UntilDone(load);
        return true;
    }

    /// <summary>
    /// Leaves the screen of <paramref name="owner"/> for <paramref name="sceneName"/>: starts the load
    /// and, on <paramref name="owner"/>, the sequence that waits for it, unless this screen is already
    /// leaving. Only when it returns true may the caller do what belongs to leaving (store the choice,
    /// credit coins, advance the level), so a second press of any leaving button changes nothing.
    /// </summary>
    public static bool Leave(Component owner, GameObject? dialog, ref SceneLoad? handle, string sceneName)
    {
        if (!TryBegin(dialog, ref handle, sceneName, out IEnumerator wait))
        {
            return false;
        }

        owner.StartSequence(wait);
        return true;
    }

    /// <summary>The progress fill: the bar follows the load, clamped to 0..1; a missing bar is logged.</summary>
    public static void Fill(SceneLoad? handle, Image? filler)
    {
        if (handle is null)
        {
            return;
        }

        if (filler is null)
        {
            Log.Info(NoBar);
            return;
        }

        filler.FillAmount = Math.Clamp(handle.Progress, 0f, 1f);
    }

    private static IEnumerator UntilDone(SceneLoad load)
    {
        yield return new WaitUntil(() => load.IsDone || load.IsCancelled);
    }

    private static IEnumerator Empty()
    {
        yield break;
    }
}
