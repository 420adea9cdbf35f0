using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>Which picture of the age screen stands for which age band.</summary>
public sealed class AgeButtonValuePair
{
    public GameObject? Target;
    public AgeValue Age;
}
