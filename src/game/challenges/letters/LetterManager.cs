using System.Collections;
using Borvi.Engine.Core;
using Borvi.Engine.Messaging;
using Borvi.Engine.Physics;
using Borvi.Engine.Tweens;
using Borvi.Kit;
using Borvi.Kit.Tools;
using Misc;
using static BorviGame.LetterInstance;
using static BorviGame.MessageDispatcherEvents;

namespace BorviGame;

public enum LetterSequenceMode
{
    Timer = 0,
    CorrectAnswer = 1,
    AnyAnswer = 2,
}

/// <summary>
/// Drives the letter-matching challenge: shows the current item's prompt, deals units to the letter NPCs so
/// exactly one carries the answer, counts correct answers and moves on by timer or by answer.
/// </summary>
public class LetterManager : SceneSingleton<LetterManager>, IReplayablePrompt
{
    public const string LetterChangeSfxEvent = "LetterChangeEvent";
    public const string SequenceRoutineName = "SequenceLetterChange";
    public const float FinishFadeSeconds = 0.3f;
    public const float FinishMoveDelaySeconds = 0.4f;
    /// <summary>How far the player walks in about two seconds: the answer is dealt to an NPC within it when one is.</summary>
    public const float ReachDistance = 11f;
    public const string SetCompleteSfxEvent = "SetCompleteEvent";
    /// <summary>How long the end of a set is celebrated before the challenge finishes.</summary>
    public const float CelebrationSeconds = 2f;

    public DisplaySetUIHelper? displaySetUIHelper;
    public SequenceMatchingTypes matchType = SequenceMatchingTypes.FirstItem;
    public LetterSequenceMode mode = LetterSequenceMode.Timer;
    public float blinkerInterval = 1f;
    public bool muted;
    public ContentEventTypes presetEvent = ContentEventTypes.OnContentReady;
    public bool autoStart = true;
    public bool autoPreset = true;
    public bool autoShowUI = true;
    public bool letterSoundEnabled = true;
    public float letterChangeInterval = 12f;
    public List<LetterInstance> letterNPCList = new();
    public bool autoAdvanceOnCorrect;
    /// <summary>
    /// The set ends at its repetition count: no next item, no further answer counted, and the end is celebrated
    /// before the challenge finishes. Off, the items go round for as long as the scene runs.
    /// </summary>
    public bool endWithSet;
    /// <summary>Help for a child who is stuck: after this many wrong touches, or this long without a correct one, the
    /// prompt is said again and the NPC carrying the answer is marked until touched. 0 switches that way off.</summary>
    public int hintAfterWrongAnswers = 2;
    public float hintAfterSeconds = 10f;

    protected int _currentItemIndex;
    protected int progress;
    protected TrainingItem? _currentTrainingItem;
    protected TrainingSet? trainingSet;
    private TrainingSetUnit? _currentDisplaySet;
    private Teleporter? _teleportTarget;
    private readonly LetterChangePause _pause = new();
    private readonly PromptHelp _help = new();

    public int Progress => progress;

    public TrainingItem? CurrentTrainingItem => _currentTrainingItem;

    public TrainingSetUnit? CurrentDisplaySet => _currentDisplaySet;

    public Teleporter? TeleportTarget => _teleportTarget;

    public bool IsRunning { get; private set; }

    /// <summary>The training set's items in their current (shuffled) order.</summary>
    public List<TrainingItem> ShuffledTrainingSet => trainingSet?.trainingSet ?? new List<TrainingItem>();

    protected override void OnActivated()
    {
        Dispatcher.AddListener(ContentEvent.MessageName, OnContentEvent);
        Dispatcher.AddListener(MatchItemEvent.MessageName, OnMatchItemEvent);
        Dispatcher.AddListener(TeleportDest.MessageName, OnTeleportDest);
    }

    protected override void OnDeactivated()
    {
        Dispatcher.RemoveListener(ContentEvent.MessageName, OnContentEvent);
        Dispatcher.RemoveListener(MatchItemEvent.MessageName, OnMatchItemEvent);
        Dispatcher.RemoveListener(TeleportDest.MessageName, OnTeleportDest);
    }

    public bool HasPromptToReplay => IsRunning && !SetComplete && _currentDisplaySet is not null;

    public void ReplayPrompt()
    {
        if (HasPromptToReplay) _help.SayAgain(_currentDisplaySet, muted, Transform.Position);
    }

    /// <summary>Counts the time a target has waited; once help is due, it is given.</summary>
    protected override void OnUpdate()
    {
        if (!IsRunning || SetComplete || _currentTrainingItem is null) return;
        if (_help.Tick(Borvi.Engine.Timing.Time.DeltaTime, Ease.HintAfterSeconds(hintAfterSeconds))) GiveHint();
    }

    /// <summary>Says the prompt again and marks every NPC that carries the answer.</summary>
    public void GiveHint()
    {
        _help.SayAgain(_currentDisplaySet, muted, Transform.Position);
        AnswerLog.Current?.HintShown(AnswerKind);
        foreach (var npc in letterNPCList)
            if (InPlay(npc) && npc.State == LetterInstanceStates.Friendly) npc.ShowHint();
    }

    public void Initialize()
    {
        trainingSet = TrainingSet.Instance;
        if (trainingSet is null)
        {
            GameEngine.Current.Log.Warning($"{nameof(LetterManager)} on '{Name}' finds no training set in the scene.");
            return;
        }
        UIHelper.Instance?.SetChallengeProgress(progress, trainingSet.repetitions);
        _currentItemIndex = 0;
        trainingSet.trainingSet ??= new List<TrainingItem>();
        trainingSet.trainingSet.Shuffle();
        if (GameData.Instance?.GetCurrentLevelName() is { } level && (LevelTracker.IsPracticeMode || GameData.Instance.IsPracticeLevel(level)))
            PutConfusedFirst(trainingSet.trainingSet);
        progress = 0;
    }

    public virtual void StartSequence()
    {
        StopSequence();
        UIHelper.Instance?.SwitchUiMode(UiMode.ExternalContent);
        IsRunning = StartRoutine(SequenceRoutineName).IsRunning;
    }

    public virtual void StopSequence()
    {
        StopRoutine(SequenceRoutineName);
        IsRunning = false;
        UIHelper.Instance?.SwitchUiMode(UiMode.Regular);
    }

    public void SetMode(LetterSequenceMode newMode) => mode = newMode;

    public void StopDelay() => _pause.StopTimer();

    protected IEnumerator SequenceLetterChange()
    {
        if (trainingSet is null) yield break;
        var ui = UIHelper.Instance;
        ui?.SetSequenceType(trainingSet.sequenceType);
        ui?.SetChallengeProgress(progress, trainingSet.repetitions);
        var box = ui?.GetItemBox();
        if (autoShowUI) box?.SlideIn();
        while (true)
        {
            if (!HasPlayableItem())
            {
                GameEngine.Current.Log.Warning($"{nameof(LetterManager)} on '{Name}': the training set has no item with a display and a match unit; the challenge stops.");
                IsRunning = false;
                yield break;
            }
            if (!IsPlayable(trainingSet.getItem(_currentItemIndex)))
            {
                // A malformed item is passed over rather than read past its lists.
                AdvanceIndex();
                continue;
            }
            box?.transitionEffect?.ApplyEffect();
            PickNewLetter();

            yield return _pause.UntilNextLetter(mode, Ease.TimerSeconds(letterChangeInterval) - blinkerInterval);

            if (!muted) PlatformKit.FireAudioEvent(LetterChangeSfxEvent, Transform.Position);
            yield return LetterChangePause.Blink(box, blinkerInterval);
            AdvanceIndex();
        }
    }

    private void AdvanceIndex()
    {
        _currentItemIndex++;
        if (_currentItemIndex >= (trainingSet?.getCount() ?? 0)) _currentItemIndex = 0;
    }

    private bool HasPlayableItem() => trainingSet?.trainingSet is { } items && items.Any(IsPlayable);

    /// <summary>Whether this manager can present the item without reading past one of its lists.</summary>
    protected virtual bool IsPlayable(TrainingItem item) => item.displaySet.Count > 0 && item.matchSet.Count > 0;

    /// <summary>The timer wait: ends after <paramref name="delay"/> seconds, or at the next frame once the flag is cleared.</summary>
    protected IEnumerator Wait(float delay) => _pause.Timer(delay);

    /// <summary>A practice level asks first what the child confused most and has not got right for longest.</summary>
    private static void PutConfusedFirst(List<TrainingItem> items)
    {
        if (AnswerLog.Current is not { } log) return;
        var ordered = PracticeOrder.Order(items, i => i.matchSet.Count > 0 ? AnswerLog.NameOf(i.matchSet[0]) : "", log.Answers, log.Summary, log.Clock());
        items.Clear();
        items.AddRange(ordered);
    }

    public void PickNewLetter()
    {
        if (trainingSet is null) return;
        _currentTrainingItem = trainingSet.getItem(_currentItemIndex);
        if (_currentTrainingItem.GetDisplaySet() is null) _currentTrainingItem.InitItem();
        _currentDisplaySet = _currentTrainingItem.GetDisplaySet()!.GetItem(0);
        UpdateNPCs();
        UpdateLetterUI();
        PlayLetterAudio();
        _help.Asked(_currentDisplaySet, spoken: !muted && letterSoundEnabled);
        AnswerLog.Current?.Asked(AnswerKind, GetCurrentMatchItem());
        Dispatcher.SendMessage(ContentEvent.MessageName, new ContentEvent(ContentEventTypes.OnItemChange, string.Empty), this);
    }

    public virtual void UpdateNPCs()
    {
        if (_currentTrainingItem is null || trainingSet?.trainingSet is not { } items) return;
        var units = new ShuffledList<TrainingSetUnit> { _currentTrainingItem.matchSet[0] };
        // Distinct answers of other items, in list order, until every NPC has one; a set with too few
        // distinct answers leaves the remaining NPCs with what they carried before.
        var choices = 1 + Ease.WrongChoices(letterNPCList.Count - 1);
        for (var i = 0; i < items.Count && units.Count < choices; i++)
        {
            if (items[i].matchSet.Count == 0) continue;
            var unit = items[i].matchSet[0];
            if (!units.Contains(unit)) units.Add(unit);
        }
        // An eased challenge deals the answer to the NPCs a wrong choice would have had.
        while (units.Count > 1 && units.Count < letterNPCList.Count && units.Count >= choices) units.Add(_currentTrainingItem.matchSet[0]);
        units.Shuffle();
        PutAnswerInPlay(units, _currentTrainingItem.matchSet[0]);
        for (var i = 0; i < letterNPCList.Count && i < units.Count; i++) letterNPCList[i]?.setTrainingSetUnit(units[i]);
    }

    /// <summary>
    /// Whether the NPC can be reached now: in the scene, not running off after a correct touch, not waiting to
    /// come back.
    /// </summary>
    public static bool InPlay(LetterInstance? npc) =>
        npc is not null && !npc.IsDestroyed && npc.GameObject.ActiveInHierarchy && npc.State != LetterInstanceStates.Disabled;

    /// <summary>
    /// After the shuffle, makes sure the NPC dealt the answer is one the child can reach now (preferring one near
    /// the player), by swapping places with another in the dealt list. Without it the answer could go to an NPC that
    /// has just run off, and nothing on screen would carry it for seconds. With every NPC out of play (a quick child
    /// sends them all off), one waiting to come back is brought back now to carry it.
    /// </summary>
    protected void PutAnswerInPlay<T>(IList<T> dealt, T answer) where T : class
    {
        var count = Math.Min(dealt.Count, letterNPCList.Count);
        var at = -1;
        for (var i = 0; i < count; i++) if (ReferenceEquals(dealt[i], answer)) at = i;
        if (at < 0 || InPlay(letterNPCList[at]) && NearPlayer(letterNPCList[at])) return;
        var inPlay = Enumerable.Range(0, count).Where(i => InPlay(letterNPCList[i])).ToList();
        if (inPlay.Count == 0)
        {
            var back = Enumerable.Range(0, count).FirstOrDefault(i => letterNPCList[i]?.GetComponent<ReviveNPC>()?.ReviveNow() == true, -1);
            if (back >= 0) inPlay.Add(back);
        }
        var near = inPlay.Where(i => NearPlayer(letterNPCList[i])).ToList();
        var choice = near.Count > 0 ? near : inPlay;
        if (choice.Count == 0 || choice.Contains(at)) return;
        var to = choice[Borvi.Engine.Core.GameRandom.Range(0, choice.Count)];
        (dealt[at], dealt[to]) = (dealt[to], dealt[at]);
    }

    /// <summary>Within reach of the player in about two seconds of walking.</summary>
    private static bool NearPlayer(LetterInstance npc) =>
        PlatformKit.FirstPlayer() is not { } player || MathF.Abs(player.Transform.Position.X - npc.Transform.Position.X) <= ReachDistance;

    public virtual void UpdateLetterUI()
    {
        if (_currentDisplaySet is { } unit && trainingSet is not null) UIHelper.Instance?.GetItemBox()?.ShowUnit(unit, trainingSet.isTextSet);
    }

    public void PlayLetterAudio()
    {
        if (!muted && letterSoundEnabled && _currentDisplaySet?.audio is { } clip) PlatformKit.PlayOnce(clip, Transform.Position);
    }

    public TrainingSetUnit? GetCurrentMatchItem()
    {
        if (_currentTrainingItem is null) return null;
        var index = GetMatchItemIndex();
        var match = _currentTrainingItem.matchSet;
        return index >= 0 && index < match.Count ? match[index] : null;
    }

    /// <summary>The kind of challenge its answers are kept under.</summary>
    protected virtual string AnswerKind => GetType().Name;

    /// <summary>How the asked unit and the touched one are named in the child's answers.</summary>
    protected virtual (string Asked, string Chosen) AnswerNames(Message message, MatchItemEvent match) =>
        (AnswerLog.NameOf(GetCurrentMatchItem()), AnswerLog.NameOf(match.TrainingSetUnit));

    /// <summary>How far this kind of challenge is eased for the child playing now.</summary>
    protected ChallengeEase Ease => AnswerLog.Current?.EaseOf(AnswerKind) ?? ChallengeEase.None;

    public int GetMatchItemIndex() => displaySetUIHelper is not null ? displaySetUIHelper.GetMatchSetIndex() : 0;

    public int GetCurrentItemIndex() => _currentItemIndex;

    public virtual void OnContentEvent(Message message)
    {
        if (message.Data is not ContentEvent content || content.EventType != presetEvent) return;
        if (autoPreset) Initialize();
        if (autoStart) StartSequence();
    }

    public virtual void OnMatchItemEvent(Message message)
    {
        if (message.Data is not MatchItemEvent match) return;
        if (match.EventType is not (MatchItemEventTypes.OnCorrectItem or MatchItemEventTypes.OnInCorrectItem)) return;
        // After the last answer of the set nothing more is counted.
        if (SetComplete) return;
        var correct = match.EventType == MatchItemEventTypes.OnCorrectItem;
        var (asked, chosen) = AnswerNames(message, match);
        AnswerLog.Current?.Answered(AnswerKind, asked, chosen, correct);
        if (_help.Answered(correct, Ease.HintAfterWrong(hintAfterWrongAnswers)) && IsRunning) GiveHint();
        if (correct)
        {
            progress++;
            var repetitions = trainingSet?.repetitions ?? TrainingSet.DefaultRepetitions;
            UIHelper.Instance?.SetChallengeProgress(progress, repetitions);
            if (endWithSet && progress >= repetitions && repetitions > 0)
            {
                CompleteSet();
                return;
            }
        }
        _pause.OnAnswer(correct, mode, autoAdvanceOnCorrect);
    }

    /// <summary>The set's last answer was given: no next item is asked and no further answer counts.</summary>
    public bool SetComplete { get; private set; }

    /// <summary>When the set was completed (engine time), or null.</summary>
    public float? CompletedAt { get; private set; }

    /// <summary>
    /// Ends the set: the item sequence stops (no next target), every NPC leaves play without its plate so no touch counts, and the
    /// end is celebrated with a tune and the challenge box bouncing twice over the full dots.
    /// </summary>
    protected virtual void CompleteSet()
    {
        SetComplete = true;
        CompletedAt = Borvi.Engine.Timing.Time.Now;
        StopRoutine(SequenceRoutineName);
        IsRunning = false;
        foreach (var npc in letterNPCList)
        {
            if (npc is null || npc.IsDestroyed) continue;
            if (npc.State != LetterInstanceStates.Disabled)
            {
                npc.EnableDamage(false);
                npc.setState(LetterInstanceStates.Disabled);
            }
            // Nothing counts any more: no letter or word invites a touch, and none walks or comes back with one
            // until the scene opens afresh.
            npc.Interactions?.StopMovement();
            npc.Interactions?.Terminate();
            npc.letterBase?.GameObject.SetActive(false);
        }
        if (!muted) PlatformKit.FireAudioEvent(SetCompleteSfxEvent, Transform.Position);
        if (UIHelper.Instance?.GetItemBox() is { } box) SetCelebration.Bounce(box.Transform, CelebrationSeconds);
    }

    public void OnTeleportDest(Message message)
    {
        if (message.Data is TeleportDest dest) _teleportTarget = dest.Target;
    }

    /// <summary>Fades out, puts the player back on the level-side teleporter and hands the camera back to the level.</summary>
    public virtual void FinishChallenge()
    {
        // The end of the set is celebrated in full before the view goes dark.
        var celebrating = CompletedAt is { } at ? Math.Max(0f, at + CelebrationSeconds - Borvi.Engine.Timing.Time.Now) : 0f;
        var target = _teleportTarget;
        if (target is null)
            GameEngine.Current.Log.Warning($"{nameof(LetterManager)} on '{Name}': no return point was announced; the player stays in the challenge.");
        var sequence = Tween.Sequence();
        if (celebrating > 0f) sequence.AppendInterval(celebrating);
        sequence.AppendCallback(() =>
        {
            if (target?.GetComponent<BoxCollider2D>() is { } trigger) trigger.Enabled = false;
            PlatformKit.FadeIn(FinishFadeSeconds);
        });
        sequence.AppendInterval(FinishMoveDelaySeconds);
        sequence.AppendCallback(() =>
        {
            var player = PlatformKit.FirstPlayer();
            if (player is null || target is null || target.IsDestroyed) return;
            player.Transform.Position = target.Transform.Position;
            Dispatcher.SendMessage(ContentTransitionEvents.RestoreCameraController, null, this);
        });
        sequence.AppendCallback(() =>
        {
            if (!StandaloneContent.ReopensWhenDone()) PlatformKit.FadeOut(FinishFadeSeconds);
        });
    }
}
