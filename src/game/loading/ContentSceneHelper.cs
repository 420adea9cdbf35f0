using Borvi.Engine.Core;
using Borvi.Kit;
using Borvi.Kit.Events;

namespace BorviGame;

/// <summary>Announces a challenge scene's entry and exit teleporters when it starts, and hands on the match type.</summary>
public class ContentSceneHelper : Component
{
    public Teleporter? enterPos;
    public Teleporter? exitPos;
    public DisplaySetUIHelper? displaySetUIHelper;
    public SequenceManager? sequenceManager;
    public bool useLetterManager = true;

    protected override void OnStart()
    {
        EventBus.Trigger(new ContentSceneLoadEvent(enterPos!, exitPos!));
        // The match type of the content being played: the one installed with the training set.
        var matchType = TrainingSet.Instance?.matchType ?? SequenceMatchingTypes.FirstItem;
        if (useLetterManager && LetterManager.Instance is { } manager) manager.matchType = matchType;
        if (sequenceManager is not null) sequenceManager.matchType = matchType;
        if (displaySetUIHelper is not null) displaySetUIHelper.matchType = matchType;
    }
}
