namespace Korvane.Platform.Scripting;

/// <summary>Names close to a mistyped one, for error messages that say what was meant.</summary>
internal static class ScriptNames
{
    /// <summary>The candidates within a few typing slips of <paramref name="wanted"/> (case ignored), nearest first.</summary>
    public static string[] Close(string wanted, IEnumerable<string> candidates, int max = 4)
    {
        int allowed = Math.Max(2, wanted.Length / 3);
        return candidates
            .Distinct(StringComparer.Ordinal)
            .Select(c => (Name: c, Distance: Distance(wanted.ToLowerInvariant(), c.ToLowerInvariant())))
            .Where(c => c.Distance <= allowed || c.Name.Contains(wanted, StringComparison.OrdinalIgnoreCase))
            .OrderBy(c => c.Distance)
            .ThenBy(c => c.Name, StringComparer.Ordinal)
            .Take(max)
            .Select(c => c.Name)
            .ToArray();
    }

    /// <summary>"(close: A, B)" or nothing.</summary>
    public static string Hint(string wanted, IEnumerable<string> candidates)
    {
        string[] close = Close(wanted, candidates);
        return close.Length == 0 ? "" : $" (close: {string.Join(", ", close)})";
    }

    // Edits (insert, delete, replace, swap of neighbours) from one name to the other.
    private static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++)
        {
            d[i, 0] = i;
        }

        for (int j = 0; j <= b.Length; j++)
        {
            d[0, j] = j;
        }

        for (int i = 1; i <= a.Length; i++)
        {
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1])
                {
                    d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
                }
            }
        }

        return d[a.Length, b.Length];
    }
}
