using System.Numerics;
using Borvi.Engine.Timing;

namespace BorviGame;

/// <summary>
/// When a letter challenge helps a stuck child: after a number of wrong touches, or a time without a correct one,
/// since the target was asked. Also says the prompt again without speaking over itself.
/// </summary>
internal sealed class PromptHelp
{
    private float _waited;
    private int _wrong;
    private float _voiceEndsAt = float.MinValue;

    /// <summary>A new target, or a correct answer: the count starts again.</summary>
    public void Reset()
    {
        _waited = 0f;
        _wrong = 0;
    }

    /// <summary>
    /// Adds a frame's time; true when help is due (and then the time starts again). The time stands still while the
    /// box blinks for the next target, which brings a prompt of its own: help then would talk over it.
    /// </summary>
    public bool Tick(float seconds, float helpAfter)
    {
        if (helpAfter <= 0f || UIHelper.Instance?.GetItemBox()?.blinker?.IsBlinking == true) return false;
        _waited += seconds;
        if (_waited < helpAfter) return false;
        _waited = 0f;
        return true;
    }

    /// <summary>A new target is asked: the count starts again, and its sound (when spoken) is being said now.</summary>
    public void Asked(TrainingSetUnit? prompt, bool spoken)
    {
        Reset();
        if (spoken) Said(prompt);
    }

    /// <summary>An answer: a correct one starts the count again; true when a wrong one makes help due.</summary>
    public bool Answered(bool correct, int helpAfterWrong)
    {
        if (!correct) return Wrong(helpAfterWrong);
        Reset();
        return false;
    }

    /// <summary>Counts a wrong touch; true when help is due (and then the count starts again).</summary>
    public bool Wrong(int helpAfter)
    {
        if (helpAfter <= 0) return false;
        if (++_wrong < helpAfter) return false;
        _wrong = 0;
        _waited = 0f;
        return true;
    }

    /// <summary>Notes that the prompt's sound has just started, so a replay does not talk over it.</summary>
    public void Said(TrainingSetUnit? prompt) => _voiceEndsAt = Time.Now + (prompt?.audio?.Length ?? 0f);

    /// <summary>Plays the prompt's sound once more, unless muted or it is still being said.</summary>
    public void SayAgain(TrainingSetUnit? prompt, bool muted, Vector3 at)
    {
        if (muted || prompt?.audio is not { } clip || Time.Now < _voiceEndsAt) return;
        PlatformKit.PlayOnce(clip, at);
        Said(prompt);
    }
}
