/*
 * Parses one unquoted script word into a ScriptPath, which says what kind of place it names and
 * keeps the source text for display. Parse tries the fixed names first, then the pref: and time.
 * prefixes, and treats the rest as a member path that ParseSegment checks piece by piece. Only
 * Pref paths carry a Key and only Member paths have Segments. Bad syntax throws
 * ScriptParseException with the line number; whether a member or setting exists is not checked
 * here.
 */
using System.Globalization;

namespace Korvane.Platform.Scripting;

public enum ScriptPathKind
{
    /// <summary><c>scene</c>: the active scene's name.</summary>
    Scene,

    /// <summary><c>time.scale</c>, the only time value a script may set.</summary>
    TimeScale,

    /// <summary><c>time.game</c>: game seconds since start.</summary>
    GameTime,

    /// <summary><c>time.real</c>: real seconds since start.</summary>
    RealTime,

    /// <summary><c>time.frame</c>: frames run so far.</summary>
    Frame,

    /// <summary><c>pref:KEY</c>: a stored setting.</summary>
    Pref,

    /// <summary><c>TYPE.member.member…</c> or <c>OBJECT.member…</c>.</summary>
    Member,
}

/// <summary>One step of a member path: a name, optionally followed by an index (<c>items[2]</c>).</summary>
public readonly record struct ScriptPathSegment(string Name, int? Index)
{
    public override string ToString() => Index is int i ? $"{Name}[{i.ToString(CultureInfo.InvariantCulture)}]" : Name;
}

/// <summary>Where a script reads or writes a value.</summary>
public sealed record ScriptPath(ScriptPathKind Kind, string Text, string? Key, IReadOnlyList<ScriptPathSegment> Segments)
{
    public override string ToString() => Text;

    internal static ScriptPath Parse(ScriptToken token, int line)
    {
        if (token.Quoted)
        {
            throw new ScriptParseException(line, $"a path is written without quotes, found {ScriptFormat.Quote(token.Text)}");
        }

        string text = token.Text;
        // Matching is exact and case-sensitive, so "Scene" falls through and becomes a member path
        // with one segment.
        switch (text)
        {
            case "scene":
                return new ScriptPath(ScriptPathKind.Scene, text, null, []);
            case "time.scale":
                return new ScriptPath(ScriptPathKind.TimeScale, text, null, []);
            case "time.game":
                return new ScriptPath(ScriptPathKind.GameTime, text, null, []);
            case "time.real":
                return new ScriptPath(ScriptPathKind.RealTime, text, null, []);
            case "time.frame":
                return new ScriptPath(ScriptPathKind.Frame, text, null, []);
        }

        // Everything after the prefix is the key, unsplit and unchecked: pref:audio.volume gives
        // the key "audio.volume".
        if (text.StartsWith("pref:", StringComparison.Ordinal))
        {
            string key = text["pref:".Length..];
            if (key.Length == 0)
            {
                throw new ScriptParseException(line, "pref: needs a key, as in pref:CurrentLevel");
            }

            return new ScriptPath(ScriptPathKind.Pref, text, key, []);
        }

        // Must follow the switch, which has already returned for the known time values; otherwise
        // a misspelling such as time.scael would pass as a member path.
        if (text.StartsWith("time.", StringComparison.Ordinal))
        {
            throw new ScriptParseException(line, $"unknown time value '{text}' (time.scale, time.game, time.real or time.frame)");
        }

        var segments = new List<ScriptPathSegment>();
        // Split keeps empty parts, so "a..b" or a trailing dot reaches ParseSegment as an empty
        // name and is rejected there.
        foreach (string part in text.Split('.'))
        {
            segments.Add(ParseSegment(part, text, line));
        }

        return new ScriptPath(ScriptPathKind.Member, text, null, segments);
    }

    private static ScriptPathSegment ParseSegment(string part, string path, int line)
    {
        string name = part;
        int? index = null;
        int open = part.IndexOf('[', StringComparison.Ordinal);
        if (open >= 0)
        {
            // For "items[2]", open is 5 and the length 8, so one character from position 6 is
            // parsed. Testing the closing bracket first keeps the slice length from going negative
            // on "items[". NumberStyles.None refuses signs and spaces, so an index is never
            // negative, and "a[1][2]" fails because "1][2" is no number.
            if (!part.EndsWith(']') || !int.TryParse(part.AsSpan(open + 1, part.Length - open - 2), NumberStyles.None, CultureInfo.InvariantCulture, out int i))
            {
                throw new ScriptParseException(line, $"bad index in '{path}' (write name[0])");
            }

            name = part[..open];
            index = i;
        }

        if (name.Length == 0)
        {
            throw new ScriptParseException(line, $"'{path}' has an empty name in it");
        }

        // Also catches a stray ']' with no opening bracket. Digits and '-' are allowed anywhere,
        // so "3.5" parses as a path with the names 3 and 5.
        foreach (char c in name)
        {
            if (!(char.IsLetterOrDigit(c) || c is '_' or '-' or '$' or '@'))
            {
                throw new ScriptParseException(line, $"'{path}' has the character '{c}', which no name in a path may hold");
            }
        }

        return new ScriptPathSegment(name, index);
    }
}
