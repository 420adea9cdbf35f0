using System.Text.Json.Nodes;
using BorviGame;
using REST;

namespace DTOs;

/// <summary>The age choice as received.</summary>
public sealed class AgeTrackerDto : IDataTransferObject
{
    public string? Language { get; private set; }
    /// <summary>Read without regard to case; a text that names no age gives <see cref="AgeValue.age5"/>.</summary>
    public AgeValue Age { get; private set; }

    public void Unpack(JsonNode? json)
    {
        var obj = DTOUtils.RequireObject(json);
        Language = DTOUtils.RequireText(obj, "language");
        var age = DTOUtils.ReadText(obj, "age");
        var name = Enum.GetNames<AgeValue>().FirstOrDefault(n => string.Equals(n, age?.Trim(), StringComparison.OrdinalIgnoreCase));
        Age = name is null ? AgeValue.age5 : Enum.Parse<AgeValue>(name);
    }
}
