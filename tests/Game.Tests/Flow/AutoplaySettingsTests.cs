/*
 * Checks the per-engine settings that decide whether the demo player's next choice is a mistake:
 * the edge probabilities, the sharing of one object per engine, repeatable draws for a seed, and
 * refusal of values outside the range.
 */
using Borvi.Engine.Core;

namespace BorviGame.Tests.Flow;

public class AutoplaySettingsTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 200)]
    public void TheEdgesOfTheProbabilityNeverOrAlwaysErr(float probability, int expected)
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var settings = AutoplaySettings.For(engine);
        settings.MistakeProbability = probability;
        Assert.Equal(expected, Enumerable.Range(0, 200).Count(_ => settings.NextChoiceIsMistake()));
    }

    [Fact]
    public void OneEngineSharesOneSettingsAndASeededRunErrsTheSameWay()
    {
        // Each call builds a new engine with seed 9, so equal arrays mean that the draws depend on
        // the seed and not on what an earlier engine drew.
        bool[] Draws()
        {
            using var engine = new GameEngine(new EngineOptions { Seed = 9 });
            AutoplaySettings.For(engine).MistakeProbability = 0.3f;
            Assert.Same(AutoplaySettings.For(engine), AutoplaySettings.For(engine));
            return Enumerable.Range(0, 50).Select(_ => AutoplaySettings.For(engine).NextChoiceIsMistake()).ToArray();
        }
        var first = Draws();
        Assert.Equal(first, Draws());
        // About 15 mistakes are expected from 50 draws at 0.3; the wide range only rules out draws
        // that hardly vary.
        Assert.InRange(first.Count(d => d), 5, 30);
    }

    /// <summary>
    /// NaN has a row of its own because it compares false with both bounds, so a plain check for
    /// below 0 or above 1 would let it through.
    /// </summary>
    [Theory]
    [InlineData(-0.1f)]
    [InlineData(1.01f)]
    [InlineData(float.NaN)]
    public void AProbabilityOutsideZeroToOneIsRefused(float probability)
    {
        using var engine = new GameEngine();
        Assert.Throws<ArgumentOutOfRangeException>(() => AutoplaySettings.For(engine).MistakeProbability = probability);
    }
}
