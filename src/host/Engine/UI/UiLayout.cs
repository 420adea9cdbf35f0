using System.Drawing;
using System.Numerics;
using Borvi.Engine.Core;

namespace Borvi.Engine.UI;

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
