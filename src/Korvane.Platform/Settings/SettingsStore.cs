using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using Korvane.Platform.Diagnostics;

namespace Korvane.Platform.Settings;

/// <summary>
/// The persistent key–value store of ints, floats and strings that outlives scenes and runs.
/// Keys are case-sensitive and hold one type at a time: reading a key as another type than it
/// was stored with yields the default. Changes stay in memory until a flush: <see cref="Save"/>,
/// <see cref="Dispose"/>, or <see cref="Tick"/> once <see cref="FlushInterval"/> has passed
/// since the first unflushed change. Nothing here throws to the game for a bad or unwritable
/// file; it logs a warning and carries on with the values in memory. Main thread only.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    public const string FileName = "settings.json";

    private const int FormatVersion = 1;
    private const string TempSuffix = ".tmp";
    private const string DamagedSuffix = ".damaged-";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keys are the game's own names; keep them readable in the file instead of \u-escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<string> _sortedKeys = [];
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private double _flushInterval = 0.5;
    private bool _dirty;
    private double _dirtySince = double.NaN;
    private double _lastTick = double.NaN;
    private bool _writeFailing;

    private SettingsStore(string? filePath)
    {
        FilePath = filePath;
    }

    /// <summary>The settings file, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    internal string? TempPath => FilePath is null ? null : FilePath + TempSuffix;

    /// <summary>Seconds from the first unflushed change to the flush that <see cref="Tick"/> does; under a second.</summary>
    public double FlushInterval
    {
        get => _flushInterval;
        set
        {
            // Changes must reach the disk within a second by themselves.
            if (!(value >= 0 && value < 1))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The flush interval must be at least 0 and under 1 second.");
            }

            _flushInterval = value;
        }
    }

    /// <summary>Every stored key, in no particular order (for state dumps).</summary>
    public IReadOnlyCollection<string> Keys => _entries.Keys;

    /// <summary>File writes completed so far.</summary>
    public int WriteCount { get; private set; }

    /// <summary>Opens (or starts) the store in <paramref name="dataDirectory"/>, creating the directory if needed.</summary>
    public static SettingsStore Open(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        var store = new SettingsStore(Path.GetFullPath(Path.Combine(dataDirectory, FileName)));
        store.Load(Path.GetDirectoryName(store.FilePath!)!);
        return store;
    }

    public static SettingsStore InMemory() => new(null);

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var entry) && entry.Kind == Kind.Int ? entry.Bits : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var entry) && entry.Kind == Kind.Float
            ? BitConverter.Int32BitsToSingle(entry.Bits)
            : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var entry) && entry.Kind == Kind.String ? entry.Text! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, BitConverter.SingleToInt32Bits(value), null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(Kind.String, 0, value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.Remove(key))
        {
            MarkDirty();
        }
    }

    public void DeleteAll()
    {
        if (_entries.Count > 0)
        {
            _entries.Clear();
            MarkDirty();
        }
    }

    /// <summary>Writes unflushed changes now. A failed write keeps them for the next flush.</summary>
    public void Save()
    {
        if (_dirty)
        {
            Flush();
        }
    }

    /// <summary>The engine's per-frame call, with real (unscaled) seconds.</summary>
    public void Tick(double realTimeSeconds)
    {
        _lastTick = realTimeSeconds;
        if (!_dirty)
        {
            return;
        }

        // A change made before the first tick, or a clock that went back, counts from now.
        if (double.IsNaN(_dirtySince) || realTimeSeconds < _dirtySince)
        {
            _dirtySince = realTimeSeconds;
        }

        if (realTimeSeconds - _dirtySince >= _flushInterval && !Flush())
        {
            // Retry after another interval rather than hitting a failing disk every frame.
            _dirtySince = realTimeSeconds;
        }
    }

    /// <summary>Flushes. The store stays usable afterwards, so a late write is not lost silently.</summary>
    public void Dispose() => Save();

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, key, out var existed);
        // Writing the value that is already there (menus do it on every start) costs no disk write.
        if (existed && slot.SameAs(entry))
        {
            return;
        }

        slot = entry;
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (!_dirty)
        {
            _dirty = true;
            _dirtySince = _lastTick;
        }
    }

    private bool Flush()
    {
        if (FilePath is null)
        {
            _dirty = false;
            return true;
        }

        try
        {
            Serialize();
            WriteAtomically(FilePath, TempPath!, _buffer.WrittenSpan);
        }
        catch (Exception e)
        {
            TryDelete(TempPath!);
            if (!_writeFailing)
            {
                _writeFailing = true;
                Log.Warn($"settings: cannot write {FilePath} ({e.Message}); keeping changes in memory and retrying");
            }

            return false;
        }

        if (_writeFailing)
        {
            _writeFailing = false;
            Log.Info($"settings: wrote {FilePath} again");
        }

        _dirty = false;
        _dirtySince = double.NaN;
        WriteCount++;
        return true;
    }

    private void Serialize()
    {
        _buffer.Clear();
        _sortedKeys.Clear();
        foreach (var key in _entries.Keys)
        {
            _sortedKeys.Add(key);
        }

        // A stable order keeps the file diffable by hand.
        _sortedKeys.Sort(StringComparer.Ordinal);

        using var writer = new Utf8JsonWriter(_buffer, WriterOptions);
        writer.WriteStartObject();
        writer.WriteNumber("version", FormatVersion);
        writer.WriteStartObject("entries");
        foreach (var key in _sortedKeys)
        {
            var entry = _entries[key];
            writer.WriteStartObject(key);
            switch (entry.Kind)
            {
                case Kind.Int:
                    writer.WriteNumber("i", entry.Bits);
                    break;
                case Kind.Float:
                    WriteFloat(writer, BitConverter.Int32BitsToSingle(entry.Bits));
                    break;
                default:
                    writer.WriteString("s", entry.Text);
                    break;
            }

            writer.WriteEndObject();
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        // JSON has no NaN or infinities; those go as strings. Finite values are written shortest
        // round-trip, so they read back bit for bit.
        if (float.IsFinite(value))
        {
            writer.WriteNumber("f", value);
        }
        else
        {
            writer.WriteString("f", value.ToString("R", CultureInfo.InvariantCulture));
        }
    }

    private static void WriteAtomically(string path, string tempPath, ReadOnlySpan<byte> bytes)
    {
        // Temp file beside the target, on disk before the rename: a reader (or the next run after
        // a crash) sees either the old complete file or the new one, never a torn one.
        var options = new FileStreamOptions
        {
            Mode = FileMode.Create,
            Access = FileAccess.Write,
            Share = FileShare.None,
        };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var stream = new FileStream(tempPath, options))
        {
            if (!OperatingSystem.IsWindows())
            {
                // A leftover temp file keeps its old mode under FileMode.Create; the rename carries the mode over.
                File.SetUnixFileMode(stream.SafeFileHandle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }

            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        File.Move(tempPath, path, overwrite: true);
    }

    private void Load(string directory)
    {
        var path = FilePath!;
        try
        {
            if (!Directory.Exists(directory))
            {
                if (OperatingSystem.IsWindows())
                {
                    Directory.CreateDirectory(directory);
                }
                else
                {
                    Directory.CreateDirectory(directory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                }
            }
        }
        catch (Exception e)
        {
            Log.Warn($"settings: cannot create the data directory {directory} ({e.Message}); settings stay in memory until it can be written");
            return;
        }

        // Only a crash mid-write leaves one; its content never became the settings.
        TryDelete(TempPath!);

        var problem = Read(path);
        if (problem is not null)
        {
            _entries.Clear();
            SetAside(path, problem);
        }
    }

    /// <summary>Fills the entries from the file; returns what is wrong with it, or null (a missing file is fine).</summary>
    private string? Read(string path)
    {
        if (Directory.Exists(path))
        {
            return "it is a directory";
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e)
        {
            return $"cannot read it: {e.Message}";
        }

        return Parse(bytes);
    }

    private static void SetAside(string path, string problem)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = path + DamagedSuffix + stamp;
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = string.Create(CultureInfo.InvariantCulture, $"{path}{DamagedSuffix}{stamp}-{n}");
        }

        try
        {
            if (Directory.Exists(path))
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside);
            }
        }
        catch (Exception e)
        {
            Log.Warn($"settings: {path} is damaged ({problem}) and could not be moved aside ({e.Message}); starting from defaults, the next save replaces it");
            return;
        }

        Log.Warn($"settings: {path} is damaged ({problem}); moved it to {aside} and started from defaults");
    }

    private string? Parse(ReadOnlyMemory<byte> bytes)
    {
        // Editors on some systems put a byte-order mark first; it is not damage.
        if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            bytes = bytes[3..];
        }

        if (bytes.IsEmpty)
        {
            return "it is empty";
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            return $"not valid JSON: {e.Message}";
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return "the top level is not an object";
            }

            // An unknown version may come from a newer game; keeping it aside keeps its data.
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out var number) || number != FormatVersion)
            {
                return "missing or unknown \"version\"";
            }

            if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            {
                return "missing \"entries\" object";
            }

            foreach (var property in entries.EnumerateObject())
            {
                if (!TryReadEntry(property.Value, out var entry))
                {
                    return $"bad entry \"{property.Name}\"";
                }

                _entries[property.Name] = entry;
            }
        }

        return null;
    }

    private static bool TryReadEntry(JsonElement element, out Entry entry)
    {
        entry = default;
        if (element.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        var count = 0;
        foreach (var property in element.EnumerateObject())
        {
            if (++count > 1)
            {
                return false;
            }

            var value = property.Value;
            switch (property.Name)
            {
                case "i" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i):
                    entry = new Entry(Kind.Int, i, null);
                    break;
                case "f" when TryReadFloat(value, out var f):
                    entry = new Entry(Kind.Float, BitConverter.SingleToInt32Bits(f), null);
                    break;
                case "s" when value.ValueKind == JsonValueKind.String:
                    entry = new Entry(Kind.String, 0, value.GetString());
                    break;
                default:
                    return false;
            }
        }

        return count == 1;
    }

    private static bool TryReadFloat(JsonElement value, out float result)
    {
        result = 0f;
        if (value.ValueKind == JsonValueKind.Number)
        {
            return value.TryGetSingle(out result) && float.IsFinite(result);
        }

        if (value.ValueKind == JsonValueKind.String)
        {
            switch (value.GetString())
            {
                case "NaN":
                    result = float.NaN;
                    return true;
                case "Infinity":
                    result = float.PositiveInfinity;
                    return true;
                case "-Infinity":
                    result = float.NegativeInfinity;
                    return true;
            }
        }

        return false;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception)
        {
            // Something odd in the temp file's place; the next write reports it if it matters.
        }
    }

    private enum Kind : byte
    {
        Int,
        Float,
        String,
    }

    /// <summary>One stored value; floats are kept as their bits so equality and round-trips are exact.</summary>
    private readonly record struct Entry(Kind Kind, int Bits, string? Text)
    {
        public bool SameAs(Entry other) => Kind == other.Kind && Bits == other.Bits && string.Equals(Text, other.Text, StringComparison.Ordinal);
    }
}
