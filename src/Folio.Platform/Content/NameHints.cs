namespace Folio.Platform.Content;

/// <summary>"Did you mean" hints for misspelt names in content.</summary>
public static class NameHints
{
    /// <summary>The longest misspelt name that gets a hint.</summary>
    public const int MaxHintedLength = 128;

    /// <summary>" (did you mean 'x'?)" for the closest of <paramref name="known"/>, or "" when none is close.</summary>
    public static string Suggest(string wrong, IEnumerable<string> known)
    {
        // Names in content are short; comparing a long string costs its length times each name's, for no useful hint.
        if (wrong.Length > MaxHintedLength)
        {
            return "";
        }
        string? best = null;
        var bestDistance = Math.Max(2, wrong.Length / 3) + 1;
        foreach (var k in known)
        {
            var d = Distance(wrong.ToUpperInvariant(), k.ToUpperInvariant());
            if (d < bestDistance)
            {
                best = k;
                bestDistance = d;
            }
        }
        return best is null ? "" : $" (did you mean '{best}'?)";
    }

    /// <summary>A name as an error message quotes it: a long one is cut, so one bad key cannot make a megabyte log line.</summary>
    public static string Shown(string name) =>
        name.Length <= MaxHintedLength ? name : $"{name.AsSpan(0, 64)}… ({name.Length} characters)";

    private static int Distance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++)
        {
            previous[j] = j;
        }
        for (var i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
            }
            (previous, current) = (current, previous);
        }
        return previous[b.Length];
    }
}
