namespace BorviGame;

/// <summary>
/// One answer a child gave in a challenge: when, in which level and kind of challenge, the unit asked for and the
/// one chosen, whether it was right, how long it took since the unit was asked, how many hints were shown for it
/// first, and the ease step the challenge was at (0 = not eased).
/// </summary>
public sealed record AnswerRecord(
    DateTime At,
    string Level,
    string Kind,
    string Asked,
    string Chosen,
    bool Right,
    float Seconds,
    int Hints,
    int Ease = 0);

/// <summary>
/// What remains of the answers folded away to keep the log small: per unit asked, how often it was right and wrong;
/// per confused pair ("asked\tchosen"), how often; per day (yyyy-MM-dd), the seconds played.
/// </summary>
public sealed class AnswerSummary
{
    public Dictionary<string, int> Right { get; set; } = new(StringComparer.Ordinal);
    public Dictionary<string, int> Wrong { get; set; } = new(StringComparer.Ordinal);
    public Dictionary<string, int> Confused { get; set; } = new(StringComparer.Ordinal);
    public Dictionary<string, float> DaySeconds { get; set; } = new(StringComparer.Ordinal);
    public int Folded { get; set; }

    public static string PairKey(string asked, string chosen) => asked + "\t" + chosen;
}
