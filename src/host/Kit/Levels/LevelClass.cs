using System.Numerics;

namespace Borvi.Kit.Levels;

/// <summary>
/// What the objects of one class become: a copy of a scene template, with the object's geometry given to the
/// template's fields as the entry says ("Component.field" names).
/// </summary>
public sealed record LevelClass(string Name, string Template)
{
    /// <summary>Fields that take the object's size in world units, [width, height].</summary>
    public IReadOnlyList<string> Size { get; init; } = Array.Empty<string>();
    /// <summary>When set, the copy's scale is the object's size over this size (the template's own size).</summary>
    public Vector2? ScaleFrom { get; init; }
    /// <summary>The field that takes a polyline's or polygon's points, relative to the object's position.</summary>
    public string? Points { get; init; }
    /// <summary>The field that takes a tile object's tile as its picture (its component's flipX/flipY take the flips).</summary>
    public string? Sprite { get; init; }
    /// <summary>For the class of a map: the field that takes the map's area, [x, y, width, height] from its lower-left corner.</summary>
    public string? Bounds { get; init; }
}
