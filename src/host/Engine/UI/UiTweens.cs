/*
 * Wraps one public field of a component in a getter and setter pair for Tween.To, with that
 * component set as the tween's target.
 */
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Tweens;

namespace Borvi.Engine.UI;

/// <summary>Tweens of interface elements: position of an anchored rectangle, colour and opacity of pictures and groups.</summary>
public static class UiTweens
{
    public static Tweener<Vector2> AnchorPosTo(this UiRect r, Vector2 end, float duration) =>
        Tween.To(() => r.anchoredPosition, v => r.anchoredPosition = v, end, duration).SetTarget(r);

    /// <summary>
    /// The end value is added to the anchors' span: across a 1280 wide parent, -80 gives width
    /// 1200.
    /// </summary>
    public static Tweener<Vector2> SizeTo(this UiRect r, Vector2 end, float duration) =>
        Tween.To(() => r.sizeDelta, v => r.sizeDelta = v, end, duration).SetTarget(r);

    public static Tweener<Color> ColorTo(this UiImage i, Color end, float duration) =>
        Tween.To(() => i.color, v => i.color = v, end, duration).SetTarget(i);

    /// <summary>
    /// Rereads the colour at each write, so red, green and blue changed meanwhile survive.
    /// </summary>
    public static Tweener<float> FadeTo(this UiImage i, float alpha, float duration) =>
        Tween.To(() => i.color.A, v => i.color = i.color with { A = v }, alpha, duration).SetTarget(i);

    /// <summary>
    /// Groups above still multiply in: 0.5 under 0.5 shows 0.25.
    /// </summary>
    public static Tweener<float> FadeTo(this UiGroup g, float alpha, float duration) =>
        Tween.To(() => g.alpha, v => g.alpha = v, alpha, duration).SetTarget(g);
}
