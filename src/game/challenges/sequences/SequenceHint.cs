/*
 * Watches the running sequence each frame and starts help once wrong picks or waiting time reach a
 * limit. Wrong picks are counted from the engine's named events, while time is summed in OnUpdate.
 * Both counts belong to one target key, and a change of key clears them and ends the help. The
 * list of bouncing items doubles as the helping state and holds what is needed to restore each
 * item.
 */
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Tweens;

namespace BorviGame;

/// <summary>
/// Help for a child who is stuck: after two wrong picks, or some seconds without finding the asked unit, the
/// prompt is played again and the items that carry the answer bounce gently until it is found.
/// </summary>
public class SequenceHint : Component
{
    public SequenceManager? sequenceManager;
    public int wrongPicksBeforeHelp = 2;
    public float secondsBeforeHelp = 10f;
    /// <summary>One bounce (up and back) takes twice this long.</summary>
    public float bounceSeconds = 0.5f;
    public float bounceScale = 1.18f;

    private string? _targetKey;
    private float _waited;
    private int _wrong;
    private readonly List<(Transform item, Vector3 scale, Tween tween)> _bouncing = new();

    public bool IsHelping => _bouncing.Count > 0;

    private SequenceManager? Manager => sequenceManager ?? SequenceManager.Instance;

    protected override void OnActivated() => GameEngine.Current.NamedEventRaised += OnNamedEvent;

    protected override void OnDeactivated()
    {
        // The engine may already be gone at shutdown, so it is looked up without assuming that it
        // exists.
        if (GameEngine.CurrentOrNull is { } engine) engine.NamedEventRaised -= OnNamedEvent;
        StopHelp();
    }

    private void OnNamedEvent(string name)
    {
        if (Manager is { } manager && name == manager.onInCorrectItemEvent) _wrong++;
    }

    protected override void OnUpdate()
    {
        var manager = Manager;
        var target = manager is { IsSequenceRunning: true } ? manager.CurrentTarget : null;
        // Counter, index and unit ID together tell targets apart: the same unit asked again in the
        // next sequence changes "0/1/x" to "1/1/x" and starts a fresh count. The key is null while
        // nothing is asked.
        var key = target is null ? null : $"{manager!.SequenceExecutionCounter}/{manager.GetCurrentSequenceIndex()}/{target.GetID()}";
        if (key != _targetKey)
        {
            _targetKey = key;
            _waited = 0f;
            _wrong = 0;
            StopHelp();
        }
        // While items bounce, the timer stands still and help is not started again.
        if (target is null || IsHelping) return;
        _waited += Borvi.Engine.Timing.Time.DeltaTime;
        var ease = manager!.Ease;
        // Either limit is enough, and both pass through the manager's ease for the current child
        // first.
        if (_wrong >= ease.HintAfterWrong(wrongPicksBeforeHelp) || _waited >= ease.HintAfterSeconds(secondsBeforeHelp)) StartHelp(manager, target);
    }

    private void StartHelp(SequenceManager manager, TrainingSetUnit target)
    {
        manager.ReplayPrompt();
        AnswerLog.Current?.HintShown(manager.AnswerKind);
        foreach (var candidate in manager.matchSet)
        {
            // Compares IDs, so each visible item carrying the answer bounces, even when several
            // do.
            if (candidate is null || candidate.IsHidden || candidate.GetSet().GetID() != target.GetID()) continue;
            var t = candidate.itemTransform ?? candidate.Transform;
            // Read before the tween starts, since StopHelp needs the resting scale. A scale of 1
            // swings between 1 and 1.18 by default.
            var scale = t.LocalScale;
            var tween = t.ScaleTo(scale * bounceScale, bounceSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            _bouncing.Add((t, scale, tween));
        }
    }

    /// <summary>
    /// Ends each endless tween and puts its item back to the stored scale, because a tween stopped
    /// midway would leave the item enlarged. Destroyed items are skipped for the scale. Does
    /// nothing when no item bounces.
    /// </summary>
    private void StopHelp()
    {
        foreach (var (item, scale, tween) in _bouncing)
        {
            tween.Kill();
            if (!item.GameObject.IsDestroyed) item.LocalScale = scale;
        }
        _bouncing.Clear();
    }
}
