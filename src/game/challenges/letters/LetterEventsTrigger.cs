/*
 * Listens for match messages while the component is active, counts the correct ones and triggers a
 * named custom event on a target object when there are enough. Counting starts switched off, so
 * matches that arrive before SetEnabled is called are not counted.
 */
using Borvi.Engine.Core;
using Borvi.Engine.Logic;
using Borvi.Engine.Messaging;

namespace BorviGame;

public interface IEnableDisable
{
    void SetEnabled();
    void SetDisabled();
    bool IsEnabled();
}

/// <summary>Counts correct answers and fires a scene-logic event once the set's repetition count is reached.</summary>
public class LetterEventsTrigger : Component, IEnableDisable
{
    public const string DefaultEventName = "OnLetterCounter";

    public GameObject? eventTarget;
    public string? onLetterCounterEvent = DefaultEventName;

    private bool _isEnabled;
    /// <summary>
    /// Kept through SetDisabled and deactivation, so counting resumes where it stopped.
    /// </summary>
    private int _trigCounter;

    public int Count => _trigCounter;

    protected override void OnActivated() => Dispatcher.AddListener(MatchItemEvent.MessageName, OnMatchItemEvent);

    protected override void OnDeactivated() => Dispatcher.RemoveListener(MatchItemEvent.MessageName, OnMatchItemEvent);

    protected override void OnStart() => eventTarget ??= GameObject;

    public void SetEnabled() => _isEnabled = true;

    public void SetDisabled() => _isEnabled = false;

    public bool IsEnabled() => _isEnabled;

    public void OnMatchItemEvent(Message message)
    {
        if (!_isEnabled || message.Data is not MatchItemEvent { EventType: MatchItemEventTypes.OnCorrectItem }) return;
        _trigCounter++;
        // With 3 repetitions, matches 1 and 2 return here; the third and each later one reach the
        // trigger.
        if (_trigCounter < (TrainingSet.Instance?.repetitions ?? TrainingSet.DefaultRepetitions)) return;
        // A null or empty name silences the event, but matches still count.
        if (!string.IsNullOrEmpty(onLetterCounterEvent)) CustomEvent.Trigger(eventTarget ?? GameObject, onLetterCounterEvent);
    }
}
