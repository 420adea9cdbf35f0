/*
 * Holds a fixed array of custom properties and finds them by scanning for the name, so the first
 * of duplicate names wins and a missing name gives null.
 */
namespace Borvi.Engine.Tiled;

/// <summary>Custom properties in the order saved, found by name.</summary>
public sealed class TiledProperties
{
    public static readonly TiledProperties Empty = new(Array.Empty<TiledProperty>());

    private readonly TiledProperty[] _items;

    public TiledProperties(IEnumerable<TiledProperty> items) => _items = items.ToArray();

    public IReadOnlyList<TiledProperty> Items => _items;
    public int Count => _items.Length;

    public TiledProperty? this[string name] => Array.Find(_items, p => p.Name == name);

    public bool TryGet(string name, out TiledProperty property)
    {
        property = this[name]!;
        return property is not null;
    }

    /// <summary>
    /// The fallback also covers a property that exists but holds something other than a bool.
    /// </summary>
    public bool GetBool(string name, bool fallback = false) => this[name]?.Value is bool b ? b : fallback;

    public string? GetString(string name) => this[name]?.Value as string;

    /// <summary>These properties with <paramref name="overrides"/> laid over them (a template's under its instance's).</summary>
    public TiledProperties With(TiledProperties overrides)
    {
        if (overrides.Count == 0) return this;
        // Overridden names drop out and the overrides go last, so [a, b] with [a] laid over it
        // becomes [b, a].
        var list = _items.Where(p => overrides[p.Name] is null).ToList();
        list.AddRange(overrides.Items);
        return new TiledProperties(list);
    }
}
