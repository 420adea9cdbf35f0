using Borvi.Engine.Core;
using Borvi.Kit.Events;
using Borvi.Kit.Items;

namespace BorviGame;

/// <summary>Saves an inventory whenever its content changes, so nothing collected is lost.</summary>
public class InventoryAutosave : Component
{
    protected override void OnActivated() => EventBus.AddListener<InventoryEvent>(OnInventory);

    protected override void OnDeactivated() => EventBus.RemoveListener<InventoryEvent>(OnInventory);

    private static void OnInventory(InventoryEvent e)
    {
        if (e.EventType == InventoryEventType.ContentChanged) (e.Item?.TargetInventory ?? e.Inventory).SaveInventory();
    }
}
