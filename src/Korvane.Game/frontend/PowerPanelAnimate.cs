using System.Collections;
using Korvane.Platform.Timing;
using Korvane.Platform.Ui;

namespace Korvane.Game.Frontend;

/// <summary>
/// The stat-bar fill both gun shops use: the bar drops to 0, then gains <c>step</c> every
/// <c>stepTime</c> seconds of game time until it reaches or passes its target. A new start on a bar
/// resets it; an older sequence still running on that bar keeps adding its own steps.
/// </summary>
public static class PowerPanelAnimate
{
    /// <summary>Vehicle-gun shop: +0.01 of fill every 0.01 s.</summary>
    public const float CarGunStep = 0.01f;
    public const float CarGunStepTime = 0.01f;

    /// <summary>Robot-gun shop: +0.02 of fill every 0.005 s.</summary>
    public const float RobotGunStep = 0.02f;
    public const float RobotGunStepTime = 0.005f;

    public static IEnumerator Fill(Image? img, float amount, float step, float stepTime)
    {
        if (img is null || step <= 0f)
        {
            yield break;
        }

        // A fill never exceeds 1, so a larger target would never be reached.
        float target = Math.Min(amount, 1f);
        img.FillAmount = 0f;
        var wait = new WaitForSeconds(stepTime);
        while (img.FillAmount < target)
        {
            yield return wait;
            img.FillAmount += step;
        }
    }
}
