using StbImageSharp;

namespace Borvi.Engine.Assets;

public enum AudioFileType
{
    Wav,
    OggVorbis,
}

/// <summary>
/// Decodes pictures (PNG, JPEG) into textures and sounds (WAV, Ogg Vorbis) into clips, entirely in memory,
/// so it works the same with and without a window. Every failure is an <see cref="AssetLoadException"/>
/// naming the file and what is wrong with it.
/// </summary>
public static class AssetLoader
{
    /// <summary>Larger pictures are refused before decoding, so a hostile header cannot claim gigabytes.</summary>
    public const int MaxTextureSide = 8192;

    public static Texture2D LoadTexture(string path, string? name = null) =>
        DecodeTexture(ReadFile(path), name ?? System.IO.Path.GetFileName(path), path);

    /// <summary>A sprite of the whole picture, pivot at its centre, named like the texture.</summary>
    public static Sprite LoadSprite(string path, string? name = null) => Sprite.FromTexture(LoadTexture(path, name));

    /// <summary>Reads the sound as <paramref name="type"/>; without one, ".ogg" (any case) is Ogg Vorbis and anything else WAV.</summary>
    public static AudioClip LoadAudioClip(string path, AudioFileType? type = null, string? name = null)
    {
        var fileType = type ?? (path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase) ? AudioFileType.OggVorbis : AudioFileType.Wav);
        var data = ReadFile(path);
        name ??= System.IO.Path.GetFileName(path);
        return fileType == AudioFileType.OggVorbis ? DecodeOggVorbis(data, name, path) : DecodeWav(data, name, path);
    }

    public static Texture2D DecodeTexture(byte[] data, string name, string? source = null)
    {
        source ??= name;
        if (!IsPng(data) && !IsJpeg(data)) throw new AssetLoadException(source, "not a PNG or JPEG picture");
        try
        {
            using (var probe = new MemoryStream(data, writable: false))
            {
                var info = ImageInfo.FromStream(probe) ?? throw new AssetLoadException(source, "unreadable picture header");
                if (info.Width <= 0 || info.Height <= 0 || info.Width > MaxTextureSide || info.Height > MaxTextureSide)
                    throw new AssetLoadException(source, $"picture size {info.Width}x{info.Height} is out of range");
            }
            var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            return new Texture2D(name, image.Width, image.Height, image.Data);
        }
        catch (AssetLoadException) { throw; }
        catch (Exception ex)
        {
            throw new AssetLoadException(source, "corrupt picture data: " + ex.Message, ex);
        }
    }

    public static AudioClip DecodeWav(byte[] data, string name, string? source = null) =>
        WavDecoder.Decode(data, name, source ?? name);

    public static AudioClip DecodeOggVorbis(byte[] data, string name, string? source = null)
    {
        source ??= name;
        if (data.Length < 4 || data[0] != 'O' || data[1] != 'g' || data[2] != 'g' || data[3] != 'S')
            throw new AssetLoadException(source, "not an Ogg file");
        try
        {
            using var reader = new NVorbis.VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            if (reader.Channels <= 0 || reader.SampleRate <= 0) throw new AssetLoadException(source, "no Vorbis audio stream");
            var samples = new List<float>();
            var buffer = new float[reader.Channels * 4096];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                samples.AddRange(new ArraySegment<float>(buffer, 0, read));
            return new AudioClip(name, reader.Channels, reader.SampleRate, samples.ToArray());
        }
        catch (AssetLoadException) { throw; }
        catch (Exception ex)
        {
            throw new AssetLoadException(source, "corrupt Ogg Vorbis data: " + ex.Message, ex);
        }
    }

    private static byte[] ReadFile(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new AssetLoadException(path, ex is FileNotFoundException or DirectoryNotFoundException ? "file not found" : ex.Message, ex);
        }
        if (data.Length == 0) throw new AssetLoadException(path, "the file is empty");
        return data;
    }

    private static bool IsPng(byte[] d) =>
        d.Length >= 8 && d[0] == 0x89 && d[1] == 'P' && d[2] == 'N' && d[3] == 'G' && d[4] == 0x0D && d[5] == 0x0A && d[6] == 0x1A && d[7] == 0x0A;

    private static bool IsJpeg(byte[] d) => d.Length >= 3 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF;
}
