namespace Borvi.Desktop.Backend;

/// <summary>
/// One drawing call of the window, as written by <c>--draw-list</c>. The file is a header (<see cref="DrawList.Magic"/>,
/// then the screen width and height as ints) and one record after another: the op as a byte, then its fields in
/// the order <see cref="DrawListWriter"/> writes them (little-endian, strings as .NET's BinaryWriter writes them).
/// A picture or font is written once, before the first call that uses it. The bare replay program in bench/
/// reads it with the same definitions (it compiles this file too).
/// </summary>
public enum DrawOp : byte
{
    /// <summary>id, width, height, width*height*4 bytes of RGBA.</summary>
    Texture = 1,
    /// <summary>id, file path, raster size, codepoint count, codepoints.</summary>
    Font = 2,
    /// <summary>colour: a new frame begins.</summary>
    Clear = 3,
    /// <summary>x, y, width, height (ints).</summary>
    Scissor = 4,
    EndScissor = 5,
    /// <summary>x, y, width, height, colour.</summary>
    Rectangle = 6,
    /// <summary>texture id, source (x, y, w, h), destination (x, y, w, h), origin (x, y), rotation, colour.</summary>
    Sprite = 7,
    /// <summary>font id, text, position (x, y), origin (x, y), rotation, size, spacing, colour.</summary>
    Text = 8,
    /// <summary>font id, codepoint, position (x, y), size, colour.</summary>
    Codepoint = 9,
    /// <summary>The frame is shown.</summary>
    EndFrame = 10,
}

public static class DrawList
{
    public const string Magic = "BORVI-DRAW-LIST-1";
}
