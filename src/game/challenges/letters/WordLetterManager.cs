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

/// <summary>Deals whole items to word NPCs: each gets the match set of one item, one of them the current item's.</summary>
public class WordLetterManager : LetterManager
{
    /// <summary>Words are named whole: the asked item's and the touched NPC's.</summary>
    protected override (string Asked, string Chosen) AnswerNames(Message message, MatchItemEvent match) =>
        (AnswerLog.NameOf(_currentTrainingItem?.matchSet),
         AnswerLog.NameOf(((message.Sender as LetterInteractions)?.Letter as WordInstance)?.CarriedMatchSet));

    public override void UpdateNPCs()
    {
        if (_currentTrainingItem is null || trainingSet?.trainingSet is not { } items) return;
        var dealt = new ShuffledList<TrainingItem> { _currentTrainingItem };
        for (var i = 0; i < items.Count && dealt.Count < letterNPCList.Count; i++)
            if (!ReferenceEquals(items[i], _currentTrainingItem)) dealt.Add(items[i]);
        dealt.Shuffle();
        PutAnswerInPlay(dealt, _currentTrainingItem);
        for (var i = 0; i < letterNPCList.Count && i < dealt.Count; i++) letterNPCList[i]?.setTrainingSetUnit(dealt[i].matchSet);
    }
}
