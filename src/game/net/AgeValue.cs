namespace BorviGame;

/// <summary>The child's age band, chosen on the age screen.</summary>
// The value names are the server's words for the bands, so age8_plus keeps its underscore.
public enum AgeValue
{
    age5 = 0,
    age6 = 1,
    age8_plus = 2,
}
