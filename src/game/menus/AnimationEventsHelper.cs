using System.Collections;
using Borvi.Engine.Animation;
using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>
/// Remembers the named events that animations report, so a routine can wait for one. The animator on the same
/// object reports every clip event it fires; <see cref="TriggerEvent"/> reports one by hand.
/// </summary>
public class AnimationEventsHelper : Component, IAnimationEventListener
{
    private readonly Dictionary<string, bool> animationEvents = new(StringComparer.Ordinal);
    private Animator? _animator;

    protected override void OnActivated()
    {
        _animator = GetComponent<Animator>();
        if (_animator is not null) _animator.EventFired += OnAnimationEvent;
    }

    protected override void OnDeactivated()
    {
        if (_animator is not null) _animator.EventFired -= OnAnimationEvent;
    }

    protected override void OnStart() => animationEvents.Clear();

    private void OnAnimationEvent(Animator animator, AnimationEvent e) => TriggerEvent(e.String ?? e.Function);

    public void TriggerEvent(string eventName) => animationEvents[eventName] = true;

    public IReadOnlyDictionary<string, bool> GetEvents() => animationEvents;

    /// <summary>Ends, one frame later at the earliest, in the first frame the name has been reported since the last wait for it.</summary>
    public IEnumerator WaitForEvent(string eventName)
    {
        do yield return null;
        while (!animationEvents.GetValueOrDefault(eventName));
        animationEvents.Remove(eventName);
    }
}
