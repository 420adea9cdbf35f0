/*
 * Replays recorded draw calls through raylib and times them, with the whole file parsed before the
 * window opens. Read turns the file into pictures, fonts and an array of calls per frame; Load,
 * which needs the window's graphics context, makes textures and fonts of them; Draw then issues
 * one frame's calls. Calls refer to pictures and fonts by their index in the lists Read fills, and
 * Load uses the same indexes as dictionary keys. Unload has to run before the window closes. The
 * exit code is 0 after a replay and 2 for wrong arguments.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Borvi.Desktop.Backend;
using Raylib_cs;

// The bare peer of the window benchmarks, with the game's window settings:
//   Borvi.Bare replay FILE FRAMES    opens the window, loads the pictures and fonts of a draw list written by the
//                                    game's --draw-list, and draws its frames (over again), FRAMES in all, uncapped
// It prints the game's own measurement lines ("First frame drawn.", "Frames after the first: N in X ms.").
if (args.Length == 3 && args[0] == "replay" && int.TryParse(args[2], CultureInfo.InvariantCulture, out var count) && count > 0)
{
    // A bad file throws here, before a window exists.
    var list = Replay.Read(args[1]);
    Open();
    list.Load();
    var clock = new Stopwatch();
    for (var frame = 0; frame < count; frame++)
    {
        Raylib.BeginDrawing();
        // Wraps round the recording: with 3 frames and a count of 7 it draws 0, 1, 2, 0, 1, 2, 0.
        // Read rejects a file without frames, so the divisor is at least 1.
        list.Draw(frame % list.FrameCount);
        Raylib.EndDrawing();
        if (frame == 0)
        {
            Console.WriteLine("First frame drawn.");
            // Started only after the first EndDrawing, so the first frame's one-off costs stay out
            // of the figure and count - 1 frames are timed.
            clock.Start();
        }
    }
    if (count > 1) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Frames after the first: {count - 1} in {clock.Elapsed.TotalMilliseconds:0.0} ms."));
    // Textures and fonts belong to the graphics context, which CloseWindow destroys, so they go
    // first.
    list.Unload();
    Raylib.CloseWindow();
    return 0;
}
Console.Error.WriteLine("usage: Borvi.Bare replay FILE FRAMES");
return 2;

static void Open()
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Error);
    // raylib reads these flags when it creates the window, so they must be set before InitWindow.
    // Neither vsync nor a target frame rate is asked for, which leaves the loop uncapped.
    Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
    Raylib.InitWindow(1280, 720, "BorviGame");
}

/// <summary>A draw list read into memory: its pictures and fonts, and each frame's calls.</summary>
internal sealed class Replay
{
    /// <summary>
    /// One shape for every operation, so what A, B and C hold depends on Op. A sprite has its
    /// source in A, its destination in B, and origin and rotation in C; a text has position and
    /// origin in A, and rotation, size and spacing in B. Read packs and Draw unpacks, so change
    /// both together.
    /// </summary>
    private readonly record struct Call(DrawOp Op, uint Id, Vector4 A, Vector4 B, Vector4 C, uint Colour, string? Text, int Codepoint);

    /// <summary>
    /// The id here is the entry's own index in the list, not the id written in the file.
    /// </summary>
    private readonly List<(uint id, int width, int height, byte[] rgba)> _pictures = new();
    private readonly List<(uint id, string path, int size, int[] codepoints)> _fontFiles = new();
    private readonly List<Call[]> _frames = new();
    private readonly Dictionary<uint, Texture2D> _textures = new();
    private readonly Dictionary<uint, Font> _fonts = new();

    public int FrameCount => _frames.Count;

    /// <summary>
    /// Parses sequentially: each case must consume exactly the bytes of its operation, or the next
    /// byte is misread as an operation.
    /// </summary>
    public static Replay Read(string path)
    {
        var replay = new Replay();
        using var input = new BinaryReader(File.OpenRead(path), Encoding.UTF8);
        if (input.ReadString() != DrawList.Magic) throw new InvalidDataException($"{path} is not a draw list.");
        // Steps over two header integers whose values are not used here; without both reads the
        // first operation would be taken from the header.
        input.ReadInt32();
        input.ReadInt32();
        var calls = new List<Call>();
        // A picture let go of by the game may give its id to a later one: calls name the latest picture of an id.
        var pictureIndex = new Dictionary<uint, uint>();
        var fontIndex = new Dictionary<uint, uint>();
        // Calls that follow the last EndFrame never reach a frame and are dropped.
        while (input.BaseStream.Position < input.BaseStream.Length)
        {
            var op = (DrawOp)input.ReadByte();
            switch (op)
            {
                case DrawOp.Texture:
                    var id = input.ReadUInt32();
                    var (w, h) = (input.ReadInt32(), input.ReadInt32());
                    // Count before the Add is the index the picture is about to get. If id 5
                    // arrives as picture 0 and again as picture 2, calls read in between keep 0
                    // and later ones get 2.
                    pictureIndex[id] = (uint)replay._pictures.Count;
                    replay._pictures.Add(((uint)replay._pictures.Count, w, h, input.ReadBytes(w * h * 4)));
                    break;
                case DrawOp.Font:
                    var fontId = input.ReadUInt32();
                    var file = input.ReadString();
                    var size = input.ReadInt32();
                    var points = new int[input.ReadInt32()];
                    for (var i = 0; i < points.Length; i++) points[i] = input.ReadInt32();
                    fontIndex[fontId] = (uint)replay._fontFiles.Count;
                    replay._fontFiles.Add(((uint)replay._fontFiles.Count, file, size, points));
                    break;
                case DrawOp.Clear: calls.Add(new Call(op, 0, default, default, default, input.ReadUInt32(), null, 0)); break;
                case DrawOp.Scissor:
                    // C# evaluates arguments left to right, so the four integers are read in file
                    // order. As floats they stay exact up to 16,777,216.
                    calls.Add(new Call(op, 0, new Vector4(input.ReadInt32(), input.ReadInt32(), input.ReadInt32(), input.ReadInt32()), default, default, 0, null, 0));
                    break;
                case DrawOp.EndScissor: calls.Add(new Call(op, 0, default, default, default, 0, null, 0)); break;
                case DrawOp.Rectangle: calls.Add(new Call(op, 0, V4(input), default, default, input.ReadUInt32(), null, 0)); break;
                case DrawOp.Sprite:
                    // A picture must be defined before a sprite names it; an unknown id throws
                    // KeyNotFoundException. Fonts follow the same rule.
                    var texture = pictureIndex[input.ReadUInt32()];
                    var (source, destination) = (V4(input), V4(input));
                    var (origin, rotation) = (V2(input), input.ReadSingle());
                    // The colour is the last field of the operation, so it is read only here,
                    // after the rest.
                    calls.Add(new Call(op, texture, source, destination, new Vector4(origin, rotation, 0), input.ReadUInt32(), null, 0));
                    break;
                case DrawOp.Text:
                    var font = fontIndex[input.ReadUInt32()];
                    var text = input.ReadString();
                    var (position, at) = (V2(input), V2(input));
                    var (turn, textSize, spacing) = (input.ReadSingle(), input.ReadSingle(), input.ReadSingle());
                    calls.Add(new Call(op, font, new Vector4(position, at.X, at.Y), new Vector4(turn, textSize, spacing, 0), default, input.ReadUInt32(), text, 0));
                    break;
                case DrawOp.Codepoint:
                    var markFont = fontIndex[input.ReadUInt32()];
                    var codepoint = input.ReadInt32();
                    var (place, markSize) = (V2(input), input.ReadSingle());
                    calls.Add(new Call(op, markFont, new Vector4(place, markSize, 0), default, default, input.ReadUInt32(), null, codepoint));
                    break;
                case DrawOp.EndFrame:
                    // ToArray copies the calls, which lets the same list be cleared and filled for
                    // the next frame.
                    replay._frames.Add(calls.ToArray());
                    calls.Clear();
                    break;
                // Operations carry no length, so an unknown one cannot be skipped.
                default: throw new InvalidDataException($"{path}: unknown call {(byte)op}.");
            }
        }
        if (replay._frames.Count == 0) throw new InvalidDataException($"{path} holds no frame.");
        return replay;
    }

    private static Vector2 V2(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle());
    private static Vector4 V4(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    /// <summary>Uploads the pictures and loads the fonts as the game does: bilinear, at the game's size and letters.</summary>
    public unsafe void Load()
    {
        // The array is pinned so the collector cannot move it while raylib reads it. The upload
        // copies the pixels to the graphics card, so the pointer is not needed afterwards, and the
        // image is not unloaded because its memory is managed.
        foreach (var (id, width, height, rgba) in _pictures)
            fixed (byte* pixels = rgba)
            {
                var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var texture = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                _textures[id] = texture;
            }
        foreach (var (id, path, size, codepoints) in _fontFiles)
        {
            // An empty path selects raylib's built-in font, for which size and codepoints are
            // ignored.
            var font = path.Length == 0 ? Raylib.GetFontDefault() : Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _fonts[id] = font;
        }
    }

    /// <summary>
    /// Call it after Load and between BeginDrawing and EndDrawing; the frame must be from 0 to
    /// FrameCount - 1.
    /// </summary>
    public void Draw(int frame)
    {
        foreach (var c in _frames[frame])
        {
            switch (c.Op)
            {
                case DrawOp.Clear: Raylib.ClearBackground(Colour(c.Colour)); break;
                case DrawOp.Scissor: Raylib.BeginScissorMode((int)c.A.X, (int)c.A.Y, (int)c.A.Z, (int)c.A.W); break;
                case DrawOp.EndScissor: Raylib.EndScissorMode(); break;
                case DrawOp.Rectangle: Raylib.DrawRectangleRec(new Rectangle(c.A.X, c.A.Y, c.A.Z, c.A.W), Colour(c.Colour)); break;
                case DrawOp.Sprite:
                    Raylib.DrawTexturePro(_textures[c.Id], new Rectangle(c.A.X, c.A.Y, c.A.Z, c.A.W), new Rectangle(c.B.X, c.B.Y, c.B.Z, c.B.W),
                        new Vector2(c.C.X, c.C.Y), c.C.Z, Colour(c.Colour));
                    break;
                case DrawOp.Text:
                    Raylib.DrawTextPro(_fonts[c.Id], c.Text!, new Vector2(c.A.X, c.A.Y), new Vector2(c.A.Z, c.A.W), c.B.X, c.B.Y, c.B.Z, Colour(c.Colour));
                    break;
                case DrawOp.Codepoint: Raylib.DrawTextCodepoint(_fonts[c.Id], c.Codepoint, new Vector2(c.A.X, c.A.Y), c.A.Z, Colour(c.Colour)); break;
            }
        }
    }

    public void Unload()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        // The built-in font is raylib's own and is released with the window, so it is recognised
        // by its texture id and left alone.
        foreach (var f in _fonts.Values)
            if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
    }

    /// <summary>
    /// Red is in the lowest byte and alpha in the highest: 0x80402010 gives red 16, green 32, blue
    /// 64, alpha 128.
    /// </summary>
    private static Color Colour(uint rgba) => new((byte)rgba, (byte)(rgba >> 8), (byte)(rgba >> 16), (byte)(rgba >> 24));
}
