using System.Numerics;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Rendering;
using Borvi.Engine.Text;
using Borvi.Engine.Timing;

namespace Borvi.Bench;

/// <summary>
/// The drawn cost of a level as it grows: a level one screen long against one ten screens long, with the camera
/// in the middle of each, the same sprites in view (ground tiles in a tile layer, pictures standing along the
/// level, a tenth of them moving every frame, a few labels). Each frame steps the engine and draws into the
/// headless recorder; the drawing is timed (finding what is in view, sorting, placing the
/// moved pictures again, the calls), and the two levels are measured in turns. Goal: the long level within 1.2
/// times the short one.
/// </summary>
public static class CullingBenchmark
{
    private const int Screens = 10;
    private const int SpritesPerScreen = 150;
    private const float ScreenWidth = 20f;    // world units across the 1280-pixel window (64 pixels a unit)
    private const float ScreenHeight = 11.25f;
    private const double GoalRatio = 1.2;
    private const int Turns = 5;
    private const int FramesPerTurn = 400;

    private sealed class Bobber : Component
    {
        private Vector3 _base;
        private float _phase;
        protected override void OnStart()
        {
            _base = Transform.LocalPosition;
            _phase = _base.X;
        }
        protected override void OnUpdate()
        {
            _phase += Time.DeltaTime * 3f;
            Transform.LocalPosition = _base + new Vector3(0, MathF.Sin(_phase) * 0.3f, 0);
        }
    }

    public static bool Run()
    {
        var (shortLevel, shortBackend) = Build(1);
        var (longLevel, longBackend) = Build(Screens);
        var renderer = new SceneRenderer();
        // Long enough for the code to be compiled at its final tier before anything is measured.
        for (var i = 0; i < 10; i++)
        {
            Turn(shortLevel, renderer, shortBackend);
            Turn(longLevel, renderer, longBackend);
        }
        var shortSamples = new List<double>();
        var longSamples = new List<double>();
        for (var turn = 0; turn < Turns; turn++)
        {
            shortSamples.AddRange(Turn(shortLevel, renderer, shortBackend));
            longSamples.AddRange(Turn(longLevel, renderer, longBackend));
        }
        var one = new Timings([.. shortSamples], 0, 0);
        var ten = new Timings([.. longSamples], 0, 0);
        var ratio = ten.Median / one.Median;
        var met = ratio <= GoalRatio;
        Console.WriteLine($"culling: a level of 1 screen ({SpritesPerScreen} pictures, {SpritesPerScreen / 10} moving, a tile layer), drawn: "
            + $"{one.Describe()} a frame, {shortBackend.Sprites.Count()} sprites and {shortBackend.Texts.Count()} labels drawn");
        Console.WriteLine($"culling: the same level {Screens} screens long, camera in the middle: {ten.Describe()} a frame, "
            + $"{longBackend.Sprites.Count()} sprites and {longBackend.Texts.Count()} labels drawn; {ratio:0.00}x the short level (goal at most {GoalRatio}x: {(met ? "met" : "MISSED")})");
        shortLevel.Dispose();
        longLevel.Dispose();
        return met;
    }

    private static IEnumerable<double> Turn(GameEngine engine, SceneRenderer renderer, HeadlessDrawBackend backend)
    {
        engine.MakeCurrent();
        for (var i = 0; i < 20; i++)
        {
            engine.Step(engine.Options.HeadlessDeltaTime);
            renderer.Draw(engine, backend);
        }
        // The step (the movers' own work, ten times as much in the long level) runs outside the clock.
        return Measure.Samples(FramesPerTurn, _ => renderer.Draw(engine, backend), _ => engine.Step(engine.Options.HeadlessDeltaTime)).Samples;
    }

    private static (GameEngine, HeadlessDrawBackend) Build(int screens)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var width = screens * ScreenWidth;
        var middle = width / 2f;
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.orthographicSize = ScreenHeight / 2f;
        camera.Transform.LocalPosition = new Vector3(middle, ScreenHeight / 2f, -10);

        var picture = new Texture2D("tile", 64, 64, new byte[64 * 64 * 4]);
        var tile = Sprite.FromTexture(picture, "tile", 64f);
        var ground = new GameObject("Ground").AddComponent<TileLayerRenderer>();
        var look = new TileLook(picture, new System.Drawing.RectangleF(0, 0, 64, 64));
        for (var x = 0; x < (int)width; x++)
            for (var y = 0; y < 3; y++)
                ground.Add(new TileCell(new Vector2(x + 0.5f, y + 0.5f), Vector2.One, look));

        // Every screen holds the same pattern, so the camera (one screen wide) sees as many pictures and labels
        // in the middle of the long level as in the short one.
        var random = new Random(7);
        var pattern = Enumerable.Range(0, SpritesPerScreen)
            .Select(_ => new Vector2((float)random.NextDouble() * ScreenWidth, 3.5f + (float)random.NextDouble() * 7f)).ToArray();
        for (var screen = 0; screen < screens; screen++)
        {
            for (var i = 0; i < pattern.Length; i++)
            {
                var o = new GameObject($"Picture {screen}.{i}");
                o.Transform.LocalPosition = new Vector3(screen * ScreenWidth + pattern[i].X, pattern[i].Y, 0);
                var sr = o.AddComponent<SpriteRenderer>();
                sr.sprite = tile;
                sr.sortingOrder = i % 5;
                if (i % 10 == 0) o.AddComponent<Bobber>();
            }
            for (var i = 0; i < 4; i++)
            {
                var label = new GameObject($"Label {screen}.{i}").AddComponent<WorldLabel>();
                label.text = "שלום";
                label.Transform.LocalPosition = new Vector3(screen * ScreenWidth + (i + 0.5f) * ScreenWidth / 4f, 2f, 0);
            }
        }
        return (engine, new HeadlessDrawBackend(1280, 720));
    }
}
