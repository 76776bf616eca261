using System.Text;
using System.Text.Json;
using Korvane.Game.Scenes;

namespace Korvane.Game.Tests.Windowed;

/// <summary>
/// A long session in a real window: every scene loaded again and again must not pile up GPU
/// copies or process memory (each load once left its meshes and textures on the GPU).
/// </summary>
public sealed class SceneCycleMemoryTests
{
    private const int Cycles = 16;

    // Before this the heap and the allocator are still growing into their working sizes.
    private const int Settled = 6;

    private static readonly string[] Cycle = GameScenes.CreateCatalog().Entries
        .Where(e => e.BuildIndex >= 2)
        .Select(e => e.Name)
        .ToArray();

    [WindowedFact]
    public void Cycling_every_scene_in_a_window_keeps_GPU_copies_and_memory_flat()
    {
        string dir = Directory.CreateTempSubdirectory("korvane-cycle-").FullName;
        var script = new StringBuilder();
        for (int c = 1; c <= Cycles; c++)
        {
            foreach (string scene in Cycle)
            {
                script.AppendLine($"load \"{scene}\"").AppendLine("wait 0.25");
            }

            // Counted in the menu: what a scene spawned in its last moments differs from run to run.
            script.AppendLine($"load \"{MainMenuScene.Name}\"").AppendLine("wait 0.25");
            script.AppendLine($"dump \"{Path.Combine(dir, $"cycle-{c}.json")}\"");
        }

        (int code, string output) = WindowedRun.Game(dir, script.ToString(), 640, 360);
        Assert.True(code == 0, output);

        var cycles = Enumerable.Range(1, Cycles).Select(c => Read(Path.Combine(dir, $"cycle-{c}.json"))).ToArray();
        Memory first = cycles[0];
        Assert.True(first.GpuMeshParts > 0, "nothing was drawn: the run had no window?");
        for (int c = 1; c < Cycles; c++)
        {
            Assert.True(cycles[c].GpuMeshParts <= first.GpuMeshParts && cycles[c].GpuTextures <= first.GpuTextures,
                $"cycle {c + 1} holds {cycles[c].GpuMeshParts} mesh parts and {cycles[c].GpuTextures} textures on the GPU, cycle 1 held {first.GpuMeshParts} and {first.GpuTextures}");
        }

        // Each lost load cost a few megabytes: ten cycles of them are a couple of hundred.
        Memory settled = cycles[Settled - 1];
        long grown = cycles[^1].WorkingSet - settled.WorkingSet;
        Assert.True(grown < 48L << 20, $"the process grew by {grown >> 20} MB from cycle {Settled} to cycle {Cycles} ({settled.WorkingSet >> 20} MB to {cycles[^1].WorkingSet >> 20} MB)");
    }

    private static Memory Read(string path)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
        JsonElement m = doc.RootElement.GetProperty("memory");
        return new Memory(m.GetProperty("gpuMeshParts").GetInt32(), m.GetProperty("gpuTextures").GetInt32(), m.GetProperty("workingSetBytes").GetInt64());
    }

    private readonly record struct Memory(int GpuMeshParts, int GpuTextures, long WorkingSet);
}
