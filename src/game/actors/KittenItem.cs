using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Kit.Items;

namespace BorviGame;

/// <summary>A kitten in the inventory: using it meows and keeps it.</summary>
public class KittenItem : InventoryItem
{
    public List<AudioClip> MeowSounds = new();

    public override bool Use(string playerID)
    {
        if (TargetInventory?.Owner is not { } owner) return false;
        quantity++; // the inventory takes one away after a use
        if (MeowSounds.Count > 0) PlatformKit.PlayOnce(MeowSounds[GameRandom.Range(0, MeowSounds.Count)], owner.Transform.Position);
        return true;
    }
}
