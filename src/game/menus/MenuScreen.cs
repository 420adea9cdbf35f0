using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Input;
using Borvi.Engine.UI;
using Borvi.Kit.Managers;

namespace BorviGame;

/// <summary>
/// What every menu screen does, on the screen's canvas: the first button takes the focus, so arrows, a stick
/// and Enter or gamepad A work at once; a thick frame shows the focus; Esc or gamepad B goes one step back to
/// <see cref="backScene"/>; and in a right-to-left language the screen is mirrored (its elements' places, not
/// their pictures or text).
/// </summary>
public class MenuScreen : Component
{
    /// <summary>The screen Esc / Back leads to; empty stays (the first screen).</summary>
    public string backScene = "";
    /// <summary>The button that has the focus first; none takes the first in drawing order.</summary>
    public UiButton? firstSelected;
    public Color focusColor = new(1f, 0.55f, 0f);
    public float focusWidth = 8f;
    public bool mirrorForRtl = true;

    private GameObject? _frame;
    private readonly List<(UiRect Rect, Vector2 Authored)> _placed = new();
    private bool? _mirrored;
    private bool _focusTaken;

    /// <summary>Whether Esc / Back is handled by this screen this frame (a pop-up over it takes it instead).</summary>
    public bool backEnabled = true;

    protected override void OnStart()
    {
        // The screen's own elements; lists built from data (children, levels) place theirs in reading order.
        foreach (var child in GameObject.Transform.Children)
            if (child.GameObject.GetComponent<UiRect>() is { } rect) _placed.Add((rect, rect.anchoredPosition));
        _frame = MenuKit.Child(GameObject, "Focus Frame", Vector2.Zero, Vector2.Zero);
        foreach (var (side, _) in Sides) MenuKit.Add(MenuKit.Child(_frame, side, Vector2.Zero, Vector2.Zero), new UiImage { color = focusColor, raycastTarget = false });
        Mirror();
    }

    private static readonly (string, int)[] Sides = [("Top", 0), ("Bottom", 1), ("Left", 2), ("Right", 3)];

    protected override void OnUpdate()
    {
        Mirror();
        if (!_focusTaken)
        {
            _focusTaken = true;
            (firstSelected is { IsInteractable: true } ? firstSelected : FirstButton())?.Select();
        }
        if (backEnabled && backScene.Length > 0 && GameInput.GetButtonDown(InputControls.Cancel))
        {
            SpokenCue.SayCue("back");
            LoadingSceneManager.LoadScene(backScene);
        }
    }

    protected override void OnLateUpdate() => PlaceFrame();

    private UiButton? FirstButton() =>
        GameObject.GetComponentsInChildren<UiButton>().FirstOrDefault(b => b.IsInteractable);

    private void Mirror()
    {
        var rtl = mirrorForRtl && LocalizationManager.CurrentUiLanguage == LanguageKey.Hebrew;
        if (_mirrored == rtl) return;
        _mirrored = rtl;
        foreach (var (rect, authored) in _placed)
            if (!rect.IsDestroyed) rect.anchoredPosition = rtl ? new Vector2(-authored.X, authored.Y) : authored;
    }

    /// <summary>The frame around the focused button of this screen, drawn over it; hidden without one.</summary>
    private void PlaceFrame()
    {
        if (_frame is null) return;
        var selected = UiEventSystem.Current?.Selected;
        var show = selected is { IsDestroyed: false, IsActiveAndEnabled: true } && selected.GetComponentInParent<Canvas>() == GetComponentInParent<Canvas>();
        _frame.SetActive(show);
        if (!show) return;
        // The frame is the canvas's last child, so it is drawn over the buttons.
        if (_frame.Transform.Parent is { } parent && parent.Children[^1] != _frame.Transform) _frame.Transform.SetParent(parent);
        var r = selected!.GetComponent<UiRect>()!.Rect;
        var mine = GetComponent<UiRect>()?.Rect ?? GetComponentInParent<Canvas>()!.Rect;
        var centre = new Vector2(r.X + r.Width / 2 - (mine.X + mine.Width / 2), r.Y + r.Height / 2 - (mine.Y + mine.Height / 2));
        float w = r.Width + focusWidth * 2, h = r.Height + focusWidth * 2;
        _frame.GetComponent<UiRect>()!.anchoredPosition = centre;
        _frame.GetComponent<UiRect>()!.sizeDelta = new Vector2(w, h);
        var t = _frame.Transform;
        Set(t.Children[0].GameObject, new Vector2(0, (h - focusWidth) / 2), new Vector2(w, focusWidth));
        Set(t.Children[1].GameObject, new Vector2(0, -(h - focusWidth) / 2), new Vector2(w, focusWidth));
        Set(t.Children[2].GameObject, new Vector2(-(w - focusWidth) / 2, 0), new Vector2(focusWidth, h));
        Set(t.Children[3].GameObject, new Vector2((w - focusWidth) / 2, 0), new Vector2(focusWidth, h));
    }

    private static void Set(GameObject side, Vector2 at, Vector2 size)
    {
        var rect = side.GetComponent<UiRect>()!;
        rect.anchoredPosition = at;
        rect.sizeDelta = size;
    }
}
