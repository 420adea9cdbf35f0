using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>A keyed store of texts and integers for the rest of the game (user identifier, points, tutorial marks).</summary>
public class PreferencesManager : PersistentSingleton<PreferencesManager>
{
    protected override bool RenameToClassName => true;

    /// <summary>Stores the text; a missing text stores nothing and keeps what was stored.</summary>
    public static void Set(string key, string? text)
    {
        if (text is null) return;
        GameEngine.Current.Saves.Save(key, text);
    }

    public static void Set(string key, int value) => GameEngine.Current.Saves.Save(key, value);

    /// <summary>The stored text; none when nothing (readable) is stored.</summary>
    public static string? Get(string key) => GlobalGameData.Read<string?>(key, null);

    /// <summary>The stored integer; 0 when nothing (readable) is stored.</summary>
    public static int GetInt(string key) => GlobalGameData.Read(key, 0);

    public static void Clear(string key) => GameEngine.Current.Saves.Delete(key);
}
