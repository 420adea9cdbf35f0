using Borvi.Engine.Audio;
using Borvi.Engine.Core;
using Borvi.Engine.UI;

namespace Borvi.Engine.Logic;

/// <summary>Named custom events sent to scene objects, which their scene logic reacts to.</summary>
public static class CustomEvent
{
    /// <summary>
    /// Raises the event on the object's scene logic. Every raise is also reported to the engine's named events,
    /// so run controls can wait for it. Answers whether a binding ran.
    /// </summary>
    public static bool Trigger(GameObject? target, string name, params object?[] args)
    {
        var engine = GameEngine.Current;
        var ran = false;
        if (target is not null)
            foreach (var logic in target.GetComponents<SceneLogic>().ToArray())
                if (logic.IsActiveAndEnabled) ran |= logic.HandleCustomEvent(name, args);
        engine.ReportNamedEvent(name);
        return ran;
    }
}
