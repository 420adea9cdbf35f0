using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>
/// How the demo players of one engine play: how often they make a mistake. Every demo player (the letter bot and
/// the bots of other challenges) reads the same settings, so one command-line switch makes them all err alike.
/// </summary>
public sealed class AutoplaySettings : IEngineSystem
{
    private float _mistakeProbability;
    private Random _random = new(0);

    /// <summary>The chance, from 0 to 1, that a choice the demo player makes is a wrong one.</summary>
    public float MistakeProbability
    {
        get => _mistakeProbability;
        set
        {
            if (float.IsNaN(value) || value < 0f || value > 1f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A mistake probability lies between 0 and 1.");
            _mistakeProbability = value;
        }
    }

    /// <summary>The settings of this engine, made (without mistakes) on first use.</summary>
    public static AutoplaySettings For(GameEngine engine) =>
        // Its own generator, so a demo player's mistakes do not change the game's random sequence;
        // seeded from the engine's seed, so a seeded run makes the same mistakes every time.
        engine.Services.GetOrCreate(static e => new AutoplaySettings { _random = new Random(unchecked((e.Options.Seed ?? Environment.TickCount) * 31 + 7)) });

    /// <summary>Draws whether the next choice is a mistake; never with probability 0, always with 1.</summary>
    public bool NextChoiceIsMistake() => _mistakeProbability > 0f && _random.NextDouble() < _mistakeProbability;

    /// <summary>Picks one of <paramref name="count"/> wrong options uniformly (0 when there is none).</summary>
    public int PickWrong(int count) => count <= 1 ? 0 : _random.Next(count);
}
