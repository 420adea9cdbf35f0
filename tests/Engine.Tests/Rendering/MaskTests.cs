/*
 * Checks two components that change how another one is drawn: SpriteMask, which cuts sprites to
 * its rectangle, and MeshRenderer, which hides a label or sets its sorting layer. Each test steps
 * one frame, draws into a headless backend, flips a switch and draws again without another step,
 * so the switch must take effect at drawing time.
 */
using System.Numerics;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Rendering;
using Borvi.Engine.Text;

namespace Borvi.Engine.Tests.Rendering;

public class MaskTests
{
    [Fact]
    public void MaskCutsTheSpritesThatAskForItOnlyWhileMaskingIsOn()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 3.6f; // 100 pixels a unit
        var maskObj = new GameObject("mask");
        maskObj.Transform.Position = new Vector3(-0.5f, 0, 0);
        var mask = maskObj.AddComponent<SpriteMask>();
        mask.sprite = Sprite.FromTexture(new Texture2D("m", 100, 200, new byte[100 * 200 * 4])); // 1 x 2 units
        var inner = new GameObject("inner");
        inner.Transform.SetParent(maskObj.Transform, keepWorld: false);
        // World position is set after parenting; this cancels the mask's offset of -0.5 and puts
        // the sprite at the origin.
        inner.Transform.Position = Vector3.Zero;
        var sr = inner.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.FromTexture(new Texture2D("s", 200, 100, new byte[200 * 100 * 4])); // 2 x 1 units at the origin
        sr.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        engine.StepFrames(1);
        var backend = new HeadlessDrawBackend();

        new SceneRenderer().Draw(engine, backend);
        var cut = backend.Sprites.Single();
        // The mask covers x from -1 to 0 and the sprite -1 to 1, so one unit is left, 100 pixels.
        // The source is cut as well, so the picture is cropped and not squeezed.
        Assert.Equal(new Vector2(100, 100), cut.Size); // only the left half lies inside the mask
        Assert.Equal(100, cut.Source.Width);
        // The screen's centre is (640, 360); the left edge lies 100 pixels to the left and the top
        // 50 above, which gives (540, 310).
        Assert.Equal(cut.Position - cut.Origin, new Vector2(540, 310));

        mask.Masking = false;
        new SceneRenderer().Draw(engine, backend);
        Assert.Equal(new Vector2(200, 100), backend.Sprites.Single().Size);
    }

    [Fact]
    public void MeshRendererHidesItsLabelAndMovesItToAnotherLayer()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        new GameObject("cam").AddComponent<Camera>();
        var player = new GameObject("player").AddComponent<SpriteRenderer>();
        player.sprite = Sprite.FromTexture(new Texture2D("p", 2, 2, new byte[16]));
        player.sortingLayer = "Player";
        var label = new GameObject("npc text").AddComponent<WorldLabel>();
        label.text = "א";
        var mesh = label.GameObject.AddComponent<MeshRenderer>();
        // The layer is set on the mesh and not on the label, so the text can end up last only if
        // the label takes its layer from there.
        mesh.SortingLayerName = "Foreground";
        engine.StepFrames(1);
        var backend = new HeadlessDrawBackend();

        new SceneRenderer().Draw(engine, backend);
        Assert.IsType<TextDraw>(backend.LastFrame[^1]); // drawn after the player

        mesh.Enabled = false;
        new SceneRenderer().Draw(engine, backend);
        Assert.Empty(backend.Texts);
    }
}
