namespace Torvane.Game.Content.Maps;

/// <summary>The known name a misspelt one was probably meant to be, for error messages.</summary>
internal static class NameSuggestion
{
    /// <summary>A name differing only in case, else one within two edits; null when none is close.</summary>
    public static string? For(string name, IEnumerable<string> known)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var k in known)
        {
            if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) return k;
            if (name.Length < 4 || Math.Abs(k.Length - name.Length) > 2) continue;
            int d = Distance(name.ToLowerInvariant(), k.ToLowerInvariant());
            if (d <= 2 && d < bestDistance)
            {
                best = k;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>" (did you mean 'X'?)" or "".</summary>
    public static string Hint(string name, IEnumerable<string> known, char quote = '\'') =>
        For(name, known) is { } s ? $" (did you mean {quote}{s}{quote}?)" : "";

    private static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + cost);
            }
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }
}
