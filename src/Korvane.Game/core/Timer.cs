using System.Globalization;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Ui;

namespace Korvane.Game.Core;

/// <summary>
/// The level countdown on the game manager's object. It runs on scaled time (a paused game does not
/// count down); running out stops it for good and reports a lost run (<see cref="RunEnded"/>) with no delay.
/// </summary>
public sealed class Timer : Component
{
    /// <summary>"00" … "99", so the label changes without making strings.</summary>
    private static readonly string[] TwoDigits = MakeTwoDigits();

    public float timeLeft = 300f;

    public bool stop = true;

    public float totalTime;

    public float minutes;

    public float seconds;

    public string minuteText = "";

    public string secondsText = "";

    /// <summary>Where the time is shown.</summary>
    public Text? timerText;

    public void StartTimer(float from)
    {
        stop = false;
        timeLeft = from;
        totalTime = from;
    }

    protected override void Update()
    {
        if (stop)
        {
            return;
        }

        timeLeft -= Platform.Timing.Time.DeltaTime;
        minutes = MathF.Floor(timeLeft / 60f);
        seconds = MathF.Min(MathF.Floor(timeLeft % 60f), 59f);
        if (minutes < 0f)
        {
            stop = true;
            minutes = 0f;
            seconds = 0f;
            // The game manager marks the run over and the level flow shows the loss screen on the next frame.
            Engine.Current.Events.Publish(new RunEnded(false, 0f));
        }

        minuteText = Digits(minutes);
        secondsText = Digits(seconds);
        if (timerText is not null)
        {
            Span<char> label = stackalloc char[minuteText.Length + 1 + secondsText.Length];
            minuteText.CopyTo(label);
            label[minuteText.Length] = ':';
            secondsText.CopyTo(label[(minuteText.Length + 1)..]);
            timerText.SetText(label);
        }
    }

    private static string Digits(float value)
    {
        int n = (int)value;
        return n is >= 0 and < 100 ? TwoDigits[n] : n.ToString(CultureInfo.InvariantCulture);
    }

    private static string[] MakeTwoDigits()
    {
        var table = new string[100];
        for (int i = 0; i < table.Length; i++)
        {
            table[i] = i.ToString("00", CultureInfo.InvariantCulture);
        }

        return table;
    }
}
