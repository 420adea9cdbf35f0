using Borvi.Engine.Core;
using Borvi.Engine.Messaging;
using REST;
using static BorviGame.MessageDispatcherEvents;

namespace BorviGame;

/// <summary>
/// Fetches a challenge's training set from the content server by its content key and installs it into the
/// level's <see cref="TrainingSet"/>, then announces it with "ContentEvent" <c>OnContentDidLoad</c>. When the set
/// cannot be fetched or installed, the challenge's teleporter is switched off so the player cannot enter a
/// challenge without content, and the level plays on without it.
/// </summary>
public class SyncTrainingData : Component
{
    /// <summary>The challenge scenes a set may name.</summary>
    public static readonly IReadOnlyList<string> sceneList =
    [
        "external_content", "external_content_blockies", "external_content_crane",
        "external_content_missing_item", "external_content_words",
    ];

    /// <summary>The key fetched by message- and start-triggered loads.</summary>
    public string? contentKey;
    /// <summary>Fetch <see cref="contentKey"/> before the first frame.</summary>
    public bool autoLoadData;
    /// <summary>The component to install into; none means the scene's <see cref="TrainingSet"/>.</summary>
    public TrainingSet? trainingSet;
    /// <summary>Switched off when loading fails.</summary>
    public GameObject? teleporter;
    /// <summary>Install <see cref="sceneName"/> as the set's challenge scene instead of the served one.</summary>
    public bool forceSceneOverride;
    public string? sceneName;

    private TrainingSet? set;
    private TSet? mySet;

    /// <summary>The component the last set was installed into.</summary>
    public TrainingSet? InstalledInto => set;

    protected override void OnActivated() =>
        Dispatcher.AddListener(ContentSyncEvents.StartLoadingDynamicContent, OnStartLoading);

    protected override void OnDeactivated() =>
        Dispatcher.RemoveListener(ContentSyncEvents.StartLoadingDynamicContent, OnStartLoading);

    protected override void OnStart()
    {
        if (autoLoadData) LoadDataFromServer(contentKey);
    }

    private void OnStartLoading(Message message) => LoadDataFromServer(contentKey);

    /// <summary>
    /// Fetches the set of <paramref name="key"/> in the content language (a fresh cached answer arrives before this
    /// returns), installs it and sends <c>OnContentDidLoad</c> with the key.
    /// </summary>
    public void LoadDataFromServer(string? key)
    {
        key ??= string.Empty;
        var path = ContentPaths.TrainingSet(key, LocalizationManager.CurrentContentLanguage.ToStringCode());
        Rest.Send<TSet>(RequestsProvider.CreateGetRequest(path), served =>
        {
            mySet = served;
            // A set that cannot be installed throws here; the client reports it to the error handler below.
            UpdateTrainingSet();
            Dispatcher.SendMessage(ContentEvent.MessageName, new ContentEvent(ContentEventTypes.OnContentDidLoad, key), this);
        }, error =>
        {
            if (teleporter is not null) teleporter.SetActive(false);
            GameEngine.Current.Log.Warning($"Training set loading error:{Environment.NewLine}{error} (SyncTrainingData on '{Name}')");
        });
    }

    /// <summary>
    /// Installs the last set received: its items (the same list), sequence and match types, text flag, repetitions
    /// and scene. A type name that names no value stops the install there, with the items already replaced.
    /// </summary>
    public void UpdateTrainingSet()
    {
        if (mySet is null) return;
        var target = trainingSet ?? TrainingSet.Instance
            ?? throw new InvalidOperationException("There is no TrainingSet in the scene to install the served set into.");
        set = target;
        target.trainingSet = mySet.trainingSet;
        target.sequenceType = ValueNamed<SequenceTypes>(mySet.sequenceTypeText, "sequenceTypeText");
        target.sequenceTypeText = mySet.sequenceTypeText;
        target.matchType = ValueNamed<SequenceMatchingTypes>(mySet.matchType, "matchType");
        target.isTextSet = mySet.isTextSet;
        target.repetitions = mySet.repetitions;
        target.scene = forceSceneOverride && !string.IsNullOrEmpty(sceneName) ? sceneName : mySet.scene;
        target.InitChildren();
    }

    /// <summary>The value whose name is exactly <paramref name="name"/>; numbers and other spellings are refused.</summary>
    internal static T ValueNamed<T>(string? name, string member) where T : struct, Enum =>
        name is not null && Enum.GetNames<T>().Contains(name, StringComparer.Ordinal)
            ? Enum.Parse<T>(name)
            : throw new FormatException($"The set's {member} \"{name}\" names no {typeof(T).Name} value.");

    /// <summary>Writes the installed set to the log as JSON (a diagnostic aid).</summary>
    public void ConvertTrainingSetToJSON()
    {
        if (set is null) return;
        var json = System.Text.Json.JsonSerializer.Serialize(new
        {
            set.scene,
            sequenceType = set.sequenceType.ToString(),
            matchType = set.matchType.ToString(),
            set.isTextSet,
            set.repetitions,
            items = set.trainingSet?.Select(i => i.AllUnits().Select(u => new { u.text, u.imagePath, u.audioPath })),
        });
        GameEngine.Current.Log.Info(json);
    }
}
