using System.Collections;
using Borvi.Engine.Audio;
using Borvi.Engine.Core;
using Borvi.Engine.Logic;
using Borvi.Engine.Messaging;
using Borvi.Engine.Rendering;
using Borvi.Engine.Text;
using Borvi.Engine.Timing;
using Borvi.Engine.UI;
using Borvi.Kit;

namespace BorviGame;

/// <summary>
/// Drives the item, sequence and sentence challenges: each training item is one sequence whose display unit
/// is shown in the challenge box, whose match units become slots, and one of whose units the child must pick
/// from the pickable items. The scene's own logic starts each sequence and finishes the challenge.
/// </summary>
public class SequenceManager : SceneSingleton<SequenceManager>, IReplayablePrompt
{
    public const string CorrectTrig = "correct_trig";
    public const string IncorrectTrig = "incorrect_trig";
    public const string SequenceCompleted = "sequence_completed";
    public const string SetCompleted = "set_completed";
    public const float CorrectPauseSeconds = 1f;
    public const float FinishFadeInSeconds = 0.3f;
    public const float FinishMoveDelaySeconds = 0.4f;
    public const float FinishFadeOutSeconds = 0.45f;

    public LocaliziedContentSelected? localizedTrainingSet;
    public SequenceTypes sequenceType = SequenceTypes.LetterMatch;
    public SequenceMatchingTypes matchType = SequenceMatchingTypes.FullSet;
    public string HappyEvent = "CorrectLetterEvent";
    public string SadEvent = "InCorrectLetterEvent";
    public TrainingSet? trainingSet;
    public GameObject? sequenceUIItemTemplate;
    public List<SequenceItem> matchSet = new();
    public bool playSequenceAudioOnComplete = true;
    public bool playSequenceAudioOnSetComplete;
    public GameObject? eventTarget;
    public string onSequenceCompletedEvent = "onSequenceCompleted";
    public string onSetCompletedEvent = "onSetCompleted";
    public string onCorrectItemEvent = "onCorrectItem";
    public string onInCorrectItemEvent = "onInCorrectItem";
    public string onSequenceStartedEvent = "onSequenceStarted";
    public ContentEventTypes presetEvent = ContentEventTypes.OnContentReady;
    /// <summary>Put after every element of a text set's line: empty for the letters of a word, a space for the words of a sentence.</summary>
    public string lineSpacer = string.Empty;
    /// <summary>
    /// Show the display unit's text in the box's line in place of its picture: a word to read keeps the
    /// line's letter size however long it is, where a picture of it would shrink to fit.
    /// </summary>
    public bool displayAsText;
    /// <summary>Receiver of the analytics events of each pick; the diagnostic log when unset.</summary>
    public IAnalyticsSink? analytics;

    protected List<SequenceItem> _matchSet = new();
    protected TrainingItem? currentTrainingItem;
    protected List<TrainingItem> _trainingSet = new();
    protected int currentSequenceIndex;
    protected List<UISequenceItem> uiSequenceItemList = new();
    protected int sequenceExecutionCounter;
    protected int progress;
    private SetItemTextHelper setItemTextHelper = new();
    private Teleporter? teleportTarget;
    private Voice? _voice;

    public int Progress => progress;

    public int SequenceExecutionCounter => sequenceExecutionCounter;

    public TrainingItem? CurrentTrainingItem => currentTrainingItem;

    public IReadOnlyList<TrainingItem> RunItems => _trainingSet;

    public IReadOnlyList<UISequenceItem> Slots => uiSequenceItemList;

    public Teleporter? TeleportTarget => teleportTarget;

    /// <summary>Whether a sequence is on and its target not yet found.</summary>
    public bool IsSequenceRunning { get; protected set; }

    /// <summary>
    /// The unit the child has to pick now. None once the sequence's target is found, until the next sequence
    /// starts, so a second pick of the same unit in that pause is not counted twice.
    /// </summary>
    public virtual TrainingSetUnit? CurrentTarget => IsSequenceRunning ? UnitAt(currentTrainingItem, currentSequenceIndex) : null;

    /// <summary>The kind of challenge its answers are kept under.</summary>
    public virtual string AnswerKind => GetType().Name;

    /// <summary>How far this kind of challenge is eased for the child playing now.</summary>
    public ChallengeEase Ease => AnswerLog.Current?.EaseOf(AnswerKind) ?? ChallengeEase.None;

    protected IAnalyticsSink Analytics => analytics ?? TrackingEventSink.Shared;

    protected SetItemTextHelper TextHelper => setItemTextHelper;

    protected static TrainingSetUnit? UnitAt(TrainingItem? item, int index) =>
        item is not null && index >= 0 && index < item.matchSet.Count ? item.matchSet[index] : null;

    protected static int Repetitions => TrainingSet.Instance?.repetitions ?? TrainingSet.DefaultRepetitions;

    protected override void OnActivated()
    {
        Dispatcher.AddListener(ContentEvent.MessageName, OnContentEvent);
        Dispatcher.AddListener(TeleportDest.MessageName, OnTeleportDest);
    }

    protected override void OnDeactivated()
    {
        Dispatcher.RemoveListener(ContentEvent.MessageName, OnContentEvent);
        Dispatcher.RemoveListener(TeleportDest.MessageName, OnTeleportDest);
    }

    public int GetCurrentSequenceIndex() => currentSequenceIndex;

    public virtual void ResetSequence()
    {
        sequenceExecutionCounter = 0;
        currentSequenceIndex = 0;
    }

    public virtual bool IsSetCompleted() => sequenceExecutionCounter >= Repetitions;

    protected virtual void OnContentEvent(Message message)
    {
        if (message.Data is not ContentEvent content || content.EventType != presetEvent) return;
        setItemTextHelper = new SetItemTextHelper { spacer = lineSpacer };
        if (localizedTrainingSet is not null)
            trainingSet = localizedTrainingSet.GetContent()?.GetComponent<TrainingSet>() ?? TrainingSet.Instance;
        else if (trainingSet?.trainingSet is not { Count: > 0 })
            trainingSet = TrainingSet.Instance;
        if (trainingSet is null)
        {
            GameEngine.Current.Log.Warning($"{nameof(SequenceManager)} on '{Name}' finds no training set in the scene.");
            return;
        }
        ShowSetProgress();
        // Items a sequence cannot be built from are left out of the run rather than read past their lists.
        var playable = (trainingSet.trainingSet ?? new List<TrainingItem>()).Where(IsPlayable).ToList();
        if (playable.Count < (trainingSet.trainingSet?.Count ?? 0))
            GameEngine.Current.Log.Warning($"{nameof(SequenceManager)} on '{Name}': {trainingSet.trainingSet!.Count - playable.Count} training item(s) without a display or match unit are left out.");
        _trainingSet = playable.Count == 0 ? new List<TrainingItem>() : RandomizedList<TrainingItem>.ExtendAndShuffleList(playable, Repetitions);
        eventTarget ??= GameObject;
    }

    /// <summary>Whether an item can be played as a sequence of this manager.</summary>
    protected virtual bool IsPlayable(TrainingItem item) => item.displaySet.Count > 0 && item.matchSet.Count > 0;

    private void OnTeleportDest(Message message)
    {
        if (message.Data is TeleportDest dest) teleportTarget = dest.Target;
    }

    public virtual void StartSequence()
    {
        var ui = UIHelper.Instance;
        ShowSetProgress();
        // The interface turns to the challenge when the player goes through the door, not when a level loads the
        // challenge beside itself before the child gets there.
        if (IsSetCompleted()) return;
        if (!HasRunItem()) return;
        RaiseEvent(onSequenceStartedEvent);
        uiSequenceItemList = new List<UISequenceItem>();
        currentTrainingItem = _trainingSet[sequenceExecutionCounter];
        var display = currentTrainingItem.displaySet[0];
        var box = ui?.GetItemBox(sequenceType);
        if (box is not null && display.image is not null) box.Sprite = display.image;
        PlayUnitSound(display);

        if (box?.sequenceContainer is { } container)
        {
            var isTextSet = trainingSet?.isTextSet ?? false;
            if (isTextSet) container.SetActive(false);
            ClearChildren(container);
            if (container.GetComponent<GridLayout>() is { } grid) grid.rightToLeft = LocalizationManager.IsRtlContent;
            box.SetText(string.Empty);
            foreach (var unit in currentTrainingItem.matchSet)
            {
                if (sequenceUIItemTemplate is null) break;
                var slotObject = GameObject.Instantiate(sequenceUIItemTemplate, container.Transform);
                slotObject.SetActive(true);
                if (slotObject.GetComponent<UISequenceItem>() is not { } slot) continue;
                slot.sequenceImage = unit.image;
                if (!string.IsNullOrEmpty(unit.text)) box.SetText(box.Text + unit.text[0]);
                uiSequenceItemList.Add(slot);
            }
            ApplySequenceMatchingType(box);
            if (isTextSet) ShowSentenceLine(box, currentTrainingItem.matchSet, currentSequenceIndex);
        }
        if (box is not null) ShowDisplayWord(box, display);

        foreach (var item in matchSet)
        {
            if (item is null) continue;
            item.InitPosition(SequenceItemPosition.Hide);
            item.ResetParent();
        }
        IsSequenceRunning = true;
        UpdateMatchSet();
    }

    private bool HasRunItem()
    {
        if (sequenceExecutionCounter < _trainingSet.Count) return true;
        GameEngine.Current.Log.Warning($"{nameof(SequenceManager)} on '{Name}': no sequence to start (the challenge is not prepared, or its training set has no playable item).");
        return false;
    }

    /// <summary>Shows the text set's line with the element at <paramref name="missing"/> as a red gap.</summary>
    protected void ShowSentenceLine(SlideLetterBox box, IEnumerable<TrainingSetUnit> units, int missing)
    {
        setItemTextHelper.InitFromMatchSet(units);
        setItemTextHelper.SetMissingItem(missing);
        box.ShowDisplayText(setItemTextHelper.GetString());
    }

    private void ShowDisplayWord(SlideLetterBox box, TrainingSetUnit display)
    {
        if (!displayAsText || string.IsNullOrEmpty(display.text)) return;
        box.SpriteVisible = false;
        box.ShowDisplayText(LocalizationManager.TryApplyRTL(display.text));
    }

    protected static void ClearChildren(GameObject container)
    {
        foreach (var child in container.Transform.Children.ToArray()) GameObject.Destroy(child.GameObject);
    }

    protected void ApplySequenceMatchingType(SlideLetterBox box)
    {
        var n = uiSequenceItemList.Count;
        switch (matchType)
        {
            case SequenceMatchingTypes.FirstItem: currentSequenceIndex = 0; break;
            case SequenceMatchingTypes.LastItem: currentSequenceIndex = n - 1; break;
            // With fewer than two slots there is no middle; the last slot stands in.
            case SequenceMatchingTypes.MiddleItem: currentSequenceIndex = n < 2 ? n - 1 : n < 4 ? 1 : GameRandom.Range(1, n - 1); break;
            case SequenceMatchingTypes.FullSet: currentSequenceIndex = 0; return;
            case SequenceMatchingTypes.AnyItem: currentSequenceIndex = GameRandom.Range(0, n); break;
            case SequenceMatchingTypes.MissingItem: break;
        }
        if (box.Text.Length > 0)
        {
            if (box.sequenceContainer is { } container) ClearChildren(container);
            box.HideChar(currentSequenceIndex);
            return;
        }
        foreach (var slot in uiSequenceItemList) slot.Reveal();
        if (currentSequenceIndex >= 0 && currentSequenceIndex < n) uiSequenceItemList[currentSequenceIndex].Hide();
    }

    public virtual void UpdateMatchSet()
    {
        if (currentTrainingItem is null) return;
        if (matchType == SequenceMatchingTypes.FullSet)
        {
            _matchSet = RandomizedList<SequenceItem>.ShuffleList(matchSet.Where(i => i is not null));
            var units = currentTrainingItem.matchSet;
            for (var i = 0; i < _matchSet.Count; i++)
            {
                _matchSet[i].UpdateSet(units[i % units.Count]);
                _matchSet[i].Show();
            }
            return;
        }

        var candidates = new List<TrainingSetUnit>();
        if (CurrentTarget is { } target) candidates.Add(target);
        var distinct = _trainingSet.SelectMany(t => t.matchSet).Distinct().Count();
        var wanted = Math.Min(matchSet.Count, distinct);
        if (wanted < matchSet.Count)
            GameEngine.Current.Log.Warning($"{nameof(SequenceManager)} on '{Name}': {distinct} different units for {matchSet.Count} pickable items; the rest stay hidden.");
        for (var c = 0; candidates.Count < wanted; c = (c + 1) % _trainingSet.Count)
        {
            var units = _trainingSet[c].matchSet;
            var unit = units[GameRandom.Range(0, units.Count)];
            if (!candidates.Contains(unit)) candidates.Add(unit);
        }
        candidates = RandomizedList<TrainingSetUnit>.ShuffleList(candidates);
        for (var i = 0; i < matchSet.Count && i < candidates.Count; i++)
        {
            matchSet[i].UpdateSet(candidates[i]);
            matchSet[i].Show();
        }
    }

    /// <summary>Validates a picked unit and starts the response to it; answers whether it was the one asked for.</summary>
    public virtual bool ValidateSet(TrainingSetUnit unit)
    {
        PlayUnitSound(unit);
        var right = ValidateMatch(unit);
        AnswerLog.Current?.Answered(AnswerKind, CurrentTarget, unit, right);
        if (right)
        {
            StartRoutine(TriggerCorrectResponse());
            Analytics.LogEvent(CorrectTrig, string.Empty, string.Empty);
            return true;
        }
        StartRoutine(TriggerIncorrectResponse());
        Analytics.LogEvent(IncorrectTrig, string.Empty, string.Empty);
        return false;
    }

    protected virtual bool ValidateMatch(TrainingSetUnit unit) => CurrentTarget is { } target && target.GetID() == unit.GetID();

    protected virtual IEnumerator TriggerCorrectResponse()
    {
        RaiseEvent(onCorrectItemEvent);
        progress++;
        PlatformKit.FireAudioEvent(HappyEvent, Transform.Position);
        var item = currentTrainingItem!;
        var box = UIHelper.Instance?.GetItemBox(sequenceType);
        var isTextSet = trainingSet?.isTextSet ?? false;
        if (isTextSet) box?.ShowDisplayText(setItemTextHelper.GetFullString());
        else
        {
            if (currentSequenceIndex >= 0 && currentSequenceIndex < uiSequenceItemList.Count && !uiSequenceItemList[currentSequenceIndex].IsDestroyed)
                uiSequenceItemList[currentSequenceIndex].Reveal();
            box?.RevealText();
            if (box is not null) ShowDisplayWord(box, item.displaySet[0]);
        }

        var i = currentSequenceIndex;
        if (matchType == SequenceMatchingTypes.FullSet) currentSequenceIndex = ++i;
        var display = item.displaySet[0];
        if (matchType != SequenceMatchingTypes.FullSet || i >= item.matchSet.Count)
        {
            IsSequenceRunning = false;
            sequenceExecutionCounter++;
            ShowSetProgress();
            RaiseEvent(onSequenceCompletedEvent);
            Analytics.LogEvent(SequenceCompleted, string.Empty, string.Empty);
        }
        else if (isTextSet && box is not null)
        {
            // Building a word in turn: the gap moves on to the element to find next.
            ShowSentenceLine(box, item.matchSet, currentSequenceIndex);
        }
        if (IsSetCompleted())
        {
            RaiseEvent(onSetCompletedEvent);
            Analytics.LogEvent(SetCompleted, string.Empty, string.Empty);
            CelebrateSet();
            if (playSequenceAudioOnSetComplete) PlayUnitSound(display);
        }
        yield return new WaitSeconds(CorrectPauseSeconds);
        if (playSequenceAudioOnComplete) PlayUnitSound(display);
        yield return null;
    }

    protected virtual IEnumerator TriggerIncorrectResponse()
    {
        RaiseEvent(onInCorrectItemEvent);
        PlatformKit.FireAudioEvent(SadEvent, Transform.Position);
        yield return null;
    }

    /// <summary>
    /// The dots show the sequences done of the set, not the right picks: a word built letter by letter fills
    /// one dot, so the row is full exactly when the set is.
    /// </summary>
    protected void ShowSetProgress() => UIHelper.Instance?.SetChallengeProgress(sequenceExecutionCounter, trainingSet?.repetitions ?? Repetitions);

    /// <summary>The end of a set, heard and seen: the set's tune, and the box with its full row of dots hopping.</summary>
    protected void CelebrateSet()
    {
        PlatformKit.FireAudioEvent(LetterManager.SetCompleteSfxEvent, Transform.Position);
        if (UIHelper.Instance?.GetItemBox(sequenceType) is { } box) SetCelebration.Bounce(box.Transform, LetterManager.CelebrationSeconds);
    }

    protected void RaiseEvent(string name)
    {
        if (!string.IsNullOrEmpty(name)) CustomEvent.Trigger(eventTarget ?? GameObject, name);
    }

    /// <summary>Speaks a unit; whatever this manager said before and still sounds stops, so one voice speaks at a time.</summary>
    protected void PlayUnitSound(TrainingSetUnit unit)
    {
        if (unit.audio is not { } clip) return;
        if (_voice is { IsPlaying: true } previous && GameEngine.Current.Services.Get<AudioSystem>() is { } audio) audio.Stop(previous);
        _voice = PlatformKit.PlayOnce(clip, Transform.Position);
    }

    public bool HasPromptToReplay => currentTrainingItem is not null && !IsSetCompleted();

    /// <summary>Speaks the current sequence's prompt again, unless it is still sounding.</summary>
    public void ReplayPrompt()
    {
        if (currentTrainingItem is not { displaySet.Count: > 0 } item) return;
        var display = item.displaySet[0];
        if (_voice is { IsPlaying: true } voice && voice.Clip == display.audio) return;
        PlayUnitSound(display);
    }

    /// <summary>Fades out, puts the player back on the level-side teleporter and hands the camera back to the level.</summary>
    public virtual void FinishChallenge() =>
        ChallengeReturn.Play(this, teleportTarget, FinishFadeInSeconds, FinishMoveDelaySeconds, FinishFadeOutSeconds);
}
