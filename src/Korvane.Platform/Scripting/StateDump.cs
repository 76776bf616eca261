/*
 * Streams one snapshot of the engine straight to a file through a forward-only JSON writer, so the
 * order of the calls is the layout of the output and each start needs its matching end. Write
 * emits the scene, time, memory and settings sections itself, then hands the same writer to
 * WriteObject for each object the scene walk visits. WriteObject names its object through PathOf.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Scripting;

/// <summary>Writes what a script can see as JSON: scene, time, memory held, stored settings, and the active objects with their texts.</summary>
public static class StateDump
{
    public static void Write(Engine engine, string path)
    {
        // Resolving to a full path first gives a bare file name the current directory as its
        // parent; only a root path yields null here.
        string? directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (directory is not null)
        {
            Directory.CreateDirectory(directory);
        }

        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        // Declared after the stream, so it is disposed first and flushes its buffered JSON while
        // the file is still open.
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        json.WriteStartObject();
        json.WriteString("scene", engine.Scenes.Active.Name);
        json.WriteStartObject("time");
        json.WriteNumber("game", engine.Clock.FrameGameTime);
        json.WriteNumber("real", engine.Clock.RealTime);
        json.WriteNumber("scale", engine.Clock.TimeScale);
        json.WriteNumber("frame", engine.Clock.FrameCount);
        json.WriteEndObject();

        // What a long session holds on to, for leak hunting: GPU copies and the process's memory.
        json.WriteStartObject("memory");
        // Without a render system both GPU keys are absent rather than zero.
        if (engine.TryGetSystem<RenderSystem>() is { } render)
        {
            json.WriteNumber("gpuMeshParts", render.UploadedMeshes);
            json.WriteNumber("gpuTextures", render.UploadedTextures);
        }

        json.WriteNumber("workingSetBytes", Environment.WorkingSet);
        json.WriteNumber("managedBytes", GC.GetTotalMemory(forceFullCollection: false));
        json.WriteEndObject();

        json.WriteStartObject("settings");
        // Keys come in no particular order; sorting them lets two dumps be compared line by line.
        foreach (string key in engine.Settings.Keys.Order(StringComparer.Ordinal))
        {
            switch (ScriptWorld.ReadPref(engine.Settings, key))
            {
                case int i:
                    json.WriteNumber(key, i);
                    break;
                // WriteNumber throws on NaN and infinities, so those fall to the next case and are
                // written as text.
                case float f when float.IsFinite(f):
                    json.WriteNumber(key, f);
                    break;
                case float f:
                    json.WriteString(key, ScriptFormat.Number(f));
                    break;
                case var v:
                    json.WriteString(key, v.ToString());
                    break;
            }
        }

        json.WriteEndObject();

        json.WriteStartArray("objects");
        engine.Scenes.Walk(o => WriteObject(json, o));
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void WriteObject(Utf8JsonWriter json, GameObject obj)
    {
        json.WriteStartObject();
        json.WriteString("path", PathOf(obj));
        json.WriteString("tag", obj.Tag);
        json.WriteStartArray("components");
        foreach (Component c in obj.Components)
        {
            if (!c.IsDestroyed)
            {
                json.WriteStringValue(c.GetType().Name);
            }
        }

        json.WriteEndArray();
        string? text = ScriptWorld.TextOf(obj);
        // An empty text is still written; only null omits the key.
        if (text is not null)
        {
            json.WriteString("text", text);
        }

        json.WriteEndObject();
    }

    private static string PathOf(GameObject obj)
    {
        var names = new List<string>();
        // Climbs from the object to its root, so names Mark, Badge, Band are reversed into
        // "Band/Badge/Mark".
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
        {
            names.Add(t.GameObject.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }
}
