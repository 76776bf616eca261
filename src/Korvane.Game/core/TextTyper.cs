using System.Collections;
using Korvane.Platform.Audio;
using Korvane.Platform.Timing;
using Korvane.Platform.Ui;

namespace Korvane.Game.Core;

/// <summary>
/// The game's one typewriter: the mission box, the story of the cut scene and the tutorial notes
/// type their text with it, one character at a time on game time (a paused game stops typing),
/// each with an optional click. Appending makes no string, so a long text types without garbage.
/// </summary>
internal static class TextTyper
{
    [ThreadStatic]
    private static char[]? _buffer;

    /// <summary>
    /// Waits <paramref name="firstWait"/>, then types <paramref name="text"/> onto the end of
    /// <paramref name="label"/>, <paramref name="charWait"/> apart, playing <paramref name="click"/>
    /// before each character. The sequence ends with the last character.
    /// </summary>
    public static IEnumerator Type(Text? label, string text, WaitForSeconds firstWait, WaitForSeconds charWait, AudioSource? click)
    {
        yield return firstWait;
        for (int i = 0; i < text.Length; i++)
        {
            if (i > 0)
            {
                yield return charWait;
            }

            click?.Play();
            if (label is not null)
            {
                Append(label, text[i]);
            }
        }
    }

    /// <summary>Appends one character to a label without making a string.</summary>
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
