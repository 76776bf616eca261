/*
 * Carries script literals into .NET types and tests .NET values against literals, keeping no state
 * between calls. TryConvert picks a conversion from the pair of literal kind and target type, and
 * reports a mismatch through a false return and its error text. Holds works the other way: it
 * takes the found value as it is, compares by the kind of the literal, and hands numbers and
 * strings to Order, which applies the operator. A false from Holds can mean that the comparison
 * failed or that it could not be made, so a caller has to look at problem to tell the two apart.
 */
using System.Globalization;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Scripting;

/// <summary>Turns script literals into values of a field's type, and compares found values with literals.</summary>
internal static class ScriptValues
{
    /// <summary>Floats are equal when they differ by at most this.</summary>
    public const double FloatTolerance = 1e-4;

    /// <summary>
    /// On a false return value is null and error says why; on true error stays empty. A null value
    /// with a true return is a valid result, because a null literal converts to a reference type or
    /// a nullable one.
    /// </summary>
    public static bool TryConvert(ScriptLiteral literal, Type target, out object? value, out string error)
    {
        value = null;
        error = string.Empty;
        // For an int? the tests below run on int, while target keeps the nullable type for the
        // null check.
        Type? underlying = Nullable.GetUnderlyingType(target);
        Type type = underlying ?? target;

        if (literal.Kind == ScriptLiteralKind.Null)
        {
            if (!target.IsValueType || underlying is not null)
            {
                return true;
            }

            error = $"a {Name(target)} cannot be null";
            return false;
        }

        if (type == typeof(object))
        {
            value = literal.Kind switch
            {
                ScriptLiteralKind.Int => literal.Integer is >= int.MinValue and <= int.MaxValue ? (int)literal.Integer : literal.Integer,
                ScriptLiteralKind.Float => (float)literal.Number,
                _ => literal.Value,
            };
            return true;
        }

        switch (literal.Kind)
        {
            case ScriptLiteralKind.Bool when type == typeof(bool):
                value = literal.Flag;
                return true;
            // Enums come before the numeric case because Type.GetTypeCode gives an enum the code
            // of its underlying type: IsNumeric would accept it, and Convert.ChangeType cannot
            // turn a long into an enum. A number without a named member is accepted here.
            case ScriptLiteralKind.Int when type.IsEnum:
                value = Enum.ToObject(type, literal.Integer);
                return true;
            // Whole literals also fill float, double and decimal targets. A narrow type can
            // overflow, so 300 for a byte ends in the error below instead of an exception.
            case ScriptLiteralKind.Int when IsNumeric(type):
                try
                {
                    value = Convert.ChangeType(literal.Integer, type, CultureInfo.InvariantCulture);
                    return true;
                }
                catch (OverflowException)
                {
                    error = $"{literal} does not fit in a {Name(type)}";
                    return false;
                }

            case ScriptLiteralKind.Float when type == typeof(float) || type == typeof(double) || type == typeof(decimal):
                value = Convert.ChangeType(literal.Number, type, CultureInfo.InvariantCulture);
                return true;
            // Integer and enum targets end up here. The fraction is not dropped silently: 2.7 for
            // an int fails, and the message suggests 2.
            case ScriptLiteralKind.Float when IsNumeric(type):
                error = $"a {Name(type)} takes a whole number such as {Math.Truncate(literal.Number).ToString(CultureInfo.InvariantCulture)}, not {literal}";
                return false;
            case ScriptLiteralKind.String when type == typeof(string):
                value = literal.Text;
                return true;
            case ScriptLiteralKind.String when type.IsEnum:
                // TryParse also takes digits and comma-separated names, so IsDefined then turns
                // down a result that matches no named member.
                if (Enum.TryParse(type, literal.Text, ignoreCase: false, out object? parsed) && Enum.IsDefined(type, parsed))
                {
                    value = parsed;
                    return true;
                }

                error = $"{literal} is not one of {string.Join(", ", Enum.GetNames(type))}";
                return false;
            case ScriptLiteralKind.String when type == typeof(char) && literal.Text!.Length == 1:
                value = literal.Text[0];
                return true;
        }

        error = $"a {Name(target)} cannot take {literal}";
        return false;
    }

    /// <summary>
    /// Whether <paramref name="found"/> OP <paramref name="expected"/> holds. Numbers compare as numbers
    /// (floats equal within <see cref="FloatTolerance"/>), strings ordinally, enums by name or number;
    /// a destroyed object counts as null. <paramref name="problem"/> explains values that cannot be compared.
    /// </summary>
    public static bool Holds(object? found, CompareOp op, ScriptLiteral expected, out string? problem)
    {
        problem = null;
        if (found is GameObject o && !o.Exists())
        {
            found = null;
        }
        else if (found is Component c && !c.Exists())
        {
            found = null;
        }

        bool ordering = op is not (CompareOp.Equal or CompareOp.NotEqual);
        if (expected.Kind == ScriptLiteralKind.Null || found is null)
        {
            if (ordering)
            {
                problem = "null cannot be ordered";
                return false;
            }

            if (found is not null && expected.Kind == ScriptLiteralKind.Null)
            {
                return op == CompareOp.NotEqual;
            }

            // From here found is null, so only the literal matters: null == null holds, null == 5
            // does not, and null != 5 does.
            return (expected.Kind == ScriptLiteralKind.Null) == (op == CompareOp.Equal);
        }

        switch (expected.Kind)
        {
            case ScriptLiteralKind.Bool:
                if (found is not bool b)
                {
                    problem = $"it is a {Name(found.GetType())}, not a bool";
                    return false;
                }

                if (ordering)
                {
                    problem = "bools cannot be ordered";
                    return false;
                }

                return (b == expected.Flag) == (op == CompareOp.Equal);

            case ScriptLiteralKind.Int or ScriptLiteralKind.Float:
                if (!TryNumber(found, out double value, out bool floating))
                {
                    problem = $"it is a {Name(found.GetType())}, not a number";
                    return false;
                }

                floating |= expected.Kind == ScriptLiteralKind.Float;
                double want = expected.Number;
                // One floating side is enough to bring in the tolerance: an int 5 equals the
                // literal 5.00005, which is 0.00005 away. Without a floating side the two must
                // match exactly.
                bool equal = floating ? Math.Abs(value - want) <= FloatTolerance : value == want;
                return Order(op, equal, value < want);

            default:
                string? text = found switch
                {
                    string s => s,
                    Enum e => e.ToString(),
                    char ch => ch.ToString(),
                    _ => null,
                };
                if (text is null)
                {
                    problem = $"it is a {Name(found.GetType())}, not a string";
                    return false;
                }

                // Ordering goes by character code, so "Zebra" is less than "apple". An enum takes
                // part by its name here, not by its number.
                int cmp = string.CompareOrdinal(text, expected.Text);
                return Order(op, cmp == 0, cmp < 0);
        }
    }

    public static string Name(Type type) => type switch
    {
        _ when type == typeof(int) => "int",
        _ when type == typeof(float) => "float",
        _ when type == typeof(double) => "double",
        _ when type == typeof(bool) => "bool",
        _ when type == typeof(string) => "string",
        _ when type == typeof(long) => "long",
        _ => type.Name,
    };

    /// <summary>
    /// Equality outranks less, so the tolerance counts for the ordering operators too: 0.99995
    /// against 1.0 is equal, which makes Less false even though less is true, and LessOrEqual true.
    /// The last arm serves greater-or-equal.
    /// </summary>
    private static bool Order(CompareOp op, bool equal, bool less) => op switch
    {
        CompareOp.Equal => equal,
        CompareOp.NotEqual => !equal,
        CompareOp.Less => !equal && less,
        CompareOp.LessOrEqual => equal || less,
        CompareOp.Greater => !equal && !less,
        _ => equal || !less,
    };

    private static bool TryNumber(object found, out double value, out bool floating)
    {
        // Taken from the runtime type alone, so for an integer or enum the literal decides whether
        // the tolerance applies.
        floating = found is float or double or decimal;
        switch (found)
        {
            case Enum e:
                value = Convert.ToDouble(e, CultureInfo.InvariantCulture);
                return true;
            case bool or char or string:
                value = 0;
                return false;
            case IConvertible when IsNumeric(found.GetType()):
                value = Convert.ToDouble(found, CultureInfo.InvariantCulture);
                return true;
            default:
                value = 0;
                return false;
        }
    }

    /// <summary>
    /// Bool, char and string have type codes of their own and fall outside. An enum reports the
    /// code of its underlying type and so passes.
    /// </summary>
    private static bool IsNumeric(Type t) => Type.GetTypeCode(t) is TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16
        or TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64 or TypeCode.Single or TypeCode.Double or TypeCode.Decimal;
}
