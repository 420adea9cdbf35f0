using System.Globalization;
using System.Numerics;
using System.Text;
using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>
/// Opens levels: practice levels as content in the shared practice scene, every other level as its own scene;
/// and suggests the next level by name when the catalog has none.
/// </summary>
public class LevelTransitionHelper : PersistentSingleton<LevelTransitionHelper>
{
    public const string PracticeLevelName = "practice_level";

    private string practiceLevelName = PracticeLevelName;

    protected override bool RenameToClassName => true;

    public void GoToLevel(string levelName)
    {
        if (HandlePracticeLevel(levelName)) return;
        LevelTracker.IsPracticeMode = false;
        PlatformKit.GoToLevel(levelName);
    }

    /// <summary>Opens an unlocked practice level in the practice scene; false (nothing done) for any other level.</summary>
    public bool HandlePracticeLevel(string levelName)
    {
        var data = GameData.Instance;
        if (data is null || !data.IsPracticeLevel(levelName) || !data.IsLevelEnabled(levelName)) return false;
        LevelTracker.IsPracticeMode = true;
        LevelTracker.SetLevel(levelName);
        PlatformKit.GoToLevel(practiceLevelName);
        return true;
    }

    /// <summary>
    /// The letters of the name followed by its digits read as one number plus one, when that level is known;
    /// else the letters and "_menu"; none for a name without digits. Any length of digits is read whole.
    /// </summary>
    public static string? SuggestNextLevel(string? currentLevelName)
    {
        if (string.IsNullOrEmpty(currentLevelName)) return null;
        var letters = new StringBuilder();
        var digits = new StringBuilder();
        foreach (var c in currentLevelName)
        {
            if (char.IsDigit(c)) digits.Append((char)('0' + (int)char.GetNumericValue(c)));
            else if (char.IsLetter(c)) letters.Append(c);
        }
        if (digits.Length == 0) return null;
        var number = BigInteger.Parse(digits.ToString(), NumberStyles.None, CultureInfo.InvariantCulture) + 1;
        var candidate = letters + number.ToString(CultureInfo.InvariantCulture);
        return LevelRegistry.Instance?.IsKnown(candidate) == true ? candidate : letters + "_menu";
    }

    /// <summary>Opens a level through the helper, or as a plain scene when no helper is running.</summary>
    public static void Open(string levelName)
    {
        if (Instance is { } helper) helper.GoToLevel(levelName);
        else
        {
            LevelTracker.IsPracticeMode = false;
            PlatformKit.GoToLevel(levelName);
        }
    }
}
