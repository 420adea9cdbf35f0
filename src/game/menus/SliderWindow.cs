/*
 * Moves a panel between its hidden position, recorded at creation, and a shown position offset
 * from it by the panel's size plus a margin. Slide flips the state and starts a tween towards the
 * matching end. SlideBegin and SlideComplete both carry true for shown; without a UiRect they fire
 * back to back and nothing moves.
 */
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Tweens;
using Borvi.Engine.UI;

namespace BorviGame;

public enum SlideWindowDirection
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
}

/// <summary>Slides an interface panel into view and out again; its authored position is the hidden one.</summary>
public class SliderWindow : Component
{
    public SlideWindowDirection slideDirection = SlideWindowDirection.Down;
    public float slideDuration = 1f;
    public Ease slideEasing = Ease.InOutBounce;
    public float margin = 5f;
    public Vector2 basePosition;
    public bool hidden = true;

    public event Action<bool>? SlideBegin;
    public event Action<bool>? SlideComplete;

    private UiRect? _rect;
    private Tween? _slide;

    protected override void OnCreated()
    {
        _rect = GetComponent<UiRect>();
        basePosition = _rect?.anchoredPosition ?? Vector2.Zero;
    }

    protected override void OnDestroyed()
    {
        if (_rect is not null) _rect.anchoredPosition = basePosition;
    }

    public void Slide(bool? forceState = null)
    {
        // Null toggles. Asking for the state already held, such as true while shown, raises both
        // events at once and leaves any running tween alone.
        if (forceState is { } wanted && wanted == !hidden)
        {
            SlideBegin?.Invoke(!hidden);
            SlideComplete?.Invoke(!hidden);
            return;
        }
        // Target and SlideBegin read the old state, so both must come before the flip; hidden ==
        // true here means the panel is about to show.
        var target = hidden ? basePosition + ShownOffset() : basePosition;
        SlideBegin?.Invoke(hidden);
        hidden = !hidden;
        var shown = !hidden;
        if (_rect is null)
        {
            SlideComplete?.Invoke(shown);
            return;
        }
        // One tween drives the panel at a time; a new slide starts from wherever the last one got to.
        _slide?.Kill();
        var rect = _rect;
        _slide = Tween.To(() => rect.anchoredPosition, v => rect.anchoredPosition = v, target, slideDuration)
            .SetEase(slideEasing)
            .OnComplete(() => SlideComplete?.Invoke(shown));
    }

    private Vector2 ShownOffset()
    {
        // Measured at each call, so a resized panel still fits: height 100 and margin 5 give y
        // +105 for Up, -105 for Down.
        var size = _rect?.Size ?? Vector2.Zero;
        return slideDirection switch
        {
            SlideWindowDirection.Up => new Vector2(0, size.Y + margin),
            SlideWindowDirection.Down => new Vector2(0, -(size.Y + margin)),
            SlideWindowDirection.Left => new Vector2(size.X + margin, 0),
            _ => new Vector2(-(size.X + margin), 0),
        };
    }
}
