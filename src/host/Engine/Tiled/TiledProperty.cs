using Borvi.Engine.Core;

namespace Borvi.Engine.Tiled;

/// <summary>
/// One custom property. <see cref="Value"/> holds a string, a long (int), a double (float), a bool, a
/// <see cref="Color"/>, a file path (absolute, resolved from the file that holds it), an object id (int, 0 for
/// none) or, for a class, its members as <see cref="TiledProperties"/>. Members of a class carry no saved type:
/// they are typed by their JSON form (text, number, true/false, nested class), and <see cref="Untyped"/> says so.
/// </summary>
public sealed record TiledProperty(string Name, TiledPropertyType Type, object? Value, string? PropertyType = null, bool Untyped = false)
{
    public T As<T>() => Value is T t ? t : throw new InvalidCastException($"property '{Name}' holds a {Type}, not a {typeof(T).Name}");
}
