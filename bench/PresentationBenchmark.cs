/*
 * Builds a scene of sprites, world labels and buttons, then times the engine step and the drawing
 * into a headless backend together as one sample. Counter components keep changing label texts and
 * Wiggle feeds the input system a moving pointer, so the frames are not all alike. Warm-up frames
 * run first, and the median of the measured ones decides the result. Allocations are also split,
 * to show the share of stepping.
 */
using System.Numerics;
using Borvi.Engine.Animation;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Input;
using Borvi.Engine.Rendering;
using Borvi.Engine.Text;
using Borvi.Engine.Timing;
using Borvi.Engine.UI;

namespace Borvi.Bench;

/// <summary>
/// One headless frame of a busy screen, stepped and turned into draw commands: 500 sprites (100 of them
/// animated), 100 world labels, and an interface of 40 buttons with right-to-left labels under a moving
/// pointer. Half the labels change their text every 20th frame (staggered: about 4 a frame), so their lines
/// are laid out again. Goal: under 2 ms.
/// </summary>
public static class PresentationBenchmark
{
    private const int Sprites = 500;
    private const int Animated = 100;
    private const int Labels = 100;
    private const int Buttons = 40;
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 1200;
    private const double GoalMilliseconds = 2.0;

    /// <summary>Rewrites its label every 20th frame, staggered, like a score or timer.</summary>
    private sealed class Counter : Component
    {
        public TextLabel? label;
        /// <summary>
        /// Shifts the frame on which this label changes: slot 6 changes on frames 14, 34, 54 and so
        /// on.
        /// </summary>
        public int slot;
        private int _n;
        protected override void OnUpdate()
        {
            // Run hands out even slots only, so changes fall on even frames: 5 world labels and 2
            // buttons each time, none on odd frames, 3.5 on average.
            if (label is not null && (Time.FrameCount + slot) % 20 == 0) label.text = $"ניקוד {_n++} points";
        }
    }

    private sealed class Wiggle : IInputSource
    {
        /// <summary>
        /// The pointer stays within x 140 to 1140 and y 60 to 660. The two axes run at different
        /// rates, so it sweeps over many buttons instead of tracing one ellipse.
        /// </summary>
        public void Poll(long frame, float unscaledTime, InputState into) =>
            into.Pointer = new Vector2(640 + 500 * MathF.Sin(frame * 0.05f), 360 + 300 * MathF.Cos(frame * 0.03f));
    }

    public static bool Run()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        InputSystem.For(engine).AddSource(new Wiggle());
        new GameObject("camera").AddComponent<Camera>();
        var texture = new Texture2D("sheet", 256, 64, new byte[256 * 64 * 4]);
        var sheet = ContentFiles.Slice(texture, 4, 1);
        // Four pictures at 8 a second make a clip of half a second, so the event at 0.2 falls
        // inside it.
        var controller = new AnimatorController
        {
            Clips = { new AnimationClip { Name = "walk", Sprites = sheet, FrameRate = 8, Events = { new AnimationEvent { Time = 0.2f, Function = "Nothing" } } } },
            States = { new AnimatorState { Name = "Walk", Clip = "walk" } },
        };
        for (var i = 0; i < Sprites; i++)
        {
            var o = new GameObject($"sprite {i}");
            // Integer division makes rows of 25: i = 30 gives x = 5 - 12 = -7 and y = 1 - 10 = -9.
            o.Transform.Position = new Vector3(i % 25 - 12, i / 25 - 10, 0);
            var sr = o.AddComponent<SpriteRenderer>();
            sr.sprite = sheet[i % 4];
            // Neighbours get different orders, so the order of creation is not the drawing order.
            sr.sortingOrder = i % 7;
            if (i < Animated)
            {
                var a = o.AddComponent<Animator>();
                a.Controller = controller;
                // An empty handler gives the clip's event a subscriber without adding work of its
                // own.
                a.EventFired += (_, _) => { };
            }
        }
        for (var i = 0; i < Labels; i++)
        {
            var o = new GameObject($"label {i}");
            o.Transform.Position = new Vector3(i % 10 - 5, i / 10 - 5, 0);
            var l = o.AddComponent<WorldLabel>();
            l.text = i % 2 == 0 ? Bidi.ToVisual("שלום 12 world") : "steady";
            // The odd labels get no Counter and keep their text, which leaves half of them
            // unchanged from frame to frame.
            if (i % 2 == 0) { var c = o.AddComponent<Counter>(); c.label = l; c.slot = i; }
        }
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        for (var i = 0; i < Buttons; i++)
        {
            var b = new GameObject($"button {i}");
            b.Transform.SetParent(canvas.Transform);
            var r = b.AddComponent<UiRect>();
            // Places the buttons in 8 columns and 5 rows, each at the centre of its cell: i = 9 is
            // column 1, row 1, so the anchor is (0.1875, 0.3). Equal anchors pin the button to a
            // point.
            r.anchorMin = r.anchorMax = new Vector2((i % 8 + 0.5f) / 8f, (i / 8 + 0.5f) / 5f);
            r.sizeDelta = new Vector2(120, 60);
            b.AddComponent<UiImage>();
            b.AddComponent<UiButton>();
            var label = b.AddComponent<RtlRichUiLabel>();
            label.text = $"כפתור <b>{i}</b>";
            if (i % 2 == 0) { var c = b.AddComponent<Counter>(); c.label = label; c.slot = i; }
        }

        var renderer = new SceneRenderer();
        var backend = new HeadlessDrawBackend();
        // Steps and draws as the measured frames do, so first-use costs of both fall outside the
        // samples.
        for (var f = 0; f < WarmupFrames; f++)
        {
            engine.Step(engine.Options.HeadlessDeltaTime);
            renderer.Draw(engine, backend);
        }

        // Added to inside the lambda around the step alone, while the timings' own allocation
        // figure covers step and drawing.
        long stepAllocated = 0;
        var t = Measure.Samples(MeasuredFrames, _ =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            engine.Step(engine.Options.HeadlessDeltaTime);
            stepAllocated += GC.GetAllocatedBytesForCurrentThread() - before;
            renderer.Draw(engine, backend);
        });
        var ok = t.MedianUnder(GoalMilliseconds);
        // The command count is that of the last frame drawn. Whole-number division rounds the
        // stepping figure down, so less than 1 KB a frame prints as 0.
        Console.WriteLine($"presentation: {Sprites} sprites ({Animated} animated), {Labels} world labels, {Buttons} interface buttons, "
            + $"{backend.LastFrame.Count} draw commands a frame, {MeasuredFrames} frames stepped and drawn: "
            + $"{t.Describe()}; {t.AllocatedPerSample / 1024} KB allocated a frame ({stepAllocated / MeasuredFrames / 1024} KB stepping), "
            + $"{t.Gen0Collections} gen-0 collections {Timings.Verdict(ok, GoalMilliseconds)}");
        return ok;
    }
}
