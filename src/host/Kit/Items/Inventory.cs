using System.Text.Json;
using System.Text.Json.Nodes;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Kit.Events;

namespace Borvi.Kit.Items;

/// <summary>
/// A kind of thing an inventory holds. Authored as data (plain fields); an inventory holds copies.
/// Subclasses answer <see cref="Use"/> and may add fields.
/// </summary>
public class InventoryItem
{
    public string itemID = "";
    public string itemName = "";
    public string shortDescription = "";
    public string description = "";
    public Sprite? icon;
    public int quantity = 1;
    public int maximumStack = 1;
    public bool usable;
    /// <summary>Using it takes one away.</summary>
    public bool consumable = true;

    /// <summary>The inventory holding this copy, if any.</summary>
    [NotAuthored] public Inventory? TargetInventory;

    /// <summary>What using it does; answers whether it was used. The inventory takes one away when consumable.</summary>
    public virtual bool Use(string playerID) => usable;

    /// <summary>A copy with its own quantity.</summary>
    public virtual InventoryItem Copy()
    {
        var copy = (InventoryItem)MemberwiseClone();
        copy.TargetInventory = null;
        return copy;
    }

    public static readonly Dictionary<string, InventoryItem> Definitions = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Makes an item kind known by its identifier, so saved inventories can be read back.</summary>
    public static void Register(InventoryItem definition)
    {
        if (!string.IsNullOrEmpty(definition.itemID)) Definitions[definition.itemID] = definition;
    }
}

public enum InventoryEventType
{
    ContentChanged,
    ItemUsed,
    InventoryLoaded,
    InventorySaved,
}

public readonly record struct InventoryEvent(InventoryEventType EventType, Inventory Inventory, InventoryItem? Item, int Index)
{
    public static void Trigger(InventoryEventType type, Inventory inventory, InventoryItem? item = null, int index = -1) =>
        EventBus.Trigger(new InventoryEvent(type, inventory, item, index));
}

/// <summary>
/// A named set of item slots, usually the player's "MainInventory". Items stack up to their maximum.
/// It can be saved to and loaded from the data folder.
/// </summary>
public class Inventory : Component
{
    public string inventoryName = "MainInventory";
    public string playerID = "Player1";
    public int numberOfSlots = 12;
    /// <summary>Items it starts with (copied on creation).</summary>
    public List<InventoryItem> initialContent = new();

    private readonly List<InventoryItem> _content = new();

    public IReadOnlyList<InventoryItem> Content => _content;

    /// <summary>The character or object it belongs to.</summary>
    public GameObject? Owner { get; set; }

    protected override void OnCreated()
    {
        Owner ??= GameObject;
        foreach (var item in initialContent)
        {
            InventoryItem.Register(item);
            AddItem(item.Copy(), item.quantity);
        }
    }

    public static Inventory? FindInventory(string inventoryName, string playerID) =>
        GameObject.FindComponents<Inventory>().FirstOrDefault(i => i.inventoryName == inventoryName && i.playerID == playerID);

    /// <summary>Adds a quantity of an item; answers false (adding nothing) when the slots cannot take all of it.</summary>
    public virtual bool AddItem(InventoryItem item, int quantity)
    {
        if (quantity <= 0) return false;
        var stack = Math.Max(1, item.maximumStack);
        var room = 0;
        foreach (var held in _content)
            if (SameKind(held, item)) room += stack - held.quantity;
        room += (numberOfSlots - _content.Count) * stack;
        if (room < quantity) return false;

        var left = quantity;
        foreach (var held in _content)
        {
            if (left == 0) break;
            if (!SameKind(held, item) || held.quantity >= stack) continue;
            var add = Math.Min(left, stack - held.quantity);
            held.quantity += add;
            left -= add;
        }
        while (left > 0)
        {
            var copy = item.Copy();
            copy.quantity = Math.Min(left, stack);
            copy.TargetInventory = this;
            left -= copy.quantity;
            _content.Add(copy);
        }
        InventoryEvent.Trigger(InventoryEventType.ContentChanged, this, item);
        return true;
    }

    private static bool SameKind(InventoryItem a, InventoryItem b) => string.Equals(a.itemID, b.itemID, StringComparison.OrdinalIgnoreCase);

    /// <summary>Slot indexes holding the item, by identifier, ignoring case.</summary>
    public List<int> InventoryContains(string itemID)
    {
        var result = new List<int>();
        for (var i = 0; i < _content.Count; i++)
            if (string.Equals(_content[i].itemID, itemID, StringComparison.OrdinalIgnoreCase)) result.Add(i);
        return result;
    }

    public int GetQuantity(string itemID) => InventoryContains(itemID).Sum(i => _content[i].quantity);

    /// <summary>Takes a quantity out of a slot; an emptied slot goes away.</summary>
    public virtual bool RemoveItem(int index, int quantity)
    {
        if (index < 0 || index >= _content.Count || quantity <= 0) return false;
        var item = _content[index];
        item.quantity -= Math.Min(quantity, item.quantity);
        if (item.quantity == 0) _content.RemoveAt(index);
        InventoryEvent.Trigger(InventoryEventType.ContentChanged, this, item, index);
        return true;
    }

    /// <summary>Uses the first item with the identifier; a used consumable loses one.</summary>
    public virtual bool UseItem(string itemID)
    {
        var slots = InventoryContains(itemID);
        if (slots.Count == 0) return false;
        var item = _content[slots[0]];
        if (!item.Use(playerID)) return false;
        InventoryEvent.Trigger(InventoryEventType.ItemUsed, this, item, slots[0]);
        if (item.consumable)
        {
            var index = _content.IndexOf(item);
            if (index >= 0) RemoveItem(index, 1);
        }
        return true;
    }

    public void EmptyInventory()
    {
        _content.Clear();
        InventoryEvent.Trigger(InventoryEventType.ContentChanged, this);
    }

    private string SaveFile => Path.Combine(GameEngine.Current.DataFolder.Ensure(), $"inventory_{Sanitize(inventoryName)}_{Sanitize(playerID)}.json");

    private static string Sanitize(string s) => string.Concat(s.Select(ch => char.IsLetterOrDigit(ch) || ch is '-' or '_' ? ch : '_'));

    /// <summary>Writes the identifiers and quantities to the data folder.</summary>
    public virtual void SaveInventory()
    {
        var array = new JsonArray();
        foreach (var item in _content) array.Add(new JsonObject { ["itemID"] = item.itemID, ["quantity"] = item.quantity });
        File.WriteAllText(SaveFile, array.ToJsonString());
        InventoryEvent.Trigger(InventoryEventType.InventorySaved, this);
    }

    /// <summary>
    /// Reads the saved content back (items of unknown kinds are left out with a warning); with no save,
    /// the content stays as it is. Announces the loaded inventory either way.
    /// </summary>
    public virtual void LoadSavedInventory()
    {
        var file = SaveFile;
        if (File.Exists(file))
        {
            try
            {
                var array = JsonNode.Parse(File.ReadAllText(file)) as JsonArray ?? throw new JsonException("not a list");
                _content.Clear();
                foreach (var node in array)
                {
                    var id = (string?)node?["itemID"] ?? "";
                    var qty = (int?)node?["quantity"] ?? 0;
                    if (!InventoryItem.Definitions.TryGetValue(id, out var def))
                    {
                        GameEngine.Current.Log.Warning($"{file}: unknown item '{id}' left out of inventory '{inventoryName}'.");
                        continue;
                    }
                    var copy = def.Copy();
                    copy.quantity = qty;
                    copy.TargetInventory = this;
                    if (qty > 0) _content.Add(copy);
                }
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
            {
                GameEngine.Current.Log.Error($"{file}: the saved inventory cannot be read ({ex.Message}); keeping the current content.");
            }
        }
        InventoryEvent.Trigger(InventoryEventType.InventoryLoaded, this);
    }
}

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
        if (item is not null) FindTarget(picker)?.AddItem(item, quantity);
    }
}

/// <summary>A panel showing one item's details (picture, name, descriptions, quantity).</summary>
public class InventoryDetails : Component
{
    public Borvi.Engine.Rendering.SpriteRenderer? icon;
    public Borvi.Engine.Text.TextLabel? title;
    public Borvi.Engine.Text.TextLabel? shortDescription;
    public Borvi.Engine.Text.TextLabel? description;
    public Borvi.Engine.Text.TextLabel? quantity;

    public InventoryItem? CurrentItem { get; private set; }

    public void DisplayDetails(InventoryItem? item)
    {
        CurrentItem = item;
        StartRoutine(FillDetailFields(item));
    }

    /// <summary>Writes the item's fields into the panel; none clears it.</summary>
    protected virtual System.Collections.IEnumerator FillDetailFields(InventoryItem? item)
    {
        if (icon is not null) icon.sprite = item?.icon;
        if (title is not null) title.text = item?.itemName ?? "";
        if (shortDescription is not null) shortDescription.text = item?.shortDescription ?? "";
        if (description is not null) description.text = item?.description ?? "";
        if (quantity is not null) quantity.text = item is null ? "" : item.quantity.ToString(System.Globalization.CultureInfo.InvariantCulture);
        yield break;
    }
}
