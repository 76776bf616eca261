/*
 * Turns runtime values into message text that follows script spelling where there is one. Value
 * picks the form by runtime type and hands numbers to Number and strings to Quote, which
 * ScriptLiteral also uses to print itself.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Scripting;

/// <summary>How values read in a script are shown in messages.</summary>
internal static class ScriptFormat
{
    public static string Number(double value)
    {
        // Invariant culture keeps the decimal point a dot. 3 gives "3" and becomes "3.0", while
        // 1E+20 and NaN are caught by 'E' and 'N'; Infinity has neither capital, hence its
        // separate test.
        string s = value.ToString("R", CultureInfo.InvariantCulture);
        // A float that happens to be whole still reads as a float.
        return s.AsSpan().IndexOfAny('.', 'E', 'N') >= 0 || s.Contains("Infinity", StringComparison.Ordinal) ? s : s + ".0";
    }

    /// <summary>
    /// Escapes the same four characters that ScriptToken.Split unescapes, so the two must change
    /// together.
    /// </summary>
    public static string Quote(string text)
    {
        var sb = new StringBuilder(text.Length + 2).Append('"');
        foreach (char c in text)
        {
            sb.Append(c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                '\n' => "\\n",
                '\t' => "\\t",
                _ => c.ToString(),
            });
        }

        return sb.Append('"').ToString();
    }

    /// <summary>
    /// Arm order matters: destroyed objects must be tested before live ones, and float and double
    /// before IFormattable, or whole numbers would lose their ".0".
    /// </summary>
    public static string Value(object? value) => value switch
    {
        null => "null",
        GameObject o when !o.Exists() => $"a destroyed object '{o.Name}'",
        GameObject o => $"object '{o.Name}'",
        Component c when !c.Exists() => $"a destroyed {c.GetType().Name}",
        Component c => $"{c.GetType().Name} on '{c.Name}'",
        string s => Quote(s),
        bool b => b ? "true" : "false",
        float f => Number(f),
        double d => Number(d),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        ICollection c => $"{value.GetType().Name} with {c.Count} items",
        _ => value.ToString() ?? value.GetType().Name,
    };
}
