using System.Text.RegularExpressions;
using Borvi.Engine.Core;
using REST;

namespace BorviGame;

/// <summary>
/// Keeps what identifies a child or opens the server out of analytics events and diagnostic lines: e-mail addresses,
/// the client access token and anything shaped like a signed token are replaced by a marker.
/// </summary>
public static partial class PrivacyFilter
{
    public const string EmailMarker = "[e-mail]";
    public const string TokenMarker = "[token]";

    public static string? Scrub(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        if (GameEngine.CurrentOrNull is { } engine && ClientSettings.Known(engine)?.AccessToken is { Length: > 0 } token)
            text = text.Replace(token, TokenMarker, StringComparison.Ordinal);
        text = SignedToken().Replace(text, TokenMarker);
        return Email().Replace(text, EmailMarker);
    }

    [GeneratedRegex(@"[^\s@""'<>()\[\],;:]+@[^\s@""'<>()\[\],;:]+\.[^\s@""'<>()\[\],;:]+", RegexOptions.CultureInvariant | RegexOptions.NonBacktracking)]
    private static partial Regex Email();

    // Three base64url runs joined by dots, the first starting as a JSON object does: a JSON web token.
    [GeneratedRegex(@"eyJ[A-Za-z0-9_-]{5,}\.[A-Za-z0-9_-]{5,}\.[A-Za-z0-9_-]+", RegexOptions.CultureInvariant | RegexOptions.NonBacktracking)]
    private static partial Regex SignedToken();
}
