using System.Globalization;
using BorviGame;

namespace Borvi.SaveWriter;

/// <summary>The values the writer saves in round n, and the check that a loaded one is whole.</summary>
public static class SaveWriterValues
{
    public const string Progress = "game_data.store";
    public const string Points = "points";
    public const string UserId = "user_id";
    public const string Language = "uiLanguage";

    /// <summary>A record that grows and shrinks from round to round, so writes take different times.</summary>
    public static GameDataStore Record(int round)
    {
        var store = new GameDataStore { GuestUser = round % 2 == 0 };
        var levels = 20 + round * 7 % 200;
        for (var i = 0; i < levels; i++)
            store.Levels["level_" + i] = new LevelInfo("level_" + i, round) { Enabled = true, LevelTime = i, StarRating = round % 4 };
        return store;
    }

    public static string Text(int round) => "user-" + round.ToString(CultureInfo.InvariantCulture) + new string('x', round % 500);

    /// <summary>The round a loaded record was written in, or an exception when it is not one the writer made whole.</summary>
    public static int RoundOf(GameDataStore store)
    {
        var round = store.Levels["level_0"].MaxScore;
        if (store.Levels.Count != 20 + round * 7 % 200 || store.GuestUser != (round % 2 == 0)
            || store.Levels.Values.Any(l => l.MaxScore != round || l.StarRating != round % 4 || !l.Enabled))
            throw new InvalidDataException($"The record of round {round} is not the one written.");
        return round;
    }
}
