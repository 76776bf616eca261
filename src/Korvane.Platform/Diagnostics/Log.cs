using System.Globalization;
using System.Text;
using Korvane.Platform.Files;

namespace Korvane.Platform.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The process-wide diagnostic log: one line per entry, to the log file when one is open and to
/// standard error for warnings and errors. An entry with an exception keeps its stack trace in the
/// file; the terminal gets one line naming the exception and where the trace is. Lines are free
/// text; nothing parses them.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static string? _filePath;
    private static Action<LogLevel, string>? _sinks;

    /// <summary>When false, warnings and errors are not echoed to standard error (the tests' own output stays readable).</summary>
    public static bool EchoToStandardError { get; set; } = true;

    /// <summary>
    /// Opens (appending) the log file, readable by the user only; a symbolic link standing at the
    /// path is replaced, not followed (see <see cref="PrivateFile"/>). A failure to open it is
    /// reported once and logging goes on without it.
    /// </summary>
    public static void OpenFile(string path)
    {
        FileRepair repair = default;
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            _filePath = null;
            try
            {
                FileStream stream = PrivateFile.OpenAppend(path, out repair);
                _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
                _filePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"korvane: cannot open log file {path}: {e.Message}");
            }
        }

        if (repair.Describe(path) is string note)
        {
            Write(repair.ReplacedLinkTo is null ? LogLevel.Info : LogLevel.Warning, $"log: {note}");
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            _filePath = null;
        }
    }

    /// <summary>Adds a listener that sees every line (tests capture warnings this way).</summary>
    public static void AddSink(Action<LogLevel, string> sink)
    {
        lock (Gate)
        {
            _sinks += sink;
        }
    }

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (Gate)
        {
            _sinks -= sink;
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warn(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An error with the exception behind it: its trace goes to the file, one line to the terminal.</summary>
    public static void Error(string message, Exception exception) => Write(LogLevel.Error, message, exception);

    public static void Write(LogLevel level, string message) => Write(level, message, null);

    public static void Write(LogLevel level, string message, Exception? exception)
    {
        string full = exception is null ? message : $"{message}: {exception}";
        Action<LogLevel, string>? sinks;
        string? filePath;
        lock (Gate)
        {
            sinks = _sinks;
            filePath = _filePath;
            if (_file is not null)
            {
                try
                {
                    _file.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {Label(level)} {full}"));
                }
                catch (IOException)
                {
                    // A full disk must not stop the game; the line is lost, the game goes on.
                }
            }
        }

        if (level != LogLevel.Info && EchoToStandardError)
        {
            string line = exception is null ? message : $"{message}: {Summary(exception)}{(filePath is null ? "" : $" (trace in {filePath})")}";
            Console.Error.WriteLine($"korvane: {Label(level).ToLowerInvariant()}: {line}");
        }

        sinks?.Invoke(level, full);
    }

    /// <summary>The exception in one line: its type and the first line of its message, past reflection's wrapper.</summary>
    private static string Summary(Exception e)
    {
        while (e is System.Reflection.TargetInvocationException { InnerException: { } inner })
        {
            e = inner;
        }

        string text = e.Message;
        int newline = text.IndexOfAny(['\r', '\n']);
        return $"{e.GetType().Name}: {(newline < 0 ? text : text[..newline])}";
    }

    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        _ => "INFO",
    };
}
