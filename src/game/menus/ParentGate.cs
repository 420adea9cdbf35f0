using System.Globalization;

namespace BorviGame;

/// <summary>
/// The question that keeps a young child out of the parent's corner: a sum written in words ("seven plus five"),
/// answered by typing the number. Guessing is unlikely (nine sums from 10 to 18, typed as digits), and after
/// <see cref="TriesPerQuestion"/> wrong answers a new sum is asked.
/// </summary>
public sealed class ParentGate
{
    public const int Smallest = 3;
    public const int Largest = 9;
    public const int TriesPerQuestion = 3;

    private readonly Random _random;
    private int _wrong;

    public ParentGate(Random random)
    {
        _random = random;
        NewQuestion();
    }

    public int First { get; private set; }
    public int Second { get; private set; }

    public int Answer => First + Second;

    /// <summary>Whether the gate was passed.</summary>
    public bool Open { get; private set; }

    /// <summary>The translation term of a number's word.</summary>
    public static string NumberTerm(int n) => "Parents/Number" + n.ToString(CultureInfo.InvariantCulture);

    public void NewQuestion()
    {
        First = _random.Next(Smallest, Largest + 1);
        Second = _random.Next(Smallest, Largest + 1);
        _wrong = 0;
    }

    /// <summary>
    /// Checks what was typed: only the sum in plain digits (blanks around allowed) opens the gate. Answers whether
    /// it opened; a third wrong answer brings a new question.
    /// </summary>
    public bool Try(string? typed)
    {
        var text = (typed ?? "").Trim();
        if (text.Length > 0 && text.Length <= 3 && text.All(char.IsAsciiDigit)
            && int.Parse(text, CultureInfo.InvariantCulture) == Answer)
            return Open = true;
        if (++_wrong >= TriesPerQuestion) NewQuestion();
        return false;
    }
}
