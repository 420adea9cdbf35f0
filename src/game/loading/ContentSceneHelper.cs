using Borvi.Engine.Core;
using Borvi.Kit;
using Borvi.Kit.Events;

namespace BorviGame;

/// <summary>
/// Announces a challenge scene's entry and exit teleporters when it starts, so the level can link them, and
/// hands the match type of the content being played to the scene's challenge managers.
/// </summary>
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
        var matchType = CurrentMatchType();
        if (useLetterManager && LetterManager.Instance is { } manager) manager.matchType = matchType;
        if (sequenceManager is not null) sequenceManager.matchType = matchType;
        if (displaySetUIHelper is not null) displaySetUIHelper.matchType = matchType;
    }

    /// <summary>
    /// The match type the level recorded when it loaded this scene; a scene opened on its own (no level loaded it)
    /// plays the training set authored into it.
    /// </summary>
    private static SequenceMatchingTypes CurrentMatchType() =>
        GameData.Instance?.currentEducationalContent is { sceneName.Length: > 0 } loaded
            ? loaded.matchType
            : TrainingSet.Instance?.matchType ?? SequenceMatchingTypes.FirstItem;
}
