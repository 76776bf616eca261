using System.Globalization;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;
using Korvane.Platform.Ui;

namespace Korvane.Game.Actors;

/// <summary>
/// A survival run grows harder as it goes: every <see cref="waveSeconds"/> a new wave begins — one
/// more soldier may be alive at once (up to <see cref="maxHumanEnemiesCap"/>), every second wave one
/// more enemy vehicle (up to <see cref="maxVehiclesEnemiesCap"/>), and the enemies spawned from then
/// on are <see cref="strengthPerWave"/> tougher and hit harder (up to <see cref="strengthCap"/>
/// times what their templates make). The wave's notice shows for <see cref="noticeSeconds"/>. On
/// the survival content: it runs while that content is active, from its first frame.
/// </summary>
public sealed class SurvivalEscalation : Component
{
    public float waveSeconds = 40f;
    public int maxHumanEnemiesCap = 10;
    public int maxVehiclesEnemiesCap = 4;
    public float strengthPerWave = 0.25f;
    public float strengthCap = 3f;

    /// <summary>Shown at each new wave; its first text label reads "WAVE n".</summary>
    public GameObject? waveNotice;

    public float noticeSeconds = 2.5f;

    [NonCloned]
    private float _startedAt = float.NaN;

    [NonCloned]
    private Text? _noticeText;

    /// <summary>The wave the run is in: 1 at its start.</summary>
    public int Wave { get; private set; } = 1;

    public void HideNotice() => waveNotice?.SetActive(false);

    protected override void Awake() => _noticeText = waveNotice?.GetComponentInChildren<Text>(includeInactive: true);

    protected override void Update()
    {
        float now = Time.GameTime;
        if (float.IsNaN(_startedAt))
        {
            _startedAt = now;
        }

        if (waveSeconds <= 0f || now - _startedAt < Wave * waveSeconds || AIContoller.manager is not { } ai)
        {
            return;
        }

        Wave++;
        ai.maxHumanEnemies = Math.Min(maxHumanEnemiesCap, ai.maxHumanEnemies + 1);
        if (Wave % 2 == 0)
        {
            ai.maxVehiclesEnemies = Math.Min(maxVehiclesEnemiesCap, ai.maxVehiclesEnemies + 1);
        }

        ai.enemyStrength = MathF.Min(strengthCap, 1f + ((Wave - 1) * strengthPerWave));
        ShowNotice();
    }

    private void ShowNotice()
    {
        if (waveNotice is null)
        {
            return;
        }

        if (_noticeText is not null)
        {
            Span<char> line = stackalloc char[16];
            "WAVE ".CopyTo(line);
            int n = 5;
            if (Wave.TryFormat(line[n..], out int written, default, CultureInfo.InvariantCulture))
            {
                n += written;
            }

            _noticeText.SetText(line[..n]);
        }

        waveNotice.SetActive(true);
        CancelScheduled(nameof(HideNotice));
        Schedule(nameof(HideNotice), noticeSeconds);
    }
}
