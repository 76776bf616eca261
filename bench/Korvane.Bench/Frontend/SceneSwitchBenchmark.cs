using System.Diagnostics;
using Korvane.Game.Scenes;
using Korvane.Platform.Hosting;
using Korvane.Platform.Scenes;
using Korvane.Platform.Settings;
using Korvane.Platform.Ui;

namespace Korvane.Bench.Frontend;

/// <summary>
/// frontend.scene_switch_ms: from the click on a load button to the first frame of the next scene,
/// for each menu screen, for "GamePlay" and for free roam's "FreeMode", with the window host's building budget (12 ms a frame).
/// Frames run back to back, so the CPU time is measured; the player's time at 60 Hz is the larger of
/// that and the frame count times 16.7 ms. The baseline is the switch to an empty scene in the same
/// run. Each switch also reports how many distinct values its progress bar showed.
/// </summary>
public sealed class SceneSwitchBenchmark : IBenchmark
{
    private const double Frame = 1.0 / 60.0;

    public string Name => "frontend.scene_switch_ms";

    public void Run(Report report)
    {
        (string Label, string From, string Button, string To)[] switches =
        [
            ("main_menu_to_bus_selection", "MainMenu", "Play", "BusSelection"),
            ("bus_selection_to_level_selection", "BusSelection", "SelectRobotGun", "LevelSelection"),
            ("level_selection_to_gameplay", "LevelSelection", "Level1", "GamePlay"),
            ("level_selection_to_freemode", "LevelSelection", "FreeRoamButton", "FreeMode"),
            ("level_selection_to_bus_selection", "LevelSelection", "Back", "BusSelection"),
            ("bus_selection_to_main_menu", "BusSelection", "Back", "MainMenu"),
        ];

        // As the window's splash does: the city's meshes are made on a worker while its 6 s title card shows.
        GamePlayScene.PrepareCity();
        Thread.Sleep(6000);

        Switch(null, "Empty", out _, out _, out _);
        double baseline = Switch(null, "Empty", out _, out _, out _);
        report.Figure(Name + ".baseline_empty_scene", baseline, "ms");
        foreach (var s in switches)
        {
            // The first run of each pair warms meshes and code; the second is reported.
            Switch(s, s.To, out _, out _, out double cold);
            double cpu = Switch(s, s.To, out int frames, out int fills, out double paced);
            report.Figure($"{Name}.{s.Label}", paced, "ms");
            report.Note($"{s.Label}: {cold:0.0} ms on its first run in this process (code still cold{(s.To is GamePlayScene.Name or FreeModeScene.Name ? "; the city's meshes made during the splash" : "")})");
            report.Note($"{s.Label}: {cpu:0.0} ms of CPU over {frames} frames, progress bar showed {fills} values, {cpu / Math.Max(baseline, 1e-3):0.#}x the empty switch");
        }
    }

    private static double Switch((string Label, string From, string Button, string To)? s, string target, out int frames, out int fills, out double paced)
    {
        SceneCatalog catalog = GameScenes.CreateCatalog().Add("Empty", _ => Empty());
        using var engine = new Engine(new EngineOptions { Scenes = catalog, Settings = SettingsStore.InMemory(), SceneBuildBudgetSeconds = 0.012 });
        if (s is { } from)
        {
            engine.Scenes.Load(from.From);
        }

        for (int i = 0; i < 5; i++)
        {
            engine.RunFrame(Frame);
        }

        var seen = new HashSet<float>();
        long start = Stopwatch.GetTimestamp();
        if (s is { } press)
        {
            if (press.From == "BusSelection" && press.Button == "SelectRobotGun")
            {
                // Reach the robot-gun panel through its own buttons first (not timed).
                UiSystem.Of(engine).TryClick("SelectRobot", out _);
                engine.RunFrame(Frame);
                UiSystem.Of(engine).TryClick("ToRobotGuns", out _);
                engine.RunFrame(Frame);
                start = Stopwatch.GetTimestamp();
            }

            if (!UiSystem.Of(engine).TryClick(press.Button, out string error))
            {
                throw new InvalidOperationException($"{press.Label}: {error}");
            }
        }
        else
        {
            engine.Scenes.LoadAsync(target);
        }

        frames = 0;
        while (engine.Scenes.Active.Name != target)
        {
            engine.RunFrame(Frame);
            frames++;
            foreach (var canvas in UiSystem.Of(engine).Canvases)
            {
                foreach (var img in canvas.GameObject.GetComponentsInChildren<Image>())
                {
                    if (img.Name is "LoadingFiller")
                    {
                        seen.Add(img.FillAmount);
                    }
                }
            }

            if (frames > 600)
            {
                throw new InvalidOperationException($"{target} never arrived");
            }
        }

        // The first frame of the new scene.
        engine.RunFrame(Frame);
        frames++;
        double cpu = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        fills = seen.Count;
        paced = Math.Max(cpu, frames * Frame * 1000.0);
        return cpu;
    }

    private static IEnumerable<float> Empty()
    {
        yield return 1f;
    }
}
