using System.Text.Json.Nodes;

namespace Borvi.Kit.Levels;

/// <summary>
/// A map seen as a scene file: its class objects and the document (scene-file form, with the class templates
/// under "templates") that loading the map builds through the scene-file builder.
/// </summary>
public sealed record LevelMapDescription(string File, JsonObject Document, IReadOnlyList<LevelMapObject> Objects);

/// <summary>
/// One class object of a map (or the map's own settings object): <paramref name="Where"/> as the map's errors
/// name it ("layer 'Objects', object 7 'Gold'"), its scene object's name, its template and the
/// "Component.field" names its properties, size, path and tile set.
/// </summary>
public sealed record LevelMapObject(string Where, string Name, string Template, IReadOnlyList<string> Fields);
