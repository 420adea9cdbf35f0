/*
 * Ends an error message about an unresolved name with the known names a few edits away, or failing
 * that with all of them.
 */
namespace Borvi.Engine.SceneFiles;

/// <summary>The " (did you mean ...?)" hint of a misspelt name, or the list of names when none is close.</summary>
public static class NameHints
{
    public static string Suggest(string name, IEnumerable<string> known, string listLabel = "fields")
    {
        var all = known.Distinct(StringComparer.Ordinal).ToList();
        // Distance is case-sensitive, so "SPEED" for "speed" (5 edits) is close only through the
        // case-blind comparison.
        var close = all.Where(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase) || Distance(k, name) <= 2).ToList();
        // SceneCheck.CloseNames recognises a hint by this opening text; change both together.
        if (close.Count > 0) return $" (did you mean {string.Join(" or ", close.Select(c => $"'{c}'"))}?)";
        all.Sort(StringComparer.Ordinal);
        return all.Count == 0 ? " (it has none)" : $" ({listLabel}: {string.Join(", ", all)})";
    }

    public static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (var i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (var j = 0; j <= b.Length; j++) d[0, j] = j;
        // Each cell holds the fewest edits between two prefixes; swapped neighbours cost 2, as in
        // "form" and "from".
        for (var i = 1; i <= a.Length; i++)
            for (var j = 1; j <= b.Length; j++)
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
        return d[a.Length, b.Length];
    }
}
