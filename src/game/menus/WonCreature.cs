using Borvi.Engine.Core;
using Borvi.Engine.UI;

namespace BorviGame;

/// <summary>The picture of the creature the level awards, shown on the success pop-up; hidden when the level awards none the store knows.</summary>
public class WonCreature : Component
{
    protected override void OnActivated()
    {
        var icon = MonstersStore.Instance?.GetMonster(TrainingSet.Instance?.reward)?.Item?.icon;
        if (GetComponent<UiImage>() is { } picture)
        {
            if (icon is not null) picture.sprite = icon;
            picture.Enabled = icon is not null;
        }
    }
}
