using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>Shows and hides its object, optionally after a delay; kinds of it fade, swap pictures or pick a device.</summary>
public class EnableDisable : Component
{
    public bool startDisabled;
    public float enableDelay;

    protected override void OnStart()
    {
        if (startDisabled) SetDisabled();
    }

    public virtual void SetDisabled() => GameObject.SetActive(false);

    public virtual void SetEnabled()
    {
        if (enableDelay > 0f) Invoke(nameof(Activate), enableDelay);
        else Activate();
    }

    /// <summary>Activates the object (the delayed half of <see cref="SetEnabled"/>).</summary>
    public void Activate() => GameObject.SetActive(true);
}
