using System.Drawing;
using System.Numerics;

namespace Borvi.Engine.Tiled;

/// <summary>
/// A tileset: one picture cut into a grid of tiles, or a collection of pictures, with per-tile settings. An
/// external tileset (.tsj) is read once per map and shared by every map reference to its file.
/// </summary>
public sealed class TiledTileset
{
    private readonly Dictionary<int, TiledTile> _tiles;

    public TiledTileset(IEnumerable<TiledTile> tiles) => _tiles = tiles.ToDictionary(t => t.Id);

    public string Name { get; init; } = "";
    /// <summary>The file it was read from (absolute): the .tsj of an external tileset, the map for an embedded one.</summary>
    public string File { get; init; } = "";
    public bool IsExternal { get; init; }
    public int TileWidth { get; init; }
    public int TileHeight { get; init; }
    public int TileCount { get; init; }
    public int Columns { get; init; }
    public int Margin { get; init; }
    public int Spacing { get; init; }
    /// <summary>The picture (absolute); empty for a collection of pictures.</summary>
    public string Image { get; init; } = "";
    public int ImageWidth { get; init; }
    public int ImageHeight { get; init; }
    /// <summary>Pixels by which its tiles are drawn shifted.</summary>
    public Vector2 TileOffset { get; init; }
    public TiledProperties Properties { get; init; } = TiledProperties.Empty;
    public IReadOnlyCollection<TiledTile> Tiles => _tiles.Values;

    public TiledTile? TileOf(int localId) => _tiles.GetValueOrDefault(localId);

    /// <summary>The picture and the pixel rectangle inside it that shows a tile.</summary>
    public (string Image, RectangleF Rect) Picture(int localId)
    {
        if (Image.Length == 0)
        {
            var tile = TileOf(localId);
            if (tile?.Image is not { } own) return ("", RectangleF.Empty);
            return (own, tile.ImageRect ?? new RectangleF(0, 0, tile.ImageWidth, tile.ImageHeight));
        }
        var columns = Math.Max(1, Columns);
        var col = localId % columns;
        var row = localId / columns;
        return (Image, new RectangleF(Margin + col * (TileWidth + Spacing), Margin + row * (TileHeight + Spacing), TileWidth, TileHeight));
    }
}

/// <summary>A tileset as a map uses it: its first global tile id in that map.</summary>
public sealed record TiledTilesetRef(int FirstGid, TiledTileset Tileset);
