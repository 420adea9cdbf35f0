using Borvi.Engine.Assets;
using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>
/// Pictures and sounds of served units, read from the media folder: files stored flat in the persistent data
/// folder under the file names of their addresses. Nothing here throws into the game: a file that is missing
/// or cannot be decoded gives none and a log line.
/// </summary>
public static class MediaHelper
{
    /// <summary>
    /// The last segment of the address's path, without query or fragment; none for a missing or empty address,
    /// or when the segment could not be a plain file name (such as ".."), so served addresses cannot reach
    /// outside the media folder.
    /// </summary>
    public static string? FileNameFromURL(string? fileURL)
    {
        if (string.IsNullOrEmpty(fileURL)) return null;
        string path;
        if (Uri.TryCreate(fileURL, UriKind.Absolute, out var uri))
        {
            path = uri.LocalPath;
        }
        else
        {
            // Addresses are meant to be absolute; a relative one is read the same way rather than dropped.
            path = fileURL;
            var cut = path.IndexOfAny(QueryOrFragment);
            if (cut >= 0) path = path[..cut];
        }
        var name = path[(path.LastIndexOfAny(PathSeparators) + 1)..];
        return IsPlainFileName(name) ? name : null;
    }

    /// <summary>The picture <paramref name="fileName"/> of the media folder as a sprite of the whole image, pivot at its centre.</summary>
    public static Sprite? LoadSpriteFromFile(string? fileName) =>
        LoadMedia(fileName, "cant load image:", "cant load image:", path => AssetLoader.LoadSprite(path, fileName));

    /// <summary>
    /// The sound <paramref name="fileName"/> of the media folder, loaded completely before returning.
    /// A name ending in ".ogg" (exact case) is read as Ogg Vorbis, any other as WAV.
    /// </summary>
    public static AudioClip? LoadAudioClipFromFile(string? fileName) =>
        LoadMedia(fileName, "Unable to locate song:", "Unable to load song:", path =>
        {
            var type = path.EndsWith(".ogg", StringComparison.Ordinal) ? AudioFileType.OggVorbis : AudioFileType.Wav;
            return AssetLoader.LoadAudioClip(path, type, fileName);
        });

    /// <summary>
    /// A missing file is a diagnostic (units without media are normal); a file that is there but cannot be
    /// decoded is a warning with the reason.
    /// </summary>
    private static T? LoadMedia<T>(string? fileName, string missingLine, string badLine, Func<string, T> load) where T : class
    {
        var path = MediaPath(fileName);
        if (path is null || !IsPlainFileName(fileName) || !File.Exists(path))
        {
            Log()?.Diagnostic(missingLine + path);
            return null;
        }
        try
        {
            return load(path);
        }
        catch (AssetLoadException ex)
        {
            Log()?.Warning(badLine + path + " (" + ex.Reason + ")");
            return null;
        }
    }

    /// <summary>The size in bytes of the media file <paramref name="fileName"/>; 0 when it is absent or the name is not a plain file name.</summary>
    public static long MediaFileLength(string? fileName)
    {
        var path = MediaPath(fileName);
        if (path is null || !IsPlainFileName(fileName)) return 0;
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? info.Length : 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return 0;
        }
    }

    private static string? MediaPath(string? fileName)
    {
        var engine = GameEngine.CurrentOrNull;
        return engine is null ? null : engine.DataFolder.Path + "/" + fileName;
    }

    private static readonly char[] QueryOrFragment = { '?', '#' };
    private static readonly char[] PathSeparators = { '/', '\\' };

    /// <summary>
    /// Whether <paramref name="name"/> can be a file directly in the media folder: not empty, not a dot segment,
    /// without separators or control characters.
    /// </summary>
    public static bool IsPlainFileName(string? name) =>
        !string.IsNullOrEmpty(name) && name != "." && name != ".."
        && name.IndexOfAny(PathSeparators) < 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && !name.Any(char.IsControl);

    /// <summary>The full path of the media file <paramref name="fileName"/>; none without a running engine or for a name that is not plain.</summary>
    public static string? MediaFilePath(string? fileName) => IsPlainFileName(fileName) ? MediaPath(fileName) : null;

    private static Borvi.Engine.Diagnostics.EngineLog? Log() => GameEngine.CurrentOrNull?.Log;
}
