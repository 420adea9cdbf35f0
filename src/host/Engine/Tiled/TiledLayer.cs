using System.Numerics;
using Borvi.Engine.Core;

namespace Borvi.Engine.Tiled;

/// <summary>
/// A layer of a map: tiles, objects, an image or a group of layers. Offsets are in pixels; a group's offset,
/// parallax, opacity and visibility apply to the layers inside it (the effective values include them).
/// </summary>
public abstract class TiledLayer
{
    public int Id { get; internal set; }
    public string Name { get; internal set; } = "";
    public string Class { get; internal set; } = "";
    public Vector2 Offset { get; internal set; }
    /// <summary>How fast the layer moves with the camera: 1 with the world, 0 fixed to the screen.</summary>
    public Vector2 Parallax { get; internal set; } = Vector2.One;
    public float Opacity { get; internal set; } = 1f;
    public bool Visible { get; internal set; } = true;
    public Color? Tint { get; internal set; }
    public TiledProperties Properties { get; internal set; } = TiledProperties.Empty;
    public TiledGroupLayer? Parent { get; internal set; }

    public Vector2 EffectiveOffset => Offset + (Parent?.EffectiveOffset ?? Vector2.Zero);
    public Vector2 EffectiveParallax => Parallax * (Parent?.EffectiveParallax ?? Vector2.One);
    public float EffectiveOpacity => Opacity * (Parent?.EffectiveOpacity ?? 1f);
    public bool EffectiveVisible => Visible && (Parent?.EffectiveVisible ?? true);

    /// <summary>The layer's name with its groups' names before it ("Back/Hills").</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;
}

/// <summary>A rectangle of cells of a tile layer, at a column and row (which may be negative in an infinite map).</summary>
public sealed record TiledChunk(int X, int Y, int Width, int Height, uint[] Gids);

/// <summary>A layer of objects.</summary>
public sealed class TiledObjectLayer : TiledLayer
{
    public IReadOnlyList<TiledObject> Objects { get; init; } = Array.Empty<TiledObject>();
    public Color? ObjectColor { get; init; }
}

/// <summary>A group of layers.</summary>
public sealed class TiledGroupLayer : TiledLayer
{
    public IReadOnlyList<TiledLayer> Layers { get; internal set; } = Array.Empty<TiledLayer>();
}

/// <summary>A layer that shows one picture.</summary>
public sealed class TiledImageLayer : TiledLayer
{
    /// <summary>The picture's file, absolute; empty when none is set.</summary>
    public string Image { get; init; } = "";
    public bool RepeatX { get; init; }
    public bool RepeatY { get; init; }
}
