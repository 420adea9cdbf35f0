using Borvi.Engine.Core;
using Borvi.Kit.Items;

namespace BorviGame;

/// <summary>Reads the inventory on its object back from the data folder when the level starts (pickers of unique items wait for it).</summary>
public class LoadInventoryOnStart : Component
{
    // After every object of the level has started, so the pickers already listen.
    protected override void OnStart() => Invoke(nameof(Load), 0f);

    public void Load() => GetComponent<Inventory>()?.LoadSavedInventory();
}
