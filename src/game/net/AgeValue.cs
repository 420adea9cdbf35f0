namespace BorviGame;

/// <summary>The child's age band, chosen on the age screen.</summary>
public enum AgeValue
{
    age5 = 0,
    age6 = 1,
    age8_plus = 2,
}
