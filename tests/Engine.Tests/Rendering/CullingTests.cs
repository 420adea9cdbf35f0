/*
 * Checks that SceneRenderer draws just the sprites and labels a camera can see, however they come
 * into view or leave it. NewEngine sets up a camera with a known view, Put places unit boxes, and
 * Drawn steps a frame, renders it and returns the sprite names. The long-level test draws, changes
 * the scene and draws again with the same engine, so the later draws must notice what has changed
 * since the earlier ones. The split-screen test adds a second camera and text labels.
 */
using System.Numerics;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Rendering;

namespace Borvi.Engine.Tests.Rendering;

public class CullingTests
{
    // 100 pixels a unit on 1280x720: the camera at the origin sees x from -6.4 to 6.4 and y from -3.6 to 3.6.
    private static GameEngine NewEngine(out Camera camera)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        camera = new GameObject("cam").AddComponent<Camera>();
        camera.orthographicSize = 3.6f;
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        return engine;
    }

    /// <summary>
    /// At 100 pixels a unit this is a box of 1 x 1 units, shared by the tests as the default
    /// picture.
    /// </summary>
    private static readonly Sprite Box = Sprite.FromTexture(new Texture2D("box", 100, 100, new byte[100 * 100 * 4]));

    private static SpriteRenderer Put(string name, float x, float y, Sprite? sprite = null, Transform? parent = null)
    {
        var o = new GameObject(name);
        // The parent is set before the position, so x and y are local to it: the child at x = 0
        // under a parent at -40 starts out of view.
        if (parent is not null) o.Transform.SetParent(parent);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = sprite ?? Box;
        return sr;
    }

    private static string[] Drawn(GameEngine engine)
    {
        engine.StepFrames(1);
        var backend = new HeadlessDrawBackend(1280, 720);
        new SceneRenderer().Draw(engine, backend);
        // Names are sorted, so comparisons depend on what was drawn and not on the order. Labels
        // do not appear here, as only sprites are read.
        return backend.Sprites.Select(s => s.ObjectName).Order(StringComparer.Ordinal).ToArray();
    }

    [Fact]
    public void OnlyWhatACameraSeesIsDrawnInALongLevelWhateverMovesItIn()
    {
        using var engine = NewEngine(out var camera);
        // A row ten screens long, a box a unit wide every two units: at the edges a box half in view counts.
        for (var x = -64; x <= 64; x += 2) Put($"row {x:+00;-00}", x, 0);
        // The boxes from -6 to 6 are seen, seven in all. The one at 6 reaches from 5.5 to 6.5 and
        // is cut by the edge at 6.4, while the one at 8 begins at 7.5. Zero is written "+00".
        Assert.Equal(Enumerable.Range(-3, 7).Select(i => $"row {2 * i:+00;-00}").Order(StringComparer.Ordinal), Drawn(engine));

        // Moved in directly, through its parent, by a new parent, by growing; its picture given after it was placed.
        var mover = Put("mover", 40, 2);
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(-40, 0, 0);
        Put("child", 0, -2, parent: parent.Transform);
        var adopted = Put("adopted", 30, 3);
        var carrier = new GameObject("carrier");
        carrier.Transform.LocalPosition = new Vector3(-30, 0, 0);
        var grower = Put("grower", 9, 0);
        var late = Put("late", 1, 3);
        late.sprite = null;
        var huge = Put("huge", 60, 0, Sprite.FromTexture(new Texture2D("wall", 12000, 100, new byte[12000 * 100 * 4])));
        var gone = Put("gone", 0, -3);
        // This first draw takes place while the objects are still out of view, so the next one
        // must pick up their changes rather than start afresh.
        Assert.DoesNotContain("mover", Drawn(engine));

        mover.Transform.LocalPosition = new Vector3(2, 2, 0);
        parent.Transform.LocalPosition = new Vector3(0, 0, 0);
        // With keepWorld off, the local x of 30 is kept under the carrier at -30, giving world 0;
        // moving the carrier to -33 then brings it to -3.
        adopted.Transform.SetParent(carrier.Transform, keepWorld: false);
        carrier.Transform.LocalPosition = new Vector3(-33, 0, 0);
        // At 9 the unit box starts at 8.5, out of view. Six units wide it spans 6 to 12 and
        // crosses the edge at 6.4 without its centre moving.
        grower.Transform.LocalScale = new Vector3(6, 1, 1);
        late.sprite = Box;
        GameObject.Destroy(gone.GameObject);
        var drawn = Drawn(engine);
        // The row's boxes are drawn too, so the named ones need only be among the result. The huge
        // wall spans 0 to 120: its centre at 60 is far outside, yet its left end is in view.
        Assert.Superset(new HashSet<string> { "mover", "child", "adopted", "grower", "late", "huge" }, drawn.ToHashSet());
        Assert.DoesNotContain("gone", drawn);

        // The camera moves on: what it left behind is not drawn, what it reached is.
        camera.Transform.LocalPosition = new Vector3(50, 0, -10);
        drawn = Drawn(engine);
        Assert.Contains("row +50", drawn);
        Assert.Contains("huge", drawn);
        Assert.DoesNotContain("mover", drawn);
        Assert.DoesNotContain("row +00", drawn);
    }

    [Fact]
    public void EachCameraOfASplitScreenDrawsWhatItSees()
    {
        using var engine = NewEngine(out var left);
        // Half the window is 640 pixels, or 6.4 units, so this camera sees x from -3.2 to 3.2 and
        // the other 96.8 to 103.2.
        left.viewport = new System.Drawing.RectangleF(0, 0, 0.5f, 1);
        var right = new GameObject("cam2").AddComponent<Camera>();
        right.orthographicSize = 3.6f;
        right.viewport = new System.Drawing.RectangleF(0.5f, 0, 0.5f, 1);
        right.Transform.LocalPosition = new Vector3(100, 0, -10);
        Put("near left", 0, 0);
        Put("near right", 100, 0);
        Put("between", 50, 0);
        foreach (var (name, x) in new[] { ("label right", 102f), ("label between", 50f), ("long label reaching in", 92f) })
        {
            var label = new GameObject(name).AddComponent<Borvi.Engine.Text.WorldLabel>();
            // The long label stands at 92, 4.8 units short of the right camera's view, so only the
            // width of its 40 letters can bring it in.
            label.text = name == "long label reaching in" ? new string('w', 40) : name;
            label.fontSize = 0.5f;
            label.Transform.LocalPosition = new Vector3(x, 0, 0);
        }

        Assert.Equal(["near left", "near right"], Drawn(engine));
        var backend = new HeadlessDrawBackend(1280, 720);
        new SceneRenderer().Draw(engine, backend);
        Assert.Equal(["label right", "long label reaching in"], backend.Texts.Select(t => t.ObjectName).Order(StringComparer.Ordinal));
    }
}
