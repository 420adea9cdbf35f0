using Borvi.Engine.Core;

namespace Borvi.Engine.Text;

/// <summary>A font asset: a TrueType file the drawing backend rasterizes at the sizes labels ask for.</summary>
public sealed class Font
{
    public const string DefaultName = "DejaVuSans";

    public Font(string name, string? path)
    {
        Name = name;
        Path = path;
    }

    public string Name { get; }
    /// <summary>The font file; none for a font the backend supplies itself.</summary>
    public string? Path { get; }
    /// <summary>Whatever the drawing backend keeps for this font (rasterized glyph sets); none headless.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>
    /// A font by name from the content folder's "fonts" directory (name.ttf or name.otf); the default font when
    /// the name is empty. An unknown name gives a font without a file, which backends draw with their fallback.
    /// </summary>
    public static Font Get(string? name)
    {
        name = string.IsNullOrWhiteSpace(name) ? DefaultName : name.Trim();
        var engine = GameEngine.CurrentOrNull;
        Dictionary<string, Font> cache = engine is null ? s_orphans : engine.Services.GetOrCreate<EngineFonts>();
        lock (cache)
        {
            if (cache.TryGetValue(name, out var font)) return font;
            font = new Font(name, Resolve(engine?.Options.ContentDirectory, name));
            cache[name] = font;
            return font;
        }
    }

    // Fonts asked for outside any engine (tools, tests) are shared; an engine keeps its own, found in its content folder.
    private static readonly Dictionary<string, Font> s_orphans = new(StringComparer.Ordinal);

    private sealed class EngineFonts() : Dictionary<string, Font>(StringComparer.Ordinal);

    private static string? Resolve(string? contentDirectory, string name)
    {
        foreach (var dir in CandidateDirectories(contentDirectory))
            foreach (var ext in new[] { ".ttf", ".otf", "" })
            {
                var path = System.IO.Path.Combine(dir, name + ext);
                if (File.Exists(path) && !Directory.Exists(path)) return path;
            }
        return null;
    }

    private static IEnumerable<string> CandidateDirectories(string? contentDirectory)
    {
        if (contentDirectory is not null) yield return System.IO.Path.Combine(contentDirectory, "fonts");
        yield return System.IO.Path.Combine(AppContext.BaseDirectory, "content", "fonts");
    }

    public override string ToString() => Name;
}

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>The letter-spacing effect: extra space between characters, in font-size hundredths (em/100).</summary>
public sealed class LetterSpacing : Component
{
    public float spacing;
}
