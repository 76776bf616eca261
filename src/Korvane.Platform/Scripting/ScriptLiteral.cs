using System.Globalization;

namespace Korvane.Platform.Scripting;

public enum ScriptLiteralKind
{
    Null,
    Bool,
    Int,
    Float,
    String,
}

/// <summary>
/// A value written in a script. Its kind comes from how it is written: <c>3</c> is an int,
/// <c>3.0</c> a float, <c>"x"</c> a string, <c>true</c>/<c>false</c> a bool, <c>null</c> nothing.
/// </summary>
public readonly record struct ScriptLiteral(ScriptLiteralKind Kind, long Integer, double Number, string? Text, bool Flag)
{
    /// <summary>
    /// The largest size a written number may have: every number the game keeps is an int or a
    /// 32-bit float, and a bigger one would turn infinite there.
    /// </summary>
    public const double MaxMagnitude = float.MaxValue;

    public static ScriptLiteral Null => new(ScriptLiteralKind.Null, 0, 0, null, false);

    public static ScriptLiteral Of(bool value) => new(ScriptLiteralKind.Bool, 0, 0, null, value);

    public static ScriptLiteral Of(long value) => new(ScriptLiteralKind.Int, value, value, null, false);

    public static ScriptLiteral Of(double value) => new(ScriptLiteralKind.Float, 0, value, null, false);

    public static ScriptLiteral Of(string value) => new(ScriptLiteralKind.String, 0, 0, value, false);

    public bool IsNumber => Kind is ScriptLiteralKind.Int or ScriptLiteralKind.Float;

    /// <summary>The literal as a plain value: long, double, string, bool or null.</summary>
    public object? Value => Kind switch
    {
        ScriptLiteralKind.Bool => Flag,
        ScriptLiteralKind.Int => Integer,
        ScriptLiteralKind.Float => Number,
        ScriptLiteralKind.String => Text,
        _ => null,
    };

    public override string ToString() => Kind switch
    {
        ScriptLiteralKind.Bool => Flag ? "true" : "false",
        ScriptLiteralKind.Int => Integer.ToString(CultureInfo.InvariantCulture),
        ScriptLiteralKind.Float => ScriptFormat.Number(Number),
        ScriptLiteralKind.String => ScriptFormat.Quote(Text!),
        _ => "null",
    };

    internal static bool TryParse(ScriptToken token, out ScriptLiteral literal) => TryParse(token, out literal, out _);

    /// <summary>As <see cref="TryParse(ScriptToken, out ScriptLiteral)"/>; <paramref name="outOfRange"/> tells a number too big (or infinite) from something that is no value.</summary>
    internal static bool TryParse(ScriptToken token, out ScriptLiteral literal, out bool outOfRange)
    {
        outOfRange = false;
        if (token.Quoted)
        {
            literal = Of(token.Text);
            return true;
        }

        string t = token.Text;
        switch (t)
        {
            case "true":
                literal = Of(true);
                return true;
            case "false":
                literal = Of(false);
                return true;
            case "null":
                literal = Null;
                return true;
        }

        bool looksFloat = t.AsSpan().IndexOfAny('.', 'e', 'E') >= 0;
        if (!looksFloat && long.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long whole))
        {
            literal = Of(whole);
            return true;
        }

        if (looksFloat && t.Length > 0 && (char.IsAsciiDigit(t[0]) || t[0] is '-' or '+' or '.')
            && double.TryParse(t, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out double number))
        {
            if (!double.IsFinite(number) || Math.Abs(number) > MaxMagnitude)
            {
                outOfRange = true;
                literal = default;
                return false;
            }

            literal = Of(number);
            return true;
        }

        literal = default;
        return false;
    }
}
