using Borvi.Engine.Core;
using Borvi.Kit.Items;

namespace BorviGame;

/// <summary>A collectible creature: the reward key a level gives it for, its scene template and the inventory item that stands for it.</summary>
public sealed class MonsterDefinition
{
    public string Key = "";
    public GameObject? Template;
    public MonsterItem? Item;
}

/// <summary>The game's creatures, looked up by reward key.</summary>
public sealed class MonstersStorage
{
    public List<MonsterDefinition> monsters = new();

    /// <summary>The first creature whose key is <paramref name="key"/>, ignoring case; none when no creature has it.</summary>
    public MonsterDefinition? GetMonster(string? key) =>
        key is null ? null : monsters.FirstOrDefault(m => string.Equals(m.Key, key, StringComparison.OrdinalIgnoreCase));
}
