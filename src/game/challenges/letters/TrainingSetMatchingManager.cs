using Borvi.Engine.Core;
using Borvi.Engine.Messaging;
using Borvi.Engine.Timing;
using Borvi.Engine.Tweens;
using Borvi.Kit;
using Borvi.Kit.Tools;
using Misc;
using static BorviGame.LetterInstance;
using static BorviGame.MessageDispatcherEvents;

namespace BorviGame;

/// <summary>The prompt is a row of slots with one hidden; a correct answer reveals it.</summary>
public class TrainingSetMatchingManager : LetterManager
{
    public override void UpdateLetterUI()
    {
        if (_currentTrainingItem is not null) displaySetUIHelper?.UpdateDisplaySet(_currentTrainingItem);
    }

    public override void OnMatchItemEvent(Message message)
    {
        base.OnMatchItemEvent(message);
        if (message.Data is MatchItemEvent { EventType: MatchItemEventTypes.OnCorrectItem }) displaySetUIHelper?.RevealItem();
    }
}
