using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Tweens;
using Borvi.Engine.UI;

namespace BorviGame;

/// <summary>
/// The end of a set, made visible: the challenge box, with its full row of dots, hops twice, gently (well under
/// three movements a second), and comes back to rest where it was.
/// </summary>
public static class SetCelebration
{
    public const int Hops = 2;
    public const float HopHeight = 28f;

    /// <summary>Starts the hops on the box's rectangle; returns the tween sequence, or none without a rectangle.</summary>
    public static Sequence? Bounce(Transform box, float seconds)
    {
        if (box.GameObject.GetComponent<UiRect>() is not { } rect) return null;
        var rest = rect.anchoredPosition;
        var half = seconds / (Hops * 2);
        var sequence = Tween.Sequence();
        for (var i = 0; i < Hops; i++)
        {
            // The box hangs from the top of the screen: a hop is a dip towards the play area and back.
            sequence.Append(rect.AnchorPosTo(rest - new Vector2(0f, HopHeight), half).SetEase(Ease.OutQuad));
            sequence.Append(rect.AnchorPosTo(rest, half).SetEase(Ease.InQuad));
        }
        sequence.SetTarget(rect).SetAutoKill(true);
        return sequence;
    }
}
