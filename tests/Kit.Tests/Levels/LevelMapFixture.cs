/*
 * Gives each test a temporary content folder with a small tileset, a class file, an object
 * template and a song, and an engine that loads maps from it. A test composes map text with Map or
 * Objects and passes it to Load for a scene, or to Broken for the error that refuses it. Named and
 * Box then help to read the result. The file texts here fix the numbers the tests expect, so
 * changing a tile, template or default value changes those results too.
 */
using System.Drawing;
using Borvi.Engine.Assets;
using Borvi.Engine.Audio;
using Borvi.Engine.Core;
using Borvi.Engine.Scenes;
using Borvi.Kit.Levels;
using StbImageWriteSharp;

namespace Borvi.Kit.Tests.Levels;

/// <summary>
/// Target of a map property of type class, whose members are set by field name. Color is written in
/// full because System.Drawing, imported here too, has a Color of its own.
/// </summary>
public class ProbeSettings
{
    public int lives;
    public string greeting = "";
    public Borvi.Engine.Core.Color glow;
}

/// <summary>
/// A content folder of its own with a tileset (16-pixel tiles: 0 solid, 1 one-way with a plank 4 pixels deep,
/// 2 animated with 3, 4 plain), a class file and a song, for maps written by each test.
/// </summary>
public sealed class LevelMapFixture : IDisposable
{
    public LevelMapFixture()
    {
        Content = Directory.CreateTempSubdirectory("borvi-levels-").FullName;
        // The data folder lies inside the content folder, so deleting the content folder removes
        // both.
        Engine = new GameEngine(new EngineOptions { Seed = 1, DataDirectory = Path.Combine(Content, "data") });
        Write("levels/tiles/tiles.png", Png(64, 32));
        Write("audio/song.wav", WavEncoder.Encode(new AudioClip("song", 1, 8000, new float[800])));
        // Tile ids count from 0, but maps name tiles by gid, which is the id plus the firstgid of
        // 1. With four columns, gid 4 is tile 3 at pixel (48, 0), and gid 5 is tile 4, the first
        // of the second row, at (0, 16).
        Write("levels/tiles/tiles.tsj", """
            { "type": "tileset", "name": "tiles", "tilewidth": 16, "tileheight": 16, "columns": 4, "tilecount": 8,
              "image": "tiles.png", "imagewidth": 64, "imageheight": 32,
              "tiles": [
                { "id": 0, "properties": [ { "name": "solid", "type": "bool", "value": true } ] },
                { "id": 1, "properties": [ { "name": "oneWay", "type": "bool", "value": true } ],
                  "objectgroup": { "type": "objectgroup", "objects": [ { "id": 1, "x": 0, "y": 0, "width": 16, "height": 4 } ] } },
                { "id": 2, "animation": [ { "tileid": 2, "duration": 100 }, { "tileid": 3, "duration": 100 } ] }
              ] }
            """);
        // Each class names a template to copy and the component fields that receive what is drawn
        // in the map: bounds, tile picture, rectangle size or line points. The Coin template's 10
        // points are the weakest value, used only where neither an object template nor the map
        // object gives its own.
        Write("levels/classes.json", """
            {
              "mapClass": "Level",
              "templates": {
                "Level": { "name": "Level", "components": [ { "type": "LevelManager" }, { "type": "LevelSettings" } ] },
                "Coin": { "name": "Coin", "layer": 9, "components": [
                  { "type": "SpriteRenderer" }, { "type": "BoxCollider2D", "fields": { "isTrigger": true } }, { "type": "Coin", "fields": { "pointsToAdd": 10 } } ] },
                "Probe": { "name": "Probe", "components": [ { "type": "PropertyProbe" }, { "type": "BoxCollider2D" } ] },
                "Platform": { "name": "Platform", "components": [ { "type": "BoxCollider2D", "fields": { "size": [1, 0.25] } }, { "type": "MovingPlatform" } ] },
                "Door": { "name": "Door", "components": [ { "type": "BoxCollider2D", "fields": { "isTrigger": true } }, { "type": "Teleporter" } ] }
              },
              "classes": {
                "Level": { "template": "Level", "bounds": "LevelManager.levelBounds" },
                "Coin": { "template": "Coin", "sprite": "SpriteRenderer.sprite" },
                "Probe": { "template": "Probe", "size": [ "BoxCollider2D.size" ] },
                "MovingPlatform": { "template": "Platform", "points": "MovingPlatform.pathElements", "scaleFrom": [1, 0.25] },
                "Teleporter": { "template": "Door", "size": [ "BoxCollider2D.size" ] }
              }
            }
            """);
        // The tileset path is relative to this template's own folder, hence the step up. Its 5
        // points replace the 10 of the class file, and a map object can replace them again.
        Write("levels/templates/coin.tj", """
            { "type": "template", "tileset": { "firstgid": 1, "source": "../tiles/tiles.tsj" },
              "object": { "type": "Coin", "gid": 4, "width": 16, "height": 16,
                          "properties": [ { "name": "pointsToAdd", "type": "int", "value": 5 } ] } }
            """);
    }

    public string Content { get; }
    public GameEngine Engine { get; }

    public void Dispose()
    {
        // The engine goes first, since its data folder is inside the directory deleted next.
        Engine.Dispose();
        Directory.Delete(Content, recursive: true);
    }

    public string Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Creates missing folders and overwrites an existing file, so a test can replace a file
    /// between two loads. Returns the full path.
    /// </summary>
    public string Write(string relative, byte[] data)
    {
        var path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
        return path;
    }

    private static byte[] Png(int w, int h)
    {
        var pixels = new byte[w * h * 4];
        // The cast keeps the low byte, so the values wrap: index 37 gives 259, stored as 3.
        for (var i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 7);
        using var s = new MemoryStream();
        new ImageWriter().WritePng(pixels, w, h, ColorComponents.RedGreenBlueAlpha, s);
        return s.ToArray();
    }

    /// <summary>A 6 × 4 map of 16-pixel tiles using the tileset from gid 1.</summary>
    public static string Map(string layers, string extra = "") => $$"""
        { "type": "map", "orientation": "orthogonal", "width": 6, "height": 4, "tilewidth": 16, "tileheight": 16, "infinite": false,
          "tilesets": [ { "firstgid": 1, "source": "tiles/tiles.tsj" } ], "layers": [ {{layers}} ] {{extra}} }
        """;

    /// <summary>An object layer named "Objects" holding the given objects.</summary>
    public static string Objects(string objects) => Map($$"""{ "type": "objectgroup", "id": 2, "name": "Objects", "objects": [ {{objects}} ] }""");

    /// <summary>Writes levels/NAME.tmj and loads it as the scene NAME.</summary>
    public Scene Load(string name, string map)
    {
        // The map is written before the scene source is set and asked for it, and a second call
        // with the same name overwrites the first map.
        Write($"levels/{name}.tmj", map);
        Engine.Scenes.Source = LevelScenes.For(Content);
        return Engine.Scenes.LoadSceneNow(name);
    }

    public LevelMapException Broken(string map)
    {
        // The file name is fixed, so messages can be checked against levels/broken.tmj.
        // Assert.Throws accepts exactly LevelMapException, not a type derived from it.
        Write("levels/broken.tmj", map);
        Engine.Scenes.Source = LevelScenes.For(Content);
        return Assert.Throws<LevelMapException>(() => Engine.Scenes.LoadSceneNow("broken"));
    }

    /// <summary>
    /// Looks among root objects only, and throws when the name is absent or held by two of them, so
    /// a duplicate also fails the test.
    /// </summary>
    public static GameObject Named(Scene scene, string name) => scene.RootObjects.Single(o => o.Name == name);

    /// <summary>
    /// Turns a centre offset and size into a rectangle from the lowest corner, relative to the
    /// object: offset (3, -3.5) and size (6, 1) give (0, -4, 6, 1). Rounding to three decimals
    /// keeps float noise out of exact comparisons.
    /// </summary>
    public static RectangleF Box(Borvi.Engine.Physics.BoxCollider2D b) =>
        new(MathF.Round(b.offset.X - b.size.X / 2, 3), MathF.Round(b.offset.Y - b.size.Y / 2, 3), MathF.Round(b.size.X, 3), MathF.Round(b.size.Y, 3));
}
