/*
 * Checks that a canvas's group alpha is one minus the highest alpha among the active faders, and
 * is 1 once no fader is left.
 */
using Borvi.Engine.Core;
using Borvi.Engine.Rendering;
using Borvi.Engine.UI;
using Borvi.Kit.Gui;
using BorviGame;

namespace BorviGame.Tests.Flow;

public class FadesWithViewTests
{
    [Fact]
    public void ACanvasIsAsTransparentAsTheMostCoveringActiveFaderIsOpaque()
    {
        using var engine = new GameEngine(new EngineOptions());
        var canvas = new GameObject("Controls");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<FadesWithView>();
        // These two numbers only set how many faders are made; the lambda ignores them.
        var faders = new[] { 0.25f, 0.7f }.Select(_ => new GameObject("Fader").AddComponent<SpriteRenderer>()).ToList();
        foreach (var renderer in faders) renderer.GameObject.AddComponent(new ScreenFader { fader = renderer });
        faders[0].color = faders[0].color.WithAlpha(0.25f);
        faders[1].color = faders[1].color.WithAlpha(0.7f);
        engine.StepFrames(1);
        var group = canvas.GetComponent<UiGroup>()!;
        // The stronger fader alone decides: 1 - 0.7 = 0.3. Adding the two would give 0.05,
        // multiplying what they let through 0.225.
        Assert.Equal(0.3f, group.alpha, 3);

        faders[1].GameObject.SetActive(false);
        engine.StepFrames(1);
        Assert.Equal(0.75f, group.alpha, 3);
        // A destroyed fader is gone at the end of its frame; the next one sees none.
        GameObject.Destroy(faders[0].GameObject);
        engine.StepFrames(2);
        Assert.Equal(1f, group.alpha, 3);
    }
}
