using System.Collections;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Logic;
using Borvi.Engine.Timing;

namespace BorviGame;

/// <summary>One step of a guided tutorial, authored in the scene.</summary>
public sealed class TutorialStep
{
    public const int FREEZE_PLAYER = 1;
    public const int UN_FREEZE_PLAYER = 2;
    public const int GUIDE_COMPLETE = 3;
    public const int GUIDE_NONE = 4;

    public int afterStepAction;
    public Sprite? image;
    public AudioClip? audioClip;
    /// <summary>A spoken cue of the interface language (menus/voice), said with the step, for steps without a clip.</summary>
    public string cue = "";
    /// <summary>Localization term of the step's text.</summary>
    public string text = "";
    public float delayBefore;
    public float delayAfter;
    /// <summary>A custom event raised on the tutorial's object (its scene logic binds what it does); empty raises none.</summary>
    public string callFunction = "";
}

/// <summary>
/// The guided tutorial of a level: its steps one after another on the tutorial panel, each with its picture, text
/// and sound; a one-shot tutorial plays once per child (its flag lives in the child's profile).
/// </summary>
public class Tutorial : Component
{
    public bool oneShot = true;
    public bool autoFreeze;
    public List<TutorialStep> steps = new();

    private string oneShotKey = "";
    private bool stepCompleted;
    private int currentStep;
    private Routine? tutorialStepRoutine;
    private Routine? tutorialRoutine;

    public static Tutorial? Instance => GameObject.FindComponent<Tutorial>();

    public int CurrentStep => currentStep;
    public bool IsRunning => tutorialRoutine is { IsRunning: true };

    protected override void OnCreated() => oneShotKey = GameObject.Name;

    public void StartTutorial()
    {
        if (oneShot && PreferencesManager.GetInt(oneShotKey) == 1) return;
        if (IsRunning) return;
        currentStep = 0;
        tutorialRoutine = StartRoutine(Run());
    }

    public void SkipStep()
    {
        StopRoutine(tutorialStepRoutine);
        stepCompleted = true;
    }

    private IEnumerator Run()
    {
        if (autoFreeze) FreezePlayer();
        while (currentStep < steps.Count)
        {
            tutorialStepRoutine = StartRoutine(Step(steps[currentStep]));
            if (!stepCompleted) yield return new WaitUntil(() => stepCompleted);
            currentStep++;
        }
        UnFreezePlayer();
        TutorialUI.Instance?.Hide();
        PreferencesManager.Set(oneShotKey, 1);
    }

    private IEnumerator Step(TutorialStep step)
    {
        stepCompleted = false;
        var panel = TutorialUI.Instance;
        if (step.text.Length > 0) panel?.ShowText(step.text);
        if (step.image is not null) panel?.ShowImage(step.image);
        if (step.audioClip is not null) PlatformKit.PlayOnce(step.audioClip, Transform.Position);
        else SpokenCue.SayCue(step.cue);
        if (step.delayBefore > 0) yield return new WaitSeconds(step.delayBefore);
        if (step.callFunction.Length > 0) CustomEvent.Trigger(GameObject, step.callFunction);
        switch (step.afterStepAction)
        {
            case TutorialStep.GUIDE_COMPLETE:
                // Held on this step until it is skipped.
                UnFreezePlayer();
                yield break;
            case TutorialStep.UN_FREEZE_PLAYER: UnFreezePlayer(); break;
            case TutorialStep.FREEZE_PLAYER: FreezePlayer(); break;
        }
        if (step.delayAfter > 0) yield return new WaitSeconds(step.delayAfter);
        stepCompleted = true;
    }

    private static void FreezePlayer() => new FreezePlayer().Freeze();

    private static void UnFreezePlayer() => new FreezePlayer().UnFreeze();
}
