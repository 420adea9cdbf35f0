namespace Borvi.Engine.Tiled;

/// <summary>A tile of a tileset as placed somewhere, with the flips of the place.</summary>
public sealed record TiledTileRef(TiledTileset Tileset, int LocalId, bool FlipHorizontally, bool FlipVertically, bool FlipDiagonally)
{
    /// <summary>The tile's settings, when the tileset has any for it.</summary>
    public TiledTile? Tile => Tileset.TileOf(LocalId);
}
