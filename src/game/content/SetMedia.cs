using Borvi.Engine.Assets;

namespace BorviGame;

/// <summary>
/// The pictures and sounds of one training set: each media file is decoded once, and every unit that names it
/// shares that picture or sound. A set of thousands of items over a few dozen pictures then holds a few dozen
/// decoded pictures, not thousands.
/// </summary>
public sealed class SetMedia
{
    private readonly Dictionary<string, Sprite?> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> clips = new(StringComparer.Ordinal);

    /// <summary>Distinct picture files decoded (or tried) so far.</summary>
    public int PictureCount => sprites.Count;

    /// <summary>Distinct sound files decoded (or tried) so far.</summary>
    public int SoundCount => clips.Count;

    /// <summary>The picture of the media file <paramref name="fileName"/>, decoded on its first request; none as <see cref="MediaHelper.LoadSpriteFromFile"/> gives none.</summary>
    public Sprite? Sprite(string? fileName) => Shared(sprites, fileName, MediaHelper.LoadSpriteFromFile);

    /// <summary>The sound of the media file <paramref name="fileName"/>, decoded on its first request.</summary>
    public AudioClip? Sound(string? fileName) => Shared(clips, fileName, MediaHelper.LoadAudioClipFromFile);

    private static T? Shared<T>(Dictionary<string, T?> loaded, string? fileName, Func<string?, T?> load) where T : class
    {
        // No name: nothing to share; the loader reports it each time, as for a single unit.
        if (fileName is null) return load(null);
        if (!loaded.TryGetValue(fileName, out var media))
        {
            media = load(fileName);
            loaded[fileName] = media;
        }
        return media;
    }
}
