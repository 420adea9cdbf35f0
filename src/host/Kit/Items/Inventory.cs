using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Borvi.Engine.Core;
using Borvi.Engine.Files;
using Borvi.Kit.Events;

namespace Borvi.Kit.Items;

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
/// It can be saved to and loaded from the folder of the player profile in use.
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

    private string FileName => $"inventory_{Sanitize(inventoryName)}_{Sanitize(playerID)}.json";

    // Each child's profile keeps its own: what one collects never shows up for another.
    private string SaveFile => Path.Combine(GameEngine.Current.Saves.Folder, FileName);

    private static string Sanitize(string s) => string.Concat(s.Select(ch => char.IsLetterOrDigit(ch) || ch is '-' or '_' ? ch : '_'));

    /// <summary>Writes the identifiers and quantities to the folder of the player profile in use.</summary>
    public virtual void SaveInventory()
    {
        var array = new JsonArray();
        foreach (var item in _content) array.Add(new JsonObject { ["itemID"] = item.itemID, ["quantity"] = item.quantity });
        Directory.CreateDirectory(GameEngine.Current.Saves.Folder);
        AtomicFile.WriteAllBytes(SaveFile, Encoding.UTF8.GetBytes(array.ToJsonString()));
        InventoryEvent.Trigger(InventoryEventType.InventorySaved, this);
    }

    /// <summary>
    /// Earlier releases kept the inventory at the data folder's root, shared by everyone; the first profile (the
    /// one those releases played in) takes it over once. One rename: it is in the profile before it leaves the root.
    /// </summary>
    private void TakeOverSharedSave(string file)
    {
        var engine = GameEngine.Current;
        var shared = Path.Combine(engine.DataFolder.Path, FileName);
        if (File.Exists(file) || !File.Exists(shared) || engine.Profiles.List().FirstOrDefault() != engine.Profiles.Current) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.Move(shared, file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning($"{shared}: the earlier inventory could not be moved into the profile ({ex.Message}); it stays where it is.");
        }
    }

    /// <summary>
    /// Reads the saved content back (items of unknown kinds are left out with a warning); with no save,
    /// the content stays as it is. Announces the loaded inventory either way.
    /// </summary>
    public virtual void LoadSavedInventory()
    {
        var file = SaveFile;
        TakeOverSharedSave(file);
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
