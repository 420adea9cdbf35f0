using System.Numerics;
using Borvi.Engine.Core;

namespace Borvi.Engine.UI;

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
