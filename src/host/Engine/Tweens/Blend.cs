/*
 * Picks the interpolation function for a value type once per T and keeps it in a static field that
 * the Tween factories pass to their tweeners.
 */
using Borvi.Engine.Core;

namespace Borvi.Engine.Tweens;

/// <summary>The straight blend of the value types tweens know.</summary>
internal static class Blend<T>
{
    public static readonly Func<T, T, float, T> Lerp = (Func<T, T, float, T>)Of(typeof(T));

    /// <summary>
    /// Returns object because each branch builds a different delegate type; the cast to T's own
    /// succeeds as the types match. Blending 2 to 6 at 0.25 gives 3.
    /// </summary>
    private static object Of(Type type) =>
        type == typeof(float) ? new Func<float, float, float, float>(static (a, b, t) => a + (b - a) * t)
        : type == typeof(System.Numerics.Vector2) ? new Func<System.Numerics.Vector2, System.Numerics.Vector2, float, System.Numerics.Vector2>(static (a, b, t) => a + (b - a) * t)
        : type == typeof(System.Numerics.Vector3) ? new Func<System.Numerics.Vector3, System.Numerics.Vector3, float, System.Numerics.Vector3>(static (a, b, t) => a + (b - a) * t)
        : type == typeof(Color) ? new Func<Color, Color, float, Color>(Color.Lerp)
        : throw new NotSupportedException($"No blend for {type.Name}; pass one to Tween.To.");
}
