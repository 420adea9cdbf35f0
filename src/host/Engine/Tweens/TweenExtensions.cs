/*
 * Configures tweens through chained calls and builds tweens that drive transforms, sprite
 * renderers and labels. The setters change the tween they are given and return it under its own
 * type, so a chain can still reach SetEase after calls that accept any Tween. The builders hand
 * Tween.On an object plus static accessors that receive it as an argument, so the lambdas capture
 * nothing. Unless From has supplied a start, Tweener reads it through the getter when it begins,
 * and Render then writes interpolated values through the setter.
 */
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Rendering;
using Borvi.Engine.Text;

namespace Borvi.Engine.Tweens;

/// <summary>Chainable settings of a tween, and tweens on transforms, sprite renderers and labels.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// Extends Tweener rather than Tween because the ease is declared there. Render reads it on
    /// each call, so a change during play applies from the next render and can make the value jump.
    /// </summary>
    public static Tweener<T> SetEase<T>(this Tweener<T> tween, Ease ease)
    {
        tween.Ease = ease;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = Math.Max(0f, seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: forever).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        // Any negative count becomes -1 and zero becomes one play: -5 gives -1, 0 gives 1, 3 stays
        // 3.
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = type;
        return tween;
    }

    /// <summary>Whether it discards itself when complete (on by default); a kept tween can be restarted.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    public static T SetIgnoreTimeScale<T>(this T tween, bool ignore = true) where T : Tween
    {
        // TweenSystem reads this flag when it picks the delta to advance by. It skips tweens that
        // have a parent, so there the flag counts only on a tween playing on its own.
        tween.IgnoreTimeScale = ignore;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        // TweenSystem compares this object when killing by target, and silently stops the tween
        // once a Component, GameObject or Transform set here is destroyed. Null or any other type
        // never counts as destroyed.
        tween.Target = target;
        return tween;
    }

    public static T SetId<T>(this T tween, string? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    public static T OnStart<T>(this T tween, Action callback) where T : Tween
    {
        // Adds to the callbacks already present instead of replacing them, so repeated calls run
        // in the order they were added.
        tween.CallbacksToAdd.Start += callback;
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.CallbacksToAdd.Update += callback;
        return tween;
    }

    /// <summary>After each loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.CallbacksToAdd.StepComplete += callback;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.CallbacksToAdd.Complete += callback;
        return tween;
    }

    public static T OnKill<T>(this T tween, Action callback) where T : Tween
    {
        tween.CallbacksToAdd.Kill += callback;
        return tween;
    }

    // ---- Transforms ----

    public static Tweener<Vector3> MoveTo(this Transform t, Vector3 end, float duration) =>
        Tween.On(t, static o => ((Transform)o).Position, static (o, v) => ((Transform)o).Position = v, end, duration);

    public static Tweener<Vector3> LocalMoveTo(this Transform t, Vector3 end, float duration) =>
        Tween.On(t, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v, end, duration);

    /// <summary>
    /// Each write takes the current position and replaces X alone, so a MoveYTo running on the same
    /// transform keeps its own progress.
    /// </summary>
    public static Tweener<float> MoveXTo(this Transform t, float x, float duration) =>
        Tween.On(t, static o => ((Transform)o).Position.X, static (o, v) => ((Transform)o).Position = ((Transform)o).Position with { X = v }, x, duration);

    public static Tweener<float> MoveYTo(this Transform t, float y, float duration) =>
        Tween.On(t, static o => ((Transform)o).Position.Y, static (o, v) => ((Transform)o).Position = ((Transform)o).Position with { Y = v }, y, duration);

    public static Tweener<Vector3> ScaleTo(this Transform t, Vector3 end, float duration) =>
        Tween.On(t, static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v, end, duration);

    /// <summary>
    /// Uses one number for all three axes: 2 becomes (2, 2, 2).
    /// </summary>
    public static Tweener<Vector3> ScaleTo(this Transform t, float end, float duration) => t.ScaleTo(new Vector3(end), duration);

    /// <summary>Turns to a rotation in degrees, the plain difference (no shortest way round).</summary>
    public static Tweener<float> RotateTo(this Transform t, float degrees, float duration) =>
        Tween.On(t, static o => ((Transform)o).LocalRotation, static (o, v) => ((Transform)o).LocalRotation = v, degrees, duration);

    // ---- Colours ----

    public static Tweener<Color> ColorTo(this SpriteRenderer r, Color end, float duration) =>
        Tween.On(r, static o => ((SpriteRenderer)o).color, static (o, v) => ((SpriteRenderer)o).color = v, end, duration);

    /// <summary>
    /// Writes alpha alone and keeps the current red, green and blue. ColorTo writes alpha too, so
    /// when both run on one renderer the later write in a frame decides it.
    /// </summary>
    public static Tweener<float> FadeTo(this SpriteRenderer r, float alpha, float duration) =>
        Tween.On(r, static o => ((SpriteRenderer)o).color.A, static (o, v) => ((SpriteRenderer)o).color = ((SpriteRenderer)o).color with { A = v }, alpha, duration);

    public static Tweener<Color> ColorTo(this TextLabel l, Color end, float duration) =>
        Tween.On(l, static o => ((TextLabel)o).color, static (o, v) => ((TextLabel)o).color = v, end, duration);

    public static Tweener<float> FadeTo(this TextLabel l, float alpha, float duration) =>
        Tween.On(l, static o => ((TextLabel)o).color.A, static (o, v) => ((TextLabel)o).color = ((TextLabel)o).color with { A = v }, alpha, duration);
}
