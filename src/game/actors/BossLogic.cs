using Borvi.Engine.Core;
using Borvi.Engine.Logic;

namespace BorviGame;

/// <summary>The boss: its throwing pose starts the challenge sequence of the scene's graph.</summary>
public class BossLogic : Component
{
    public string onThrowEvent = "StartSequence";
    public GameObject? onThrowEventTarget;

    /// <summary>From the throw animation's event.</summary>
    public void OnThrowPose() => CustomEvent.Trigger(onThrowEventTarget, onThrowEvent);
}
