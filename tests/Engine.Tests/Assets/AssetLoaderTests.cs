/*
 * Loads real files through AssetLoader and compares the result with the values they were built
 * from. PNG, JPEG and WAV bytes are encoded in memory and written to a temporary folder, while the
 * Ogg Vorbis sound is a fixture that must lie beside the test binaries. Lossless pictures must
 * match byte for byte, and lossy or rescaled data within a tolerance. Damaged, unsupported or
 * missing files must raise AssetLoadException. xUnit makes a new instance for each test case, so
 * cases do not share a folder.
 */
using System.Buffers.Binary;
using Borvi.Engine.Assets;
using StbImageWriteSharp;

namespace Borvi.Engine.Tests.Assets;

public sealed class AssetLoaderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("borvi-assets-").FullName;

    /// <summary>
    /// Runs after each test case; the delete is recursive because the files a test wrote are still
    /// in the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Write(string fileName, byte[] data)
    {
        var path = Path.Combine(_dir, fileName);
        File.WriteAllBytes(path, data);
        return path;
    }

    // 3x2: red, green, blue / white, black, half-transparent grey.
    private static readonly byte[] Pixels =
    {
        255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255,
        255, 255, 255, 255, 0, 0, 0, 255, 128, 128, 128, 128,
    };

    /// <summary>
    /// PNG is lossless, so the decoded bytes can be compared with Pixels directly. Width and height
    /// differ, so a loader that swapped them would fail.
    /// </summary>
    private static byte[] Png()
    {
        using var s = new MemoryStream();
        new ImageWriter().WritePng(Pixels, 3, 2, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, s);
        return s.ToArray();
    }

    /// <summary>
    /// A single flat colour leaves the lossy encoder little to distort, so checking one pixel is
    /// enough. The input is 16 * 8 pixels of three bytes, 384 in all, with no alpha.
    /// </summary>
    private static byte[] SolidJpeg(byte r, byte g, byte b)
    {
        var rgb = Enumerable.Range(0, 16 * 8).SelectMany(_ => new[] { r, g, b }).ToArray();
        using var s = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, 16, 8, StbImageWriteSharp.ColorComponents.RedGreenBlue, s, 95);
        return s.ToArray();
    }

    [Fact]
    public void APngDecodesToItsSizeAndPixelsTopRowFirst()
    {
        var sprite = AssetLoader.LoadSprite(Write("pic.png", Png()));

        Assert.Equal((3, 2), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(Pixels, sprite.Texture.Rgba);
        Assert.Equal("pic.png", sprite.Name);
        // A sprite loaded from a plain picture covers the whole texture, and its pivot is the
        // middle as a fraction of the size, not in pixels.
        Assert.Equal(new System.Drawing.RectangleF(0, 0, 3, 2), sprite.Rect);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
    }

    [Fact]
    public void AJpegDecodesToItsSizeAndColour()
    {
        var texture = AssetLoader.LoadTexture(Write("pic.jpg", SolidJpeg(200, 40, 90)));

        Assert.Equal((16, 8), (texture.Width, texture.Height));
        // Ten steps either way of the source colour 200, 40, 90 allow for JPEG loss. Alpha is
        // exact, because JPEG stores none and the loader has to fill in opaque.
        Assert.InRange(texture.Rgba[0], 190, 210);
        Assert.InRange(texture.Rgba[1], 30, 50);
        Assert.InRange(texture.Rgba[2], 80, 100);
        Assert.Equal(255, texture.Rgba[3]);
    }

    /// <summary>
    /// Each entry fails at a different depth: no bytes, no picture signature, a PNG cut at byte 30,
    /// and a BMP signature with too few bytes for a header. The PNG signature and header chunk take
    /// 33 bytes, so the cut falls inside that chunk's checksum.
    /// </summary>
    public static TheoryData<string, byte[]> BadPictures => new()
    {
        { "empty.png", Array.Empty<byte>() },
        { "text.png", "hello, not a picture"u8.ToArray() },
        { "truncated.png", Png()[..30] },
        { "bitmap.bmp", new byte[] { (byte)'B', (byte)'M', 0, 0, 0, 0, 0, 0, 0, 0 } },
    };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void ABadPictureFileFailsWithAnErrorNamingIt(string fileName, byte[] data)
    {
        var path = Write(fileName, data);
        var error = Assert.Throws<AssetLoadException>(() => AssetLoader.LoadTexture(path));
        Assert.Equal(path, error.Path);
        Assert.Contains(path, error.Message);
    }

    [Fact]
    public void AMissingFileFailsWithFileNotFound()
    {
        var error = Assert.Throws<AssetLoadException>(() => AssetLoader.LoadAudioClip(Path.Combine(_dir, "none.wav")));
        Assert.Equal("file not found", error.Reason);
    }

    // Samples 0, 0.5, -0.5, -1 as each format stores them.
    private static readonly float[] Expected = { 0f, 0.5f, -0.5f, -1f };

    /// <summary>
    /// Scales each value to the full range of the format. For 0.5 this gives 192 in 8 bits, which
    /// WAV stores unsigned around 128, and 16384 in 16 bits. For 24 bits the low three bytes of a
    /// little-endian int are kept, so -0.5 becomes 00 00 C0. Expected holds no +1, which would
    /// overflow the 8-bit and 16-bit casts. The last arm serves 64-bit floats.
    /// </summary>
    private static byte[] EncodeSamples(ushort format, int bits) => Expected.SelectMany(v => (format, bits) switch
    {
        (1, 8) => new[] { (byte)(128 + (int)(v * 128)) },
        (1, 16) => BitConverter.GetBytes((short)(v * 32768)),
        (1, 24) => BitConverter.GetBytes((int)(v * 8388608))[..3],
        (1, 32) => BitConverter.GetBytes((int)Math.Clamp(v * 2147483648.0, int.MinValue, int.MaxValue)),
        (3, 32) => BitConverter.GetBytes(v),
        _ => BitConverter.GetBytes((double)v),
    }).ToArray();

    /// <summary>
    /// Builds a WAV file in memory around the given sample bytes. The header is computed from the
    /// arguments without checking them, which lets the bad-file cases ask for an unsupported depth
    /// such as 12 bits.
    /// </summary>
    internal static byte[] Wav(ushort format, int bits, int channels, byte[] pcm, bool extensible = false, bool oddChunkFirst = false)
    {
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        // RIFF chunks start at even offsets, so this chunk declares 3 bytes and is followed by a
        // padding byte. A reader that skips only the declared length would miss the format chunk
        // by one byte.
        if (oddChunkFirst) { w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); }
        w.Write("fmt "u8); w.Write(extensible ? 40 : 16);
        w.Write(extensible ? (ushort)0xFFFE : format); w.Write((ushort)channels); w.Write(8000);
        // Bytes per second, bytes per frame and bits per sample; 16-bit stereo gives 32000, 4 and
        // 16.
        w.Write(8000 * channels * bits / 8); w.Write((ushort)(channels * bits / 8)); w.Write((ushort)bits);
        if (extensible)
        {
            // The extension adds 2 bytes of length and 22 of content to the basic 16, hence the
            // chunk size of 40. The real format code leads the 16-byte sub-format identifier, as
            // the usual field holds only 0xFFFE.
            w.Write((ushort)22); w.Write((ushort)bits); w.Write(0);
            w.Write(format); w.Write(new byte[] { 0, 0, 0, 0, 0x10, 0, 0x80, 0, 0, 0xAA, 0, 0x38, 0x9B, 0x71 });
        }
        w.Write("data"u8); w.Write(pcm.Length); w.Write(pcm);
        w.Flush();
        var bytes = s.ToArray();
        // The RIFF size excludes its own 8-byte chunk header and is known only once everything is
        // written, so the zero at offset 4 is patched here.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    [Theory]
    [InlineData((ushort)1, 8, false, false)]
    [InlineData((ushort)1, 16, false, true)]
    [InlineData((ushort)1, 16, true, false)]
    [InlineData((ushort)1, 24, false, false)]
    [InlineData((ushort)1, 32, false, false)]
    [InlineData((ushort)3, 32, false, false)]
    [InlineData((ushort)3, 64, true, false)]
    public void WavSamplesOfEveryFormatDecodeToTheSameValues(ushort format, int bits, bool extensible, bool oddChunkFirst)
    {
        var clip = AssetLoader.LoadAudioClip(Write("s.wav", Wav(format, bits, 2, EncodeSamples(format, bits), extensible, oddChunkFirst)));

        Assert.Equal((2, 8000, "s.wav"), (clip.Channels, clip.SampleRate, clip.Name));
        // Samples counts the values of both channels together: four values in stereo are two
        // frames.
        Assert.Equal(Expected.Length, clip.Samples.Length);
        for (var i = 0; i < Expected.Length; i++) Assert.Equal(Expected[i], clip.Samples[i], 0.01f);
    }

    /// <summary>
    /// The cases are a header without chunks, another container's signature, an unsupported depth,
    /// and a file cut at byte 30. That cut leaves 10 of the 16 format bytes, after 12 bytes of RIFF
    /// header and 8 of chunk header.
    /// </summary>
    public static TheoryData<string, byte[]> BadSounds => new()
    {
        { "riff-only", "RIFF\0\0\0\0WAVE"u8.ToArray() },
        { "not-riff", "OggS and then some"u8.ToArray() },
        { "12-bit", Wav(1, 12, 1, new byte[6]) },
        { "truncated-format", Wav(1, 16, 1, new byte[4])[..30] },
    };

    [Theory]
    [MemberData(nameof(BadSounds))]
    public void ABadWavFileFailsWithAnErrorNamingIt(string label, byte[] data)
    {
        var path = Write(label + ".wav", data);
        var error = Assert.Throws<AssetLoadException>(() => AssetLoader.LoadAudioClip(path));
        Assert.Equal(path, error.Path);
    }

    [Fact]
    public void AnOggVorbisFileDecodesToItsChannelsRateAndLength()
    {
        var clip = AssetLoader.LoadAudioClip(Path.Combine(AppContext.BaseDirectory, "Assets", "Fixtures", "tone.ogg"));

        Assert.Equal((2, 22050), (clip.Channels, clip.SampleRate));
        // Vorbis is lossy, so only the length and a plausible peak are checked, not single
        // samples.
        Assert.Equal(0.25f, clip.Length, 0.01f);
        Assert.InRange(clip.Samples.Max(), 0.3f, 1f);
    }

    [Fact]
    public void ACorruptOggFileFailsWithAnErrorNamingIt()
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Fixtures", "tone.ogg"));
        // Forty bytes keep the Ogg signature but end inside the first page, so the failure comes
        // while the stream is being read.
        var path = Write("bad.ogg", bytes[..40]);

        Assert.Throws<AssetLoadException>(() => AssetLoader.LoadAudioClip(path));
    }
}
