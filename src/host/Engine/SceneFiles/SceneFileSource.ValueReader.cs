/*
 * Converts JSON nodes from a scene file into the .NET values that authored fields hold. The build
 * makes a reader for one object path and calls Read with a field's type; Read picks a converter by
 * that type and calls itself again for nullable types, for array and list elements and for the
 * fields of settings objects. References and assets go back to the build, which knows the ids, the
 * templates and the asset cache. A value of the wrong shape ends the build with an exception whose
 * field label grows with the nesting, such as "Spawner.waves[2].delay", so the author can find the
 * spot.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using RectangleF = System.Drawing.RectangleF;

namespace Borvi.Engine.SceneFiles;

public sealed partial class SceneFileSource
{
    /// <summary>Turns a JSON value into a value of a field's type, failing with the file, object and field.</summary>
    private sealed class ValueReader
    {
        /// <summary>
        /// The order matters: Floats takes the first max names from here and reads them in this
        /// sequence, so for a Vector3 the key "w" is unknown and the reading fails.
        /// </summary>
        private static readonly string[] VectorKeys = { "x", "y", "z", "w" };
        private readonly SceneFileSource _owner;
        private readonly Build _build;
        /// <summary>
        /// Where {"ref": ...} targets are looked up. It is null for a transform block, and the
        /// build then refuses such references.
        /// </summary>
        private readonly Scope? _scope;
        private readonly string _path;

        public ValueReader(SceneFileSource owner, Build build, Scope? scope, string path)
        {
            _owner = owner;
            _build = build;
            _scope = scope;
            _path = path;
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can use throw inside a
        /// conditional expression.
        /// </summary>
        private SceneFileException Wrong(string field, string expected, JsonNode? node) =>
            _build.FailAt(_path, field, $"expected {expected}, found {Build.Describe(node)}");

        /// <summary>
        /// The order of the tests carries meaning: structs with a form of their own, such as
        /// Vector2 and Color, are matched before the general record case near the end, which looks
        /// at any struct that has authored fields.
        /// </summary>
        public object? Read(JsonNode? node, Type type, string field)
        {
            var underlying = Nullable.GetUnderlyingType(type);
            // A nullable field accepts null; any other node is read as the wrapped type, so a
            // float? given 2 gets a boxed 2f.
            if (underlying is not null)
                return node is null ? null : Read(node, underlying, field);

            if (node is null)
            {
                // JSON null clears a field of a reference type, but a number, enum or other struct
                // has no null to hold and fails.
                if (type.IsValueType) throw Wrong(field, $"a {Friendly(type)}", node);
                return null;
            }
            // The field gets its own copy, because the node still belongs to the parsed document
            // and a template's entry is read again for the next instance.
            if (typeof(JsonNode).IsAssignableFrom(type))
                return type.IsInstanceOfType(node) ? node.DeepClone() : throw Wrong(field, $"a JSON {Friendly(type)}", node);

            if (type == typeof(string)) return Text(node, field, "a text");
            if (type == typeof(bool)) return node is JsonValue v && v.TryGetValue<bool>(out var b) ? b : throw Wrong(field, "true or false", node);
            if (type.IsEnum) return ReadEnum(node, type, field);
            if (IsNumber(type)) return ReadNumber(node, type, field);
            if (type == typeof(Vector2)) { var f = Floats(node, field, 2, 2, "[x, y]"); return new Vector2(f[0], f[1]); }
            // A missing z becomes 0, so [3, 4] gives (3, 4, 0).
            if (type == typeof(Vector3)) { var f = Floats(node, field, 2, 3, "[x, y] or [x, y, z]"); return new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0f); }
            if (type == typeof(Vector4)) { var f = Floats(node, field, 4, 4, "[x, y, z, w]"); return new Vector4(f[0], f[1], f[2], f[3]); }
            if (type == typeof(RectangleF)) { var f = Floats(node, field, 4, 4, "[x, y, width, height]"); return new RectangleF(f[0], f[1], f[2], f[3]); }
            if (type == typeof(Color)) return ReadColor(node, field);
            if (type == typeof(Borvi.Engine.Physics.LayerMask)) return ReadLayerMask(node, field);
            if (type == typeof(Sprite)) return ReadSprite(node, field);
            // The type goes along with the path because the asset cache keeps a Texture2D and a
            // Sprite of the same picture apart.
            if (type == typeof(Texture2D))
                return _build.ReadAsset(Text(node, field, "a picture path"), type, p => AssetLoader.LoadTexture(p), _path, field);
            if (type == typeof(AudioClip))
                return _build.ReadAsset(Text(node, field, "a sound path"), type, p => AssetLoader.LoadAudioClip(p), _path, field);
            if (type == typeof(Borvi.Engine.Text.Font)) return Borvi.Engine.Text.Font.Get(Text(node, field, "a font name"));
            // An interface type is taken as a reference to a component that implements it. This
            // test comes before the collection cases, so a collection field has to be declared as
            // an array or as List<>.
            if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) || type.IsInterface)
            {
                if (node is not JsonObject r) throw Wrong(field, "a reference {\"ref\": \"Path\"}, {\"ref\": \"#id\"} or {\"template\": \"Name\"}", node);
                return _build.Resolve(r, type, _scope, _path, field);
            }
            if (type.IsArray)
            {
                // Elements go through Read with their index in the label, so nested arrays and
                // lists work and a bad third element is reported as "name[2]".
                var element = type.GetElementType()!;
                var items = Items(node, field);
                var array = Array.CreateInstance(element, items.Count);
                for (var i = 0; i < items.Count; i++) array.SetValue(Read(items[i], element, $"{field}[{i}]"), i);
                return array;
            }
            // Matches List<> itself and not classes derived from it, which fall through to the
            // record test.
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var element = type.GetGenericArguments()[0];
                var items = Items(node, field);
                var list = (IList)Activator.CreateInstance(type)!;
                for (var i = 0; i < items.Count; i++) list.Add(Read(items[i], element, $"{field}[{i}]"));
                return list;
            }
            if (IsPlainRecord(type)) return ReadRecord(node, type, field);
            throw _build.FailAt(_path, field, $"fields of type {Friendly(type)} cannot be set from a scene file");
        }

        /// <summary>A layer mask: a list of layer names (["Player", "Enemies"]) or the mask's number.</summary>
        private object ReadLayerMask(JsonNode node, string field)
        {
            // A single value must be a whole number here, so the text "Player" fails; one layer by
            // name is written ["Player"].
            if (node is JsonValue) return new Borvi.Engine.Physics.LayerMask((int)ReadNumber(node, typeof(int), field));
            var names = Items(node, field).Select((n, i) => Text(n!, $"{field}[{i}]", "a layer name")).ToArray();
            // Names are checked before GetMask sees them, so that a misspelt layer is reported by
            // its name.
            foreach (var name in names)
                if (Borvi.Engine.Physics.PhysicsLayers.NameToLayer(name) < 0)
                    throw _build.FailAt(_path, field, $"no physics layer is named '{name}'");
            return Borvi.Engine.Physics.LayerMask.GetMask(names);
        }

        /// <summary>
        /// No conversion takes place: the number 5 is refused where a text is expected.
        /// </summary>
        private string Text(JsonNode node, string field, string expected) =>
            node is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw Wrong(field, expected, node);

        private JsonArray Items(JsonNode node, string field) => node as JsonArray ?? throw Wrong(field, "an array", node);

        private static bool IsNumber(Type t) =>
            t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short)
            || t == typeof(byte) || t == typeof(uint) || t == typeof(ushort) || t == typeof(ulong) || t == typeof(sbyte) || t == typeof(decimal);

        /// <summary>
        /// Meaningful just for types that pass IsNumber, since any other type would count as an
        /// integer here.
        /// </summary>
        private static bool IsInteger(Type t) => t != typeof(float) && t != typeof(double) && t != typeof(decimal);

        private object ReadNumber(JsonNode node, Type type, string field)
        {
            if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number)
                throw Wrong(field, IsInteger(type) ? "a whole number" : "a number", node);
            if (IsInteger(type))
            {
                // Goes through decimal because it holds the whole range of long and ulong exactly,
                // which double does not. 3.0 passes as 3, while 3.5 is refused, and so is 1e30,
                // which does not fit a decimal.
                if (!v.TryGetValue<decimal>(out var d) || d != decimal.Truncate(d)) throw Wrong(field, "a whole number", node);
                // ChangeType does the range check: 300 for a byte overflows and is reported as
                // "300 is out of range for a Byte".
                try { return Convert.ChangeType(d, type, CultureInfo.InvariantCulture); }
                catch (OverflowException) { throw _build.FailAt(_path, field, $"{d} is out of range for a {Friendly(type)}"); }
            }
            var value = v.GetValue<double>();
            if (type == typeof(float)) return (float)value;
            if (type == typeof(decimal)) return (decimal)value;
            return value;
        }

        private object ReadEnum(JsonNode node, Type type, string field)
        {
            var names = string.Join(", ", Enum.GetNames(type));
            if (node is JsonValue v && v.TryGetValue<string>(out var s))
            {
                // Exact names only, so a misspelt value fails instead of quietly matching another case.
                var parts = s.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
                // Several names, as in "Red, Blue", are accepted for a [Flags] enum alone. A text
                // without any name in it, such as ",", leaves no parts and fails.
                if (parts.Length > 0 && parts.All(p => Enum.GetNames(type).Contains(p, StringComparer.Ordinal))
                    && (parts.Length == 1 || type.IsDefined(typeof(FlagsAttribute))))
                    return Enum.Parse(type, s);
                throw _build.FailAt(_path, field, $"'{s}' is not a {type.Name} (one of: {names})");
            }
            if (node is JsonValue n && n.GetValueKind() == JsonValueKind.Number && n.TryGetValue<long>(out var number))
            {
                var value = Enum.ToObject(type, number);
                // A plain enum takes a number if one of its names has that value. A [Flags] enum
                // takes others too, since a combination such as 3 for 1 | 2 need not have a name.
                if (Enum.IsDefined(type, value) || type.IsDefined(typeof(FlagsAttribute))) return value;
                throw _build.FailAt(_path, field, $"{number} is not a {type.Name} value (one of: {names})");
            }
            throw Wrong(field, $"a {type.Name} name (one of: {names})", node);
        }

        /// <summary>
        /// Returns between min and max numbers, so callers may index below min freely and must test
        /// the length beyond that.
        /// </summary>
        private float[] Floats(JsonNode node, string field, int min, int max, string shape)
        {
            if (node is JsonObject o)
            {
                // Also accepted: {"x": .., "y": .., ...}
                var keys = VectorKeys.Take(max).ToArray();
                foreach (var (k, _) in o)
                    if (!keys.Contains(k)) throw Wrong(field, shape, node);
                var values = new List<float>();
                foreach (var k in keys)
                {
                    // Stops at the first missing or null key, so values stay in line with their
                    // axes. With min 2 and max 3, {"x": 1, "z": 3} yields one value and fails,
                    // while {"x": 1, "y": 2} yields two and passes.
                    if (o[k] is null) break;
                    values.Add(ToFloat(o[k]!, field, shape, node));
                }
                if (values.Count < min) throw Wrong(field, shape, node);
                return values.ToArray();
            }
            if (node is not JsonArray a || a.Count < min || a.Count > max) throw Wrong(field, shape, node);
            return a.Select(e => ToFloat(e, field, shape, node)).ToArray();
        }

        /// <summary>
        /// The error describes the whole value rather than the bad element, because the expected
        /// shape named beside it is that of the whole.
        /// </summary>
        private float ToFloat(JsonNode? e, string field, string shape, JsonNode whole) =>
            e is JsonValue v && v.GetValueKind() == JsonValueKind.Number ? (float)v.GetValue<double>() : throw Wrong(field, shape, whole);

        private Color ReadColor(JsonNode node, string field)
        {
            if (node is JsonValue v && v.TryGetValue<string>(out var s))
                return Color.TryParseHex(s, out var c) ? c : throw Wrong(field, "a colour \"#RRGGBB\" or \"#RRGGBBAA\"", node);
            // A bare number also ends up here and is refused by Floats with this message. With
            // three numbers, alpha becomes 1.
            var f = Floats(node, field, 3, 4, "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1");
            return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
        }

        private object ReadSprite(JsonNode node, string field)
        {
            // The short form caches the finished sprite. The long form below shares the cached
            // texture but makes a new Sprite at each reading, as pivot, scale and region may
            // differ between uses.
            if (node is JsonValue) return _build.ReadAsset(Text(node, field, "a picture path"), typeof(Sprite), p => AssetLoader.LoadSprite(p), _path, field);
            if (node is not JsonObject o) throw Wrong(field, "a picture path or {\"path\", \"pixelsPerUnit\", \"pivot\"}", node);
            foreach (var (k, _) in o)
                if (k is not ("path" or "pixelsPerUnit" or "pivot" or "rect"))
                    throw _build.FailAt(_path, $"{field}.{k}", "unknown key in a sprite (allowed: path, pixelsPerUnit, pivot, rect)");
            var path = o["path"] is { } pn ? Text(pn, field + ".path", "a picture path") : throw _build.FailAt(_path, field + ".path", "a sprite needs a path");
            var ppu = o["pixelsPerUnit"] is { } pp ? (float)ReadNumber(pp, typeof(float), field + ".pixelsPerUnit") : Sprite.DefaultPixelsPerUnit;
            if (ppu <= 0) throw _build.FailAt(_path, field + ".pixelsPerUnit", "must be above 0");
            var pivot = o["pivot"] is { } pv ? Floats(pv, field + ".pivot", 2, 2, "[x, y]") : new[] { 0.5f, 0.5f };
            var texture = (Texture2D)_build.ReadAsset(path, typeof(Texture2D), p => AssetLoader.LoadTexture(p), _path, field + ".path");
            // Without a "rect" the sprite covers the whole picture.
            var rect = new RectangleF(0, 0, texture.Width, texture.Height);
            if (o["rect"] is { } rn)
            {
                // A region of the picture (one tile of a tileset), in pixels from its top-left corner.
                var r = Floats(rn, field + ".rect", 4, 4, "[x, y, width, height]");
                rect = new RectangleF(r[0], r[1], r[2], r[3]);
                // A region may touch the border: in a 64 × 32 picture [48, 0, 16, 32] ends at 64
                // and passes, while [56, 0, 16, 32] ends at 72 and fails.
                if (r[2] <= 0 || r[3] <= 0 || r[0] < 0 || r[1] < 0 || rect.Right > texture.Width || rect.Bottom > texture.Height)
                    throw _build.FailAt(_path, field + ".rect", $"the region [{r[0]}, {r[1]}, {r[2]}, {r[3]}] is not inside the {texture.Width} × {texture.Height} picture");
            }
            return new Sprite(texture, rect, new Vector2(pivot[0], pivot[1]), Path.GetFileNameWithoutExtension(path), ppu);
        }

        /// <summary>
        /// Tells whether ReadRecord can make the type: it must be concrete, creatable without
        /// arguments (a private constructor will do) and have at least one authored field. Read
        /// tests the declared type of a field with this before "$type" is looked at, so a field
        /// declared with an abstract class is refused even if a derived kind is named.
        /// </summary>
        private static bool IsPlainRecord(Type type) =>
            !type.IsAbstract && !type.IsPrimitive && !typeof(Delegate).IsAssignableFrom(type)
            && (type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
            && AuthoredFields.Of(type).Count > 0;

        /// <summary>The key of a settings object that names a kind of the field's type to make instead ("HealthBonusItem").</summary>
        public const string KindKey = "$type";

        private object ReadRecord(JsonNode node, Type type, string field)
        {
            if (node is not JsonObject o) throw Wrong(field, $"an object of {Friendly(type)} fields", node);
            if (o[KindKey] is { } kind)
            {
                var kindName = kind is JsonValue kv && kv.TryGetValue<string>(out var k) ? k : throw Wrong($"{field}.{KindKey}", "the name of a kind", kind);
                var kinds = KindsOf(type);
                // Either the short or the full name matches. If two kinds share a short name the
                // first one found is taken, and the full name tells them apart.
                type = kinds.FirstOrDefault(t => t.Name == kindName || t.FullName == kindName)
                    ?? throw _build.FailAt(_path, $"{field}.{KindKey}", $"no kind of {Friendly(type)} is named '{kindName}'{NameHints.Suggest(kindName, kinds.Select(t => t.Name), "kinds")}");
            }
            // Held as object on purpose: a struct stays in one box, and SetValue below writes into
            // that box. Fields the JSON does not mention keep what the constructor gave them.
            var value = Activator.CreateInstance(type, nonPublic: true)!;
            // Looked up after the kind is chosen, so fields added by a derived kind are accepted.
            var known = AuthoredFields.Of(type);
            foreach (var (name, v) in o)
            {
                if (name == KindKey) continue;
                if (!known.TryGetValue(name, out var f))
                    throw _build.FailAt(_path, $"{field}.{name}", $"{Friendly(type)} has no authored field '{name}' (fields: {string.Join(", ", known.Keys)})");
                f.SetValue(value, Read(v, f.FieldType, $"{field}.{name}"));
            }
            return value;
        }

        /// <summary>
        /// Scanning all assemblies is slow, so the answer is kept per type for the life of the
        /// process; classes from an assembly loaded after the first lookup of a type are not found.
        /// If an assembly loads in part, the types that did load are still considered.
        /// </summary>
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Type[]> s_kinds = new();

        /// <summary>The type and the classes of the loaded assemblies derived from it that can be made from a settings object.</summary>
        private static Type[] KindsOf(Type type) => s_kinds.GetOrAdd(type, t => AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => !a.IsDynamic)
            .SelectMany(a => { try { return a.GetTypes(); } catch (ReflectionTypeLoadException ex) { return ex.Types.OfType<Type>().ToArray(); } })
            .Where(c => t.IsAssignableFrom(c) && IsPlainRecord(c))
            .ToArray());

        /// <summary>
        /// For messages alone: six common types get their C# keyword, others their .NET name, so
        /// byte reads "Byte".
        /// </summary>
        private static string Friendly(Type t) =>
            t == typeof(float) ? "float" : t == typeof(int) ? "int" : t == typeof(double) ? "double" : t == typeof(long) ? "long"
            : t == typeof(bool) ? "bool" : t == typeof(string) ? "string" : t.Name;
    }
}
