/*
 * Carries out one action on the dynamic letter challenge per StartSequence call: a routine reads
 * triggerType at that moment and passes the matching request to the manager.
 */
using System.Collections;
using Borvi.Engine.Core;

namespace BorviGame;

public enum LetterLogicTrigType
{
    show = 0,
    hide = 1,
    pickNewItem = 2,
}

/// <summary>A scene trigger that shows, hides or advances the dynamic letter challenge.</summary>
public class LetterLogicTrig : Component
{
    public DynamicLetterManager? dynamicLetterManager;
    public LetterLogicTrigType triggerType = LetterLogicTrigType.show;

    /// <summary>
    /// A manager assigned beforehand is kept; the search runs only when the field is null, and Act
    /// skips its manager calls while it stays null.
    /// </summary>
    protected override void OnStart() => dynamicLetterManager ??= GameObject.FindComponent<DynamicLetterManager>();

    public void StartSequence() => StartRoutine(Act(), nameof(StartSequence));

    private IEnumerator Act()
    {
        switch (triggerType)
        {
            case LetterLogicTrigType.show:
                dynamicLetterManager?.StartSequence();
                break;
            case LetterLogicTrigType.hide:
                dynamicLetterManager?.StopSequence();
                // Slides the box out even without a manager, as each call has its own null check.
                UIHelper.Instance?.GetItemBox()?.SlideOut();
                break;
            case LetterLogicTrigType.pickNewItem:
                dynamicLetterManager?.StopDelay();
                break;
        }
        yield return null;
    }
}
