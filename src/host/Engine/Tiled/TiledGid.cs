namespace Borvi.Engine.Tiled;

/// <summary>A global tile id as saved in layers and tile objects: the tile's number in the high bits' flip flags.</summary>
public readonly record struct TiledGid(uint Raw)
{
    public const uint FlippedHorizontallyFlag = 0x80000000;
    public const uint FlippedVerticallyFlag = 0x40000000;
    public const uint FlippedDiagonallyFlag = 0x20000000;
    public const uint RotatedHexagonalFlag = 0x10000000;
    private const uint Flags = FlippedHorizontallyFlag | FlippedVerticallyFlag | FlippedDiagonallyFlag | RotatedHexagonalFlag;

    /// <summary>The tile's number across all the map's tilesets; 0 is an empty cell.</summary>
    public uint Id => Raw & ~Flags;
    public bool IsEmpty => Id == 0;
    public bool FlippedHorizontally => (Raw & FlippedHorizontallyFlag) != 0;
    public bool FlippedVertically => (Raw & FlippedVerticallyFlag) != 0;
    /// <summary>Mirrored over the top-left to bottom-right diagonal (with the other two flags, a quarter turn).</summary>
    public bool FlippedDiagonally => (Raw & FlippedDiagonallyFlag) != 0;
}
