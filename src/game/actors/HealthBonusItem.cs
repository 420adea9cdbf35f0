using Borvi.Kit.Characters;
using Borvi.Kit.Items;

namespace BorviGame;

/// <summary>Health kept for later: picked below full health it is used at once, else it waits in the inventory.</summary>
public class HealthBonusItem : InventoryItem
{
    public int HealthBonus;

    public override bool Pick(string playerID)
    {
        if (TargetInventory?.Owner is not { } owner) return false;
        if (owner.GetComponent<Health>() is { } health && health.CurrentHealth < health.maximumHealth) TargetInventory.UseItem(itemID);
        return true;
    }

    public override bool Use(string playerID)
    {
        if (TargetInventory?.Owner is not { } owner) return false;
        owner.GetComponent<Health>()?.GetHealth(HealthBonus, TargetInventory.GameObject);
        return true;
    }
}
