using System.Collections;
using Borvi.Engine.Core;

namespace Misc;

/// <summary>
/// A list whose random draw moves the drawn item to the back, so that with three or more items the same one
/// is never drawn twice in a row. Made from a list, it works on that very list.
/// </summary>
public class ShuffledList<T> : IList<T>
{
    protected readonly List<T> container;

    public ShuffledList() => container = new List<T>();

    public ShuffledList(List<T> list) => container = list;

    public T this[int index]
    {
        get => container[index];
        set => container[index] = value;
    }

    public int IndexOf(T item) => container.IndexOf(item);
    public void Insert(int index, T item) => container.Insert(index, item);
    public void RemoveAt(int index) => container.RemoveAt(index);
    public int Count => container.Count;
    public bool IsReadOnly => false;
    public void Add(T item) => container.Add(item);
    public void Clear() => container.Clear();
    public bool Contains(T item) => container.Contains(item);
    public void CopyTo(T[] array, int arrayIndex) => container.CopyTo(array, arrayIndex);
    public bool Remove(T item) => container.Remove(item);
    public IEnumerator<T> GetEnumerator() => container.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// A random item other than the last position's, moved to the back. One or two items: always the first,
    /// order unchanged. Empty: the default value.
    /// </summary>
    public T RandomItem()
    {
        if (container.Count == 0) return default!;
        if (container.Count <= 2) return container[0];
        var i = GameRandom.Range(0, container.Count - 1);
        var item = container[i];
        container.RemoveAt(i);
        container.Add(item);
        return item;
    }

    /// <summary>Up to <see cref="Count"/> draws of <see cref="RandomItem()"/> looking for one not in <paramref name="ignoreList"/>.</summary>
    public bool RandomItem(IEnumerable<T>? ignoreList, out T item)
    {
        item = default!;
        var attempts = container.Count;
        for (var a = 0; a < attempts; a++)
        {
            var drawn = RandomItem();
            if (ignoreList is null || !ignoreList.Contains(drawn))
            {
                item = drawn;
                return true;
            }
        }
        return false;
    }
}
