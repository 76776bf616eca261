/*
 * Breaks one script line into ScriptTokens in a single left-to-right pass, with i always at the
 * next unread character. Each round skips a space, stops at a comment, or reads one quoted or bare
 * word. Quoted tells later parsing that "true" in quotes is a string rather than a bool. Malformed
 * strings throw ScriptParseException, and a blank or comment-only line gives an empty list.
 */
using System.Text;

namespace Korvane.Platform.Scripting;

/// <summary>One word of a script line; a quoted word keeps its spaces and loses its quotes.</summary>
internal readonly record struct ScriptToken(string Text, bool Quoted)
{
    /// <summary>Splits a line into words; <c>#</c> outside quotes starts a comment.</summary>
    public static List<ScriptToken> Split(string line, int lineNumber)
    {
        var tokens = new List<ScriptToken>();
        int i = 0;
        while (i < line.Length)
        {
            char c = line[i];
            if (char.IsWhiteSpace(c))
            {
                i++;
                continue;
            }

            if (c == '#')
            {
                break;
            }

            if (c == '"')
            {
                var sb = new StringBuilder();
                // start keeps the zero-based position of the opening quote for the error message,
                // while i moves past it.
                int start = i++;
                bool closed = false;
                while (i < line.Length)
                {
                    char d = line[i++];
                    if (d == '"')
                    {
                        closed = true;
                        break;
                    }

                    // A backslash that is the last character has nothing to escape; it is added as
                    // is, and the string is then reported as unclosed.
                    if (d == '\\' && i < line.Length)
                    {
                        char e = line[i++];
                        sb.Append(e switch
                        {
                            'n' => '\n',
                            't' => '\t',
                            '"' or '\\' => e,
                            _ => throw new ScriptParseException(lineNumber, $"unknown escape '\\{e}' in a string (use \\\" \\\\ \\n or \\t)"),
                        });
                        continue;
                    }

                    sb.Append(d);
                }

                if (!closed)
                {
                    throw new ScriptParseException(lineNumber, $"the string that starts at column {start + 1} has no closing quote");
                }

                // i is now just past the closing quote, which equals that quote's one-based
                // column. "a"b is refused, but a comment may follow directly.
                if (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#')
                {
                    throw new ScriptParseException(lineNumber, $"a space must follow the string that ends at column {i}");
                }

                tokens.Add(new ScriptToken(sb.ToString(), Quoted: true));
                continue;
            }

            int begin = i;
            // The first character is already known not to be a space, '#' or quote, so a bare word
            // is never empty. '#' ends a word even without a space: wait#x gives "wait".
            while (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#')
            {
                // A quote may only open a word, so name="x" is an error instead of being split in
                // two.
                if (line[i] == '"')
                {
                    throw new ScriptParseException(lineNumber, $"unexpected quote at column {i + 1} (a string is a whole word in double quotes)");
                }

                i++;
            }

            tokens.Add(new ScriptToken(line[begin..i], Quoted: false));
        }

        return tokens;
    }
}
