using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>Flashes an interface picture (the restart button, the health display).</summary>
public class UIImageFlasher : Component
{
    public bool IsFlashing { get; private set; }

    public virtual void StartFlashing() => IsFlashing = true;

    public virtual void StopFlashing() => IsFlashing = false;
}
