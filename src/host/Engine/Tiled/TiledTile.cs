using System.Drawing;

namespace Borvi.Engine.Tiled;

/// <summary>The settings of one tile of a tileset: class, properties, animation, collision shapes, own picture.</summary>
public sealed class TiledTile
{
    public int Id { get; init; }
    public string Class { get; init; } = "";
    public TiledProperties Properties { get; init; } = TiledProperties.Empty;
    /// <summary>Frames of its animation, in order; empty when it does not animate.</summary>
    public IReadOnlyList<TiledAnimationFrame> Animation { get; init; } = Array.Empty<TiledAnimationFrame>();
    /// <summary>Collision shapes drawn on the tile in Tiled's collision editor (pixels from the tile's top-left).</summary>
    public IReadOnlyList<TiledObject> Shapes { get; init; } = Array.Empty<TiledObject>();
    /// <summary>The tile's own picture (absolute) in a collection-of-images tileset.</summary>
    public string? Image { get; init; }
    public int ImageWidth { get; init; }
    public int ImageHeight { get; init; }
    /// <summary>A sub-rectangle of its own picture, when set.</summary>
    public RectangleF? ImageRect { get; init; }
}

/// <summary>One frame of a tile animation: the tile shown (its id in the same tileset) and for how long.</summary>
public readonly record struct TiledAnimationFrame(int TileId, int DurationMilliseconds);
