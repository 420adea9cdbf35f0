/*
 * Loads scenes from JSON files, or from documents in the same form, by running one Build per
 * document. Build.Run registers the template entries, builds them, builds the scene's objects,
 * queues the "set" overrides behind the other component fields and then writes the queue through
 * ValueReader. Templates, ids and queues live in the Build, so nothing of one document leaks into
 * the next; the asset cache belongs to the source and is shared by its builds. CheckTemplates
 * takes the same path with an empty object list and a scene of its own. A fault stops the build
 * with an exception, which leaves the scene partly filled.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Scenes;

namespace Borvi.Engine.SceneFiles;

/// <summary>
/// Scenes from JSON files: "scenes/NAME.json" under the content folder (format: content/scenes/README.md).
/// Objects and components are made first, then every authored field is set, so references may point
/// anywhere in the file. No life-cycle call runs until the scene manager activates the finished scene.
/// </summary>
public sealed partial class SceneFileSource : ISceneCatalog
{
    /// <summary>
    /// Scene files are written by hand, so comments and trailing commas are accepted although
    /// strict JSON has neither.
    /// </summary>
    private static readonly JsonDocumentOptions s_jsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    /// <summary>
    /// CheckKeys refuses keys that are not listed, so a new object key has to be added here as well
    /// as read in BuildObject.
    /// </summary>
    private static readonly string[] s_objectKeys = { "name", "id", "tag", "layer", "active", "transform", "components", "children", "template", "set" };
    private static readonly string[] s_componentKeys = { "type", "id", "enabled", "fields" };
    private static readonly string[] s_transformKeys = { "position", "rotation", "scale" };
    private static readonly string[] s_fileKeys = { "objects", "templates" };

    /// <summary>
    /// Keeps loaded assets as long as this source lives, across scenes. There is no locking, so
    /// builds from one source must not overlap on different threads.
    /// </summary>
    private readonly Dictionary<string, object> _assetCache = new(StringComparer.Ordinal);

    public SceneFileSource(string contentDirectory)
    {
        // Made absolute here because ResolveContentPath compares full paths against it as text.
        ContentDirectory = Path.GetFullPath(contentDirectory);
        ScenesDirectory = Path.Combine(ContentDirectory, "scenes");
    }

    public string ContentDirectory { get; }
    public string ScenesDirectory { get; }
    public string Folder => ScenesDirectory;

    /// <summary>
    /// Segments of letters, digits, "_" and "-" joined by single slashes. "caves/level-1" matches;
    /// "../level" and "/level" do not, since dots and a leading slash are not allowed.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z0-9_\-]+(/[A-Za-z0-9_\-]+)*$")]
    private static partial Regex SceneNamePattern();

    /// <summary>The file of a scene name, or none for a name that is not a plain (sub)folder path.</summary>
    public string? FileOf(string sceneName) =>
        SceneNamePattern().IsMatch(sceneName) ? Path.Combine(ScenesDirectory, sceneName.Replace('/', Path.DirectorySeparatorChar) + ".json") : null;

    /// <summary>
    /// A name that does not fit the pattern counts as a scene that does not exist, without an
    /// error.
    /// </summary>
    public bool Exists(string sceneName) => FileOf(sceneName) is { } f && File.Exists(f);

    /// <summary>Names of the scenes in the folder, sub-folders as "folder/name".</summary>
    public IEnumerable<string> SceneNames() =>
        !Directory.Exists(ScenesDirectory) ? Enumerable.Empty<string>()
        : Directory.EnumerateFiles(ScenesDirectory, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(ScenesDirectory, f)[..^5].Replace(Path.DirectorySeparatorChar, '/'))
            .Where(n => SceneNamePattern().IsMatch(n))
            .Order(StringComparer.Ordinal);

    public void Populate(Scene scene)
    {
        // A bad name has no file to report, hence the general exception here; from this point on,
        // faults carry the file.
        var file = FileOf(scene.Name) ?? throw new SceneLoadException($"'{scene.Name}' is not a scene name.");
        string text;
        // A missing file arrives here too, as FileNotFoundException is an IOException.
        try { text = File.ReadAllText(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SceneFileException(file, null, null, "cannot be read: " + ex.Message, ex);
        }
        Populate(scene, text, file);
    }

    /// <summary>Builds a scene from JSON text; <paramref name="fileForMessages"/> names it in errors.</summary>
    public void Populate(Scene scene, string json, string fileForMessages)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(json, documentOptions: s_jsonOptions); }
        catch (JsonException ex)
        {
            // JsonException counts from 0 while editors count from 1, so 1 is added to both. The
            // position counts UTF-8 bytes, so it runs ahead of the column after accented letters.
            throw new SceneFileException(fileForMessages, null, null,
                $"not valid JSON (line {ex.LineNumber + 1}, position {ex.BytePositionInLine + 1}): {ex.Message}", ex);
        }
        var build = new Build(this, fileForMessages, scene, null);
        build.Run(root);
    }

    /// <summary>
    /// Builds a scene from a document in the scene-file form made by another loader (a level map).
    /// <paramref name="rootPath"/> may name a root object entry for error messages in place of its name, so
    /// errors can point back into the file the document came from.
    /// </summary>
    public void Populate(Scene scene, JsonObject document, string fileForMessages, Func<JsonObject, string?>? rootPath = null) =>
        new Build(this, fileForMessages, scene, rootPath).Run(document);

    /// <summary>Builds templates in the scene-file form on their own, so their faults are reported under their own file.</summary>
    public void CheckTemplates(JsonObject templates, string fileForMessages) =>
        new Build(this, fileForMessages, new Scene("templates"), null).Run(new JsonObject { ["templates"] = templates.DeepClone(), ["objects"] = new JsonArray() });

    // ---- Assets ----

    internal object LoadAsset(string relativePath, Type type, Func<string, object> load)
    {
        // The type is part of the key because one picture can be loaded both as
        // "Sprite:tiles/grass.png" and as "Texture2D:tiles/grass.png". The path is used as
        // written, so two spellings of one file are two entries.
        var key = type.Name + ":" + relativePath;
        if (_assetCache.TryGetValue(key, out var cached)) return cached;
        var full = ResolveContentPath(relativePath);
        var asset = load(full);
        // Stored after the load has succeeded, so a failed load leaves no entry and the next
        // request tries again.
        _assetCache[key] = asset;
        return asset;
    }

    /// <summary>A path inside the content folder; anything reaching outside it is refused.</summary>
    internal string ResolveContentPath(string relativePath)
    {
        // A rooted path has to be refused before Path.Combine, which would drop the content folder
        // and return that path alone. Faults here are FormatExceptions because ReadAsset turns
        // that type into a scene file error.
        if (string.IsNullOrWhiteSpace(relativePath) || Path.IsPathRooted(relativePath))
            throw new FormatException($"'{relativePath}' is not a path relative to the content folder");
        // GetFullPath resolves ".." segments first; without that, "a/../../b" would still begin
        // with the content folder as text.
        var full = Path.GetFullPath(Path.Combine(ContentDirectory, relativePath));
        // The closing separator keeps a neighbour out: "/game/content2/a.png" begins with
        // "/game/content" but not with "/game/content/".
        var root = ContentDirectory.EndsWith(Path.DirectorySeparatorChar) ? ContentDirectory : ContentDirectory + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
            throw new FormatException($"'{relativePath}' points outside the content folder");
        if (!File.Exists(full)) throw new FormatException($"no file '{relativePath}' in the content folder");
        return full;
    }

    // ---- One build of one file ----

    private sealed class Scope
    {
        /// <summary>
        /// A null root marks the scope of the scene's own objects, whose paths start at a root's
        /// name; otherwise paths start below the template root. FindPath chooses by this.
        /// </summary>
        public Scope(GameObject? templateRoot) => TemplateRoot = templateRoot;
        public GameObject? TemplateRoot { get; }
        /// <summary>
        /// Filled by Run for the scene scope; a template scope leaves it empty and uses
        /// TemplateRoot.
        /// </summary>
        public List<GameObject> Roots { get; } = new();
        /// <summary>
        /// Values are GameObjects or Components, in one shared set of ids. Since a template
        /// instance opens its own scope, placing a template twice does not make its ids clash.
        /// </summary>
        public Dictionary<string, object> Ids { get; } = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// A component whose fields wait to be written, with the scope that its references are looked
    /// up in. Fields is null if the entry had none, and ApplyFields then skips it.
    /// </summary>
    private sealed record PendingComponent(Component Component, JsonObject? Fields, Scope Scope, string ObjectPath, string Label);

    private sealed class Build
    {
        private readonly SceneFileSource _owner;
        private readonly string _file;
        private readonly Scene _scene;
        /// <summary>
        /// The raw entries, all registered before the first template is built, so templates may use
        /// one another in any order.
        /// </summary>
        private readonly Dictionary<string, JsonObject> _templateDefs = new(StringComparer.Ordinal);
        /// <summary>
        /// One shared tree per name, the target of {"template": "Name"} references. Instances
        /// placed in the scene are separate trees and are not kept here.
        /// </summary>
        private readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);
        /// <summary>
        /// Names of the templates being built at this moment, from the outermost inwards, used to
        /// notice a template inside itself.
        /// </summary>
        private readonly HashSet<string> _building = new(StringComparer.Ordinal);
        /// <summary>
        /// Written in list order, so for a field that is set twice the later entry wins.
        /// </summary>
        private readonly List<PendingComponent> _pending = new();
        /// <summary>
        /// Overrides of a nested template are added before those of the entry that places it. If
        /// "Elite" sets health 20 on "Enemy" and a scene object sets 30 on "Elite", the 20 is
        /// written first and the 30 stays.
        /// </summary>
        private readonly List<(GameObject obj, JsonObject set, Scope scope, string path)> _overrides = new();
        private readonly Func<JsonObject, string?>? _rootPath;

        public Build(SceneFileSource owner, string file, Scene scene, Func<JsonObject, string?>? rootPath)
        {
            _owner = owner;
            _file = file;
            _scene = scene;
            _rootPath = rootPath;
        }

        private SceneFileException Fail(string? path, string? field, string problem, Exception? inner = null) =>
            new(_file, path, field, problem, inner);

        /// <summary>
        /// The order of the steps is needed: templates before objects, all objects before any
        /// field, and overrides before the loop over the queue, which they extend.
        /// </summary>
        public void Run(JsonNode? root)
        {
            if (root is not JsonObject file) throw Fail(null, null, "the file must hold one JSON object with \"objects\"");
            CheckKeys(file, s_fileKeys, null, "file");
            if (file["templates"] is { } templates)
            {
                if (templates is not JsonObject t) throw Fail(null, "templates", "must be an object of named templates");
                foreach (var (name, def) in t)
                {
                    if (def is not JsonObject o) throw Fail(name, "templates", "a template must be an object");
                    _templateDefs[name] = o;
                }
            }
            // Builds unused templates too, so their faults come out. It also fills _templates
            // before the last loop: Resolve then finds each defined template ready and builds
            // nothing, which would add to _pending while that list is being walked.
            foreach (var name in _templateDefs.Keys) TemplateObject(name, name, "templates");

            var sceneScope = new Scope(null);
            if (file["objects"] is not JsonArray objects) throw Fail(null, "objects", "missing, or not an array of objects");
            var index = 0;
            foreach (var node in objects)
            {
                // The position, as in "objects[0]", stands in for the path in messages until the
                // name has been read.
                var obj = BuildObject(node, null, sceneScope, $"objects[{index++}]", _scene);
                sceneScope.Roots.Add(obj);
            }
            foreach (var (obj, set, scope, path) in _overrides) ApplyOverrides(obj, set, scope, path);
            foreach (var p in _pending) ApplyFields(p);
        }

        /// <summary>
        /// An unknown key is an error rather than being ignored, so a misspelling such as "postion"
        /// is reported. Case counts.
        /// </summary>
        private void CheckKeys(JsonObject o, string[] allowed, string? path, string what)
        {
            foreach (var (key, _) in o)
                if (Array.IndexOf(allowed, key) < 0)
                    throw Fail(path, key, $"unknown key in {what} (allowed: {string.Join(", ", allowed)})");
        }

        /// <summary>The template's object tree, made once per file, outside every scene.</summary>
        private GameObject TemplateObject(string name, string? fromPath, string? fromField)
        {
            // The path and field passed along tell where the template was asked for, and appear in
            // the message if it is missing or contains itself.
            if (_templates.TryGetValue(name, out var built)) return built;
            var obj = BuildTemplate(name, scene: null, fromPath, fromField);
            _templates[name] = obj;
            return obj;
        }

        /// <summary>A fresh tree from a template's entries, which resolve their references within it.</summary>
        private GameObject BuildTemplate(string name, Scene? scene, string? fromPath, string? fromField)
        {
            if (!_templateDefs.TryGetValue(name, out var def)) throw Fail(fromPath, fromField, $"no template named '{name}'");
            // Add returns false if the name is already being built further out. If A holds an
            // instance of B and B one of A, the set holds A and B when A is asked for again, and
            // the build fails instead of recursing without end.
            if (!_building.Add(name)) throw Fail(fromPath, fromField, $"template '{name}' contains itself");
            var obj = BuildObject(def, null, scope: null, name, scene);
            // Taken off again so that two siblings may use the same template.
            _building.Remove(name);
            return obj;
        }

        /// <summary>Builds an object entry and its children. Without a scope the object is a template root and opens its own.</summary>
        private GameObject BuildObject(JsonNode? node, GameObject? parent, Scope? scope, string fallbackPath, Scene? scene)
        {
            if (node is not JsonObject o) throw Fail(fallbackPath, null, "an object entry must be a JSON object");
            var name = o["name"] is { } n ? ReadString(n, fallbackPath, "name") : null;
            var templateName = o["template"] is { } tn ? ReadString(tn, fallbackPath, "template") : null;
            // An instance without a name takes its template's name; a plain object must have one.
            name ??= templateName ?? throw Fail(fallbackPath, "name", "every object needs a name");
            // A child's path is its chain of names. A scene root may get another label from
            // _rootPath, which its children's paths do not repeat, and a template root goes by its
            // name.
            var path = parent is not null ? PathOf(parent) + "/" + name : scope is not null ? _rootPath?.Invoke(o) ?? name : name;
            CheckKeys(o, s_objectKeys, path, "object");

            GameObject obj;
            if (templateName is not null)
            {
                // The template's tree is made in a scope of its own, so its inner references stay
                // within it; the entry read here then changes that tree.
                obj = BuildTemplate(templateName, scene, path, "template");
                obj.Name = name;
            }
            else
            {
                if (o["set"] is not null) throw Fail(path, "set", "\"set\" is for template instances only");
                obj = new GameObject(name, scene);
            }
            // Must come before the children are built, as their paths are read from the parent
            // chain.
            if (parent is not null) Attach(obj, parent, scene);
            // A template root can open its scope once the object exists. Children get this same
            // scope handed down.
            scope ??= new Scope(obj);
            // Recorded with the surrounding scope and not the template's, so a reference inside
            // "set" is looked up among the objects around the instance.
            if (templateName is not null && o["set"] is { } setNode)
                _overrides.Add((obj, setNode as JsonObject ?? throw Fail(path, "set", "must be an object of component type names"), scope, path));

            // For an instance, keys that are present replace what the template set, and keys that
            // are absent or null leave it alone.
            if (o["tag"] is { } tag) obj.Tag = ReadString(tag, path, "tag") ?? "Untagged";
            if (o["layer"] is { } layer) obj.Layer = (int)ReadNumber(layer, path, "layer", integer: true);
            if (o["active"] is { } active) obj.SetActiveSilently(ReadBool(active, path, "active"));
            if (o["id"] is { } id) AddId(scope, ReadString(id, path, "id") ?? "", obj, path);
            if (o["transform"] is { } tr) ReadTransform(obj, tr, path);

            // On an instance these components are added to the template's own, and so are the
            // children below.
            if (o["components"] is { } comps)
            {
                if (comps is not JsonArray list) throw Fail(path, "components", "must be an array");
                var i = 0;
                foreach (var c in list) BuildComponent(obj, c, scope, path, i++);
            }
            if (o["children"] is { } kids)
            {
                if (kids is not JsonArray list) throw Fail(path, "children", "must be an array");
                var i = 0;
                foreach (var k in list) BuildObject(k, obj, scope, $"{path}/children[{i++}]", scene);
            }
            return obj;
        }

        /// <summary>
        /// A template tree has no scene, so there is no root list to leave; in a scene the child
        /// must stop being a root before it hangs under its parent.
        /// </summary>
        private void Attach(GameObject child, GameObject parent, Scene? scene)
        {
            scene?.RemoveRoot(child);
            child.Transform.SetParentRaw(parent.Transform);
        }

        private static string PathOf(GameObject obj)
        {
            var names = new List<string>();
            // Walks from the object up to its root, hence the Reverse: Handle, Door, Level becomes
            // "Level/Door/Handle".
            for (var t = obj.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
            names.Reverse();
            return string.Join('/', names);
        }

        private void AddId(Scope scope, string id, object target, string path)
        {
            // TryAdd catches an id that an object and a component of one scope share, as well as
            // one used by two objects.
            if (id.Length == 0) throw Fail(path, "id", "an id must not be empty");
            if (!scope.Ids.TryAdd(id, target)) throw Fail(path, "id", $"id '{id}' is used twice");
        }

        /// <summary>
        /// Set at once rather than queued, because a transform refers to no other object. Keys left
        /// out keep their present value, which for an instance comes from the template.
        /// </summary>
        private void ReadTransform(GameObject obj, JsonNode node, string path)
        {
            if (node is not JsonObject t) throw Fail(path, "transform", "must be an object with position, rotation and scale");
            CheckKeys(t, s_transformKeys, path, "transform");
            var reader = new ValueReader(_owner, this, null, path);
            if (t["position"] is { } p) obj.Transform.LocalPosition = (System.Numerics.Vector3)reader.Read(p, typeof(System.Numerics.Vector3), "transform.position")!;
            if (t["rotation"] is { } r) obj.Transform.LocalRotation = (float)ReadNumber(r, path, "transform.rotation", integer: false);
            if (t["scale"] is { } s)
            {
                // One number scales x and y and leaves z at 1, so 2 gives (2, 2, 1). The array [2,
                // 3] is read as (2, 3, 0) and ScaleOf makes it (2, 3, 1); [2, 3, 4] stays as it
                // is.
                obj.Transform.LocalScale = s is JsonValue v && v.TryGetValue<double>(out var uniform)
                    ? new System.Numerics.Vector3((float)uniform, (float)uniform, 1f)
                    : ScaleOf((System.Numerics.Vector3)reader.Read(s, typeof(System.Numerics.Vector3), "transform.scale")!, s);
            }
        }

        // A two-number scale leaves depth at 1, not 0.
        private static System.Numerics.Vector3 ScaleOf(System.Numerics.Vector3 v, JsonNode node) =>
            node is JsonArray { Count: 2 } ? v with { Z = 1f } : v;

        private void BuildComponent(GameObject obj, JsonNode? node, Scope scope, string path, int index)
        {
            if (node is not JsonObject c) throw Fail(path, $"components[{index}]", "a component entry must be an object with a \"type\"");
            CheckKeys(c, s_componentKeys, path, "component");
            var typeName = c["type"] is { } tn ? ReadString(tn, path, $"components[{index}].type") : null;
            if (string.IsNullOrWhiteSpace(typeName)) throw Fail(path, $"components[{index}].type", "missing component type");
            var type = ComponentTypes.Find(typeName, out var problem) ?? throw Fail(path, $"components[{index}].type", problem!);
            Component component;
            try { component = (Component)Activator.CreateInstance(type, nonPublic: true)!; }
            catch (Exception ex) { throw Fail(path, typeName, $"cannot make a {typeName}: {(ex.InnerException ?? ex).Message}", ex); }
            if (c["enabled"] is { } en) component.Enabled = ReadBool(en, path, typeName + ".enabled");
            // With runCalls false, because the fields are still unset at this point.
            obj.AddComponent(component, runCalls: false);
            if (c["id"] is { } id) AddId(scope, ReadString(id, path, typeName + ".id") ?? "", component, path);
            JsonObject? fields = null;
            if (c["fields"] is { } f)
                fields = f as JsonObject ?? throw Fail(path, typeName + ".fields", "must be an object of field names and values");
            _pending.Add(new PendingComponent(component, fields, scope, path, typeName));
        }

        private void ApplyOverrides(GameObject obj, JsonObject set, Scope scope, string path)
        {
            foreach (var (typeName, fieldsNode) in set)
            {
                var type = ComponentTypes.Find(typeName, out var problem) ?? throw Fail(path, "set." + typeName, problem!);
                // Looks at the root object alone and takes the first component that is of the type
                // or derived from it. Components that the instance entry added itself are there by
                // now and count too.
                var component = obj.Components.FirstOrDefault(type.IsInstanceOfType)
                    ?? throw Fail(path, "set." + typeName, $"the template has no {typeName} on its root object");
                if (fieldsNode is not JsonObject fields) throw Fail(path, "set." + typeName, "must be an object of field names and values");
                // Applied after the template's own fields: queue behind them.
                _pending.Add(new PendingComponent(component, fields, scope, path, typeName));
            }
        }

        private void ApplyFields(PendingComponent p)
        {
            if (p.Fields is null) return;
            // Uses the component's real class, not the name in the file, so an override that names
            // a base class can still set fields of the derived one.
            var known = AuthoredFields.Of(p.Component.GetType());
            var reader = new ValueReader(_owner, this, p.Scope, p.ObjectPath);
            foreach (var (name, value) in p.Fields)
            {
                var label = $"{p.Label}.{name}";
                if (!known.TryGetValue(name, out var field))
                    throw Fail(p.ObjectPath, label, $"{p.Label} has no authored field '{name}'{NameHints.Suggest(name, known.Keys)}");
                // Fields that are not listed are left as the constructor or an earlier queue entry
                // set them.
                field.SetValue(p.Component, reader.Read(value, field.FieldType, label));
            }
        }

        // ---- Plain values of object keys ----

        private string? ReadString(JsonNode node, string path, string field) =>
            node is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw Fail(path, field, $"expected a text, found {Describe(node)}");

        private bool ReadBool(JsonNode node, string path, string field) =>
            node is JsonValue v && v.TryGetValue<bool>(out var b) ? b : throw Fail(path, field, $"expected true or false, found {Describe(node)}");

        private double ReadNumber(JsonNode node, string path, string field, bool integer)
        {
            // With integer set, a number within 1e-9 of a whole one passes: 3.0 does, 3.5 does
            // not.
            if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<double>(out var d)
                && (!integer || Math.Abs(d - Math.Round(d)) < 1e-9)) return d;
            throw Fail(path, field, $"expected {(integer ? "a whole number" : "a number")}, found {Describe(node)}");
        }

        /// <summary>
        /// Names what was found for the "expected ..., found ..." messages, here and in
        /// ValueReader.
        /// </summary>
        internal static string Describe(JsonNode? node) => node switch
        {
            null => "null",
            JsonObject => "an object",
            JsonArray => "an array",
            JsonValue v => v.GetValueKind() switch
            {
                JsonValueKind.String => $"the text \"{Shorten(v.GetValue<string>())}\"",
                JsonValueKind.Number => $"the number {v.ToJsonString()}",
                JsonValueKind.True or JsonValueKind.False => v.ToJsonString(),
                _ => v.ToJsonString(),
            },
            _ => node.ToJsonString(),
        };

        /// <summary>
        /// Keeps long texts from swamping a message: 40 characters stay whole, 41 become the first
        /// 40 and an ellipsis.
        /// </summary>
        private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

        // ---- References ----

        internal object Resolve(JsonObject refNode, Type fieldType, Scope? scope, string path, string field)
        {
            // Tested before the scope, as template names belong to the whole file. The field then
            // points at the shared template tree, not at an instance.
            if (refNode["template"] is { } tn)
            {
                if (refNode.Count != 1) throw Fail(path, field, "a template reference is {\"template\": \"Name\"} alone");
                var name = ReadString(tn, path, field) ?? "";
                var template = TemplateObject(name, path, field);
                return FromObject(template, fieldType, $"template '{name}'", path, field);
            }
            var target = refNode["ref"] is { } rn ? ReadString(rn, path, field) ?? "" : throw Fail(path, field, "a reference is {\"ref\": \"Path/To/Object\"} or {\"ref\": \"#id\"}");
            if (refNode.Count != 1) throw Fail(path, field, "a reference is {\"ref\": ...} alone");
            // Reached with a null scope by values read for a transform block.
            if (scope is null) throw Fail(path, field, "references are not allowed here");
            object? found;
            if (target.StartsWith('#'))
            {
                // "#door" is looked up as "door" in this scope alone, so scene objects cannot
                // reach an id inside a template instance, nor the other way round.
                if (!scope.Ids.TryGetValue(target[1..], out found)) throw Fail(path, field, $"dangling reference '{target}': no object or component has that id");
            }
            else found = FindPath(scope, target);
            if (found is null) throw Fail(path, field, $"dangling reference '{target}': no such object");
            if (found is Component c)
            {
                // An id on a component gives exactly that component if it fits the field, which
                // matters when an object has several of one type. Otherwise its object is used, so
                // the same id also serves a GameObject field.
                if (fieldType.IsInstanceOfType(c)) return c;
                return FromObject(c.GameObject, fieldType, $"'{target}'", path, field);
            }
            return FromObject((GameObject)found, fieldType, $"'{target}'", path, field);
        }

        /// <summary>
        /// Narrows an object to what the field holds: the object, its transform or a component of
        /// the field's type. A missing component is an error, so the field is not silently left
        /// null.
        /// </summary>
        private object FromObject(GameObject obj, Type fieldType, string what, string path, string field)
        {
            if (fieldType == typeof(GameObject)) return obj;
            if (fieldType == typeof(Transform)) return obj.Transform;
            var c = obj.GetComponent(fieldType);
            return c ?? throw Fail(path, field, $"dangling reference {what}: it has no {fieldType.Name}");
        }

        private static GameObject? FindPath(Scope scope, string target)
        {
            // Splits off the first name: "Level/Door/Handle" gives "Level", sought among the scene
            // roots, and "Door/Handle", sought below that root.
            var parts = target.Split('/', 2);
            if (scope.TemplateRoot is { } root)
            {
                // Paths in a template leave out the root's name, so the root itself needs a sign
                // of its own, ".".
                if (target == ".") return root;
                return root.Transform.Find(target)?.GameObject;
            }
            // Among roots with the same name the first in the file is taken, and the rest of the
            // path is not tried on the others; an id can tell them apart.
            var first = scope.Roots.FirstOrDefault(r => r.Name == parts[0]);
            if (first is null || parts.Length == 1) return first;
            return first.Transform.Find(parts[1])?.GameObject;
        }

        /// <summary>
        /// Gives ValueReader a way to report faults under this build's file name, as Fail is
        /// private.
        /// </summary>
        internal SceneFileException FailAt(string path, string field, string problem, Exception? inner = null) => Fail(path, field, problem, inner);

        internal object ReadAsset(string relative, Type type, Func<string, object> load, string path, string field)
        {
            // Path faults and loader faults gain the file, object and field here; other exception
            // types pass through unchanged.
            try { return _owner.LoadAsset(relative, type, load); }
            catch (FormatException ex) { throw Fail(path, field, ex.Message, ex); }
            catch (AssetLoadException ex) { throw Fail(path, field, ex.Message, ex); }
        }
    }
}
