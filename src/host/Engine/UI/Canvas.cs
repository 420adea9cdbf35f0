using System.Drawing;
using System.Numerics;
using Borvi.Engine.Core;

namespace Borvi.Engine.UI;

/// <summary>
/// The interface camera: the root of an interface drawn over the world cameras in screen space.
/// Laid out at a reference resolution and scaled to the window by height, so anchored widgets keep
/// their places on wider and narrower windows. Canvases draw in ascending <see cref="sortingOrder"/>.
/// </summary>
public sealed class Canvas : Component
{
    public float referenceWidth = 1280f;
    public float referenceHeight = 720f;
    public int sortingOrder;

    protected override void OnActivated() => UiEventSystem.For(GameEngine.Current).Register(this);
    protected override void OnDeactivated() => UiEventSystem.Current?.Unregister(this);

    /// <summary>Window size the interface is laid out for; set by the drawing backend (1280x720 headless).</summary>
    public static Vector2 ScreenSize
    {
        get => GameEngine.CurrentOrNull is { } e && s_sizes.TryGetValue(e, out var box) ? box.Size : new Vector2(1280, 720);
        set => s_sizes.AddOrUpdate(GameEngine.Current, new SizeBox { Size = value });
    }

    private sealed class SizeBox { public Vector2 Size; }
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameEngine, SizeBox> s_sizes = new();

    /// <summary>Screen pixels per interface unit.</summary>
    public float Scale => referenceHeight <= 0 ? 1f : ScreenSize.Y / referenceHeight;

    /// <summary>The whole interface area in interface units (origin bottom left, y up).</summary>
    public RectangleF Rect => new(0, 0, ScreenSize.X / Scale, referenceHeight);

    /// <summary>Interface point (y up) to screen pixel (y down).</summary>
    public Vector2 ToScreen(Vector2 canvasPoint) => new(canvasPoint.X * Scale, ScreenSize.Y - canvasPoint.Y * Scale);

    /// <summary>Where a world point seen by <paramref name="camera"/> lies on this interface (for elements that follow world objects).</summary>
    public Vector2 WorldToCanvasPoint(Rendering.Camera camera, Vector3 world)
    {
        var size = ScreenSize;
        return FromScreen(camera.WorldToScreen(world, (int)size.X, (int)size.Y));
    }

    /// <summary>Screen pixel (y down) to interface point (y up).</summary>
    public Vector2 FromScreen(Vector2 screen) => new(screen.X / Scale, (ScreenSize.Y - screen.Y) / Scale);
}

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

/// <summary>Nine-way placement of content inside a rectangle.</summary>
public enum UiAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Lays its children out in equal cells, row by row, aligned inside its rectangle.</summary>
public sealed class GridLayout : Component
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    /// <summary>Fixed column count; 0 fits as many as the width allows.</summary>
    public int columns;
    public UiAlignment childAlignment = UiAlignment.UpperLeft;
    /// <summary>Fill each row from the right (for right-to-left content).</summary>
    public bool rightToLeft;
}

/// <summary>Shared opacity and interactivity for an element and everything under it.</summary>
public sealed class UiGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
}

/// <summary>Computes interface rectangles, grid cells and inherited opacity.</summary>
public static class UiLayout
{
    public static RectangleF RectOf(UiRect rect)
    {
        var parentTransform = rect.Transform.Parent;
        RectangleF parentRect;
        if (parentTransform?.GameObject.GetComponent<UiRect>() is { } parent)
        {
            if (parentTransform.GameObject.GetComponent<GridLayout>() is { } grid && grid.Enabled)
            {
                var cell = GridCell(parent, grid, rect);
                if (cell is { } c) return c;
            }
            parentRect = RectOf(parent);
        }
        else if (rect.GetComponentInParent<Canvas>() is { } canvas) parentRect = canvas.Rect;
        else parentRect = new RectangleF(0, 0, 1280, 720);

        var amin = new Vector2(parentRect.X + parentRect.Width * rect.anchorMin.X, parentRect.Y + parentRect.Height * rect.anchorMin.Y);
        var amax = new Vector2(parentRect.X + parentRect.Width * rect.anchorMax.X, parentRect.Y + parentRect.Height * rect.anchorMax.Y);
        var size = amax - amin + rect.sizeDelta;
        var pivotPos = amin + (amax - amin) * rect.pivot + rect.anchoredPosition;
        var min = pivotPos - size * rect.pivot;
        return new RectangleF(min.X, min.Y, size.X, size.Y);
    }

    private static RectangleF? GridCell(UiRect parent, GridLayout grid, UiRect child)
    {
        // The child's place among the parent's active elements, and how many there are; asked for every cell
        // of every grid each frame, so counted in place rather than listed.
        var index = -1;
        var count = 0;
        var children = parent.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].GameObject.ActiveSelf || children[i].GameObject.GetComponent<UiRect>() is not { } r) continue;
            if (r == child) index = count;
            count++;
        }
        if (index < 0) return null;

        var area = RectOf(parent);
        var cols = grid.columns > 0
            ? grid.columns
            : Math.Max(1, (int)MathF.Floor((area.Width + grid.spacing.X) / Math.Max(1f, grid.cellSize.X + grid.spacing.X)));
        cols = Math.Min(cols, Math.Max(1, count));
        var rows = (count + cols - 1) / cols;
        var contentW = cols * grid.cellSize.X + (cols - 1) * grid.spacing.X;
        var contentH = rows * grid.cellSize.Y + (rows - 1) * grid.spacing.Y;
        var (ax, ay) = Fractions(grid.childAlignment);
        var left = area.X + (area.Width - contentW) * ax;
        var top = area.Y + area.Height - (area.Height - contentH) * (1f - ay);

        var row = index / cols;
        var col = index % cols;
        // The last row of a centred or right-aligned grid is aligned on its own.
        var inRow = row == rows - 1 ? count - row * cols : cols;
        var rowW = inRow * grid.cellSize.X + (inRow - 1) * grid.spacing.X;
        var rowLeft = left + (contentW - rowW) * ax;
        if (grid.rightToLeft) col = inRow - 1 - col;
        var x = rowLeft + col * (grid.cellSize.X + grid.spacing.X);
        var y = top - (row + 1) * grid.cellSize.Y - row * grid.spacing.Y;
        return new RectangleF(x, y, grid.cellSize.X, grid.cellSize.Y);
    }

    /// <summary>Horizontal fraction (0 left .. 1 right) and vertical fraction (0 bottom .. 1 top).</summary>
    public static (float x, float y) Fractions(UiAlignment a)
    {
        var i = (int)a;
        return ((i % 3) / 2f, 1f - (i / 3) / 2f);
    }

    /// <summary>Opacity of everything on this object: the product of the groups on it and above it.</summary>
    public static float GroupAlpha(GameObject obj)
    {
        var alpha = 1f;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is UiGroup { Enabled: true, IsDestroyed: false } g) alpha *= g.alpha;
        }
        return alpha;
    }

    /// <summary>Whether groups on and above the object let it be pressed.</summary>
    public static bool GroupsAllowInteraction(GameObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is UiGroup { Enabled: true, IsDestroyed: false } g && (!g.interactable || !g.blocksRaycasts)) return false;
        }
        return true;
    }
}
