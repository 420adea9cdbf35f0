using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>The star display of a level's result.</summary>
public class StarsUI : Component
{
    /// <summary>The stars shown last.</summary>
    public int Shown { get; private set; }

    public virtual void UpdateUI(int score) => Shown = Math.Max(0, score);
}
