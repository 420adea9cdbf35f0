/*
 * Turns the bytes of a WAV file into an AudioClip of interleaved floats. Decode walks the chunks
 * after the 12-byte header, remembers the format chunk and hands the first data chunk to Build,
 * which checks the format and converts each sample. Failures found on the way are thrown as
 * AssetLoadException carrying the source name.
 */
using System.Buffers.Binary;

namespace Borvi.Engine.Assets;

/// <summary>RIFF WAVE reader: integer PCM of 8, 16, 24 or 32 bits and IEEE float of 32 or 64 bits, plain or extensible.</summary>
internal static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip Decode(byte[] data, string name, string source)
    {
        if (data.Length < 12 || !Tag(data, 0, "RIFF") || !Tag(data, 8, "WAVE"))
            throw new AssetLoadException(source, "not a RIFF WAVE file");

        // These stay zero until a format chunk fills them; a later format chunk before the data
        // overwrites an earlier one.
        int channels = 0, sampleRate = 0, bits = 0, blockAlign = 0;
        ushort format = 0;
        var haveFormat = false;
        var pos = 12;
        while (pos + 8 <= data.Length)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(pos + 4));
            var body = pos + 8;
            // Writers that stream sometimes leave the size unknown (all ones); take what the file holds.
            var available = (int)Math.Min(size, (uint)(data.Length - body));
            if (Tag(data, pos, "fmt "))
            {
                // The span below runs to the end of the file, not of the chunk, so this check
                // keeps the reads, which end at byte 16, inside the chunk.
                if (available < 16) throw new AssetLoadException(source, "format chunk too short");
                var f = data.AsSpan(body);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    // The real format tag leads the sub-format GUID.
                    if (available < 26) throw new AssetLoadException(source, "extensible format chunk too short");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }
                haveFormat = true;
            }
            else if (Tag(data, pos, "data"))
            {
                if (!haveFormat) throw new AssetLoadException(source, "sound data comes before its format");
                return Build(data.AsSpan(body, available), format, channels, sampleRate, bits, blockAlign, name, source);
            }
            // Chunks are padded to an even length.
            var next = (long)body + size + (size & 1);
            // The sum is a long because size can be near 4 GiB and would overflow an int. With
            // body 20 and size 5, next is 26.
            if (next > data.Length) break;
            pos = (int)next;
        }
        throw new AssetLoadException(source, haveFormat ? "no sound data" : "no format chunk");
    }

    private static AudioClip Build(ReadOnlySpan<byte> pcm, ushort format, int channels, int sampleRate, int bits,
        int blockAlign, string name, string source)
    {
        // The rate was read as a signed int, so a stored value above 2147483647 arrives negative
        // and is refused here.
        if (channels <= 0 || sampleRate <= 0) throw new AssetLoadException(source, "channels and sample rate must be positive");
        var bytesPerSample = bits / 8;
        var supported = format switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits is 32 or 64,
            _ => false,
        };
        if (!supported) throw new AssetLoadException(source, $"unsupported sample format {format} with {bits} bits");
        // Passing this also proves blockAlign is not zero, which the division below needs. 16-bit
        // stereo must give 2 * 2 = 4.
        if (blockAlign != bytesPerSample * channels) throw new AssetLoadException(source, "block size does not match the sample format");

        // A trailing partial frame is dropped rather than read past.
        var frames = pcm.Length / blockAlign;
        // With blockAlign 4 and 2 channels, 10 bytes give 2 frames and 4 samples; an empty data
        // chunk gives a clip with none.
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = pcm.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit samples are unsigned with silence at 128, so 0 becomes -1. For 24 bits,
            // shifting left then right by 8 copies the sign bit down: FF FF FF becomes -1, not
            // 16777215. The last arm can only be 64-bit float, as other pairs were refused above.
            samples[i] = (format, bits) switch
            {
                (FormatPcm, 8) => (s[0] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (FormatPcm, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                (FormatPcm, 32) => (float)(BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648.0),
                (FormatFloat, 32) => ClampFloat(BinaryPrimitives.ReadSingleLittleEndian(s)),
                _ => ClampFloat((float)BinaryPrimitives.ReadDoubleLittleEndian(s)),
            };
        }
        return new AudioClip(name, channels, sampleRate, samples);
    }

    // Float files may hold overs or garbage; the mixer expects [-1, 1].
    private static float ClampFloat(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);

    /// <summary>
    /// The match is exact and case-sensitive, including the space that ends "fmt ".
    /// </summary>
    private static bool Tag(byte[] data, int at, string tag) =>
        at + 4 <= data.Length && data[at] == tag[0] && data[at + 1] == tag[1] && data[at + 2] == tag[2] && data[at + 3] == tag[3];
}
