using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>A list with random draws, plus list operations that shuffle and stretch lists.</summary>
public class RandomizedList<T>
{
    /// <summary>
    /// How many fresh shuffles are tried when a shuffled run starts with the item the result ends with,
    /// before the start is fixed directly (which gives the same distribution and always ends).
    /// </summary>
    private const int MaxReshuffles = 16;

    protected List<T> _list;
    protected int _lastRandomIndex;

    public RandomizedList() => _list = new List<T>();

    public RandomizedList(IEnumerable<T> initList) => _list = new List<T>(initList);

    public void SetList(IEnumerable<T> lst) => _list = new List<T>(lst);

    /// <summary>The held list itself.</summary>
    public List<T> GetList() => _list;

    public T GetItem(int index) => _list[index];

    public int Count => _list.Count;

    public override string ToString() => ListToString(_list);

    public static string ListToString(IEnumerable<T> list) => string.Join(",", list);

    public static bool Compare(T x, T y) => EqualityComparer<T>.Default.Equals(x, y);

    /// <summary>A new list with the items in a uniformly random order; the argument is left as it is.</summary>
    public static List<T> ShuffleList(IEnumerable<T> listToShuffle)
    {
        var copy = new List<T>(listToShuffle);
        GameRandom.Shuffle(copy);
        return copy;
    }

    /// <summary>
    /// Shuffled copies of the list laid end to end up to <paramref name="newLength"/> items, arranged so that
    /// no two equal items meet where one copy (or the remainder) joins the next, wherever the items allow it.
    /// A list already at least that long comes back whole, shuffled.
    /// </summary>
    public static List<T> ExtendAndShuffleList(List<T> listToExtend, int newLength)
    {
        var n = listToExtend.Count;
        if (n >= newLength) return ShuffleList(listToExtend);
        if (n == 0) throw new ArgumentOutOfRangeException(nameof(listToExtend), "An empty list cannot be extended.");

        var result = new List<T>(newLength);
        var copies = newLength / n;
        for (var copy = 0; copy < copies; copy++)
        {
            var next = ShuffleList(listToExtend);
            if (copy > 0) next = StartDifferentFrom(next, result[^1]);
            result.AddRange(next);
        }

        var rest = newLength % n;
        if (rest == 0) return result;

        var tail = listToExtend.GetRange(0, rest);
        var last = result[^1];
        if (Compare(tail[0], last) && tail.TrueForAll(x => Compare(x, last)))
        {
            // Reshuffling a remainder made only of the item the result ends with cannot help (a single item
            // is the usual case): its first item is replaced by a random item of the source that differs.
            // When every item of the source is equal, the repeat is accepted.
            var others = listToExtend.Where(x => !Compare(x, last)).ToList();
            if (others.Count > 0) tail[0] = others[GameRandom.Range(0, others.Count)];
        }
        result.AddRange(StartDifferentFrom(tail, last));
        return result;
    }

    /// <summary>
    /// <paramref name="items"/> reshuffled until it does not start with an item equal to <paramref name="previous"/>.
    /// When none of the items differs from it the run is kept as it is (the repeat cannot be avoided). After a few
    /// failed reshuffles the first item is swapped with a random differing one: a uniform shuffle corrected that
    /// way is still uniform over the arrangements that start differently, and it ends in one step.
    /// </summary>
    private static List<T> StartDifferentFrom(List<T> items, T previous)
    {
        if (!Compare(items[0], previous)) return items;
        if (items.TrueForAll(x => Compare(x, previous))) return items;
        for (var attempt = 0; attempt < MaxReshuffles; attempt++)
        {
            items = ShuffleList(items);
            if (!Compare(items[0], previous)) return items;
        }
        var differing = Enumerable.Range(0, items.Count).Where(i => !Compare(items[i], previous)).ToList();
        var j = differing[GameRandom.Range(0, differing.Count)];
        (items[0], items[j]) = (items[j], items[0]);
        return items;
    }

    /// <summary>The same list when it has at least <paramref name="newLength"/> items; else its items repeated from the first onwards.</summary>
    public static List<T> ExtendList(List<T> listToExtend, int newLength)
    {
        if (listToExtend.Count >= newLength) return listToExtend;
        if (listToExtend.Count == 0) throw new ArgumentOutOfRangeException(nameof(listToExtend), "An empty list cannot be extended.");
        var result = new List<T>(newLength);
        for (var i = 0; i < newLength; i++) result.Add(listToExtend[i % listToExtend.Count]);
        return result;
    }

    public virtual void Shuffle() => _list = ShuffleList(_list);

    public virtual List<T> ShuffleIntact() => ShuffleList(_list);

    /// <summary>A random item at an index other than the last draw's (the only item of a one-item list).</summary>
    public virtual T GetRandomNonRepeating()
    {
        if (_list.Count == 0) throw new InvalidOperationException("RandomizedList Error: Empty List");
        if (_list.Count == 1) return _list[0];
        int index;
        if (_lastRandomIndex >= 0 && _lastRandomIndex < _list.Count)
        {
            // One draw over the other indices: the same odds as drawing until the index differs, without the loop.
            index = GameRandom.Range(0, _list.Count - 1);
            if (index >= _lastRandomIndex) index++;
        }
        else
        {
            index = GameRandom.Range(0, _list.Count);
        }
        _lastRandomIndex = index;
        return _list[index];
    }

    public virtual T GetRandomItem()
    {
        if (_list.Count == 0) throw new InvalidOperationException("RandomizedList Error: Empty List");
        if (_list.Count == 1) return _list[0];
        _lastRandomIndex = GameRandom.Range(0, _list.Count);
        return _list[_lastRandomIndex];
    }
}
