using System.Drawing;
using System.Numerics;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;

namespace Borvi.Engine.Animation;

/// <summary>
/// Authored files of the running engine's content folder, loaded once per engine:
/// pictures, sounds and sprite sheets referred to by relative paths in scene data.
/// </summary>
public static class ContentFiles
{

    /// <summary>The content folder: the engine's, else "content" beside the program, else "content" in the working folder.</summary>
    public static string ContentDirectory
    {
        get
        {
            if (GameEngine.CurrentOrNull?.Options.ContentDirectory is { } dir) return dir;
            var beside = Path.Combine(AppContext.BaseDirectory, "content");
            return Directory.Exists(beside) ? beside : Path.GetFullPath("content");
        }
    }

    /// <summary>A content-relative path made absolute; rooted paths and paths leaving the content folder are refused.</summary>
    public static string Resolve(string relativePath)
    {
        if (string.IsNullOrWhiteSpace(relativePath)) throw new ArgumentException("No content path given.");
        if (Path.IsPathRooted(relativePath)) throw new ArgumentException($"Content path '{relativePath}' must be relative to the content folder.");
        var root = Path.GetFullPath(ContentDirectory);
        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        if (!full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"Content path '{relativePath}' leaves the content folder.");
        return full;
    }

    public static Texture2D Texture(string path) => Cached("tex:" + path, () => AssetLoader.LoadTexture(Resolve(path)));

    public static Sprite Sprite(string path) => Cached("spr:" + path, () => Assets.Sprite.FromTexture(Texture(path)));

    public static AudioClip Audio(string path) => Cached("aud:" + path, () => AssetLoader.LoadAudioClip(Resolve(path)));

    /// <summary>The frames of a sprite sheet cut into equal cells, row by row from the top left.</summary>
    public static Sprite[] SpriteSheet(string path, int columns, int rows, float pixelsPerUnit = Assets.Sprite.DefaultPixelsPerUnit) =>
        Cached($"sheet:{path}:{columns}x{rows}:{pixelsPerUnit}", () => Slice(Texture(path), columns, rows, pixelsPerUnit));

    public static Sprite[] Slice(Texture2D texture, int columns, int rows, float pixelsPerUnit = Assets.Sprite.DefaultPixelsPerUnit)
    {
        if (columns <= 0 || rows <= 0) throw new ArgumentException($"Sprite sheet '{texture.Name}' needs positive columns and rows.");
        float w = texture.Width / (float)columns, h = texture.Height / (float)rows;
        var frames = new Sprite[columns * rows];
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
                frames[r * columns + c] = new Sprite(texture, new RectangleF(c * w, r * h, w, h), new Vector2(0.5f, 0.5f),
                    $"{texture.Name}#{r * columns + c}", pixelsPerUnit);
        return frames;
    }

    /// <summary>
    /// An authored data file read by <paramref name="load"/>; none for no path, and none with an error naming
    /// <paramref name="owner"/> for a file that is missing or malformed, so one bad file does not stop the scene.
    /// </summary>
    internal static T? LoadOrLog<T>(string path, Func<string, T> load, string owner) where T : class
    {
        if (path.Length == 0) return null;
        try { return load(path); }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException or IOException)
        {
            GameEngine.CurrentOrNull?.Log.Error($"{owner}: {ex.Message}");
            return null;
        }
    }

    private static T Cached<T>(string key, Func<T> load) where T : class
    {
        var engine = GameEngine.CurrentOrNull;
        if (engine is null) return load();
        var cache = engine.Services.GetOrCreate<LoadedFiles>();
        if (cache.TryGetValue(key, out var hit)) return (T)hit;
        var value = load();
        cache[key] = value;
        return value;
    }

    // What one engine loaded, by file and kind.
    private sealed class LoadedFiles() : Dictionary<string, object>(StringComparer.Ordinal);
}

/// <summary>Something that shows one sprite: sprite renderers and interface images. Animations write its frame.</summary>
public interface ISpriteHolder
{
    Sprite? Sprite { get; set; }
}
