using System.Text.RegularExpressions;

namespace BorviGame;

/// <summary>Whether a text typed by a parent is an e-mail address.</summary>
public static partial class EmailValidator
{
    public const string MatchEmailPattern =
        @"^(([\w-]+\.)+[\w-]+|([a-zA-Z]{1}|[\w-]{2,}))@((([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])){1}|([a-zA-Z]+[\w-]+\.)+[a-zA-Z]{2,4})$";

    // No address is longer than this; a longer text is refused before it is matched.
    public const int MaxLength = 254;

    public static bool IsEmail(string? email) => email is { Length: <= MaxLength } && Pattern().IsMatch(email);

    // Matched without backtracking: the nested repetitions of the pattern cannot make a typed text take long.
    [GeneratedRegex(MatchEmailPattern, RegexOptions.CultureInvariant | RegexOptions.NonBacktracking)]
    private static partial Regex Pattern();
}
