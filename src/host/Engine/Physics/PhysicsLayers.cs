using Borvi.Engine.Core;

namespace Borvi.Engine.Physics;

/// <summary>
/// The named physics layers. An object's <c>Layer</c> is one of these numbers; scenes name them.
/// The first ones are fixed so that every scene and the kit agree on them; more can be named at start-up,
/// for the running engine only.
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

    // Never written: an engine that names more layers keeps its own copy.
    private static readonly string?[] FixedNames = MakeFixedNames();

    private static string?[] MakeFixedNames()
    {
        var names = new string?[Count];
        names[Default] = "Default";
        names[Player] = "Player";
        names[NoCollision] = "NoCollision";
        names[Platforms] = "Platforms";
        names[OneWayPlatforms] = "OneWayPlatforms";
        names[MovingPlatforms] = "MovingPlatforms";
        names[MovingOneWayPlatforms] = "MovingOneWayPlatforms";
        names[Enemies] = "Enemies";
        names[Triggers] = "Triggers";
        names[Items] = "Items";
        return names;
    }

    private sealed class EngineLayerNames
    {
        public readonly string?[] Names = (string?[])FixedNames.Clone();
    }

    private static string?[] Names => GameEngine.CurrentOrNull?.Services.Get<EngineLayerNames>()?.Names ?? FixedNames;

    /// <summary>The number of a named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        var names = Names;
        for (var i = 0; i < Count; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public static string? LayerToName(int layer) => layer is >= 0 and < Count ? Names[layer] : null;

    /// <summary>Names a free layer slot; naming a slot again with the same name is allowed.</summary>
    public static void Define(int layer, string name)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer), $"Layers are numbered 0 to {Count - 1}.");
        var existing = NameToLayer(name);
        if (existing >= 0 && existing != layer) throw new InvalidOperationException($"Layer name '{name}' is already layer {existing}.");
        var names = GameEngine.Current.Services.GetOrCreate<EngineLayerNames>().Names;
        if (names[layer] is { } old && old != name) throw new InvalidOperationException($"Layer {layer} is already named '{old}'.");
        names[layer] = name;
    }
}
