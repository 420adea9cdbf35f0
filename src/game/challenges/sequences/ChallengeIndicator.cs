/*
 * Builds a row of dots from a template and marks progress by swapping their sprites. SetIndicator
 * creates the row on the first call or when progress is 0, and otherwise fills the dots already
 * there.
 */
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.UI;

namespace BorviGame;

/// <summary>The row of progress dots of a challenge.</summary>
public class ChallengeIndicator : Component
{
    [Authored] private GameObject? dotIndicator;
    [Authored] private Sprite? activeSprite;
    private readonly List<UiImage> _dots = new();

    public bool initialized { get; private set; }

    public IReadOnlyList<UiImage> Dots => _dots;

    /// <summary>
    /// The null check keeps dots without a sprite from counting as filled when no active sprite is
    /// set.
    /// </summary>
    public int FilledCount => _dots.Count(d => d.sprite == activeSprite && activeSprite is not null);

    public void Configure(GameObject dotTemplate, Sprite filled)
    {
        dotIndicator = dotTemplate;
        activeSprite = filled;
    }

    /// <summary>
    /// maxDots matters only when the row is rebuilt. Later calls only add filled dots: going from 3
    /// to 2 still shows 3, until a call with 0 rebuilds the row.
    /// </summary>
    public void SetIndicator(int filled, int maxDots)
    {
        if (filled == 0 || !initialized)
        {
            Clear();
            if (dotIndicator is not null)
            {
                for (var i = 0; i < maxDots; i++)
                {
                    var dot = GameObject.Instantiate(dotIndicator, Transform);
                    dot.SetActive(true);
                    if (dot.GetComponent<UiImage>() is { } image) _dots.Add(image);
                }
            }
            initialized = true;
        }
        // Progress may run past the row (answers are not capped); the row shows at most its own dots.
        for (var i = 0; i < filled && i < _dots.Count; i++) _dots[i].sprite = activeSprite;
    }

    private void Clear()
    {
        foreach (var child in Transform.Children.ToArray()) GameObject.Destroy(child.GameObject);
        _dots.Clear();
    }
}
