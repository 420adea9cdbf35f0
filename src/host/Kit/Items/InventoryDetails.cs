/*
 * Copies one item's values into a panel: DisplayDetails keeps the item and starts FillDetailFields
 * as a routine, which writes to whichever display fields are assigned. The values are written
 * once, so a later change to the item needs another DisplayDetails call to show.
 */
using System.Text.Json.Nodes;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;

namespace Borvi.Kit.Items;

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
        // Calling the iterator method runs none of its body; the routine has to step it.
        StartRoutine(FillDetailFields(item));
    }

    /// <summary>Writes the item's fields into the panel; none clears it.</summary>
    protected virtual System.Collections.IEnumerator FillDetailFields(InventoryItem? item)
    {
        if (icon is not null) icon.sprite = item?.icon;
        if (title is not null) title.text = item?.itemName ?? "";
        if (shortDescription is not null) shortDescription.text = item?.shortDescription ?? "";
        if (description is not null) description.text = item?.description ?? "";
        // No item gives blank text, whereas an item with quantity 0 shows "0".
        if (quantity is not null) quantity.text = item is null ? "" : item.quantity.ToString(System.Globalization.CultureInfo.InvariantCulture);
        yield break;
    }
}
