using Borvi.Kit.Items;

namespace BorviGame;

/// <summary>A first-aid kit lying in the level (a pickable item; its health comes from the level's authoring).</summary>
public class Medkit : PickableItem
{
}
