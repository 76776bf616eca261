using Korvane.Platform.Ui;

namespace Korvane.Game.Core;

/// <summary>Appends one character to a label without making a string (the typers run every few frames).</summary>
internal static class TextTyping
{
    [ThreadStatic]
    private static char[]? _buffer;

    public static void Append(Text label, char c)
    {
        ReadOnlySpan<char> current = label.Chars;
        int needed = current.Length + 1;
        if (_buffer is null || _buffer.Length < needed)
        {
            _buffer = new char[Math.Max(256, needed * 2)];
        }

        current.CopyTo(_buffer);
        _buffer[current.Length] = c;
        label.SetText(_buffer.AsSpan(0, needed));
    }
}
