using Borvi.Engine.Core;

namespace Borvi.Engine.Rendering;

/// <summary>
/// The renderer of a world text label: turning it off hides the label, and its sorting layer and order,
/// when set, replace the label's own (so a label can be drawn with another group of sprites).
/// </summary>
public sealed class MeshRenderer : Component
{
    public string sortingLayer = "";
    public int? sortingOrder;

    public string SortingLayerName { get => sortingLayer; set => sortingLayer = value ?? ""; }
}
