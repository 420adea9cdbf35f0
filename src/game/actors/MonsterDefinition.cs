using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>A collectible creature: the reward key a level gives it for, its scene template and the inventory item that stands for it.</summary>
public sealed class MonsterDefinition
{
    public string Key = "";
    public GameObject? Template;
    public MonsterItem? Item;
}
