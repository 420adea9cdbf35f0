/*
 * Keeps the item hidden until an inventory reports that it has loaded, then shows it only if the
 * target inventory lacks it. Initialization hides the object and subscribes; OnInventory decides
 * once and unsubscribes. OnDestroyed drops the subscription if that event never came.
 */
using Borvi.Kit.Events;
using Borvi.Kit.Items;

namespace BorviGame;

/// <summary>An item lying in the level only while the player does not own it yet (a creature found once).</summary>
public class UniqueItemPicker : ItemPicker
{
    private bool _listening;
    private bool _loaded;

    protected override void Initialization()
    {
        if (!_loaded && !_listening)
        {
            EventBus.AddListener<InventoryEvent>(OnInventory);
            _listening = true;
            GameObject.SetActive(false);
        }
        base.Initialization();
    }

    private void OnInventory(InventoryEvent e)
    {
        if (e.EventType != InventoryEventType.InventoryLoaded || _loaded) return;
        _loaded = true;
        EventBus.RemoveListener<InventoryEvent>(OnInventory);
        _listening = false;
        base.Initialization();
        var owned = item is not null && Inventory.FindInventory(targetInventoryName, e.Inventory.playerID) is { } target
            && target.InventoryContains(item.itemID).Count > 0;
        // An unset item or an inventory that is not found counts as not owned, so the object is
        // shown.
        GameObject.SetActive(!owned);
    }

    protected override void OnDestroyed()
    {
        if (_listening) EventBus.RemoveListener<InventoryEvent>(OnInventory);
    }
}
