using Borvi.Engine.Diagnostics;
using Borvi.Engine.Files;
using Borvi.Engine.Localization;
using Borvi.Engine.Messaging;
using Borvi.Engine.SceneFiles;
using Borvi.Engine.Scenes;
using Borvi.Engine.Timing;
using Borvi.Engine.Tweens;

namespace Borvi.Engine.Core;

/// <summary>
/// A system the engine steps each frame (physics, tweens, animation, audio ...).
/// Systems run in ascending <see cref="Order"/> within each phase.
/// </summary>
public interface IEngineSystem
{
    int Order => 0;
    /// <summary>Once per frame, right after the frame's time is set and before anything else runs (input polling).</summary>
    void BeginFrame(float deltaTime, float unscaledDeltaTime) { }
    /// <summary>Once per fixed physics step, after components' physics-step calls.</summary>
    void PhysicsStep(float fixedDeltaTime) { }
    /// <summary>Once per frame, after components' frame calls and routines.</summary>
    void Frame(float deltaTime, float unscaledDeltaTime) { }
    /// <summary>Once per frame, after late updates, before destroys are applied.</summary>
    void LateFrame(float deltaTime, float unscaledDeltaTime) { }
}
