using System.Numerics;

namespace Borvi.Engine.Tiled;

/// <summary>
/// An object of an object layer, with its template (if any) already laid under it. Positions and sizes are in
/// pixels, y down: a rectangle's or ellipse's position is its top-left corner, a tile object's its bottom-left
/// corner, a polyline's or polygon's the origin of its points. Rotation is in degrees clockwise.
/// </summary>
public sealed class TiledObject
{
    public int Id { get; init; }
    public string Name { get; init; } = "";
    /// <summary>The object's class (saved as "type", or "class" by Tiled 1.9).</summary>
    public string Class { get; init; } = "";
    public TiledObjectShape Shape { get; init; }
    public float X { get; init; }
    public float Y { get; init; }
    public float Width { get; init; }
    public float Height { get; init; }
    public float Rotation { get; init; }
    public bool Visible { get; init; } = true;
    /// <summary>The tile of a tile object, with its flips.</summary>
    public TiledTileRef? Tile { get; init; }
    /// <summary>Points of a polyline or polygon, relative to the position.</summary>
    public IReadOnlyList<Vector2> Points { get; init; } = Array.Empty<Vector2>();
    public string? Text { get; init; }
    /// <summary>A text object's letter size in pixels (Tiled's default is 16).</summary>
    public float TextPixelSize { get; init; } = 16f;
    /// <summary>A text object's colour (Tiled's default is black).</summary>
    public Borvi.Engine.Core.Color TextColor { get; init; } = new(0f, 0f, 0f);
    /// <summary>The template file the object is an instance of (absolute), if any.</summary>
    public string? Template { get; init; }
    public TiledProperties Properties { get; init; } = TiledProperties.Empty;
}
