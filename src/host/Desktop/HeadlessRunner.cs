using Borvi.Engine.Core;
using Borvi.Engine.Rendering;

namespace Borvi.Desktop;

/// <summary>
/// Steps frames at the fixed headless time step, without a window, and draws the last one into a recorder.
/// Frames run as fast as they can, except while a web transfer is under way: then each frame lasts its time step
/// of real time too, so the game waits for the network as long as a player's game would.
/// </summary>
public static class HeadlessRunner
{
    public static RunResult Run(GameEngine engine, DesktopOptions options, UntilWatch until)
    {
        var frames = options.Frames ?? DesktopOptions.DefaultHeadlessFrames;
        var run = 0;
        var step = TimeSpan.FromSeconds(engine.Options.HeadlessDeltaTime);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (run < frames && !until.Reached)
        {
            var started = clock.Elapsed;
            engine.Step(engine.Options.HeadlessDeltaTime);
            run++;
            if (Borvi.Engine.Web.WebRequest.InFlight(engine) > 0 && clock.Elapsed - started is var took && took < step)
                Thread.Sleep(step - took);
        }
        var recorder = new HeadlessDrawBackend();
        new SceneRenderer().Draw(engine, recorder);
        return new RunResult(run, Sprites: recorder.Sprites.Count(), Labels: recorder.Texts.Count());
    }
}
