using Borvi.Engine.Core;
using Borvi.Engine.Messaging;
using Borvi.Engine.Scenes;
using Borvi.Kit;
using Borvi.Kit.Events;
using static BorviGame.MessageDispatcherEvents;

namespace BorviGame;

/// <summary>
/// The level side of one challenge, on the level's teleporter into it: asks its <see cref="SyncTrainingData"/>
/// for the set, loads the challenge scene the set names beside the level, links the teleporters both ways when
/// that scene starts, and unloads it when the player is done. It reacts to content events and scene starts only
/// while its challenge is running, so a level with several challenges loads only the one that was started.
/// </summary>
public class LoadContentScene : Component
{
    public const float ReadyDelay = 0.5f;

    /// <summary>In practice mode, take the key from the level tracker when created.</summary>
    [Authored] private bool externalInit;
    public SyncTrainingData? syncTrainingData;
    public string contentKey = "";

    private string sceneName = "";
    private bool isActive;

    public bool IsActive => isActive;

    /// <summary>Whether the key comes from the level tracker in practice mode (authored; settable for levels built in code).</summary>
    public bool ExternalInit { get => externalInit; set => externalInit = value; }

    /// <summary>The challenge scene loaded last.</summary>
    public string SceneName => sceneName;

    protected override void OnCreated()
    {
        if (!externalInit || !LevelTracker.IsPracticeMode) return;
        // A tracked level map is a level of its own: the door keeps its authored content and the map its next level.
        if (LevelTracker.CurrentLevel is not null && LevelTracker.PracticeKey is null) return;
        contentKey = LevelTracker.CurrentLevel ?? string.Empty;
        if (LevelMetrics.Instance is { } metrics) metrics.nextLevel = LevelTracker.NextLevel ?? string.Empty;
    }

    protected override void OnActivated()
    {
        EventBus.AddListener<ContentSceneLoadEvent>(OnContentSceneLoaded);
        Dispatcher.AddListener(ContentEvent.MessageName, OnContentEvent);
        Dispatcher.AddListener(ContentTransitionEvents.UnloadContentScene, OnUnloadContentScene);
    }

    protected override void OnDeactivated()
    {
        EventBus.RemoveListener<ContentSceneLoadEvent>(OnContentSceneLoaded);
        Dispatcher.RemoveListener(ContentEvent.MessageName, OnContentEvent);
        Dispatcher.RemoveListener(ContentTransitionEvents.UnloadContentScene, OnUnloadContentScene);
    }

    /// <summary>Starts this challenge: fetches its set (a fresh cached one arrives before this returns).</summary>
    public void LoadContentSceneAsync()
    {
        isActive = true;
        if (syncTrainingData is null)
        {
            GameEngine.Current.Log.Warning($"LoadContentScene on '{Name}' has no SyncTrainingData to fetch '{contentKey}' with.");
            return;
        }
        syncTrainingData.LoadDataFromServer(contentKey);
    }

    private void OnContentEvent(Message message)
    {
        if (!isActive || message.Data is not ContentEvent content) return;
        switch (content.EventType)
        {
            case ContentEventTypes.OnContentDidLoad when content.ContentKey == contentKey:
                LoadChallengeScene();
                break;
            case ContentEventTypes.OnContentCompleted:
                isActive = false;
                break;
        }
    }

    private void LoadChallengeScene()
    {
        var set = TrainingSet.Instance;
        sceneName = set?.scene ?? string.Empty;
        var current = CurrentContent();
        current.contentKey = contentKey;
        current.sceneName = sceneName;
        current.matchType = set?.matchType ?? SequenceMatchingTypes.FirstItem;
        var scenes = GameEngine.Current.Scenes;
        if (scenes.Source is not { } source || !source.Exists(sceneName))
        {
            // The served set names a scene this game does not have: the level goes on without the challenge.
            GameEngine.Current.Log.Warning($"The challenge scene '{sceneName}' of '{contentKey}' does not exist; the challenge is left out.");
            if (syncTrainingData?.teleporter is { } door) door.SetActive(false);
            isActive = false;
            return;
        }
        if (!scenes.IsLoaded(sceneName)) scenes.LoadScene(sceneName, SceneLoadMode.Additive);
        LoggerHelper.LogMessage("scene loaded:" + sceneName + ", " + contentKey);
    }

    private void OnContentSceneLoaded(ContentSceneLoadEvent loaded)
    {
        if (!isActive) return;
        var levelSide = GetComponent<Teleporter>();
        if (levelSide is not null)
        {
            levelSide.destination = loaded.enterPos;
            if (loaded.exitPos is not null) loaded.exitPos.destination = levelSide;
            Dispatcher.SendMessage(TeleportDest.MessageName, new TeleportDest(levelSide), this);
        }
        else GameEngine.Current.Log.Warning($"LoadContentScene on '{Name}' sits on no teleporter; the challenge cannot be entered.");
        Dispatcher.SendMessage(ContentEvent.MessageName, new ContentEvent(ContentEventTypes.OnContentReady, contentKey), this, ReadyDelay);
    }

    private void OnUnloadContentScene(Message message)
    {
        var name = CurrentContent().sceneName;
        LoggerHelper.LogMessage("user completed content, unload:" + name);
        if (!string.IsNullOrEmpty(name)) GameEngine.Current.Scenes.UnloadScene(name);
        isActive = false;
    }

    /// <summary>The progress store's record of the loaded challenge; a level without one keeps its own.</summary>
    private ExternalContent CurrentContent() => GameData.Instance?.currentEducationalContent ?? (_ownContent ??= new ExternalContent());

    private ExternalContent? _ownContent;
}
