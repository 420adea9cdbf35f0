/*
 * Checks how map files become scenes: tile layers, merged colliders, objects built from class
 * templates, typed properties, extra class files and the messages that refuse a broken map. Each
 * test writes its map through the fixture, loads or describes it, and compares the outcome with
 * numbers worked out by hand. Those numbers rest on one conversion: 16 pixels are one unit, and
 * map y grows downwards while world y grows upwards, so pixel (32, 48) is world (2, -3). Shared
 * texts such as Ground and Things serve several tests, so a change to them shifts expectations in
 * more than one place.
 */
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Physics;
using Borvi.Engine.Rendering;
using Borvi.Engine.Scenes;
using Borvi.Engine.Text;
using Borvi.Engine.Tiled;
using Borvi.Kit.Environment;
using Borvi.Kit.Items;
using Borvi.Kit.Levels;
using Borvi.Kit.Managers;
using static Borvi.Kit.Tests.Levels.LevelMapFixture;
using RectangleF = System.Drawing.RectangleF;

namespace Borvi.Kit.Tests.Levels;

/// <summary>
/// xUnit makes a new instance for each test and each theory row, so every one gets its own fixture,
/// folder and engine, and files written by one test are not seen by another.
/// </summary>
public sealed class LevelMapTests : IDisposable
{
    private readonly LevelMapFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Flags carried in the high bits of a gid. Combining one with a tile number by OR leaves the
    /// number readable, so 1 | H is still tile 1, mirrored.
    /// </summary>
    private const uint H = TiledGid.FlippedHorizontallyFlag, D = TiledGid.FlippedDiagonallyFlag;

    /// <summary>
    /// Rows run from the top, and 0 is an empty cell, which leaves ten filled ones: one animated,
    /// three one-way, five solid and one plain in the lower-right corner.
    /// </summary>
    private static string Ground => $$"""
        { "type": "tilelayer", "id": 1, "name": "Ground", "width": 6, "height": 4,
          "data": [ 0, 0, 0, 0, 0, 0,
                    0, 0, 0, 0, 0, 3,
                    2, 2, 2, 0, 0, 0,
                    {{1 | H}}, 1, 1, 1, {{1 | H | D}}, 5 ] }
        """;

    [Fact]
    public void EachTileLayerIsOneRendererWhoseCellsKeepTheirPlaceFlipsAndAnimation()
    {
        // The second layer adds what Ground leaves at its defaults: a sideways parallax, an offset
        // of 16 pixels, which is one unit, and a sorting layer set by a property.
        var scene = _f.Load("tiles", Map(Ground + """
            , { "type": "tilelayer", "id": 3, "name": "Far", "width": 6, "height": 4, "parallaxx": 0.5, "offsetx": 16,
                "properties": [ { "name": "sortingLayer", "type": "string", "value": "Foreground" } ],
                "data": [ 5, 0, 0, 0, 0, 0,  0, 0, 0, 0, 0, 0,  0, 0, 0, 0, 0, 0,  0, 0, 0, 0, 0, 0 ] }
            """));

        var ground = Named(scene, "Tiles Ground").GetComponent<TileLayerRenderer>()!;
        Assert.Equal(10, ground.Cells.Count);
        // A cell's centre is its column plus a half and minus its row minus a half, so column 0 in
        // row 3 is (0.5, -3.5).
        var flipped = ground.Cells.Single(c => c.Center == new Vector2(0.5f, -3.5f));
        Assert.Equal((true, false, 0f), (flipped.FlipX, flipped.FlipY, flipped.RotationDegrees));
        var turned = ground.Cells.Single(c => c.Center == new Vector2(4.5f, -3.5f));
        Assert.Equal((false, false, 90f), (turned.FlipX, turned.FlipY, turned.RotationDegrees)); // horizontal + diagonal: a quarter turn clockwise
        var animated = ground.Cells.Single(c => c.Center == new Vector2(5.5f, -1.5f)).Look;
        // Both frames last 100 ms, so the cycle is 0.2 s long: 0.15 falls in the second frame, and
        // 0.25 wraps round to 0.05, back in the first.
        Assert.Equal(new RectangleF(32, 0, 16, 16), animated.RegionAt(0f));
        Assert.Equal(new RectangleF(48, 0, 16, 16), animated.RegionAt(0.15f));
        Assert.Equal(new RectangleF(32, 0, 16, 16), animated.RegionAt(0.25f));
        Assert.Same(ground.Cells[0].Look.Texture, ground.Cells[^1].Look.Texture); // one picture for the tileset

        var far = Named(scene, "Tiles Far");
        var farTiles = far.GetComponent<TileLayerRenderer>()!;
        Assert.Equal((new Vector2(0.5f, 1f), "Foreground", 2), (farTiles.parallax, farTiles.sortingLayer, farTiles.sortingOrder));
        Assert.Equal(new Vector3(1, 0, 0), far.Transform.Position);
        // Sideways, the layer's own offset of 1 is joined by 4 × (1 - 0.5) = 2. Vertically the
        // factor is 1, so the camera's 10 adds nothing.
        Assert.Equal(new Vector2(1 + 2, 0), farTiles.DrawnOrigin(new Vector2(4, 10))); // half the camera's sideways move

        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.orthographicSize = 4;
        // The camera stands over the middle of the 6 × 4 map, so that all ten cells are in view
        // and get drawn.
        camera.Transform.Position = new Vector3(3, -2, -10);
        var backend = new HeadlessDrawBackend(800, 800);
        new SceneRenderer().Draw(_f.Engine, backend);
        var drawn = backend.Sprites.Where(s => s.ObjectName == "Tiles Ground").ToList();
        Assert.Equal(10, drawn.Count);
        // A mirrored cell is drawn with a negative source width. The cell with both flags counts
        // only as the turned one below, which is why each check finds exactly one.
        Assert.Single(drawn, s => s.Source.Width < 0);
        Assert.Single(drawn, s => s.RotationDegrees == 90f);
    }

    [Fact]
    public void SolidAndOneWayTilesAndTheCollisionLayerBecomeAFewMergedColliders()
    {
        // The rectangles are in pixels. The first, at (80, 48), covers column 5 of row 3, where
        // the tile itself is plain and adds no collider, so it extends the solid row from five to
        // six units. The second covers the first two columns of the top row.
        var scene = _f.Load("collide", Map(Ground + """
            , { "type": "objectgroup", "id": 4, "name": "Collision", "objects": [
                { "id": 1, "x": 80, "y": 48, "width": 16, "height": 16 },
                { "id": 2, "x": 0, "y": 0, "width": 32, "height": 16 } ] }
            """));

        var solid = Named(scene, "Solid Ground");
        Assert.Equal(PhysicsLayers.Platforms, solid.Layer);
        // Five solid tiles and the rectangle beside them are one box; the other rectangle stays apart.
        Assert.Equal(new[] { new RectangleF(0, -4, 6, 1), new RectangleF(0, -1, 2, 1) }, solid.GetComponents<BoxCollider2D>().Select(Box).OrderBy(r => r.Y));
        var oneWay = Named(scene, "One-way Platforms");
        Assert.Equal(PhysicsLayers.OneWayPlatforms, oneWay.Layer);
        // Three one-way tiles side by side make one box. Row 2 has its top at y -2 and the tile's
        // shape is 4 pixels deep, or 0.25, so the box runs from -2.25 to -2.
        var plank = Assert.Single(oneWay.GetComponents<BoxCollider2D>());
        Assert.Equal((new RectangleF(0, -2.25f, 3, 0.25f), true), (Box(plank), plank.oneWay)); // the tile's drawn shape, not the whole tile
    }

    [Fact]
    public void AnInfiniteMapsChunksPlaceTheirTilesAndGiveTheLevelItsBounds()
    {
        // A chunk holds 16 × 16 = 256 cells in rows from its own corner, so index 0 is its
        // upper-left cell and index 255 its lower-right one.
        var first = new int[256];
        first[0] = 1;
        var second = new int[256];
        second[255] = 1;
        // Map always writes a finite map, so the flag is switched in the finished text.
        var map = Map($$"""
            { "type": "tilelayer", "name": "Ground", "startx": -16, "starty": -16, "width": 32, "height": 32, "chunks": [
              { "x": -16, "y": -16, "width": 16, "height": 16, "data": [ {{string.Join(",", first)}} ] },
              { "x": 0, "y": 0, "width": 16, "height": 16, "data": [ {{string.Join(",", second)}} ] } ] }
            """).Replace("\"infinite\": false", "\"infinite\": true");
        var scene = _f.Load("endless", map);

        var cells = Named(scene, "Tiles Ground").GetComponent<TileLayerRenderer>()!.Cells;
        // The chunk's x and y are added to the place within it: cell (-16, -16) has its centre at
        // (-15.5, 15.5), and cell (15, 15) at (15.5, -15.5).
        Assert.Equal(new[] { new Vector2(-15.5f, 15.5f), new Vector2(15.5f, -15.5f) }, cells.Select(c => c.Center));
        // The bounds come from the chunks, which reach from -16 to 16 both ways, and not from the
        // 6 × 4 size still written in the map.
        Assert.Equal(new RectangleF(-16, -16, 32, 32), Named(scene, "Level").GetComponent<LevelManager>()!.levelBounds);
        // The two solid tiles lie at opposite corners, so nothing merges.
        Assert.Equal(2, Named(scene, "Solid Ground").GetComponents<BoxCollider2D>().Count());
    }

    /// <summary>
    /// Objects that exercise different ways of placing: tile objects are positioned by their
    /// lower-left corner, rectangles and text by their upper-left corner, and lines by their first
    /// point. The ids matter, because object properties here and in other tests refer to them.
    /// </summary>
    private static string Things => $$"""
        { "id": 7, "template": "templates/coin.tj", "x": 32, "y": 48 },
        { "id": 8, "template": "templates/coin.tj", "name": "Big Coin", "x": 48, "y": 48, "gid": {{4 | H}},
          "properties": [ { "name": "pointsToAdd", "type": "int", "value": 50 } ] },
        { "id": 9, "name": "Lift", "type": "MovingPlatform", "x": 16, "y": 16, "polyline": [ { "x": 0, "y": 0 }, { "x": 64, "y": 0 }, { "x": 64, "y": -32 } ] },
        { "id": 10, "name": "Door A", "type": "Teleporter", "x": 0, "y": 0, "width": 16, "height": 32,
          "properties": [ { "name": "destination", "type": "object", "value": 11 } ] },
        { "id": 11, "name": "Door B", "type": "Teleporter", "x": 64, "y": 0, "width": 16, "height": 32 },
        { "id": 12, "name": "Route", "x": 16, "y": 32, "polyline": [ { "x": 0, "y": 0 }, { "x": 32, "y": 16 } ] },
        { "id": 13, "x": 0, "y": 64, "gid": 5, "width": 32, "height": 16 },
        { "id": 14, "name": "Sign", "x": 0, "y": 0, "width": 64, "height": 16, "text": { "text": "Hello", "pixelsize": 8, "color": "#ff112233" } }
        """;

    [Fact]
    public void ObjectsOfAClassBecomeCopiesOfItsTemplatePlacedSizedAndLinkedFromTheMap()
    {
        // Expected centres are worked out in pixels first, then divided by 16 with y negated. The
        // coin's lower-left corner is (32, 48) and it is 16 by 16, so its centre is (40, 40), or
        // (2.5, -2.5).
        var scene = _f.Load("things", Objects(Things));

        var coin = Named(scene, "Coin");
        Assert.Equal(new Vector3(2.5f, -2.5f, 0), coin.Transform.Position); // a tile object stands on its lower-left corner
        Assert.Equal(5, coin.GetComponent<Coin>()!.pointsToAdd); // from the template file
        var look = coin.GetComponent<SpriteRenderer>()!;
        Assert.Equal((new RectangleF(48, 0, 16, 16), 16f, false), (look.sprite!.Rect, look.sprite.PixelsPerUnit, look.flipX));
        var big = Named(scene, "Big Coin");
        // The object's own 50 wins over the template file's 5 and the class file's 10, and the
        // mirror flag in its gid reaches the renderer as flipX.
        Assert.Equal((50, true), (big.GetComponent<Coin>()!.pointsToAdd, big.GetComponent<SpriteRenderer>()!.flipX));
        Assert.Equal(9, big.Layer);

        var lift = Named(scene, "Lift");
        Assert.Equal(new Vector3(1, -1, 0), lift.Transform.Position);
        // Path points stay relative to the object and lose their pixel scale, with y turned over:
        // (64, -32) becomes (4, 2), which is upwards.
        Assert.Equal(new[] { Vector2.Zero, new Vector2(4, 0), new Vector2(4, 2) }, lift.GetComponent<MovingPlatform>()!.pathElements);

        var doorA = Named(scene, "Door A");
        // The rectangle from (0, 0), 16 wide and 32 high, has its centre at pixel (8, 16).
        Assert.Equal(new Vector3(0.5f, -1f, 0), doorA.Transform.Position);
        Assert.Equal(new Vector2(1, 2), doorA.GetComponent<BoxCollider2D>()!.size);
        // Door A stands before Door B in the map, so a link must also work for an object that
        // comes later. The field receives the Teleporter on that object, not the object itself.
        Assert.Same(Named(scene, "Door B").GetComponent<Teleporter>(), doorA.GetComponent<Teleporter>()!.destination);

        Assert.DoesNotContain(scene.RootObjects, o => o.Name == "Route"); // a line without a class is only geometry
        // An unnamed tile object without a class still becomes a picture, named after its id. It
        // is 32 pixels wide with a 16-pixel tile, hence the scale of 2, and its centre is at pixel
        // (16, 56).
        var decoration = Named(scene, "Decoration 13");
        Assert.Equal((new Vector3(1, -3.5f, 0), new Vector3(2, 1, 1)), (decoration.Transform.Position, decoration.Transform.LocalScale));
        Assert.Equal(new RectangleF(0, 16, 16, 16), decoration.GetComponent<SpriteRenderer>()!.sprite!.Rect);
        var sign = Named(scene, "Sign");
        var text = sign.GetComponent<WorldLabel>()!;
        // The 8-pixel text becomes 8 / 16 = 0.5 units, and the object sits at the middle of its 64
        // × 16 frame.
        Assert.Equal(("Hello", 0.5f, new Vector3(2, -0.5f, 0)), (text.text, text.fontSize, sign.Transform.Position));
        // Colours are written with alpha first, so the leading ff is the opacity and 11, 22 and 33
        // are red, green and blue.
        Assert.Equal(new Color(0x11 / 255f, 0x22 / 255f, 0x33 / 255f), text.color);
    }

    [Fact]
    public void EveryPropertyTypeSetsTheFieldItNamesAndMapPropertiesSetTheLevel()
    {
        // Things is included because the probe's object properties point at ids 7, 10 and 12 in
        // it. File values are relative to the map's folder, so the music path steps up out of
        // levels to reach audio.
        var scene = _f.Load("probe", Map($$"""
            { "type": "objectgroup", "name": "Objects", "objects": [ {{Things}},
            { "id": 5, "name": "Probe", "type": "Probe", "x": 16, "y": 32, "width": 32, "height": 16, "properties": [
              { "name": "flag", "type": "bool", "value": true },
              { "name": "count", "type": "int", "value": 7 },
              { "name": "speed", "type": "float", "value": 2.5 },
              { "name": "label", "type": "string", "value": "אבג" },
              { "name": "tint", "type": "color", "value": "#80ff0000" },
              { "name": "picture", "type": "file", "value": "tiles/tiles.png" },
              { "name": "target", "type": "object", "value": 7 },
              { "name": "door", "type": "object", "value": 10 },
              { "name": "path", "type": "object", "value": 12 },
              { "name": "settings", "type": "class", "propertytype": "ProbeSettings", "value": { "lives": 3, "greeting": "hi", "glow": "#ff00ff00" } },
              { "name": "BoxCollider2D", "type": "class", "propertytype": "BoxCollider2D", "value": { "isTrigger": true } } ] } ] }
            """, extra: """
            , "properties": [ { "name": "pack", "type": "string", "value": "main" }, { "name": "contentKey", "type": "string", "value": "letters_1" },
                              { "name": "music", "type": "file", "value": "../audio/song.wav" } ]
            """));

        var probe = Named(scene, "Probe").GetComponent<PropertyProbe>()!;
        Assert.Equal((true, 7, 2.5f, "אבג"), (probe.flag, probe.count, probe.speed, probe.label));
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), probe.tint);
        Assert.Equal((64, 32), (probe.picture!.Texture.Width, probe.picture.Texture.Height));
        // These three properties have the same type in the map, and the field decides what
        // arrives: the object itself, a component on it, or the points of a line.
        Assert.Same(Named(scene, "Coin"), probe.target);
        Assert.Same(Named(scene, "Door A").GetComponent<Teleporter>(), probe.door);
        // The probe's centre is (2, -2.5), and the route runs from (1, -2) to (3, -3), so the
        // differences are (-1, 0.5) and (1, -0.5).
        Assert.Equal(new[] { new Vector2(-1, 0.5f), new Vector2(1, -0.5f) }, probe.path); // the line's points, from the probe's centre
        Assert.Equal((3, "hi", new Color(0, 1, 0, 1)), (probe.settings.lives, probe.settings.greeting, probe.settings.glow));
        var box = probe.GetComponent<BoxCollider2D>()!;
        // A class property named after a component sets just the fields it lists, so the size
        // taken from the drawn rectangle, 32 × 16 pixels, survives beside isTrigger.
        Assert.Equal((true, new Vector2(2, 1)), (box.isTrigger, box.size));

        var level = Named(scene, "Level").GetComponent<LevelSettings>()!;
        Assert.Equal(("main", "letters_1", 800), (level.pack, level.contentKey, level.music!.Samples.Length));
        Assert.Same(level, LevelSettings.Instance);
    }

    [Fact]
    public void AMapDescribedForACheckListsItsClassObjectsAndTheirTemplatesAndFieldsWithoutBuildingThem()
    {
        // The map is only written, not loaded, so that the later check for empty scenes means
        // something.
        _f.Write("levels/things.tmj", Objects(Things));
        var described = new LevelMapSource(_f.Content).Describe("things");

        Assert.Equal(Path.Combine(_f.Content, "levels", "things.tmj"), described.File);
        var big = described.Objects.Single(o => o.Name == "Big Coin");
        Assert.Equal(("layer 'Objects', object 8 'Big Coin'", "Coin"), (big.Where, big.Template));
        // Only one of these fields is a written property. The sprite and the flip come from the
        // gid, and they are listed because they set fields as well. Sorting keeps the check
        // independent of their order.
        Assert.Equal(new[] { "Coin.pointsToAdd", "SpriteRenderer.flipX", "SpriteRenderer.sprite" }, big.Fields.Order());
        // The map's own entry comes first, even though this map sets no properties, and the
        // objects follow in map order. Route, the decoration and the sign have no class and are
        // left out.
        Assert.Equal(new[] { "map properties", "Coin", "Big Coin", "Lift", "Door A", "Door B" }, described.Objects.Select(o => o.Where == "map properties" ? o.Where : o.Name));
        Assert.True(described.Document["templates"]!.AsObject().ContainsKey("Door"));
        Assert.All(_f.Engine.Scenes.LoadedScenes, s => Assert.Empty(s.RootObjects)); // nothing built
        var broken = Assert.Throws<LevelMapException>(() => { _f.Write("levels/broken.tmj", Objects("""{ "id": 5, "type": "Coyn" }""")); new LevelMapSource(_f.Content).Describe("broken"); });
        Assert.Contains("did you mean 'Coin'", broken.Message);
    }

    /// <summary>
    /// Adds a map property that names a further class file, found relative to the map's folder.
    /// Objects cannot be used here, because it has no place for map properties.
    /// </summary>
    private static string WithClassFiles(string files, string objects) =>
        Map($$"""{ "type": "objectgroup", "id": 2, "name": "Objects", "objects": [ {{objects}} ] }""",
            extra: $$""", "properties": [ { "name": "classes", "type": "string", "value": "{{files}}" } ]""");

    [Fact]
    public void AMapsOwnClassFilesAddClassesMadeFromTheSharedTemplatesAndAClassGivenTwiceIsRefused()
    {
        // The new template starts from the shared Coin template and changes one of its values, so
        // the fixture's class file must still be read alongside this one.
        _f.Write("levels/gems.classes.json", """
            { "classes": { "Gem": { "template": "Gem", "sprite": "SpriteRenderer.sprite" } },
              "templates": { "Gem": { "name": "Gem", "template": "Coin", "set": { "Coin": { "pointsToAdd": 25 } } } } }
            """);
        var scene = _f.Load("gems", WithClassFiles("gems.classes.json", """{ "id": 5, "name": "Ruby", "type": "Gem", "x": 0, "y": 16, "gid": 4, "width": 16, "height": 16, "properties": [ { "name": "pointsToAdd", "type": "int", "value": 40 } ] }"""));
        Assert.Equal(40, Named(scene, "Ruby").GetComponent<Coin>()!.pointsToAdd); // a field of the shared template's component

        _f.Write("levels/twice.classes.json", """{ "classes": { "Coin": { "template": "Coin" } }, "templates": {} }""");
        // ThrowsAny also accepts derived exception types, so this check fixes the message more
        // than the exact type.
        var twice = Assert.ThrowsAny<SceneLoadException>(() => _f.Load("twice", WithClassFiles("twice.classes.json", "")));
        Assert.Contains("twice.classes.json, object 'class 'Coin'': a class of this name is in an earlier class file too", twice.Message);
        // This path would still lie in the content folder, yet it is refused: a class file may not
        // be reached by stepping up into scenes.
        Assert.Contains("is outside", _f.Broken(WithClassFiles("../scenes/x.json", "")).Message);
        Assert.Contains("no class file 'nowhere.json'", _f.Broken(WithClassFiles("nowhere.json", "")).Message);
    }

    /// <summary>
    /// Each row pairs a map with a fragment of the message it must cause. Fragments are used
    /// because the full text contains the temporary folder's path. That is also why the misspelt
    /// class takes two rows: one checks the words before the path, the other the suggestion after
    /// it.
    /// </summary>
    public static TheoryData<string, string> BrokenMaps => new()
    {
        { Objects("""{ "id": 5, "type": "Coyn", "x": 0, "y": 0 }"""), "layer 'Objects', object 5: no class 'Coyn' in " },
        { Objects("""{ "id": 5, "type": "Coyn", "x": 0, "y": 0 }"""), "(did you mean 'Coin'?)" },
        { Objects("""{ "id": 5, "name": "Gold", "type": "Coin", "properties": [ { "name": "pointsToAd", "type": "int", "value": 3 } ] }"""),
            "layer 'Objects', object 5 'Gold', field 'pointsToAd': the template 'Coin' of class 'Coin' has no authored field 'pointsToAd' (did you mean 'pointsToAdd'?)" },
        { Objects("""{ "id": 5, "type": "Probe", "properties": [ { "name": "count", "type": "string", "value": "many" } ] }"""),
            "layer 'Objects', object 5, field 'PropertyProbe.count': expected a whole number, found the text \"many\"" },
        { Objects("""{ "id": 5, "type": "Probe", "properties": [ { "name": "target", "type": "object", "value": 99 } ] }"""),
            "layer 'Objects', object 5, field 'PropertyProbe.target': object 99 does not exist in this map" },
        { Objects("""{ "id": 5, "type": "Probe", "properties": [ { "name": "target", "type": "object", "value": 6 } ] }, { "id": 6, "point": true, "x": 1, "y": 1 }"""),
            "object 6 becomes no scene object (give it a class)" },
        { Objects("""{ "id": 5, "type": "Probe", "properties": [ { "name": "picture", "type": "file", "value": "../../../elsewhere.png" } ] }"""),
            "field 'PropertyProbe.picture': the file '" },
        { Objects("""{ "id": 5, "type": "Probe", "properties": [ { "name": "picture", "type": "file", "value": "missing.png" } ] }"""),
            "field 'PropertyProbe.picture': no file 'levels/missing.png' in the content folder" },
        { Objects("""{ "id": 5, "type": "MovingPlatform", "x": 0, "y": 0, "width": 32, "height": 8 }"""),
            "layer 'Objects', object 5, field 'MovingPlatform.pathElements': a MovingPlatform is drawn as a polyline (its path), not a rectangle" },
        { Map("""{ "type": "objectgroup", "name": "collision", "objects": [ { "id": 5, "x": 0, "y": 0, "polyline": [] } ] }"""),
            "layer 'collision', object 5: the collision layer holds unturned rectangles only (this is a polyline)" },
        { Map("""{ "type": "tilelayer", "name": "Ground", "width": 1, "height": 1, "data": [ 99 ] }"""),
            "layer 'Ground': cell (0, 0) holds tile 99, which is in none of the map's tilesets" },
        { Map("", extra: """, "properties": [ { "name": "contentKy", "type": "string", "value": "x" } ]"""),
            "map properties, field 'contentKy': the template 'Level' of class 'Level' has no authored field 'contentKy' (did you mean 'contentKey'?)" },
        { Map("").Replace("\"width\": 6", "\"width\": \"six\""), "\"width\" must be a whole number" },
    };

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void ABrokenMapIsRefusedNamingTheFileLayerObjectAndField(string map, string expected)
    {
        // The message must begin with the map file's full path and then place the fault, so an
        // author can find the spot from the text alone.
        var error = _f.Broken(map);
        Assert.StartsWith(Path.Combine(_f.Content, "levels", "broken.tmj"), error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void AMapIsASceneByNameAndANameHeldByAMapAndASceneFileIsRefused()
    {
        _f.Write("levels/field.tmj", Map(""));
        // Tileset paths are relative to the map's own folder, so a map one level deeper needs the
        // extra step up.
        _f.Write("levels/sub/deep.tmj", Map("").Replace("tiles/tiles.tsj", "../tiles/tiles.tsj"));
        _f.Write("scenes/menu.json", """{ "objects": [] }""");
        var scenes = LevelScenes.For(_f.Content);
        // Names from both folders form one sorted list without extensions, and a map in a
        // subfolder keeps the folder in its name with a forward slash.
        Assert.Equal(new[] { "field", "menu", "sub/deep" }, scenes.SceneNames().Where(n => n != "broken"));
        _f.Engine.Scenes.Source = scenes;
        Assert.Equal("sub/deep", _f.Engine.Scenes.LoadSceneNow("sub/deep").Name);

        // This file appears after the source was made and its names were listed, so the clash has
        // to be found when the scene is loaded.
        _f.Write("scenes/field.json", """{ "objects": [] }""");
        var error = Assert.Throws<SceneLoadException>(() => _f.Engine.Scenes.LoadSceneNow("field"));
        Assert.Contains("more than one file", error.Message);
    }
}
