using Borvi.Engine.Core;

namespace Misc;

/// <summary>Random draws on any indexable list.</summary>
public static class ShuffleExtensions
{
    /// <summary>The item at a random index; an empty list is an index error.</summary>
    public static T RandomItem<T>(this IList<T> list) => list[GameRandom.Range(0, list.Count)];

    /// <summary>
    /// Attempt a looks at a random position from a onwards and takes it unless ignored; the list is not reordered.
    /// </summary>
    public static bool RandomItem<T>(this IList<T> list, IEnumerable<T>? ignoreList, out T item)
    {
        for (var a = 0; a < list.Count; a++)
        {
            var candidate = list[GameRandom.Range(a, list.Count)];
            if (ignoreList is null || !ignoreList.Contains(candidate))
            {
                item = candidate;
                return true;
            }
        }
        item = default!;
        return false;
    }
}
