/*
 * Checks how TiledMapReader.Load turns Tiled JSON maps into typed layers, objects, tiles and
 * properties, and how it refuses broken ones. References between files are followed from disk, so
 * a test that needs a tileset or template writes it with Write before it loads the map. Map wraps
 * a layer list in a small 3 × 2 orthogonal map, which leaves a test to spell out just the part it
 * is about. The loading tests compare the result with values worked out by hand, while the failing
 * ones catch TiledFormatException and compare its message.
 */
using System.IO.Compression;
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Tiled;

namespace Borvi.Engine.Tests.Tiled;

/// <summary>
/// xUnit builds a new instance for each test and each theory row and disposes it afterwards, so
/// files of the same name in different tests never meet.
/// </summary>
public sealed class TiledMapReaderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("borvi-tiled-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The name may hold subfolders, as in "tiles/ground.tsj". The returned path is what Load is
    /// given, and the error tests also expect it at the start of the message.
    /// </summary>
    private string Write(string name, string json)
    {
        var path = Path.Combine(_dir, name);
        // WriteAllText does not create folders, so the parent must exist first; creating one that
        // is already there does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// Tiles sit 18 pixels apart (16 plus 2 spacing) after a margin of 1. Tile 1 carries a class, a
    /// property and a collision shape, and tile 2 an animation; the tests below rely on these ids.
    /// The image name is relative to the tileset's own folder, not to the map's.
    /// </summary>
    private const string ExternalTileset = """
        { "type": "tileset", "name": "ground", "tilewidth": 16, "tileheight": 16, "columns": 4, "tilecount": 8,
          "image": "ground.png", "imagewidth": 64, "imageheight": 32, "margin": 1, "spacing": 2,
          "tiles": [
            { "id": 1, "type": "Grass", "properties": [ { "name": "solid", "type": "bool", "value": true } ],
              "objectgroup": { "type": "objectgroup", "objects": [ { "id": 1, "x": 0, "y": 10, "width": 16, "height": 6 } ] } },
            { "id": 2, "animation": [ { "tileid": 2, "duration": 100 }, { "tileid": 3, "duration": 250 } ] }
          ] }
        """;

    /// <summary>
    /// The doubled braces are the interpolated parts, so single braces stay plain JSON. The extra
    /// text lands right after the layers array and must therefore begin with its own comma. The
    /// default tileset is an external file, which has to be written first unless its absence is the
    /// point of the test.
    /// </summary>
    private static string Map(string layers, string extra = "", string tilesets = """[ { "firstgid": 1, "source": "tiles/ground.tsj" } ]""") => $$"""
        { "type": "map", "orientation": "orthogonal", "width": 3, "height": 2, "tilewidth": 16, "tileheight": 16,
          "infinite": false, "tilesets": {{tilesets}}, "layers": [ {{layers}} ] {{extra}} }
        """;

    [Fact]
    public void AFiniteLayerKeepsEachCellsFlipsAndFindsItsTileInAnExternalTileset()
    {
        Write("tiles/ground.tsj", ExternalTileset);
        const uint h = TiledGid.FlippedHorizontallyFlag, v = TiledGid.FlippedVerticallyFlag, d = TiledGid.FlippedDiagonallyFlag;
        // Cells run row by row, three to a row, so index 3 is (0, 1) and index 5 is (2, 1). The
        // flip flags share the number with the tile id and are combined with it by a bitwise or.
        // The second tileset starts at 9 because the first one takes ids 1 to 8.
        var map = TiledMapReader.Load(Write("a.tmj", Map($$"""
            { "type": "tilelayer", "id": 1, "name": "Ground", "width": 3, "height": 2, "x": 0, "y": 0,
              "data": [ 2, 0, {{2 | h}}, {{3 | v | d}}, 0, 10 ] }
            """, tilesets: """[ { "firstgid": 1, "source": "tiles/ground.tsj" }, { "firstgid": 9, "name": "inline", "tilewidth": 16, "tileheight": 16, "columns": 2, "tilecount": 2, "image": "inline.png" } ]""")));

        var cells = ((TiledTileLayer)map.Layers[0]).Cells().ToList();
        // The zeros at indexes 1 and 4 mean no tile, and Cells leaves them out; that is why four
        // cells come back from six numbers.
        Assert.Equal(new[] { (0, 0), (2, 0), (0, 1), (2, 1) }, cells.Select(c => (c.X, c.Y)));
        var flipped = map.Resolve(cells[1].Gid)!;
        Assert.Equal((1, true, false, false), (flipped.LocalId, flipped.FlipHorizontally, flipped.FlipVertically, flipped.FlipDiagonally));
        // The flags must be taken off before the tileset is looked up: what remains is 3, and 3 -
        // 1 gives local tile 2.
        var turned = map.Resolve(cells[2].Gid)!;
        Assert.Equal((2, false, true, true), (turned.LocalId, turned.FlipHorizontally, turned.FlipVertically, turned.FlipDiagonally));
        // Id 10 belongs to the tileset with the highest firstgid not above it, which is 9, so the
        // local id is 10 - 9 = 1.
        var inline = map.Resolve(cells[3].Gid)!;
        Assert.Equal(("inline", 1, false), (inline.Tileset.Name, inline.LocalId, inline.Tileset.IsExternal));

        var ground = flipped.Tileset;
        Assert.True(ground.IsExternal);
        Assert.Equal(Path.Combine(_dir, "tiles", "ground.png"), ground.Image);
        Assert.Equal(new System.Drawing.RectangleF(1 + 18, 1, 16, 16), ground.Picture(1).Rect); // margin and spacing
        // With four columns, tile 4 is the first of the second row, so the 18 pixel step moves to
        // y while x stays at the margin.
        Assert.Equal(new System.Drawing.RectangleF(1, 1 + 18, 16, 16), ground.Picture(4).Rect);
        var grass = flipped.Tile!;
        Assert.Equal("Grass", grass.Class);
        Assert.True(grass.Properties.GetBool("solid"));
        Assert.Equal((0f, 10f, 16f, 6f), (grass.Shapes[0].X, grass.Shapes[0].Y, grass.Shapes[0].Width, grass.Shapes[0].Height));
        Assert.Equal(new[] { new TiledAnimationFrame(2, 100), new TiledAnimationFrame(3, 250) }, turned.Tile!.Animation);
        // Id 0 stands for an empty cell, so it resolves to null instead of raising an error.
        Assert.Null(map.Resolve(new TiledGid(0)));
    }

    [Fact]
    public void AnInfiniteMapsChunksPlaceTheirCellsAlsoLeftOfAndAboveTheOrigin()
    {
        Write("tiles/ground.tsj", ExternalTileset);
        // A 2 × 2 chunk holds four ids of four bytes each. Just the last one is set, which puts
        // tile 3 in the chunk's lower right cell.
        var packed = new byte[4 * 4];
        BitConverter.GetBytes(3u).CopyTo(packed, 4 * 3);
        var zipped = new MemoryStream();
        // The compressor has to be disposed before the bytes are taken below, since disposing it
        // is what writes out the end of the compressed data.
        using (var z = new ZLibStream(zipped, CompressionLevel.Fastest, leaveOpen: true)) z.Write(packed);
        // Map writes a finite map, so the text is patched afterwards; the replaced string must
        // match the one in Map to the letter. One layer has plain arrays and the other base64 over
        // zlib, so both ways of storing a chunk are read.
        var map = TiledMapReader.Load(Write("inf.tmj", Map($$"""
            { "type": "tilelayer", "name": "Far", "startx": -2, "starty": -2, "width": 4, "height": 4,
              "chunks": [ { "x": -2, "y": -2, "width": 2, "height": 2, "data": [ 1, 0, 0, 2 ] },
                          { "x": 0, "y": 0, "width": 2, "height": 2, "data": [ 0, 0, 0, 4 ] } ] },
            { "type": "tilelayer", "name": "Packed", "encoding": "base64", "compression": "zlib",
              "chunks": [ { "x": 16, "y": -16, "width": 2, "height": 2, "data": "{{Convert.ToBase64String(zipped.ToArray())}}" } ] }
            """).Replace("\"infinite\": false", "\"infinite\": true")));

        Assert.True(map.Infinite);
        var far = ((TiledTileLayer)map.Layers[0]).Cells().Select(c => (c.X, c.Y, c.Gid.Id));
        // A cell's position is the chunk's corner plus its place inside the chunk. In the first
        // chunk index 3 is (1, 1), and -2 + 1 gives (-1, -1); in the second chunk the same index
        // gives (1, 1).
        Assert.Equal(new[] { (-2, -2, 1u), (-1, -1, 2u), (1, 1, 4u) }, far);
        // The chunk's corner (16, -16) plus (1, 1) gives (17, -15).
        Assert.Equal(new[] { (17, -15, 3u) }, ((TiledTileLayer)map.Layers[1]).Cells().Select(c => (c.X, c.Y, c.Gid.Id)));
    }

    [Fact]
    public void ATemplateInstanceTakesTheTemplatesObjectAndTileAndOverridesWhatItSets()
    {
        Write("tiles/ground.tsj", ExternalTileset);
        // The tileset source is relative to the template's folder, hence the "..", while the map
        // below names the template relative to its own folder. Both routes must end at the same
        // ground.tsj.
        Write("templates/coin.tj", """
            { "type": "template", "tileset": { "firstgid": 1, "source": "../tiles/ground.tsj" },
              "object": { "name": "Coin", "type": "Coin", "gid": 3, "width": 16, "height": 16,
                          "properties": [ { "name": "value", "type": "int", "value": 10 }, { "name": "shiny", "type": "bool", "value": true } ] } }
            """);
        // The map numbers the same tileset from 5, so the template's gid 3 must become that tileset's tile 2.
        var map = TiledMapReader.Load(Write("t.tmj", Map("""
            { "type": "objectgroup", "name": "Things", "objects": [
              { "id": 7, "template": "templates/coin.tj", "x": 32, "y": 48 },
              { "id": 8, "template": "templates/coin.tj", "name": "Big Coin", "x": 64, "y": 48,
                "properties": [ { "name": "value", "type": "int", "value": 50 } ] } ] }
            """, tilesets: """[ { "firstgid": 1, "name": "other", "tilewidth": 16, "tileheight": 16, "columns": 2, "tilecount": 4, "image": "o.png" }, { "firstgid": 5, "source": "tiles/ground.tsj" } ]""")));

        var objects = ((TiledObjectLayer)map.Layers[0]).Objects;
        // Name and class come from the template, because the first instance sets neither; the id
        // and position are its own.
        Assert.Equal(("Coin", "Coin", 7, 32f, 48f), (objects[0].Name, objects[0].Class, objects[0].Id, objects[0].X, objects[0].Y));
        Assert.Equal((TiledObjectShape.Tile, "ground", 2), (objects[0].Shape, objects[0].Tile!.Tileset.Name, objects[0].Tile!.LocalId));
        Assert.Same(map.Tilesets[1].Tileset, objects[0].Tile!.Tileset); // the external tileset is read once
        // Whole numbers are held as long, so the expected value needs the L suffix to compare
        // equal as an object.
        Assert.Equal(10L, objects[0].Properties["value"]!.Value);
        // Properties are merged by name: the instance replaces "value" with 50 but still gets
        // "shiny" from the template.
        Assert.Equal(("Big Coin", 50L, true), (objects[1].Name, objects[1].Properties["value"]!.Value, objects[1].Properties.GetBool("shiny")));
        Assert.EndsWith(Path.Combine("templates", "coin.tj"), objects[1].Template);
    }

    [Fact]
    public void GroupsAddTheirOffsetsAndMultiplyParallaxAndOpacityAndObjectsKeepTheirShapes()
    {
        Write("tiles/ground.tsj", ExternalTileset);
        // The values sit on different levels on purpose, so that a level that is left out or
        // counted twice changes the result. The gid 2147483650 is 0x80000000 + 2, that is, tile 2
        // with the horizontal flip flag.
        var map = TiledMapReader.Load(Write("g.tmj", Map("""
            { "type": "group", "name": "Back", "offsetx": 10, "offsety": -4, "parallaxx": 0.5, "opacity": 0.5, "layers": [
              { "type": "group", "name": "Far", "offsetx": 1, "parallaxx": 0.5, "parallaxy": 0.8, "visible": false, "layers": [
                { "type": "objectgroup", "name": "Shapes", "offsety": 2, "opacity": 0.5, "objects": [
                  { "id": 1, "name": "box", "x": 1, "y": 2, "width": 30, "height": 20, "rotation": 45 },
                  { "id": 2, "point": true, "x": 5, "y": 6 },
                  { "id": 3, "ellipse": true, "x": 0, "y": 0, "width": 8, "height": 8 },
                  { "id": 4, "x": 100, "y": 50, "polyline": [ { "x": 0, "y": 0 }, { "x": 64, "y": -16 } ] },
                  { "id": 5, "x": 0, "y": 32, "gid": 2147483650, "width": 32, "height": 32 } ] } ] } ] }
            """, extra: """, "parallaxoriginx": 64, "parallaxoriginy": 32, "backgroundcolor": "#80112233" """)));

        var shapes = (TiledObjectLayer)map.AllLayers().Single(l => l.Name == "Shapes");
        Assert.Equal("Back/Far/Shapes", shapes.Path);
        // The offsets add up from the outermost group inwards: x is 10 + 1 + 0 = 11 and y is -4 +
        // 0 + 2 = -2. A value that is not given counts as 0.
        Assert.Equal(new Vector2(11, -2), shapes.EffectiveOffset);
        // Parallax multiplies, and a missing factor counts as 1: x is 0.5 × 0.5 × 1 = 0.25 and y
        // is 1 × 0.8 × 1 = 0.8.
        Assert.Equal(new Vector2(0.25f, 0.8f), shapes.EffectiveParallax);
        Assert.Equal(0.25f, shapes.EffectiveOpacity);
        // The layer itself does not say it is hidden; it takes this from the group "Far" around
        // it.
        Assert.False(shapes.EffectiveVisible);
        Assert.Equal(new Vector2(64, 32), map.ParallaxOrigin);
        // The eight digits are read as alpha, red, green, blue, while the Color constructor takes
        // alpha last.
        Assert.Equal(new Color(0x11 / 255f, 0x22 / 255f, 0x33 / 255f, 0x80 / 255f), map.BackgroundColor);
        // The shape follows from which key the object has: "point", "ellipse", "polyline" or
        // "gid". An object with none of them is a rectangle.
        Assert.Equal(new[] { TiledObjectShape.Rectangle, TiledObjectShape.Point, TiledObjectShape.Ellipse, TiledObjectShape.Polyline, TiledObjectShape.Tile },
            shapes.Objects.Select(o => o.Shape));
        Assert.Equal(45f, shapes.Objects[0].Rotation);
        // Points stay relative to the object's position, so (100, 50) is not added to them.
        Assert.Equal(new[] { Vector2.Zero, new Vector2(64, -16) }, shapes.Objects[3].Points);
        Assert.Equal((1, true), (shapes.Objects[4].Tile!.LocalId, shapes.Objects[4].Tile!.FlipHorizontally));
        Assert.Equal(5, map.AllObjects().Count());
    }

    [Fact]
    public void EveryPropertyTypeIsReadWithItsValue()
    {
        Write("tiles/ground.tsj", ExternalTileset);
        // The map lies in a "levels" folder so that the file property's "../audio" leads back to
        // the test directory. That shows file values being resolved from the map's folder.
        var map = TiledMapReader.Load(Write("levels/p.tmj", Map("", extra: """
            , "properties": [
              { "name": "b", "type": "bool", "value": true },
              { "name": "i", "type": "int", "value": -3 },
              { "name": "f", "type": "float", "value": 2.5 },
              { "name": "s", "type": "string", "value": "שלום" },
              { "name": "c", "type": "color", "value": "#8000ff00" },
              { "name": "file", "type": "file", "value": "../audio/song.ogg" },
              { "name": "o", "type": "object", "value": 12 },
              { "name": "k", "type": "class", "propertytype": "Spawn", "value": { "count": 2, "speed": 1.5, "label": "x", "inner": { "on": false } } },
              { "name": "defaults", "type": "class", "propertytype": "Spawn" },
              { "name": "mood", "type": "string", "propertytype": "Mood", "value": "Happy" } ]
            """, tilesets: "[]").Replace("\"layers\": [  ]", "\"layers\": []")));

        var p = map.Properties;
        Assert.Equal(true, p["b"]!.Value);
        // The values are compared as objects, so their runtime type counts too: "int" gives a
        // long, and "float" on the next line a double.
        Assert.Equal(-3L, p["i"]!.Value);
        Assert.Equal(2.5, p["f"]!.Value);
        Assert.Equal("שלום", p["s"]!.Value);
        Assert.Equal(new Color(0f, 1f, 0f, 0x80 / 255f), p["c"]!.Value); // Tiled saves alpha first
        Assert.Equal(Path.Combine(_dir, "audio", "song.ogg"), p["file"]!.Value);
        // An object reference is held as an int, like object ids, and not as a long like the "int"
        // property above.
        Assert.Equal((TiledPropertyType.Object, 12), (p["o"]!.Type, p["o"]!.Value));
        var k = p["k"]!;
        Assert.Equal((TiledPropertyType.Class, "Spawn"), (k.Type, k.PropertyType));
        // The members of a class value are bare JSON without a type of their own. The reader goes
        // by the JSON: 2 becomes a long, 1.5 a double, and a nested object another
        // TiledProperties.
        var members = k.As<TiledProperties>();
        Assert.Equal((2L, 1.5, "x"), (members["count"]!.Value, members["speed"]!.Value, members["label"]!.Value));
        // Marks a member whose type was inferred from the JSON rather than declared in the map.
        Assert.True(members["count"]!.Untyped);
        Assert.Equal(false, members["inner"]!.As<TiledProperties>()["on"]!.Value);
        // A class property saved without a value yields an empty set, so callers can read it
        // without a null check.
        Assert.Equal(0, p["defaults"]!.As<TiledProperties>().Count);
        Assert.Equal(("Happy", "Mood"), (p["mood"]!.Value, p["mood"]!.PropertyType));
    }

    /// <summary>
    /// A row fills either whole, which is the complete file, or layer, which is put into an
    /// otherwise valid map without tilesets; the other one is null. The expected text is a part of
    /// the message, and it names the layer, object or property in which reading stopped.
    /// </summary>
    [Theory]
    [InlineData("{ \"width\": 3,", null, "not valid JSON (line 1")]
    [InlineData("""{ "type": "map", "orientation": "isometric", "tilewidth": 16, "tileheight": 16 }""", null, "only orthogonal maps are supported (this one is isometric)")]
    [InlineData("""{ "type": "tileset", "tilewidth": 16, "tileheight": 16 }""", null, "this is a Tiled tileset file, not a map")]
    [InlineData(null, """{ "type": "tilelayer", "name": "Ground", "width": 3, "height": 2, "data": [ 1, 2 ] }""", "layer 'Ground': tile data holds 2 tiles, 6 expected (3 × 2)")]
    [InlineData(null, """{ "type": "tilelayer", "name": "Ground", "width": 1, "height": 1, "encoding": "base64", "compression": "zstd", "data": "AAAA" }""", "layer 'Ground': tile data compression 'zstd' is not supported")]
    [InlineData(null, """{ "type": "tilelayer", "name": "Sky", "chunks": "no" }""", "layer 'Sky': \"chunks\" must be an array")]
    [InlineData(null, """{ "type": "decals", "name": "Paint" }""", "layer 'Paint': unknown layer type 'decals'")]
    [InlineData(null, """{ "type": "objectgroup", "name": "Things", "objects": [ { "id": 4, "gid": 99 } ] }""", "layer 'Things', object 4: tile 99 is in none of the map's tilesets")]
    [InlineData(null, """{ "type": "objectgroup", "name": "Things", "objects": [ { "id": 4 }, { "id": 4 } ] }""", "layer 'Things': object id 4 is used twice")]
    [InlineData(null, """{ "type": "objectgroup", "name": "Things", "objects": [ { "id": 5, "template": "nowhere.tj" } ] }""", "layer 'Things', object 5: template file")]
    [InlineData(null, """{ "type": "objectgroup", "name": "Things", "objects": [ { "id": 6, "properties": [ { "name": "speed", "type": "int", "value": 1.5 } ] } ] }""", "layer 'Things', object 6, property 'speed': expected a whole number, found 1.5")]
    [InlineData(null, """{ "type": "objectgroup", "name": "Things", "properties": [ { "name": "tint", "type": "color", "value": "red" } ] }""", "layer 'Things', property 'tint': \"value\" is not a colour")]
    [InlineData(null, """{ "type": "objectgroup", "name": "Things", "properties": [ { "name": "when", "type": "date", "value": "1" } ] }""", "property 'when': unknown property type 'date'")]
    public void ABrokenMapIsRefusedNamingTheFileAndWhatIsWrong(string? whole, string? layer, string expected)
    {
        // The map has no tilesets, so gid 99 has nowhere to belong, and no tileset file is needed
        // for the other rows.
        var file = Write("broken.tmj", whole ?? Map(layer!, tilesets: "[]"));
        var error = Assert.Throws<TiledFormatException>(() => TiledMapReader.Load(file));
        Assert.Contains(expected, error.Message);
        // The message must open with the path of the map, so that a log line alone tells which
        // file to mend.
        Assert.StartsWith(file, error.Message);
    }

    [Fact]
    public void AMissingExternalTilesetNamesTheMapAndTheFileLookedFor()
    {
        // The default tileset entry is used, but ground.tsj is left unwritten.
        var file = Write("m.tmj", Map(""""{ "type": "objectgroup", "name": "x" }""""));
        var error = Assert.Throws<TiledFormatException>(() => TiledMapReader.Load(file));
        // The whole message is compared: first the map, then the full path that was tried, already
        // resolved against the map's folder.
        Assert.Equal($"{file}: tileset file '{Path.Combine(_dir, "tiles", "ground.tsj")}' does not exist", error.Message);
    }
}
