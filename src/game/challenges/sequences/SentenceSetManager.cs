/*
 * Runs sequences in which one element of a training item is missing and the child picks it from
 * among distractors. StartSequence takes the item at the execution counter, speaks its first
 * display unit, updates the display-set helper and deals units to the pickable items. The helper's
 * index decides the gap in the line, the target dealt and the answer accepted, so all three agree
 * only while that index stays put during a sequence. Picks arrive through the inherited
 * ValidateSet, which starts TriggerCorrectResponse on a match, and that advances the counter.
 */
using System.Collections;
using Borvi.Engine.Core;
using Borvi.Engine.Timing;
using Borvi.Engine.UI;

namespace BorviGame;

/// <summary>
/// The sentence challenge: the box shows the item with one element missing, chosen by the display-set
/// interface; the pickable items carry the item's distractors and, on one of them, the missing element.
/// Every correct pick completes a sequence.
/// </summary>
public class SentenceSetManager : SequenceManager
{
    public const string StartLogPrefix = "start seq:";

    public DisplaySetUIHelper? displaySetUIHelper;

    /// <summary>
    /// Falls back to 0, the first match unit, when no helper is assigned.
    /// </summary>
    private int MissingIndex => displaySetUIHelper?.GetMatchSetIndex() ?? 0;

    /// <summary>
    /// Uses MissingIndex in place of the base class's currentSequenceIndex, and is null between
    /// sequences, so no pick can match then.
    /// </summary>
    public override TrainingSetUnit? CurrentTarget => IsSequenceRunning ? UnitAt(currentTrainingItem, MissingIndex) : null;

    protected override bool IsPlayable(TrainingItem item)
    {
        if (!base.IsPlayable(item)) return false;
        // UpdateMatchSet takes an index modulo negativeSet.Count, and an empty list there would
        // divide by zero.
        if (item.negativeSet.Count > 0) return true;
        GameEngine.Current.Log.Warning($"{nameof(SentenceSetManager)} on '{Name}': an item without distractors is left out.");
        return false;
    }

    public override void StartSequence()
    {
        GameEngine.Current.Log.Diagnostic(StartLogPrefix + sequenceExecutionCounter);
        if (IsSetCompleted()) return;
        // Reached with an empty run list, where indexing by the counter would throw.
        if (sequenceExecutionCounter >= _trainingSet.Count)
        {
            GameEngine.Current.Log.Warning($"{nameof(SentenceSetManager)} on '{Name}': no sequence to start (the challenge is not prepared, or its training set has no playable item).");
            return;
        }
        RaiseEvent(onSequenceStartedEvent);
        currentTrainingItem = _trainingSet[sequenceExecutionCounter];
        // displaySet[0] exists because IsPlayable admits only items with at least one display
        // unit.
        PlayUnitSound(currentTrainingItem.displaySet[0]);
        var box = UIHelper.Instance?.GetItemBox();
        if (box is not null)
        {
            box.SetText(string.Empty);
            if (box.sequenceContainer?.GetComponent<GridLayout>() is { } grid) grid.rightToLeft = LocalizationManager.IsRtlContent;
        }
        // The helper gets the new item before MissingIndex is read for the gap line and for the
        // target.
        UpdateDisplaySetUI();
        // A text set reads as a line with a red gap where the missing element goes, in place of the slots.
        if (box is not null && (trainingSet?.isTextSet ?? false))
        {
            box.sequenceContainer?.SetActive(false);
            ShowSentenceLine(box, currentTrainingItem.matchSet, MissingIndex);
        }
        IsSequenceRunning = true;
        UpdateMatchSet();
    }

    public void UpdateDisplaySetUI()
    {
        if (currentTrainingItem is not null) displaySetUIHelper?.UpdateDisplaySet(currentTrainingItem);
    }

    public override void UpdateMatchSet()
    {
        if (currentTrainingItem is null) return;
        foreach (var item in matchSet)
        {
            if (item is null) continue;
            item.InitPosition(SequenceItemPosition.Show);
            item.ResetParent();
        }
        // Shuffling the items, not the units, is what puts the target in a random place, since it
        // goes to index 0 below.
        _matchSet = RandomizedList<SequenceItem>.ShuffleList(matchSet.Where(i => i is not null));
        var negatives = currentTrainingItem.negativeSet;
        for (var i = 0; i < _matchSet.Count; i++)
        {
            // Distractors repeat when there are too few: four items and two negatives get 0, 1, 0,
            // 1, and then the target replaces the first.
            _matchSet[i].UpdateSet(negatives[i % negatives.Count]);
            _matchSet[i].Show();
        }
        if (_matchSet.Count > 0 && UnitAt(currentTrainingItem, MissingIndex) is { } target) _matchSet[0].UpdateSet(target);
    }

    protected override IEnumerator TriggerCorrectResponse()
    {
        // Cleared before any event is raised, so CurrentTarget is already null and a second pick
        // during the pause cannot count.
        IsSequenceRunning = false;
        // Moves before the progress and completion checks that read it: with three repetitions,
        // the third right pick makes it 3 and completes the set.
        sequenceExecutionCounter++;
        ShowSetProgress();
        RaiseEvent(onCorrectItemEvent);
        PlatformKit.FireAudioEvent(HappyEvent, Transform.Position);
        // Kept in a local because another sequence may replace currentTrainingItem during the
        // pause. The item is not null here, as a right pick needs a target taken from it.
        var display = currentTrainingItem!.displaySet[0];
        displaySetUIHelper?.RevealItem();
        if ((trainingSet?.isTextSet ?? false) && UIHelper.Instance?.GetItemBox() is { } box) box.ShowDisplayText(TextHelper.GetFullString());
        RaiseEvent(onSequenceCompletedEvent);
        if (IsSetCompleted())
        {
            RaiseEvent(onSetCompletedEvent);
            Analytics.LogEvent(SetCompleted, string.Empty, string.Empty);
            CelebrateSet();
        }
        yield return new WaitSeconds(CorrectPauseSeconds);
        if (playSequenceAudioOnComplete) PlayUnitSound(display);
        yield return null;
    }
}
