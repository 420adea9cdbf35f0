namespace Borvi.Engine.Physics;

/// <summary>A set of layers, one bit per layer number.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => layer is >= 0 and < PhysicsLayers.Count && (Value & (1 << layer)) != 0;

    public static LayerMask Of(params int[] layers)
    {
        var v = 0;
        foreach (var l in layers) v |= 1 << l;
        return new LayerMask(v);
    }

    /// <summary>The mask of the named layers; an unknown name is an error, so a typo in a scene does not silently mask nothing.</summary>
    public static LayerMask GetMask(params string[] names)
    {
        var v = 0;
        foreach (var n in names)
        {
            var l = PhysicsLayers.NameToLayer(n);
            if (l < 0) throw new ArgumentException($"No physics layer is named '{n}'.", nameof(names));
            v |= 1 << l;
        }
        return new LayerMask(v);
    }

    public static LayerMask operator |(LayerMask a, LayerMask b) => new(a.Value | b.Value);
    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);
}
