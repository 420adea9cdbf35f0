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
