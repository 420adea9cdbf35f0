using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.UI;

namespace BorviGame;

/// <summary>The star display of a level's result: as many full stars as were earned, the rest empty.</summary>
public class StarsUI : Component
{
    public List<UiImage> stars = new();
    public Sprite? fullStar;
    public Sprite? emptyStar;

    /// <summary>The stars shown last.</summary>
    public int Shown { get; private set; }

    public virtual void UpdateUI(int score)
    {
        Shown = Math.Max(0, score);
        for (var i = 0; i < stars.Count; i++)
        {
            if (stars[i] is not { IsDestroyed: false } star) continue;
            var earned = i < Shown;
            if ((earned ? fullStar : emptyStar) is { } look) star.sprite = look;
            // Without an empty picture, an unearned star is shown faint.
            star.color = earned || emptyStar is not null ? Color.White : new Color(1f, 1f, 1f, 0.25f);
        }
    }
}
