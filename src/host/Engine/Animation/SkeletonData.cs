/*
 * Reads a character's skins and animations from JSON and checks them once at load, so playback can
 * use them unguarded. SkeletonAnimation passes Load to ContentFiles.LoadOrLog and plays what it
 * returns.
 */
using System.Text.Json;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;

namespace Borvi.Engine.Animation;

/// <summary>A character's skins and animations, as authored (content/skeletons/NAME.json).</summary>
public sealed class SkeletonData
{
    public List<SkeletonSkin> Skins { get; set; } = new();
    public List<SkeletonAnimationData> Animations { get; set; } = new();

    private static readonly JsonSerializerOptions SkeletonJson =
        new() { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static SkeletonData Load(string contentPath)
    {
        SkeletonData? data;
        try
        {
            data = JsonSerializer.Deserialize<SkeletonData>(File.ReadAllText(ContentFiles.Resolve(contentPath)), SkeletonJson);
        }
        catch (Exception ex) when (ex is JsonException or IOException or NotSupportedException)
        {
            // Parse and read failures become one exception type that names the content path.
            throw new InvalidDataException($"{contentPath}: not a valid skeleton file: {ex.Message}", ex);
        }
        // A file holding just "null" deserializes to null. SkeletonAnimation falls back to the
        // first skin.
        if (data is null || data.Skins.Count == 0) throw new InvalidDataException($"{contentPath}: a skeleton needs at least one skin.");
        // ShowFrame takes the index modulo Frames.Length, and Length divides by FrameRate, so
        // neither may be zero.
        foreach (var a in data.Animations)
            if (a.Name.Length == 0 || a.Frames.Length == 0 || a.FrameRate <= 0)
                throw new InvalidDataException($"{contentPath}: animation '{a.Name}' needs a name, frames and a positive frame rate.");
        return data;
    }
}
