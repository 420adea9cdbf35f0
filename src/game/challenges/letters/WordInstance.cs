using System.Collections;
using Borvi.Engine.Core;
using Borvi.Engine.Rendering;
using Borvi.Engine.Text;
using Borvi.Engine.Timing;

namespace BorviGame;

/// <summary>
/// Shared behaviour of word NPCs: the word stays visible whatever the state, and a wrong touch can be undone
/// on a timer.
/// </summary>
public abstract class WordNpc : LetterInstance, ILetterMonster
{
    public bool autoRestoreState;
    public float autoRestoreStateAfter = 3f;
    public TextLabel? textMesh;

    private LetterInstanceStates _lastState;

    public override LetterInstanceStates State
    {
        get => base.State;
        set
        {
            BeforeStateChange(value);
            base.State = value;
        }
    }

    public override void setState(LetterInstanceStates state)
    {
        BeforeStateChange(state);
        base.setState(state);
    }

    private void BeforeStateChange(LetterInstanceStates value)
    {
        if (value != LetterInstanceStates.TemporaryDisabled || !autoRestoreState) return;
        _lastState = currentState;
        StartRoutine(Restore(), "RestoreState");
    }

    private IEnumerator Restore()
    {
        yield return new WaitSeconds(autoRestoreStateAfter);
        // Re-evaluated or touched since (an item change, a correct touch): that newer state stands. Restoring
        // over it could leave no NPC carrying the target, and the challenge could not go on.
        if (State != LetterInstanceStates.TemporaryDisabled) yield break;
        Interactions?.ResetState();
        var state = _lastState;
        State = state;
        if (state == LetterInstanceStates.Enemy) EnableDamage(true);
    }

    public override void hideLetter() { }

    public override void showLetter() => letterInteractions?.ResetState();

    public void SetRest() { }

    public void SetPositive() { }

    public void SetNegative() { }
}

/// <summary>A word NPC carrying a whole match set (the parts of a word), dealt by the word manager.</summary>
public class WordInstance : WordNpc
{
    public List<SpriteRenderer> wordSpriteList = new();

    private List<TrainingSetUnit>? _trainingSetItem;

    public List<TrainingSetUnit>? CarriedMatchSet => _trainingSetItem;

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
        var friendly = ReferenceEquals(items[index].matchSet, _trainingSetItem);
        EnableDamage(!friendly);
        State = friendly ? LetterInstanceStates.Friendly : LetterInstanceStates.Enemy;
        showLetter();
    }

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

/// <summary>A word NPC carrying one unit whose text is a word.</summary>
public class WordInstanceText : WordNpc
{
    protected override void OnCreatedHook()
    {
        base.OnCreatedHook();
        textMesh ??= letterText;
    }

    public override void updateSprite()
    {
        var text = trainingSetUnit?.text ?? string.Empty;
        if (LocalizationManager.IsRtlContent && LocalizationManager.DetectRTL(text)) text = LocalizationManager.TryApplyRTL(text);
        if (textMesh is not null)
        {
            textMesh.Enabled = true;
            textMesh.Text = text;
        }
    }
}
