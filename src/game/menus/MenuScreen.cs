using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Input;
using Borvi.Engine.UI;
using Borvi.Kit.Managers;

namespace BorviGame;

/// <summary>
/// What every menu screen does, on the screen's canvas: the first button takes the focus, so arrows, a stick
/// and Enter or gamepad A work at once; a thick frame shows the focus (<see cref="FocusFrame"/>); Esc or gamepad B goes one step back to
/// <see cref="backScene"/>; and in a right-to-left language the screen is mirrored (its elements' places, not
/// their pictures or text).
/// </summary>
public class MenuScreen : Component
{
    /// <summary>The screen Esc / Back leads to; empty stays (the first screen).</summary>
    public string backScene = "";
    /// <summary>Back leads to the screen whose link opened this one, when there was one.</summary>
    public bool backToOpener;
    /// <summary>The button that has the focus first; none takes the first in drawing order.</summary>
    public UiButton? firstSelected;
    public Color focusColor = new(1f, 0.55f, 0f);
    public float focusWidth = 8f;
    public bool mirrorForRtl = true;

    private readonly List<(UiRect Rect, Vector2 Authored)> _placed = new();
    private bool? _mirrored;
    private bool _focusTaken;

    protected override void OnStart()
    {
        // The screen's own elements; lists built from data (children, levels) place theirs in reading order.
        foreach (var child in GameObject.Transform.Children)
        {
            if (child.GameObject.GetComponent<UiRect>() is { } rect) _placed.Add((rect, rect.anchoredPosition));
            if (child.GameObject.GetComponent<MirrorChildren>() is null) continue;
            foreach (var inner in child.Children)
                if (inner.GameObject.GetComponent<UiRect>() is { } innerRect) _placed.Add((innerRect, innerRect.anchoredPosition));
        }
        if (GetComponent<FocusFrame>() is null) MenuKit.Add(GameObject, new FocusFrame { color = focusColor, width = focusWidth });
        Mirror();
    }

    protected override void OnUpdate()
    {
        Mirror();
        if (!_focusTaken)
        {
            _focusTaken = true;
            // A list that has placed the focus already (the first playable level) keeps it.
            if (UiEventSystem.Current?.Selected is null) (firstSelected is { IsInteractable: true } ? firstSelected : FirstButton())?.Select();
        }
        if (GameInput.GetButtonDown(InputControls.Cancel)) Back();
    }

    /// <summary>One step back: to the screen that opened this one, else to <see cref="backScene"/>.</summary>
    public void Back()
    {
        var target = backToOpener && GameEngine.Current.Services.Get<MenuHistory>()?.Opener is { Length: > 0 } opener ? opener : backScene;
        if (target.Length == 0) return;
        SpokenCue.SayCue("back");
        LoadingSceneManager.LoadScene(target);
    }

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
}

/// <summary>Marks a group of a menu screen whose elements are mirrored with the screen (a row of age pictures).</summary>
public class MirrorChildren : Component;
