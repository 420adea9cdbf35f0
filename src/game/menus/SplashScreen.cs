/*
 * Picks the next scene once at start, announces GameLoaded without waiting for the timer, and
 * loads the scene when the delay has passed.
 */
using System.Collections;
using Borvi.Engine.Core;
using Borvi.Engine.Messaging;
using Borvi.Engine.Timing;
using Borvi.Kit.Managers;

namespace BorviGame;

/// <summary>The first screen: after <see cref="timer"/> seconds it opens the first-time screen or the usual one.</summary>
public class SplashScreen : Component
{
    public float timer = 2f;
    public string firstTimeLevel = "";
    public string defaultLevel = "";

    private string levelToLoad = "";

    public string LevelToLoad => levelToLoad;

    protected override void OnStart()
    {
        // With no GlobalGameData instance the player counts as a first-time user.
        var firstTime = GlobalGameData.Instance?.FirstTimeUser ?? true;
        levelToLoad = firstTime ? firstTimeLevel : defaultLevel;
        StartRoutine(Open());
        Dispatcher.SendMessage(MessageDispatcherEvents.GlobalGameEvents.GameLoaded, null, this);
    }

    private IEnumerator Open()
    {
        yield return new WaitSeconds(timer);
        // An empty name loads nothing, so the splash screen stays up.
        if (levelToLoad.Length > 0) LoadingSceneManager.LoadScene(levelToLoad);
    }
}
