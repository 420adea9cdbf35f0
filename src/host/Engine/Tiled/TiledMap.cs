using System.Numerics;
using Borvi.Engine.Core;

namespace Borvi.Engine.Tiled;

/// <summary>
/// A Tiled map (.tmj) as read by <see cref="TiledMapReader"/>: orthogonal, finite or infinite, with its
/// layers in drawing order (groups holding their own), its tilesets and custom properties.
/// </summary>
public sealed class TiledMap
{
    public string File { get; init; } = "";
    public string Class { get; init; } = "";
    public int Width { get; init; }
    public int Height { get; init; }
    public int TileWidth { get; init; }
    public int TileHeight { get; init; }
    public bool Infinite { get; init; }
    public Color? BackgroundColor { get; init; }
    /// <summary>The point (pixels) at which layers of every parallax factor line up.</summary>
    public Vector2 ParallaxOrigin { get; init; }
    public IReadOnlyList<TiledLayer> Layers { get; init; } = Array.Empty<TiledLayer>();
    /// <summary>Tilesets by ascending first gid.</summary>
    public IReadOnlyList<TiledTilesetRef> Tilesets { get; init; } = Array.Empty<TiledTilesetRef>();
    public TiledProperties Properties { get; init; } = TiledProperties.Empty;

    /// <summary>Every layer, groups before their contents, in drawing order (back to front).</summary>
    public IEnumerable<TiledLayer> AllLayers() => Flatten(Layers);

    private static IEnumerable<TiledLayer> Flatten(IEnumerable<TiledLayer> layers)
    {
        foreach (var layer in layers)
        {
            yield return layer;
            if (layer is TiledGroupLayer g)
                foreach (var inner in Flatten(g.Layers)) yield return inner;
        }
    }

    /// <summary>Every object of every object layer, with its layer.</summary>
    public IEnumerable<(TiledObjectLayer Layer, TiledObject Object)> AllObjects() =>
        AllLayers().OfType<TiledObjectLayer>().SelectMany(l => l.Objects.Select(o => (l, o)));

    /// <summary>The tile a gid names, with its flips; none for an empty cell or a gid no tileset holds.</summary>
    public TiledTileRef? Resolve(TiledGid gid)
    {
        if (gid.IsEmpty) return null;
        for (var i = Tilesets.Count - 1; i >= 0; i--)
        {
            var set = Tilesets[i];
            if (gid.Id < set.FirstGid) continue;
            var local = (int)(gid.Id - set.FirstGid);
            // A gid past the last tile of its tileset belongs to none (collections may skip ids, so only grids are checked).
            if (set.Tileset.Image.Length > 0 && local >= set.Tileset.TileCount) return null;
            if (set.Tileset.Image.Length == 0 && set.Tileset.TileOf(local) is null) return null;
            return new TiledTileRef(set.Tileset, local, gid.FlippedHorizontally, gid.FlippedVertically, gid.FlippedDiagonally);
        }
        return null;
    }
}
