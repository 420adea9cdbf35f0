using System.Numerics;
using Borvi.Engine.Animation;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Text;

namespace Borvi.Engine.UI;

/// <summary>A list of listeners called in the order they were added.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception ex) { GameEngine.CurrentOrNull?.Log.Exception(ex, "interface listener"); }
        }
    }
}

/// <summary>A listener list whose listeners take one value.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception ex) { GameEngine.CurrentOrNull?.Log.Exception(ex, "interface listener"); }
        }
    }
}

/// <summary>A picture in the interface; without a sprite it is a plain rectangle of its colour.</summary>
public class UiImage : Component, ISpriteHolder
{
    public Sprite? sprite;
    /// <summary>Content path of the picture, loaded when created when no sprite is set.</summary>
    public string spritePath = "";
    public Color color = Color.White;
    /// <summary>Fit the picture inside the rectangle keeping its proportions.</summary>
    public bool preserveAspect;
    public bool flipX;
    /// <summary>Whether the pointer can hit this picture (and what is under it cannot).</summary>
    public bool raycastTarget = true;

    public Sprite? Sprite { get => sprite; set => sprite = value; }
    public Color Color { get => color; set => color = value; }
    public float Alpha { get => color.A; set => color = color.WithAlpha(value); }

    protected override void OnCreated()
    {
        if (sprite is null && spritePath.Length > 0)
        {
            try { sprite = ContentFiles.Sprite(spritePath); }
            catch (Exception ex) when (ex is AssetLoadException or ArgumentException)
            {
                GameEngine.Current.Log.Error($"Image on '{Name}': {ex.Message}");
            }
        }
    }
}

/// <summary>Something in the interface that the pointer, keyboard or gamepad can select and press.</summary>
public abstract class Selectable : Component
{
    public bool interactable = true;
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.9f, 0.9f, 0.9f);
    public Color pressedColor = new(0.75f, 0.75f, 0.75f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);

    /// <summary>Whether it takes presses now: interactable, active, and not held back by a group.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled && UiLayout.GroupsAllowInteraction(GameObject);

    public bool IsSelected => UiEventSystem.Current?.Selected == this;
    public bool IsPointerOver { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>The tint its picture shows in its current state.</summary>
    public Color StateColor => !IsInteractable ? disabledColor : IsPressed ? pressedColor : IsSelected || IsPointerOver ? highlightedColor : normalColor;

    public void Select() => UiEventSystem.Current?.Select(this);

    /// <summary>Pressed by the pointer or with submit.</summary>
    internal abstract void Press();

    /// <summary>A navigation step while selected; true when the widget used it (a drop-down moving through its list).</summary>
    internal virtual bool Navigate(int dx, int dy) => false;

    protected override void OnDeactivated()
    {
        IsPressed = false;
        IsPointerOver = false;
        if (UiEventSystem.Current?.Selected == this) UiEventSystem.Current.Select(null);
    }
}

/// <summary>A button: a click (pointer, or submit while selected) calls its listeners.</summary>
public class UiButton : Selectable
{
    public readonly UiEvent onClick = new();

    /// <summary>Raised with the button after its listeners, for scene-authored bindings.</summary>
    public event Action<UiButton>? Clicked;

    /// <summary>Clicks the button as a press would, when it is interactable.</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        onClick.Invoke();
        Clicked?.Invoke(this);
    }

    internal override void Press() => Click();
}

/// <summary>
/// A one-line text entry. Selected with the pointer or by navigation; typed characters go in while it has
/// the focus, backspace removes the last one, submit ends the entry.
/// </summary>
public class UiInputField : Selectable
{
    public string text = "";
    public string placeholder = "";
    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int characterLimit;

    public readonly UiEvent<string> onValueChanged = new();
    public readonly UiEvent<string> onEndEdit = new();

    public bool IsFocused { get; private set; }
    public string Text
    {
        get => text;
        set
        {
            var v = Limit(value ?? "");
            if (v == text) return;
            text = v;
            onValueChanged.Invoke(text);
        }
    }

    /// <summary>What the field shows: its text, or the placeholder while empty.</summary>
    public string ShownText => text.Length > 0 ? text : placeholder;

    internal override void Press()
    {
        if (!IsInteractable) return;
        if (IsFocused) EndEdit();
        else IsFocused = true;
    }

    public void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        onEndEdit.Invoke(text);
    }

    /// <summary>Takes this frame's typed characters and backspaces while focused.</summary>
    internal void TakeTyping(string typed, bool backspace)
    {
        if (!IsFocused) return;
        var t = text;
        if (backspace && t.Length > 0) t = t[..^(char.IsLowSurrogate(t[^1]) && t.Length > 1 ? 2 : 1)];
        foreach (var c in typed)
            if (!char.IsControl(c)) t += c;
        Text = t;
    }

    private string Limit(string v) => characterLimit > 0 && v.Length > characterLimit ? v[..characterLimit] : v;

    protected override void OnUpdate()
    {
        if (GetComponentInChildren<TextLabel>() is { } label) label.text = ShownText;
    }

    protected override void OnDeactivated()
    {
        IsFocused = false;
        base.OnDeactivated();
    }
}

/// <summary>
/// A drop-down list: pressing opens the list of options below it, pressing an option picks it.
/// While open, up and down move through the options and submit picks the highlighted one.
/// </summary>
public class UiDropdown : Selectable
{
    public List<string> options = new();
    public int value;
    /// <summary>Height of one option row in interface units.</summary>
    public float rowHeight = 40f;

    public readonly UiEvent<int> onValueChanged = new();

    public bool IsOpen { get; private set; }
    /// <summary>The option highlighted while the list is open.</summary>
    public int Highlighted { get; private set; }

    public int Value
    {
        get => value;
        set
        {
            var v = options.Count == 0 ? 0 : Math.Clamp(value, 0, options.Count - 1);
            if (v == this.value) return;
            this.value = v;
            onValueChanged.Invoke(v);
        }
    }

    public string? SelectedText => value >= 0 && value < options.Count ? options[value] : null;

    internal override void Press()
    {
        if (!IsInteractable) return;
        if (IsOpen) Pick(Highlighted);
        else
        {
            IsOpen = true;
            Highlighted = value;
        }
    }

    public void Close() => IsOpen = false;

    internal void Pick(int index)
    {
        IsOpen = false;
        Value = index;
    }

    internal override bool Navigate(int dx, int dy)
    {
        if (!IsOpen || dy == 0 || options.Count == 0) return false;
        Highlighted = Math.Clamp(Highlighted - dy, 0, options.Count - 1);
        return true;
    }

    /// <summary>The open list's option rows, in interface units, top first.</summary>
    public IEnumerable<(int index, System.Drawing.RectangleF rect)> OptionRows()
    {
        if (!IsOpen || GetComponent<UiRect>() is not { } r) yield break;
        var box = r.Rect;
        for (var i = 0; i < options.Count; i++)
            yield return (i, new System.Drawing.RectangleF(box.X, box.Y - (i + 1) * rowHeight, box.Width, rowHeight));
    }

    protected override void OnUpdate()
    {
        if (GetComponentInChildren<TextLabel>() is { } label) label.text = SelectedText ?? "";
    }

    protected override void OnDeactivated()
    {
        IsOpen = false;
        base.OnDeactivated();
    }
}
