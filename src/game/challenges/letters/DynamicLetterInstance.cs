/*
 * Holds an NPC's unit together with the index of the item it came from, and draws that unit as a
 * picture or, failing that, as text. DynamicLetterManager sets the unit first and the index
 * second. On requestNewSet the manager finds this instance through its Transform and calls the
 * same two setters, avoiding the index held until then.
 */
using Borvi.Engine.Animation;
using Borvi.Engine.Core;
using Borvi.Engine.Messaging;
using Borvi.Engine.Rendering;
using Borvi.Engine.Text;
using Borvi.Engine.Tweens;
using Borvi.Kit.Characters;

namespace BorviGame;

/// <summary>A letter NPC of the dynamic letter challenge: it remembers which item its unit came from.</summary>
public class DynamicLetterInstance : LetterInstance
{
    public override int getCurrentLetterIndex() => currentLetterIndex;

    public override void setTrainingSetUnit(TrainingSetUnit unit) => trainingSetUnit = unit;

    public override void requestNewSet() => DynamicLetterManager.Instance?.RequestLocalSet(Transform);

    public override void setLetter(int index)
    {
        currentLetterIndex = index;
        base.setLetter(index);
    }

    protected override TrainingSetUnit? CurrentMatchUnit() => DynamicLetterManager.Instance?.GetCurrentMatchItem();

    public override void updateSprite()
    {
        var shown = trainingSetUnit;
        // Without a unit of its own, the NPC shows a random one from its item. That pick is not
        // stored, so a later call may show another.
        if (shown is null && TrainingSet.Instance is { } set && currentLetterIndex >= 0 && currentLetterIndex < set.getCount())
        {
            var item = set.getItem(currentLetterIndex);
            if (item.GetMatchSet() is null) item.InitItem();
            if (item.GetMatchSet()!.Count > 0) shown = item.GetMatchSet()!.GetRandomItem();
        }
        if (shown is null) return;
        if (letterSpriteRenderer is not null)
        {
            letterSpriteRenderer.sprite = shown.image;
            letterSpriteRenderer.Enabled = shown.image is not null;
        }
        if (letterText is not null)
        {
            // Text appears only when no picture is showing, which includes an NPC without a sprite
            // renderer.
            letterText.Enabled = !(letterSpriteRenderer?.Enabled ?? false);
            letterText.Text = DisplayText(shown.text);
        }
    }
}
