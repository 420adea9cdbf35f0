using Borvi.Engine.Animation;
using Borvi.Engine.Audio;
using Borvi.Engine.Core;
using Borvi.Engine.Input;

namespace Borvi.Desktop;

/// <summary>
/// The engine systems a desktop run adds beside the engine's own (the tweens): one place, shared by the window
/// and headless runs, so both step the same systems.
/// </summary>
public static class EngineSetup
{
    /// <summary>Adds the systems; a bad --input file throws <see cref="InputScriptException"/>.</summary>
    public static void Configure(GameEngine engine, DesktopOptions options)
    {
        var input = InputSystem.For(engine);
        AnimationSystem.For(engine);
        AudioSystem.For(engine);
        if (options.InputScript is { } script) input.AddSource(ScriptedInputSource.Load(script));
    }
}
