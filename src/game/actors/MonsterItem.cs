using Borvi.Engine.Assets;
using Borvi.Kit.Items;

namespace BorviGame;

/// <summary>
/// A collected creature in the inventory: its picture (the item's icon), its name as a translation term (the
/// item's name) and its name spoken in each language. Dropping it puts nothing into the level.
/// </summary>
public class MonsterItem : InventoryItem
{
    public AudioClip? nameHe;
    public AudioClip? nameEn;
    public AudioClip? nameRu;

    public override bool Drop(string playerID) => true;

    /// <summary>The creature's name spoken in the language.</summary>
    public AudioClip? SpokenName(LanguageKey language) => language switch
    {
        LanguageKey.English => nameEn,
        LanguageKey.Russian => nameRu,
        _ => nameHe,
    };
}
