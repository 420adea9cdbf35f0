/*
 * Draws one stepped frame into a headless backend and checks the recorded list: the camera pass,
 * then the drawables by sorting order, with world units turned into screen pixels.
 */
using System.Numerics;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Rendering;
using Borvi.Engine.Text;

namespace Borvi.Engine.Tests.Rendering;

public class RenderingTests
{
    [Fact]
    public void HeadlessBackendRecordsSpritesAndLabelsInScreenPixelsAndSortingOrder()
    {
        using var engine = new GameEngine();
        var camObj = new GameObject("cam");
        camObj.Transform.LocalPosition = new Vector3(0, 0, -10);
        camObj.AddComponent<Camera>().orthographicSize = 3.6f; // 100 pixels a unit on 1280x720
        var texture = new Texture2D("box", 100, 50, new byte[100 * 50 * 4]);
        var spriteObj = new GameObject("box");
        spriteObj.Transform.LocalPosition = new Vector3(1, 1, 0);
        var sr = spriteObj.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.FromTexture(texture);
        // The label sets no order of its own, and the list below has it before this sprite
        // although it is created later.
        sr.sortingOrder = 1;
        sr.flipX = true;
        var labelObj = new GameObject("label");
        var label = labelObj.AddComponent<WorldLabel>();
        label.text = "hello";
        label.fontSize = 0.5f;
        var hidden = new GameObject("hidden").AddComponent<WorldLabel>();
        hidden.text = "not drawn";
        hidden.Enabled = false;

        engine.StepFrames(1);
        var backend = new HeadlessDrawBackend(1280, 720);
        new SceneRenderer().Draw(engine, backend);

        Assert.IsType<CameraPass>(backend.LastFrame[0]);
        var text = Assert.IsType<TextDraw>(backend.LastFrame[1]);
        var sprite = Assert.IsType<SpriteDraw>(backend.LastFrame[2]);
        // The disabled label adds no entry.
        Assert.Equal(3, backend.LastFrame.Count);
        // The screen centre is (640, 360) and screen y grows downwards, so world (1, 1) lands at
        // 640 + 100 and 360 - 100.
        Assert.Equal(new Vector2(740, 260), sprite.Position);
        Assert.Equal(new Vector2(100, 50), sprite.Size);
        Assert.Equal(-100, sprite.Source.Width); // flipped
        Assert.Equal("hello", text.Text);
        Assert.Equal(new Vector2(640, 360), text.Position);
        // 0.5 units at 100 pixels a unit, compared to three decimals.
        Assert.Equal(50, text.PixelSize, 3);
    }
}
