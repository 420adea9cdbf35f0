using Borvi.Engine.Core;

namespace Borvi.Kit.Tools;

public static class ListShuffle
{
    /// <summary>Shuffles the list in place with the engine's shuffle (see <see cref="GameRandomSource.Shuffle"/>).</summary>
    public static void Shuffle<T>(this IList<T> list) => GameRandom.Shuffle(list);
}
