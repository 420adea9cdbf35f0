using Borvi.Engine.Assets;
using Borvi.Engine.Core;

namespace Borvi.Engine.Rendering;

/// <summary>
/// Named drawing layers, back to front. Everything in a later layer draws over everything in an earlier one;
/// an unknown name sorts with "Default".
/// </summary>
public static class SortingLayers
{
    public const string Default = "Default";

    private static string[] s_names = ["Background", Default, "Characters", "Player", "Foreground", "Effects"];

    public static IReadOnlyList<string> Names => s_names;

    /// <summary>Replaces the layer list (back to front); "Default" is added at the front when missing.</summary>
    public static void Set(IEnumerable<string> backToFront)
    {
        var list = backToFront.Distinct(StringComparer.Ordinal).ToList();
        if (!list.Contains(Default)) list.Insert(0, Default);
        s_names = list.ToArray();
    }

    public static int IndexOf(string? layer)
    {
        var i = Array.IndexOf(s_names, layer ?? Default);
        return i >= 0 ? i : Array.IndexOf(s_names, Default);
    }
}
