/*
 * Turns a parsed JSON tree into the engine's map objects in one top-down pass. Load makes a
 * Reader, whose ReadMap checks the header, collects the tilesets, sorts them and then walks the
 * layers. That order matters: tile objects look up their tileset while layers are being read.
 * ReadLayers and ReadLayer call each other for nested groups, and ReadObject calls itself to lay a
 * template under its instance. The Json struct carries the file and the current place through
 * these calls, so that a failed read can say where it happened.
 */
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text.Json;
using Borvi.Engine.Core;
using RectangleF = System.Drawing.RectangleF;

namespace Borvi.Engine.Tiled;

/// <summary>
/// Reads Tiled's JSON files: maps (.tmj), external tilesets (.tsj) and object templates (.tj). Only orthogonal
/// maps; tile data as arrays or base64 (plain, zlib or gzip). Paths inside are resolved against the file that
/// holds them. Every fault is a <see cref="TiledFormatException"/> naming the file and the layer, object, tile
/// or property.
/// </summary>
public static class TiledMapReader
{
    /// <summary>
    /// A new Reader per call keeps the caches and the tileset list from leaking from one map into
    /// the next. The path is made absolute first because it becomes the base that the paths inside
    /// the map are resolved against.
    /// </summary>
    public static TiledMap Load(string path) => new Reader().ReadMap(Path.GetFullPath(path));

    // One map's reading: external tilesets and templates are read once however often they are used.
    private sealed class Reader
    {
        /// <summary>
        /// Keyed by the absolute path that ResolvePath gives, so two references spelled differently
        /// but leading to the same path share one entry. The comparison is ordinal, so paths
        /// differing in letter case count as different files.
        /// </summary>
        private readonly Dictionary<string, TiledTileset> _externalTilesets = new(StringComparer.Ordinal);
        /// <summary>
        /// Holds the template's raw JSON object, not a finished TiledObject, because ReadObject
        /// builds it anew for each instance with that instance's layer path in its error messages.
        /// </summary>
        private readonly Dictionary<string, (JsonElement Object, TiledTilesetRef? Tileset)> _templates = new(StringComparer.Ordinal);
        /// <summary>
        /// Filled by ReadMap and sorted by first gid before any layer is read. ResolveGid depends
        /// on that order.
        /// </summary>
        private readonly List<TiledTilesetRef> _tilesets = new();
        /// <summary>
        /// The base for image paths and error messages while layers are read. ReadMap sets it
        /// before anything else, since ReadLayers, ReadLayer and ReadObjects take it from here and
        /// not from a parameter.
        /// </summary>
        private string _mapFile = "";

        /// <summary>
        /// Gives the root element of a file, turning read faults and JSON faults into
        /// TiledFormatException. It does not check what kind of value the root is; the callers do
        /// that.
        /// </summary>
        private static JsonElement Parse(string file)
        {
            string text;
            try { text = File.ReadAllText(file); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new TiledFormatException(file, null, "cannot be read: " + ex.Message, ex);
            }
            try
            {
                using var doc = JsonDocument.Parse(text);
                // The document is disposed on leaving this block and its elements become unusable
                // with it. Clone makes a copy that outlives it, which the template cache needs
                // too.
                return doc.RootElement.Clone();
            }
            catch (JsonException ex)
            {
                // JsonException counts lines and positions from 0, editors count from 1, hence the
                // + 1 on both.
                throw new TiledFormatException(file, null, $"not valid JSON (line {ex.LineNumber + 1}, position {ex.BytePositionInLine + 1}): {ex.Message}", ex);
            }
        }

        public TiledMap ReadMap(string file)
        {
            _mapFile = file;
            var root = Parse(file);
            var r = new Json(file, null);
            // This check has to come before the first property lookup: TryGetProperty throws
            // InvalidOperationException on an element that is not an object, which would reach the
            // caller without the file's name.
            if (root.ValueKind != JsonValueKind.Object) throw r.Fail("the file must hold one JSON object (a Tiled map)");
            // A file without a "type" is accepted as a map; one that names another type is refused
            // here, before its missing members cause a less clear message.
            if (r.OptString(root, "type") is { } type && type != "map") throw r.Fail($"this is a Tiled {type} file, not a map");
            var orientation = r.OptString(root, "orientation") ?? "orthogonal";
            if (orientation != "orthogonal") throw r.Fail($"only orthogonal maps are supported (this one is {orientation})");
            var infinite = r.OptBool(root, "infinite") ?? false;
            var tileWidth = r.Int(root, "tilewidth");
            var tileHeight = r.Int(root, "tileheight");
            if (tileWidth <= 0 || tileHeight <= 0) throw r.Fail("tilewidth and tileheight must be above 0");

            // A map may have no "tilesets" at all; the list then stays empty and the first tile
            // object met in a layer fails in ReadObject.
            if (root.TryGetProperty("tilesets", out var sets))
            {
                foreach (var set in r.Array(sets, "tilesets"))
                {
                    var firstGid = r.Int(set, "firstgid");
                    // An entry with a "source" points to a tileset file, otherwise the entry
                    // itself is the tileset. The first gid belongs to the map's entry and not to
                    // the tileset, so it is kept beside the tileset in a TiledTilesetRef.
                    var tileset = set.TryGetProperty("source", out var src)
                        ? External(ResolvePath(file, r.String(src, "source")), file)
                        : ReadTileset(set, file, isExternal: false);
                    _tilesets.Add(new TiledTilesetRef(firstGid, tileset));
                }
            }
            // Must happen before ReadLayers: ResolveGid searches from the end and takes the first
            // match, which is right only when first gids ascend.
            _tilesets.Sort((a, b) => a.FirstGid.CompareTo(b.FirstGid));
            var map = new MapShell(infinite, r.OptInt(root, "width") ?? 0, r.OptInt(root, "height") ?? 0);
            var layers = ReadLayers(root, map, parent: null);

            return new TiledMap
            {
                File = file,
                Class = r.OptString(root, "class") ?? "",
                Width = map.Width,
                Height = map.Height,
                TileWidth = tileWidth,
                TileHeight = tileHeight,
                Infinite = infinite,
                BackgroundColor = r.OptString(root, "backgroundcolor") is { Length: > 0 } bg ? r.Color(bg, "backgroundcolor") : null,
                ParallaxOrigin = new Vector2(r.OptFloat(root, "parallaxoriginx") ?? 0f, r.OptFloat(root, "parallaxoriginy") ?? 0f),
                Layers = layers,
                Tilesets = _tilesets.ToArray(),
                Properties = ReadProperties(root, r, file),
            };
        }

        /// <summary>
        /// The few map values that ReadChunks needs, passed down because the TiledMap itself is
        /// created only after its layers are read.
        /// </summary>
        private sealed record MapShell(bool Infinite, int Width, int Height);

        /// <summary>
        /// Reads the "layers" of the map root or of a group, in file order. The parent is null at
        /// the top level. A holder without "layers" gives an empty list and not a fault.
        /// </summary>
        private List<TiledLayer> ReadLayers(JsonElement holder, MapShell map, TiledGroupLayer? parent)
        {
            var list = new List<TiledLayer>();
            if (!holder.TryGetProperty("layers", out var layers)) return list;
            var r = new Json(_mapFile, parent is null ? null : $"layer '{parent.Path}'");
            var i = 0;
            foreach (var l in r.Array(layers, "layers"))
            {
                // The index counts from 0 within this one list and serves only to name a layer
                // that has no name.
                var layer = ReadLayer(l, map, parent, i++);
                list.Add(layer);
            }
            return list;
        }

        /// <summary>
        /// Builds one layer in two steps: the switch creates the kind with its own members, then
        /// the shared members are set on the result. A group's children come last.
        /// </summary>
        private TiledLayer ReadLayer(JsonElement l, MapShell map, TiledGroupLayer? parent, int index)
        {
            // A layer without a text name gets its index, so the third in its list becomes "#2".
            // Inside a group named "town" its path in messages is then "town/#2".
            var name = l.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : $"#{index}";
            var path = parent is null ? name : parent.Path + "/" + name;
            var r = new Json(_mapFile, $"layer '{path}'");
            var type = r.String(l, "type");
            TiledLayer layer = type switch
            {
                "tilelayer" => new TiledTileLayer
                {
                    Chunks = ReadChunks(l, r, map),
                },
                "objectgroup" => new TiledObjectLayer
                {
                    ObjectColor = r.OptString(l, "color") is { Length: > 0 } c ? r.Color(c, "color") : null,
                    Objects = ReadObjects(l, path),
                },
                "imagelayer" => new TiledImageLayer
                {
                    Image = r.OptString(l, "image") is { Length: > 0 } img ? ResolvePath(_mapFile, img) : "",
                    RepeatX = r.OptBool(l, "repeatx") ?? false,
                    RepeatY = r.OptBool(l, "repeaty") ?? false,
                },
                "group" => new TiledGroupLayer(),
                _ => throw r.Fail($"unknown layer type '{type}' (tilelayer, objectgroup, imagelayer or group)"),
            };
            // The members every kind of layer has, read once here rather than in each kind's initializer.
            layer.Id = r.OptInt(l, "id") ?? 0;
            layer.Name = name;
            layer.Class = r.OptString(l, "class") ?? "";
            layer.Offset = new Vector2(r.OptFloat(l, "offsetx") ?? 0f, r.OptFloat(l, "offsety") ?? 0f);
            // Parallax, opacity and visibility default to 1, 1 and true, so a layer that leaves
            // them out is drawn normally. A default of 0 would fix it in place or hide it.
            layer.Parallax = new Vector2(r.OptFloat(l, "parallaxx") ?? 1f, r.OptFloat(l, "parallaxy") ?? 1f);
            layer.Opacity = r.OptFloat(l, "opacity") ?? 1f;
            layer.Visible = r.OptBool(l, "visible") ?? true;
            layer.Tint = r.OptString(l, "tintcolor") is { Length: > 0 } tint ? r.Color(tint, "tintcolor") : null;
            layer.Properties = ReadProperties(l, r, _mapFile);
            layer.Parent = parent;
            // Children are read only now because ReadLayers uses the group's Path for their paths
            // and messages. Nothing here assigns Path, so the group's name and parent, set above,
            // must be in place first.
            if (layer is TiledGroupLayer group)
            {
                var inner = ReadLayers(l, map, group);
                group.Layers = inner;
            }
            return layer;
        }

        /// <summary>
        /// Gives a tile layer's data in one form whichever way it was saved: a list of chunks as
        /// they stand, or the whole layer as a single chunk.
        /// </summary>
        private TiledChunk[] ReadChunks(JsonElement l, Json r, MapShell map)
        {
            // Encoding and compression are read from the layer even when it has chunks, and apply
            // to all of them. The "csv" default stands for data saved as a JSON array.
            var encoding = r.OptString(l, "encoding") ?? "csv";
            var compression = r.OptString(l, "compression") ?? "";
            if (l.TryGetProperty("chunks", out var chunks))
            {
                var list = new List<TiledChunk>();
                var i = 0;
                foreach (var c in r.Array(chunks, "chunks"))
                {
                    var cr = r.At($"chunk {i++}");
                    // All four are required for a chunk, unlike a whole layer, because there is no
                    // map size to fall back on for a piece of it.
                    int x = cr.Int(c, "x"), y = cr.Int(c, "y"), w = cr.Int(c, "width"), h = cr.Int(c, "height");
                    list.Add(new TiledChunk(x, y, w, h, ReadData(c, cr, encoding, compression, w, h)));
                }
                return list.ToArray();
            }
            if (map.Infinite) throw r.Fail("a tile layer of an infinite map needs \"chunks\"");
            // A layer without its own size takes the map's: on a 10 × 5 map such a layer must hold
            // 50 tile ids.
            var width = r.OptInt(l, "width") ?? map.Width;
            var height = r.OptInt(l, "height") ?? map.Height;
            return new[] { new TiledChunk(r.OptInt(l, "x") ?? 0, r.OptInt(l, "y") ?? 0, width, height, ReadData(l, r, encoding, compression, width, height)) };
        }

        /// <summary>
        /// Reads width × height tile ids as raw numbers. They are not matched to tilesets here, in
        /// contrast to an object's gid, which ReadObject resolves at once.
        /// </summary>
        private static uint[] ReadData(JsonElement holder, Json r, string encoding, string compression, int width, int height)
        {
            if (width < 0 || height < 0) throw r.Fail("width and height must not be negative");
            if (!holder.TryGetProperty("data", out var data)) throw r.Fail("tile data (\"data\") is missing");
            uint[] gids;
            // The JSON form decides, not the encoding: an array is read as ids whatever "encoding"
            // says, while a text is accepted only with "base64".
            if (data.ValueKind == JsonValueKind.Array)
            {
                gids = new uint[data.GetArrayLength()];
                var i = 0;
                foreach (var g in data.EnumerateArray())
                {
                    // TryGetUInt32 refuses negative numbers, fractions and values beyond 32 bits.
                    // The unsigned type is needed because flip marks travel in the same number as
                    // the id.
                    if (g.ValueKind != JsonValueKind.Number || !g.TryGetUInt32(out var v))
                        throw r.Fail($"tile {i} of the data is not a tile id ({g.GetRawText()})");
                    gids[i++] = v;
                }
            }
            else if (data.ValueKind == JsonValueKind.String && encoding == "base64")
            {
                gids = DecodeBase64(data.GetString()!, compression, r);
            }
            else throw r.Fail($"tile data must be an array of tile ids or a base64 text (found {data.ValueKind}, encoding '{encoding}')");
            // A short or long array would shift or cut the rows for whoever indexes it by width,
            // so the count must match exactly: 3 × 2 takes 6 ids, and a size of 0 takes an empty
            // array.
            if (gids.Length != width * height)
                throw r.Fail($"tile data holds {gids.Length} tiles, {width * height} expected ({width} × {height})");
            return gids;
        }

        /// <summary>
        /// Goes from text to bytes, unpacks them if a compression is named, then takes four bytes
        /// per id. An empty compression skips the middle step.
        /// </summary>
        private static uint[] DecodeBase64(string text, string compression, Json r)
        {
            byte[] bytes;
            try { bytes = Convert.FromBase64String(text.Trim()); }
            catch (FormatException ex) { throw r.Fail("tile data is not valid base64", ex); }
            if (compression.Length > 0)
            {
                Stream unpack = compression switch
                {
                    "zlib" => new ZLibStream(new MemoryStream(bytes), CompressionMode.Decompress),
                    "gzip" => new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress),
                    _ => throw r.Fail($"tile data compression '{compression}' is not supported (save as CSV, or base64 uncompressed, zlib or gzip)"),
                };
                using var output = new MemoryStream();
                // Damaged data shows up only while the stream is being read, so the copy has to be
                // inside the try. Creating the stream above does not detect it.
                try { using (unpack) unpack.CopyTo(output); }
                catch (InvalidDataException ex) { throw r.Fail($"tile data is not valid {compression} data", ex); }
                bytes = output.ToArray();
            }
            // Each id takes 4 bytes: 24 bytes give 6 ids, 26 would leave a broken one at the end.
            // Whether the count fits the layer is checked by ReadData afterwards.
            if (bytes.Length % 4 != 0) throw r.Fail("tile data is not a whole number of tile ids");
            var gids = new uint[bytes.Length / 4];
            for (var i = 0; i < gids.Length; i++) gids[i] = BitConverter.ToUInt32(bytes, i * 4); // little-endian, as saved
            return gids;
        }

        private List<TiledObject> ReadObjects(JsonElement l, string layerPath)
        {
            var list = new List<TiledObject>();
            var r = new Json(_mapFile, $"layer '{layerPath}'");
            if (!l.TryGetProperty("objects", out var objects)) return list;
            // Lives for one call, so ids are checked for repeats within a layer and not across
            // layers.
            var ids = new HashSet<int>();
            foreach (var o in r.Array(objects, "objects"))
            {
                var obj = ReadObject(o, layerPath, _mapFile, tilesetOfGid: null);
                // Id 0 stands for an object saved without an id, so several of them may share a
                // layer.
                if (obj.Id != 0 && !ids.Add(obj.Id)) throw r.Fail($"object id {obj.Id} is used twice");
                list.Add(obj);
            }
            return list;
        }

        /// <summary>An object; a template instance starts from the template's object and takes what it sets itself.</summary>
        private TiledObject ReadObject(JsonElement o, string layerPath, string file, TiledTilesetRef? tilesetOfGid)
        {
            // A missing id is no fault; it becomes 0, which the end of this method and ReadObjects
            // both treat as "none".
            var id = o.TryGetProperty("id", out var idNode) && idNode.TryGetInt32(out var idValue) ? idValue : 0;
            var r = new Json(file, $"layer '{layerPath}', object {id}");
            TiledObject? template = null;
            string? templateFile = null;
            if (r.OptString(o, "template") is { Length: > 0 } tj)
            {
                templateFile = ResolvePath(file, tj);
                var (tobj, tset) = Template(templateFile, r);
                // The template's object goes through this same method, but with the template's own
                // file and tileset: its relative paths start from that file and its gid counts
                // from that tileset. The result supplies the fallback for what the instance leaves
                // out.
                template = ReadObject(tobj, layerPath, templateFile, tset);
            }
            // The tests below run in a fixed order and a later one overrides an earlier one, so a
            // gid beats any other shape. If none matches, the template's shape stays, or a
            // rectangle without a template.
            var shape = template?.Shape ?? TiledObjectShape.Rectangle;
            var points = template?.Points ?? Array.Empty<Vector2>();
            if (r.OptBool(o, "point") == true) shape = TiledObjectShape.Point;
            if (r.OptBool(o, "ellipse") == true) shape = TiledObjectShape.Ellipse;
            if (o.TryGetProperty("polygon", out var poly)) { shape = TiledObjectShape.Polygon; points = ReadPoints(poly, r, "polygon"); }
            if (o.TryGetProperty("polyline", out var line)) { shape = TiledObjectShape.Polyline; points = ReadPoints(line, r, "polyline"); }
            var text = template?.Text;
            var textSize = template?.TextPixelSize ?? 16f;
            var textColor = template?.TextColor ?? new Color(0f, 0f, 0f);
            if (o.TryGetProperty("text", out var t))
            {
                shape = TiledObjectShape.Text;
                if (t.ValueKind != JsonValueKind.Object) throw r.Fail("\"text\" must be an object with the text and its settings");
                text = r.OptString(t, "text") ?? "";
                textSize = r.OptFloat(t, "pixelsize") ?? 16f;
                if (r.OptString(t, "color") is { Length: > 0 } tc) textColor = r.Color(tc, "text.color");
            }
            var tile = template?.Tile;
            if (o.TryGetProperty("gid", out var gidNode))
            {
                if (!gidNode.TryGetUInt32(out var raw)) throw r.Fail($"gid is not a tile id ({gidNode.GetRawText()})");
                var gid = new TiledGid(raw);
                // A gid inside a template counts from the template's tileset reference, not from
                // the map's list. With a first gid of 1, gid 5 is local tile 4. Without such a
                // reference the map's tilesets are searched, and no match is a fault.
                tile = tilesetOfGid is { } own
                    ? new TiledTileRef(own.Tileset, (int)(gid.Id - own.FirstGid), gid.FlippedHorizontally, gid.FlippedVertically, gid.FlippedDiagonally)
                    : ResolveGid(gid) ?? throw r.Fail($"tile {gid.Id} is in none of the map's tilesets");
                shape = TiledObjectShape.Tile;
            }
            // For most members the instance's value wins, then the template's, then the default.
            // Being present is what counts for numbers: an explicit "x" of 0 overrides a
            // template's 32, whereas a missing "x" keeps 32. An empty class, in contrast, is
            // passed over.
            return new TiledObject
            {
                Id = template is not null && id == 0 ? template.Id : id,
                Name = r.OptString(o, "name") ?? template?.Name ?? "",
                Class = r.OptString(o, "type") is { Length: > 0 } ty ? ty : r.OptString(o, "class") is { Length: > 0 } cl ? cl : template?.Class ?? "",
                Shape = shape,
                X = r.OptFloat(o, "x") ?? template?.X ?? 0f,
                Y = r.OptFloat(o, "y") ?? template?.Y ?? 0f,
                Width = r.OptFloat(o, "width") ?? template?.Width ?? 0f,
                Height = r.OptFloat(o, "height") ?? template?.Height ?? 0f,
                Rotation = r.OptFloat(o, "rotation") ?? template?.Rotation ?? 0f,
                Visible = r.OptBool(o, "visible") ?? template?.Visible ?? true,
                Tile = tile,
                Points = points,
                Text = text,
                TextPixelSize = textSize,
                TextColor = textColor,
                Template = templateFile ?? template?.Template,
                Properties = (template?.Properties ?? TiledProperties.Empty).With(ReadProperties(o, r, file)),
            };
        }

        /// <summary>
        /// Finds the tileset with the highest first gid not above the id. With first gids 1 and
        /// 101, id 100 is local tile 99 of the first and id 101 is local tile 0 of the second. An
        /// id below all first gids, such as 0 here, gives null.
        /// </summary>
        private TiledTileRef? ResolveGid(TiledGid gid)
        {
            for (var i = _tilesets.Count - 1; i >= 0; i--)
                if (gid.Id >= _tilesets[i].FirstGid)
                    return new TiledTileRef(_tilesets[i].Tileset, (int)(gid.Id - _tilesets[i].FirstGid), gid.FlippedHorizontally, gid.FlippedVertically, gid.FlippedDiagonally);
            return null;
        }

        /// <summary>
        /// Both coordinates are required for each point; a missing one fails and does not become 0,
        /// which would silently bend the outline.
        /// </summary>
        private static Vector2[] ReadPoints(JsonElement node, Json r, string what) =>
            r.Array(node, what).Select(p => new Vector2(r.Float(p, "x"), r.Float(p, "y"))).ToArray();

        /// <summary>
        /// Loads a template file once and returns its object's JSON with the tileset its gid refers
        /// to. The "from" reader is used only for the missing-file message, so that it names the
        /// object that asked.
        /// </summary>
        private (JsonElement Object, TiledTilesetRef? Tileset) Template(string file, Json from)
        {
            if (_templates.TryGetValue(file, out var known)) return known;
            if (!File.Exists(file)) throw from.Fail($"template file '{file}' does not exist");
            var root = Parse(file);
            var r = new Json(file, null);
            if (root.ValueKind != JsonValueKind.Object) throw r.Fail("the file must hold one JSON object (a Tiled template)");
            if (r.OptString(root, "type") is { } type && type != "template") throw r.Fail($"this is a Tiled {type} file, not a template");
            if (!root.TryGetProperty("object", out var obj) || obj.ValueKind != JsonValueKind.Object) throw r.Fail("a template needs its \"object\"");
            // Stays null for a template without a tileset, and ReadObject then looks a gid up in
            // the map's tilesets.
            TiledTilesetRef? tileset = null;
            if (root.TryGetProperty("tileset", out var ts))
            {
                var firstGid = r.Int(ts, "firstgid");
                // As in a map, the tileset may be a reference or written in place. Going through
                // External lets a template and the map share one tileset object when both refer to
                // the same file.
                var set = ts.TryGetProperty("source", out var src) ? External(ResolvePath(file, r.String(src, "source")), file) : ReadTileset(ts, file, false);
                tileset = new TiledTilesetRef(firstGid, set);
            }
            // A template holds no id of its own; a recursive template would be a broken file.
            _templates[file] = (obj, tileset);
            return (obj, tileset);
        }

        /// <summary>
        /// Returns the same TiledTileset object for every reference to a path within one load. The
        /// "from" file is the one holding the reference, and a missing tileset is reported against
        /// it.
        /// </summary>
        private TiledTileset External(string file, string from)
        {
            if (_externalTilesets.TryGetValue(file, out var known)) return known;
            if (!File.Exists(file)) throw new TiledFormatException(from, null, $"tileset file '{file}' does not exist");
            var root = Parse(file);
            var r = new Json(file, null);
            if (root.ValueKind != JsonValueKind.Object) throw r.Fail("the file must hold one JSON object (a Tiled tileset)");
            if (r.OptString(root, "type") is { } type && type != "tileset") throw r.Fail($"this is a Tiled {type} file, not a tileset");
            var set = ReadTileset(root, file, isExternal: true);
            // Stored only after a complete read, so a tileset that failed never enters the cache.
            _externalTilesets[file] = set;
            return set;
        }

        /// <summary>
        /// Reads tilesets written in place and those from their own file alike. The file passed in
        /// is the one that holds the JSON, and images and file properties are resolved against it.
        /// </summary>
        private TiledTileset ReadTileset(JsonElement s, string file, bool isExternal)
        {
            var name = s.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
            var r = new Json(file, $"tileset '{name}'");
            var tiles = new List<TiledTile>();
            if (s.TryGetProperty("tiles", out var list))
            {
                foreach (var t in r.Array(list, "tiles"))
                {
                    var id = r.Int(t, "id");
                    var tr = r.At($"tileset '{name}', tile {id}");
                    var frames = new List<TiledAnimationFrame>();
                    // A tile without an animation keeps an empty frame list. A frame of zero or
                    // negative duration is refused, since playback could never move past it by
                    // adding up time.
                    if (t.TryGetProperty("animation", out var anim))
                        foreach (var f in tr.Array(anim, "animation"))
                        {
                            var duration = tr.Int(f, "duration");
                            if (duration <= 0) throw tr.Fail("every animation frame needs a duration above 0");
                            frames.Add(new TiledAnimationFrame(tr.Int(f, "tileid"), duration));
                        }
                    var shapes = new List<TiledObject>();
                    // Collision shapes have the same JSON as a layer's objects, so ReadObject is
                    // reused, with a made-up layer path that tells the tileset and tile in error
                    // messages.
                    if (t.TryGetProperty("objectgroup", out var og) && og.TryGetProperty("objects", out var objs))
                        foreach (var o in tr.Array(objs, "objects")) shapes.Add(ReadObject(o, $"tileset '{name}' tile {id} collision", file, null));
                    // Null means the tile names no part of its image. Once "width" or "x" is
                    // present, missing positions become 0 and a missing size falls back to the
                    // image's: "x" 16 with an image width of 64 and no "width" gives a rectangle
                    // 64 wide.
                    RectangleF? rect = t.TryGetProperty("width", out _) || t.TryGetProperty("x", out _)
                        ? new RectangleF(tr.OptInt(t, "x") ?? 0, tr.OptInt(t, "y") ?? 0, tr.OptInt(t, "width") ?? tr.OptInt(t, "imagewidth") ?? 0, tr.OptInt(t, "height") ?? tr.OptInt(t, "imageheight") ?? 0)
                        : null;
                    tiles.Add(new TiledTile
                    {
                        Id = id,
                        Class = tr.OptString(t, "type") is { Length: > 0 } ty ? ty : tr.OptString(t, "class") ?? "",
                        Properties = ReadProperties(t, tr, file),
                        Animation = frames,
                        Shapes = shapes,
                        Image = tr.OptString(t, "image") is { Length: > 0 } img ? ResolvePath(file, img) : null,
                        ImageWidth = tr.OptInt(t, "imagewidth") ?? 0,
                        ImageHeight = tr.OptInt(t, "imageheight") ?? 0,
                        ImageRect = rect,
                    });
                }
            }
            var image = r.OptString(s, "image") is { Length: > 0 } im ? ResolvePath(file, im) : "";
            var tileWidth = r.Int(s, "tilewidth");
            var tileHeight = r.Int(s, "tileheight");
            var columns = r.OptInt(s, "columns") ?? 0;
            // Finding a tile in a shared picture divides by the columns, so they must be above 0
            // there. A tileset without one picture, whose tiles have their own images, may leave
            // them at 0.
            if (image.Length > 0 && (tileWidth <= 0 || tileHeight <= 0 || columns <= 0))
                throw r.Fail("a tileset with a picture needs tilewidth, tileheight and columns above 0");
            var offset = s.TryGetProperty("tileoffset", out var to) ? new Vector2(r.OptFloat(to, "x") ?? 0f, r.OptFloat(to, "y") ?? 0f) : Vector2.Zero;
            return new TiledTileset(tiles)
            {
                Name = name,
                File = file,
                IsExternal = isExternal,
                TileWidth = tileWidth,
                TileHeight = tileHeight,
                TileCount = r.OptInt(s, "tilecount") ?? 0,
                Columns = columns,
                Margin = r.OptInt(s, "margin") ?? 0,
                Spacing = r.OptInt(s, "spacing") ?? 0,
                Image = image,
                ImageWidth = r.OptInt(s, "imagewidth") ?? 0,
                ImageHeight = r.OptInt(s, "imageheight") ?? 0,
                TileOffset = offset,
                Properties = ReadProperties(s, r, file),
            };
        }

        /// <summary>
        /// Takes the custom properties of a map, layer, object, tile or tileset. No "properties"
        /// member gives the shared empty set. The file is needed because values of type "file" are
        /// paths relative to it.
        /// </summary>
        private static TiledProperties ReadProperties(JsonElement holder, Json r, string file)
        {
            if (!holder.TryGetProperty("properties", out var props)) return TiledProperties.Empty;
            // Maps of Tiled before 1.2 saved a plain name-to-text object.
            if (props.ValueKind == JsonValueKind.Object)
                return new TiledProperties(props.EnumerateObject().Select(p => Untyped(p.Name, p.Value, r, file)));
            var list = new List<TiledProperty>();
            foreach (var p in r.Array(props, "properties"))
            {
                var name = r.String(p, "name");
                // Joined to the outer place so both show, as in "layer 'walls', property 'speed'".
                var pr = r.At(Join(r.Where, $"property '{name}'"));
                var typeName = pr.OptString(p, "type") ?? "string";
                var propertyType = pr.OptString(p, "propertytype");
                if (!p.TryGetProperty("value", out var v))
                {
                    // A class property left at its defaults is saved without a value.
                    if (typeName == "class") { list.Add(new TiledProperty(name, TiledPropertyType.Class, TiledProperties.Empty, propertyType)); continue; }
                    throw pr.Fail("the property has no value");
                }
                // The declared type picks the form the JSON value must have, and a mismatch fails
                // without conversion: an "int" saved as the text "5" is refused. An empty colour
                // becomes null; an empty file path stays empty, because resolving it would yield
                // the folder itself.
                list.Add(typeName switch
                {
                    "string" => new TiledProperty(name, TiledPropertyType.String, pr.Text(v, "a text"), propertyType),
                    "int" => new TiledProperty(name, TiledPropertyType.Int, v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) ? l : throw pr.Fail($"expected a whole number, found {v.GetRawText()}"), propertyType),
                    "float" => new TiledProperty(name, TiledPropertyType.Float, v.ValueKind == JsonValueKind.Number ? v.GetDouble() : throw pr.Fail($"expected a number, found {v.GetRawText()}"), propertyType),
                    "bool" => new TiledProperty(name, TiledPropertyType.Bool, v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw pr.Fail($"expected true or false, found {v.GetRawText()}"), propertyType),
                    "color" => new TiledProperty(name, TiledPropertyType.Color, pr.Text(v, "a colour") is { Length: > 0 } c ? pr.Color(c, "value") : null, propertyType),
                    "file" => new TiledProperty(name, TiledPropertyType.File, pr.Text(v, "a file path") is { Length: > 0 } f ? ResolvePath(file, f) : "", propertyType),
                    "object" => new TiledProperty(name, TiledPropertyType.Object, v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var id) ? id : throw pr.Fail($"expected an object id, found {v.GetRawText()}"), propertyType),
                    "class" => new TiledProperty(name, TiledPropertyType.Class, v.ValueKind == JsonValueKind.Object ? Members(v, pr, file) : throw pr.Fail($"expected the members of a class, found {v.GetRawText()}"), propertyType),
                    _ => throw pr.Fail($"unknown property type '{typeName}' (bool, int, float, string, color, file, object or class)"),
                });
            }
            return new TiledProperties(list);
        }

        /// <summary>
        /// Reads a class value's members, going deeper through Untyped when a member is itself an
        /// object. Each level adds its name to the place in messages. As no types are saved here, a
        /// colour or path among the members stays plain text and is not resolved.
        /// </summary>
        private static TiledProperties Members(JsonElement v, Json r, string file) =>
            new(v.EnumerateObject().Select(m => Untyped(m.Name, m.Value, r.At(Join(r.Where, $"member '{m.Name}'")), file)));

        // Class members are saved as bare values; their JSON form is all that is known of their type.
        private static TiledProperty Untyped(string name, JsonElement v, Json r, string file) => v.ValueKind switch
        {
            JsonValueKind.String => new TiledProperty(name, TiledPropertyType.String, v.GetString(), Untyped: true),
            JsonValueKind.Number when v.TryGetInt64(out var l) => new TiledProperty(name, TiledPropertyType.Int, l, Untyped: true),
            JsonValueKind.Number => new TiledProperty(name, TiledPropertyType.Float, v.GetDouble(), Untyped: true),
            JsonValueKind.True or JsonValueKind.False => new TiledProperty(name, TiledPropertyType.Bool, v.GetBoolean(), Untyped: true),
            JsonValueKind.Object => new TiledProperty(name, TiledPropertyType.Class, Members(v, r, file), Untyped: true),
            _ => throw r.Fail($"member '{name}' holds {v.ValueKind}, which no property type saves"),
        };

        /// <summary>
        /// The first part is null when reading a file's root, where there is no outer place to put
        /// in front.
        /// </summary>
        private static string Join(string? a, string b) => a is null ? b : a + ", " + b;

        /// <summary>
        /// Backslashes are turned round so that paths saved on Windows work elsewhere. GetFullPath
        /// folds the "..", which makes the result usable as a cache key: "../sets/a.tsj" in
        /// "/game/maps/town.tmj" becomes "/game/sets/a.tsj". A rooted path is kept, as Path.Combine
        /// then drops the folder.
        /// </summary>
        private static string ResolvePath(string fromFile, string relative) =>
            Path.GetFullPath(Path.Combine(Path.GetDirectoryName(fromFile)!, relative.Replace('\\', '/')));
    }

    /// <summary>Typed reads of one file's JSON that fail naming the file and where in it.</summary>
    private readonly record struct Json(string File, string? Where)
    {
        /// <summary>
        /// Returns the exception and leaves the throw to the caller, so it can stand in a ?? or a
        /// switch arm and the compiler sees that the path ends there.
        /// </summary>
        public TiledFormatException Fail(string problem, Exception? inner = null) => new(File, Where, problem, inner);

        /// <summary>
        /// Replaces the place and does not add to it; callers that want to keep the outer one pass
        /// it through Join.
        /// </summary>
        public Json At(string where) => new(File, where);

        public JsonElement.ArrayEnumerator Array(JsonElement node, string what) =>
            node.ValueKind == JsonValueKind.Array ? node.EnumerateArray() : throw Fail($"\"{what}\" must be an array");

        /// <summary>
        /// Reads a required text from a member. With the key "source" the node may also be the text
        /// itself, which is how the tileset readers call it after they have already fetched that
        /// member.
        /// </summary>
        public string String(JsonElement node, string key) =>
            node.ValueKind == JsonValueKind.Object && node.TryGetProperty(key, out var v) ? Text(v, "a text") + ""
            : node.ValueKind == JsonValueKind.String && key is "source" ? node.GetString()!
            : throw Fail($"\"{key}\" is missing");

        public string Text(JsonElement v, string expected) =>
            v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fail($"expected {expected}, found {v.GetRawText()}");

        /// <summary>
        /// Null means the member is absent. One that is present with another kind of value, JSON
        /// null included, is a fault, so a default never hides a wrongly typed value. The other Opt
        /// methods follow the same rule.
        /// </summary>
        public string? OptString(JsonElement node, string key) =>
            node.TryGetProperty(key, out var v) ? v.ValueKind == JsonValueKind.String ? v.GetString() : throw Fail($"\"{key}\" must be a text, found {v.GetRawText()}") : null;

        public int Int(JsonElement node, string key) =>
            OptInt(node, key) ?? throw Fail($"\"{key}\" is missing");

        public int? OptInt(JsonElement node, string key)
        {
            if (!node.TryGetProperty(key, out var v)) return null;
            // TryGetInt32 succeeds only on a number written as a whole one, so 64.0 falls through
            // to the next test, where it equals its floor and becomes 64. A value of 64.5 differs
            // from its floor and ends in the failure.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return i;
            // Tiled writes some whole numbers as 64.0; accept them, refuse real fractions.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && d == Math.Floor(d) && Math.Abs(d) < int.MaxValue) return (int)d;
            throw Fail($"\"{key}\" must be a whole number, found {v.GetRawText()}");
        }

        public float Float(JsonElement node, string key) => OptFloat(node, key) ?? throw Fail($"\"{key}\" is missing");

        public float? OptFloat(JsonElement node, string key) =>
            node.TryGetProperty(key, out var v)
                ? v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) ? (float)d : throw Fail($"\"{key}\" must be a number, found {v.GetRawText()}")
                : null;

        public bool? OptBool(JsonElement node, string key) =>
            node.TryGetProperty(key, out var v)
                ? v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Fail($"\"{key}\" must be true or false, found {v.GetRawText()}")
                : null;

        /// <summary>Tiled's colours: "#RRGGBB" or "#AARRGGBB" (alpha first).</summary>
        public Color Color(string text, string what)
        {
            var hex = text.StartsWith('#') ? text[1..] : text;
            // The length is tested as well because parsing alone would accept shorter texts such
            // as "#FFF" and read them as a wrong colour.
            if (hex.Length is 6 or 8 && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            {
                // With six digits there is no alpha in the number, so it is set to 255, fully
                // opaque. "#80FF0000" gives alpha 128 / 255, about 0.5, with red 1 and green and
                // blue 0.
                var a = hex.Length == 8 ? (v >> 24) & 0xFF : 0xFF;
                return new Color(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f, a / 255f);
            }
            throw Fail($"\"{what}\" is not a colour (#RRGGBB or #AARRGGBB): '{text}'");
        }
    }
}
