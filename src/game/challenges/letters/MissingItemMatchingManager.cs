/*
 * Deals three single units to the NPCs, the current item's first match unit and its first two
 * negatives, and keeps the box's picture visible after the base class has filled the box.
 */
using Borvi.Engine.Core;
using Borvi.Engine.Messaging;
using Borvi.Engine.Physics;
using Borvi.Engine.Timing;
using Borvi.Engine.Tweens;
using Borvi.Kit;
using Borvi.Kit.Tools;
using Misc;
using static BorviGame.MessageDispatcherEvents;

namespace BorviGame;

/// <summary>Three NPCs: the item's answer and its two distractors; the box always shows the picture.</summary>
public class MissingItemMatchingManager : LetterManager
{
    /// <summary>
    /// UpdateNPCs reads negativeSet[0] and negativeSet[1] without a check, so items with fewer than
    /// two distractors must be refused here.
    /// </summary>
    protected override bool IsPlayable(TrainingItem item) => base.IsPlayable(item) && item.negativeSet.Count >= 2;

    public override void UpdateNPCs()
    {
        if (_currentTrainingItem is not { } item) return;
        var units = new ShuffledList<TrainingSetUnit> { item.matchSet[0], item.negativeSet[0], item.negativeSet[1] };
        units.Shuffle();
        PutAnswerInPlay(units, item.matchSet[0]);
        // With fewer than three NPCs the units at the end of the list are not dealt.
        for (var i = 0; i < letterNPCList.Count && i < units.Count; i++) letterNPCList[i]?.setTrainingSetUnit(units[i]);
    }

    public override void UpdateLetterUI()
    {
        base.UpdateLetterUI();
        if (UIHelper.Instance?.GetItemBox() is { } box) box.SpriteVisible = true;
    }
}
