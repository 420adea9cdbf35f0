using Borvi.Engine.Core;
using Borvi.Engine.Input;
using Borvi.Engine.Timing;

namespace BorviGame;

/// <summary>
/// Attract mode across a pack: after each level's success pop-up the demo player goes on, as a child pressing the
/// next-level arrow would, to the level the finished one names as next. After a level that names none the pack is
/// done, and <see cref="PackCompletedEvent"/> is reported (a headless run can stop at it with --until). Started in a
/// level the saved progress has completed already, it goes on from the first unlocked level not yet completed. On the
/// menu screens (splash, who is playing, avatar, age, level selection) it presses the focused button now and then,
/// as a child pressing Enter would, so a run from the splash screen comes to the first playable level.
/// </summary>
public class PackAutoplay : Component, IInputSource
{
    /// <summary>How long each menu screen is seen before the demo player presses its focused button.</summary>
    public const float MenuPressSeconds = 1.5f;

    public const string PackCompletedEvent = "PackCompleted";
    /// <summary>What the level interface's success pop-up reports when it shows.</summary>
    public const string SuccessPopUpEvent = "SuccessPopUp";
    /// <summary>How long the success pop-up stays before the demo player goes on, so its stars and creature are seen.</summary>
    public const float NextLevelDelaySeconds = 2.5f;

    private GameEngine? _engine;
    private float _nextIn = -1f;
    private string? _next;
    private InputSystem? _input;
    private float _lastPress = -1f;
    private bool _pressHeld;

    /// <summary>The levels finished in this run, in order.</summary>
    public List<string> Finished { get; } = new();

    protected override void OnActivated()
    {
        _engine = GameEngine.Current;
        _engine.NamedEventRaised += OnNamedEvent;
        _input = InputSystem.For(_engine);
        _input.AddSource(this);
        Continue();
    }

    protected override void OnDeactivated()
    {
        if (_engine is not null) _engine.NamedEventRaised -= OnNamedEvent;
        _input?.RemoveSource(this);
    }

    public void Poll(long frame, float unscaledTime, InputState into)
    {
        // A press is held for one frame and released the next; in a level the level's own demo players steer.
        if (_pressHeld || LevelMetrics.Instance is not null || _nextIn >= 0f)
        {
            _pressHeld = false;
            if (LevelMetrics.Instance is not null) _lastPress = unscaledTime;
            return;
        }
        if (_lastPress < 0f) _lastPress = unscaledTime;
        if (unscaledTime - _lastPress < MenuPressSeconds) return;
        _lastPress = unscaledTime;
        _pressHeld = true;
        into.HeldButtons.Add(InputControls.Submit);
    }

    private void OnNamedEvent(string name)
    {
        if (name != SuccessPopUpEvent || _nextIn >= 0f) return;
        Finished.Add(GameData.Instance?.GetCurrentLevelName() ?? GameEngine.Current.Scenes.ActiveScene.Name);
        _next = LevelMetrics.Instance?.nextLevel;
        _nextIn = NextLevelDelaySeconds;
    }

    protected override void OnUpdate()
    {
        if (_nextIn < 0f) return;
        _nextIn -= Time.UnscaledDeltaTime;
        if (_nextIn > 0f) return;
        _nextIn = -1f;
        if (string.IsNullOrEmpty(_next))
        {
            GameEngine.Current.Log.Info($"The demo player finished the pack: {string.Join(", ", Finished)}.");
            GameEngine.Current.ReportNamedEvent(PackCompletedEvent);
            return;
        }
        LevelTransitionHelper.Open(_next);
    }

    /// <summary>
    /// Turned on in a level the run opened with (before its first frame, so nothing of it has started): where the
    /// saved progress left off, when this level is done already. Levels chosen later, in menus, are left as chosen.
    /// </summary>
    private void Continue()
    {
        if (LevelMetrics.Instance is null || GameData.ReadSaved() is not { } saved) return;
        var here = GameEngine.Current.Scenes.ActiveScene.Name;
        if (!saved.Levels.TryGetValue(here, out var info) || !info.Completed) return;
        // Level maps only: the catalog's entries (content keys) open through their own menus.
        var scenes = GameEngine.Current.Scenes.Source;
        var resume = saved.Levels.FirstOrDefault(l => l.Value.Enabled && !l.Value.Completed && scenes?.Exists(l.Key) == true).Key;
        if (resume is null) return;
        GameEngine.Current.Log.Info($"The demo player goes on from the saved progress at {resume}.");
        GameEngine.Current.Scenes.LoadSceneNow(resume);
    }
}
