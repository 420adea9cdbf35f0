using Borvi.Engine.Animation;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Text;

namespace Borvi.Engine.UI;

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
