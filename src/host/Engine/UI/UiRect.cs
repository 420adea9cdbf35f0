using System.Drawing;
using System.Numerics;
using Borvi.Engine.Core;

namespace Borvi.Engine.UI;

/// <summary>
/// Placement of an interface element relative to its parent's rectangle: anchors (fractions of the parent,
/// bottom left is 0,0), a pivot (fraction of itself), a position of the pivot from the anchors and a size
/// added to the anchors' span.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    public Vector2 AnchoredPosition { get => anchoredPosition; set => anchoredPosition = value; }
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = value; }

    /// <summary>The canvas this element belongs to (nearest above it), if any.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>The element's rectangle in interface units (origin bottom left of the canvas, y up).</summary>
    public RectangleF Rect => UiLayout.RectOf(this);

    public Vector2 Size => new(Rect.Width, Rect.Height);
}
