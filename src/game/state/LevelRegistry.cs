using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>The levels known in this run: the game's own, authored with the registry, and every level a menu has shown.</summary>
public class LevelRegistry : PersistentSingleton<LevelRegistry>
{
    public List<string> levelNames = new();

    /// <summary>Appends the name unless one equal to it without regard to case is listed already.</summary>
    public void AddLevel(string levelName)
    {
        if (!levelNames.Contains(levelName, StringComparer.OrdinalIgnoreCase)) levelNames.Add(levelName);
    }

    /// <summary>Whether an entry equals the name exactly.</summary>
    public bool IsKnown(string levelName) => levelNames.Contains(levelName, StringComparer.Ordinal);
}
