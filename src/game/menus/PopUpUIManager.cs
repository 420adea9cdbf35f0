using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>A pop-up of the level (success, failure, settings ...): shown and hidden by activating its object.</summary>
public class PopUpUIManager : Component
{
    /// <summary>A named event raised each time the pop-up is shown (for scene logic and end-to-end runs); empty raises none.</summary>
    public string shownEvent = "";

    public bool IsShown { get; private set; }

    public virtual void ShowPopUp()
    {
        IsShown = true;
        GameObject.SetActive(true);
        if (shownEvent.Length > 0) GameEngine.Current.ReportNamedEvent(shownEvent);
    }

    public virtual void HidePopUp()
    {
        IsShown = false;
        GameObject.SetActive(false);
    }
}
