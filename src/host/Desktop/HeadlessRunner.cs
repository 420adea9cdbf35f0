using Borvi.Engine.Core;
using Borvi.Engine.Rendering;

namespace Borvi.Desktop;

/// <summary>Steps frames at the fixed headless time step, without a window, and draws the last one into a recorder.</summary>
public static class HeadlessRunner
{
    public static RunResult Run(GameEngine engine, DesktopOptions options, UntilWatch until)
    {
        var frames = options.Frames ?? DesktopOptions.DefaultHeadlessFrames;
        var run = 0;
        while (run < frames && !until.Reached)
        {
            engine.Step(engine.Options.HeadlessDeltaTime);
            run++;
        }
        var recorder = new HeadlessDrawBackend();
        new SceneRenderer().Draw(engine, recorder);
        return new RunResult(run, Sprites: recorder.Sprites.Count(), Labels: recorder.Texts.Count());
    }
}
