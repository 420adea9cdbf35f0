using Borvi.Engine.Core;

namespace Borvi.Desktop;

/// <summary>
/// The engine systems a desktop run adds beside the engine's own (the tweens): one place, shared by the window
/// and headless runs, so both step the same systems.
/// </summary>
public static class EngineSetup
{
    public static void Configure(GameEngine engine, DesktopOptions options)
    {
        _ = engine;
        _ = options;
    }
}
