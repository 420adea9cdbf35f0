/*
 * Streams drawing calls into a binary file as they are made. The constructor writes the header,
 * then each drawing method writes its op byte followed by its fields, through the private helpers
 * that split vectors into floats. Records carry no length, so a reader finds the next one only by
 * knowing the exact layout of each op: a field added, reordered or retyped here must change in the
 * reader too. RaylibDrawBackend drives it beside its own Raylib calls and disposes it.
 */
using System.Numerics;
using System.Text;

namespace Borvi.Desktop.Backend;

/// <summary>Writes a window's drawing calls (see <see cref="DrawOp"/>).</summary>
public sealed class DrawListWriter : IDisposable
{
    private readonly BinaryWriter _out;

    public DrawListWriter(string path, int width, int height)
    {
        // An existing file at this path is overwritten. The 1 MiB buffer gathers the many writes
        // of a few bytes into large ones.
        _out = new BinaryWriter(new BufferedStream(File.Create(path), 1 << 20), Encoding.UTF8);
        _out.Write(DrawList.Magic);
        _out.Write(width);
        _out.Write(height);
    }

    public void Texture(uint id, int width, int height, ReadOnlySpan<byte> rgba)
    {
        Op(DrawOp.Texture);
        _out.Write(id);
        _out.Write(width);
        _out.Write(height);
        // The pixels go out without a length, so the span must hold exactly width * height * 4
        // bytes: 24 for a 2 by 3 picture. Otherwise the following records are misread.
        _out.Write(rgba);
    }

    public void Font(uint id, string path, int size, int[] codepoints)
    {
        Op(DrawOp.Font);
        _out.Write(id);
        _out.Write(path);
        _out.Write(size);
        // The count comes first because the codepoints have no end mark.
        _out.Write(codepoints.Length);
        foreach (var c in codepoints) _out.Write(c);
    }

    public void Clear(uint rgba)
    {
        Op(DrawOp.Clear);
        _out.Write(rgba);
    }

    public void Scissor(int x, int y, int width, int height)
    {
        Op(DrawOp.Scissor);
        _out.Write(x);
        _out.Write(y);
        _out.Write(width);
        _out.Write(height);
    }

    public void EndScissor() => Op(DrawOp.EndScissor);

    public void Rectangle(Vector4 rect, uint rgba)
    {
        Op(DrawOp.Rectangle);
        Write(rect);
        _out.Write(rgba);
    }

    public void Sprite(uint texture, Vector4 source, Vector4 destination, Vector2 origin, float rotation, uint rgba)
    {
        Op(DrawOp.Sprite);
        _out.Write(texture);
        Write(source);
        Write(destination);
        Write(origin);
        _out.Write(rotation);
        _out.Write(rgba);
    }

    public void Text(uint font, string text, Vector2 position, Vector2 origin, float rotation, float size, float spacing, uint rgba)
    {
        Op(DrawOp.Text);
        _out.Write(font);
        _out.Write(text);
        Write(position);
        Write(origin);
        _out.Write(rotation);
        _out.Write(size);
        _out.Write(spacing);
        _out.Write(rgba);
    }

    public void Codepoint(uint font, int codepoint, Vector2 position, float size, uint rgba)
    {
        Op(DrawOp.Codepoint);
        _out.Write(font);
        _out.Write(codepoint);
        Write(position);
        _out.Write(size);
        _out.Write(rgba);
    }

    public void EndFrame() => Op(DrawOp.EndFrame);

    private void Op(DrawOp op) => _out.Write((byte)op);

    private void Write(Vector2 v)
    {
        _out.Write(v.X);
        _out.Write(v.Y);
    }

    private void Write(Vector4 v)
    {
        _out.Write(v.X);
        _out.Write(v.Y);
        _out.Write(v.Z);
        _out.Write(v.W);
    }

    /// <summary>
    /// Flushes the buffered tail and closes the file; until then the last records may exist only in
    /// memory.
    /// </summary>
    public void Dispose() => _out.Dispose();
}
