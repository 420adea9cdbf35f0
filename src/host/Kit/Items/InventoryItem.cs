using System.Text.Json.Nodes;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;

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

    /// <summary>What happens when a picker has put this copy into its inventory; answers whether it went well.</summary>
    public virtual bool Pick(string playerID) => true;

    /// <summary>What dropping it out of the inventory does; answers whether it was dropped.</summary>
    public virtual bool Drop(string playerID) => true;

    /// <summary>A copy with its own quantity.</summary>
    public virtual InventoryItem Copy()
    {
        var copy = (InventoryItem)MemberwiseClone();
        copy.TargetInventory = null;
        return copy;
    }

    /// <summary>The item kinds the running engine knows, by identifier.</summary>
    public static IReadOnlyDictionary<string, InventoryItem> Definitions => Known;

    private static KnownItems Known => GameEngine.Current.Services.GetOrCreate<KnownItems>();

    /// <summary>Makes an item kind known by its identifier, so saved inventories can be read back.</summary>
    public static void Register(InventoryItem definition)
    {
        if (!string.IsNullOrEmpty(definition.itemID)) Known[definition.itemID] = definition;
    }

    private sealed class KnownItems() : Dictionary<string, InventoryItem>(StringComparer.OrdinalIgnoreCase);
}
