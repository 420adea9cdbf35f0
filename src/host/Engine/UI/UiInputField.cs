using Borvi.Engine.Animation;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Text;

namespace Borvi.Engine.UI;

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
