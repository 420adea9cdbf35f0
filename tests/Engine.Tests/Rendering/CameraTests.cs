/*
 * Checks the camera's mapping between world, viewport and screen, which cameras draw, and the
 * order in which sprites are drawn. The mapping tests compute points directly from a camera's
 * position, size and viewport. The drawing tests step a frame, run SceneRenderer into a headless
 * backend and read the recorded camera passes or sprites.
 */
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Rendering;

namespace Borvi.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Viewport y grows upwards, and points out of view are not clamped: x = 30 lies 20 units right
    /// of the centre, and 20 / 17.778 + 0.5 = 1.625.
    /// </summary>
    [Theory]
    // camera at (10, 2), half height 5, full viewport on 1280x720 (half width 8.889)
    [InlineData(10f, 2f, 0.5f, 0.5f)]
    [InlineData(10f, 7f, 0.5f, 1f)]
    [InlineData(10f, -3f, 0.5f, 0f)]
    [InlineData(1.1111f, 2f, 0f, 0.5f)]
    [InlineData(18.8889f, 7f, 1f, 1f)]
    [InlineData(30f, 2f, 1.625f, 0.5f)]
    public void WorldPointsMapToViewportFractions(float x, float y, float vx, float vy)
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(10, 2, -10);
        cam.orthographicSize = 5f;

        var v = cam.WorldToViewportPoint(new Vector3(x, y, 0), 1280, 720);

        Assert.Equal(vx, v.X, 3);
        Assert.Equal(vy, v.Y, 3);
        var back = cam.ViewportToWorldPoint(v, 1280, 720);
        Assert.Equal(x, back.X, 3);
        Assert.Equal(y, back.Y, 3);
    }

    [Fact]
    public void ViewportRectAndZoomChangeTheMappingAndHandOverSwitchesTheDrawingCamera()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var level = new GameObject("level").AddComponent<Camera>();
        var challenge = new GameObject("challenge").AddComponent<Camera>();
        challenge.orthographicSize = 2.5f; // zoomed in twice
        challenge.viewport = new System.Drawing.RectangleF(0.5f, 0f, 0.5f, 1f); // right half: aspect 640/720
        challenge.Enabled = false;

        // The view is 5 units high and 5 * 640 / 720 = 4.444 wide, so one unit right and up gives
        // (0.725, 0.7). These are fractions of the camera's own half, not of the window. A
        // disabled camera still maps points.
        Assert.Equal(new Vector2(0.5f + 1f / (2f * 2.5f * 640f / 720f), 0.5f + 1f / 5f), challenge.WorldToViewportPoint(new Vector3(1, 1, 0), 1280, 720));
        // On screen the right half runs from 640 to 1280, so its centre is at 960.
        Assert.Equal(new Vector2(960, 360), challenge.WorldToScreen(Vector3.Zero, 1280, 720));

        engine.StepFrames(1);
        var backend = new HeadlessDrawBackend();
        new SceneRenderer().Draw(engine, backend);
        Assert.Equal(new[] { "level" }, backend.LastFrame.OfType<CameraPass>().Select(p => p.CameraName));

        // Taking over both enables this camera and stops the level's, so exactly one pass is left.
        challenge.TakeOverFrom([level]);
        new SceneRenderer().Draw(engine, backend);
        Assert.Equal(new[] { "challenge" }, backend.LastFrame.OfType<CameraPass>().Select(p => p.CameraName));
    }

    [Fact]
    public void SortingLayersDrawBeforeOrderWithinALayer()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        new GameObject("cam").AddComponent<Camera>();
        var sprite = Borvi.Engine.Assets.Sprite.FromTexture(new Borvi.Engine.Assets.Texture2D("t", 2, 2, new byte[16]));
        SpriteRenderer Make(string name, string layer, int order)
        {
            var r = new GameObject(name).AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.sortingLayer = layer;
            r.sortingOrder = order;
            return r;
        }
        // The orders contradict the layers on purpose: "back" has 50 and "front" -5, yet the layer
        // decides. Within Default, mid2 is created first but drawn second, so creation order does
        // not count either.
        Make("front", "Foreground", -5);
        Make("back", "Background", 50);
        Make("player", "Player", 0);
        Make("mid2", "Default", 2);
        Make("mid1", "Default", 1);
        engine.StepFrames(1);

        var backend = new HeadlessDrawBackend();
        new SceneRenderer().Draw(engine, backend);

        Assert.Equal(new[] { "back", "mid1", "mid2", "player", "front" }, backend.Sprites.Select(s => s.ObjectName));
    }
}
