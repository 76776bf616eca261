using System.Globalization;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Settings;

namespace Korvane.Bench.Core;

/// <summary>Sets many stored keys in one frame update.</summary>
internal sealed class KeyWriter : Component
{
    public string[] Keys = [];
    public int Round;

    protected override void Update()
    {
        if (Round == 0)
        {
            return;
        }

        for (int i = 0; i < Keys.Length; i++)
        {
            StoredSettings.Current.SetInt(Keys[i], (Round * 100_000) + i);
        }

        Round = 0;
    }
}

/// <summary>
/// 10,000 stored-key changes in one frame, then frames past the flush interval: the baseline is one
/// write per change; the figure is the writes the store really made.
/// </summary>
public sealed class SettingsCoalescingBenchmark : IBenchmark
{
    private const int KeyCount = 10_000;

    public string Name => "settings.write_coalescing";

    public void Run(Report report)
    {
        string dir = Path.Combine(Path.GetTempPath(), "korvane-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            int writes;
            using (SettingsStore store = SettingsStore.Open(dir))
            {
                using var engine = new Engine(new EngineOptions { Settings = store, DataDirectory = dir });
                var writer = new GameObject("writer").AddComponent<KeyWriter>();
                writer.Keys = Enumerable.Range(0, KeyCount).Select(i => "key" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
                CoreFixtures.Frames(engine, 10);

                int before = store.WriteCount;
                writer.Round = 1;
                engine.RunFrame(CoreFixtures.Frame);
                int framesPastInterval = (int)Math.Ceiling((store.FlushInterval + 0.5) / CoreFixtures.Frame);
                CoreFixtures.Frames(engine, framesPastInterval);
                writes = store.WriteCount - before;
            }

            // What reached the disk must be the last values, not an early partial flush.
            using SettingsStore reread = SettingsStore.Open(dir);
            if (reread.GetInt("key0") != 100_000 || reread.GetInt("key" + (KeyCount - 1).ToString(CultureInfo.InvariantCulture)) != 100_000 + KeyCount - 1)
            {
                throw new InvalidOperationException("The settings file does not hold the changed values.");
            }

            report.Figure("settings.write_coalescing.changes", KeyCount, "key changes in one frame");
            report.Figure(Name, writes, "file writes (goal 1)");
        }
        finally
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temp directory is harmless.
            }
        }
    }
}
