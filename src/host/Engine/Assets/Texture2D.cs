namespace Borvi.Engine.Assets;

/// <summary>A decoded picture in memory: 8-bit RGBA pixels, top row first. The window backend uploads it on first draw.</summary>
public sealed class Texture2D
{
    public Texture2D(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.");
        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
    /// <summary>Whatever the drawing backend keeps for this texture (a GPU handle); none headless.</summary>
    public object? BackendHandle { get; set; }
}
