using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>Wakes the bunny of the current challenge's item box (from a scene graph).</summary>
public class BunnyTrig : Component
{
    public void WakeUp()
    {
        if (UIHelper.Instance?.GetItemBox()?.bunnyLogic is { } bunny) bunny.WakeUp();
    }
}
