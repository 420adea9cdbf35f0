using System.Collections;
using Borvi.Engine.Timing;

namespace BorviGame;

/// <summary>
/// What the letter challenges do between two letters: wait out a timer that can be cut short, or wait for an
/// answer that moves the challenge on, and then let the box blink.
/// </summary>
internal sealed class LetterChangePause
{
    private bool _timerRunning;
    private bool _answerMovesOn;

    /// <summary>Ends a running timer at the next frame.</summary>
    public void StopTimer() => _timerRunning = false;

    /// <summary>Notes an answer: whether it moves the challenge on depends on the mode; the latest answer counts.</summary>
    public void OnAnswer(bool correct, LetterSequenceMode mode, bool advanceOnCorrect)
    {
        _answerMovesOn = correct ? mode is LetterSequenceMode.CorrectAnswer or LetterSequenceMode.AnyAnswer : mode == LetterSequenceMode.AnyAnswer;
        if (correct && advanceOnCorrect) _timerRunning = false;
    }

    /// <summary>Ends after <paramref name="delay"/> seconds, or at the next frame once the timer is stopped.</summary>
    public IEnumerator Timer(float delay)
    {
        _timerRunning = true;
        var elapsed = 0f;
        while (elapsed < delay && _timerRunning)
        {
            elapsed += Time.DeltaTime;
            yield return null;
        }
        yield return null;
    }

    /// <summary>The wait before the next letter: the timer in timer mode, else an answer that moves on.</summary>
    public IEnumerator UntilNextLetter(LetterSequenceMode mode, float timerSeconds)
    {
        if (mode == LetterSequenceMode.Timer)
        {
            yield return Timer(timerSeconds);
            yield break;
        }
        _answerMovesOn = false;
        yield return new WaitUntil(() => _answerMovesOn);
        _answerMovesOn = false;
    }

    public static IEnumerator Blink(SlideLetterBox? box, float seconds)
    {
        box?.blinker?.StartBlink();
        yield return new WaitSeconds(seconds);
        box?.blinker?.StopBlink();
    }
}
