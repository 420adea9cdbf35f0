using System.Text.RegularExpressions;

namespace Borvi.Server.Content;

/// <summary>The strict forms of names that arrive in paths and queries.</summary>
public static partial class ContentNames
{
    public static readonly IReadOnlyList<string> Languages = ["he", "en", "ru"];

    /// <summary>Content keys and pack identifiers.</summary>
    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9_-]{0,63}$", RegexOptions.CultureInvariant)]
    public static partial Regex Key();

    /// <summary>Media file names: one plain segment with one extension, so they can never name another folder.</summary>
    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9_-]{0,95}\\.(png|jpg|jpeg|wav|ogg)$", RegexOptions.CultureInvariant)]
    public static partial Regex MediaFile();

    /// <summary>User identifiers as this server hands them out.</summary>
    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$", RegexOptions.CultureInvariant)]
    public static partial Regex UserId();

    public static bool IsLanguage(string? code) => code is "he" or "en" or "ru";

    public static string MediaContentType(string fileName) => Path.GetExtension(fileName) switch
    {
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        ".wav" => "audio/wav",
        ".ogg" => "audio/ogg",
        _ => "application/octet-stream",
    };
}
