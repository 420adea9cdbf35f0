using System.Text.Json.Nodes;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;

namespace Borvi.Kit.Items;

/// <summary>A pickable object that puts a quantity of an item into an inventory.</summary>
public class ItemPicker : PickableItem
{
    public InventoryItem? item;
    public int quantity = 1;
    public string targetInventoryName = "MainInventory";

    protected override void Initialization()
    {
        base.Initialization();
        if (item is not null) InventoryItem.Register(item);
    }

    protected override bool CheckIfPickable(GameObject picker) =>
        base.CheckIfPickable(picker) && item is not null && FindTarget(picker) is not null;

    protected Inventory? FindTarget(GameObject picker)
    {
        var playerID = picker.GetComponent<Characters.Character>()?.playerID ?? "Player1";
        return Inventory.FindInventory(targetInventoryName, playerID);
    }

    protected override void Pick(GameObject picker)
    {
        if (item is null || FindTarget(picker) is not { } target || !target.AddItem(item, quantity)) return;
        // The held copy answers the pick (it knows its inventory and its owner).
        var slots = target.InventoryContains(item.itemID);
        if (slots.Count > 0) target.Content[slots[^1]].Pick(target.playerID);
    }
}
