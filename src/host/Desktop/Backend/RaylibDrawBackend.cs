using System.Globalization;
using System.Numerics;
using System.Text;
using Borvi.Engine.Diagnostics;
using Borvi.Engine.Rendering;
using Borvi.Engine.Text;
using Raylib_cs;
using EngineColor = Borvi.Engine.Core.Color;
using EngineFont = Borvi.Engine.Text.Font;
using EngineTexture = Borvi.Engine.Assets.Texture2D;

namespace Borvi.Desktop.Backend;

/// <summary>
/// Draws frames into the Raylib window. Textures are uploaded on first draw; fonts are rasterized once, at a
/// large size, with the Latin, Hebrew and Cyrillic letters the game shows.
/// </summary>
public sealed class RaylibDrawBackend : IDrawBackend, IDisposable
{
    /// <summary>Glyphs are rasterized at this pixel size and scaled for smaller text.</summary>
    private const int FontRasterSize = 96;
    private const float LineSpacing = 1.2f;

    private static readonly int[] s_codepoints = BuildCodepoints();

    private readonly EngineLog _log;
    /// <summary>Frames between looks for pictures the game has let go of.</summary>
    private const int TextureSweepFrames = 300;

    // Each upload with the picture it came from, held weakly: pictures of earlier levels and training sets that
    // the game no longer holds give their video memory back instead of piling up over a long session.
    private readonly List<(WeakReference<EngineTexture> owner, Texture2D uploaded)> _textures = new();
    private int _framesSinceSweep;
    private readonly Dictionary<string, Raylib_cs.Font> _fonts = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedFonts = new(StringComparer.Ordinal);
    /// <summary>Bold face of each font by the regular font's name (the regular font itself when there is no bold file).</summary>
    private readonly Dictionary<string, Raylib_cs.Font> _boldFonts = new(StringComparer.Ordinal);
    /// <summary>The runs of the line being drawn, measured: kept across frames so drawing text allocates nothing.</summary>
    private readonly List<(Raylib_cs.Font font, float size, string shown, float width)> _runs = new();

    private readonly FontWarmup? _warmup;
    private readonly DrawListWriter? _list;

    /// <param name="warmup">Fonts already being rasterized (<see cref="WarmFonts"/>); the backend frees what it does not take.</param>
    /// <param name="list">Where to write every drawing call as well (measuring); the backend closes it.</param>
    public RaylibDrawBackend(EngineLog log, FontWarmup? warmup = null, DrawListWriter? list = null)
    {
        _log = log;
        _warmup = warmup;
        _list = list;
    }

    /// <summary>Starts rasterizing font files on a worker thread, at the size and with the letters this backend draws.</summary>
    public static FontWarmup WarmFonts(IEnumerable<string> paths) => FontWarmup.Start(paths, FontRasterSize, s_codepoints);

    public int ScreenWidth => Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib.GetScreenHeight();

    public void BeginFrame()
    {
        Raylib.ClearBackground(Color.Black);
        _list?.Clear(Pack(Color.Black));
    }

    public void BeginCamera(in CameraPass pass)
    {
        var r = pass.PixelRect;
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        _list?.Scissor((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        if (pass.Clear is { } clear)
        {
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), ToRaylib(clear));
            _list?.Rectangle(new Vector4(r.X, r.Y, r.Width, r.Height), Pack(ToRaylib(clear)));
        }
    }

    public void EndCamera()
    {
        Raylib.EndScissorMode();
        _list?.EndScissor();
    }

    public void EndFrame()
    {
        _list?.EndFrame();
        if (++_framesSinceSweep < TextureSweepFrames) return;
        _framesSinceSweep = 0;
        for (var i = _textures.Count - 1; i >= 0; i--)
        {
            if (_textures[i].owner.TryGetTarget(out _)) continue;
            Raylib.UnloadTexture(_textures[i].uploaded);
            _textures.RemoveAt(i);
        }
    }

    public void DrawSprite(in SpriteDraw sprite)
    {
        var texture = Upload(sprite.Texture);
        var s = sprite.Source;
        Raylib.DrawTexturePro(texture, new Rectangle(s.X, s.Y, s.Width, s.Height),
            new Rectangle(sprite.Position.X, sprite.Position.Y, sprite.Size.X, sprite.Size.Y),
            sprite.Origin, sprite.RotationDegrees, ToRaylib(sprite.Tint));
        _list?.Sprite(texture.Id, new Vector4(s.X, s.Y, s.Width, s.Height),
            new Vector4(sprite.Position.X, sprite.Position.Y, sprite.Size.X, sprite.Size.Y), sprite.Origin, sprite.RotationDegrees, Pack(ToRaylib(sprite.Tint)));
    }

    public void DrawText(in TextDraw text)
    {
        var size = text.PixelSize;
        var spacing = text.Spacing / 100f * size;
        var lineHeight = size * LineSpacing;
        var top = text.Position.Y - lineHeight * text.Lines.Count / 2f + (lineHeight - size) / 2f;
        // Raylib gives every character an advance of its own; marks (Hebrew points, combining accents) are laid
        // over their letters here instead. A turned label keeps the plain drawing.
        var placeMarks = text.RotationDegrees == 0f;
        for (var li = 0; li < text.Lines.Count; li++)
        {
            var runs = text.Lines[li];
            // Each run is measured once: the widths place the line by its alignment and then advance the pen.
            _runs.Clear();
            var width = 0f;
            foreach (var run in runs)
            {
                var font = FontFor(text.Font, run.Style);
                var runSize = RunSize(size, run.Style);
                var shown = placeMarks ? WithoutMarks(run.Text) : run.Text;
                var runWidth = Raylib.MeasureTextEx(font, shown, runSize, spacing).X;
                _runs.Add((font, runSize, shown, runWidth));
                width += runWidth;
            }
            var x = text.Alignment switch
            {
                TextAlignment.Left => text.Position.X,
                TextAlignment.Right => text.Position.X - width,
                _ => text.Position.X - width / 2f,
            };
            var y = top + li * lineHeight;
            for (var ri = 0; ri < runs.Count; ri++)
            {
                var run = runs[ri];
                var (font, runSize, shown, runWidth) = _runs[ri];
                var color = run.Style.Color is { } c ? c.WithAlpha(c.A * text.Color.A) : text.Color;
                // Rotate about the label's anchor: the origin is the anchor seen from the run's top-left corner.
                var origin = new Vector2(text.Position.X - x, text.Position.Y - y);
                // A larger or smaller run keeps the line's middle.
                origin.Y -= (size - runSize) / 2f;
                Raylib.DrawTextPro(font, shown, text.Position, origin, text.RotationDegrees, runSize, spacing, ToRaylib(color));
                _list?.Text(font.Texture.Id, shown, text.Position, origin, text.RotationDegrees, runSize, spacing, Pack(ToRaylib(color)));
                if (!ReferenceEquals(shown, run.Text))
                    DrawMarks(font, run.Text, shown, new Vector2(x, y + (size - runSize) / 2f), runSize, spacing, ToRaylib(color));
                x += runWidth;
            }
        }
    }

    private static bool IsMark(char c) =>
        c >= 0x0300 && CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;

    // Hebrew points stand in right-to-left runs, which reach the backend reversed: their letter follows them.
    private static bool FollowsItsLetter(char mark) => mark is not (>= '\u0591' and <= '\u05C7');

    /// <summary>The text without its marks; the same string when it has none (the usual case, no allocation).</summary>
    private static string WithoutMarks(string text)
    {
        var i = 0;
        while (i < text.Length && !IsMark(text[i])) i++;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length);
        foreach (var ch in text)
            if (!IsMark(ch)) sb.Append(ch);
        return sb.ToString();
    }

    /// <summary>Draws each mark of <paramref name="text"/> centred over its letter in <paramref name="shown"/>, drawn from <paramref name="topLeft"/>.</summary>
    private void DrawMarks(Raylib_cs.Font font, string text, string shown, Vector2 topLeft, float size, float spacing, Color color)
    {
        var scale = size / font.BaseSize;
        var letters = -1; // index in shown of the last letter passed
        for (var i = 0; i < text.Length; i++)
        {
            if (!IsMark(text[i]))
            {
                letters++;
                continue;
            }
            var letter = FollowsItsLetter(text[i]) ? letters : letters + 1;
            if (letter < 0 || letter >= shown.Length) continue;
            var pen = letter == 0 ? 0f : Raylib.MeasureTextEx(font, shown[..letter], size, spacing).X + spacing;
            var baseGlyph = Raylib.GetGlyphInfo(font, shown[letter]);
            var baseRec = Raylib.GetGlyphAtlasRec(font, shown[letter]);
            var markGlyph = Raylib.GetGlyphInfo(font, text[i]);
            var markRec = Raylib.GetGlyphAtlasRec(font, text[i]);
            var baseLeft = pen + baseGlyph.OffsetX * scale;
            var markWidth = markRec.Width * scale;
            // The shin and sin dots sit over the letter's right or left arm; other marks over its middle.
            var markLeft = text[i] switch
            {
                '\u05C1' => baseLeft + baseRec.Width * scale - markWidth,
                '\u05C2' => baseLeft,
                _ => baseLeft + (baseRec.Width * scale - markWidth) / 2f,
            };
            var at = new Vector2(topLeft.X + markLeft - markGlyph.OffsetX * scale, topLeft.Y);
            Raylib.DrawTextCodepoint(font, text[i], at, size, color);
            _list?.Codepoint(font.Texture.Id, text[i], at, size, Pack(color));
        }
    }

    private static float RunSize(float size, TextStyle style) => style.Size is { } percent ? size * percent / 100f : size;

    private Texture2D Upload(EngineTexture texture)
    {
        if (texture.BackendHandle is Texture2D uploaded) return uploaded;
        Texture2D result;
        unsafe
        {
            fixed (byte* pixels = texture.Rgba)
            {
                var image = new Image
                {
                    Data = pixels,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                result = Raylib.LoadTextureFromImage(image);
            }
        }
        Raylib.SetTextureFilter(result, TextureFilter.Bilinear);
        _list?.Texture(result.Id, texture.Width, texture.Height, texture.Rgba);
        texture.BackendHandle = result;
        _textures.Add((new WeakReference<EngineTexture>(texture), result));
        return result;
    }

    private Raylib_cs.Font FontFor(EngineFont font, TextStyle style)
    {
        if (!style.Bold) return Load(font);
        if (_boldFonts.TryGetValue(font.Name, out var loaded)) return loaded;
        var bold = EngineFont.Get(font.Name + "-Bold");
        return _boldFonts[font.Name] = bold.Path is not null ? Load(bold) : Load(font);
    }

    private Raylib_cs.Font Load(EngineFont font)
    {
        if (_fonts.TryGetValue(font.Name, out var loaded)) return loaded;
        var path = font.Path ?? EngineFont.Get(EngineFont.DefaultName).Path ?? SystemFont();
        if (font.Path is null && _warnedFonts.Add(font.Name))
            _log.Warning($"Font '{font.Name}' is not in the content's fonts folder; using {path ?? "the built-in font (no Hebrew or Cyrillic)"}.");
        Raylib_cs.Font result;
        if (path is null) result = Raylib.GetFontDefault();
        else
        {
            if (_warmup is null || !_warmup.TryTake(path, out result))
                result = Raylib.LoadFontEx(path, FontRasterSize, s_codepoints, s_codepoints.Length);
            Raylib.SetTextureFilter(result.Texture, TextureFilter.Bilinear);
        }
        _list?.Font(result.Texture.Id, path ?? "", FontRasterSize, s_codepoints);
        _fonts[font.Name] = result;
        return result;
    }

    /// <summary>Fonts with Hebrew and Cyrillic that the systems we run on usually have.</summary>
    private static readonly string[] s_systemFonts =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial Unicode.ttf",
    };

    private static string? SystemFont() => s_systemFonts.FirstOrDefault(File.Exists);

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        void Range(int from, int to) { for (var c = from; c <= to; c++) list.Add(c); }
        Range(0x20, 0x7E);    // Latin
        Range(0xA0, 0xFF);    // Latin-1 signs and letters
        Range(0x0400, 0x045F); // Cyrillic
        Range(0x0591, 0x05F4); // Hebrew letters, points and punctuation
        Range(0x2010, 0x2027); // dashes, quotes, ellipsis
        list.AddRange([0x20AA, 0x20AC, 0x2122, 0x2190, 0x2192, 0x2605, 0x2606, 0x2713]); // ₪ € ™ ← → ★ ☆ ✓
        return list.ToArray();
    }

    private static uint Pack(Color c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);

    private static Color ToRaylib(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }

    public void Dispose()
    {
        foreach (var (_, uploaded) in _textures) Raylib.UnloadTexture(uploaded);
        _textures.Clear();
        foreach (var f in _fonts.Values)
            if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
        _fonts.Clear();
        _boldFonts.Clear();
        _warmup?.Dispose();
        _list?.Dispose();
    }
}
