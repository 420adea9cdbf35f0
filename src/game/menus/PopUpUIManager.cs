using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>A pop-up of the level (success, failure, settings ...): shown and hidden by activating its object.</summary>
public class PopUpUIManager : Component
{
    public bool IsShown { get; private set; }

    public virtual void ShowPopUp()
    {
        IsShown = true;
        GameObject.SetActive(true);
    }

    public virtual void HidePopUp()
    {
        IsShown = false;
        GameObject.SetActive(false);
    }
}
