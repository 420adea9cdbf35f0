using System.Text.Json;
using System.Text.Json.Nodes;

namespace REST;

/// <summary>
/// A served JSON answer that does not have the shape a record needs. <see cref="Member"/> is the JSON path of
/// the offending member (e.g. "$.trainingSet[0].displaySet[1].text").
/// </summary>
public sealed class DtoFormatException : FormatException
{
    public DtoFormatException(string member, string problem)
        : base($"{member}: {problem}")
    {
        Member = member;
        Problem = problem;
    }

    public string Member { get; }
    public string Problem { get; }
}
