/*
 * Holds the list of units that make up one item and shows it as joined text or as a row of
 * pictures. The word manager deals the list through setTrainingSetUnit, which redraws at once.
 * UpdateState later compares that list with the current item's to decide whether this NPC is the
 * answer.
 */
using Borvi.Engine.Core;
using Borvi.Engine.Rendering;
using Borvi.Engine.Text;

namespace BorviGame;

/// <summary>A word NPC carrying a whole match set (the parts of a word), dealt by the word manager.</summary>
public class WordInstance : WordNpc
{
    public List<SpriteRenderer> wordSpriteList = new();

    private List<TrainingSetUnit>? _trainingSetItem;

    public List<TrainingSetUnit>? CarriedMatchSet => _trainingSetItem;

    /// <summary>
    /// A dealt list counts on its own, because this overload of setTrainingSetUnit does not set the
    /// single trainingSetUnit.
    /// </summary>
    public override bool IsDealt => _trainingSetItem is not null || base.IsDealt;

    public override void setTrainingSetUnit(List<TrainingSetUnit> units)
    {
        _trainingSetItem = units;
        updateSprite();
        showLetter();
    }

    public override void UpdateState()
    {
        Touch(null);
        if (LetterManager.Instance is not { } manager) return;
        var items = manager.ShuffledTrainingSet;
        var index = manager.GetCurrentItemIndex();
        if (index < 0 || index >= items.Count) return;
        // The comparison is by reference, so the NPC must carry the very list held by the item. A
        // copy with equal units would count as an enemy.
        var friendly = ReferenceEquals(items[index].matchSet, _trainingSetItem);
        EnableDamage(!friendly);
        State = friendly ? LetterInstanceStates.Friendly : LetterInstanceStates.Enemy;
        showLetter();
    }

    /// <summary>
    /// Clears the picture slots first, so a shorter word leaves no pictures from the longer one
    /// before it.
    /// </summary>
    public override void updateSprite()
    {
        foreach (var renderer in wordSpriteList) renderer.sprite = null;
        if (_trainingSetItem is null) return;
        if (TrainingSet.Instance?.isTextSet == true)
        {
            var helper = new SetItemTextHelper();
            helper.InitFromMatchSet(_trainingSetItem);
            if (textMesh is not null) textMesh.Text = helper.GetFullString();
            return;
        }
        if (textMesh is not null) textMesh.Text = string.Empty;
        var n = Math.Min(_trainingSetItem.Count, wordSpriteList.Count);
        var rtl = LocalizationManager.IsRtlContent;
        // Right-to-left content fills the slots from the far end. With 5 slots and 3 units, units
        // 0, 1 and 2 go to slots 4, 3 and 2.
        for (var k = 0; k < n; k++)
            wordSpriteList[rtl ? wordSpriteList.Count - 1 - k : k].sprite = _trainingSetItem[k].image;
    }

    public void SetSprite()
    {
        foreach (var renderer in wordSpriteList) renderer.sprite = null;
        base.updateSprite();
    }

    public void UpdateText()
    {
        foreach (var renderer in wordSpriteList) renderer.sprite = null;
        var text = trainingSetUnit?.text ?? string.Empty;
        if (textMesh is RtlRichUiLabel label) label.shapeText = LocalizationManager.DetectRTL(text);
        if (textMesh is not null) textMesh.Text = text;
    }
}
