namespace BorviGame;

/// <summary>
/// How far a challenge is eased for a child who keeps missing: three wrong answers in a row ease it one step
/// (up to <see cref="MaxStep"/>), two right in a row bring it one step back. Each step leaves one wrong choice
/// fewer on screen, gives help one wrong touch and a third of the wait sooner, and lets a timer run half again
/// as long.
/// </summary>
public sealed class ChallengeEase
{
    public const int MaxStep = 3;
    public const int WrongToEase = 3;
    public const int RightToRecover = 2;

    private int _wrongRun;
    private int _rightRun;

    /// <summary>A challenge never eased (outside a running game).</summary>
    public static ChallengeEase None => new();

    public int Step { get; private set; }

    public bool Eased => Step > 0;

    /// <summary>Counts an answer; true when it changed the step.</summary>
    public bool Answer(bool right)
    {
        if (right)
        {
            _wrongRun = 0;
            if (Step == 0 || ++_rightRun < RightToRecover) return false;
            _rightRun = 0;
            Step--;
            return true;
        }
        _rightRun = 0;
        if (++_wrongRun < WrongToEase) return false;
        _wrongRun = 0;
        if (Step == MaxStep) return false;
        Step++;
        return true;
    }

    /// <summary>Wrong choices to deal beside the answer: one fewer a step, at least one.</summary>
    public int WrongChoices(int usual) => Math.Max(Math.Min(usual, 1), usual - Step);

    /// <summary>Wrong touches before help: one fewer a step, at least one (0, no help that way, stays 0).</summary>
    public int HintAfterWrong(int usual) => usual <= 0 ? 0 : Math.Max(1, usual - Step);

    /// <summary>Seconds before help: a third less a step (0 stays 0).</summary>
    public float HintAfterSeconds(float usual) => usual * MathF.Pow(2f / 3f, Step);

    /// <summary>A timer's seconds: half again as long a step.</summary>
    public float TimerSeconds(float usual) => usual * (1f + 0.5f * Step);
}
