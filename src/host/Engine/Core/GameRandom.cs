/*
 * Each call looks up the current engine's source afresh, so every caller draws from one shared
 * sequence and Seed restarts it for all of them.
 */
namespace Borvi.Engine.Core;

/// <summary>Static access to the running engine's random generator.</summary>
public static class GameRandom
{
    private static GameRandomSource S => GameEngine.Current.Random;
    public static int Range(int minInclusive, int maxExclusive) => S.Range(minInclusive, maxExclusive);
    public static float Range(float min, float max) => S.Range(min, max);
    public static float Value => S.Value;
    public static void Seed(int seed) => S.Reseed(seed);
    public static void Shuffle<T>(IList<T> list) => S.Shuffle(list);
}
