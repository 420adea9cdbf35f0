using Borvi.Engine.Core;

namespace Borvi.Engine.Tiled;

/// <summary>A layer of tiles. A finite map's layer is one chunk; an infinite map's is any number of chunks.</summary>
public sealed class TiledTileLayer : TiledLayer
{
    public IReadOnlyList<TiledChunk> Chunks { get; init; } = Array.Empty<TiledChunk>();

    /// <summary>Every non-empty cell: its column, row (in tiles, of the whole map) and gid.</summary>
    public IEnumerable<(int X, int Y, TiledGid Gid)> Cells()
    {
        foreach (var chunk in Chunks)
            for (var i = 0; i < chunk.Gids.Length; i++)
                if (chunk.Gids[i] != 0) yield return (chunk.X + i % chunk.Width, chunk.Y + i / chunk.Width, new TiledGid(chunk.Gids[i]));
    }
}
