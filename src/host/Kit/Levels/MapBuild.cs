/*
 * Turns one parsed Tiled map into a scene-file document and, when there is a scene to fill, into
 * objects made directly in code. Run and Describe both begin with Document, which indexes the
 * map's objects by id and then walks the layers: objects with a class become document entries,
 * while tiles, classless tile and text objects, pictures and colliders are made on the spot. Run
 * passes the document to the scene-file builder and uses the labels Document recorded to put its
 * faults back in the map's terms. Describe reads the same document back as a list.
 */
using System.Collections;
using System.Drawing;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Physics;
using Borvi.Engine.Rendering;
using Borvi.Engine.SceneFiles;
using Borvi.Engine.Scenes;
using Borvi.Engine.Text;
using Borvi.Engine.Tiled;
using Color = Borvi.Engine.Core.Color;

namespace Borvi.Kit.Levels;

/// <summary>
/// One build of one map into a scene. World units: one tile width of pixels is one unit, y up, the map's
/// top-left corner at the origin. Objects with a class go through the scene-file builder as template copies
/// (so fields get the scene files' checks and errors); tiles, decorations and collision are made here.
/// </summary>
internal sealed class MapBuild
{
    /// <summary>
    /// Matched without regard to case. Objects on an object layer of this name give colliders and
    /// no scene object, even when they have a class, so Reference refuses to point at them.
    /// </summary>
    public const string CollisionLayerName = "collision";
    /// <summary>
    /// Object 7 of the map gets the document id "tiled-7", which a reference names as "#tiled-7";
    /// the prefix also keeps these ids apart from the map's own "level".
    /// </summary>
    private const string IdPrefix = "tiled-";

    private readonly LevelMapSource _source;
    private readonly TiledMap _map;
    private readonly LevelClasses _classes;
    /// <summary>
    /// Null when the map is only described; Run needs one.
    /// </summary>
    private readonly Scene? _scene;
    /// <summary>
    /// Pixels per world unit. Heights are divided by the tile width too, so a tile of 16 × 8 pixels
    /// is 1 × 0.5 units.
    /// </summary>
    private readonly float _ppu;
    /// <summary>
    /// The map's objects by Tiled id, filled before the first entry is made, so a property may
    /// point at an object on a later layer.
    /// </summary>
    private readonly Dictionary<int, (TiledObjectLayer Layer, TiledObject Object)> _objects = new();
    private readonly Dictionary<int, LevelClass> _built = new();
    /// <summary>
    /// From a document id to the place an error names, such as "tiled-7" to "layer 'Objects',
    /// object 7 'Gold'". MapEntry and ObjectEntry must each add theirs: Run and Describe look them
    /// up here.
    /// </summary>
    private readonly Dictionary<string, string> _labels = new(StringComparer.Ordinal);
    /// <summary>
    /// One look per tileset and local tile id. Flips are not in the key because they belong to the
    /// placed tile, not to its picture.
    /// </summary>
    private readonly Dictionary<(TiledTileset, int), TileLook> _looks = new();

    public MapBuild(LevelMapSource source, TiledMap map, LevelClasses classes, Scene? scene)
    {
        _source = source;
        _map = map;
        _classes = classes;
        _scene = scene;
        _ppu = map.TileWidth;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write "?? throw Fail(...)"
    /// inside an expression.
    /// </summary>
    private LevelMapException Fail(string? where, string? field, string problem, Exception? inner = null) => new(_map.File, where, field, problem, inner);

    private static string Where(TiledObjectLayer layer, TiledObject o) =>
        $"layer '{layer.Path}', object {o.Id}" + (o.Name.Length > 0 ? $" '{o.Name}'" : "");

    /// <summary>
    /// Document makes the tiles, decorations and colliders first; the class objects follow when the
    /// scene-file builder reads the document.
    /// </summary>
    public void Run()
    {
        var document = Document(sceneObjects: true);
        try
        {
            // The last argument gives the builder an object's map label to use for it; an object
            // without a name, or with an id not in the labels, gets null. The catch below depends
            // on this, since it looks for a label at the start of the fault's object path.
            _source.SceneFiles.Populate(_scene ?? throw new InvalidOperationException("no scene to build into"), document, _map.File, o => o["name"] is not null && o["id"]?.GetValue<string>() is { } id && _labels.TryGetValue(id, out var label) ? label : null);
        }
        catch (SceneFileException ex) when (ex.ObjectPath is { } path && _labels.Values.FirstOrDefault(l => path == l || path.StartsWith(l + "/", StringComparison.Ordinal)) is { } label)
        {
            // The path "layer 'A', object 7/Body" is reported as "layer 'A', object 7, child
            // 'Body'". The filter asks for the "/" after the label so that object 1 is not taken
            // for object 12. A fault whose path fits no label goes on as the SceneFileException it
            // was.
            throw Fail(path == label ? label : $"{label}, child '{path[(label.Length + 1)..]}'", ex.Field, ex.Problem, ex);
        }        // Tiled's background colour is the sky of the level's own cameras.
        // Has to come after Populate, because cameras that come from templates exist only then. A
        // map without a background colour leaves them as they are.
        if (_map.BackgroundColor is { } sky)
            foreach (var camera in _scene.AllObjects().SelectMany(o => o.GetComponents<Borvi.Engine.Rendering.Camera>()))
                camera.backgroundColor = sky;
    }

    /// <summary>What the map says about its class objects, without building anything.</summary>
    public LevelMapDescription Describe()
    {
        // Tile pictures are not loaded in this mode, so a missing one goes unnoticed here, but the
        // collision layer is still read and its faults are thrown.
        var document = Document(sceneObjects: false);
        var objects = new List<LevelMapObject>();
        foreach (var entry in document["objects"]!.AsArray())
        {
            var id = entry!["id"]!.GetValue<string>();
            // Flattens the nested form: {"Door": {"speed": 2}} gives "Door.speed". ObjectEntry
            // leaves "set" out when nothing is set, which gives an empty list.
            var fields = entry["set"] is JsonObject set
                ? set.SelectMany(c => c.Value is JsonObject f ? f.Select(x => $"{c.Key}.{x.Key}") : Enumerable.Empty<string>()).ToList()
                : new List<string>();
            objects.Add(new LevelMapObject(_labels[id], entry["name"]!.GetValue<string>(), entry["template"]!.GetValue<string>(), fields));
        }
        return new LevelMapDescription(_map.File, document, objects);
    }

    /// <summary>
    /// The scene-file document of the map's class objects (with the class templates); with
    /// <paramref name="sceneObjects"/> the tiles, decorations and colliders are made in the scene too.
    /// </summary>
    private JsonObject Document(bool sceneObjects)
    {
        // Must be complete before MapEntry runs, since the map's own properties can already refer
        // to objects.
        foreach (var (layer, o) in _map.AllObjects()) _objects[o.Id] = (layer, o);

        // A JSON node can have one parent only, and these templates already belong to the class
        // set, so the document takes a copy.
        var document = new JsonObject { ["templates"] = _classes.Templates.DeepClone() };
        var entries = new JsonArray();
        var solids = new List<RectangleF>();
        var oneWays = new List<RectangleF>();

        entries.Add(MapEntry());
        var order = 0;
        foreach (var layer in _map.AllLayers())
        {
            // Counts each layer the walk yields, whether or not it draws anything. The number is
            // the default sorting order, so later layers are drawn over earlier ones within a
            // sorting layer.
            order++;
            switch (layer)
            {
                case TiledTileLayer tiles:
                    if (sceneObjects) BuildTiles(tiles, order);
                    // Asked separately from drawing: a hidden tile layer draws nothing but still
                    // collides, because Collides does not look at visibility.
                    if (Collides(tiles)) TileCollision(tiles, solids, oneWays);
                    break;
                // Stands before the general object-layer case, which would otherwise take these
                // rectangles as ordinary objects.
                case TiledObjectLayer objects when string.Equals(objects.Name, CollisionLayerName, StringComparison.OrdinalIgnoreCase):
                    LayerCollision(objects, solids, oneWays);
                    break;
                case TiledObjectLayer objects:
                    foreach (var o in objects.Objects)
                    {
                        // The class is tested before the shape, so a tile or text object with a
                        // class becomes a template copy and not a decoration or label.
                        if (o.Class.Length > 0) entries.Add(ObjectEntry(objects, o));
                        else if (!sceneObjects) continue;
                        else if (o.Shape == TiledObjectShape.Tile) Decoration(objects, o, order);
                        else if (o.Shape == TiledObjectShape.Text) TextLabel(objects, o, order);
                        // Other shapes without a class are geometry for others (a platform's path).
                    }
                    break;
                case TiledImageLayer image when sceneObjects && image.Image.Length > 0 && image.EffectiveVisible:
                    ImageLayer(image, order);
                    break;
            }
        }
        if (sceneObjects)
        {
            // Made after the walk, so that rectangles from different layers can be merged with
            // each other.
            Colliders("Solid Ground", solids, PhysicsLayers.Platforms, oneWay: false);
            Colliders("One-way Platforms", oneWays, PhysicsLayers.OneWayPlatforms, oneWay: true);
        }

        document["objects"] = entries;
        // Values made in code (longs, floats) read back as the scene-file reader reads parsed text.
        return (JsonObject)JsonNode.Parse(document.ToJsonString())!;
    }

    // ---- World geometry ----

    private Vector2 World(float px, float py) => new(px / _ppu, -py / _ppu);

    /// <summary>
    /// In pixels with y down; callers add it before World or WorldRect converts and flips y.
    /// </summary>
    private Vector2 Offset(TiledLayer layer) => layer.EffectiveOffset;

    /// <summary>The object's centre (rectangles, tiles, texts) or its own point (points, lines), in world units.</summary>
    private Vector2 Position(TiledLayer layer, TiledObject o)
    {
        // The way from the object's position to its centre, in pixels with y down. Tiled places
        // tile objects by their bottom-left corner, so their centre lies above it. With 16 pixels
        // per unit, a 32 × 32 tile object at (64, 96) has local (16, -16), its centre at pixel
        // (80, 80) and its world position at (5, -5).
        var local = o.Shape switch
        {
            TiledObjectShape.Point or TiledObjectShape.Polyline or TiledObjectShape.Polygon => Vector2.Zero,
            TiledObjectShape.Tile => new Vector2(o.Width / 2f, -o.Height / 2f),
            _ => new Vector2(o.Width / 2f, o.Height / 2f),
        };
        // Tiled turns an object about its position (clockwise, y down).
        var a = o.Rotation * MathF.PI / 180f;
        // With y down this formula turns clockwise. A 32 × 16 rectangle at (0, 0) turned by 90
        // degrees has local (16, 8), which becomes (-8, 16).
        var turned = new Vector2(local.X * MathF.Cos(a) - local.Y * MathF.Sin(a), local.X * MathF.Sin(a) + local.Y * MathF.Cos(a));
        var offset = Offset(layer);
        return World(o.X + turned.X + offset.X, o.Y + turned.Y + offset.Y);
    }

    /// <summary>
    /// The map's area in world units, with X and Y at the lower-left corner. Layer offsets do not
    /// count.
    /// </summary>
    private RectangleF MapArea()
    {
        // A map of 20 × 10 square tiles gives (0, -10, 20, 10), since its top-left corner is the
        // origin and it extends downwards.
        if (!_map.Infinite) return new RectangleF(0, -_map.Height * _map.TileHeight / _ppu, _map.Width * _map.TileWidth / _ppu, _map.Height * _map.TileHeight / _ppu);
        var cells = _map.AllLayers().OfType<TiledTileLayer>().SelectMany(l => l.Chunks).ToList();
        if (cells.Count == 0) return RectangleF.Empty;
        // An infinite map has no fixed size, so the area spans the chunks of its tile layers,
        // measured in cells that may be negative. Columns -16 to 16 and rows 0 to 16 of square
        // tiles give (-16, -16, 32, 16). The largest row is the lowest in the world, hence
        // -bottom.
        float left = cells.Min(c => c.X), right = cells.Max(c => c.X + c.Width), top = cells.Min(c => c.Y), bottom = cells.Max(c => c.Y + c.Height);
        var tw = _map.TileWidth / _ppu;
        var th = _map.TileHeight / _ppu;
        return new RectangleF(left * tw, -bottom * th, (right - left) * tw, (bottom - top) * th);
    }

    // ---- The map's own object and the class objects ----

    private JsonObject MapEntry()
    {
        var className = _map.Class.Length > 0 ? _map.Class : _classes.MapClass;
        const string where = "map properties";
        var c = _classes.Find(className) ?? throw Fail("map class", null, UnknownClass(className));
        var set = new JsonObject();
        if (c.Bounds is { } bounds)
        {
            // Written before the properties are applied, so a map property that names the same
            // field replaces the computed area.
            var area = MapArea();
            Set(set, bounds, Numbers(area.X, area.Y, area.Width, area.Height));
        }
        // The "classes" property is skipped because LevelMapSource has already used it to pick the
        // class files; it is no field of a template. Paths that the map's properties refer to are
        // measured from the origin.
        ApplyProperties(set, c, _map.Properties, Vector2.Zero, where, skip: LevelMapSource.ClassFilesProperty);
        _labels["level"] = where;
        return new JsonObject { ["name"] = className, ["id"] = "level", ["template"] = c.Template, ["set"] = set };
    }

    private string UnknownClass(string name) =>
        $"no class '{name}' in {_classes.File}{NameHints.Suggest(name, _classes.Classes.Select(k => k.Name), "classes")}";

    /// <summary>
    /// Makes the template copy for one object. What the drawing gives (size, points, picture) goes
    /// into "set" first and the custom properties last, so a property replaces a drawn value for
    /// the same field.
    /// </summary>
    private JsonObject ObjectEntry(TiledObjectLayer layer, TiledObject o)
    {
        var where = Where(layer, o);
        var c = _classes.Find(o.Class) ?? throw Fail(where, null, UnknownClass(o.Class));
        _built[o.Id] = c;
        var id = IdPrefix + o.Id.ToString(CultureInfo.InvariantCulture);
        _labels[id] = where;
        var position = Position(layer, o);
        var set = new JsonObject();
        var transform = new JsonObject { ["position"] = Numbers(position.X, position.Y) };
        // Tiled turns clockwise, while world angles run the other way with y up, so 30 becomes
        // -30.
        if (o.Rotation != 0) transform["rotation"] = (double)-o.Rotation;
        var size = new Vector2(o.Width, o.Height) / _ppu;
        // Points and lines take no part, so their size fields and scale stay as the template has
        // them.
        if (o.Shape is TiledObjectShape.Rectangle or TiledObjectShape.Ellipse or TiledObjectShape.Tile or TiledObjectShape.Text)
        {
            foreach (var f in c.Size) Set(set, f, Numbers(size.X, size.Y));
            // An object of 64 × 32 pixels at 16 per unit is 4 × 2 units; over a base size of 2 × 2
            // its scale is (2, 1). A base size with a zero or negative side is ignored, which also
            // avoids dividing by zero.
            if (c.ScaleFrom is { } baseSize && baseSize.X > 0 && baseSize.Y > 0) transform["scale"] = Numbers(size.X / baseSize.X, size.Y / baseSize.Y);
        }
        if (c.Points is { } pointsField)
        {
            if (o.Shape is not (TiledObjectShape.Polyline or TiledObjectShape.Polygon))
                throw Fail(where, pointsField, $"a {o.Class} is drawn as a polyline (its path), not a {o.Shape.ToString().ToLowerInvariant()}");
            // Tiled already stores the points relative to the object's position, so they need no
            // shift.
            Set(set, pointsField, Points(o.Points, Vector2.Zero));
        }
        if (o.Tile is { } tile && c.Sprite is { } spriteField)
        {
            Set(set, spriteField, SpriteNode(tile, where, spriteField));
            // LevelClasses has checked this name against the template, so it has a dot with a
            // component before it. The flips go to that same component.
            var owner = spriteField[..spriteField.IndexOf('.')];
            if (tile.FlipHorizontally) Set(set, owner + ".flipX", true);
            if (tile.FlipVertically) Set(set, owner + ".flipY", true);
            var (tw, th) = TileSize(tile);
            // Without a "scaleFrom", a tile object that was resized in the editor is scaled by its
            // size over its picture's: 32 pixels over 16 gives 2. Differences up to 0.01 pixels
            // count as unchanged.
            if (c.ScaleFrom is null && (Math.Abs(o.Width - tw) > 0.01f || Math.Abs(o.Height - th) > 0.01f) && o.Width > 0 && o.Height > 0)
                transform["scale"] = Numbers(o.Width / tw, o.Height / th);
        }
        ApplyProperties(set, c, o.Properties, position, where);
        var entry = new JsonObject { ["name"] = o.Name.Length > 0 ? o.Name : o.Class, ["id"] = id, ["template"] = c.Template, ["transform"] = transform };
        // A hidden object still gets an entry, so references to it keep a target.
        if (!o.Visible) entry["active"] = false;
        if (set.Count > 0) entry["set"] = set;
        return entry;
    }

    /// <summary>
    /// Points come in pixels with y down and the shift in world units. At 16 pixels per unit, (32,
    /// 16) with a shift of (1, 0) becomes (3, -1).
    /// </summary>
    private JsonArray Points(IReadOnlyList<Vector2> points, Vector2 shift) =>
        new(points.Select(p => (JsonNode)Numbers(p.X / _ppu + shift.X, -p.Y / _ppu + shift.Y)).ToArray());

    private static JsonArray Numbers(params float[] values) => new(values.Select(v => (JsonNode)JsonValue.Create(v)).ToArray());

    /// <summary>Puts a value under "Component.field" in a template copy's "set".</summary>
    private static void Set(JsonObject set, string qualified, JsonNode? value)
    {
        // The name must contain a dot. The component's object is made at its first field and
        // shared by later ones; setting the same field again replaces its value.
        var dot = qualified.IndexOf('.');
        var component = qualified[..dot];
        if (set[component] is not JsonObject fields) set[component] = fields = new JsonObject();
        fields[qualified[(dot + 1)..]] = value;
    }

    // ---- Custom properties to template fields ----

    private void ApplyProperties(JsonObject set, LevelClass c, TiledProperties properties, Vector2 position, string where, string? skip = null)
    {
        // Each property must end at a field of the template's root components, or the build stops
        // with the object's place and the property's name.
        var roots = _classes.RootComponents(c.Template);
        foreach (var p in properties.Items)
        {
            if (p.Name == skip) continue;
            // A class property named after a component sets that component's fields.
            if (p.Type == TiledPropertyType.Class && roots.FirstOrDefault(t => t.Name == p.Name) is { } component)
            {
                var fields = AuthoredFields.Of(component);
                foreach (var m in p.As<TiledProperties>().Items)
                {
                    var label = $"{component.Name}.{m.Name}";
                    if (!fields.TryGetValue(m.Name, out var mf)) throw Fail(where, label, $"{component.Name} has no authored field '{m.Name}'{NameHints.Suggest(m.Name, fields.Keys)}");
                    Set(set, label, Convert(m, mf.FieldType, position, where, label));
                }
                continue;
            }
            // The name is rebuilt from the field that was found, so "speed" and "Door.speed" land
            // on the same key.
            var (type, field) = Target(roots, c, p.Name, where);
            var qualified = $"{type.Name}.{field.Name}";
            Set(set, qualified, Convert(p, field.FieldType, position, where, qualified));
        }
    }

    /// <summary>
    /// Finds the field a property means: a dotted name goes straight to its component, a bare one
    /// must belong to exactly one root component.
    /// </summary>
    private (Type Component, FieldInfo Field) Target(IReadOnlyList<Type> roots, LevelClass c, string name, string where)
    {
        if (name.Contains('.'))
            return LevelClasses.FieldOf(roots, name, out var problem) ?? throw Fail(where, name, problem!);
        var owners = roots.Where(t => AuthoredFields.Of(t).ContainsKey(name)).ToList();
        if (owners.Count == 1) return (owners[0], AuthoredFields.Of(owners[0])[name]);
        if (owners.Count > 1)
            throw Fail(where, name, $"more than one component of '{c.Template}' has a field '{name}' ({string.Join(", ", owners.Select(o => o.Name))}); name it as '{owners[0].Name}.{name}'");
        var all = roots.SelectMany(t => AuthoredFields.Of(t).Keys);
        throw Fail(where, name, $"the template '{c.Template}' of class '{c.Name}' has no authored field '{name}'{NameHints.Suggest(name, all)}");
    }

    /// <summary>A property's value in the scene-file form of the field it sets.</summary>
    private JsonNode? Convert(TiledProperty p, Type fieldType, Vector2 position, string where, string field)
    {
        var type = Nullable.GetUnderlyingType(fieldType) ?? fieldType;
        // Interfaces count as references too. An untyped whole number is read as an object id only
        // for such a field; for a number field it stays a number.
        var isReference = type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) || type.IsInterface;
        if (p.Type == TiledPropertyType.Object || (p.Untyped && isReference && p.Value is long))
            return Reference(System.Convert.ToInt32(p.Value, CultureInfo.InvariantCulture), type, position, where, field);
        // An untyped text counts as a file only when the field holds an asset, and is then
        // resolved from the map's own folder: "tiles/a.png" in a map directly under levels becomes
        // "levels/tiles/a.png".
        if (p.Type == TiledPropertyType.File || (p.Untyped && p.Value is string && IsAsset(type)))
        {
            var path = p.Type == TiledPropertyType.File ? (string)p.Value! : Path.GetFullPath(Path.Combine(Path.GetDirectoryName(_map.File)!, (string)p.Value!));
            if (path.Length == 0) return null;
            return _source.ContentPath(path) ?? throw Fail(where, field, $"the file '{path}' is outside the content folder");
        }
        if (p.Type == TiledPropertyType.Color || (p.Untyped && p.Value is string && type == typeof(Color)))
        {
            if (p.Value is null || p.Value is "") return null;
            // The value may already be a colour or still be text; both end as [r, g, b, a] from 0
            // to 1.
            var color = p.Value as Color? ?? TiledColor((string)p.Value!, where, field);
            return Numbers(color.R, color.G, color.B, color.A);
        }
        if (p.Type == TiledPropertyType.Class)
        {
            var members = p.As<TiledProperties>();
            var result = new JsonObject();
            var fields = AuthoredFields.Of(type);
            // Members with a matching field are converted by that field's type, at any depth. The
            // others are passed on by their plain value, unlike a component's own members, which
            // ApplyProperties refuses when unknown.
            foreach (var m in members.Items)
                result[m.Name] = fields.TryGetValue(m.Name, out var mf) ? Convert(m, mf.FieldType, position, where, $"{field}.{m.Name}") : Plain(m);
            return result;
        }
        return Plain(p);
    }

    /// <summary>
    /// Chooses by the value alone, with no field type to go by, so inside nested members a number
    /// stays a number and is not taken for an object id.
    /// </summary>
    private static JsonNode? Plain(TiledProperty p) => p.Value switch
    {
        null => null,
        string s => s,
        long l => l,
        double d => d,
        bool b => b,
        int i => i,
        TiledProperties members => new JsonObject(members.Items.Select(m => KeyValuePair.Create(m.Name, Plain(m)))),
        _ => p.Value.ToString(),
    };

    private static bool IsAsset(Type t) => t == typeof(Sprite) || t == typeof(Texture2D) || t == typeof(AudioClip);

    /// <summary>
    /// Tiled writes alpha first: "#80FF0000" gives red 1, green 0, blue 0 and alpha 128/255, about
    /// 0.5. Six digits give alpha 1, and the "#" may be left out.
    /// </summary>
    private Color TiledColor(string text, string where, string field)
    {
        var hex = text.TrimStart('#');
        if (hex.Length is 6 or 8 && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            return new Color(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f, hex.Length == 8 ? ((v >> 24) & 0xFF) / 255f : 1f);
        throw Fail(where, field, $"'{text}' is not a colour (#RRGGBB or #AARRGGBB)");
    }

    /// <summary>An object property: a reference to the object built from it, or a line's points for a list of points.</summary>
    private JsonNode? Reference(int id, Type type, Vector2 position, string where, string field)
    {
        // Tiled stores an object property that points at nothing as 0.
        if (id == 0) return null;
        if (!_objects.TryGetValue(id, out var target)) throw Fail(where, field, $"object {id} does not exist in this map");
        if (IsPointList(type))
        {
            if (target.Object.Shape is not (TiledObjectShape.Polyline or TiledObjectShape.Polygon))
                throw Fail(where, field, $"object {id} is a {target.Object.Shape.ToString().ToLowerInvariant()}; a path is a polyline");
            // The points are relative to their line, but the field wants them relative to the
            // object that owns the property. With the line at (2, -3) and the owner at (5, -3) the
            // shift is (-3, 0).
            var origin = Position(target.Layer, target.Object);
            return Points(target.Object.Points, origin - position);
        }
        // Such objects get no entry in the document, so a reference to one would have no target.
        if (string.Equals(target.Layer.Name, CollisionLayerName, StringComparison.OrdinalIgnoreCase) || target.Object.Class.Length == 0)
            throw Fail(where, field, $"object {id} becomes no scene object (give it a class)");
        return new JsonObject { ["ref"] = "#" + IdPrefix + id.ToString(CultureInfo.InvariantCulture) };
    }

    /// <summary>
    /// Besides arrays and lists, takes a generic sequence type whose single argument is Vector2,
    /// such as IReadOnlyList&lt;Vector2&gt;.
    /// </summary>
    private static bool IsPointList(Type t) =>
        t == typeof(Vector2[]) || t == typeof(List<Vector2>) || (t.IsGenericType && typeof(IEnumerable).IsAssignableFrom(t) && t.GetGenericArguments() is [var e] && e == typeof(Vector2));

    // ---- Tiles ----

    private (float W, float H) TileSize(TiledTileRef tile)
    {
        // The size of the tile's own picture in pixels, which may differ from the map's cell size.
        var (_, rect) = tile.Tileset.Picture(tile.LocalId);
        return (rect.Width, rect.Height);
    }

    private JsonObject SpriteNode(TiledTileRef tile, string where, string field)
    {
        // The picture may be a whole tile sheet, so the node carries the tile's region in it as
        // well as the path.
        var (image, rect) = tile.Tileset.Picture(tile.LocalId);
        if (image.Length == 0) throw Fail(where, field, $"tile {tile.LocalId} of tileset '{tile.Tileset.Name}' has no picture");
        var path = _source.ContentPath(image) ?? throw Fail(where, field, $"the picture '{image}' is outside the content folder");
        return new JsonObject
        {
            ["path"] = path,
            ["rect"] = Numbers(rect.X, rect.Y, rect.Width, rect.Height),
            ["pixelsPerUnit"] = (double)_ppu,
        };
    }

    private TileLook Look(TiledTileRef tile, string where)
    {
        if (_looks.TryGetValue((tile.Tileset, tile.LocalId), out var known)) return known;
        // Checks that the picture lies in the content folder before loading it, and reports a
        // failed load under the layer or object that first needed the tile.
        Texture2D TextureOf(int localId)
        {
            var (image, _) = tile.Tileset.Picture(localId);
            if (image.Length == 0) throw Fail(where, null, $"tile {localId} of tileset '{tile.Tileset.Name}' has no picture");
            if (_source.ContentPath(image) is null) throw Fail(where, null, $"the picture '{image}' is outside the content folder");
            try { return _source.Texture(image); }
            catch (Exception ex) when (ex is AssetLoadException or IOException) { throw Fail(where, null, $"tileset '{tile.Tileset.Name}': {ex.Message}", ex); }
        }
        var texture = TextureOf(tile.LocalId);
        TileLook look;
        if (tile.Tile is { Animation.Count: > 0 } animated)
        {
            // The frames are regions of the tile's own texture, each with its time in seconds: 250
            // milliseconds become 0.25.
            var frames = animated.Animation.Select(f => tile.Tileset.Picture(f.TileId).Rect).ToList();
            look = new TileLook(texture, frames, animated.Animation.Select(f => f.DurationMilliseconds / 1000f).ToList());
        }
        else look = new TileLook(texture, tile.Tileset.Picture(tile.LocalId).Rect);
        // When every frame fits, the search returns the empty default rectangle. In a picture 100
        // pixels wide, a frame at x 96 with a width of 16 ends at 112 and is refused.
        var region = look.Frames.FirstOrDefault(r => r.Right > texture.Width || r.Bottom > texture.Height);
        if (region != default)
            throw Fail(where, null, $"tileset '{tile.Tileset.Name}' reaches past its {texture.Width} × {texture.Height} picture (tile {tile.LocalId}); check its tile size and columns");
        _looks[(tile.Tileset, tile.LocalId)] = look;
        return look;
    }

    private static string LayerWhere(TiledLayer layer) => $"layer '{layer.Path}'";

    /// <summary>
    /// A visible layer becomes one object with one renderer that holds all its cells; a hidden one
    /// makes no object.
    /// </summary>
    private void BuildTiles(TiledTileLayer layer, int order)
    {
        if (!layer.EffectiveVisible) return;
        var where = LayerWhere(layer);
        var obj = new GameObject("Tiles " + layer.Path);
        // The layer's own "sortingLayer" and "sortingOrder" properties win over the defaults, the
        // order only when it is a whole number. Opacity is multiplied into the tint's alpha.
        var renderer = new TileLayerRenderer
        {
            sortingLayer = layer.Properties.GetString("sortingLayer") ?? "Background",
            sortingOrder = layer.Properties["sortingOrder"]?.Value is long so ? (int)so : order,
            color = (layer.Tint ?? Color.White) * new Color(1f, 1f, 1f, layer.EffectiveOpacity),
            parallax = layer.EffectiveParallax,
            parallaxOrigin = World(_map.ParallaxOrigin.X, _map.ParallaxOrigin.Y),
        };
        var offset = Offset(layer);
        // The offset sits on the transform, so the cell positions below leave it out; adding it
        // there too would move the tiles twice.
        obj.Transform.LocalPosition = new Vector3(World(offset.X, offset.Y), 0f);
        foreach (var (x, y, gid) in layer.Cells())
        {
            var tile = _map.Resolve(gid) ?? throw Fail(where, null, $"cell ({x}, {y}) holds tile {gid.Id}, which is in none of the map's tilesets");
            var look = Look(tile, where);
            var (tw, th) = TileSize(tile);
            // Tiles sit on the bottom-left corner of their cell, shifted by their tileset's offset.
            var left = x * _map.TileWidth + tile.Tileset.TileOffset.X;
            // The cell's lower edge, so a tall tile reaches up into the row above. At 16 pixels
            // per unit, a 16 × 32 tile in cell (2, 3) has left 32 and bottom 64, so its centre is
            // pixel (40, 48), or (2.5, -3) in the world.
            var bottom = (y + 1) * _map.TileHeight + tile.Tileset.TileOffset.Y;
            var (flipX, flipY, turn) = TileLayerRenderer.Orientation(tile.FlipHorizontally, tile.FlipVertically, tile.FlipDiagonally);
            renderer.Add(new TileCell(World(left + tw / 2f, bottom - th / 2f), new Vector2(tw, th) / _ppu, look, flipX, flipY, turn));
        }
        obj.AddComponent(renderer, runCalls: false);
    }

    /// <summary>
    /// A layer with parallax is drawn shifted against the world, so colliders made from its cells
    /// would not match what is seen. Otherwise only a "collision" property of false turns collision
    /// off.
    /// </summary>
    private static bool Collides(TiledTileLayer layer) =>
        layer.EffectiveParallax == Vector2.One && layer.Properties["collision"]?.Value is not false;

    private void TileCollision(TiledTileLayer layer, List<RectangleF> solids, List<RectangleF> oneWays)
    {
        var offset = Offset(layer);
        foreach (var (x, y, gid) in layer.Cells())
        {
            // Only tiles with settings in their tileset can collide. A cell that resolves to no
            // tile is passed over here; BuildTiles is what reports it.
            if (_map.Resolve(gid) is not { } tile || tile.Tile is not { } settings) continue;
            var solid = settings.Properties.GetBool("solid");
            var oneWay = settings.Properties.GetBool("oneWay");
            if (!solid && !oneWay) continue;
            var (tw, th) = TileSize(tile);
            var left = x * _map.TileWidth + tile.Tileset.TileOffset.X + offset.X;
            // The top edge of the tile's picture, measured up from the cell's lower edge. The
            // layer's offset is added here because the colliders' object has no transform of its
            // own to carry it.
            var top = (y + 1) * _map.TileHeight - th + tile.Tileset.TileOffset.Y + offset.Y;
            // Only rectangles with an area count. A tile with none of them collides over its whole
            // picture, even if other shapes are drawn on it.
            var shapes = settings.Shapes.Where(s => s.Shape == TiledObjectShape.Rectangle && s.Width > 0 && s.Height > 0).ToList();
            var rects = shapes.Count == 0
                ? new[] { new RectangleF(0, 0, tw, th) }
                : shapes.Select(s => Oriented(new RectangleF(s.X, s.Y, s.Width, s.Height), tw, th, tile));
            // Solid wins when a tile is marked as both. On a 16 pixel tile in cell (0, 0), the
            // lower-half shape (0, 8, 16, 8) becomes the world rectangle (0, -1, 1, 0.5).
            foreach (var r in rects) (solid ? solids : oneWays).Add(WorldRect(left + r.X, top + r.Y, r.Width, r.Height));
        }
    }

    /// <summary>A shape drawn on a tile, mirrored and turned as the tile is placed (diagonal first, as Tiled does).</summary>
    private static RectangleF Oriented(RectangleF r, float w, float h, TiledTileRef tile)
    {
        // The order matters. On a 16 × 16 tile the lower half (0, 8, 16, 8) becomes (8, 0, 8, 16)
        // by the diagonal flip, then (0, 0, 8, 16) by the horizontal one: a floor turned into a
        // wall on the left.
        if (tile.FlipDiagonally) r = new RectangleF(r.Y, r.X, r.Height, r.Width);
        if (tile.FlipHorizontally) r = new RectangleF(w - r.Right, r.Y, r.Width, r.Height);
        if (tile.FlipVertically) r = new RectangleF(r.X, h - r.Bottom, r.Width, r.Height);
        return r;
    }

    /// <summary>A pixel rectangle (top-left, y down) as a world rectangle (lower-left corner, y up).</summary>
    private RectangleF WorldRect(float left, float top, float width, float height) =>
        new(left / _ppu, -(top + height) / _ppu, width / _ppu, height / _ppu);

    /// <summary>
    /// Colliders are kept as upright rectangles, which can hold neither a turn nor another shape,
    /// so anything else stops the build. A rectangle is solid unless its "oneWay" property is true.
    /// </summary>
    private void LayerCollision(TiledObjectLayer layer, List<RectangleF> solids, List<RectangleF> oneWays)
    {
        var offset = Offset(layer);
        foreach (var o in layer.Objects)
        {
            if (o.Shape != TiledObjectShape.Rectangle || o.Rotation != 0)
                throw Fail(Where(layer, o), null, $"the {CollisionLayerName} layer holds unturned rectangles only (this is a {(o.Rotation != 0 ? "turned " : "")}{o.Shape.ToString().ToLowerInvariant()})");
            (o.Properties.GetBool("oneWay") ? oneWays : solids).Add(WorldRect(o.X + offset.X, o.Y + offset.Y, o.Width, o.Height));
        }
    }

    private void Colliders(string name, List<RectangleF> rects, int layer, bool oneWay)
    {
        if (rects.Count == 0) return;
        var obj = new GameObject(name) { Layer = layer };
        // The object stays at the origin, so each box's offset is its centre in the world: (0, -1,
        // 3, 1) gives size (3, 1) and offset (1.5, -0.5).
        foreach (var r in CollisionMerger.Merge(rects, columns: !oneWay))
            obj.AddComponent(new BoxCollider2D { size = new Vector2(r.Width, r.Height), offset = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), oneWay = oneWay }, runCalls: false);
    }

    // ---- Objects without a class ----

    private void Decoration(TiledObjectLayer layer, TiledObject o, int order)
    {
        var where = Where(layer, o);
        var tile = o.Tile!;
        var look = Look(tile, where);
        var obj = new GameObject(o.Name.Length > 0 ? o.Name : "Decoration " + o.Id);
        // Position gives the centre with the turn worked in, which fits the sprite's pivot of
        // (0.5, 0.5) below.
        var p = Position(layer, o);
        obj.Transform.LocalPosition = new Vector3(p, 0f);
        obj.Transform.LocalRotation = -o.Rotation;
        var (tw, th) = TileSize(tile);
        // Stretches the picture to the size drawn in the map; an object without a size keeps the
        // picture's own.
        if (o.Width > 0 && o.Height > 0) obj.Transform.LocalScale = new Vector3(o.Width / tw, o.Height / th, 1f);
        // Takes the first frame only, so an animated tile placed as an object stands still.
        obj.AddComponent(new SpriteRenderer
        {
            sprite = new Sprite(look.Texture, look.Frames[0], new Vector2(0.5f, 0.5f), tile.Tileset.Name + " " + tile.LocalId, _ppu),
            flipX = tile.FlipHorizontally,
            flipY = tile.FlipVertically,
            sortingLayer = layer.Properties.GetString("sortingLayer") ?? "Background",
            sortingOrder = order,
            color = (layer.Tint ?? Color.White) * new Color(1f, 1f, 1f, layer.EffectiveOpacity),
        }, runCalls: false);
        // A hidden decoration is made but inactive, unlike a hidden tile layer, which makes no
        // object.
        if (!o.Visible || !layer.EffectiveVisible) obj.SetActive(false);
    }

    private void TextLabel(TiledObjectLayer layer, TiledObject o, int order)
    {
        // A text object with nothing in it makes no label.
        if (string.IsNullOrEmpty(o.Text)) return;
        var obj = new GameObject(o.Name.Length > 0 ? o.Name : "Text " + o.Id);
        obj.Transform.LocalPosition = new Vector3(Position(layer, o), 0f);
        // The pixel size becomes world units: 32 pixels at 16 per unit give a font size of 2.
        obj.AddComponent(new WorldLabel
        {
            text = o.Text,
            fontSize = o.TextPixelSize / _ppu,
            color = o.TextColor,
            sortingLayer = layer.Properties.GetString("sortingLayer") ?? "Default",
            sortingOrder = order,
        }, runCalls: false);
        if (!o.Visible || !layer.EffectiveVisible) obj.SetActive(false);
    }

    /// <summary>
    /// Draws the picture as a tile layer with a single cell, so it gets the same parallax, tint and
    /// sorting as tiles do.
    /// </summary>
    private void ImageLayer(TiledImageLayer layer, int order)
    {
        var where = LayerWhere(layer);
        if (_source.ContentPath(layer.Image) is null) throw Fail(where, null, $"the picture '{layer.Image}' is outside the content folder");
        Texture2D texture;
        try { texture = _source.Texture(layer.Image); }
        catch (Exception ex) when (ex is AssetLoadException or IOException) { throw Fail(where, null, ex.Message, ex); }
        var obj = new GameObject("Image " + layer.Path);
        var renderer = new TileLayerRenderer
        {
            sortingLayer = layer.Properties.GetString("sortingLayer") ?? "Background",
            sortingOrder = order,
            color = (layer.Tint ?? Color.White) * new Color(1f, 1f, 1f, layer.EffectiveOpacity),
            parallax = layer.EffectiveParallax,
            parallaxOrigin = World(_map.ParallaxOrigin.X, _map.ParallaxOrigin.Y),
        };
        var offset = Offset(layer);
        // The layer's offset is the picture's top-left corner, and here it goes into the cell, not
        // the transform. A 320 × 160 picture without offset, at 16 pixels per unit, is centred at
        // (10, -5) and measures 20 × 10 units.
        renderer.Add(new TileCell(World(offset.X + texture.Width / 2f, offset.Y + texture.Height / 2f), new Vector2(texture.Width, texture.Height) / _ppu,
            new TileLook(texture, new RectangleF(0, 0, texture.Width, texture.Height))));
        obj.AddComponent(renderer, runCalls: false);
    }
}
