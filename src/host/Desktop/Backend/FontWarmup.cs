using Raylib_cs;

namespace Borvi.Desktop.Backend;

/// <summary>
/// Font files rasterized on a worker thread while the window opens and the first scene loads, so the first
/// label does not wait for its glyphs on the main thread. Only the upload of each atlas (which needs the
/// window's graphics context) is left for the main thread, when the font is first drawn.
/// </summary>
public sealed unsafe class FontWarmup : IDisposable
{
    /// <summary>Glyphs and their atlas picture, made without the graphics context.</summary>
    private readonly record struct Rasterized(nint Glyphs, nint Recs, Image Atlas, int Count);

    // Raylib's own padding around each glyph in a TrueType atlas, kept so text looks as a direct load draws it.
    private const int GlyphPadding = 4;

    private readonly Dictionary<string, Task<Rasterized?>> _byPath = new(StringComparer.Ordinal);
    private readonly int _size;

    private FontWarmup(int size) => _size = size;

    /// <summary>Starts rasterizing each of <paramref name="paths"/> at <paramref name="size"/> pixels with <paramref name="codepoints"/>.</summary>
    public static FontWarmup Start(IEnumerable<string> paths, int size, int[] codepoints)
    {
        var warmup = new FontWarmup(size);
        foreach (var path in paths.Distinct(StringComparer.Ordinal))
            warmup._byPath[path] = Task.Run(() => Rasterize(path, size, codepoints));
        return warmup;
    }

    private static Rasterized? Rasterize(string path, int size, int[] codepoints)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(file, data.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs is null) return null;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        return new Rasterized((nint)glyphs, (nint)recs, atlas, codepoints.Length);
    }

    /// <summary>
    /// The font made from <paramref name="path"/>, its atlas uploaded now (main thread, window open); false when
    /// the file was not warmed or could not be read, for the caller to load it the plain way.
    /// </summary>
    public bool TryTake(string path, out Font font)
    {
        font = default;
        if (!_byPath.Remove(path, out var task)) return false;
        if (task.Result is not { } r) return false;
        font = new Font
        {
            BaseSize = _size,
            GlyphCount = r.Count,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(r.Atlas),
            Recs = (Rectangle*)r.Recs,
            Glyphs = (GlyphInfo*)r.Glyphs,
        };
        Raylib.UnloadImage(r.Atlas);
        return true;
    }

    /// <summary>Frees what was rasterized and never taken.</summary>
    public void Dispose()
    {
        foreach (var task in _byPath.Values)
        {
            if (task.Result is not { } r) continue;
            Raylib.UnloadImage(r.Atlas);
            Raylib.UnloadFontData((GlyphInfo*)r.Glyphs, r.Count);
            Raylib.MemFree((void*)r.Recs);
        }
        _byPath.Clear();
    }
}
