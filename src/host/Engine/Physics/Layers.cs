namespace Borvi.Engine.Physics;

/// <summary>
/// The named physics layers. An object's <c>Layer</c> is one of these numbers; scenes name them.
/// The first ones are fixed so that every scene and the kit agree on them; more can be named at start-up.
/// </summary>
public static class PhysicsLayers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int Player = 1;
    /// <summary>Collides with nothing, not even triggers.</summary>
    public const int NoCollision = 2;
    public const int Platforms = 3;
    public const int OneWayPlatforms = 4;
    public const int MovingPlatforms = 5;
    public const int MovingOneWayPlatforms = 6;
    public const int Enemies = 7;
    public const int Triggers = 8;
    public const int Items = 9;

    private static readonly string?[] s_names = new string?[Count];

    static PhysicsLayers()
    {
        s_names[Default] = "Default";
        s_names[Player] = "Player";
        s_names[NoCollision] = "NoCollision";
        s_names[Platforms] = "Platforms";
        s_names[OneWayPlatforms] = "OneWayPlatforms";
        s_names[MovingPlatforms] = "MovingPlatforms";
        s_names[MovingOneWayPlatforms] = "MovingOneWayPlatforms";
        s_names[Enemies] = "Enemies";
        s_names[Triggers] = "Triggers";
        s_names[Items] = "Items";
    }

    /// <summary>The number of a named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < Count; i++)
            if (string.Equals(s_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public static string? LayerToName(int layer) => layer is >= 0 and < Count ? s_names[layer] : null;

    /// <summary>Names a free layer slot; naming a slot again with the same name is allowed.</summary>
    public static void Define(int layer, string name)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer), $"Layers are numbered 0 to {Count - 1}.");
        var existing = NameToLayer(name);
        if (existing >= 0 && existing != layer) throw new InvalidOperationException($"Layer name '{name}' is already layer {existing}.");
        if (s_names[layer] is { } old && old != name) throw new InvalidOperationException($"Layer {layer} is already named '{old}'.");
        s_names[layer] = name;
    }
}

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
