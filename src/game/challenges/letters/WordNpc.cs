using System.Collections;
using Borvi.Engine.Rendering;
using Borvi.Engine.Text;
using Borvi.Engine.Timing;

namespace BorviGame;

/// <summary>
/// Shared behaviour of word NPCs: the word stays visible whatever the state, and a wrong touch can be undone
/// on a timer.
/// </summary>
public abstract class WordNpc : LetterInstance, ILetterMonster
{
    public bool autoRestoreState;
    public float autoRestoreStateAfter = 3f;
    public TextLabel? textMesh;

    private LetterInstanceStates _lastState;

    public override LetterInstanceStates State
    {
        get => base.State;
        set
        {
            BeforeStateChange(value);
            base.State = value;
        }
    }

    public override void setState(LetterInstanceStates state)
    {
        BeforeStateChange(state);
        base.setState(state);
    }

    private void BeforeStateChange(LetterInstanceStates value)
    {
        if (value != LetterInstanceStates.TemporaryDisabled || !autoRestoreState) return;
        _lastState = currentState;
        StartRoutine(Restore(), "RestoreState");
    }

    private IEnumerator Restore()
    {
        yield return new WaitSeconds(autoRestoreStateAfter);
        // Re-evaluated or touched since (an item change, a correct touch): that newer state stands. Restoring
        // over it could leave no NPC carrying the target, and the challenge could not go on.
        if (State != LetterInstanceStates.TemporaryDisabled) yield break;
        Interactions?.ResetState();
        var state = _lastState;
        State = state;
        if (state == LetterInstanceStates.Enemy) EnableDamage(true);
    }

    public override void hideLetter() { }

    public override void showLetter() => letterInteractions?.ResetState();

    public void SetRest() { }

    public void SetPositive() { }

    public void SetNegative() { }
}
