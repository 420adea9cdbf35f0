using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Borvi.Engine.Core;
using Borvi.Engine.SceneFiles;

namespace Borvi.Kit.Levels;

/// <summary>
/// The classes a level map's objects may have and the scene templates they become, read from
/// content/levels/classes.json: <c>"templates"</c> in the scene-file form, <c>"classes"</c> by name, and
/// <c>"mapClass"</c>, the class of a map that names none. A new kind of level object is a new template and a
/// new entry here, no code.
/// </summary>
public sealed class LevelClasses
{
    public const string FileName = "classes.json";
    private static readonly string[] s_fileKeys = { "templates", "classes", "mapClass" };
    private static readonly string[] s_classKeys = { "template", "size", "scaleFrom", "points", "sprite", "bounds" };
    private static readonly JsonDocumentOptions s_json = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly Dictionary<string, LevelClass> _classes;
    private readonly Dictionary<string, Type[]> _rootComponents;

    private LevelClasses(string file, JsonObject templates, Dictionary<string, LevelClass> classes, string mapClass, Dictionary<string, Type[]> roots)
    {
        File = file;
        Templates = templates;
        _classes = classes;
        MapClass = mapClass;
        _rootComponents = roots;
    }

    public string File { get; }
    /// <summary>The templates, in the scene-file form.</summary>
    public JsonObject Templates { get; }
    public string MapClass { get; }
    public IReadOnlyCollection<LevelClass> Classes => _classes.Values;

    public LevelClass? Find(string name) => _classes.GetValueOrDefault(name);

    /// <summary>The component types on a template's root object, in order.</summary>
    public IReadOnlyList<Type> RootComponents(string template) => _rootComponents.GetValueOrDefault(template) ?? Type.EmptyTypes;

    /// <summary>Reads and checks one class file: every template builds (through <paramref name="sceneFiles"/>) and every named field exists.</summary>
    public static LevelClasses Load(string file, SceneFileSource sceneFiles) => Load(new[] { file }, sceneFiles);

    /// <summary>
    /// Reads class files as one (a map's own ones after the shared one): their templates and classes together, a name
    /// given twice refused, the first "mapClass" given; then every template builds and every named field exists.
    /// </summary>
    public static LevelClasses Load(IReadOnlyList<string> files, SceneFileSource sceneFiles)
    {
        var templates = new JsonObject();
        var classNodes = new List<(string File, string Name, JsonNode? Node)>();
        string? mapClassName = null;
        foreach (var one in files)
        {
            var root = ReadFile(one);
            var own = root["templates"] as JsonObject ?? throw new SceneFileException(one, null, "templates", "missing, or not an object of named templates");
            foreach (var (name, def) in own)
            {
                if (templates.ContainsKey(name)) throw new SceneFileException(one, $"template '{name}'", null, "a template of this name is in an earlier class file too");
                templates[name] = def?.DeepClone();
            }
            if (root["classes"] is not JsonObject list) throw new SceneFileException(one, null, "classes", "missing, or not an object of classes by name");
            foreach (var (name, node) in list) classNodes.Add((one, name, node));
            if (mapClassName is null && root["mapClass"] is { } mc)
                mapClassName = mc is JsonValue v && v.TryGetValue<string>(out var t) ? t : throw new SceneFileException(one, null, "mapClass", "must be a text");
        }
        var file = string.Join(" + ", files);
        SceneFileException Fail(string? where, string? field, string problem) => new(file, where, field, problem);

        // Building the templates on their own puts every fault in a template under this file's name.
        sceneFiles.CheckTemplates(templates, file);

        var roots = new Dictionary<string, Type[]>(StringComparer.Ordinal);
        // A template made from another (its root names a "template") has that one's root components too, first.
        void AddRootTypes(JsonNode? def, List<Type> types, int depth)
        {
            if (depth < templates.Count && def?["template"]?.GetValue<string>() is { } baseName && templates[baseName] is { } baseDef)
                AddRootTypes(baseDef, types, depth + 1);
            if (def?["components"] is JsonArray comps)
                foreach (var c in comps)
                    if (c?["type"]?.GetValue<string>() is { } typeName && ComponentTypes.Find(typeName, out _) is { } type) types.Add(type);
        }
        foreach (var (name, def) in templates)
        {
            var types = new List<Type>();
            AddRootTypes(def, types, 0);
            roots[name] = types.ToArray();
        }

        var classes = new Dictionary<string, LevelClass>(StringComparer.Ordinal);
        foreach (var (from, name, node) in classNodes)
        {
            var where = $"class '{name}'";
            if (classes.ContainsKey(name)) throw new SceneFileException(from, where, null, "a class of this name is in an earlier class file too");
            if (node is not JsonObject def) throw Fail(where, null, "a class must be an object with its \"template\"");
            foreach (var (key, _) in def)
                if (Array.IndexOf(s_classKeys, key) < 0) throw Fail(where, key, $"unknown key in a class (allowed: {string.Join(", ", s_classKeys)})");
            var template = Text(def["template"], where, "template") ?? throw Fail(where, "template", "every class names its template");
            if (!templates.ContainsKey(template)) throw Fail(where, "template", $"no template named '{template}'{NameHints.Suggest(template, templates.Select(t => t.Key), "templates")}");
            var c = new LevelClass(name, template)
            {
                Size = def["size"] is JsonArray sizes ? sizes.Select((s, i) => Text(s, where, $"size[{i}]")!).ToArray()
                    : def["size"] is null ? Array.Empty<string>() : throw Fail(where, "size", "must be an array of \"Component.field\" names"),
                ScaleFrom = def["scaleFrom"] is JsonArray { Count: 2 } sf && sf.All(v => v is JsonValue) ? new Vector2(sf[0]!.GetValue<float>(), sf[1]!.GetValue<float>())
                    : def["scaleFrom"] is null ? null : throw Fail(where, "scaleFrom", "must be [width, height]"),
                Points = Text(def["points"], where, "points"),
                Sprite = Text(def["sprite"], where, "sprite"),
                Bounds = Text(def["bounds"], where, "bounds"),
            };
            foreach (var field in c.Size.Append(c.Points).Append(c.Sprite).Append(c.Bounds))
                if (field is not null && FieldOf(roots[template], field, out var problem) is null) throw Fail(where, field, problem!);
            classes[name] = c;
        }
        var mapClass = mapClassName ?? "Level";
        if (!classes.ContainsKey(mapClass)) throw Fail(null, "mapClass", $"no class named '{mapClass}'");
        return new LevelClasses(file, templates, classes, mapClass, roots);

        string? Text(JsonNode? n, string? where, string field) =>
            n is null ? null : n is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw Fail(where, field, "must be a text");
    }

    private static JsonObject ReadFile(string file)
    {
        SceneFileException Fail(string? field, string problem) => new(file, null, field, problem);
        string text;
        try { text = System.IO.File.ReadAllText(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { throw new SceneFileException(file, null, null, "cannot be read: " + ex.Message, ex); }
        JsonObject root;
        try { root = JsonNode.Parse(text, documentOptions: s_json) as JsonObject ?? throw Fail(null, "the file must hold one JSON object"); }
        catch (JsonException ex) { throw new SceneFileException(file, null, null, $"not valid JSON (line {ex.LineNumber + 1}, position {ex.BytePositionInLine + 1}): {ex.Message}", ex); }
        foreach (var (key, _) in root)
            if (Array.IndexOf(s_fileKeys, key) < 0) throw Fail(key, $"unknown key (allowed: {string.Join(", ", s_fileKeys)})");
        return root;
    }

    /// <summary>A "Component.field" name on a template's root: the component type and the field.</summary>
    internal static (Type Component, System.Reflection.FieldInfo Field)? FieldOf(IReadOnlyList<Type> roots, string qualified, out string? problem)
    {
        problem = null;
        var dot = qualified.IndexOf('.');
        if (dot <= 0) { problem = $"'{qualified}' is not a \"Component.field\" name"; return null; }
        var typeName = qualified[..dot];
        var fieldName = qualified[(dot + 1)..];
        var type = roots.FirstOrDefault(t => t.Name == typeName || t.FullName == typeName);
        if (type is null) { problem = $"the template has no {typeName} on its root{NameHints.Suggest(typeName, roots.Select(t => t.Name), "components")}"; return null; }
        var fields = AuthoredFields.Of(type);
        if (!fields.TryGetValue(fieldName, out var f)) { problem = $"{type.Name} has no authored field '{fieldName}'{NameHints.Suggest(fieldName, fields.Keys)}"; return null; }
        return (type, f);
    }
}
