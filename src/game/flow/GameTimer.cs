using System.Collections;
using System.Globalization;
using Borvi.Engine.Core;
using Borvi.Engine.Timing;

namespace BorviGame;

/// <summary>The level's play time in whole ticks of game time (seconds by default); a paused game does not count.</summary>
public class GameTimer : SceneSingleton<GameTimer>
{
    public int timerResolution = 1;

    private int currentTime;
    private bool timerEnabled = true;

    protected override void OnStart() => StartRoutine(Count());

    // The first tick counts at once; the count ends for good at the first tick that finds the timer disabled.
    private IEnumerator Count()
    {
        while (timerEnabled)
        {
            currentTime += 1;
            yield return new WaitSeconds(Math.Max(timerResolution, 1));
        }
    }

    public int GetTime() => currentTime;

    public void EnableTimer() => timerEnabled = true;

    public void DisableTimer() => timerEnabled = false;

    /// <summary>Ticks as minutes and seconds: 75 gives "1:15", 5 gives "0:05".</summary>
    public static string SecondsToMinutes(int timer)
    {
        var minutes = (int)Math.Floor(timer / 60.0);
        var seconds = timer - 60 * minutes;
        return string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", minutes, seconds);
    }
}
