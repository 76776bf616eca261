using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Files;

namespace Korvane.Platform.Settings;

/// <summary>
/// The persistent key–value store of ints, floats and strings that outlives scenes and runs.
/// Keys are case-sensitive and hold one type at a time: reading a key as another type than it
/// was stored with yields the default. Changes stay in memory until a flush: <see cref="Save"/>,
/// <see cref="Dispose"/>, or <see cref="Tick"/> once <see cref="FlushInterval"/> has passed
/// since the first unflushed change. Nothing here throws to the game for a bad or unwritable
/// file; it logs a warning and carries on with the values in memory (<see cref="SaveProblem"/>
/// says why while writing fails). Main thread only.
/// <para>What is stored can always be read back: floats are finite and at most
/// <see cref="MaxFloatMagnitude"/> in size, texts and keys valid Unicode; anything else is refused
/// when set. On reading, a file that is not the store's format at all is moved aside whole
/// (the game starts from defaults); a well-formed file with a few numbers out of range loses just
/// those entries, keeping the rest of the player's progress, and a copy of it as found is kept.</para>
/// </summary>
public sealed class SettingsStore : IDisposable
{
    public const string FileName = "settings.json";

    /// <summary>
    /// The largest size a stored float may have. Every stored quantity (coins, a sensitivity)
    /// then converts to a whole int, and so does the sum of two; beyond it a value is a runaway or
    /// a hand edit, never progress.
    /// </summary>
    public const float MaxFloatMagnitude = 1e9f;

    /// <summary>The largest settings file read or written; real ones hold a few kilobytes.</summary>
    public const int MaxFileBytes = 16 << 20;

    private const int FormatVersion = 1;
    private const string TempSuffix = ".tmp";
    private const string DamagedSuffix = ".damaged-";
    private const string InTheWaySuffix = ".in-the-way-";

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

    /// <summary>Why the last write failed, while the settings cannot be written; null once a write works.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Changes that are not in the file yet (always false for a store in memory).</summary>
    public bool HasUnsavedChanges => _dirty && FilePath is not null;

    /// <summary>Whether <paramref name="value"/> may be stored: finite and no larger than <see cref="MaxFloatMagnitude"/>.</summary>
    public static bool IsStorable(float value) => MathF.Abs(value) <= MaxFloatMagnitude;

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

    /// <exception cref="ArgumentOutOfRangeException">The value is not finite or larger than <see cref="MaxFloatMagnitude"/>; nothing changes.</exception>
    public void SetFloat(string key, float value)
    {
        if (!IsStorable(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"Stored floats are finite and within ±{MaxFloatMagnitude:#,0}; \"{key}\" keeps its value.");
        }

        Set(key, new Entry(Kind.Float, BitConverter.SingleToInt32Bits(value), null));
    }

    /// <exception cref="ArgumentException">The text holds a lone surrogate, which no file can hold; nothing changes.</exception>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (LoneSurrogateAt(value) is int at)
        {
            throw new ArgumentException($"The text for \"{key}\" is not valid Unicode (a lone surrogate at {at}); it keeps its value.", nameof(value));
        }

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

        // Keys already there were checked when they came.
        if (!existed && LoneSurrogateAt(key) is int at)
        {
            _entries.Remove(key);
            throw new ArgumentException($"The key is not valid Unicode (a lone surrogate at {at}).", nameof(key));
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
            if (_buffer.WrittenCount > MaxFileBytes)
            {
                // The next start would refuse to read it; the last file that fits stays.
                throw new IOException($"the settings have grown to {_buffer.WrittenCount} bytes, past the {MaxFileBytes} a settings file may hold");
            }

            ClearTempPath();
            ClearTargetPath();
            WriteAtomically(FilePath, TempPath!, _buffer.WrittenSpan);
        }
        catch (Exception e)
        {
            TryDelete(TempPath!);
            SaveProblem = e.Message;
            if (!_writeFailing)
            {
                _writeFailing = true;
                Log.Warn($"settings: cannot write {FilePath} ({e.Message}); keeping changes in memory and retrying — progress made now is lost if the game ends before a write works");
            }

            return false;
        }

        SaveProblem = null;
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

    // Only storable values get here. They are written shortest round-trip, so they read back bit for bit.
    private static void WriteFloat(Utf8JsonWriter writer, float value) => writer.WriteNumber("f", value);

    private static void WriteAtomically(string path, string tempPath, ReadOnlySpan<byte> bytes)
    {
        // Temp file beside the target, on disk before the rename: a reader (or the next run after
        // a crash) sees either the old complete file or the new one, never a torn one. The temp
        // file is always new (the way was cleared), so nothing at its path is written through.
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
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
                // The umask may have taken more off; the rename carries the mode over.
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
            PrivateDirectory.Create(directory);
        }
        catch (Exception e)
        {
            Log.Warn($"settings: cannot create the data directory {directory} ({e.Message}); settings stay in memory until it can be written");
            return;
        }

        try
        {
            // Only a crash mid-write leaves a file there; its content never became the settings.
            ClearTempPath();
        }
        catch (Exception)
        {
            // Whatever stays in the way is dealt with, or reported, by the first write.
        }

        var dropped = new List<string>();
        string? problem;
        try
        {
            problem = Read(path, dropped);
        }
        catch (Exception e)
        {
            // Whatever is wrong inside the file, the game starts.
            problem = $"cannot be read: {e.Message}";
        }

        if (problem is not null)
        {
            _entries.Clear();
            SetAside(path, problem);
        }
        else if (dropped.Count > 0)
        {
            KeepWithout(path, dropped);
        }
    }

    /// <summary>
    /// Fills the entries from the file; returns what makes the whole file unusable, or null (a
    /// missing file is fine). Entries whose numbers are out of range are left out and named in <paramref name="dropped"/>.
    /// </summary>
    private string? Read(string path, List<string> dropped)
    {
        if (Directory.Exists(path))
        {
            return "it is a directory";
        }

        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e)
        {
            return $"cannot read it: {e.Message}";
        }

        return Parse(bytes, dropped);
    }

    private static void SetAside(string path, string problem)
    {
        var aside = AsideName(path, DamagedSuffix);
        try
        {
            if (FileKinds.Of(path, followLinks: false) == FileKind.Directory)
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

    /// <summary>Keeps a copy of the file as found beside it, then writes it again without the dropped entries.</summary>
    private void KeepWithout(string path, List<string> dropped)
    {
        // A hand edit gone wrong may touch thousands; the log line names a few.
        var what = dropped.Count <= 5 ? string.Join(", ", dropped) : $"{string.Join(", ", dropped.Take(5))} and {dropped.Count - 5} more";
        var aside = AsideName(path, DamagedSuffix);
        try
        {
            File.Copy(path, aside);
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(aside, PrivateFile.Mode);
            }
        }
        catch (Exception e)
        {
            // Without a copy the file stays as it is, so nothing is lost; the values are left out in memory.
            Log.Warn($"settings: {path} holds values out of range ({what}); left them out and kept the other {_entries.Count} settings, but could not keep a copy ({e.Message})");
            return;
        }

        Log.Warn($"settings: {path} held values out of range ({what}); left them out, kept the other {_entries.Count} settings, and kept the file as found in {aside}");
        MarkDirty();
        Flush();
    }

    private static string AsideName(string path, string suffix)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = path + suffix + stamp;
        for (var n = 2; FileKinds.Of(aside) != FileKind.Missing; n++)
        {
            aside = string.Create(CultureInfo.InvariantCulture, $"{path}{suffix}{stamp}-{n}");
        }

        return aside;
    }

    /// <summary>Only the store writes at its temp path, so whatever stands there is a leftover or an accident: it goes.</summary>
    private void ClearTempPath()
    {
        var temp = TempPath!;
        var kind = FileKinds.Of(temp, followLinks: false);
        switch (kind)
        {
            case FileKind.Missing:
                return;
            case FileKind.Directory when Directory.EnumerateFileSystemEntries(temp).Any():
                // Someone's files may be in it; keep them.
                var aside = AsideName(temp, InTheWaySuffix);
                Directory.Move(temp, aside);
                Log.Warn($"settings: a directory with files in it stood at {temp}, where the settings are written; moved it to {aside}");
                return;
            case FileKind.Directory:
                Directory.Delete(temp);
                Log.Info($"settings: removed an empty directory that stood at {temp}, where the settings are written");
                return;
            default:
                // A leftover file, or a link, pipe or device node: removing the name touches nothing else.
                File.Delete(temp);
                if (kind != FileKind.Regular)
                {
                    Log.Info($"settings: removed {kind.Describe()} that stood at {temp}, where the settings are written");
                }

                return;
        }
    }

    /// <summary>A file, link or pipe at the settings' path is simply replaced by the rename; a directory is not.</summary>
    private void ClearTargetPath()
    {
        var path = FilePath!;
        if (FileKinds.Of(path, followLinks: false) != FileKind.Directory)
        {
            return;
        }

        var aside = AsideName(path, InTheWaySuffix);
        Directory.Move(path, aside);
        Log.Warn($"settings: a directory stood at {path}; moved it to {aside} to write the settings there");
    }

    private string? Parse(ReadOnlyMemory<byte> bytes, List<string> dropped)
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

        // Checked up front: the JSON reader only finds bad bytes inside a string when the string is read.
        if (InvalidUtf8At(bytes.Span) is int bad)
        {
            return $"it is not UTF-8 text (an invalid byte sequence at byte {bad})";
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

            try
            {
                foreach (var property in entries.EnumerateObject())
                {
                    var name = property.Name;
                    switch (ReadEntry(property.Value, out var entry))
                    {
                        case EntryState.Good:
                            _entries[name] = entry;
                            break;
                        case EntryState.OutOfRange:
                            dropped.Add($"\"{name}\" = {property.Value.GetRawText()}");
                            break;
                        default:
                            return $"bad entry \"{name}\"";
                    }
                }
            }
            catch (InvalidOperationException)
            {
                // What the reader throws for a \u escape that is half of a surrogate pair.
                return "a key or text in it is not valid Unicode (a lone surrogate escape such as \\ud800)";
            }
        }

        return null;
    }

    private static EntryState ReadEntry(JsonElement element, out Entry entry)
    {
        entry = default;
        if (element.ValueKind != JsonValueKind.Object)
        {
            return EntryState.Bad;
        }

        var count = 0;
        var state = EntryState.Bad;
        foreach (var property in element.EnumerateObject())
        {
            if (++count > 1)
            {
                return EntryState.Bad;
            }

            var value = property.Value;
            switch (property.Name)
            {
                case "i" when value.ValueKind == JsonValueKind.Number:
                    state = value.TryGetInt32(out var i) ? EntryState.Good : EntryState.OutOfRange;
                    entry = new Entry(Kind.Int, i, null);
                    break;
                case "f" when value.ValueKind == JsonValueKind.Number:
                    state = value.TryGetSingle(out var f) && IsStorable(f) ? EntryState.Good : EntryState.OutOfRange;
                    entry = new Entry(Kind.Float, BitConverter.SingleToInt32Bits(f), null);
                    break;
                case "f" when value.ValueKind == JsonValueKind.String && value.GetString() is "NaN" or "Infinity" or "-Infinity":
                    // Earlier versions of the game wrote these; no game quantity can be one.
                    state = EntryState.OutOfRange;
                    break;
                case "s" when value.ValueKind == JsonValueKind.String:
                    state = EntryState.Good;
                    entry = new Entry(Kind.String, 0, value.GetString());
                    break;
                default:
                    return EntryState.Bad;
            }
        }

        return count == 1 ? state : EntryState.Bad;
    }

    private static int? InvalidUtf8At(ReadOnlySpan<byte> bytes)
    {
        if (System.Text.Unicode.Utf8.IsValid(bytes))
        {
            return null;
        }

        var at = 0;
        while (at < bytes.Length && Rune.DecodeFromUtf8(bytes[at..], out _, out var used) == OperationStatus.Done)
        {
            at += used;
        }

        return at;
    }

    private static int? LoneSurrogateAt(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return i;
            }
        }

        return null;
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

    private enum EntryState
    {
        Good,
        OutOfRange,
        Bad,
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
