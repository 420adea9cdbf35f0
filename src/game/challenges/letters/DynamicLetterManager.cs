using System.Collections;
using System.Globalization;
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Messaging;
using Borvi.Engine.Physics;
using Borvi.Engine.Timing;
using Misc;
using static BorviGame.LetterInstance;

namespace BorviGame;

public enum LetterManagerScanModes
{
    Local = 0,
    Global = 1,
}

/// <summary>
/// The letter challenge of levels whose NPCs are spread along the level: every NPC gets a unit once and asks
/// for a fresh one when it comes back; each new target is chosen by looking at the NPCs just ahead of the player.
/// </summary>
public class DynamicLetterManager : SceneSingleton<DynamicLetterManager>, IReplayablePrompt
{
    public const string LetterChangeSfxEvent = "LetterChangeEvent";
    public const string SequenceRoutineName = "SequenceLetterChange";
    public const string SuspiciousIndexWarning = "Suspicious index selection";
    public const string SuspiciousLocalIndexWarning = "Suspicious index selecting";
    public const float LookAheadWidth = 3f;
    public const float LookAheadHeight = 100f;
    public const float TargetLookAheadDrop = 10f;
    public const float RequestLookAheadY = -15f;
    public const float NegativeStreakBoost = 1.5f;
    public const int PickRandomItemMaxDraws = 201;

    public DisplaySetUIHelper? displaySetUIHelper;
    public SequenceMatchingTypes matchType = SequenceMatchingTypes.FirstItem;
    public LetterSequenceMode mode = LetterSequenceMode.Timer;
    public string allowedLetters = string.Empty;
    public float positiveRatio = 0.2f;
    public float blinkerInterval = 1f;
    public bool muted;
    public string anchorTag = PlatformKit.PlayerTag;
    public float anchorDistance = 5f;
    public ContentEventTypes presetEvent = ContentEventTypes.OnContentReady;
    public bool autoStart = true;
    public bool autoPreset = true;
    public bool autoShowUI = true;
    public bool letterSoundEnabled = true;
    public bool forcePositive;
    public float letterChangeInterval = 12f;
    public LocaliziedContentSelected? trainingSetSource;
    public bool autoAdvanceOnCorrect;
    public LetterManagerScanModes npcScanMode = LetterManagerScanModes.Global;
    /// <summary>Show the challenge's instruction (the interface's challenge mode) while the sequence runs.</summary>
    public bool showInstruction;
    /// <summary>
    /// Count correct answers on the progress dots and end at the set's repetition count: no next target, the end
    /// celebrated, then the level ends. Off, targets follow one another for as long as the level runs.
    /// </summary>
    public bool endWithSet;
    /// <summary>With <see cref="forcePositive"/> and no NPC just ahead, give the target to the nearest NPC in play
    /// (off: the first item, with a warning), so the target is always one the child can reach.</summary>
    public bool targetNearestWhenNoneAhead;
    /// <summary>Help for a child who is stuck, as in <see cref="LetterManager"/>: after this many wrong touches, or this
    /// long without a correct one, the prompt is said again and the NPC carrying the target is marked until touched.</summary>
    public int hintAfterWrongAnswers = 2;
    public float hintAfterSeconds = 10f;

    protected TrainingItem? _currentTrainingItem;
    protected ShuffledList<int> _allowedLetters = new();
    protected Transform? _anchor;
    protected DynamicLetterInstance[] letterNPCList = Array.Empty<DynamicLetterInstance>();
    protected TrainingSet? trainingSet;
    private bool _prevWasNegative;
    private int _currentLetterIndex;
    private TrainingSetUnit? _currentDisplaySet;
    private Vector2 _boxOrigin;
    private Vector2 _boxSize;
    private readonly LetterChangePause _pause = new();
    private readonly PromptHelp _help = new();

    public IList<int> AllowedLetters => _allowedLetters;

    public IReadOnlyList<DynamicLetterInstance> LetterNPCs => letterNPCList;

    public TrainingSet? ActiveTrainingSet => trainingSet;

    public bool IsRunning { get; private set; }

    public bool SoundEnabled
    {
        get => !muted;
        set => muted = !value;
    }

    public void Mute() => muted = true;

    public void UnMute() => muted = false;

    public bool ForcePositive
    {
        get => forcePositive;
        set => forcePositive = value;
    }

    public void SetForcePositive(bool state) => forcePositive = state;

    public void SetMode(LetterSequenceMode newMode) => mode = newMode;

    public void StopDelay() => _pause.StopTimer();

    public int GetCurrentLetterIndex() => _currentLetterIndex;

    public TrainingItem? GetCurrentTrainingItem() => _currentTrainingItem;

    private TrainingSetUnit? AskedUnit => _currentTrainingItem is { matchSet.Count: > 0 } item ? item.matchSet[0] : null;

    /// <summary>The kind of challenge its answers are kept under.</summary>
    protected virtual string AnswerKind => GetType().Name;

    /// <summary>How far this kind of challenge is eased for the child playing now.</summary>
    protected ChallengeEase Ease => AnswerLog.Current?.EaseOf(AnswerKind) ?? ChallengeEase.None;

    // Spelled so on purpose: the game's other parts know the operation by this published name.
    public TrainingSetUnit? GetCurrentDispleySet() => _currentDisplaySet;

    protected override void OnActivated()
    {
        Dispatcher.AddListener(ContentEvent.MessageName, OnContentEvent);
        Dispatcher.AddListener(MatchItemEvent.MessageName, OnMatchItemEvent);
    }

    protected override void OnDeactivated()
    {
        Dispatcher.RemoveListener(ContentEvent.MessageName, OnContentEvent);
        Dispatcher.RemoveListener(MatchItemEvent.MessageName, OnMatchItemEvent);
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
        if (_help.Tick(Time.DeltaTime, Ease.HintAfterSeconds(hintAfterSeconds))) GiveHint();
    }

    /// <summary>Says the prompt again and marks every NPC in play that carries the target.</summary>
    public void GiveHint()
    {
        _help.SayAgain(_currentDisplaySet, muted, Transform.Position);
        AnswerLog.Current?.HintShown(AnswerKind);
        foreach (var npc in letterNPCList)
            if (LetterManager.InPlay(npc) && npc.State == LetterInstanceStates.Friendly) npc.ShowHint();
    }

    public virtual void OnContentEvent(Message message)
    {
        if (message.Data is not ContentEvent content || content.EventType != presetEvent) return;
        if (autoPreset)
        {
            Initialize();
            PresetLetters();
        }
        if (autoStart) StartSequence();
    }

    public virtual void OnMatchItemEvent(Message message)
    {
        if (message.Data is not MatchItemEvent match || SetComplete) return;
        if (match.EventType is not (MatchItemEventTypes.OnCorrectItem or MatchItemEventTypes.OnInCorrectItem)) return;
        var correct = match.EventType == MatchItemEventTypes.OnCorrectItem;
        AnswerLog.Current?.Answered(AnswerKind, AskedUnit, match.TrainingSetUnit, correct);
        if (_help.Answered(correct, Ease.HintAfterWrong(hintAfterWrongAnswers)) && IsRunning) GiveHint();
        if (correct && endWithSet)
        {
            Progress++;
            var repetitions = trainingSet?.repetitions ?? TrainingSet.DefaultRepetitions;
            UIHelper.Instance?.SetChallengeProgress(Progress, repetitions);
            if (Progress >= repetitions && repetitions > 0)
            {
                CompleteSet();
                return;
            }
        }
        _pause.OnAnswer(correct, mode, autoAdvanceOnCorrect);
    }

    /// <summary>Correct answers counted (with <see cref="endWithSet"/>).</summary>
    public int Progress { get; private set; }

    /// <summary>The set's last answer was given: nothing more is asked or counted.</summary>
    public bool SetComplete { get; private set; }

    private void CompleteSet()
    {
        SetComplete = true;
        StopSequence();
        foreach (var npc in letterNPCList)
        {
            if (npc.IsDestroyed || npc.State == LetterInstanceStates.Disabled) continue;
            npc.EnableDamage(false);
            npc.setState(LetterInstanceStates.Disabled);
            npc.hideLetter();
        }
        if (!muted) PlatformKit.FireAudioEvent(LetterManager.SetCompleteSfxEvent, Transform.Position);
        if (UIHelper.Instance?.GetItemBox() is { } box) SetCelebration.Bounce(box.Transform, LetterManager.CelebrationSeconds);
        Invoke(nameof(EndLevel), LetterManager.CelebrationSeconds);
    }

    /// <summary>After the celebration the level is over: the view is covered and the kit's level end follows.</summary>
    public void EndLevel()
    {
        PlatformKit.FadeIn(LetterManager.FinishFadeSeconds);
        if (Borvi.Kit.Managers.LevelManager.Instance is { } level) level.GotoLevel(string.Empty);
        else Borvi.Kit.Managers.LevelManager.EndLevel(string.Empty);
    }

    public void Initialize()
    {
        if (trainingSetSource?.GetContent()?.GetComponentInChildren<TrainingSet>(includeInactive: true) is { } chosen) trainingSet = chosen;
        trainingSet ??= TrainingSet.Instance;
        _boxOrigin = Vector2.Zero;
        _boxSize = Vector2.Zero;
        _anchor = GameObject.FindWithTag(anchorTag)?.Transform;
        _allowedLetters = new ShuffledList<int>(ParseAllowedLetters(allowedLetters, trainingSet?.getCount() ?? 0, Name));
    }

    /// <summary>The usable item indices: all of them for an empty text, else the listed ones in the written order.</summary>
    public static List<int> ParseAllowedLetters(string? text, int itemCount, string owner = "")
    {
        if (string.IsNullOrEmpty(text)) return Enumerable.Range(0, itemCount).ToList();
        var result = new List<int>();
        foreach (var part in text.Split(','))
        {
            if (!int.TryParse(part.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
                throw new FormatException($"{nameof(DynamicLetterManager)} '{owner}': allowedLetters part \"{part}\" is not a whole number.");
            result.Add(index);
        }
        return result;
    }

    /// <summary>Which unit of an item's match set (of <paramref name="count"/> units) an NPC is given.</summary>
    public static int UnitIndexFor(SequenceMatchingTypes type, int count) => type switch
    {
        SequenceMatchingTypes.AnyItem => GameRandom.Range(0, count),
        SequenceMatchingTypes.MiddleItem => count < 4 ? 1 : GameRandom.Range(1, count - 1),
        SequenceMatchingTypes.LastItem => count - 1,
        _ => 0,
    };

    private TrainingSetUnit? UnitOf(int itemIndex)
    {
        if (trainingSet is null) return null;
        var match = trainingSet.getItem(itemIndex).matchSet;
        var unit = UnitIndexFor(matchType, match.Count);
        return unit >= 0 && unit < match.Count ? match[unit] : null;
    }

    public virtual void PresetLetters()
    {
        if (_allowedLetters.Count == 0) return;
        letterNPCList = GameObject.FindComponents<DynamicLetterInstance>(includeInactive: true).ToArray();
        for (var n = 0; n < letterNPCList.Length; n++)
        {
            var index = _allowedLetters[n % _allowedLetters.Count];
            if (UnitOf(index) is { } unit) letterNPCList[n].setTrainingSetUnit(unit);
            letterNPCList[n].setLetter(index);
        }
    }

    /// <summary>Gives a returning NPC an item that neither it nor any NPC just ahead of the player carries.</summary>
    public virtual TrainingSetUnit? RequestLocalSet(Transform callerToIgnore)
    {
        var anchorX = _anchor?.Position.X ?? 0f;
        var ignore = new List<int>();
        var caller = callerToIgnore.GameObject.GetComponentInChildren<DynamicLetterInstance>(includeInactive: true);
        if (caller is not null) ignore.Add(caller.getCurrentLetterIndex());
        foreach (var npc in LookAhead(new Vector2(anchorX, RequestLookAheadY)))
            if (npc != caller && npc.Transform != callerToIgnore) ignore.Add(npc.getCurrentLetterIndex());

        if (!_allowedLetters.RandomItem(ignore, out var index))
        {
            GameEngine.Current.Log.Warning(SuspiciousIndexWarning);
            index = 0;
        }
        if (caller is not null)
        {
            if (UnitOf(index) is { } unit) caller.setTrainingSetUnit(unit);
            caller.setLetter(index);
        }
        return null;
    }

    /// <summary>The dynamic NPCs hit by the look-ahead box, nearest first (one entry per hit collider).</summary>
    protected virtual List<DynamicLetterInstance> LookAhead(Vector2 center)
    {
        _boxOrigin = center;
        _boxSize = new Vector2(LookAheadWidth, LookAheadHeight);
        var found = new List<DynamicLetterInstance>();
        foreach (var hit in Physics2D.BoxCastAll(center, _boxSize, Vector2.UnitX, anchorDistance, LayerMask.Everything, hitTriggers: true))
            if (hit.GameObject.GetComponentInChildren<DynamicLetterInstance>() is { } npc) found.Add(npc);
        return found;
    }

    public void PickNewLetter()
    {
        if (trainingSet is null) return;
        var anchorPos = _anchor?.Position ?? Vector3.Zero;
        var inRange = new ShuffledList<int>();
        foreach (var npc in LookAhead(new Vector2(anchorPos.X, anchorPos.Y - TargetLookAheadDrop)))
            if (npc.State != LetterInstanceStates.Disabled) inRange.Add(npc.getCurrentLetterIndex());
        var exclude = new List<int>();

        if (forcePositive)
        {
            // With no NPC just ahead, the nearest one in play carries the target, so the child can always reach it.
            if (!inRange.RandomItem(exclude, out var forced) && !(targetNearestWhenNoneAhead && NearestInPlay(anchorPos.X, out forced)))
            {
                GameEngine.Current.Log.Warning(SuspiciousIndexWarning);
                forced = 0;
            }
            MakeTarget(forced);
            Dispatcher.SendMessage(ContentEvent.MessageName, new ContentEvent(ContentEventTypes.OnItemChange, string.Empty), this);
            Announce();
            return;
        }

        exclude.Add(_currentLetterIndex);
        if (npcScanMode == LetterManagerScanModes.Global) GlobalPick(inRange, exclude);
        else
        {
            if (inRange.Count == 0) return;
            LocalPick(inRange, exclude);
        }
        Announce();
        Dispatcher.SendMessage(ContentEvent.MessageName, new ContentEvent(ContentEventTypes.OnItemChange, string.Empty), this);
    }

    /// <summary>Shows and says the new target; the wait for help starts again.</summary>
    private void Announce()
    {
        UpdateLetterUI();
        PlayLetterAudio();
        _help.Asked(_currentDisplaySet, spoken: !muted && letterSoundEnabled);
        AnswerLog.Current?.Asked(AnswerKind, AskedUnit);
    }

    private bool NearestInPlay(float x, out int index)
    {
        index = 0;
        var best = float.MaxValue;
        foreach (var npc in letterNPCList)
        {
            if (npc.IsDestroyed || !npc.GameObject.ActiveInHierarchy || npc.State == LetterInstanceStates.Disabled) continue;
            var d = MathF.Abs(npc.Transform.Position.X - x);
            if (d >= best) continue;
            best = d;
            index = npc.getCurrentLetterIndex();
        }
        return best < float.MaxValue;
    }

    private void GlobalPick(ShuffledList<int> inRange, List<int> exclude)
    {
        var p = _prevWasNegative ? positiveRatio * NegativeStreakBoost : positiveRatio;
        var v = GameRandom.Value;
        int index;
        if (v < 1f - p || inRange.Count == 0)
        {
            _prevWasNegative = true;
            exclude.AddRange(inRange);
            if (!_allowedLetters.RandomItem(exclude, out index))
            {
                GameEngine.Current.Log.Warning(SuspiciousIndexWarning);
                index = 0;
            }
        }
        else
        {
            _prevWasNegative = false;
            if (!inRange.RandomItem(exclude, out index) && !_allowedLetters.RandomItem(exclude, out index))
            {
                GameEngine.Current.Log.Warning(SuspiciousIndexWarning);
                index = 0;
            }
        }
        MakeTarget(index);
    }

    private void LocalPick(ShuffledList<int> inRange, List<int> exclude)
    {
        int index;
        if (inRange.Count == 1) index = inRange[0];
        else if (!inRange.RandomItem(exclude, out index))
        {
            GameEngine.Current.Log.Diagnostic(SuspiciousLocalIndexWarning);
            index = 0;
        }
        MakeTarget(index);
    }

    private void MakeTarget(int index)
    {
        _currentLetterIndex = index;
        _currentTrainingItem = trainingSet!.getItem(index);
        if (_currentTrainingItem.GetDisplaySet() is null) _currentTrainingItem.InitItem();
        var display = _currentTrainingItem.GetDisplaySet()!;
        _currentDisplaySet = display.Count > 0 ? display.GetRandomItem() : null;
    }

    public TrainingSetUnit? GetCurrentMatchItem()
    {
        if (_currentTrainingItem is null) return null;
        var index = GetMatchItemIndex();
        var match = _currentTrainingItem.matchSet;
        return index >= 0 && index < match.Count ? match[index] : null;
    }

    public int GetMatchItemIndex() => displaySetUIHelper?.currentSequenceIndex ?? 0;

    public virtual void StartSequence()
    {
        StopSequence();
        if (showInstruction) UIHelper.Instance?.SwitchUiMode(UiMode.ExternalContent);
        IsRunning = StartRoutine(SequenceRoutineName).IsRunning;
    }

    public virtual void StopSequence()
    {
        StopRoutine(SequenceRoutineName);
        IsRunning = false;
        if (showInstruction) UIHelper.Instance?.SwitchUiMode(UiMode.Regular);
    }

    protected IEnumerator SequenceLetterChange()
    {
        if (trainingSet is null || trainingSet.getCount() == 0 || _allowedLetters.Count == 0)
        {
            GameEngine.Current.Log.Warning($"{nameof(DynamicLetterManager)} on '{Name}' has no items to play; the challenge stays idle.");
            IsRunning = false;
            yield break;
        }
        var ui = UIHelper.Instance;
        ui?.SetSequenceType(trainingSet.sequenceType);
        if (endWithSet) ui?.SetChallengeProgress(Progress, trainingSet.repetitions);
        var box = ui?.GetItemBox();
        if (autoShowUI) box?.SlideIn();
        while (true)
        {
            box?.transitionEffect?.ApplyEffect();
            PickNewLetter();
            yield return _pause.UntilNextLetter(mode, Ease.TimerSeconds(letterChangeInterval) - blinkerInterval);
            if (!muted) PlatformKit.FireAudioEvent(LetterChangeSfxEvent, Transform.Position);
            yield return LetterChangePause.Blink(box, blinkerInterval);
        }
    }

    protected IEnumerator Wait(float delay) => _pause.Timer(delay);

    public virtual void UpdateLetterUI()
    {
        if (_currentDisplaySet is { } unit && trainingSet is not null) UIHelper.Instance?.GetItemBox()?.ShowUnit(unit, trainingSet.isTextSet);
    }

    public void PlayLetterAudio()
    {
        if (!muted && letterSoundEnabled && _currentDisplaySet?.audio is { } clip) PlatformKit.PlayOnce(clip, Transform.Position);
    }

    /// <summary>An entry of <paramref name="itemList"/> not in <paramref name="excludeList"/>, or −1.</summary>
    public int PickRandomItem(List<int> itemList, List<int> excludeList)
    {
        if (itemList.Count == 1 && excludeList.Count == 1 && itemList[0] == excludeList[0]) return -1;
        if (itemList.Count == 0) return -1;
        for (var draw = 1; ; draw++)
        {
            var entry = itemList[GameRandom.Range(0, itemList.Count)];
            if (draw >= PickRandomItemMaxDraws)
            {
                GameEngine.Current.Log.Diagnostic("wait for what???");
                return excludeList.Contains(entry) ? -1 : entry;
            }
            if (!excludeList.Contains(entry)) return entry;
        }
    }

    /// <summary>Shuffles the list in place with the engine's shuffle.</summary>
    public void ShuffleList<T>(IList<T> list) => GameRandom.Shuffle(list);

    public Vector2 BoxOrigin => _boxOrigin;

    public Vector2 BoxSize => _boxSize;
}
