using Borvi.Engine.Core;

namespace Borvi.Kit.Tools;

public static class ListShuffle
{
    /// <summary>Shuffles the list in place, every order equally likely, with the engine's shared random numbers.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = GameRandom.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
