namespace Borvi.Engine.Tiled;

/// <summary>The type of a custom property as Tiled saves it.</summary>
public enum TiledPropertyType
{
    String,
    Int,
    Float,
    Bool,
    Color,
    File,
    Object,
    Class,
}
