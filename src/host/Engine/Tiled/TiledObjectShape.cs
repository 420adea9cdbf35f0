namespace Borvi.Engine.Tiled;

/// <summary>What an object of an object layer is drawn as in Tiled.</summary>
public enum TiledObjectShape
{
    Rectangle,
    Point,
    Ellipse,
    Polygon,
    Polyline,
    Tile,
    Text,
}
