using System.Text;
using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>
/// How words are shown to the child playing (stored in the player profile). Hebrew content is written pointed, as
/// beginning readers read it; an older child may see it without the vowel points and cantillation marks.
/// </summary>
public static class ReadingSettings
{
    public static readonly string SHOW_HEBREW_POINTS = "showHebrewPoints";

    /// <summary>On until a parent turns it off; outside a running game nothing is stripped.</summary>
    public static bool ShowHebrewPoints
    {
        get => GameEngine.CurrentOrNull is null || GlobalGameData.Read(SHOW_HEBREW_POINTS, true);
        set => GameEngine.Current.Saves.Save(SHOW_HEBREW_POINTS, value);
    }

    /// <summary>The text as the child sees it under the current setting.</summary>
    public static string? Shown(string? text) => ShowHebrewPoints ? text : WithoutHebrewPoints(text);

    /// <summary>The text without the marks between U+0591 and U+05C7 (points, dagesh, shin and sin dots, accents).</summary>
    public static string? WithoutHebrewPoints(string? text)
    {
        if (text is null || !text.Any(IsHebrewMark)) return text;
        var plain = new StringBuilder(text.Length);
        foreach (var c in text)
            if (!IsHebrewMark(c)) plain.Append(c);
        return plain.ToString();
    }

    private static bool IsHebrewMark(char c) => c is >= '\u0591' and <= '\u05C7';
}
