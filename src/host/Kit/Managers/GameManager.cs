/*
 * Points, pause and time-scale requests arrive as events on the bus, which the manager listens to
 * from activation to deactivation. Points changes end in SetPoints, which has the display redraw
 * its total. Pausing and timed scales both write the engine's one TimeScale: Pause saves the
 * current value and UnPause puts it back, while OnUpdate ends a timed scale by returning to
 * normalTimeScale.
 */
using Borvi.Engine.Core;
using Borvi.Kit.Events;

namespace Borvi.Kit.Managers;

public enum TimeScaleMethods
{
    /// <summary>Sets the time scale, for a duration or until changed again.</summary>
    For,
    /// <summary>Back to the normal time scale.</summary>
    Reset,
}

/// <summary>Asks the game manager to change the time scale.</summary>
public readonly record struct TimeScaleEvent(TimeScaleMethods Method, float TimeScale, float Duration, bool Infinite)
{
    public static void Trigger(TimeScaleMethods method, float timeScale, float duration, bool infinite) =>
        EventBus.Trigger(new TimeScaleEvent(method, timeScale, duration, infinite));
}

/// <summary>
/// Game-wide state kept across scene loads: the running points total, pause and the time scale.
/// The pause event toggles pause; the un-pause event always resumes.
/// </summary>
public class GameManager : PersistentSingleton<GameManager>
{
    public float normalTimeScale = 1f;

    private float _timeScaleBeforePause = 1f;
    /// <summary>
    /// Unscaled time at which OnUpdate restores the normal scale; float.MaxValue means no deadline
    /// is set.
    /// </summary>
    private float _timeScaleUntil = float.MaxValue;

    public int Points { get; private set; }
    public bool Paused { get; set; }

    protected override void OnActivated()
    {
        // A duplicate must not subscribe, or one points event would be added by two managers.
        if (IsDuplicate) return;
        EventBus.AddListener<PointsEvent>(OnPoints);
        EventBus.AddListener<KitEvent>(OnKitEvent);
        EventBus.AddListener<TimeScaleEvent>(OnTimeScale);
    }

    protected override void OnDeactivated()
    {
        EventBus.RemoveListener<PointsEvent>(OnPoints);
        EventBus.RemoveListener<KitEvent>(OnKitEvent);
        EventBus.RemoveListener<TimeScaleEvent>(OnTimeScale);
    }

    public void AddPoints(int points) => SetPoints(Points + points);

    public void SetPoints(int points)
    {
        // Stored before the refresh because RefreshPoints reads the total back from this property.
        Points = points;
        GUIManager.Instance?.RefreshPoints();
    }

    private void OnPoints(PointsEvent e)
    {
        if (e.Method == PointsMethod.Add) AddPoints(e.Points);
        else SetPoints(e.Points);
    }

    private void OnKitEvent(KitEvent e)
    {
        if (e.EventType == KitEventType.Pause)
        {
            if (Paused) UnPause();
            else Pause();
        }
        else if (e.EventType == KitEventType.UnPause) UnPause();
    }

    public virtual void Pause()
    {
        // A second pass would save 0 as the earlier scale, and UnPause would then leave the game
        // frozen.
        if (Paused) return;
        _timeScaleBeforePause = GameEngine.Current.Time.TimeScale;
        GameEngine.Current.Time.TimeScale = 0f;
        Paused = true;
        GUIManager.Instance?.SetPause(true);
    }

    public virtual void UnPause()
    {
        if (!Paused) return;
        GameEngine.Current.Time.TimeScale = _timeScaleBeforePause;
        Paused = false;
        GUIManager.Instance?.SetPause(false);
    }

    private void OnTimeScale(TimeScaleEvent e)
    {
        var time = GameEngine.Current.Time;
        if (e.Method == TimeScaleMethods.Reset)
        {
            time.TimeScale = normalTimeScale;
            _timeScaleUntil = float.MaxValue;
            return;
        }
        time.TimeScale = Math.Max(0f, e.TimeScale);
        // Unscaled time keeps the deadline reachable even at scale 0: a duration of 2 requested at
        // 10 ends at 12. A duration of zero or less lasts until changed, like Infinite.
        _timeScaleUntil = e.Infinite || e.Duration <= 0 ? float.MaxValue : time.UnscaledTime + e.Duration;
    }

    protected override void OnUpdate()
    {
        var time = GameEngine.Current.Time;
        // Restoring during a pause would set the game moving again, so a deadline that passes
        // meanwhile takes effect on the first update after resuming.
        if (!Paused && time.UnscaledTime >= _timeScaleUntil)
        {
            _timeScaleUntil = float.MaxValue;
            time.TimeScale = normalTimeScale;
        }
    }
}
