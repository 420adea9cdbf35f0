using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.UI;

namespace BorviGame;

/// <summary>
/// A thick frame around the button that has the keyboard or gamepad focus, when that button is on this canvas:
/// the focus a child can see from across the room, not only a paler tint.
/// </summary>
public class FocusFrame : Component
{
    public Color color = new(1f, 0.55f, 0f);
    public float width = 8f;

    private GameObject? _frame;

    public bool IsShown => _frame is { ActiveSelf: true };

    protected override void OnStart()
    {
        _frame = MenuKit.Child(GameObject, "Focus Frame", Vector2.Zero, Vector2.Zero);
        foreach (var side in new[] { "Top", "Bottom", "Left", "Right" })
            MenuKit.Add(MenuKit.Child(_frame, side, Vector2.Zero, Vector2.Zero), new UiImage { color = color, raycastTarget = false });
    }

    protected override void OnLateUpdate()
    {
        if (_frame is null) return;
        var selected = UiEventSystem.Current?.Selected;
        var canvas = GetComponentInParent<Canvas>();
        var show = selected is { IsDestroyed: false, IsActiveAndEnabled: true } && selected.GetComponent<UiRect>() is not null && selected.GetComponentInParent<Canvas>() == canvas;
        _frame.SetActive(show);
        if (!show) return;
        // Last among its siblings, the frame is drawn over the buttons.
        if (_frame.Transform.Parent is { } parent && parent.Children[^1] != _frame.Transform) _frame.Transform.SetParent(parent);
        var r = selected!.GetComponent<UiRect>()!.Rect;
        var mine = GetComponent<UiRect>()?.Rect ?? canvas!.Rect;
        var centre = new Vector2(r.X + r.Width / 2 - (mine.X + mine.Width / 2), r.Y + r.Height / 2 - (mine.Y + mine.Height / 2));
        float w = r.Width + width * 2, h = r.Height + width * 2;
        Place(_frame, centre, new Vector2(w, h));
        var sides = _frame.Transform.Children;
        Place(sides[0].GameObject, new Vector2(0, (h - width) / 2), new Vector2(w, width));
        Place(sides[1].GameObject, new Vector2(0, -(h - width) / 2), new Vector2(w, width));
        Place(sides[2].GameObject, new Vector2(-(w - width) / 2, 0), new Vector2(width, h));
        Place(sides[3].GameObject, new Vector2((w - width) / 2, 0), new Vector2(width, h));
    }

    private static void Place(GameObject obj, Vector2 at, Vector2 size)
    {
        var rect = obj.GetComponent<UiRect>()!;
        rect.anchoredPosition = at;
        rect.sizeDelta = size;
    }
}
