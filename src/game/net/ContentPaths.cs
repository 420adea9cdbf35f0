namespace REST;

/// <summary>
/// The paths of the content server's calls. Every value put into a path or a query is percent-encoded,
/// so a key with a slash, a question mark or a blank cannot change which resource is asked for.
/// </summary>
public static class ContentPaths
{
    public const string Register = "/users/register";
    public const string ProfilePrefix = "/users/profile/";

    /// <summary>The training set of a content key in a content language ("he", "en", "ru").</summary>
    public static string TrainingSet(string contentKey, string languageCode) =>
        "/v1/content/get/" + Encode(contentKey) + "?language=" + Encode(languageCode);

    /// <summary>The sections of a level pack; the pack identifier is trimmed and lower-cased first.</summary>
    public static string Chapter(string packId, string languageCode) =>
        "/content/chapter/" + Encode((packId ?? string.Empty).Trim().ToLowerInvariant()) + "?language=" + Encode(languageCode);

    /// <summary>The media list of a content key.</summary>
    public static string Media(string contentKey, string languageCode) =>
        "/content/" + Encode(contentKey) + "/media?language=" + Encode(languageCode);

    /// <summary>The profile of a user; with no identifier the bare prefix.</summary>
    public static string Profile(string? userId) => ProfilePrefix + Encode(userId);

    public static string Encode(string? value) => string.IsNullOrEmpty(value) ? string.Empty : Uri.EscapeDataString(value);
}
